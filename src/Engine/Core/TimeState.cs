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
