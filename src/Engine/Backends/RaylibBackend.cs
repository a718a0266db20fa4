using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Engine;

/// <summary>A resizable desktop window drawn by raylib; the mouse is the single touch.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly int _initialWidth;
    private readonly int _initialHeight;
    private readonly string _title;
    private bool _open;
    private string? _screenshotPath;
    private static readonly Key[] PolledKeys = (Key[])Enum.GetValues(typeof(Key));

    public RaylibBackend(int width = 540, int height = 960, string title = "Game")
    {
        _initialWidth = width;
        _initialHeight = height;
        _title = title;
    }

    /// <summary>True when an X11 or Wayland display is there to open a window on.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    public bool HasGraphics => true;
    public bool ShouldClose => _open && Raylib.WindowShouldClose();
    public int Width => _open ? Raylib.GetScreenWidth() : _initialWidth;
    public int Height => _open ? Raylib.GetScreenHeight() : _initialHeight;
    public Color ClearColor { get; set; } = new(0.2f, 0.25f, 0.3f);
    public string? LastScreenshot { get; private set; }

    public void Open(EngineRuntime runtime)
    {
        // raylib crashes without a display; refuse before touching it.
        if (!DisplayAvailable()) throw new NoDisplayException();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(_initialWidth, _initialHeight, _title);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("the window could not be created");
        Raylib.SetWindowMinSize(240, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
    }

    public float BeginFrame(InputState input)
    {
        input.screenWidth = Raylib.GetScreenWidth();
        input.screenHeight = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        input.mousePosition = new Vector2(m.X, input.screenHeight - m.Y);
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.scrollDelta = Raylib.GetMouseWheelMove();
        foreach (var k in PolledKeys)
            if (k != Key.None) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.typedChars.Add(c);
        input.gamepadAvailable = Raylib.IsGamepadAvailable(0);
        if (input.gamepadAvailable)
        {
            for (int a = 0; a < 6; a++) input.SetAxis((GamepadAxis)a, Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)a));
            for (int b = 1; b < 16; b++) input.SetGamepadButton((GamepadButton)b, Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b));
        }
        float dt = Raylib.GetFrameTime();
        return dt > 0 ? dt : 1f / 60f;
    }

    public void BeginDraw()
    {
        Raylib.BeginDrawing();
        var c = ClearColor;
        Raylib.ClearBackground(new RlColor(c.R8, c.G8, c.B8, (byte)255));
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
    }

    public void SetTargetFrameRate(int fps)
    {
        if (_open) Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    public bool RequestScreenshot(string path)
    {
        _screenshotPath = path;
        return true;
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
