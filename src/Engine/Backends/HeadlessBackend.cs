namespace Brawlor.Engine;

/// <summary>No window and no GL: a fixed time step, for tests, benchmarks and soak runs.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float step = 1f / 60f, int width = 540, int height = 960)
    {
        Step = step;
        Width = width;
        Height = height;
    }

    public float Step { get; }
    public bool HasGraphics => false;
    public bool ShouldClose => false;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>A new window size from the next frame on (a resized window, for layout tools and tests).</summary>
    public void Resize(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a window of {width}x{height} has no room");
        Width = width;
        Height = height;
    }
    public Color ClearColor { get; set; }
    public string? LastScreenshot => null;
    public void Open(EngineRuntime runtime) { }

    public float BeginFrame(InputState input)
    {
        // The fixed size is written every frame, as a window would do; no other input state is
        // touched here.
        input.screenWidth = Width;
        input.screenHeight = Height;
        return Step;
    }

    public void BeginDraw() { }
    public void EndDraw() { }
    public void SetTargetFrameRate(int fps) { }

    public bool RequestScreenshot(string path)
    {
        // Nothing is ever drawn, so the request is logged and refused.
        Debug.LogError($"No screenshot in headless mode: {path} was not written");
        return false;
    }

    public void Close() { }
}
