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
