/*
 * Checks that the install day and the daily reset hold when the culture changes between two
 * launches. Launch sets the culture and the game clock and then creates Main, while the runtime's
 * Relaunch separates the writing launch from the reading one. Both tests restore the previous
 * culture in a finally block, because the setting would otherwise carry over to code that runs
 * later in the same context.
 */
using System.Globalization;

namespace Brawlor.Tests.Progress;

/// <summary>Stored dates mean the same day whatever language and region the player runs the game in.</summary>
public class StoredDateTests
{
    /// <summary>
    /// Culture and clock are set before Main is created, so that its start-up code already works
    /// with them.
    /// </summary>
    private static Main Launch(DateTime now, string culture)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        GameClock.Now = () => now;
        return new SceneObject("Main").AddComponent<Main>();
    }

    public static TheoryData<string, string> CulturePairs => new()
    {
        { "de-DE", "en-US" },
        { "en-US", "de-DE" },
        { "en-GB", "en-US" },
        { "ja-JP", "ar-SA" },
    };

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void A_date_written_under_one_culture_reads_the_same_under_another(string writer, string reader)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            using var t = new GameRuntime(seed: 3);
            // Day 3 of month 4 is ambiguous on purpose: with day and month swapped it is still a
            // valid date, but a month away, and the install day would no longer be 1.
            Launch(new DateTime(2026, 4, 3, 10, 0, 0), writer);
            PlayerData.Instance.SetPlayTimes(4);
            t.Relaunch();
            Launch(new DateTime(2026, 4, 3, 22, 0, 0), reader);
            Assert.Equal(1, PlayerData.Instance.GetInstallDay());
            Assert.Equal(4, PlayerData.Instance.GetPlayTimes()); // same calendar day: no daily reset
            GameClock.Now = () => new DateTime(2026, 4, 4, 9, 0, 0);
            Assert.Equal(2, PlayerData.Instance.GetInstallDay());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Dates_an_earlier_version_stored_in_the_culture_format_are_still_read_and_fixed_at_the_next_launch()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            using var t = new GameRuntime(seed: 3);
            var de = CultureInfo.GetCultureInfo("de-DE");
            var written = new DateTime(2026, 4, 3, 10, 0, 0);
            Prefs.SetString("key_install_time", written.ToString("G", de));   // "03.04.2026 10:00:00"
            Prefs.SetString("key_last_login_time", written.ToString("G", de));
            Prefs.SetInt("key_first_login", 3);
            PlayerData.Instance.SetPlayTimes(2);

            Launch(new DateTime(2026, 4, 3, 18, 0, 0), "de-DE");
            Assert.Equal(2, PlayerData.Instance.GetPlayTimes());
            Assert.Equal("2026-04-03 10:00:00", Prefs.GetString("key_install_time"));
            Assert.Equal("2026-04-03 10:00:00", Prefs.GetString("key_last_login_time"));

            // From now on the region may change without moving the install day by a month.
            t.Relaunch();
            // Two calendar days after the install date, with the install day itself counted as 1,
            // gives 3.
            Launch(new DateTime(2026, 4, 5, 8, 0, 0), "en-US");
            Assert.Equal(3, PlayerData.Instance.GetInstallDay());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}
