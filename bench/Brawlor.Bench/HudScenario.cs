using System.Diagnostics;
using Brawlor;
using ExtensionX;

namespace Brawlor.Bench;

/// <summary>
/// Whole matches with the home screen and the match HUD on the headless back-end:
/// <c>dotnet run -c Release --project bench/Brawlor.Bench -- hud [seconds] [level]</c>.
/// The UI bot plays the screens (start, result, home) and the joystick bot the matches, so the HUD
/// (name labels over every fighter, kill bar, gauge, markers) runs in every match frame. Compare with
/// <c>match</c> at the same time and level, which plays without any screen: the difference is what the
/// screens cost. Reports the mean and worst frame of match frames after a warm-up, and the bytes they
/// allocate. Target: 0 bytes per match frame in steady state.
/// </summary>
public static class HudScenario
{
    private const int WarmupFrames = 3600;

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out var s) && s > 0 ? s : 600f;
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-hudbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SDK.AdSettings.FileName), """{ "video_seconds": 1, "interstitial_seconds": 1, "auto_close": true }""");
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend(), DataDir = dir, Seed = 9, EchoLog = false });
        int errors = 0;
        Brawlor.Engine.Debug.logMessageReceived += (_, _, type) => { if (type is LogType.Error or LogType.Exception) errors++; };
        GameScene.Build(rt, false);
        if (args.Length > 1 && int.TryParse(args[1], out var level)) PlayerData.Instance.SetCurrentLevel(level);
        var bot = UiBot.Install(0);
        new SceneObject("AutoPilot").AddComponent<AutoPilot>();

        int frames = (int)(seconds * 60f);
        var wall = Stopwatch.StartNew();
        long bytes = 0;
        int matchFrames = 0, quiet = 0, labelsMax = 0;
        double worst = 0, ms = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Step();
            double f = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            var home = UIManager.HasInstance ? UIManager.Instance.FindUI<HomePanel>() : null;
            if (i < WarmupFrames || home == null || !home.is_game_start) continue;
            matchFrames++;
            bytes += b;
            if (b == 0) quiet++;
            ms += f;
            worst = Math.Max(worst, f);
            labelsMax = Math.Max(labelsMax, home.names_map.Count);
        }
        double wallSeconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine($"HUD benchmark, seed 9, {seconds:0} s of game time, {bot.matchesEnded} matches, errors logged: {errors}");
        Console.WriteLine($"  whole run   : {seconds / wallSeconds,8:0.0}x real time ({wallSeconds:0.00} s wall)");
        Console.WriteLine($"  match frame : {ms / Math.Max(1, matchFrames),8:0.000} ms mean (worst {worst:0.00}), {bytes / (double)Math.Max(1, matchFrames),8:0.0} bytes/frame, {quiet} of {matchFrames} frames allocate nothing, up to {labelsMax} name labels");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
