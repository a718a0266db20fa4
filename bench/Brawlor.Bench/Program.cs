using BenchmarkDotNet.Running;

namespace Brawlor.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench/Brawlor.Bench -- --filter '*'
    /// (or "render [frames]" for the windowed render scenario, "limit [frames] [WxH] [level] [repeats]" for the match against an empty frame and one batch, "soak [matches] [every]" for the memory line, "arena [frames] [level]" for the arena's, "match [seconds] [level]" for whole matches, "headless [frames] [levels] [repeats] [--base DLL]" for whole headless runs per level beside a baseline build, "headless-start [runs] [--base DLL]" for launch to first frame, "figures --base CHECKOUT" for the whole figure table, see tools/perf-figures.sh).</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "arena") return ArenaScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "match") return MatchScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "hud") return HudScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "match-window") return MatchWindowScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "limit") return LimitScenario.RunAll(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return SoakScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "edge-smoothing") return EdgeSmoothingScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "headless") return HeadlessScenario.Run(args[1..]);
        if (args.Length > 0 && args[0] == "headless-start") return HeadlessScenario.RunStart(args[1..]);
        if (args.Length > 0 && args[0] == "figures") return FiguresScenario.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
