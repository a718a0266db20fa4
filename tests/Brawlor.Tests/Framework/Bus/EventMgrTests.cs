/*
 * Checks the event manager that calls subscribers by integer key, and the component base that ties
 * subscriptions to an object's life. Add returns a handle, and each subscription can be found by
 * that handle in events_id and under its key in events, so removal has to keep both tables in
 * step. Send walks a key's subscriptions from the newest to the oldest, which lets the tests read
 * the order from a string of letters. Several tests change the subscriptions from inside an
 * action, while the walk is under way.
 */
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class EventMgrTests
{
    [Fact]
    public void Send_walks_newest_first_and_a_subscription_added_meanwhile_waits_for_the_next_send()
    {
        var mgr = new EventMgr();
        var log = new List<string>();
        mgr.Add(3, _ => log.Add("A"));
        mgr.Add(3, _ => log.Add("B"));
        // C is the newest and runs first, so the log holds one entry and N is added. In the second
        // send N has already logged when C runs, the count is 2 and no further one is added.
        mgr.Add(3, _ => { log.Add("C"); if (log.Count == 1) mgr.Add(3, _ => log.Add("N")); });
        mgr.Send(3, null);
        Assert.Equal("CBA", string.Concat(log));
        log.Clear();
        mgr.Send(3, null);
        Assert.Equal("NCBA", string.Concat(log));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-1, 3)]
    [InlineData(2, 2)]
    public void Call_budget(int budget, int expectedCalls)
    {
        var mgr = new EventMgr();
        int calls = 0;
        object? seen = null;
        long h = mgr.Add(7, a => { calls++; seen = a; }, budget);
        for (int i = 0; i < 3; i++) mgr.Send(7, i);
        Assert.Equal(expectedCalls, calls);
        // The payloads are 0, 1 and 2, so the last one seen tells which sends got through: a
        // budget of 2 ends on 1, and an unlimited one (-1) ends on 2. A budget of 0 sees nothing.
        if (expectedCalls > 0) Assert.Equal(expectedCalls - 1, seen);
        // a spent subscription stays registered, inert, until removed
        Assert.True(mgr.events_id.ContainsKey(h));
        if (budget >= 0) Assert.Null(mgr.events_id[h].m_event);
    }

    [Fact]
    public void Actions_may_remove_their_own_subscription_or_an_earlier_one_without_double_calls()
    {
        var mgr = new EventMgr();
        var log = new List<string>();
        // Declared ahead because C's action uses both handles, and its own is known only once Add
        // has returned.
        long a = 0, c = 0;
        a = mgr.Add(1, _ => log.Add("A"));
        mgr.Add(1, _ => log.Add("B"));
        c = mgr.Add(1, _ => { log.Add("C"); mgr.RemoveSingle(c); mgr.RemoveSingle(a); });
        mgr.Add(1, _ => log.Add("D"));
        mgr.Send(1, null);
        Assert.Equal("DCB", string.Concat(log)); // A removed before its turn; B neither skipped nor repeated
        log.Clear();
        mgr.Send(1, null);
        Assert.Equal("DB", string.Concat(log));
        Assert.True(mgr.events.ContainsKey(1));
    }

    [Fact]
    public void Handles_are_random_and_removal_is_by_handle_or_key()
    {
        var mgr = new EventMgr();
        var handles = new HashSet<long>();
        for (int i = 0; i < 50; i++) handles.Add(mgr.Add(i % 2, _ => { }));
        Assert.Equal(50, handles.Count);
        var sorted = handles.Order().ToList();
        // Sorted handles from a counter would be a run such as 5, 6, 7; these must not be.
        Assert.NotEqual(Enumerable.Range(0, 50).Select(i => sorted[0] + i), sorted);

        mgr.RemoveSingle(12345); // unknown: nothing
        mgr.RemoveSingle(handles.First());
        // The unknown handle changes nothing and the known one takes away exactly one: 50 - 1 =
        // 49.
        Assert.Equal(49, mgr.events_id.Count);
        mgr.Remove(0);
        Assert.False(mgr.events.ContainsKey(0));
        // Removing key 0 must clear its entries from the handle table too, so only those of key 1
        // are left there.
        Assert.All(mgr.events_id.Values, e => Assert.Equal(1, e.keyID));
        mgr.RemoveAll();
        Assert.Empty(mgr.events);
        Assert.Empty(mgr.events_id);
    }

    [Fact]
    public void A_throwing_action_reaches_the_sender_unchanged()
    {
        var mgr = new EventMgr();
        var log = new List<string>();
        mgr.Add(2, _ => log.Add("A"));
        mgr.Add(2, _ => throw new ArgumentException("bad"));
        Assert.Equal("bad", Assert.Throws<ArgumentException>(() => mgr.Send(2, null)).Message);
        // The throwing action is the newer one and runs first; the empty log shows that the walk
        // ends there and A is not reached.
        Assert.Empty(log);
    }

    private sealed class GoldWatcher : EventMono
    {
        public int calls;
        public bool destroyedEvt;
        protected override void Awake()
        {
            base.Awake();
            AddGlobalEvent(EventList.OnGoldChanged, _ => calls++);
            OnDestroyEvt = () => destroyedEvt = true;
        }
    }

    [Fact]
    public void A_destroyed_EventMono_no_longer_hears_its_events()
    {
        using var g = new GameRuntime();
        var w = new SceneObject("w").AddComponent<GoldWatcher>();
        // Kept before the destruction, to look it up in the manager afterwards.
        var handle = w._globalEvent.Single();
        EventMgr.Instance.Send(EventList.OnGoldChanged, null);
        Assert.Equal(1, w.calls);
        EngineObject.Destroy(w.gameObject);
        // Destruction takes effect as the frame is stepped; only then are the callback and the
        // removal of the handle checked.
        g.Frames(1);
        Assert.True(w.destroyedEvt);
        EventMgr.Instance.Send(EventList.OnGoldChanged, null);
        Assert.Equal(1, w.calls);
        Assert.False(EventMgr.Instance.events_id.ContainsKey(handle));
    }

    [Fact]
    public void RemoveGlobalEvent_forgets_the_handle()
    {
        using var g = new GameRuntime();
        var w = new SceneObject("w").AddComponent<GoldWatcher>();
        // The handle has to go from both sides: the manager stops calling the action and the
        // component's own list becomes empty.
        w.RemoveGlobalEvent(w._globalEvent[0]);
        EventMgr.Instance.Send(EventList.OnGoldChanged, null);
        Assert.Equal(0, w.calls);
        Assert.Empty(w._globalEvent);
    }
}
