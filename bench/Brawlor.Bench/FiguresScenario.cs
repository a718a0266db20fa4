/*
 * Compares two Release builds of the game by starting each as child processes and reading back
 * what they report. Run parses the options, locates both builds, then calls the chosen sections
 * one after another; each adds its rows to a shared list of figures and, in some cases, remarks to
 * a list of notes, and Run prints both at the end. The sections take samples either from JSON
 * reports the game writes or from the bench's console text, picked apart with regular expressions.
 * Samples are added in pair order, since the ratio column matches the two builds' samples by
 * position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Brawlor.Bench;

/// <summary>
/// The performance figures of the game as one markdown table, each beside the same run's baseline:
/// <c>dotnet Brawlor.Bench.dll figures --base CHECKOUT [--pairs N] [--only window,limit,headless,start] [--frames N]</c>
/// (tools/perf-figures.sh builds both sides and runs this under a virtual display). Every figure comes from
/// N interleaved pairs of whole processes (this build, then the baseline, the order swapped every pair),
/// given as min / median / max with the ratio pair by pair:
/// the quick-match window command at level 36 (540×960 and 1280×720: fps and p99 from the run report);
/// the <c>limit</c> benchmark at both sizes (each side's own bench build: the match uncapped and its ratio to
/// one instanced batch of the same triangles); whole headless runs (<c>--autoplay --seed 1 --frames 36000</c>)
/// at levels 1, 12, 24, 36 (game ÷ wall seconds, steady bytes per frame), the two sides of a pair at the same
/// time (two levels at once); and the first frame since launch, headless and in the window.
/// </summary>
public static class FiguresScenario
{
    /// <summary>
    /// Each string goes to the child processes unchanged, so it must keep the plain letter x; only
    /// the table labels swap it for a multiplication sign.
    /// </summary>
    private static readonly string[] Sizes = { "540x960", "1280x720" };
    /// <summary>
    /// The headless section takes these two at a time in this order, so 1 runs beside 12 and 24
    /// beside 36. Adding a level also adds load or time there.
    /// </summary>
    private static readonly int[] Levels = { 1, 12, 24, 36 };
    /// <summary>
    /// The longest one child process may take before it is killed and counted as failed. It applies
    /// to each process, not to a section or the whole run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(6);

    /// <summary>
    /// One build under test. Run makes exactly two, and the sections tell them apart by reference
    /// (side == mine), so the same objects must be handed on rather than copies.
    /// </summary>
    private sealed class Side
    {
        public required string Name;
        public required string Game;
        public required string Bench;
    }

    /// <summary>One figure over the pairs: this build's and the baseline's samples in pair order.</summary>
    private sealed class Figure
    {
        /// <summary>
        /// Markdown text for the first column of the table, printed as it stands.
        /// </summary>
        public required string Label;
        /// <summary>
        /// A .NET numeric format for the sample columns only; the ratio column has its own fixed
        /// two decimals.
        /// </summary>
        public required string Format;
        /// <summary>
        /// Printed in the last column and nothing more: no code compares a sample with it or fails
        /// the run over it.
        /// </summary>
        public string Goal = "";
        /// <summary>
        /// Set to false where a quotient says little, as for byte counts whose goal is 0; the ratio
        /// cell then stays blank.
        /// </summary>
        public bool Ratio = true;
        /// <summary>
        /// Position k in one list is divided by position k in the other, so samples must be added
        /// in pair order and the lists must not be sorted in place.
        /// </summary>
        public readonly List<double> Mine = new(), Theirs = new();
    }

    /// <summary>
    /// Returns 2 for bad options or a checkout it cannot find, 1 when a build or the display is
    /// missing, and 0 once the table is printed. A child run that fails does not change the code;
    /// it only leaves its sample out.
    /// </summary>
    public static int Run(string[] args)
    {
        string? baseDir = null;
        int pairs = 3, frames = 2400, headlessFrames = 36000;
        var only = new HashSet<string> { "window", "limit", "headless", "start" };
        for (int i = 0; i < args.Length; i++)
        {
            // Each case has a guard, so an option with a missing or out-of-range value falls
            // through to the default branch. For example "--pairs 0" and a trailing "--base" both
            // end in the error message and code 2.
            switch (args[i])
            {
                case "--base" when i + 1 < args.Length: baseDir = Path.GetFullPath(args[++i]); break;
                // The value is read ahead at i + 1 and skipped with i++ only after it has parsed,
                // so a bad value leaves i on the option and the message names the option itself.
                case "--pairs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p > 0: pairs = p; i++; break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 300: frames = f; i++; break;
                case "--headless-frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var h) && h > 300: headlessFrames = h; i++; break;
                // Replaces the default set rather than adding to it: "--only limit,start" leaves
                // out the window and headless sections.
                case "--only" when i + 1 < args.Length: only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(); break;
                default:
                    Console.Error.WriteLine($"figures: unknown or incomplete option '{args[i]}' (--base DIR, --pairs N, --frames N (> 300), --headless-frames N, --only window,limit,headless,start)");
                    return 2;
            }
        }
        // The bench runs from its own build output, so walking up from there finds the checkout it
        // was built in.
        var here = CheckoutOf(AppContext.BaseDirectory);
        if (here == null || baseDir == null)
        {
            Console.Error.WriteLine("figures: needs --base with a built checkout of the baseline, and to run from this checkout's bench build");
            return 2;
        }
        var mine = SideOf("this build", here);
        var theirs = SideOf("baseline", baseDir);
        // Both DLLs are required for both sides whichever sections were chosen, so a headless-only
        // run still needs the bench builds. Checking here stops the run before any measuring
        // starts.
        foreach (var s in new[] { mine, theirs })
            if (!File.Exists(s.Game) || !File.Exists(s.Bench))
            {
                Console.Error.WriteLine($"figures: {s.Name} is not built ({s.Game}, {s.Bench}); build src/Brawlor and bench/Brawlor.Bench in Release");
                return 1;
            }
        // The start section counts as a window section because half of its runs open a window.
        // Only a run limited to the headless section can do without a display.
        bool window = only.Contains("window") || only.Contains("limit") || only.Contains("start");
        if (window && !RaylibBackend.DisplayAvailable())
        {
            Console.Error.WriteLine("figures: " + new NoDisplayException().Message + "; run under a virtual display (tools/perf-figures.sh does)");
            return 1;
        }

        var tmp = Directory.CreateTempSubdirectory("brawlor-figures-").FullName;
        var figures = new List<Figure>();
        var notes = new List<string>();
        var clock = Stopwatch.StartNew();
        // Read before the first child starts, so that it shows how busy the machine already was;
        // the load printed at the end includes the runs themselves.
        string load0 = Load();
        try
        {
            // The sections run strictly one after another, so they do not disturb each other's
            // timings, and the order of these calls is the order of the table's rows.
            if (only.Contains("window")) WindowFigures(mine, theirs, pairs, frames, tmp, figures, notes);
            if (only.Contains("limit")) LimitFigures(mine, theirs, pairs, figures, notes);
            if (only.Contains("headless")) HeadlessFigures(mine, theirs, pairs, headlessFrames, tmp, figures, notes);
            if (only.Contains("start")) StartFigures(mine, theirs, pairs, tmp, figures);
        }
        finally
        {
            // By now every report has been read into the figures, so the folder can go. A folder
            // that cannot be deleted because of an IOException is left behind rather than losing
            // the results.
            try { Directory.Delete(tmp, true); } catch (IOException) { }
        }

        Console.WriteLine();
        Console.WriteLine($"Figures: this build {here}, baseline {baseDir}; {pairs} interleaved pairs; load average {load0} at the start, {Load()} at the end; {clock.Elapsed.TotalMinutes:0.0} min");
        Console.WriteLine();
        Console.WriteLine("| Figure | Baseline | This build | This ÷ baseline, pair by pair | Goal |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var f in figures)
        {
            // A ratio is shown only when both builds have the same number of samples, at least
            // one, and no baseline sample is zero to divide by. With this build at 60 and 66 and
            // the baseline at 50 and 60, the ratios are 1.20 and 1.10.
            string ratio = f.Ratio && f.Mine.Count == f.Theirs.Count && f.Mine.Count > 0 && f.Theirs.All(x => x != 0)
                ? Mmm(f.Mine.Zip(f.Theirs, (a, b) => a / b).ToList(), "0.00") : "";
            Console.WriteLine($"| {f.Label} | {Mmm(f.Theirs, f.Format)} | {Mmm(f.Mine, f.Format)} | {ratio} | {f.Goal} |");
        }
        Console.WriteLine();
        Console.WriteLine("min / median / max over the pairs.");
        // The same failure in several pairs adds the same text each time; Distinct prints it once.
        foreach (var n in notes.Distinct()) Console.WriteLine("- " + n);
        return 0;
    }

    /// <summary>
    /// Adds three rows per window size. A run without usable figures adds a note and no sample,
    /// which makes the two lists differ in length and so blanks the ratio unless the other build is
    /// short by as many.
    /// </summary>
    private static void WindowFigures(Side mine, Side theirs, int pairs, int frames, string tmp, List<Figure> figures, List<string> notes)
    {
        foreach (var size in Sizes)
        {
            var label = size.Replace('x', '×');
            var fps = new Figure { Label = $"Window {label}, level 36 quick match, fps", Format = "0.0", Goal = "≥ 60" };
            var p99 = new Figure { Label = $"Window {label}, p99 ms", Format = "0.0", Goal = "≤ 20" };
            var mean = new Figure { Label = $"Window {label}, frame mean ms", Format = "0.00" };
            for (int i = 0; i < pairs; i++)
                foreach (var side in Order(mine, theirs, i))
                {
                    Progress($"window {size}, pair {i + 1} of {pairs}, {side.Name}");
                    var report = Path.Combine(tmp, $"window-{side.GetHashCode()}-{size}-{i}.json");
                    var ok = Game(side, tmp, report, "--quick-match", "--autoplay", "--level", "36", "--window", size, "--frames", frames.ToString(CultureInfo.InvariantCulture));
                    var r = ok ? ReadReport(report) : null;
                    // Covers both a failed run, where r is null, and a report without frame times.
                    // Once frameMs is there, fps, p99 and mean must be too, as GetProperty throws
                    // on a missing name.
                    if (r is not { } root || !root.TryGetProperty("frameMs", out var fm))
                    {
                        notes.Add($"{side.Name}: a window run at {size} gave no frame figures");
                        continue;
                    }
                    Add(fps, side == mine, root.GetProperty("fps").GetDouble());
                    Add(p99, side == mine, fm.GetProperty("p99").GetDouble());
                    Add(mean, side == mine, fm.GetProperty("mean").GetDouble());
                }
            figures.Add(fps);
            figures.Add(p99);
            figures.Add(mean);
        }
    }

    /// <summary>
    /// Groups: 1 is the row's name, 2 to 4 the fps min, median and max, 5 the median frame time, 6
    /// to 8 the three p99 values. This and the two patterns below depend on the exact wording the
    /// limit bench prints, so a change to that text in either build must be matched here.
    /// </summary>
    private static readonly Regex LimitLine = new(@"^\s*(match|one batch|empty)\s*:\s*fps min\s*([\d.]+) / median\s*([\d.]+) / max\s*([\d.]+), frame ([\d.]+) ms median, p99 ([\d.]+) / ([\d.]+) / ([\d.]+) ms", RegexOptions.Multiline);
    private static readonly Regex RatioLine = new(@"match / one batch, pair by pair: min ([\d.]+)x / median ([\d.]+)x", RegexOptions.Multiline);
    private static readonly Regex TrianglesLine = new(@"draw calls?, (\d+) triangles", RegexOptions.Multiline);

    /// <summary>
    /// Unlike the other sections this one runs each side's bench DLL and reads its printed text, so
    /// both builds have to print lines that the patterns above recognise.
    /// </summary>
    private static void LimitFigures(Side mine, Side theirs, int pairs, List<Figure> figures, List<string> notes)
    {
        foreach (var size in Sizes)
        {
            var label = size.Replace('x', '×');
            var match = new Figure { Label = $"Limit {label}: match uncapped, fps", Format = "0.0" };
            var p99 = new Figure { Label = $"Limit {label}: match p99 ms", Format = "0.0" };
            var batch = new Figure { Label = $"Limit {label}: one batch of its triangles, fps", Format = "0.0" };
            var ratio = new Figure { Label = $"Limit {label}: match ÷ one batch", Format = "0.00", Goal = "≤ 1.15" };
            var tris = new Figure { Label = $"Limit {label}: triangles a frame", Format = "0", Ratio = false };
            for (int i = 0; i < pairs; i++)
                foreach (var side in Order(mine, theirs, i))
                {
                    Progress($"limit {size}, pair {i + 1} of {pairs}, {side.Name}");
                    var output = Run(side.Bench, new[] { "limit", "600", size, "36", "1" }, benchEnv: true);
                    if (output == null)
                    {
                        notes.Add($"{side.Name}: the limit bench at {size} did not finish");
                        continue;
                    }
                    // Nullable, so that a line missing from the output can be told from a measured
                    // zero.
                    double? fm = null, fb = null, pm = null, r = null;
                    foreach (Match m in LimitLine.Matches(output))
                    {
                        double med = D(m.Groups[3].Value);
                        // Group 7 is the middle of the three p99 values. It is set together with
                        // fm, which is why pm can be used below without a check of its own. The
                        // "empty" row matches the pattern too but is dropped here.
                        if (m.Groups[1].Value == "match") { fm = med; pm = D(m.Groups[7].Value); }
                        else if (m.Groups[1].Value == "one batch") fb = med;
                    }
                    if (RatioLine.Match(output) is { Success: true } rm) r = D(rm.Groups[2].Value);
                    // The sample is taken whole or not at all, so the match, p99, batch and ratio
                    // rows keep equal numbers of samples.
                    if (fm == null || fb == null || r == null)
                    {
                        notes.Add($"{side.Name}: the limit bench's output at {size} was not understood");
                        continue;
                    }
                    bool me = side == mine;
                    Add(match, me, fm.Value);
                    Add(p99, me, pm!.Value);
                    Add(batch, me, fb.Value);
                    Add(ratio, me, r.Value);
                    // Optional: output without a triangle count still gives the other four rows
                    // their samples.
                    if (TrianglesLine.Match(output) is { Success: true } tm) Add(tris, me, D(tm.Groups[1].Value));
                }
            figures.AddRange(new[] { match, p99, batch, ratio, tris });
        }
    }

    private static void HeadlessFigures(Side mine, Side theirs, int pairs, int frames, string tmp, List<Figure> figures, List<string> notes)
    {
        // Two levels at a time, both sides of a pair at once (four single-threaded processes): each pair shares
        // whatever the machine is doing, and the section takes a quarter of the time.
        for (int g = 0; g < Levels.Length; g += 2)
        {
            var group = Levels.Skip(g).Take(2).ToArray();
            // The tuples are copied when read from the dictionary, but the figures in them are
            // objects, so adding through a copy still fills the rows that are printed later.
            var rows = group.ToDictionary(level => level, level => (
                speed: new Figure { Label = $"Headless level {level}, game ÷ wall seconds", Format = "0.0", Goal = level == 1 ? "≥ 80" : "≥ 50" },
                bytes: new Figure { Label = $"Headless level {level}, bytes a steady frame (mean)", Format = "0", Ratio = false, Goal = "0" },
                p50: new Figure { Label = $"Headless level {level}, bytes a steady frame (p50)", Format = "0", Ratio = false, Goal = "0" }));
            // For each level, the distinct texts of the "matches" part of the reports, from both
            // builds and all pairs together.
            var played = new Dictionary<int, HashSet<string>>();
            for (int i = 0; i < pairs; i++)
            {
                Progress($"headless levels {string.Join(",", group)}, pair {i + 1} of {pairs}");
                // ToList starts every process of the pair at once. Left lazy, the loop below would
                // start one run, wait for it, and only then start the next, and the sides would no
                // longer share the same conditions.
                var runs = group.SelectMany(level => Order(mine, theirs, i).Select(side =>
                {
                    var report = Path.Combine(tmp, $"headless-{(side == mine ? "this" : "base")}-{level}-{i}.json");
                    var args = new[] { "--headless", "--autoplay", "--seed", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture) };
                    return (level, side, report, task: Task.Run(() => Game(side, tmp, report, args)));
                })).ToList();
                foreach (var (level, side, report, task) in runs)
                {
                    // Reading Result waits for that process to end. The runs are handled in list
                    // order whichever finishes first, so samples still arrive in pair order.
                    if (!task.Result || ReadReport(report) is not { } root)
                    {
                        notes.Add($"{side.Name}: a headless run at level {level} failed");
                        continue;
                    }
                    bool me = side == mine;
                    var row = rows[level];
                    // Speed as a multiple of real time: 600 game seconds played in 10 wall seconds
                    // give 60.
                    Add(row.speed, me, root.GetProperty("gameSeconds").GetDouble() / root.GetProperty("wallSeconds").GetDouble());
                    if (root.TryGetProperty("allocatedBytesPerFrame", out var ab))
                    {
                        Add(row.bytes, me, ab.GetProperty("mean").GetDouble());
                        Add(row.p50, me, ab.GetProperty("p50").GetDouble());
                    }
                    // The raw JSON text is compared, so runs count as the same only if their
                    // reports are identical character for character. The fixed seed makes that
                    // comparison meaningful.
                    if (!played.TryGetValue(level, out var set)) played[level] = set = new HashSet<string>();
                    set.Add(root.GetProperty("matches").GetRawText());
                }
            }
            foreach (var level in group)
            {
                figures.AddRange(new[] { rows[level].speed, rows[level].bytes, rows[level].p50 });
                // One distinct text means that every run that reported at this level, in either
                // build, played alike. That tells the reader whether the speeds above compare
                // equal work.
                bool same = played.TryGetValue(level, out var set) && set.Count == 1;
                notes.Add($"headless level {level}: both builds played {(same ? "the same matches" : "different matches (expected after a tuning change)")}");
            }
        }
    }

    /// <summary>
    /// Runs each side twice per pair, headless and then in a window, for a single frame each. A run
    /// that fails or reports no number is skipped without a note and shows only as a missing
    /// sample.
    /// </summary>
    private static void StartFigures(Side mine, Side theirs, int pairs, string tmp, List<Figure> figures)
    {
        var headless = new Figure { Label = "First frame since launch, headless, s", Format = "0.00", Goal = "≤ 0.4" };
        var window = new Figure { Label = "First frame since launch, window 540×960, s", Format = "0.00", Goal = "≤ 0.7" };
        for (int i = 0; i < pairs; i++)
            foreach (var side in Order(mine, theirs, i))
            {
                Progress($"first frame, pair {i + 1} of {pairs}, {side.Name}");
                foreach (var (fig, extra) in new[] { (headless, new[] { "--headless" }), (window, new[] { "--window", "540x960" }) })
                {
                    var report = Path.Combine(tmp, $"start-{(side == mine ? "this" : "base")}-{fig.GetHashCode()}-{i}.json");
                    // The value kind is checked because the property may be present but null, and
                    // GetDouble would throw on that.
                    if (Game(side, tmp, report, extra.Concat(new[] { "--frames", "1" }).ToArray()) && ReadReport(report) is { } root
                        && root.TryGetProperty("firstFrameSeconds", out var s) && s.ValueKind == JsonValueKind.Number)
                        Add(fig, side == mine, s.GetDouble());
                }
            }
        figures.Add(headless);
        figures.Add(window);
    }

    private static readonly Stopwatch Since = Stopwatch.StartNew();

    /// <summary>
    /// Goes to standard error, so that redirecting standard output saves only the results.
    /// </summary>
    private static void Progress(string what) => Console.Error.WriteLine($"figures: {Since.Elapsed:mm\\:ss} {what}");

    /// <summary>
    /// Pair 0 runs this build first, pair 1 the baseline first, and so on, so a machine that slowly
    /// warms up or gets busier does not always count against the same side.
    /// </summary>
    private static IEnumerable<Side> Order(Side mine, Side theirs, int pair) => pair % 2 == 0 ? new[] { mine, theirs } : new[] { theirs, mine };

    private static void Add(Figure f, bool mine, double v) => (mine ? f.Mine : f.Theirs).Add(v);

    /// <summary>
    /// The invariant culture reads "59.9" the same way on a machine whose decimal sign is a comma.
    /// </summary>
    private static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    /// <summary>One game process with a fresh data folder; true when it ended normally.</summary>
    private static bool Game(Side side, string tmp, string report, params string[] args)
    {
        // A new folder for each process, so that nothing saved by one run can change the next, and
        // headless runs going on at the same time do not share files.
        var data = Directory.CreateTempSubdirectory("data-").FullName;
        try
        {
            var all = new List<string> { side.Game, "--data-dir", data, "--report", report };
            all.AddRange(args);
            // The exit code alone is not enough: the callers read the report next, so it must
            // exist as well. The game's console output is thrown away.
            return Run(null, all.ToArray(), benchEnv: false) != null && File.Exists(report);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs `dotnet DLL args` (or `dotnet args` when dll is null) and gives its output, or null when it failed or ran past the bound.</summary>
    private static string? Run(string? dll, string[] args, bool benchEnv)
    {
        // Shell execution has to be off for the streams to be redirected and the environment
        // changed. ArgumentList quotes each argument itself, so paths with spaces work.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll != null) psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (benchEnv) psi.Environment["LC_ALL"] = "C.UTF-8"; // the bench prints its numbers in the current culture
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs. If one were left unread, a child that
        // prints a lot would block on the full pipe and run into the time bound. The error text is
        // read only for this reason.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Bound))
        {
            // True also kills the processes the child started. The exception means that it ended
            // by itself between the timeout and this call.
            try { p.Kill(true); } catch (InvalidOperationException) { }
            return null;
        }
        p.WaitForExit();
        // A non-zero exit gives null just like a timeout, so callers cannot tell the two apart.
        // Result waits until the output has been read to its end.
        return p.ExitCode == 0 ? output.Result : null;
    }

    private static JsonElement? ReadReport(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // The clone outlives the document, which is disposed on return; the plain root element
            // would be unusable by then.
            return doc.RootElement.Clone();
        }
        catch (Exception ex) when (ex is IOException or JsonException) { return null; }
    }

    /// <summary>
    /// Sorts a copy, leaving the list in pair order for the ratios. The median is the element at
    /// Count / 2, so an even count takes the upper of the two middle values: 1, 2, 3, 4 gives 3.
    /// </summary>
    private static string Mmm(List<double> v, string fmt)
    {
        if (v.Count == 0) return "–";
        var s = v.OrderBy(x => x).ToList();
        string F(double x) => x.ToString(fmt, CultureInfo.InvariantCulture);
        return $"{F(s[0])} / {F(s[s.Count / 2])} / {F(s[^1])}";
    }

    /// <summary>
    /// The first three fields of the Linux file are the load averages over 1, 5 and 15 minutes. On
    /// a system without it the read fails with an IOException and the summary shows a question
    /// mark.
    /// </summary>
    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    /// <summary>
    /// Only puts the paths together; Run checks that the files exist. The folders must follow the
    /// build's output layout, including the target framework's name, or both sides are reported as
    /// not built.
    /// </summary>
    private static Side SideOf(string name, string dir) => new()
    {
        Name = name,
        Game = Path.Combine(dir, "src", "Brawlor", "bin", "Release", "net10.0", "Brawlor.dll"),
        Bench = Path.Combine(dir, "bench", "Brawlor.Bench", "bin", "Release", "net10.0", "Brawlor.Bench.dll"),
    };

    /// <summary>The folder holding Brawlor.slnx at or above <paramref name="start"/>.</summary>
    private static string? CheckoutOf(string start)
    {
        // Stops at the nearest match going up, so a checkout nested inside another finds itself.
        // Parent is null at the root, which ends the loop.
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Brawlor.slnx"))) return d.FullName;
        return null;
    }
}
