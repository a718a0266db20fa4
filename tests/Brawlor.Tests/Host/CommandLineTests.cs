/*
 * Tests the host's option parsing and one complete headless run. CommandLine.Parse either returns
 * the options or throws a UsageException whose message gives the reason, and a second form also
 * hands back warnings for input it accepts. The last test calls GameHost.Run twice in this process
 * and compares the JSON reports the two runs leave.
 */
using System.Text.Json;

namespace Brawlor.Tests.Host;

public class CommandLineTests
{
    /// <summary>
    /// Each line is split at single spaces, so a value in these cases cannot contain one: "--frames
    /// ten" becomes two arguments, "--frames=0" stays one. The second string is only a fragment of
    /// the expected message.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option '--frobnicate'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames=0", "above 0")]
    [InlineData("--frames ten", "whole number")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--at-frame 3", "--at-frame needs --screenshot")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--autoplay-skill expert", "--autoplay-skill needs --autoplay")]
    [InlineData("--autoplay --autoplay-skill godlike", "novice, average or expert, not 'godlike'")]
    [InlineData("--level 99999999999", "--level: 99999999999 is out of range")] // a whole number, just too large
    [InlineData("--headless --date 2026-13-01", "--date needs a day like")]
    [InlineData("--date 2026-03-02", "--date needs --headless or --autoplay")]
    [InlineData("--window", "--window needs a size like")]
    [InlineData("--replay r.jsonl --record s.jsonl", "drop --record")]
    [InlineData("--seed -99999999999", "out of range")]
    [InlineData("--data-dir /tmp/caf\uFFFD", "not valid UTF-8")]            // what a non-UTF-8 name arrives as
    public void Bad_options_are_rejected_with_a_reason(string line, string reason)
    {
        var ex = Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_repeated_option_is_warned_about_and_the_last_value_counts()
    {
        // The two spellings are mixed on purpose, since a repeat must be noticed across both. A
        // flag without a value gets the shorter warning, as there is no last value to name.
        var o = CommandLine.Parse(new[] { "--frames", "30", "--headless", "--frames=20", "--headless" }, out var warnings);
        Assert.Equal(20, o.Frames);
        Assert.Equal(new[] { "--frames is given more than once; the last one, '20', counts", "--headless is given more than once" }, warnings);
        CommandLine.Parse(new[] { "--frames", "30", "--seed", "2" }, out var none);
        Assert.Empty(none);
    }

    [Fact]
    public void Good_options_are_read_in_both_spellings()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "600", "--seed=-4", "--data-dir", "/tmp/x", "--report", "r.json" });
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("r.json", o.Report);
        Assert.Contains("--screenshot FILE", CommandLine.Usage());
    }

    [Fact]
    public void A_headless_run_writes_a_report_and_same_seed_runs_agree()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-cli-").FullName;
        string Run(string name)
        {
            var report = Path.Combine(dir, name);
            // Each run gets its own data folder. With a shared one, the second run would start
            // from the progress the first had saved, and the reports could differ despite the
            // equal seed.
            int rc = GameHost.Run(new[] { "--headless", "--frames", "120", "--seed", "5", "--data-dir", Path.Combine(dir, name + ".data"), "--report", report });
            Assert.Equal(0, rc);
            return report;
        }
        using var a = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Run("a.json")));
        using var b = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Run("b.json")));
        // The values are compared as JSON text, so gameSeconds has to match digit for digit, not
        // just within a tolerance.
        foreach (var key in new[] { "frames", "gameSeconds", "seed", "errors", "exceptions" })
            Assert.Equal(a.RootElement.GetProperty(key).ToString(), b.RootElement.GetProperty(key).ToString());
        Assert.Equal(120, a.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, a.RootElement.GetProperty("exceptions").GetInt32());
        // Fields the game's parts add (here the sound setup's) are written beside the host's own.
        Assert.Equal(JsonValueKind.String, a.RootElement.GetProperty("audioStatus").ValueKind);
        // A headless run opens no sound device, so the field must be a JSON false rather than be
        // missing or null.
        Assert.Equal(JsonValueKind.False, a.RootElement.GetProperty("audioDevice").ValueKind);
    }
}
