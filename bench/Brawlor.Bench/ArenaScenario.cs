using System.Diagnostics;
using Brawlor;
using ExtensionX;

namespace Brawlor.Bench;

/// <summary>
/// Whole-game arena benchmark on the headless back-end:
/// <c>dotnet run -c Release --project bench/Brawlor.Bench -- arena [frames] [level]</c>.
/// Plays the level with the most pick-ups and traps (or the one given) with all its robots and the bot as
/// the player, and reports the whole frame, then the arena's own steps measured on the live state: the
/// spawner, every fighter's buffs and every robot's tree, each in time and bytes allocated per frame.
/// Target: 0 bytes per frame for the arena's steps in steady state.
/// </summary>
public static class ArenaScenario
{
    private const int Warmup = 1800, Repeats = 2000;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3600;
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-arenabench-" + Environment.ProcessId);
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend(), DataDir = dir, Seed = 5, EchoLog = false });
        int errors = 0;
        Brawlor.Engine.Debug.logMessageReceived += (_, _, type) => { if (type is LogType.Error or LogType.Exception) errors++; };
        GameScene.Build(rt, false);
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : BusiestLevel();
        PlayerData.Instance.SetCurrentLevel(level);
        new SceneObject("MatchFlow").AddComponent<MatchFlow>();
        new SceneObject("AutoPilot").AddComponent<AutoPilot>();
        for (int i = 0; i < Warmup; i++) rt.Step();
        using var sampler = args.Contains("--alloc") ? new AllocationSampler() : null;

        long bytes = 0;
        double total = 0;
        var perFrame = new long[frames];
        double worst = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += perFrame[i];
            worst = Math.Max(worst, ms);
            total += ms;
        }

        var items = ItemManager.Instance;
        var roles = RoleManager.Instance.Roles;
        var (spawnMs, spawnB) = Measure(() => items.Step());
        var (buffMs, buffB) = Measure(() =>
        {
            for (int i = 0; i < roles.Count; i++) roles[i].BuffControl?.Step();
        });
        int robots = 0;
        for (int i = 0; i < roles.Count; i++) if (roles[i].Behaviour is RobotBehaviour { tree: not null }) robots++;
        var (treeMs, treeB) = Measure(() =>
        {
            for (int i = 0; i < roles.Count; i++)
                if (roles[i].Behaviour is RobotBehaviour { tree: { } t }) t.Tick();
        });

        // Baseline, same run: the same arena with its pick-ups, traps and robots gone (the player stays).
        int liveItems = items.items.Count, liveRoles = roles.Count;
        items.DestoryItems();
        RoleManager.Instance.ClearRobot();
        for (int i = 0; i < 60; i++) rt.Step();
        long baseBytes = 0;
        double baseTotal = 0;
        const int BaseFrames = 1200;
        for (int i = 0; i < BaseFrames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step();
            baseTotal += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            baseBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        Console.WriteLine($"Arena benchmark, level {level}, seed 5, {frames} frames after {Warmup} warm-up frames");
        Console.WriteLine($"  live: {liveItems} items, {liveRoles} fighters ({robots} robots with trees); errors logged: {errors}");
        Array.Sort(perFrame);
        int quiet = Array.FindIndex(perFrame, b => b > 0);
        Console.WriteLine($"  whole frame : {total / frames,8:0.000} ms/frame (worst {worst:0.00}), {bytes / (double)frames,8:0.0} bytes/frame"
            + $" (median {perFrame[frames / 2]} B; {(quiet < 0 ? frames : quiet)} of {frames} frames allocate nothing)");
        Console.WriteLine($"  baseline    : {baseTotal / BaseFrames,8:0.000} ms/frame, {baseBytes / (double)BaseFrames,8:0.0} bytes/frame (same map and player, no pick-ups, traps or robots)");
        Console.WriteLine($"  spawner     : {spawnMs * 1000,8:0.0} us/frame, {spawnB,6:0.0} bytes/frame");
        Console.WriteLine($"  buffs       : {buffMs * 1000,8:0.0} us/frame, {buffB,6:0.0} bytes/frame (all fighters)");
        Console.WriteLine($"  robot trees : {treeMs * 1000,8:0.0} us/frame, {treeB,6:0.0} bytes/frame (all robots)");
        sampler?.Print();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The runtime's allocation samples (one per ~100 KB allocated), counted by type.</summary>
    private sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
    {
        private readonly Dictionary<string, int> _byType = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) continue_();
            else
            {
                int i = e.PayloadNames!.IndexOf("TypeName");
                var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
                lock (_byType) _byType[name] = _byType.GetValueOrDefault(name) + 1;
            }
            static void continue_() { }
        }

        public void Print()
        {
            lock (_byType)
                foreach (var kv in _byType.OrderByDescending(k => k.Value).Take(15))
                    Console.WriteLine($"    {kv.Value,5} x ~100 KB  {kv.Key}");
        }
    }

    /// <summary>Mean time (ms) and bytes of one call, over many calls on the state as it stands.</summary>
    private static (double ms, double bytes) Measure(Action step)
    {
        step();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Repeats; i++) step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Repeats;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Repeats);
    }

    /// <summary>The level whose minimum counts of pick-ups and traps add up to the most, robots breaking ties.</summary>
    private static int BusiestLevel()
    {
        var help = GameDataHelp.Instance;
        int best = 1, bestScore = -1;
        for (int id = 1; id <= help.LevelMax; id++)
        {
            var c = help.GetLevelConfig(id);
            int score = (c.JewelNum + c.AddSpeedNum + c.GoldNum + c.SurperSpeedNum + c.RotateNum + c.BladeFrameNum
                + c.GreatAxeNum + c.SawBladeNum + c.SpearLauncherNum) * 100 + c.AINum;
            if (score > bestScore) { bestScore = score; best = id; }
        }
        return best;
    }
}
