/*
 * Checks that RepairStored replaces stored values the game cannot use and leaves usable ones
 * alone. Each repair case writes prefs.json by hand, opens a runtime on that directory, repairs,
 * and reads the value back both at once and through a second runtime. The last test starts the
 * game as a separate process on broken values and looks at its match results. The game clock is
 * held still for the test class, so that today and yesterday are fixed for the sign_time cases.
 */
using System.Globalization;

namespace Brawlor.Tests.Progress;

/// <summary>Stored values the game cannot play with are put back to the nearest sound one at start, once, and stored so.</summary>
public class StoredRepairTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-repair-").FullName;
    private static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0);

    /// <summary>
    /// xUnit creates a new instance for each case, so every case starts with the fixed clock. The
    /// clock is static, which is why Dispose has to put the real one back.
    /// </summary>
    public StoredRepairTests() => GameClock.Now = () => Now;

    public void Dispose()
    {
        GameClock.Now = () => DateTime.Now;
        // Clean-up is best effort: a file that is still held must not fail a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Yesterday => Now.AddDays(-1).ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// Out-of-range values do not all go to the nearest bound: level 99999 becomes the last level
    /// and sign_day 40 becomes 7, but chest time 9 goes back to 1, as does an unknown or unowned
    /// skin.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // key, what is stored (prefs entries as JSON), what it reads after the start ("max" = the last level), what must not change
        { "key_player_current_skin", "{\"int\":99999}", "1", "" },
        { "key_player_current_weapon", "{\"int\":-3}", "1", "" },
        { "key_player_current_weapon", "{\"int\":500}", "1", "" },
        { "key_player_current_skin", "{\"int\":3}", "1", "" },           // a real skin the player does not own
        { "key_player_current_skin", "{\"string\":\"x\"}", "1", "" },
        { "key_current_level", "{\"int\":-7}", "1", "" },
        { "key_current_level", "{\"int\":99999}", "max", "" },
        { "key_gold", "{\"int\":-500}", "0", "" },
        { "key_gold", "-500", "0", "" },                                 // a plain value written by hand
        { "key_move_speed_att_level", "{\"int\":0}", "1", "" },
        { "key_chest_time", "{\"int\":9}", "1", "" },
        { "sign_time", "{\"string\":\"06/01/2035 10:00:00\"}", "yesterday", "" },
        { "sign_time", "{\"string\":\"2035-06-01 10:00:00\"}", "yesterday", "" },
        { "sign_time", "{\"string\":\"garbage\"}", "yesterday", "" },
        { "sign_day", "{\"int\":-3}", "0", "" },
        { "sign_day", "{\"int\":40}", "7", "" },
        // Sound values stay as they are.
        { "key_gold", "{\"int\":500}", "500", "same" },
        { "key_current_level", "{\"int\":3}", "3", "same" },
        { "key_player_current_skin", "{\"int\":1}", "1", "same" },
        { "sign_time", "{\"string\":\"03/14/2026 18:00:00\"}", "03/14/2026 18:00:00", "same" }, // later today: a clock a little off
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_the_game_cannot_use_is_repaired_logged_once_by_key_and_stored_repaired(string key, string stored, string expected, string same)
    {
        // The stored text is pasted in as raw JSON, so a case can give a typed entry or a bare
        // number. Doubled braces stand for literal ones.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), $"{{\"{key}\":{stored}}}");
        if (expected == "max") expected = GameDataHelp.Instance.LevelMax.ToString(CultureInfo.InvariantCulture);
        if (expected == "yesterday") expected = Yesterday;
        using (var t = new GameRuntime(dataDir: _dir))
        {
            int repaired = PlayerData.Instance.RepairStored();
            Assert.Equal(same == "same" ? 0 : 1, repaired);
            Assert.Equal(same == "same" ? 0 : 1, t.Warnings.Count(w => w.Contains(key)));
            Assert.Equal(expected, Read(key));
            // A second pass must find nothing, which shows that a repaired value satisfies the
            // check that rejected the old one.
            Assert.Equal(0, PlayerData.Instance.RepairStored()); // once
        }
        // The first runtime is closed by now, so this one has to read from disk; a repair held
        // only in memory would fail here.
        using (new GameRuntime(dataDir: _dir)) Assert.Equal(expected, Read(key));
    }

    /// <summary>
    /// The default of -99 matches no expected value, so a missing key fails the test instead of
    /// passing as 0 or 1.
    /// </summary>
    private static string Read(string key)
        => key == "sign_time" ? Prefs.GetString(key) : Prefs.GetInt(key, -99).ToString(CultureInfo.InvariantCulture);

    public static TheoryData<string> Broken => new()
    {
        "{\"key_player_current_skin\":{\"int\":99999}}",
        "{\"key_player_current_weapon\":{\"int\":500}}",
        "{\"key_current_level\":{\"int\":-7}}",
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_game_started_on_broken_values_plays_its_matches_to_an_end_and_advances(string prefs)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        // A game of its own, as from the command line.
        var r = Brawlor.Tests.Dev.MatchRunTests.RunProcess(_dir, "r", "--matches", "2", "--frames", "20000", "--seed", "1", "--data-dir", data);
        Assert.Equal(2, r.GetProperty("matches").GetArrayLength());
        // A run that used up its frames could mean a stuck match, so the count must stay below the
        // limit passed on the command line.
        Assert.True(r.GetProperty("frames").GetInt32() < 20000, "the matches ended before the frame limit");
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
    }
}
