namespace Brawlor.Engine;

/// <summary>Where frames come from and go to: a real window, or nothing at all (headless).</summary>
public interface IBackend
{
    bool HasGraphics { get; }
    bool ShouldClose { get; }
    int Width { get; }
    int Height { get; }
    Color ClearColor { get; set; }
    void Open(EngineRuntime runtime);
    /// <summary>Polls input into <paramref name="input"/> and returns the wall-clock seconds of this frame.</summary>
    float BeginFrame(InputState input);
    void BeginDraw();
    void EndDraw();
    void SetTargetFrameRate(int fps);
    /// <summary>Saves the next presented frame as a PNG; returns false when there is nothing to capture.</summary>
    bool RequestScreenshot(string path);
    /// <summary>Path of the last screenshot written, or null.</summary>
    string? LastScreenshot { get; }
    void Close();
}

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
    public int Width { get; }
    public int Height { get; }
    public Color ClearColor { get; set; }
    public string? LastScreenshot => null;
    public void Open(EngineRuntime runtime) { }

    public float BeginFrame(InputState input)
    {
        input.screenWidth = Width;
        input.screenHeight = Height;
        return Step;
    }

    public void BeginDraw() { }
    public void EndDraw() { }
    public void SetTargetFrameRate(int fps) { }

    public bool RequestScreenshot(string path)
    {
        Debug.LogError($"No screenshot in headless mode: {path} was not written");
        return false;
    }

    public void Close() { }
}
