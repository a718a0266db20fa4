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
    /// <summary>Between the 3D pass and the UI pass (the window resolves its multisampled 3D picture here).</summary>
    void EndScene() { }
    void EndDraw();
    void SetTargetFrameRate(int fps);
    /// <summary>Saves the next presented frame as a PNG; returns false when there is nothing to capture.</summary>
    bool RequestScreenshot(string path);
    /// <summary>Path of the last screenshot written, or null.</summary>
    string? LastScreenshot { get; }
    void Close();
}
