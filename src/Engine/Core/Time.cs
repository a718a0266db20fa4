using System.Diagnostics;

namespace Brawlor.Engine;

/// <summary>Game time of the running engine.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;
    /// <summary>Seconds of game time since start (scaled).</summary>
    public static float time => S.time;
    /// <summary>Seconds of game time of this frame; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime * S.timeScale : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float unscaledTime => S.unscaledTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = MathF.Max(0f, value); }
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = MathF.Max(1e-4f, value); }
    public static float fixedTime => S.fixedTime;
    public static int frameCount => S.frameCount;
    /// <summary>Wall-clock seconds since the runtime started.</summary>
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
}
