using System.Diagnostics;
using Brawlor;

namespace Brawlor.Bench;

/// <summary>
/// The match drawn in the window (needs a display; run under Xvfb):
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Brawlor.Bench -- match-window [frames] [level] [repeats]</c>.
/// The game scene at 540×960 with the bot playing the level with the most robots (or the one given),
/// the frame-rate cap lifted, timed warm over several repeats: frames per second as min / median / max of
/// the repeats' means, with the draw calls and triangles of the last frame. Target: 60 fps or more.
/// </summary>
public static class MatchWindowScenario
{
    private const int Width = 540, Height = 960, Warmup = 600;

    /// <summary>
    /// Builds the game scene straight into a match of the level played by the bot, and warms it up with the
    /// frame-rate cap lifted.
    /// </summary>
    internal static void StartBotMatch(EngineRuntime rt, int level)
    {
        GameScene.Build(rt, false);
        var main = EngineObject.FindObjectOfType<Main>();
        if (main != null) main.panelName = "";
        PlayerData.Instance.SetCurrentLevel(level);
        new SceneObject("MatchFlow").AddComponent<MatchFlow>();
        new SceneObject("AutoPilot").AddComponent<AutoPilot>();
        for (int i = 0; i < Warmup; i++)
        {
            rt.Step();
            // The scene asks for 60 frames a second; the benchmark measures what the frame costs.
            Application.targetFrameRate = 0;
            rt.Backend.SetTargetFrameRate(0);
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        int repeats = args.Length > 2 && int.TryParse(args[2], out var r) && r > 0 ? r : 5;
        if (!RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("match-window benchmark: " + new NoDisplayException().Message + "; start a virtual display, for example with xvfb-run -a");
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-matchwindow-" + Environment.ProcessId);
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(Width, Height, "match bench"), DataDir = dir, Seed = 9, EchoLog = false });
        int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 36;
        StartBotMatch(rt, level);
        var means = new double[repeats];
        var sw = new Stopwatch();
        using var sampler = new MatchScenario.AllocationSampler { On = true };
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < repeats; k++)
        {
            sw.Restart();
            for (int i = 0; i < frames; i++) rt.Step();
            means[k] = sw.Elapsed.TotalMilliseconds / frames;
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)(frames * repeats);
        sampler.On = false;
        var rs = RenderSystem.Get(rt);
        Array.Sort(means);
        Console.WriteLine($"Match in the window at {Width}x{Height}, level {level}, {repeats} x {frames} frames after {Warmup} warm-up frames");
        Console.WriteLine($"  last frame: {rs.DrawCalls} draw calls, {rs.TrianglesDrawn} triangles, {RoleManager.Instance.Roles.Count} fighters");
        Console.WriteLine($"  {bytes:0} bytes allocated per frame; sampled kinds:");
        foreach (var kv in sampler.Types.OrderByDescending(k => k.Value).Take(8)) Console.WriteLine($"    ~{kv.Value * 100} KB  {kv.Key}");
        Console.WriteLine($"  fps: min {1000 / means[^1]:0.0} / median {1000 / means[repeats / 2]:0.0} / max {1000 / means[0]:0.0} (frame {means[repeats / 2]:0.000} ms median)");
        return 0;
    }
}
