/*
 * Checks how InputState turns raw key and button state into the down, held and up answers that
 * game code reads on each frame. The theory plays the back-end by hand: it opens a frame, writes
 * the state, reports any queued press, commits, and only then reads the answers as a short string.
 * The window test asks the same of a running engine with a RaylibBackend, sending synthetic
 * pointer, button and key events to the X server through the native functions declared at the end.
 */
using System.Runtime.InteropServices;

namespace Brawlor.Engine.Tests;

/// <summary>Presses read as events: a press and release between two frames is one press, seen on one frame.</summary>
public class InputEdgeTests
{
    /// <summary>What game code reads on each frame: down edge, held, up edge.</summary>
    private static string Read(InputState s, Func<InputState, (bool down, bool held, bool up)> probe)
    {
        // The pattern tests the whole joined string, because + binds tighter than is. A frame with
        // no edge and no hold gives "-", so the expected text keeps one token for each frame.
        var (d, h, u) = probe(s);
        return (d ? "D" : "") + (h ? "H" : "") + (u ? "U" : "") is { Length: > 0 } t ? t : "-";
    }

    /// <summary>
    /// In "1 0p 0 0" the second frame reads U although a press was queued on it: the release shows
    /// first, the new press is put off to the third frame (DH), and its own release shows on the
    /// fourth.
    /// </summary>
    public static TheoryData<string, string, string> Sequences => new()
    {
        // per frame: the state the back-end writes (0 up, 1 down) and whether its queue had a press (p)
        { "tap between two frames", "0p 0 0", "DH U -" },
        { "a plain hold", "1p 1 0", "DH H U" },
        { "pressed, then tapped again while still held", "1p 1p 0", "DH H U" },
        { "two taps in two frames: the release shows between", "0p 0p 0 0", "DH U DH U" },
        { "a tap on the frame a hold ends", "1 0p 0 0", "DH U DH U" },
        { "tap and hold in the next frame", "0p 1 0", "DH H U" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Key_and_button_taps_read_as_one_frame_presses(string what, string frames, string expected)
    {
        foreach (var kind in new[] { "key", "button" })
        {
            // Each kind starts from a fresh state, so nothing held or pending from the key run can
            // leak into the button run.
            var s = new InputState();
            var seen = new List<string>();
            foreach (var f in frames.Split(' '))
            {
                s.BeginFrame();
                // The first character is the state and a trailing p is the queued press, so "0p"
                // means up now, but pressed since the last frame.
                bool down = f[0] == '1', pressed = f.EndsWith('p');
                if (kind == "key")
                {
                    s.SetKey(Key.Escape, down);
                    if (pressed) s.PressKey(Key.Escape);
                }
                else
                {
                    s.SetMouseButton(0, down);
                    if (pressed) s.TapMouseButton(0);
                }
                s.Commit();
                seen.Add(kind == "key"
                    ? Read(s, x => (x.GetKeyDown(Key.Escape), x.GetKey(Key.Escape), x.GetKeyUp(Key.Escape)))
                    : Read(s, x => (x.GetMouseButtonDown(0), x.GetMouseButton(0), x.GetMouseButtonUp(0))));
            }
            // The expected text alone does not say which row or device failed, so the message
            // carries the description, the kind and what was read.
            Assert.True(expected == string.Join(' ', seen), $"{what} ({kind}): {string.Join(' ', seen)}");
        }
    }

    [DisplayFact]
    public void In_a_window_a_click_and_a_key_tap_sent_between_two_frames_are_each_read_once()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-taps-").FullName;
        var backend = new RaylibBackend(320, 480, "input edges");
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = backend, DataDir = dir, EchoLog = false, MemoryOnlyStorage = true });
        // This is a connection of its own, apart from the window's; a null name picks the display
        // set in the environment.
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            rt.Step();
            var at = Raylib_cs.Raylib.GetWindowPosition();
            // Into the window, until it knows the pointer is over it (presses outside it count for nothing).
            for (int i = 0; i < 60 && (i < 5 || !Raylib_cs.Raylib.IsCursorOnScreen()); i++)
            {
                // The target shifts by one pixel on alternate passes, so each pass is a real
                // movement. Screen -1 means the screen the pointer is already on.
                XTestFakeMotionEvent(x, -1, (int)at.X + 160 + i % 2, (int)at.Y + 240, 0);
                // XSync waits until the server has handled the request, so the event is there
                // before the next step polls; false keeps the events already queued.
                XSync(x, false);
                rt.Step();
            }
            Assert.True(Raylib_cs.Raylib.IsCursorOnScreen(), "the pointer never reached the window");

            // The whole click goes to the server before the next frame polls.
            XTestFakeButtonEvent(x, 1, true, 0);
            // X counts buttons from 1, so its button 1 is read below as mouse button 0.
            XTestFakeButtonEvent(x, 1, false, 0);
            // XTest wants a keycode, which depends on the keyboard map, so the keysym is
            // translated first.
            XTestFakeKeyEvent(x, XKeysymToKeycode(x, 0xff1b), true, 0); // Escape
            XTestFakeKeyEvent(x, XKeysymToKeycode(x, 0xff1b), false, 0);
            XSync(x, false);
            // Counting over twenty frames allows an edge to come a few frames late, yet still
            // catches a press that is lost (0) or read twice (2).
            int clicks = 0, releases = 0, escapes = 0, escapesUp = 0;
            for (int i = 0; i < 20; i++)
            {
                rt.Step();
                var s = rt.Input;
                if (s.GetMouseButtonDown(0)) clicks++;
                if (s.GetMouseButtonUp(0)) releases++;
                if (s.GetKeyDown(Key.Escape)) escapes++;
                if (s.GetKeyUp(Key.Escape)) escapesUp++;
            }
            Assert.Equal((1, 1, 1, 1), (clicks, releases, escapes, escapesUp));
            Assert.False(rt.Input.GetMouseButton(0));
            Assert.False(rt.Input.GetKey(Key.Escape));
        }
        finally { XCloseDisplay(x); }
    }

    /// <summary>
    /// X's Bool is a C int, which matches the four bytes a bool is marshalled as by default.
    /// </summary>
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
}
