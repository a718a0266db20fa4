/*
 * Tests the message bus MsgCenter on call order, duplicate registrations, changes made during a
 * dispatch, throwing listeners, and null or unknown input. A test registers methods of L objects,
 * sends a message, and compares the names joined from a shared log with the expected call order.
 * Several tests also look into bus.notifications, where funcs holds the listeners of a type and
 * isExecute tells whether a dispatch is running. The last test uses the shared Instance buses
 * instead of its own, to see that a new GameRuntime starts without the old listeners.
 */
namespace Brawlor.Tests.Framework;

public class MsgCenterTests
{
    /// <summary>Listeners named by letter; their methods are what the bus compares.</summary>
    private sealed class L
    {
        public readonly string Name;
        public readonly List<string> Log;
        /// <summary>
        /// Runs after the name is logged, so a test can change the bus in the middle of a walk;
        /// null means the listener only logs.
        /// </summary>
        public Action? During;
        public L(string name, List<string> log) { Name = name; Log = log; }
        public void On(MsgType type, object[] args) { Log.Add(Name); During?.Invoke(); }
        /// <summary>
        /// Logs nothing: the name travels in the exception message instead, so an empty log shows
        /// that no other listener ran.
        /// </summary>
        public void Throw(MsgType type, object[] args) => throw new InvalidOperationException("boom " + Name);
    }

    /// <summary>
    /// Worked case "A:1 B:0 C:1 D:-1": D has the lowest priority and goes first, then B, and of the
    /// two at priority 1 the later C goes before A, giving "DBCA".
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // registrations "name:priority" in order → call order
        { "A:0 B:0", "BA" },
        { "A:0 B:0 C:-1", "CBA" },
        { "A:1 B:0 C:1 D:-1", "DBCA" },
        { "A:0 B:0 A:-5", "BA" },          // second registration of A is ignored, priority too
        { "A:0 B:0 C:0 D:0", "DCBA" },
    };

    [Theory, MemberData(nameof(Orders))]
    public void Ascending_priority_newest_first_and_no_duplicates(string regs, string expected)
    {
        var bus = new MsgCenter();
        var log = new List<string>();
        var byName = new Dictionary<string, L>();
        foreach (var r in regs.Split(' '))
        {
            var parts = r.Split(':');
            // One L per name is what makes a second "A" a duplicate: delegates are equal when
            // target and method are equal, so a fresh L would count as another listener.
            if (!byName.TryGetValue(parts[0], out var l)) byName[parts[0]] = l = new L(parts[0], log);
            bus.RegisterObserver(MsgType.GameStart, l.On, int.Parse(parts[1])); // a new delegate every time
        }
        bus.SendMsg(MsgType.GameStart, Array.Empty<object>());
        Assert.Equal(expected, string.Concat(log));
        // The expected string has one letter per distinct listener, so "A:0 B:0 A:-5" must leave 2
        // entries, not 3.
        Assert.Equal(expected.Length, bus.notifications[MsgType.GameStart].funcs.Count);
    }

    [Fact]
    public void Removal_inside_a_dispatch_is_deferred_and_skips_the_pending_call()
    {
        var bus = new MsgCenter();
        var log = new List<string>();
        var a = new L("A", log);
        var b = new L("B", log);
        var c = new L("C", log);
        bus.RegisterObserver(MsgType.Win, a.On, 0);
        bus.RegisterObserver(MsgType.Win, c.On, 0);
        bus.RegisterObserver(MsgType.Win, b.On, 0); // order B C A
        // B runs first, so A's call is still pending when it is removed.
        b.During = () =>
        {
            bus.RemoveObserver(MsgType.Win, a.On);
            bus.RemoveObserver(MsgType.Win, a.On); // twice in one dispatch: taken out once
            Assert.Equal(3, bus.notifications[MsgType.Win].funcs.Count); // still there while dispatching
        };
        bus.SendMsg(MsgType.Win, 1, 2);
        // C stands between B and A and is still called, so only the removed listener is skipped.
        Assert.Equal("BC", string.Concat(log));
        var funcs = bus.notifications[MsgType.Win].funcs;
        Assert.Equal(2, funcs.Count);
        Assert.False(bus.notifications[MsgType.Win].isExecute);

        log.Clear();
        // The hook must go before the second send: it asserts 3 entries, and only 2 are left by
        // then.
        b.During = null;
        bus.SendMsg(MsgType.Win);
        Assert.Equal("BC", string.Concat(log));
    }

    [Fact]
    public void Registering_during_a_dispatch_of_the_same_type_calls_nobody_twice_and_skips_nobody()
    {
        var bus = new MsgCenter();
        var log = new List<string>();
        var a = new L("A", log);
        var b = new L("B", log);
        var n = new L("N", log);
        bus.RegisterObserver(MsgType.Win, a.On, 0);
        bus.RegisterObserver(MsgType.Win, b.On, 0); // B A
        // N is the newest at priority 0, so its place is in front of B, which is running.
        // Inserting it into the list being walked would shift B to the next index and call it
        // again.
        b.During = () => bus.RegisterObserver(MsgType.Win, n.On, 0);
        bus.SendMsg(MsgType.Win);
        Assert.Equal("BA", string.Concat(log));
        log.Clear();
        b.During = null;
        bus.SendMsg(MsgType.Win);
        // N takes part from the next send on, at the front place due to it.
        Assert.Equal("NBA", string.Concat(log));
    }

    [Fact]
    public void A_throwing_listener_stops_the_walk_and_is_wrapped_and_the_bus_stays_usable()
    {
        var bus = new MsgCenter();
        var log = new List<string>();
        var a = new L("A", log);
        var t = new L("T", log);
        bus.RegisterObserver(MsgType.KillEnemy, a.On, 0);
        bus.RegisterObserver(MsgType.KillEnemy, t.Throw, 0); // T runs first, A never
        // Assert.Throws needs the exact type, so an InvalidOperationException let through
        // unwrapped would fail here.
        var ex = Assert.Throws<Exception>(() => bus.SendMsg(MsgType.KillEnemy, 1, 1, 0.5f, 2));
        Assert.StartsWith("Error dispatching eventKillEnemy: boom T ", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Empty(log);
        // The flag must drop even when the walk ends by exception; otherwise the removal below
        // would be deferred and the count of one would not hold.
        Assert.False(bus.notifications[MsgType.KillEnemy].isExecute);

        bus.RemoveObserver(MsgType.KillEnemy, t.Throw);
        Assert.Single(bus.notifications[MsgType.KillEnemy].funcs); // at once: no dispatch is running
        bus.SendMsg(MsgType.KillEnemy, 1, 1, 0.5f, 2);
        Assert.Equal("A", string.Concat(log));
    }

    [Fact]
    public void Null_listeners_are_logged_and_unknown_removals_and_sends_do_nothing()
    {
        // The runtime collects logged errors in g.Errors; a null listener must give one entry
        // there and no exception.
        using var g = new GameRuntime();
        var bus = new MsgCenter();
        bus.RegisterObserver(MsgType.Fail, null!, 0);
        bus.RemoveObserver(MsgType.Fail, null!);
        Assert.Equal(new[] { "registerObserver: listener不能为空", "removeObserver: listener不能为空" }, g.Errors);
        var l = new L("A", new List<string>());
        bus.RemoveObserver(MsgType.Revive, l.On);
        bus.SendMsg(MsgType.Revive);
        // Neither a removal nor a send may create an entry for a type that has no registration.
        Assert.False(bus.notifications.ContainsKey(MsgType.Revive));
    }

    [Fact]
    public void Same_method_on_another_target_is_another_listener()
    {
        var bus = new MsgCenter();
        var log = new List<string>();
        // X and Y share the method but not the target, so both stay, and the newer Y is called
        // first.
        bus.RegisterObserver(MsgType.BackHome, new L("X", log).On, 0);
        bus.RegisterObserver(MsgType.BackHome, new L("Y", log).On, 0);
        bus.SendMsg(MsgType.BackHome);
        Assert.Equal("YX", string.Concat(log));
    }

    [Fact]
    public void Listeners_of_a_runtime_that_ended_are_not_called_by_the_next_one()
    {
        // A runtime ends without disabling its objects, so their OnDisable never takes them off the buses.
        var log = new List<string>();
        using (new GameRuntime())
        {
            MsgCenter.Instance.RegisterObserver(MsgType.GameOver, new L("old", log).On, 0);
            ExtensionX.EventMgr.Instance.Add(EventList.OnGoldChanged, _ => log.Add("old event"));
        }
        using var g = new GameRuntime();
        MsgCenter.Instance.RegisterObserver(MsgType.GameOver, new L("new", log).On, 0);
        ExtensionX.EventMgr.Instance.Add(EventList.OnGoldChanged, _ => log.Add("new event"));
        // Both buses write to one log, so the order of the two sends fixes the order of the
        // expected entries.
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 0, 0, "drop");
        ExtensionX.EventMgr.Instance.Send(EventList.OnGoldChanged, null);
        Assert.Equal(new[] { "new", "new event" }, log);
    }
}
