using System.Runtime.InteropServices;

namespace Brawlor.Engine;

/// <summary>
/// Sees mouse button presses and releases as X input events of their own (raw XInput 2 events on the
/// root window, through a second connection), so that a click whose press and release both fall between
/// two frames is not lost: raylib keeps only the button's state at the end of its poll. Without X or
/// XInput 2 it sees nothing and the window's state alone counts.
/// </summary>
internal sealed class ButtonTaps : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192); // an XEvent: 24 longs
    private readonly bool[] _pending = new bool[3];
    private readonly bool[] _released = new bool[3];

    private ButtonTaps(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the default display, or null when there is no X server with XInput 2.</summary>
    public static ButtonTaps? Open()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            var mask = new byte[4];
            mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            mask[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, XDefaultRootWindow(d), ref em, 1);
            }
            finally { handle.Free(); }
            XFlush(d);
            return new ButtonTaps(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads the events that came since the last frame. <paramref name="down"/> is the window's own state
    /// of each button this frame; a button the window never saw down although it went down and up again
    /// since is tapped into <paramref name="input"/>. Presses outside the window (<paramref name="inside"/>
    /// false) count for nothing.
    /// </summary>
    public void Frame(InputState input, ReadOnlySpan<bool> down, bool inside)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                int evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                int button = ButtonIndex(Marshal.ReadInt32(data, 56)); // XIRawEvent.detail
                if (button < 0) continue;
                if (evtype == XI_RawButtonPress) { _pending[button] = inside; _released[button] = false; }
                else if (evtype == XI_RawButtonRelease && _pending[button]) _released[button] = true;
            }
            finally { XFreeEventData(_display, _event); }
        }
        for (int b = 0; b < 3; b++)
        {
            // Seen down by the window: it has the press, and will see the release itself.
            if (down[b]) { _pending[b] = _released[b] = false; continue; }
            if (!_pending[b] || !_released[b]) continue;
            _pending[b] = _released[b] = false;
            input.TapMouseButton(b);
        }
    }

    /// <summary>X buttons 1, 2, 3 are left, middle, right; the engine numbers them left, right, middle.</summary>
    private static int ButtonIndex(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
