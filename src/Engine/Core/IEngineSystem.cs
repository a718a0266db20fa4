namespace Brawlor.Engine;

/// <summary>
/// A subsystem plugged into the frame loop (physics, rendering, UI, audio...). Every step is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Sorts systems within each phase; lower runs first.</summary>
    int Order => 0;
    /// <summary>After input was polled, before any fixed step (UI pointer routing).</summary>
    void InputStep() { }
    /// <summary>One fixed step of <paramref name="dt"/> seconds, after the components' fixed steps.</summary>
    void FixedStep(float dt) { }
    /// <summary>Right after the components' frame step, before routines resume (tweens: a routine that waits
    /// as long as a tween runs finds it finished).</summary>
    void FrameStep() { }
    /// <summary>After the late frame step, before rendering (animation, particles, trails).</summary>
    void PreRender() { }
    void Render3D() { }
    void RenderUI() { }
    /// <summary>After end-of-frame destruction.</summary>
    void EndFrame() { }
    void Shutdown() { }
}
