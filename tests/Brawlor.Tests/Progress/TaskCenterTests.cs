/*
 * Drives a TaskCenter with an item table made for the tests and checks how its counters advance,
 * stop at their targets, are saved and come back. Rig registers the table, starts the centre, and
 * records announced row ids in Changed and logged problems in Warnings; its Relaunch repeats the
 * set-up on the same stored data. Stepping one frame lets the centre start and load its counters,
 * so most tests do that before sending events. Counters are indexed by row id, 0 to 127, both in
 * the centre and in the saved array.
 */
using Brawlor.Tests.Config;

namespace Brawlor.Tests.Progress;

// Inside the namespace, so that the framework Util wins over the global one.
using ExtensionX;

public class TaskCenterTests
{
    private const string Key = "key_task_data";

    /// <summary>Item rows: (id, task_type, num). Two kill rows, one row per other kind, a target-0 row and the highest id.</summary>
    private static readonly (int id, TaskType kind, int num)[] Rows =
    {
        (1, TaskType.Kill, 2), (2, TaskType.Kill, 5), (3, TaskType.SeeAD, 3), (4, TaskType.Win, 1),
        (5, TaskType.UnlockSkin, 2), (6, TaskType.UnlockWeapon, 2), (7, TaskType.OpenChest, 2),
        (8, TaskType.Login, 2), (9, TaskType.FreeCoin, 2), (10, TaskType.None, 0), (127, TaskType.Kill, 1),
    };

    /// <summary>A test runtime with the item table above (or another) and a task centre that has not started yet.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameRuntime T;
        public TaskCenter Center = null!;
        public readonly List<object?> Changed = new();
        public readonly List<string> Warnings = new();
        private readonly (int id, TaskType kind, int num)[] _rows;
        private long _listener;
        private readonly Action<string, string, LogType> _onLog;

        public Rig((int id, TaskType kind, int num)[]? rows = null)
        {
            _rows = rows ?? Rows;
            _onLog = (msg, _, type) => { if (type is LogType.Warning or LogType.Error) Warnings.Add(msg); };
            // Subscribed before the runtime and the centre exist, so that warnings logged while
            // they start are caught too.
            Debug.logMessageReceived += _onLog;
            T = new GameRuntime(seed: 7);
            Launch();
        }

        private void Launch()
        {
            // Each launch registers the table before the centre is activated, because the centre
            // takes its rows and targets from it.
            TableFixtures.Register("Configs/RoleSkinsConfig", TableFixtures.Table(_rows.Length, l =>
            {
                // A row is seven ints in the column order RoleSkinsConfig is read in. Row 4
                // becomes 4, 2, 4, Achievenment, Win, 0, 1, so the target comes last.
                foreach (var (id, kind, num) in _rows)
                    foreach (var v in new[] { id, 2, id, (int)SkinType.Achievenment, (int)kind, 0, num }) Util.WriteIntU(l, v);
            }));
            var go = new SceneObject("TaskCenter");
            // The object stays inactive while the component is added, so that configSource is in
            // place before activation lets the centre's start-up code run.
            go.SetActive(false);
            Center = go.AddComponent<TaskCenter>();
            Center.configSource = new ConfigMgr();
            go.SetActive(true);
            _listener = EventMgr.Instance.Add(EventList.OnSkinCountChanged, a => Changed.Add(a), -1);
        }

        public void Relaunch()
        {
            // Removed before Launch overwrites _listener, since the old listener could not be
            // removed without its handle.
            EventMgr.Instance.RemoveSingle(_listener);
            T.Relaunch();
            // Only Changed starts afresh; Warnings keeps entries from both launches.
            Changed.Clear();
            Launch();
        }

        public int[] Counts(params int[] ids) => ids.Select(Center.GetCount).ToArray();

        public void Dispose()
        {
            EventMgr.Instance.RemoveSingle(_listener);
            // The log event is static and would keep this rig alive and recording after the test.
            Debug.logMessageReceived -= _onLog;
            T.Dispose();
        }
    }

    public static TheoryData<int, object?, int[]> EventCases => new()
    {
        { EventList.KillMonster, null, new[] { 1, 2, 127 } },
        { EventList.WatchAd, null, new[] { 3 } },
        { EventList.StageClear, null, new[] { 4 } },
        { EventList.UnlockSkin, 12, new[] { 5 } },
        { EventList.UnlockWeapon, 3, new[] { 6 } },
        { EventList.OpenChest, null, new[] { 7 } },
        { EventList.SignInOfDay, null, new[] { 8 } },
        { EventList.GainFreeGold, null, new[] { 9 } },
        { EventList.OnGoldChanged, null, Array.Empty<int>() }, // not a task event
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void Each_event_advances_the_rows_of_its_kind_saves_and_announces_them_in_table_order(int eventId, object? arg, int[] advanced)
    {
        using var r = new Rig();
        r.T.Frames(1);
        EventMgr.Instance.Send(eventId, arg);

        foreach (var (id, _, _) in Rows)
            Assert.True((advanced.Contains(id) ? 1 : 0) == r.Center.GetCount(id), $"row {id}");
        Assert.Equal(advanced.Cast<object?>(), r.Changed);
        if (advanced.Length == 0)
        {
            // An event that belongs to no task kind must not write the save key at all, unlike a
            // task kind whose rows happen not to change.
            Assert.False(SaveFile.HasKey(Key));
            return;
        }
        var saved = SaveFile.GetIntArray(Key);
        Assert.Equal(TaskCenter.Capacity, saved.Length);
        for (int id = 0; id < saved.Length; id++) Assert.Equal(advanced.Contains(id) ? 1 : 0, saved[id]);
    }

    [Fact]
    public void Counters_stop_at_their_targets_and_a_kind_without_change_still_saves()
    {
        using var r = new Rig();
        r.T.Frames(1);
        Assert.True(r.Center.IsComplete(10)); // target 0: complete from the start
        Assert.Equal(0, r.Center.GetMaxCount(10));
        Assert.False(r.Center.IsComplete(1));

        // Targets are 2, 5 and 1. The first kill moves rows 1, 2 and 127, the second rows 1 and 2,
        // the third only row 2, which gives the counts 2, 3, 1 and the six announcements below.
        for (int i = 0; i < 3; i++) r.Center.AddCount(TaskType.Kill);
        Assert.Equal(new[] { 2, 3, 1 }, r.Counts(1, 2, 127));
        Assert.True(r.Center.IsComplete(1));
        Assert.True(r.Center.IsComplete(127));
        Assert.False(r.Center.IsComplete(2));
        Assert.Equal(new object?[] { 1, 2, 127, 1, 2, 2 }, r.Changed); // rows at their targets raise nothing

        r.Changed.Clear();
        // With the key deleted, finding the array again proves that the next call saved it, and
        // saved the whole of it.
        SaveFile.DeleteKey(Key);
        r.Center.AddCount(TaskType.None); // only the target-0 row counts it: no change
        Assert.Empty(r.Changed);
        Assert.Equal(2, SaveFile.GetIntArray(Key)[1]);

        // Ids outside the arrays answer "nothing" instead of failing.
        Assert.Equal((0, 0, false), (r.Center.GetCount(128), r.Center.GetMaxCount(-1), r.Center.IsComplete(500)));
        // An int picks one counter by row id, where a TaskType picks the rows of that kind. 128 is
        // one past the last index, so the call only logs a warning.
        r.Center.AddCount(128);
        Assert.Contains(r.Warnings, w => w.Contains("no task counter 128"));
    }

    [Fact]
    public void Counters_survive_a_relaunch_including_a_video_counted_on_one_item()
    {
        using var r = new Rig();
        r.T.Frames(1);
        EventMgr.Instance.Send(EventList.KillMonster, null);
        EventMgr.Instance.Send(EventList.WatchAd, null);
        r.Center.AddCount(3); // a video spent on item row 3: nothing else saves after it
        Assert.Equal(new object?[] { 1, 2, 127, 3, 3 }, r.Changed);

        r.Relaunch();
        r.T.Frames(1);
        Assert.Equal(new[] { 1, 1, 1, 2, 0 }, r.Counts(1, 2, 127, 3, 4));
        Assert.True(r.Center.IsComplete(127));
        Assert.Equal(3, r.Center.GetMaxCount(3));
        // Row 3 came back at 2 of 3, so one more completes it; had the relaunch lost the stored
        // count, it would now stand at 1.
        r.Center.AddCount(3);
        Assert.True(r.Center.IsComplete(3));
        // Center is the one made by the relaunch, so the static instance must have moved on from
        // the old centre.
        Assert.Same(r.Center, TaskCenter.Instance);
    }

    [Fact]
    public void An_event_before_the_centre_started_counts_on_top_of_the_stored_counters()
    {
        using var r = new Rig();
        r.T.Frames(1);
        EventMgr.Instance.Send(EventList.SignInOfDay, null);
        // No frame is stepped after this, so the second login arrives before the new centre has
        // started. Counting from empty arrays would store 1 and lose the first login.
        r.Relaunch();
        // The home screen sends the day's login from its own start, which may run before this one's.
        EventMgr.Instance.Send(EventList.SignInOfDay, null);
        Assert.Equal(2, SaveFile.GetIntArray(Key)[8]);
        // The late start must neither load over the counted login nor add it again: the counter
        // stays at 2.
        r.T.Frames(1);
        Assert.Equal(2, r.Center.GetCount(8));
    }

    /// <summary>
    /// Good counters keep their place by index: in the short array row 2 keeps its 4, which is
    /// within its target of 5. Outside the range the nearest bound is used, so 9 on a target of 2
    /// becomes 2 and -4 becomes 0.
    /// </summary>
    public static TheoryData<int[], int[], string> BrokenArrays => new()
    {
        // stored array → counters of rows 1, 2, 3, 127 → warning
        { new[] { 0, 1, 4 }, new[] { 1, 4, 0, 0 }, "holds 3 counters instead of 128" },
        { Enumerable.Range(0, 200).Select(i => i == 127 ? 1 : i == 2 ? 3 : 0).ToArray(), new[] { 0, 3, 0, 1 }, "those past 127 are dropped" },
        { Enumerable.Range(0, 128).Select(i => i == 1 ? 9 : i == 3 ? -4 : 0).ToArray(), new[] { 2, 0, 0, 0 }, "stored counter 9 of item row 1 is outside 0 to 2" },
        { Array.Empty<int>(), new[] { 0, 0, 0, 0 }, "holds 0 counters" },
    };

    [Theory]
    [MemberData(nameof(BrokenArrays))]
    public void A_broken_stored_array_keeps_its_good_counters_and_is_written_back_whole(int[] stored, int[] expected, string warning)
    {
        using var r = new Rig();
        SaveFile.SetIntArray(Key, stored);
        // The first centre is already running, so a relaunch is needed for a centre to load the
        // broken array.
        r.Relaunch();
        r.T.Frames(1);
        Assert.Equal(expected, r.Counts(1, 2, 3, 127));
        Assert.Contains(r.Warnings, w => w.Contains(warning));

        // A chest moves only row 7, so it forces a save without touching the four counters under
        // test.
        EventMgr.Instance.Send(EventList.OpenChest, null);
        var saved = SaveFile.GetIntArray(Key);
        Assert.Equal(TaskCenter.Capacity, saved.Length);
        Assert.Equal(expected, new[] { saved[1], saved[2], saved[3], saved[127] });
        Assert.Equal(1, saved[7]);
    }

    [Fact]
    public void A_row_id_beyond_the_arrays_is_reported_and_the_other_rows_still_count()
    {
        // 128 and -1 lie just outside the valid ids. Row 5 comes after both, so it counts only if
        // a bad row is skipped and does not end the loading.
        using var r = new Rig(new[] { (1, TaskType.Win, 2), (128, TaskType.Win, 2), (-1, TaskType.Win, 2), (5, TaskType.Win, 1) });
        r.T.Frames(1);
        Assert.Contains(r.Warnings, w => w.Contains("item row 128 has no task counter"));
        Assert.Contains(r.Warnings, w => w.Contains("item row -1 has no task counter"));
        EventMgr.Instance.Send(EventList.StageClear, null);
        Assert.Equal(new object?[] { 1, 5 }, r.Changed);
        Assert.Equal(new[] { 1, 1 }, r.Counts(1, 5));
    }
}
