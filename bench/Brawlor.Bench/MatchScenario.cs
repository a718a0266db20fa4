using System.Diagnostics;
using System.Diagnostics.Tracing;
using Brawlor;

namespace Brawlor.Bench;

/// <summary>
/// Whole matches on the headless back-end:
/// <c>dotnet run -c Release --project bench/Brawlor.Bench -- match [seconds] [level]</c>.
/// The bot plays the largest level (the most robots; or the one given) match after match for the given
/// game time (default 600 s). Reports the real-time factor of the whole run, the mean and worst frame,
/// the bytes allocated per frame after a warm-up minute, how many of those frames allocate nothing, and
/// what kinds of objects the allocations were (sampled by the runtime every ~100 KB).
/// Targets: whole matches at 50× real time or more; 0 bytes per frame in steady state.
/// </summary>
public static class MatchScenario
{
    private const int WarmupFrames = 3600;

    internal sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public bool On;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0) return;
            var name = e.Payload[i] as string ?? "?";
            lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
        }
    }

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out var s) && s > 0 ? s : 600f;
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-matchbench-" + Environment.ProcessId);
        using var sampler = new AllocationSampler();
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend(), DataDir = dir, Seed = 9, EchoLog = false });
        int errors = 0;
        Brawlor.Engine.Debug.logMessageReceived += (_, _, type) => { if (type is LogType.Error or LogType.Exception) errors++; };
        GameScene.Build(rt, false);
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : LargestLevel();
        PlayerData.Instance.SetCurrentLevel(level);
        var flow = new SceneObject("MatchFlow").AddComponent<MatchFlow>();
        new SceneObject("AutoPilot").AddComponent<AutoPilot>();

        int frames = (int)(seconds * 60f);
        var wall = Stopwatch.StartNew();
        long steadyBytes = 0;
        int steadyFrames = 0, quiet = 0;
        double worst = 0, steadyMs = 0;
        for (int i = 0; i < frames; i++)
        {
            bool steady = i >= WarmupFrames;
            if (steady && !sampler.On) sampler.On = true;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!steady) continue;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            steadyBytes += b;
            steadyFrames++;
            if (b == 0) quiet++;
            steadyMs += ms;
            worst = Math.Max(worst, ms);
        }
        double wallSeconds = wall.Elapsed.TotalSeconds;
        sampler.On = false;

        Console.WriteLine($"Match benchmark, level {level} ({ExtensionX.ConfigMgr.Instance.GetConfig<ExtensionX.LevelConfig>(level)?.AINum} robots), seed 9, {seconds:0} s of game time");
        Console.WriteLine($"  whole run   : {seconds / wallSeconds,8:0.0}x real time ({wallSeconds:0.00} s wall), {flow.records.Count} matches, errors logged: {errors}");
        Console.WriteLine($"  steady frame: {steadyMs / Math.Max(1, steadyFrames),8:0.000} ms mean (worst {worst:0.00}), {steadyBytes / (double)Math.Max(1, steadyFrames),8:0.0} bytes/frame, {quiet} of {steadyFrames} frames allocate nothing");
        foreach (var kv in sampler.Types.OrderByDescending(k => k.Value).Take(8))
            Console.WriteLine($"    ~{kv.Value * 100} KB  {kv.Key}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The level with the most robots (the busiest fight), the later one on a tie.</summary>
    private static int LargestLevel()
    {
        var help = GameDataHelp.Instance;
        int best = 1, most = -1;
        for (int id = 1; id <= help.LevelMax; id++)
        {
            int n = help.GetLevelConfig(id).AINum;
            if (n >= most) { most = n; best = id; }
        }
        return best;
    }
}
