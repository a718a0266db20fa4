/*
 * Launches the entry component, Main, on a fresh game runtime and checks what a start leaves
 * behind: the panel name, the saved launch data and the application settings. Launch pins the
 * clock and adds Main, and Read then gathers the saved values into one tuple to compare. Tests of
 * a second start call Relaunch on the runtime between two Launch calls, so the second start meets
 * the data saved by the first.
 */
namespace Brawlor.Tests.Match;

public class EntryTests
{
    /// <summary>
    /// The clock is pinned before Main is added, because the tests expect the saved stamps to equal
    /// now exactly.
    /// </summary>
    private static Main Launch(GameRuntime t, DateTime now)
    {
        GameClock.Now = () => now;
        return new SceneObject("Main").AddComponent<Main>();
    }

    /// <summary>
    /// A missing date reads as null and a missing day counter as -1, so a counter the daily reset
    /// wrote as 0 can be told from one never written.
    /// </summary>
    private static (string? install, string? last, int launches, int todayFirst, int playTimes, int todayPlay) Read()
        => (Prefs.HasKey("key_install_time") ? Prefs.GetString("key_install_time") : null,
            Prefs.HasKey("key_last_login_time") ? Prefs.GetString("key_last_login_time") : null,
            Prefs.GetInt("key_first_login"), Prefs.GetInt("key_today_first_login", -1),
            Prefs.GetInt("key_play_times", -1), Prefs.GetInt("key_today_playtime", -1));

    [Fact]
    public void The_entry_shows_the_hud_panel_unless_its_scene_asks_otherwise_and_the_game_scene_asks_for_loading()
    {
        using (var t = new GameRuntime(seed: 7))
            Assert.Equal("HUDPanel", Launch(t, new DateTime(2026, 3, 14, 12, 0, 0)).panelName);
        using (var t = new GameRuntime(seed: 7))
        {
            GameScene.Build(t.Rt, new GameScene.Parts { Match = false, Guide = false, Ads = false, Analytics = false, Sound = false, Markers = false, Tasks = false });
            Assert.Equal("LoadingPanel", EngineObject.FindObjectOfType<Main>()!.panelName);
        }
    }

    [Fact]
    public void First_launch_records_the_install_and_runs_the_daily_reset()
    {
        using var t = new GameRuntime(seed: 7);
        var now = new DateTime(2026, 3, 14, 20, 15, 0);
        Launch(t, now);
        var s = Read();
        Assert.Equal(GameClock.Format(now), s.install);
        Assert.Equal(GameClock.Format(now), s.last);
        Assert.Equal(1, s.launches);
        // Zeros, not the -1 that Read gives for a missing key, show that the reset really wrote
        // these counters.
        Assert.Equal((0, 0, 0), (s.todayFirst, s.playTimes, s.todayPlay));
        Assert.True(PlayerData.Instance.IsFristLogin());
        Assert.Equal(60, Application.targetFrameRate);
        Assert.False(Application.multiTouchEnabled);
        Assert.Equal(SleepTimeout.NeverSleep, Application.sleepTimeout);
    }

    /// <summary>
    /// The last value says whether a reset is expected. Fifteen minutes across midnight reset the
    /// day while nearly fifteen hours within one date do not, so the date decides and not the time
    /// elapsed; an earlier date counts as changed too.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, bool> Relaunches => new()
    {
        { "same day, later", new DateTime(2026, 3, 14, 9, 0, 0), new DateTime(2026, 3, 14, 23, 59, 0), false },
        { "just after midnight", new DateTime(2026, 3, 14, 23, 50, 0), new DateTime(2026, 3, 15, 0, 5, 0), true },
        { "clock set back a day", new DateTime(2026, 3, 14, 12, 0, 0), new DateTime(2026, 3, 13, 12, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Relaunches))]
    public void A_relaunch_resets_the_day_only_when_the_calendar_day_changed(string _, DateTime first, DateTime second, bool reset)
    {
        using var t = new GameRuntime(seed: 7);
        Launch(t, first);
        // Leaves non-zero marks for the second launch to keep or wipe: (1, 3, 1) survives on the
        // same day, (0, 0, 0) follows a reset.
        PlayerData.Instance.SetPlayTimes(3);
        PlayerData.Instance.AddTodayPlayTime();
        PlayerData.Instance.SetTodayFirstLogin(1);
        t.Relaunch();
        Launch(t, second);
        var s = Read();
        Assert.Equal(2, s.launches);
        Assert.False(PlayerData.Instance.IsFristLogin());
        Assert.Equal(GameClock.Format(first), s.install);
        // The last-login stamp moves only together with a reset: a relaunch at 23:59 on the same
        // day still shows 09:00.
        Assert.Equal(GameClock.Format(reset ? second : first), s.last);
        Assert.Equal(reset ? (0, 0, 0) : (1, 3, 1), (s.todayFirst, s.playTimes, s.todayPlay));
    }

    [Fact]
    public void Clear_then_relaunch_is_a_first_launch_and_an_unreadable_date_counts_as_a_new_day()
    {
        using var t = new GameRuntime(seed: 7);
        var main = Launch(t, new DateTime(2026, 1, 1, 10, 0, 0));
        // Puts a key into SaveFile, so that the check after Clear has something to miss there; the
        // launch count of 1 further down shows that Prefs was emptied as well.
        PlayerData.Instance.AddPlayerGetSkinID(3);
        main.Clear();
        Assert.False(SaveFile.HasKey("key_player_get_skin_id"));
        t.Relaunch();
        var now = new DateTime(2026, 1, 1, 11, 0, 0);
        Launch(t, now);
        Assert.Equal(1, Read().launches);
        Assert.Equal(GameClock.Format(now), Read().install);

        // The next launch uses the same now as the one before, so only the unreadable date can
        // cause the reset that turns 5 into 0.
        Prefs.SetString("key_last_login_time", "not a date");
        PlayerData.Instance.SetPlayTimes(5);
        t.Relaunch();
        Launch(t, now);
        Assert.Equal(0, Prefs.GetInt("key_play_times"));
    }
}
