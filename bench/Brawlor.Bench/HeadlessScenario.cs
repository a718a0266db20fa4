using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Brawlor.Bench;

/// <summary>
/// Whole headless runs as the game runs them, level by level:
/// <c>dotnet run -c Release --project bench/Brawlor.Bench -- headless [frames] [levels] [repeats] [--base BRAWLOR_DLL]</c>
/// (defaults 36000 frames, levels 1,12,24,36, 3 repeats). Each repeat plays
/// <c>--headless --autoplay --seed 1 --level L --frames N --report r.json</c> in its own process with this
/// checkout's game build, and, with <c>--base</c>, the same run of another build right after it (build
/// one from the commit to compare against), so each pair shares the machine's load. Prints game ÷ wall
/// seconds, the steady frame mean and the bytes per frame of each side as min / median / max, the ratio
/// pair by pair, and whether both builds played the same matches.
/// Targets: 50× real time or more on every level, 80× at level 1; 0 bytes per steady frame.
/// </summary>
public static class HeadlessScenario
{
    private sealed record Sample(double speed, double frameMean, double allocMean, double allocP50, string matches, double firstFrame, double inPlayMean = double.NaN);

    public static int Run(string[] args)
    {
        string? baseDll = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--base" && i + 1 < args.Length) baseDll = Path.GetFullPath(args[++i]);
            else rest.Add(args[i]);
        }
        int frames = rest.Count > 0 && int.TryParse(rest[0], out var f) && f > 0 ? f : 36000;
        var levels = rest.Count > 1 ? rest[1].Split(',').Select(int.Parse).ToArray() : new[] { 1, 12, 24, 36 };
        int repeats = rest.Count > 2 && int.TryParse(rest[2], out var r) && r > 0 ? r : 3;
        var game = GameDll();
        if (game == null)
        {
            Console.Error.WriteLine("headless: the game's build is missing; build it first (dotnet build -c Release src/Brawlor)");
            return 1;
        }
        if (baseDll != null && !File.Exists(baseDll))
        {
            Console.Error.WriteLine($"headless: no baseline build at {baseDll}");
            return 2;
        }

        var dir = Directory.CreateTempSubdirectory("brawlor-headless-").FullName;
        Console.WriteLine($"Headless runs, seed 1, {frames} frames, {repeats} repeats; this build {game}" + (baseDll != null ? $", baseline {baseDll}" : ""));
        foreach (int level in levels)
        {
            var mine = new List<Sample>();
            var theirs = new List<Sample>();
            for (int i = 0; i < repeats; i++)
            {
                mine.Add(Play(game, level, frames, Path.Combine(dir, $"this-{level}-{i}")));
                if (baseDll != null) theirs.Add(Play(baseDll, level, frames, Path.Combine(dir, $"base-{level}-{i}")));
            }
            Console.WriteLine($"  level {level}");
            Print("this build", mine);
            if (theirs.Count > 0)
            {
                Print("baseline  ", theirs);
                var ratios = mine.Zip(theirs, (a, b) => a.speed / b.speed).ToList();
                bool same = mine.Concat(theirs).All(x => x.matches == mine[0].matches);
                Console.WriteLine($"    speed-up (pair by pair) {Mmm(ratios, "0.00")}; matches {(same ? "identical" : "DIFFER")}");
            }
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    private static void Print(string who, List<Sample> runs)
        => Console.WriteLine($"    {who}: {Mmm(runs.Select(x => x.speed).ToList(), "0.0")} x real time, frame {Mmm(runs.Select(x => x.frameMean).ToList(), "0.000")} ms, "
            + $"{Mmm(runs.Select(x => x.allocMean).ToList(), "0")} B/frame mean (p50 {runs.Max(x => x.allocP50):0}; in play {Mmm(runs.Select(x => x.inPlayMean).ToList(), "0.0")}), first frame {Mmm(runs.Select(x => x.firstFrame).ToList(), "0.000")} s");

    /// <summary>
    /// Launch to the end of the first frame: <c>headless-start [runs] [--base BRAWLOR_DLL]</c> (default 10 runs)
    /// plays <c>--headless --autoplay --seed 1 --frames 2</c> in a fresh data folder, this build and the
    /// baseline in turn, and prints <c>firstFrameSeconds</c> of each side as min / median / max.
    /// Target: 0.4 s or less.
    /// </summary>
    public static int RunStart(string[] args)
    {
        string? baseDll = null;
        int runs = 10;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--base" && i + 1 < args.Length) baseDll = Path.GetFullPath(args[++i]);
            else if (int.TryParse(args[i], out var n) && n > 0) runs = n;
        }
        var game = GameDll();
        if (game == null)
        {
            Console.Error.WriteLine("headless-start: the game's build is missing; build it first (dotnet build -c Release src/Brawlor)");
            return 1;
        }
        if (baseDll != null && !File.Exists(baseDll))
        {
            Console.Error.WriteLine($"headless-start: no baseline build at {baseDll}");
            return 2;
        }
        var dir = Directory.CreateTempSubdirectory("brawlor-start-").FullName;
        var mine = new List<double>();
        var theirs = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            mine.Add(Play(game, 1, 2, Path.Combine(dir, $"this-{i}")).firstFrame);
            if (baseDll != null) theirs.Add(Play(baseDll, 1, 2, Path.Combine(dir, $"base-{i}")).firstFrame);
        }
        Console.WriteLine($"First frame since launch, headless, {runs} runs; this build {game}" + (baseDll != null ? $", baseline {baseDll}" : ""));
        Console.WriteLine($"  this build: {Mmm(mine, "0.000")} s");
        if (theirs.Count > 0) Console.WriteLine($"  baseline  : {Mmm(theirs, "0.000")} s");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    private static string Mmm(List<double> v, string fmt)
    {
        var s = v.OrderBy(x => x).ToList();
        string F(double x) => x.ToString(fmt, CultureInfo.InvariantCulture);
        return $"{F(s[0])} / {F(s[s.Count / 2])} / {F(s[^1])}";
    }

    private static Sample Play(string dll, int level, int frames, string dataDir)
    {
        var report = dataDir + ".json";
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--autoplay", "--seed", "1", "--level", level.ToString(CultureInfo.InvariantCulture),
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--report", report })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEndAsync();
            p.WaitForExit();
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        double speed = root.GetProperty("gameSeconds").GetDouble() / root.GetProperty("wallSeconds").GetDouble();
        double frame = root.TryGetProperty("frameMs", out var fm) ? fm.GetProperty("mean").GetDouble() : 0;
        double am = 0, ap = 0, ip = double.NaN;
        if (root.TryGetProperty("allocatedBytesPerFrame", out var ab))
        {
            am = ab.GetProperty("mean").GetDouble();
            ap = ab.GetProperty("p50").GetDouble();
            if (ab.TryGetProperty("inPlay", out var play)) ip = play.GetProperty("mean").GetDouble();
        }
        double first = root.TryGetProperty("firstFrameSeconds", out var ff) && ff.ValueKind == JsonValueKind.Number ? ff.GetDouble() : double.NaN;
        return new Sample(speed, frame, am, ap, root.GetProperty("matches").GetRawText(), first, ip);
    }

    /// <summary>The game's Release build of this checkout (the folder holding Brawlor.slnx, above the bench).</summary>
    private static string? GameDll()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Brawlor.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Brawlor", "bin", "Release", "net10.0", "Brawlor.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }
}
