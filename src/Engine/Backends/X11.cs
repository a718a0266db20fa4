using System.Runtime.InteropServices;

namespace Brawlor.Engine;

/// <summary>
/// The little of Xlib the window needs before raylib runs: whether the display opens at all (raylib
/// crashes on a display that is named but not there) and the desktop's work area for the first size.
/// </summary>
internal static unsafe class X11
{
    private static readonly object Gate = new();
    private static string? _probedFor;
    private static string? _probeResult;

    /// <summary>Why no window can be opened on this machine, or null when one can.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "this is a Wayland-only session and the window needs X11 through Xwayland, but DISPLAY is not set";
        }
        lock (Gate)
        {
            if (_probedFor != display)
            {
                _probeResult = Probe(display);
                _probedFor = display;
            }
            return _probeResult;
        }
    }

    private static string? Probe(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
            IntPtr d;
            fixed (byte* p = name) d = open(p);
            if (d == IntPtr.Zero) return $"the X display \"{display}\" (DISPLAY) cannot be opened: no X server answers there";
            close(d);
            return null;
        }
        catch (EntryPointNotFoundException) { return "the X11 client library is unusable"; }
    }

    /// <summary>The desktop's work area (x, y, width, height) in pixels, without panels and docks; null when unknown.</summary>
    public static unsafe (int x, int y, int w, int h)? WorkArea()
    {
        if (DisplayProblem() != null || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(lib, "XDefaultRootWindow");
            var atom = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(lib, "XInternAtom");
            var getProp = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(lib, "XGetWindowProperty");
            var free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(lib, "XFree");
            var width = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XDisplayWidth");
            var height = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(lib, "XDisplayHeight");

            IntPtr d = open(null);
            if (d == IntPtr.Zero) return null;
            try
            {
                var name = "_NET_WORKAREA\0"u8;
                nuint a;
                fixed (byte* p = name) a = atom(d, p, 1);
                if (a != 0)
                {
                    nuint type, items, after;
                    int format;
                    byte* data = null;
                    // XA_CARDINAL = 6; 32-bit items come as C longs.
                    if (getProp(d, root(d), a, 0, 4, 0, 6, &type, &format, &items, &after, &data) == 0 && data != null)
                    {
                        try
                        {
                            if (format == 32 && items >= 4)
                            {
                                var v = (nint*)data;
                                if (v[2] > 0 && v[3] > 0) return ((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
                            }
                        }
                        finally { free(data); }
                    }
                }
                int w = width(d, 0), h = height(d, 0);
                return w > 0 && h > 0 ? (0, 0, w, h) : null;
            }
            finally { close(d); }
        }
        catch (EntryPointNotFoundException) { return null; }
    }
}
