/*
 * Builds the Markdown text of the two balance reports and returns it as a string. Headless prints
 * a row per level from finished LevelStats and then the verdicts that Checks works out, partly
 * from those figures and partly from the raw matches. Ui instead derives its figures from each
 * run's match list, through Reached, ClearedAfter, Climb and Attempts, and judges them in place.
 * Tables supplies the level descriptions and gold prices for both. A table's header, alignment row
 * and data rows are written separately, so a column has to be added to all three.
 */
using System.Globalization;
using System.Text;

namespace Balance;

/// <summary>Writes balance.md: the settings of the run, a row per level and the curve checks.</summary>
internal static class MarkdownReport
{
    /// <summary>
    /// Passed to string.Create and ToString so that decimals print with a point whatever the
    /// machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Headless(Options o, Tables t, List<LevelStats> levels, List<Match> all, int failedRuns)
    {
        var w = new StringBuilder();
        w.AppendLine("# Balance: headless matches");
        w.AppendLine();
        w.AppendLine($"Levels {o.FirstLevel}–{o.LastLevel}, seeds 1–{o.Seeds}, {o.Matches} match(es) per level and seed, " +
                     $"bot skill {o.Skill ?? "average"}, {(o.Upgrades > 1 ? $"the player's three upgrades at level {o.Upgrades}" : "the player never upgraded")}. {all.Count} matches" +
                     (failedRuns > 0 ? $", {failedRuns} run(s) failed (see the terminal)." : "."));
        w.AppendLine();
        w.AppendLine("Lengths in game seconds. Deaths are every fighter's deaths in a match (weapon / water / trap); " +
                     "lost = the player's end (killed / drowned). Gold = picked up; pay = what the result screen pays without a video. " +
                     "Jewels, buffs: taken by the player. Special = matches in which the player used the special power.");
        w.AppendLine();
        w.AppendLine("| Level | Map | Kills | Robots | n | Win % | Median s | P90 s | Win median s | < 10 s | Player kills | Deaths W/Wa/T | Lost K/D | Gold | Pay | Jewels | Buffs | Special |");
        w.AppendLine("|---:|---|---:|---|---:|---:|---:|---:|---:|---:|---:|---|---|---:|---:|---:|---:|---:|");
        foreach (var s in levels)
        {
            // A level missing from the table leaves row null: the map shows as "?" and the kill
            // and robot cells stay empty, but the row keeps its number of columns.
            t.Levels.TryGetValue(s.Level, out var row);
            w.AppendLine(string.Create(Inv,
                $"| {s.Level} | {row?.Map ?? "?"} | {row?.KillNum} | {row?.RobotText} | {s.Count} | {Pct(s.WinRate)} | {N(s.MedianSeconds)} | {N(s.P90Seconds)} | {N(s.MedianWinSeconds)} | {s.Early} " +
                $"| {s.Kills:0.0} | {s.WeaponDeaths:0.0}/{s.WaterDeaths:0.0}/{s.TrapDeaths:0.0} | {s.Killed}/{s.Drowned} | {s.Gold:0} | {s.Payout:0} | {s.Jewels:0.0} | {s.Buffs:0.0} | {s.Special} |"));
        }
        w.AppendLine();
        w.AppendLine("## Curve checks");
        w.AppendLine();
        var checks = Checks(o, t, levels, all);
        foreach (var (name, ok, value) in checks) w.AppendLine($"- {(ok ? "✔" : "✘")} {name}: {value}");
        return w.ToString();
    }

    /// <summary>The targets the tuning aims at, each with whether this run meets it.</summary>
    public static List<(string name, bool ok, string value)> Checks(Options o, Tables t, List<LevelStats> levels, List<Match> all)
    {
        // Each check is added only when there is data to judge it by, so a missing line means not
        // measured rather than failed.
        var c = new List<(string, bool, string)>();
        var first = levels.FirstOrDefault(l => l.Level == 1);
        if (first != null && first.Count > 0)
            c.Add(("level 1 won in at least 60 % of matches", first.WinRate >= 0.6, Pct(first.WinRate) + " %"));
        double worst = 0;
        int worstAt = 0;
        for (int i = 1; i < levels.Count; i++)
        {
            // Compares only true neighbours that both have matches. Levels 3 and 5 side by side in
            // the list are skipped, and so is an empty level, whose win rate of 0 would look like
            // a collapse.
            if (levels[i].Count == 0 || levels[i - 1].Count == 0 || levels[i].Level != levels[i - 1].Level + 1) continue;
            double drop = levels[i - 1].WinRate - levels[i].WinRate;
            // Rises give a negative drop and never count, so worstAt stays 0 unless some compared
            // pair falls.
            if (drop > worst) { worst = drop; worstAt = levels[i].Level; }
        }
        // The limit is tested on the unrounded value, so a drop of 0.154 fails although it prints
        // as 15 points.
        if (levels.Count > 1)
            c.Add(("no drop of more than 15 points between neighbouring levels", worst <= 0.15,
                worstAt > 0 ? $"largest drop {Pct(worst)} points, into level {worstAt}" : "win rate never drops"));
        // A match the tool cut short has no real length, so it belongs neither in the count of
        // early ends nor in the total.
        var finished = all.Where(m => m.Result != "unfinished").ToList();
        if (finished.Count > 0)
        {
            double early = (double)finished.Count(m => m.Seconds < 10) / finished.Count;
            // The comparison is strict: 5 early ends in 100 finished matches already fail.
            c.Add(("fewer than 5 % of matches end before 10 s", early < 0.05, Pct(early) + " %"));
        }
        // Without any counted robots, zero near ones would pass without proving anything, so the
        // check is left out.
        int spawns = all.Sum(m => m.Spawns);
        if (spawns > 0)
        {
            int near = all.Sum(m => m.NearSpawns);
            c.Add(("no robot appears within the safe radius of the living player", near == 0, $"{near} of {spawns} robots"));
        }
        // Pooled over all levels, so levels with more wins weigh more. ToList also matters because
        // Quantile sorts the list it is given in place.
        var wins = all.Where(m => m.Won).Select(m => m.Seconds).ToList();
        if (wins.Count > 0)
        {
            double med = Stat.Quantile(wins, 0.5);
            c.Add(("median winning match lasts 25–90 s", med >= 25 && med <= 90, N(med) + " s"));
        }
        // Unfinished matches count here too. One use in exactly 20 matches passes.
        var late = all.Where(m => m.Level >= 5).ToList();
        if (late.Count > 0)
        {
            double sp = (double)late.Count(m => m.Special) / late.Count;
            c.Add(("special power used in at least 1 match in 20 from level 5 on", sp >= 0.05, $"{late.Count(m => m.Special)} of {late.Count} ({Pct(sp)} %)"));
        }
        if (all.Count > 0)
        {
            // Each match is paid by its own level's row, and a level without a row pays only the
            // gold picked up. At 30000 gold in total and 60 a match the estimate is 500 matches,
            // which passes. An average of zero becomes infinity and fails the limit.
            double pay = all.Average(m => m.Payout(t.Levels.GetValueOrDefault(m.Level)));
            double matches = pay > 0 ? t.TotalGold / pay : double.PositiveInfinity;
            c.Add(("everything sold for gold unlocked within 600 matches", matches <= 600,
                $"{t.TotalGold} gold ({t.UpgradeGold} upgrades + {t.ItemGold} for {t.GoldItems} items) at {pay:0} a match ≈ {matches:0} matches (estimate, no videos)"));
        }
        return c;
    }

    public static string Ui(Options o, Tables t, List<UiRun> runs)
    {
        var w = new StringBuilder();
        w.AppendLine("# Balance: whole runs through the screens");
        w.AppendLine();
        w.AppendLine($"Seeds 1–{o.Seeds}, at most {o.UiMatches} matches each, bot skill {o.Skill ?? "average"}; the bot upgrades, " +
                     "buys, opens chests and revives every other time.");
        w.AppendLine();
        w.AppendLine("| Seed | Matches | Level reached | Cleared all after | Gold earned | Gold a match | Upgrades | Revives | Problem |");
        w.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var r in runs)
        {
            var reached = r.Reached();
            // Null when the run never won the last level, shown as a dash.
            int? cleared = r.ClearedAfter(o.LastLevel);
            // The last entry of reached is also the highest, because that list never falls, and a
            // run without matches stands at level 1. The cast keeps the division from truncating:
            // 500 gold over 3 matches prints 167, not 166.
            w.AppendLine(string.Create(Inv,
                $"| {r.Seed} | {r.Matches.Count} | {(reached.Count > 0 ? reached[^1] : 1)} | {(cleared?.ToString(Inv) ?? "—")} | {r.GoldEarned} | {(r.Matches.Count > 0 ? r.GoldEarned / (double)r.Matches.Count : 0):0} | {r.Upgrades} | {r.Revives} | {r.Failure ?? ""} |"));
        }
        w.AppendLine();
        w.AppendLine("Attempts per level (matches played on it until the last level first fell; the run then goes on replaying it) and the win rate over all seeds:");
        w.AppendLine();
        w.AppendLine("Upgrades = the player's upgrade level (mean of the three) at the first attempt, median over the seeds.");
        w.AppendLine();
        // The seed columns in the header, the alignment row and the counts all follow the order of
        // runs, which keeps them lined up.
        w.AppendLine("| Level | Map | Kills | Robots | " + string.Join(" | ", runs.Select(r => $"Seed {r.Seed}")) + " | Median | Win % | Upgrades |");
        w.AppendLine("|---:|---|---:|---|" + string.Concat(runs.Select(_ => "---:|")) + "---:|---:|---:|");
        var attempts = runs.Select(r => r.Attempts(o.LastLevel)).ToList();
        // Falls back to 0 when no match was played, so that the loops over levels don't run at
        // all.
        int maxLevel = runs.SelectMany(r => r.Matches).Select(m => m.Level).DefaultIfEmpty(0).Max();
        for (int lv = 1; lv <= Math.Min(maxLevel, o.LastLevel); lv++)
        {
            t.Levels.TryGetValue(lv, out var row);
            // A seed that never played the level contributes 0, and that 0 enters the median: 0,
            // 4, 7 gives 4.
            var counts = attempts.Select(a => a.GetValueOrDefault(lv)).ToList();
            // The win rate pools the climbs of all seeds rather than averaging their rates. One
            // win in 1 match and one in 9 make 2 of 10, or 20 %.
            var ms = runs.SelectMany(r => r.Climb(o.LastLevel)).Where(m => m.Level == lv).ToList();
            double wr = ms.Count > 0 ? (double)ms.Count(m => m.Won) / ms.Count : 0;
            // Takes one match per seed, the first on this level. An Upgrade of 0 means the report
            // gave none, so it is dropped, and the cell shows a dash when no seed has a value.
            var firstTry = runs.Select(r => r.Matches.FirstOrDefault(m => m.Level == lv)).Where(m => m != null && m.Upgrade > 0).Select(m => m!.Upgrade).ToList();
            w.AppendLine($"| {lv} | {row?.Map} | {row?.KillNum} | {row?.RobotText} | " + string.Join(" | ", counts) +
                         $" | {Stat.Median(counts.Select(x => (double)x)).ToString("0.#", Inv)} | {Pct(wr)} | {(firstTry.Count > 0 ? Stat.Median(firstTry).ToString("0.#", Inv) : "—")} |");
        }
        w.AppendLine();
        w.AppendLine("## Curve checks");
        w.AppendLine();
        // All is true for an empty list, hence the test on the count. The pattern also turns down
        // a null, so a seed that never cleared the level fails the check.
        bool allCleared = runs.Count > 0 && runs.All(r => r.ClearedAfter(o.LastLevel) is int n && n <= 400);
        w.AppendLine($"- {(allCleared ? "✔" : "✘")} every seed clears level {o.LastLevel} within 400 matches: " +
                     string.Join(", ", runs.Select(r => r.ClearedAfter(o.LastLevel)?.ToString(Inv) ?? "not cleared")));
        double worstMedian = 0;
        int worstLevel = 0;
        // Starting at opposite ends lets the first measured level replace both values.
        double lowWr = 1, highWr = 0;
        for (int lv = 1; lv <= Math.Min(maxLevel, o.LastLevel); lv++)
        {
            double med = Stat.Median(attempts.Select(a => (double)a.GetValueOrDefault(lv)));
            // A tie keeps the lower level, as only a larger median replaces it.
            if (med > worstMedian) { worstMedian = med; worstLevel = lv; }
            var ms = runs.SelectMany(r => r.Climb(o.LastLevel)).Where(m => m.Level == lv).ToList();
            // A level nobody played in the climb has no rate, and counting it as 0 would drag the
            // lower bound down.
            if (ms.Count == 0) continue;
            double wr = (double)ms.Count(m => m.Won) / ms.Count;
            lowWr = Math.Min(lowWr, wr);
            highWr = Math.Max(highWr, wr);
        }
        w.AppendLine($"- {(worstMedian <= 15 ? "✔" : "✘")} no level needs more than 15 attempts (median over seeds): most {worstMedian.ToString("0.#", Inv)} at level {worstLevel}");
        w.AppendLine($"- {(lowWr >= 0.2 && highWr <= 0.85 ? "✔" : "✘")} win rate of every level between 20 % and 85 %: {Pct(lowWr)}–{Pct(highWr)} %");
        int played = runs.Sum(r => r.Matches.Count), earned = runs.Sum(r => r.GoldEarned);
        // Without matches or gold there is no rate to divide by, so the line is left out.
        if (played > 0 && earned > 0)
        {
            // Uses the gold the runs really earned, where Checks estimates from each match's
            // payout: 24000 gold in 400 matches is 60 a match, so a total price of 30000 needs
            // 500.
            double perMatch = (double)earned / played, need = t.TotalGold / perMatch;
            w.AppendLine(string.Create(Inv, $"- {(need <= 600 ? "✔" : "✘")} everything sold for gold unlocked within 600 matches at this run's gold rate: {t.TotalGold} gold at {perMatch:0} a match ≈ {need:0} matches"));
        }
        return w.ToString();
    }

    /// <summary>
    /// Takes a fraction and returns whole percent without the sign, which the callers add: 0.25
    /// gives 25.
    /// </summary>
    private static string Pct(double v) => double.IsNaN(v) ? "—" : (v * 100).ToString("0", Inv);
    /// <summary>
    /// NaN reaches this from a quantile over no values, such as the winning median of a level that
    /// was never won.
    /// </summary>
    private static string N(double v) => double.IsNaN(v) ? "—" : v.ToString("0.0", Inv);
}
