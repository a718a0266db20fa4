/*
 * Runs a balancing session from the command line to the written report. Main parses the options,
 * locates the game, reads its design tables and then takes one of two paths: RunHeadless starts a
 * process per level, seed and match, while RunUi starts one long process per seed. Both build a
 * job list, wait for GameRunner.RunAll, and only then turn each job's Failure and Report into the
 * Markdown, CSV and PNG outputs. The exit code is 0 when the outputs were written or help was
 * asked for, 2 for bad arguments and 1 for a failure while running.
 */
using System.Text.Json.Nodes;

namespace Balance;

/// <summary>
/// The balancing tool: plays the built game's headless bot matches in parallel processes, then writes
/// balance.md (a row per level and the curve checks) and balance.png (the curve drawn).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Options o;
        try { o = Options.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (o.Help) { Console.WriteLine(Options.Usage); return 0; }
        if (o.Jobs > 4) Console.Error.WriteLine($"balance: note: {o.Jobs} processes at once; the machine may be shared");
        try
        {
            var game = GameRunner.Locate(o.Game);
            var tables = Tables.Read(game);
            // An empty level table falls back to 36, the same as the default of LastLevel.
            int last = tables.Levels.Count > 0 ? tables.Levels.Keys.Max() : 36;
            // Checking the last level is enough, since Parse guarantees that the first is not
            // above it. The exception is caught below and gives exit code 2, this time without the
            // usage text.
            if (o.LastLevel > last) throw new ArgumentException($"--levels: the game has {last} levels, not {o.LastLevel}");
            // Created only after the range check, so a refused range leaves no new folder behind.
            Directory.CreateDirectory(o.Out);
            string md = Path.Combine(o.Out, "balance.md"), png = Path.Combine(o.Out, "balance.png");
            if (o.Ui) RunUi(o, game, tables, md, png);
            else RunHeadless(o, game, tables, md, png);
            Console.WriteLine($"wrote {md} and {png}");
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            // Only the exception types in the filter become a one-line message and exit code 1;
            // others leave Main unhandled, with their stack trace.
            Console.Error.WriteLine($"balance: {e.Message}");
            return 1;
        }
    }

    private static List<string> SkillArgs(Options o)
        => o.Skill == null ? new List<string>() : new List<string> { "--autoplay-skill", o.Skill };

    private static void RunHeadless(Options o, GameRunner game, Tables tables, string md, string png)
    {
        var jobs = new List<Job>();
        // The jobs are listed by level, then seed, then match, and the results are read from this
        // same list, so the CSV keeps that order whichever process ends first.
        for (int lv = o.FirstLevel; lv <= o.LastLevel; lv++)
        for (int s = 1; s <= o.Seeds; s++)
        for (int k = 0; k < o.Matches; k++)
        {
            // Every level plays the same seeds (common random numbers): a difference between neighbouring
            // levels is then the levels' own, not the dice's, which a dozen matches per level could not tell apart.
            int seed = s * 1000 + k;
            // The frame limit is 60 frames per game second plus 600 spare: the default 300 seconds
            // give 18600 frames. Seed 2 with k = 3 plays as seed 2003.
            var args = new List<string> { "--headless", "--autoplay", "--level", lv.ToString(), "--seed", seed.ToString(),
                "--matches", "1", "--frames", (o.MatchSeconds * 60 + 600).ToString() };
            args.AddRange(SkillArgs(o));
            // Tag carries the level and seed through the run as a boxed tuple; the cast after
            // RunAll must name the same tuple type or it throws.
            jobs.Add(new Job { Name = $"l{lv}-s{seed}", Args = args, Timeout = TimeSpan.FromMinutes(10), Tag = (lv, seed), Prefs = UpgradePrefs(o.Upgrades) });
        }
        game.RunAll(jobs, o.Jobs, "matches");
        var all = new List<Match>();
        int failed = 0;
        foreach (var j in jobs)
        {
            var (lv, seed) = ((int, int))j.Tag!;
            // A failed process is counted and reported but adds no match, so it does not enter the
            // level's statistics.
            if (j.Failure != null)
            {
                failed++;
                Console.Error.WriteLine($"balance: level {lv} seed {seed}: {j.Failure}");
                continue;
            }
            // A process that ended without failure but reported no match is different: it counts
            // as an unfinished match of full length, so cut-short games still weigh on their
            // level.
            var list = j.Report?["matches"] as JsonArray;
            if (list is { Count: > 0 } && list[0] is JsonObject m) all.Add(Match.From(m, seed));
            else all.Add(new Match { Level = lv, Seed = seed, Result = "unfinished", Seconds = o.MatchSeconds });
        }
        var levels = new List<LevelStats>();
        // Each level in the range gets an entry, even when all its jobs failed and its match list
        // is empty. A level without a table row passes null.
        for (int lv = o.FirstLevel; lv <= o.LastLevel; lv++)
            levels.Add(LevelStats.Of(lv, all.Where(m => m.Level == lv).ToList(), tables.Levels.GetValueOrDefault(lv)));
        File.WriteAllText(md, MarkdownReport.Headless(o, tables, levels, all, failed));
        // Dropping the extension first turns balance.md into balance-matches.csv beside it.
        File.WriteAllText(Path.ChangeExtension(md, null) + "-matches.csv", MatchesCsv(all));
        Chart.Headless(png, $"{o.Skill ?? "average"} bot, {(o.Upgrades > 1 ? $"upgrades at {o.Upgrades}" : "un-upgraded")}, {all.Count} matches", levels);
        // A failed check is only printed; it does not change the exit code.
        foreach (var (name, ok, value) in MarkdownReport.Checks(o, tables, levels, all))
            Console.WriteLine($"{(ok ? "ok  " : "FAIL")} {name}: {value}");
    }

    /// <summary>
    /// Every match on its own line, in play order, so a subset (the first seeds of a longer run, one seed's
    /// run through the screens) can be looked at again without playing it again.
    /// </summary>
    public static string MatchesCsv(IEnumerable<Match> matches)
    {
        // The column order here must match the order of the values appended below.
        var w = new System.Text.StringBuilder("level,seed,result,seconds,kills,weapon_deaths,water_deaths,trap_deaths,special,upgrade\n");
        // With a culture that writes decimals with a comma, 12.5 seconds would split into two
        // columns.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var m in matches)
            w.Append(inv, $"{m.Level},{m.Seed},{m.Result},{m.Seconds:0.##},{m.Kills},{m.WeaponDeaths},{m.WaterDeaths},{m.TrapDeaths},{(m.Special ? 1 : 0)},{m.Upgrade:0.##}\n");
        return w.ToString();
    }

    /// <summary>The stored upgrade levels of a player who has every attribute at <paramref name="level"/>.</summary>
    public static Dictionary<string, int>? UpgradePrefs(int level) => level <= 1 ? null : new Dictionary<string, int>
    {
        ["key_move_speed_att_level"] = level, ["key_weapon_growth_att_level"] = level, ["key_weapon_length_att_level"] = level,
    };

    /// <summary>
    /// Plays whole runs, one job per seed. LastLevel is not passed to the game; it only sets which
    /// level the chart and the closing lines look at.
    /// </summary>
    private static void RunUi(Options o, GameRunner game, Tables tables, string md, string png)
    {
        var jobs = new List<Job>();
        for (int s = 1; s <= o.Seeds; s++)
        {
            // Allows 200 seconds of 60 frames per match, so 400 matches give 4,800,000 frames. The
            // cast to long comes before the multiplication because an int would overflow above
            // 178,956 matches.
            var args = new List<string> { "--headless", "--autoplay", "--ui", "--seed", s.ToString(), "--matches", o.UiMatches.ToString(),
                "--frames", ((long)o.UiMatches * 200 * 60).ToString() };
            if (o.FirstLevel > 1) args.AddRange(new[] { "--level", o.FirstLevel.ToString() });
            args.AddRange(SkillArgs(o));
            jobs.Add(new Job { Name = $"ui-s{s}", Args = args, Timeout = TimeSpan.FromHours(3), Tag = s });
        }
        game.RunAll(jobs, o.Jobs, "runs");
        var runs = new List<UiRun>();
        foreach (var j in jobs)
        {
            // Unlike a headless match, a failed run stays in the list, with whatever its report
            // still holds.
            var run = new UiRun { Seed = (int)j.Tag!, Failure = j.Failure };
            if (j.Failure != null) Console.Error.WriteLine($"balance: seed {run.Seed}: {j.Failure}");
            if (j.Report is { } r)
            {
                // Entries that are not objects are skipped. GoldByMatch is filled further down
                // only if every entry is an object with a credited value, so its positions then
                // line up with Matches.
                if (r["matches"] is JsonArray list)
                    foreach (var m in list) if (m is JsonObject mo) run.Matches.Add(Match.From(mo, run.Seed));
                // A missing key reads as null and becomes 0, here and in the next two lines.
                run.GoldEarned = (int?)r["goldEarned"] ?? 0;
                run.Upgrades = (int?)r["upgrades"] ?? 0;
                run.Revives = (int?)r["revives"] ?? 0;
                // The gold each match's result screen credited, when the run reports it.
                if (r["matches"] is JsonArray ms && ms.Count > 0 && ms.All(m => m is JsonObject o && o["credited"] != null))
                    run.GoldByMatch = ms.Select(m => (int?)m!["credited"] ?? 0).ToList();
            }
            runs.Add(run);
        }
        File.WriteAllText(md, MarkdownReport.Ui(o, tables, runs));
        File.WriteAllText(Path.ChangeExtension(md, null) + "-matches.csv", MatchesCsv(runs.SelectMany(r => r.Matches)));
        Chart.Ui(png, $"{o.Skill ?? "average"} bot through the screens", runs, tables, o.LastLevel);
        foreach (var r in runs)
            Console.WriteLine($"seed {r.Seed}: {r.Matches.Count} matches, cleared level {o.LastLevel} after {r.ClearedAfter(o.LastLevel)?.ToString() ?? "—"}");
    }
}
