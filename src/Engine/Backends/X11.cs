using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Brawlor.Engine;

/// <summary>
/// Whether the X display the window needs is really there, found out before raylib runs: raylib crashes on
/// a display that is named but not there, and on a server without GLX. The check first knocks on the
/// server's socket (which never waits on a server that is not there), then asks the server for GLX over a
/// connection of its own, opened and closed on this thread before the window library touches Xlib.
/// </summary>
internal static class X11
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
                _probeResult = Probe(display) ?? GlxProblem(display);
                _probedFor = display;
            }
            return _probeResult;
        }
    }

    private static string? Probe(string display)
    {
        if (!TryParse(display, out var host, out int number))
            return $"DISPLAY=\"{display}\" is not a display name (like :0 or host:0)";
        bool local = host.Length == 0 || host == "unix";
        if (local)
        {
            var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
            // The abstract socket first (what X servers on Linux listen on), then the file.
            if ((OperatingSystem.IsLinux() && Knock(new UnixDomainSocketEndPoint("\0" + path))) || (File.Exists(path) && Knock(new UnixDomainSocketEndPoint(path))))
                return null;
            if (host.Length == 0 && Knock(new IPEndPoint(IPAddress.Loopback, 6000 + number))) return null;
        }
        else
        {
            try
            {
                foreach (var a in Dns.GetHostAddresses(host))
                    if (Knock(new IPEndPoint(a, 6000 + number))) return null;
            }
            catch (SocketException) { }
        }
        return $"the X display \"{display}\" (DISPLAY) cannot be opened: no X server answers there";
    }

    private static string? GlxProblem(string display)
    {
        IntPtr d;
        try { d = Connect(display); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; } // no Xlib to ask: the window library will say
        if (d == IntPtr.Zero) return $"the X display \"{display}\" (DISPLAY) refuses this program (check its access control, such as xhost or XAUTHORITY)";
        try
        {
            return XQueryExtension(d, "GLX", out _, out _, out _) != 0 ? null
                : $"the X display \"{display}\" (DISPLAY) has no GLX extension, so no OpenGL window can open on it";
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// A connection to the display, tried again for a short while when refused. An X server resets itself when
    /// its last client leaves and drops every connection that comes in meanwhile, so a connection opened just
    /// after another closed (the knock, the probe, the window before) can fail although the server is there.
    /// </summary>
    internal static IntPtr Connect(string? display)
    {
        int pause = 5;
        for (int attempt = 0; ; attempt++)
        {
            var d = display == null ? XOpenDisplay(IntPtr.Zero) : XOpenDisplay(display);
            if (d != IntPtr.Zero || attempt == ConnectAttempts - 1) return d;
            Thread.Sleep(pause);
            pause = Math.Min(pause * 2, 200);
        }
    }

    private const int ConnectAttempts = 14; // about two seconds in all

    /// <summary>
    /// Opens a connection of our own that a window keeps for as long as it is open, so the server has a client
    /// while the window library connects and cannot reset under it (raylib carries on without a GL context
    /// when its connection is dropped, and crashes). Zero when there is no X here to hold.
    /// </summary>
    internal static IntPtr Hold()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return IntPtr.Zero;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return IntPtr.Zero;
        IntPtr d;
        try { d = Connect(null); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return IntPtr.Zero; }
        if (d == IntPtr.Zero)
            throw new NoDisplayException($"the X display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" (DISPLAY) refused every connection for two seconds");
        return d;
    }

    /// <summary>Closes a connection from <see cref="Hold"/>.</summary>
    internal static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>":0", ":1.0", "unix:2", "host:10.0" → host and display number.</summary>
    internal static bool TryParse(string display, out string host, out int number)
    {
        host = "";
        number = 0;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number < 60000;
    }

    private static bool Knock(EndPoint at)
    {
        try
        {
            var family = at is UnixDomainSocketEndPoint ? AddressFamily.Unix : at.AddressFamily;
            using var s = new Socket(family, SocketType.Stream, family == AddressFamily.Unix ? ProtocolType.Unspecified : ProtocolType.Tcp);
            var connect = s.ConnectAsync(at);
            return connect.Wait(1000) && s.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or IOException) { return false; }
    }
}
