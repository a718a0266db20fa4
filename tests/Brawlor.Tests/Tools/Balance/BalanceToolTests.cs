/*
 * Tests the balance tool from its options and the run reports it reads to the statistics, match
 * list and Markdown it produces. Most tests build matches by hand through M, pass them to one
 * calculation and compare the result with numbers that can be worked out on paper. Only the
 * upgrade test starts the game, to prove that it reads back what the tool stored.
 */
extern alias balance;

using System.Text.Json.Nodes;
using Tool = balance::Balance;

namespace Brawlor.Tests.Tools;

public class BalanceToolTests
{
    /// <summary>
    /// A single number gives a range of one level, so "12" reads as 12 to 12. With no arguments the
    /// range is 1 to 36, with 3 seeds and 3 jobs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--levels", "5-9", "--seeds", "2", "--jobs", "4" }, 5, 9, 2, 4)]
    [InlineData(new[] { "--levels", "12" }, 12, 12, 3, 3)]
    [InlineData(new[] { "--levels", "20-24", "--upgrades", "15" }, 20, 24, 3, 3)]
    [InlineData(new string[0], 1, 36, 3, 3)]
    public void Options_read_a_level_range_or_a_single_level(string[] args, int first, int last, int seeds, int jobs)
    {
        var o = Tool.Options.Parse(args);
        Assert.Equal((first, last, seeds, jobs), (o.FirstLevel, o.LastLevel, o.Seeds, o.Jobs));
    }

    /// <summary>
    /// Each row passes a single option, so the name in the message can only be that of the refused
    /// one. The rows cover a reversed range, numbers below 1, an unknown word, text for a number
    /// and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--levels", "9-5")]
    [InlineData("--levels", "0-3")]
    [InlineData("--seeds", "0")]
    [InlineData("--skill", "godlike")]
    [InlineData("--matches", "many")]
    [InlineData("--frobnicate", "1")]
    [InlineData("--upgrades", "0")]
    public void Bad_options_are_refused_with_their_name(string name, string value)
    {
        var e = Assert.Throws<ArgumentException>(() => Tool.Options.Parse(new[] { name, value }));
        Assert.Contains(name, e.Message);
    }

    /// <summary>
    /// Sets only what the calculations here need. Other fields keep their defaults, which is why
    /// the match list test expects seed 0 for a match that never had one set.
    /// </summary>
    private static Tool.Match M(int level, string result, double seconds, int gold = 0, bool special = false)
        => new() { Level = level, Result = result, Seconds = seconds, Gold = gold, Special = special };

    [Fact]
    public void A_match_is_read_from_the_run_report_with_the_special_power_and_the_buffs_it_took()
    {
        var json = JsonNode.Parse("""
            {"level":7,"result":"drop","kills":2,"gold":15,"seconds":31.5,"deaths":{"weapon":3,"water":1,"trap":0},
             "jewels":{"flung":9,"collected":5,"player":4},"coins":{"collected":2,"player":1},
             "buffs":{"taken":{"1":2,"2":0,"3":0,"4":1},"player":{"1":1,"2":0,"3":1,"4":1}},"spawns":{"robots":8,"near":1}}
            """)!.AsObject();
        // The nested counts become flat fields: WaterDeaths 1 is deaths.water and JewelsPlayer 4
        // is jewels.player. BuffsPlayer 3 is a sum over the buff kinds, since no single count in
        // the report is 3.
        var m = Tool.Match.From(json, 1001);
        Assert.Equal((7, "drop", 2, 15, 31.5, 1, 4, 3, true), (m.Level, m.Result, m.Kills, m.Gold, m.Seconds, m.WaterDeaths, m.JewelsPlayer, m.BuffsPlayer, m.Special));
        Assert.Equal((8, 1), (m.Spawns, m.NearSpawns));
    }

    [Fact]
    public void Upgrades_are_seeded_as_the_three_stored_attribute_levels_and_level_one_seeds_nothing()
    {
        // Null means there is nothing to store, so a caller must check for it before WritePrefs.
        Assert.Null(Tool.Program.UpgradePrefs(1));
        var dir = Directory.CreateTempSubdirectory("brawlor-prefs-").FullName;
        // The runtime is declared inside the try, so it is disposed before the finally block
        // deletes the folder it runs on.
        try
        {
            // The levels must be on disk before the runtime starts on this folder, as the game is
            // to find them there.
            Tool.GameRunner.WritePrefs(dir, Tool.Program.UpgradePrefs(12)!);
            // The game, started on that folder, reads them as the player's levels.
            using var g = new Brawlor.Testing.GameRuntime(dataDir: dir);
            var data = PlayerData.Instance;
            Assert.Equal((12, 12, 12), (data.GetMoveSpeedAttLevel(), data.GetWeaponGrowthAttLevel(), data.GetWeaponlengthAttLevel()));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_payout_is_the_reward_plus_the_pick_ups_and_a_loss_without_pick_ups_pays_the_fail_gold()
    {
        var row = new Tool.LevelRow(3, "Map_Meadow", 7, 5, 1, 3, 4, 1, 2, GoldLevel: 80, FailGold: 25);
        // A win pays GoldLevel plus the pick-ups, 80 + 10 = 90. The drop below pays its 12
        // picked-up gold alone, not 12 + 25: the fail gold is paid only when nothing was picked
        // up.
        Assert.Equal(90, M(3, "win", 30, gold: 10).Payout(row));
        Assert.Equal(25, M(3, "fail", 30).Payout(row));
        Assert.Equal(12, M(3, "drop", 30, gold: 12).Payout(row));
    }

    [Fact]
    public void The_level_stats_take_quantiles_over_finished_matches_and_count_the_early_ends()
    {
        var ms = new List<Tool.Match> { M(1, "win", 20), M(1, "win", 40), M(1, "fail", 8), M(1, "fail", 30), M(1, "unfinished", 300) };
        // The win rate counts all five matches, 2 / 5 = 0.4. The median leaves out the unfinished
        // one: 8, 20, 30, 40 gives (20 + 30) / 2 = 25, where including the 300 would give 30. The
        // wins alone, 20 and 40, give 30. The early end is the fail at 8 seconds.
        var s = Tool.LevelStats.Of(1, ms, null);
        Assert.Equal(0.4, s.WinRate, 6);
        Assert.Equal(25, s.MedianSeconds, 6);
        Assert.Equal(30, s.MedianWinSeconds, 6);
        Assert.Equal((1, 1), (s.Early, s.Unfinished));
    }

    [Fact]
    public void The_match_list_has_a_line_per_match_in_play_order_with_a_decimal_point_in_any_culture()
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted by the current culture would come
        // out as 31,26 and split into two columns. The finally block restores the old culture,
        // which would otherwise stay set on this thread.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var ms = new List<Tool.Match> { M(3, "win", 31.256, special: true), M(1, "drop", 8.5) };
            ms[1].Seed = 2003; ms[1].WaterDeaths = 1;
            // The level 3 match stays ahead of level 1, so rows keep list order and are not
            // sorted. Seconds are rounded to two places without padding: 31.256 becomes 31.26 and
            // 8.5 stays 8.5.
            var lines = Tool.Program.MatchesCsv(ms).TrimEnd('\n').Split('\n');
            Assert.Equal(3, lines.Length);
            Assert.StartsWith("level,seed,result,seconds,", lines[0]);
            Assert.Equal("3,0,win,31.26,0,0,0,0,1,0", lines[1]);
            Assert.Equal("1,2003,drop,8.5,0,0,1,0,0,0", lines[2]);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void The_curve_checks_find_the_largest_drop_between_neighbours_and_the_early_share()
    {
        var o = Tool.Options.Parse(new[] { "--levels", "1-3" });
        var all = new List<Tool.Match>();
        // Level 1: 3 of 4 won; level 2: 2 of 4 (a 25-point drop); level 3: 2 of 4.
        foreach (var (lv, wins) in new[] { (1, 3), (2, 2), (3, 2) })
            for (int i = 0; i < 4; i++) all.Add(M(lv, i < wins ? "win" : "fail", i == 3 && lv == 3 ? 6 : 40));
        // Twelve matches with 5 robots each make the 60 in the last assertion; the single near
        // spawn set below is enough to fail that check.
        foreach (var m in all) m.Spawns = 5;
        all[5].NearSpawns = 1;
        var levels = Enumerable.Range(1, 3).Select(lv => Tool.LevelStats.Of(lv, all.Where(m => m.Level == lv).ToList(), null)).ToList();
        // Checks are looked up by the first 12 characters of their name, so each name needs at
        // least that many and no two may share them, or building the dictionary throws.
        var checks = Tool.MarkdownReport.Checks(o, new Tool.Tables(), levels, all).ToDictionary(c => c.name[..12], c => c);
        Assert.True(checks["level 1 won "].ok);
        Assert.False(checks["no drop of m"].ok);
        Assert.Contains("into level 2", checks["no drop of m"].value);
        // One match of twelve, the 6-second fail on level 3, ended early. That is about 8 percent,
        // too large a share to pass.
        Assert.False(checks["fewer than 5"].ok);
        Assert.True(checks["median winni"].ok);
        Assert.False(checks["no robot app"].ok);
        Assert.Equal("1 of 60 robots", checks["no robot app"].value);
    }

    [Fact]
    public void A_run_through_the_screens_reports_the_level_reached_and_when_the_last_one_fell()
    {
        var run = new Tool.UiRun();
        run.Matches.AddRange(new[] { M(1, "win", 30), M(2, "fail", 30), M(2, "win", 30), M(3, "win", 30), M(3, "fail", 30) });
        // One entry per match, giving the highest level open after it. Winning level 3 opens 4,
        // and the later loss on 3 does not lower it.
        Assert.Equal(new[] { 2, 2, 3, 4, 4 }, run.Reached());
        // Level 3 first fell in the fourth match. Level 4 was never won, so its answer is null and
        // not a count.
        Assert.Equal(4, run.ClearedAfter(3));
        Assert.Null(run.ClearedAfter(4));
        Assert.Equal(2, run.Attempts()[3]);
        // Once the last level (3) has fallen, replaying it is no longer part of the climb.
        Assert.Equal(1, run.Attempts(lastLevel: 3)[3]);
        Assert.Equal(4, run.Climb(3).Count);
    }

    [Fact]
    public void The_screens_report_gives_the_upgrades_at_each_first_attempt_and_the_matches_the_gold_rate_needs()
    {
        var o = Tool.Options.Parse(new[] { "--ui", "--levels", "1-2", "--seeds", "2" });
        var t = new Tool.Tables { UpgradeGold = 9000, ItemGold = 3000 };
        // M has no upgrade parameter, so this adds the upgrade level at which the match was
        // played.
        Tool.Match U(int level, string result, double upgrade) { var m = M(level, result, 30); m.Upgrade = upgrade; return m; }
        var a = new Tool.UiRun { Seed = 1, GoldEarned = 400 };
        a.Matches.AddRange(new[] { U(1, "win", 1), U(2, "fail", 2), U(2, "win", 3) });
        var b = new Tool.UiRun { Seed = 2, GoldEarned = 200 };
        b.Matches.AddRange(new[] { U(1, "fail", 1), U(1, "win", 2), U(2, "win", 4) });
        // In the level 2 row, seed 1 needed 2 attempts and seed 2 needed 1, midway 1.5, and 2 wins
        // in 3 matches give 67 percent. The upgrade of 3 at seed 1's second attempt does not
        // count.
        var md = Tool.MarkdownReport.Ui(o, t, new List<Tool.UiRun> { a, b });
        // Level 2 was first tried at upgrade 2 (seed 1) and 4 (seed 2): median 3.
        Assert.Contains("| 2 |  |  |  | 2 | 1 | 1.5 | 67 | 3 |", md);
        // 12000 gold at 600 / 6 = 100 a match: 120 matches.
        Assert.Contains("✔ everything sold for gold unlocked within 600 matches at this run's gold rate: 12000 gold at 100 a match ≈ 120 matches", md);
    }
}
