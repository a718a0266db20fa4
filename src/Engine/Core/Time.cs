using System.Diagnostics;

namespace Brawlor.Engine;

/// <summary>Clock state of one runtime.</summary>
public sealed class TimeState
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    // Clocks accumulate in double so that long runs do not drift (float loses 1/60 s steps after hours).
    private double _time, _unscaledTime, _fixedTime;
    public float time => (float)_time;
    public float deltaTime;
    public float unscaledTime => (float)_unscaledTime;
    public float unscaledDeltaTime;
    public float timeScale = 1f;
    public float fixedDeltaTime = 1f / 60f;
    public float fixedTime => (float)_fixedTime;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    public bool inFixedStep;
    public double realtimeSinceStartup => _wall.Elapsed.TotalSeconds;

    internal void AdvanceFixed() => _fixedTime += fixedDeltaTime;

    internal void Advance(float wallDelta)
    {
        unscaledDeltaTime = MathF.Min(MathF.Max(wallDelta, 0f), maximumDeltaTime);
        deltaTime = unscaledDeltaTime * timeScale;
        _unscaledTime += unscaledDeltaTime;
        _time += deltaTime;
        frameCount++;
    }
}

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
