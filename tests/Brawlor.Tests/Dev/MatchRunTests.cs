/*
 * Plays the game headless with the bot and checks the JSON report it leaves. Run calls GameHost
 * inside the test process and RunProcess starts it as a dotnet child; both demand exit code 0 and
 * hand back the report's root element. The tests then compare reports of the same seed as raw
 * JSON, so one changed digit inside a match counts as a difference. In-process runs share static
 * state such as RoleManager.ReserveAhead, which the test that alters it has to put back. Each test
 * works in a temporary directory of its own and deletes it in a finally block.
 */
using System.Text.Json;

namespace Brawlor.Tests.Dev;

/// <summary>Whole headless runs of the game with the bot, as the command line starts them.</summary>
public class MatchRunTests
{
    /// <summary>
    /// Plays in this process, so statics set by the test reach the game. The name becomes the
    /// report's file name, so two runs in one directory need different names or the second
    /// overwrites the first.
    /// </summary>
    private static JsonElement Run(string dir, string name, params string[] extra)
    {
        var report = Path.Combine(dir, name + ".json");
        var args = new List<string> { "--headless", "--autoplay", "--report", report };
        args.AddRange(extra);
        Assert.Equal(0, GameHost.Run(args.ToArray()));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The element reads from the document's memory, which is released on return; the clone
        // outlives it.
        return doc.RootElement.Clone();
    }

    /// <summary>A run in a process of its own, as from the command line (nothing left over from an earlier run in this one).</summary>
    internal static JsonElement RunProcess(string dir, string name, params string[] extra)
    {
        var report = Path.Combine(dir, name + ".json");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // dotnet takes the path of the game's assembly as its first argument; what follows goes to
        // the game itself.
        psi.ArgumentList.Add(typeof(GameHost).Assembly.Location);
        foreach (var a in new[] { "--headless", "--autoplay", "--report", report }.Concat(extra)) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both pipes must be drained together: a child that fills the error pipe while only the
        // output is being read would block, and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_seeded_bot_run_plays_the_same_matches_every_time_and_stops_after_the_asked_number()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-matches-").FullName;
        try
        {
            var a = Run(dir, "a", "--seed", "3", "--frames", "9000", "--level", "2", "--matches", "2");
            var b = Run(dir, "b", "--seed", "3", "--frames", "9000", "--level", "2", "--matches", "2");
            var matches = a.GetProperty("matches");
            Assert.Equal(2, matches.GetArrayLength());
            // 9000 frames is only the upper limit. Ending below it shows that the second match
            // stopped the run.
            Assert.True(a.GetProperty("frames").GetInt32() < 9000, "the run went on after its matches");
            Assert.Equal(matches.GetRawText(), b.GetProperty("matches").GetRawText());
            var first = matches[0];
            Assert.Equal(2, first.GetProperty("level").GetInt32());
            Assert.Contains(first.GetProperty("result").GetString(), new[] { "win", "fail", "drop" });
            Assert.True(first.GetProperty("seconds").GetDouble() > 3);
            var deaths = first.GetProperty("deaths");
            // The three causes are summed because the seed, not the test, decides which one ends
            // the match.
            int all = deaths.GetProperty("weapon").GetInt32() + deaths.GetProperty("water").GetInt32() + deaths.GetProperty("trap").GetInt32();
            Assert.True(all >= 1, "a match ends with someone dead");
            Assert.Equal(0, a.GetProperty("errors").GetInt32());
            Assert.Equal(0, a.GetProperty("exceptions").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Fighters_and_effects_cloned_ahead_at_match_starts_play_the_same_matches_as_clones_made_on_the_spot()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-reserve-").FullName;
        try
        {
            // The switch is static and read by the game in this process, which is why this test
            // uses Run; a child process would not see it.
            RoleManager.ReserveAhead = false;
            var spot = Run(dir, "spot", "--seed", "2", "--frames", "12000", "--level", "12", "--matches", "4");
            RoleManager.ReserveAhead = true;
            var ahead = Run(dir, "ahead", "--seed", "2", "--frames", "12000", "--level", "12", "--matches", "4");
            Assert.Equal(4, ahead.GetProperty("matches").GetArrayLength());
            // Only the matches are compared: the way clones are made may change memory figures,
            // but not a single outcome.
            Assert.Equal(spot.GetProperty("matches").GetRawText(), ahead.GetProperty("matches").GetRawText());
            // The report counts the frames of steady play apart: some, but not those of the starts and ends.
            int play = ahead.GetProperty("allocatedBytesPerFrame").GetProperty("inPlay").GetProperty("frames").GetInt32();
            // InRange includes both ends, so at least one frame was in play and at least one
            // steady frame was not: with 5000 steady frames, 1 to 4999 pass.
            Assert.InRange(play, 1, ahead.GetProperty("steadyFrames").GetInt32() - 1);
        }
        finally
        {
            // Also reached when a run fails, so that later tests in this process do not play with
            // the switch off.
            RoleManager.ReserveAhead = true;
            Directory.Delete(dir, true);
        }
    }

    // Figures of the machine, not of the game: they may differ between two runs of the same seed.
    private static readonly HashSet<string> MachineFigures = new()
    {
        "wallSeconds", "firstFrameSeconds", "storage", "frameMs", "fps", "allocatedBytesPerFrame",
    };

    /// <summary>
    /// Maps each top-level name of the report to its raw JSON, leaving out the machine's figures.
    /// Nested values are compared as text. A new report field that depends on the machine has to be
    /// added to MachineFigures, or the comparison of two equal runs fails.
    /// </summary>
    private static Dictionary<string, string> GameFigures(JsonElement report)
    {
        var d = new Dictionary<string, string>();
        foreach (var p in report.EnumerateObject())
            if (!MachineFigures.Contains(p.Name)) d[p.Name] = p.Value.GetRawText();
        return d;
    }

    [Fact]
    public void A_seeded_run_through_the_screens_gives_the_same_report_twice_and_a_shorter_run_is_its_prefix()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-ui-runs-").FullName;
        try
        {
            var a = RunProcess(dir, "a", "--ui", "--seed", "5", "--matches", "12");
            var b = RunProcess(dir, "b", "--ui", "--seed", "5", "--matches", "12");
            var shorter = RunProcess(dir, "c", "--ui", "--seed", "5", "--matches", "4");
            // Covers the whole report except the machine's figures, so presses, panels and frame
            // counts must agree as well as the matches.
            Assert.Equal(GameFigures(a), GameFigures(b));

            var matches = a.GetProperty("matches");
            Assert.Equal(12, matches.GetArrayLength());
            Assert.True(a.GetProperty("uiPresses").GetInt32() > 0);
            // The result screens credit their gold to the match they close.
            Assert.Contains(matches.EnumerateArray(), m => m.GetProperty("credited").GetInt32() > 0);
            var few = shorter.GetProperty("matches");
            Assert.Equal(4, few.GetArrayLength());
            // The number of matches asked for may decide when the run stops but not how it plays:
            // matches 0 to 3 of the run of 12 equal the whole run of 4.
            for (int i = 0; i < 4; i++) Assert.Equal(matches[i].GetRawText(), few[i].GetRawText());
            var panels = a.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToArray();
            var fewPanels = shorter.GetProperty("panels").EnumerateArray().Select(p => p.GetString()).ToArray();
            // The shorter list sets how much is compared: if it has 9 entries, they must equal the
            // first 9 of the longer one.
            Assert.Equal(fewPanels, panels.Take(fewPanels.Length));
            Assert.Equal(0, a.GetProperty("exceptions").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_level_beyond_the_table_is_refused_as_a_usage_error()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-matches-").FullName;
        try
        {
            // The refusal comes back as an exit code, not as an exception. The limit of 10 frames
            // keeps the run short even if the level were accepted.
            int rc = GameHost.Run(new[] { "--headless", "--frames", "10", "--level", "99", "--data-dir", dir });
            Assert.Equal(GameHost.ExitUsage, rc);
        }
        finally { Directory.Delete(dir, true); }
    }
}
