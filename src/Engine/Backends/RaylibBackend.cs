using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Brawlor.Engine;

/// <summary>A resizable desktop window drawn by raylib; the mouse is the single touch.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly int _initialWidth;
    private readonly int _initialHeight;
    private readonly string _title;
    /// <summary>
    /// True only between a successful Open and Close; Width and Height fall back to the
    /// constructor's values while it is false.
    /// </summary>
    private bool _open;
    private string? _screenshotPath;
    /// <summary>
    /// Listed once, so the enum is not reflected over every frame.
    /// </summary>
    private static readonly Key[] PolledKeys = (Key[])Enum.GetValues(typeof(Key));

    public RaylibBackend(int width = 540, int height = 960, string title = "Game")
    {
        _initialWidth = width;
        _initialHeight = height;
        _title = title;
    }

    /// <summary>True when a display is there that the window can open on (checked, not just named).</summary>
    public static bool DisplayAvailable() => X11.DisplayProblem() == null;

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? DisplayProblem() => X11.DisplayProblem();

    /// <summary>Shrink the first size to the desktop's work area, keeping its shape (default false: exactly as asked).</summary>
    public bool FitToScreen { get; set; }

    /// <summary>File name, in the data folder, where the window's size and place are kept between runs; null: not kept.</summary>
    public string? GeometryFileName { get; set; }

    private string? _geometryPath;
    /// <summary>
    /// Last known windowed size and place. Close saves this while full screen, when the live values
    /// would describe the monitor instead.
    /// </summary>
    private WindowGeometry _windowed;

    public bool HasGraphics => true;
    public bool ShouldClose => _open && Raylib.WindowShouldClose();
    public int Width => _open ? Raylib.GetScreenWidth() : _initialWidth;
    public int Height => _open ? Raylib.GetScreenHeight() : _initialHeight;
    public Color ClearColor { get; set; } = new(0.2f, 0.25f, 0.3f);
    public string? LastScreenshot { get; private set; }

    public void Open(EngineRuntime runtime)
    {
        // raylib crashes without a display, or on one that is named but not there: refuse before touching it.
        if (X11.DisplayProblem() is { } problem) throw new NoDisplayException(problem);
        int w = _initialWidth, h = _initialHeight;
        (int x, int y)? at = null;
        bool fullscreen = false;
        if (GeometryFileName != null && !runtime.Storage.InMemory)
        {
            _geometryPath = Path.Combine(runtime.App.persistentDataPath, GeometryFileName);
            if (WindowPlacement.Load(_geometryPath) is { } saved)
            {
                (w, h) = (saved.Width, saved.Height);
                at = (saved.X, saved.Y);
                fullscreen = saved.Fullscreen;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AudioQuiet.SilenceAlsa(); // before raylib opens the sound device
        // No multisampled window: the 3D pass gets its samples from its own target (QualitySettings.antiAliasing),
        // which can change while the game runs and leaves software GL its full speed when off.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // raylib does not survive a window whose X connection fails: hold one of ours while the window lives.
        _held = X11.Hold();
        Raylib.InitWindow(w, h, _title);
        if (!Raylib.IsWindowReady())
        {
            X11.Release(_held);
            _held = IntPtr.Zero;
            throw new NoDisplayException("the window could not be created");
        }
        (SystemInfo.graphicsDeviceName, SystemInfo.graphicsDeviceVersion) = MsaaTarget.ContextStrings();
        MsaaTarget.Active = _msaa;
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0); // frames are paced by _pacer
        _pacer.Reset();
        _lastFrameStart = 0;
        _open = true;
        _taps = ButtonTaps.Open();

        if (FitToScreen || at != null)
        {
            // The monitor the window opened on, less room for panels and the title bar.
            int m = Raylib.GetCurrentMonitor();
            var mp = Raylib.GetMonitorPosition(m);
            var work = WindowPlacement.WorkAreaOf((int)mp.X, (int)mp.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            int fw = w, fh = h;
            if (at is { } saved)
            {
                var (rw, rh, rat) = WindowPlacement.Restore(new WindowGeometry(saved.x, saved.y, w, h, false), work);
                (fw, fh, at) = (rw, rh, rat);
            }
            if (FitToScreen) (fw, fh) = WindowPlacement.Fit(fw, fh, work);
            if (fw != w || fh != h) Raylib.SetWindowSize(w = fw, h = fh);
            if (at == null && work is { } a) Raylib.SetWindowPosition(a.x + (a.w - w) / 2, a.y + Math.Max(0, (a.h - h - WindowPlacement.FrameAllowance) / 2) + WindowPlacement.FrameAllowance / 2);
        }
        if (at is { } p) Raylib.SetWindowPosition(p.x, p.y);
        _windowed = CurrentGeometry(false);
        if (fullscreen) ToggleFullscreen();
    }

    private static WindowGeometry CurrentGeometry(bool fullscreen)
    {
        var p = Raylib.GetWindowPosition();
        return new WindowGeometry((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Borderless full screen and back (F11); the windowed size and place are kept for the way back and for the next run.</summary>
    public void ToggleFullscreen()
    {
        if (!_open) return;
        // Captured only on the way in; on the way out the live size is still the full-screen one.
        if (!IsFullscreen) _windowed = CurrentGeometry(false);
        Raylib.ToggleBorderlessWindowed();
    }

    private ButtonTaps? _taps;
    private IntPtr _held;
    private readonly bool[] _buttons = new bool[3];

    public float BeginFrame(InputState input)
    {
        input.screenWidth = Raylib.GetScreenWidth();
        input.screenHeight = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        input.mousePosition = new Vector2(m.X, input.screenHeight - m.Y);
        _buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        for (int b = 0; b < 3; b++) input.SetMouseButton(b, _buttons[b]);
        // A click pressed and released between two polls leaves no state behind: its events still count.
        _taps?.Frame(input, _buttons, Raylib.IsCursorOnScreen());
        input.scrollDelta = _heldWheel + Raylib.GetMouseWheelMove();
        _heldWheel = 0;
        foreach (var k in PolledKeys)
            if (k != Key.None) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        // Every press since the last frame, from the window's queue, even one already released.
        for (int i = 0; i < _heldKeys.Count; i++) Press(input, _heldKeys[i]);
        _heldKeys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Press(input, k);
        for (int i = 0; i < _heldChars.Count; i++) input.typedChars.Add(_heldChars[i]);
        _heldChars.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.typedChars.Add(c);
        input.gamepadAvailable = Raylib.IsGamepadAvailable(0);
        if (input.gamepadAvailable)
        {
            for (int a = 0; a < 6; a++) input.SetAxis((GamepadAxis)a, Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a));
            for (int b = 1; b < 16; b++) input.SetGamepadButton((GamepadButton)b, Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b));
        }
        // Start to start of the frames, the pacer's wait included.
        long now = Stopwatch.GetTimestamp();
        float dt = _lastFrameStart > 0 ? (float)Stopwatch.GetElapsedTime(_lastFrameStart, now).TotalSeconds : 0f;
        _lastFrameStart = now;
        return dt > 0 ? dt : 1f / 60f;
    }

    private void Press(InputState input, int k)
    {
        if (k == (int)KeyboardKey.F11) ToggleFullscreen();
        else input.PressKey((Key)k);
    }

    private readonly FramePacer _pacer = new();
    private long _lastFrameStart;
    // What the window's queues held at the present, kept across the pacer's wait and the poll after it.
    private readonly List<int> _heldKeys = new();
    private readonly List<int> _heldChars = new();
    private float _heldWheel;

    /// <summary>The frame cap's schedule (its target is <see cref="SetTargetFrameRate"/>'s).</summary>
    public FramePacer Pacer => _pacer;

    /// <summary>
    /// Holds the frame to its slot on the schedule. Raylib polled the window as it presented; what its queues
    /// hold is kept, and the window is polled again after a wait so that the next frame sees the latest input.
    /// </summary>
    private void Pace()
    {
        if (_pacer.Target <= 0) return;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _heldKeys.Add(k);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _heldChars.Add(c);
        if (!_pacer.Wait()) return;
        _heldWheel += Raylib.GetMouseWheelMove();
        Raylib.PollInputEvents();
    }

    private readonly MsaaTarget _msaa = new();

    /// <summary>Samples per pixel the 3D pass drew with this frame (0: the window's buffer directly).</summary>
    public int AntiAliasingSamples => _msaa.Samples;

    public void BeginDraw()
    {
        Raylib.BeginDrawing();
        _msaa.Begin(QualitySettings.antiAliasing, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var c = ClearColor;
        Raylib.ClearBackground(new RlColor(c.R8, c.G8, c.B8, (byte)255));
    }

    public void EndScene()
    {
        if (!_msaa.Bound) return;
        Rlgl.DrawRenderBatchActive(); // what the 3D pass left in raylib's batch belongs to the samples
        _msaa.Resolve();
    }

    public void EndDraw()
    {
        if (_screenshotPath != null)
        {
            var path = _screenshotPath;
            _screenshotPath = null;
            Rlgl.DrawRenderBatchActive(); // the last 2D batch is still pending until EndDrawing
            var img = Raylib.LoadImageFromScreen();
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir != null) Directory.CreateDirectory(dir);
                if (Raylib.ExportImage(img, path)) LastScreenshot = path;
                else Debug.LogError($"Could not write the screenshot {path}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Debug.LogError($"Could not write the screenshot {path}: {ex.Message}");
            }
            finally { Raylib.UnloadImage(img); }
        }
        Raylib.EndDrawing();
        Pace();
    }

    /// <summary>The frame cap: frames per second, 0 or less for none. Kept by our own pacer, never raylib's relative wait.</summary>
    public void SetTargetFrameRate(int fps) => _pacer.Target = fps;

    public bool RequestScreenshot(string path)
    {
        // Holds one request: a second before the next EndDraw replaces the first. True means
        // accepted, not written; LastScreenshot changes only after a successful export.
        _screenshotPath = path;
        return true;
    }

    public void Close()
    {
        if (!_open) return;
        if (_geometryPath != null)
        {
            bool full = IsFullscreen;
            var g = full ? _windowed with { Fullscreen = true } : CurrentGeometry(false);
            if (g.Width >= WindowPlacement.MinWidth && g.Height >= WindowPlacement.MinHeight) WindowPlacement.Save(_geometryPath, g);
        }
        _open = false;
        _taps?.Dispose();
        _taps = null;
        _msaa.Release();
        if (MsaaTarget.Active == _msaa) MsaaTarget.Active = null;
        Raylib.CloseWindow();
        X11.Release(_held);
        _held = IntPtr.Zero;
    }
}
