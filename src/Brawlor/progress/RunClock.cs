using Stopwatch = System.Diagnostics.Stopwatch;

/// <summary>
/// The one clock that everything waiting outside the match reads (the ad network, its reload back-off, the
/// calendar). A person's windowed run keeps wall time. Headless and bot runs switch to game time: unscaled
/// seconds of the running runtime, so the same seed waits the same frames however loaded the machine is,
/// and the calendar starts from a virtual date instead of today.
/// </summary>
public static class RunClock
{
    private static readonly Stopwatch Wall = Stopwatch.StartNew();
    private static EngineRuntime? _runtime;
    private static DateTime _virtualStart;
    private static Func<DateTime>? _calendar;

    /// <summary>True when <see cref="Seconds"/> counts game time and due jobs run on the main thread.</summary>
    public static bool GameTime => _runtime != null;

    /// <summary>The date a bot run starts from when none is given: fixed, so a run never depends on its day.</summary>
    public static readonly DateTime DefaultVirtualDate = new(2026, 3, 2);

    static RunClock()
    {
        EngineRuntime.ApplicationQuit += UseWallTime;
    }

    /// <summary>Monotonic seconds: game time of the runtime in game-time runs, wall time otherwise.</summary>
    public static double Seconds()
    {
        var rt = _runtime;
        if (rt != null) return rt.Time.unscaledTimeAsDouble;
        return Wall.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// From now on <see cref="Seconds"/> follows <paramref name="rt"/>'s game time; with
    /// <paramref name="virtualDate"/>, the calendar reads that date plus game time.
    /// </summary>
    public static void UseGameTime(EngineRuntime rt, DateTime? virtualDate)
    {
        _runtime = rt;
        if (virtualDate is { } d)
        {
            _virtualStart = d;
            _calendar = VirtualNow;
            GameClock.Now = _calendar;
        }
    }

    /// <summary>Back to wall time and the real calendar (when this clock had replaced it).</summary>
    public static void UseWallTime()
    {
        _runtime = null;
        if (_calendar != null && GameClock.Now == _calendar) GameClock.Now = () => DateTime.Now;
        _calendar = null;
    }

    /// <summary>The virtual date this run started from; null when the calendar is the real one.</summary>
    public static DateTime? VirtualDate => _calendar != null ? _virtualStart : null;

    private static DateTime VirtualNow() => _virtualStart + TimeSpan.FromSeconds(Seconds());
}
