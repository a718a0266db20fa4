using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Balance;

/// <summary>One run of the game: its arguments, and what came back.</summary>
internal sealed class Job
{
    public required string Name;
    public required List<string> Args;
    public TimeSpan Timeout;
    /// <summary>The run report, when the game wrote one.</summary>
    public JsonObject? Report;
    public string? Failure;
    public object? Tag;
    /// <summary>Whole-number preferences the player's store holds before the run starts.</summary>
    public Dictionary<string, int>? Prefs;
}

/// <summary>
/// Starts the built game as separate processes, a few at a time, each with its own data folder and
/// report file, and shows a progress bar on the terminal while they run.
/// </summary>
internal sealed partial class GameRunner
{
    private readonly string _launcher;
    private readonly string? _dll;

    private GameRunner(string launcher, string? dll) { _launcher = launcher; _dll = dll; }

    /// <summary>The game named by --game, or the build of this checkout in the tool's own configuration.</summary>
    public static GameRunner Locate(string? game)
    {
        string path = game ?? DefaultGame();
        if (Directory.Exists(path)) path = Path.Combine(path, "Brawlor.dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"the game is not built at {path} (build src/Brawlor, or give --game)");
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            // The launcher beside the assembly starts faster than "dotnet exec" and needs no host on the PATH.
            var apphost = Path.ChangeExtension(path, OperatingSystem.IsWindows() ? ".exe" : null);
            if (File.Exists(apphost)) return new GameRunner(apphost, null);
            return new GameRunner(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", path);
        }
        return new GameRunner(path, null);
    }

    private static string DefaultGame()
    {
#if DEBUG
        const string config = "Debug";
#else
        const string config = "Release";
#endif
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brawlor.slnx"))) dir = dir.Parent;
        if (dir == null) throw new FileNotFoundException("cannot find the checkout (Brawlor.slnx) above the tool; give --game");
        var bin = Path.Combine(dir.FullName, "src", "Brawlor", "bin", config);
        var tfm = Directory.Exists(bin) ? Directory.GetDirectories(bin).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault() : null;
        return Path.Combine(tfm ?? Path.Combine(bin, "net10.0"), "Brawlor.dll");
    }

    /// <summary>Runs a game with the given arguments and reads back its output (used for table dumps).</summary>
    public string Capture(params string[] args)
    {
        var psi = Start(args);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the game ({string.Join(' ', args)}) exited with {p.ExitCode}: {stderr.Result.Trim()}");
        return output;
    }

    private ProcessStartInfo Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(_launcher)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (_dll != null) { psi.ArgumentList.Add("exec"); psi.ArgumentList.Add(_dll); }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A headless run needs no display and must not try the sound card.
        psi.Environment["BRAWLOR_NO_AUDIO"] = "1";
        return psi;
    }

    /// <summary>Runs every job, at most <paramref name="parallel"/> at a time.</summary>
    public void RunAll(IReadOnlyList<Job> jobs, int parallel, string label)
    {
        var root = Directory.CreateTempSubdirectory("brawlor-balance-");
        int done = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        var bar = new ProgressBar(label, jobs.Count);
        try
        {
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, (job, _) =>
            {
                RunOne(job, root.FullName);
                int d = Interlocked.Increment(ref done);
                if (job.Failure != null) Interlocked.Increment(ref failed);
                bar.Show(d, Volatile.Read(ref failed), clock.Elapsed);
            });
        }
        finally
        {
            bar.End(clock.Elapsed);
            try { root.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void RunOne(Job job, string root)
    {
        var dir = Path.Combine(root, job.Name);
        Directory.CreateDirectory(dir);
        if (job.Prefs != null) WritePrefs(Path.Combine(dir, "data"), job.Prefs);
        var report = Path.Combine(dir, "report.json");
        var args = new List<string>(job.Args) { "--data-dir", Path.Combine(dir, "data"), "--report", report };
        var psi = Start(args);
        using var p = Process.Start(psi);
        if (p == null) { job.Failure = "did not start"; return; }
        // Drain both streams so that a chatty run never blocks on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(job.Timeout))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            job.Failure = $"timed out after {job.Timeout.TotalSeconds:0} s";
            return;
        }
        p.WaitForExit();
        if (File.Exists(report))
        {
            try { job.Report = JsonNode.Parse(File.ReadAllText(report)) as JsonObject; }
            catch (System.Text.Json.JsonException e) { job.Failure = $"unreadable report: {e.Message}"; }
        }
        if (p.ExitCode != 0)
        {
            string tail = err.Result.Trim();
            if (tail.Length > 300) tail = tail[^300..];
            job.Failure = $"exit code {p.ExitCode}: {tail}";
        }
        else if (job.Report == null) job.Failure ??= "no report written";
        _ = outp.Result;
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal sealed partial class GameRunner
{
    /// <summary>Seeds a fresh data folder's preference store (the game's prefs.json: key → {"int": value}).</summary>
    public static void WritePrefs(string dataDir, Dictionary<string, int> prefs)
    {
        Directory.CreateDirectory(dataDir);
        var o = new JsonObject();
        foreach (var (k, v) in prefs) o[k] = new JsonObject { ["int"] = v };
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), o.ToJsonString());
    }
}

/// <summary>A one-line bar redrawn in place on the terminal (plain lines when the output is not one).</summary>
internal sealed class ProgressBar
{
    private readonly string _label;
    private readonly int _total;
    private readonly bool _tty = !Console.IsErrorRedirected;
    private readonly object _gate = new();
    private int _lastPercent = -1;

    public ProgressBar(string label, int total) { _label = label; _total = Math.Max(1, total); }

    public void Show(int done, int failed, TimeSpan elapsed)
    {
        lock (_gate)
        {
            int percent = done * 100 / _total;
            if (!_tty && percent / 10 == _lastPercent / 10 && done != _total) return;
            _lastPercent = percent;
            const int width = 30;
            int filled = done * width / _total;
            var eta = done > 0 ? TimeSpan.FromSeconds(elapsed.TotalSeconds / done * (_total - done)) : TimeSpan.Zero;
            string line = $"{_label} [{new string('#', filled)}{new string('.', width - filled)}] {done}/{_total}"
                + (failed > 0 ? $" ({failed} failed)" : "") + $"  {Clock(elapsed)} elapsed, {Clock(eta)} left";
            if (_tty) Console.Error.Write("\r" + line.PadRight(Console.IsErrorRedirected ? 0 : 100));
            else Console.Error.WriteLine(line);
        }
    }

    public void End(TimeSpan elapsed)
    {
        lock (_gate) { if (_tty) Console.Error.WriteLine(); }
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss") : t.ToString(@"m\:ss");
}
