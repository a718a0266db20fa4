/*
 * Checks the static helpers of Misc: single vibrations, vibration patterns and the country code.
 * The vibration tests run inside a GameRuntime, whose clock decides whether one vibration still
 * covers the next, and mostly read the counters on Misc.Helper, so they assert what reached the
 * helper and not what was asked for. Misc.FindHelper and Misc.Locale are static delegates; a test
 * that swaps one restores it in a finally block, or later tests would get the substitute.
 */
using System.Globalization;
using SDK;
using Brawlor.Tests.Framework;

namespace Brawlor.Tests.Services;

public class DeviceTests
{
    [Fact]
    public void A_vibration_during_another_is_dropped_and_lengths_go_out_in_whole_milliseconds()
    {
        using var g = new GameRuntime();
        g.Frames(1);
        Misc.Vibrator(0.05f);          // a jewel
        g.Frames(1);                   // 1/60 s later
        Misc.Vibrator(0.05f);          // the next jewel, while the first still runs
        var helper = Misc.Helper!;
        // Only about 0.017 s of the first 0.05 s had passed, so the second call leaves the count
        // at 1; 0.05 s goes out as 50 ms.
        Assert.Equal((1, 50L), (helper.VibrationCount, helper.LastDurationMs));

        // Counted from now and not from the first call, so the first vibration has surely run out.
        g.RunUntil(g.Rt.Time.time + 0.05f);
        Misc.Vibrator(0.03f);          // a kill
        Assert.Equal((2, 30L), (helper.VibrationCount, helper.LastDurationMs));
        Assert.Equal(0.03f, Misc.LastVibration);
    }

    [Fact]
    public void An_unusable_length_is_ignored_and_does_not_silence_later_vibrations()
    {
        using var g = new GameRuntime();
        g.Frames(1);
        Misc.Vibrator(float.NaN);
        Misc.Vibrator(-1f);
        // Sent with no frame in between: a count of 1 at 50 ms shows that neither bad length went
        // out or started a wait.
        Misc.Vibrator(0.05f);
        Assert.Equal((1, 50L), (Misc.Helper!.VibrationCount, Misc.Helper.LastDurationMs));
    }

    [Fact]
    public void A_pattern_needs_two_entries_and_goes_out_in_milliseconds()
    {
        using var g = new GameRuntime();
        Misc.ContinueVibrator(null, 0);
        Misc.ContinueVibrator(new[] { 0.5f }, 0);
        Assert.Null(Misc.Helper); // nothing reached the helper

        Misc.ContinueVibrator(new[] { 0.1f, 0.2f, 0.05f }, 1);
        Misc.ContinueVibrator(new[] { 0.1f, 0.2f }, 0); // patterns are not throttled
        Misc.CancelVibrator();
        var h = Misc.Helper!;
        Assert.Equal(2, h.PatternCount);
        // The last pattern replaces the longer one before it: 0.1 s and 0.2 s become 100 and 200,
        // with no third entry left over.
        Assert.Equal(new long[] { 100, 200 }, h.LastPattern);
        Assert.Equal(1, h.CancelCount);
    }

    [Fact]
    public void A_missing_helper_is_logged_and_raised()
    {
        using var g = new GameRuntime();
        var find = Misc.FindHelper;
        Misc.FindHelper = () => null;
        try
        {
            var ex = Assert.Throws<InvalidOperationException>(() => Misc.Vibrator(0.05f));
            Assert.Equal("com.qzmk.Misc.MiscHlpe don`t find!", ex.Message);
            Assert.Contains("com.qzmk.Misc.MiscHlpe don`t find!", g.Errors);
        }
        finally { Misc.FindHelper = find; }
    }

    [Theory]
    [InlineData("pt-BR", "BR")]
    [InlineData("en-US", "US")]
    [InlineData("th-TH", "TH")]
    [InlineData("de", "")]   // a language without a country
    [InlineData("", "")]     // the invariant culture (a "C" locale)
    public void The_country_code_comes_from_the_locale(string culture, string expected)
        => Assert.Equal(expected, Misc.CountryOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_country_code_is_read_once()
    {
        // The first answer is kept, so this test needs a start with no code read yet; an earlier
        // answer would fail the first assertion.
        using var g = new GameRuntime();
        var locale = Misc.Locale;
        try
        {
            Misc.Locale = () => CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal("FR", Misc.GetCountryZipCode());
            Misc.Locale = () => CultureInfo.GetCultureInfo("ja-JP");
            Assert.Equal("FR", Misc.GetCountryZipCode());
        }
        finally { Misc.Locale = locale; }
    }
}
