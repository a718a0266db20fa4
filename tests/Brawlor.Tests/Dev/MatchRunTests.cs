using System.Text.Json;

namespace Brawlor.Tests.Dev;

/// <summary>Whole headless runs of the game with the bot, as the command line starts them.</summary>
public class MatchRunTests
{
    private static JsonElement Run(string dir, string name, params string[] extra)
    {
        var report = Path.Combine(dir, name + ".json");
        var args = new List<string> { "--headless", "--autoplay", "--report", report };
        args.AddRange(extra);
        Assert.Equal(0, GameHost.Run(args.ToArray()));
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
            Assert.True(a.GetProperty("frames").GetInt32() < 9000, "the run went on after its matches");
            Assert.Equal(matches.GetRawText(), b.GetProperty("matches").GetRawText());
            var first = matches[0];
            Assert.Equal(2, first.GetProperty("level").GetInt32());
            Assert.Contains(first.GetProperty("result").GetString(), new[] { "win", "fail", "drop" });
            Assert.True(first.GetProperty("seconds").GetDouble() > 3);
            var deaths = first.GetProperty("deaths");
            int all = deaths.GetProperty("weapon").GetInt32() + deaths.GetProperty("water").GetInt32() + deaths.GetProperty("trap").GetInt32();
            Assert.True(all >= 1, "a match ends with someone dead");
            Assert.Equal(0, a.GetProperty("errors").GetInt32());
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
            int rc = GameHost.Run(new[] { "--headless", "--frames", "10", "--level", "99", "--data-dir", dir });
            Assert.Equal(GameHost.ExitUsage, rc);
        }
        finally { Directory.Delete(dir, true); }
    }
}
