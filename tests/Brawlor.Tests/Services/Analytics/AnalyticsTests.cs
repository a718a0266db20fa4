/*
 * Checks the path of an analytics event from BrawlorEvent, through the queue that is emptied in a
 * frame's late step or on quitting, to one JSON line in the event file. AnalyticsFixture sets the
 * progress that the parameters are computed from and reads the file back, while the tests compare
 * names, parameter order, log messages and the choice of API key. Clock, environment lookup and
 * log event are static, so the fixture replaces them for one test and puts them back in Dispose.
 * An event has to be followed by a frame or by disposal of the runtime before the file is read.
 */
using System.Text.Json;
using SDK;
using Brawlor.Tests.Framework;
using static Analytics;

namespace Brawlor.Tests.Services;

/// <summary>
/// A headless game with known progress (120 gold, level 3, fifth day since install, not the first login
/// of the day, two matches today) and the analytics environment under the test's control.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public readonly GameRuntime Game;
    /// <summary>
    /// Filled from the end of the game's construction on, so messages logged while it was being
    /// built are not in it.
    /// </summary>
    public readonly List<(string message, LogType type)> Log = new();
    private readonly Action<string, string, LogType> _onLog;

    public AnalyticsFixture(Dictionary<string, string>? environment = null)
    {
        // Replaced before the game is created, so that variables of the machine running the tests
        // cannot change the result. A name that is not in the dictionary reads as null, as if
        // unset.
        AnalyticsStarter.Environment = name => environment != null && environment.TryGetValue(name, out var v) ? v : null;
        var install = new DateTime(2026, 5, 1, 10, 0, 0);
        GameClock.Now = () => install;
        Game = new GameRuntime();
        _onLog = (m, _, t) => { lock (Log) Log.Add((m, t)); };
        Debug.logMessageReceived += _onLog;
        var data = PlayerData.Instance;
        data.RecordInstallTime();
        // The clock moves only after the install time is recorded. Four days later counts as
        // install day 5 because the first day is day 1.
        GameClock.Now = () => install.AddDays(4);
        data.AddGold(120, false);
        data.SetCurrentLevel(3);
        // Stored as 1, this comes out as if_daily_first=0 in the game_play case.
        data.SetTodayFirstLogin(1);
        // Called twice to give the play_num=2 that the cases expect.
        data.AddTodayPlayTime();
        data.AddTodayPlayTime();
    }

    public string EventFile => Path.Combine(Game.DataDir, AnalyticsSettings.EventFileName);

    /// <summary>The event records written so far: (event name, parameters in order).</summary>
    public List<(string name, List<KeyValuePair<string, string>> param)> Events()
    {
        var list = new List<(string, List<KeyValuePair<string, string>>)>();
        // Before the first write there is no file, and that counts as no events rather than an
        // error.
        if (!File.Exists(EventFile)) return list;
        foreach (var line in ReadLines())
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The file also holds other records, such as exceptions, which have no place in this
            // list.
            if (root.GetProperty("type").GetString() != "event") continue;
            var ps = new List<KeyValuePair<string, string>>();
            // EnumerateObject yields properties in the order of the text, so the list keeps the
            // order in which the parameters were written.
            foreach (var p in root.GetProperty("params").EnumerateObject()) ps.Add(new(p.Name, p.Value.GetString()!));
            list.Add((root.GetProperty("event").GetString()!, ps));
        }
        return list;
    }

    public string[] ReadLines()
    {
        // Sharing for writing lets the file be opened even while a writer still holds it.
        using var s = new FileStream(EventFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Dropping empty entries keeps the newline after the last record from counting as a line.
        // An incomplete last record does count.
        return new StreamReader(s).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        // Unsubscribed before the game is torn down, so a test that needs the messages of quitting
        // disposes the runtime itself first.
        Debug.logMessageReceived -= _onLog;
        Game.Dispose();
        // The real clock and environment come back last, because later tests in the process read
        // the same static hooks.
        GameClock.Now = () => DateTime.Now;
        AnalyticsStarter.Environment = Environment.GetEnvironmentVariable;
    }
}

public class AnalyticsTests
{
    /// <summary>
    /// One row of the event table: a deferred call and what it must write. Build is a delegate
    /// because the rows are created before the fixture exists, while the parameters depend on the
    /// fixture's progress.
    /// </summary>
    public sealed class Call
    {
        public required string Label;
        public required Action Build;
        public required string Name;
        public required string Params;
        /// <summary>
        /// The test runner shows this text as the name of the case.
        /// </summary>
        public override string ToString() => Label;
    }

    /// <summary>
    /// Casts the type from a plain number, so a renumbered enum member fails its case. Every case
    /// passes the same 37, 5, 80 and 1; neither 37 nor 80 occurs in an expected string, so an event
    /// that sent an argument it should not would be noticed. Weapon and skin are told apart the
    /// same way: type 13 gets weapon 7 and skin 4 and must send weapon_id=7 alone.
    /// </summary>
    private static Call Ev(int type, string expectName, string expectParams, string over = "", int ad = 0, string scene = "",
        string? unluck = "", string weapon = "", string skin = "")
        => new()
        {
            Label = expectName + (scene == "" ? "" : " from " + scene),
            Build = () => BrawlorEvent((EventType)type, over, 37, 5, 80, 1, unluck!, weapon, skin, ad, scene),
            Name = expectName,
            Params = expectParams,
        };

    // The number and the spelling of each type, and the parameters each sends, in order.
    public static TheoryData<Call> Cases => new()
    {
        Ev(1, "game_open", "game_coins=120, install_days=5"),
        Ev(2, "game_play", "game_coins=120, install_days=5, game_level=3, if_daily_first=0"),
        Ev(3, "game_over", "game_coins=120", over: "suc"),
        Ev(5, "game_over_receive", "game_coins=120", over: "fail"),
        Ev(6, "game_cr_show", "game_coins=120, play_num=2"),
        Ev(8, "game_cr_unlock", "game_coins=120, play_num=2, unluck_id=", unluck: null),
        Ev(11, "game_length_click", "game_coins=120, play_num=2"),
        Ev(13, "game_weapon_unluck", "game_coins=120, play_num=2, weapon_id=7", weapon: "7", skin: "4"),
        Ev(15, "game_skins_unluck", "game_coins=120, play_num=2, skin_id=4", weapon: "7", skin: "4"),
        Ev(16, "reward_opportunity", "level_id=3, scene=settlement, ad_ready=0", scene: "settlement"),
        Ev(17, "reward_btn_click", "level_id=3, scene=revive, ad_ready=1", ad: 1, scene: "revive"),
        Ev(18, "reward_ad_complete", "level_id=3, scene=revive", ad: 1, scene: "revive"),
        Ev(19, "int_opportunity", "level_id=3, scene=InsPanel", ad: 1, scene: "InsPanel"),
        Ev(21, "game_start", "level_id=3, scene=homepanel", scene: "homepanel"),
        Ev(26, "game_homebig_click", "game_coins=120"),
        Ev(27, "loading_end", "game_coins=120"),
        new Call { Label = "ad_show_det", Build = () => BrawlorEventAD((EventType)25, "gi_rev_rew"), Name = "ad_show_det", Params = "place_u=gi_rev_rew" },
        new Call { Label = "ad_rev_show", Build = () => BrawlorEventAD((EventType)22, "gi_rev_rew"), Name = "ad_rev_show", Params = "placement_name=gi_rev_rew" },
    };

    /// <summary>
    /// Joins the pairs in their given order, so comparing the text checks names, values and order
    /// at once, as in "level_id=3, scene=revive".
    /// </summary>
    private static string Flat(List<KeyValuePair<string, string>> ps) => string.Join(", ", ps.Select(p => p.Key + "=" + p.Value));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_is_written_with_its_name_and_parameters(Call call)
    {
        using var f = new AnalyticsFixture();
        call.Build();
        // One frame is enough: the event waits in the queue until that frame's late step.
        f.Game.Frames(1);
        var e = Assert.Single(f.Events());
        Assert.Equal(call.Name, e.name);
        Assert.Equal(call.Params, Flat(e.param));
        Assert.Contains(f.Log, l => l.message == $"Analytics event {call.Name} record status: Recorded");
    }

    /// <summary>
    /// Builds two events in the middle of a frame and notes how many had reached the file by then,
    /// which separates queueing from sending.
    /// </summary>
    private sealed class TwoEventsInUpdate : Behaviour
    {
        /// <summary>
        /// Stays -1 if Update never runs, so a probe that did nothing cannot pass for one that saw
        /// an empty file.
        /// </summary>
        public int FileLinesSeenInUpdate = -1;
        /// <summary>
        /// Must be set before the first frame, since Update calls it without a null check.
        /// </summary>
        public Func<int>? CountLines;

        protected override void Update()
        {
            // Counted before the two events are built, so only game_open, queued earlier by Main,
            // could already have been written.
            FileLinesSeenInUpdate = CountLines!();
            BrawlorEvent(EventType.game_cr_show, "", 0, 0, -1, 0, "", "", "", 0, "");
            BrawlorEvent(EventType.reward_opportunity, "", 0, 0, -1, 0, "", "", "", 1, "chest");
            // Switches itself off after one run; otherwise each further frame would add two events
            // and the final count of 3 would fail.
            enabled = false;
        }
    }

    [Fact]
    public void Events_built_in_a_frame_are_sent_in_order_in_its_late_step_and_echoed_when_debugging()
    {
        using var f = new AnalyticsFixture();
        new SceneObject("Main").AddComponent<Main>();
        // Debug mode adds the echo as a warning, with spaces around the equals signs, beside the
        // file record.
        Analytics.Instance.debug = true;
        var probe = new SceneObject("probe").AddComponent<TwoEventsInUpdate>();
        probe.CountLines = () => f.Events().Count;

        f.Game.Frames(1);

        // game_open from the start step went out in the first frame's late step, after the probe's frame step.
        Assert.Equal(0, probe.FileLinesSeenInUpdate);
        Assert.Equal(new[] { "game_open", "game_cr_show", "reward_opportunity" }, f.Events().Select(e => e.name));
        Assert.Equal(0, Analytics.PendingCount);
        Assert.Contains(f.Log, l => l.type == LogType.Warning && l.message == "reward_opportunity  : {level_id = 3, scene = chest, ad_ready = 1}");
        Assert.Contains(f.Log, l => l.type == LogType.Warning && l.message == "game_open  : {game_coins = 120, install_days = 5}");

        // Three idle frames must add nothing, which shows that sent events have left the queue.
        f.Game.Frames(3);
        Assert.Equal(3, f.Events().Count);
    }

    [Fact]
    public void Events_queued_in_the_last_frame_are_written_when_the_game_quits()
    {
        using var f = new AnalyticsFixture();
        // Lets the game run a frame with nothing queued, so the single record found later can only
        // come from the event below.
        f.Game.Frames(1);
        BrawlorEvent(EventType.game_over_restart, "fail", 12, 1, 30, 0, "", "", "", 0, "");
        // No frame follows the event, so its late step never comes and disposal of the runtime is
        // the only thing left that can write it.
        f.Game.Rt.Dispose();
        Assert.Equal("game_over_restart", Assert.Single(f.Events()).name);
    }

    [Fact]
    public void The_api_key_setting_is_used_but_never_appears_in_the_file_or_the_log()
    {
        const string key = "QWERTY1234ASDFGH5678";
        using var f = new AnalyticsFixture();
        // Written after the game was created but before the first event. The fingerprint check
        // below shows that the key is read late enough to find it.
        File.WriteAllText(Path.Combine(f.Game.DataDir, AnalyticsSettings.SettingsFileName), $"{{\"api_key\": \"{key}\"}}");
        BrawlorEvent(EventType.game_open, "", 0, 0, -1, 0, "", "", "", 0, "");
        f.Game.Frames(1);
        // Adds a record of another type, so the key is looked for in both an event and an
        // exception.
        Debug.LogException(new InvalidOperationException("boom"));
        // Disposed here and not only by the fixture, so that the exception record is written and
        // messages logged on quitting are still collected.
        f.Game.Rt.Dispose();

        var lines = f.ReadLines();
        Assert.Equal(2, lines.Length);
        // The file identifies the app by a fingerprint of the key; a match proves that the
        // configured key was used without the key itself being there.
        Assert.All(lines, l => Assert.Equal(AnalyticsClient.KeyFingerprint(key), JsonDocument.Parse(l).RootElement.GetProperty("app").GetString()));
        Assert.Equal("exception", JsonDocument.Parse(lines[1]).RootElement.GetProperty("type").GetString());
        Assert.DoesNotContain(key, File.ReadAllText(f.EventFile));
        Assert.Contains(f.Log, l => l.message.StartsWith("Analytics agent version"));
        Assert.DoesNotContain(f.Log, l => l.message.Contains(key));
    }

    /// <summary>
    /// A null environment value or file text means that the source is absent, and a null in the
    /// last column means that no error may be logged. Absent sources are passed over in silence,
    /// while a bad one is reported by its own name even when a later source supplies the key. The
    /// lower-case row differs from the valid file key only in case, so length alone does not make a
    /// key valid.
    /// </summary>
    public static TheoryData<string, string?, string?, string, string?> KeySources => new()
    {
        // label, environment value, settings file text, key used, error mentioning
        { "environment first", "ENVKEY1234567890ABCD", "{\"api_key\": \"FILEKEY1234567890ABC\"}", "ENVKEY1234567890ABCD", null },
        { "bad environment falls to the file", "envkey-too-short", "{\"api_key\": \"FILEKEY1234567890ABC\"}", "FILEKEY1234567890ABC", AnalyticsSettings.KeyVariable },
        { "broken file falls to the built-in key", null, "{\"api_key\": \"FILEKEY1234", AnalyticsSettings.BuiltInApiKey, AnalyticsSettings.SettingsFileName },
        { "lower-case key in the file", null, "{\"api_key\": \"filekey1234567890abc\"}", AnalyticsSettings.BuiltInApiKey, AnalyticsSettings.SettingsFileName },
        { "nothing set", null, null, AnalyticsSettings.BuiltInApiKey, null },
        { "a key that is not valid text", null, "{\"api_key\": \"\\ud800\"}", AnalyticsSettings.BuiltInApiKey, AnalyticsSettings.SettingsFileName },
        { "a key that is a number", null, "{\"api_key\": 12345}", AnalyticsSettings.BuiltInApiKey, AnalyticsSettings.SettingsFileName },
    };

    [Theory]
    [MemberData(nameof(KeySources))]
    public void The_api_key_comes_from_the_first_valid_setting(string label, string? env, string? file, string expected, string? errorNames)
    {
        // The label only names the case in the test output; the discard marks it as deliberately
        // unused.
        _ = label;
        var dir = Directory.CreateTempSubdirectory("brawlor-analytics-").FullName;
        var errors = new List<string>();
        Action<string, string, LogType> onLog = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        Debug.logMessageReceived += onLog;
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(dir, AnalyticsSettings.SettingsFileName), file);
            // Answers for the key variable alone, so a lookup of any other name finds nothing.
            var key = AnalyticsSettings.ResolveApiKey(dir, n => n == AnalyticsSettings.KeyVariable ? env : null);
            Assert.Equal(expected, key);
            // Holds for the built-in key too, so the last fallback passes the same check as a
            // configured one.
            Assert.True(AnalyticsClient.IsValidApiKey(key));
            if (errorNames == null) Assert.Empty(errors);
            else Assert.Contains(errors, e => e.Contains(errorNames));
            // A rejected value is not echoed back either.
            Assert.DoesNotContain(errors, e => e.Contains("FILEKEY1234") || e.Contains("envkey") || e.Contains("filekey"));
        }
        finally
        {
            Debug.logMessageReceived -= onLog;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_torn_last_line_is_closed_and_a_write_failure_is_logged_not_thrown()
    {
        using (var f = new AnalyticsFixture())
        {
            // Leaves half a record without a newline, as an interrupted write would. The next
            // record has to start on a line of its own, or both would be unreadable.
            File.WriteAllText(f.EventFile, "{\"type\":\"event\",\"ev");
            BrawlorEvent(EventType.loading_end, "", 0, 0, -1, 0, "", "", "", 0, "");
            f.Game.Frames(1);
            var lines = f.ReadLines();
            Assert.Equal(2, lines.Length);
            // Only the second line is parsed. The first is still broken JSON, which is also why
            // this test reads raw lines instead of calling Events.
            Assert.Equal("loading_end", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
        }

        using (var f = new AnalyticsFixture())
        {
            // A directory with the file's name makes every attempt to open it fail, without
            // depending on file permissions.
            Directory.CreateDirectory(f.EventFile); // the file cannot be opened
            BrawlorEvent(EventType.loading_end, "", 0, 0, -1, 0, "", "", "", 0, "");
            BrawlorEvent(EventType.game_open, "", 0, 0, -1, 0, "", "", "", 0, "");
            // Two frames give the writer a second chance to complain, which the check for a single
            // error below relies on.
            f.Game.Frames(2);
            Assert.Contains(f.Log, l => l.message == "Analytics event loading_end record status: WriteFailed");
            Assert.Contains(f.Log, l => l.message == "Analytics event game_open record status: WriteFailed");
            // Each event gets its own WriteFailed status, but the error about the file itself may
            // appear only once for both.
            Assert.Single(f.Log, l => l.type == LogType.Error && l.message.Contains("could not write"));
            Assert.DoesNotContain(f.Log, l => l.type == LogType.Exception);
        }
    }
}
