using System.Diagnostics;
namespace Brawlor.Engine;

/// <summary>Clock state of one runtime.</summary>
public sealed class TimeState
{
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    // Clocks accumulate in double so that long runs do not drift (float loses 1/60 s steps after hours).
    private double _time, _unscaledTime, _fixedTime;
    public float time => (float)_time;
    /// <summary>Game seconds the current frame advanced (scaled by timeScale).</summary>
    public float deltaTime;
    public float unscaledTime => (float)_unscaledTime;
    /// <summary>Unscaled seconds in full precision, for clocks that must not drift over a long run.</summary>
    public double unscaledTimeAsDouble => _unscaledTime;
    /// <summary>Wall seconds the current frame took, not scaled.</summary>
    public float unscaledDeltaTime;
    /// <summary>Factor on game time: 0 pauses, 1 is real time (default 1).</summary>
    public float timeScale = 1f;
    /// <summary>Seconds of one physics step (default 1/60).</summary>
    public float fixedDeltaTime = 1f / 60f;
    public float fixedTime => (float)_fixedTime;
    /// <summary>Most wall seconds one frame counts, so a stall does not jump the game (default 1/3).</summary>
    public float maximumDeltaTime = 1f / 3f;
    /// <summary>Frames stepped since the runtime started.</summary>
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
