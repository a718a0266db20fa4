using ExtensionX;

namespace Brawlor.Tests.Framework;

/// <summary>The fine print of the two buses: what a dispatch does with listeners that change under it, and when a budget is spent.</summary>
public class DispatchRulesTests
{
    private sealed class L
    {
        public readonly string Name;
        public readonly List<string> Log;
        public Action? During;
        public L(string name, List<string> log) { Name = name; Log = log; }
        public void On(MsgType type, object[] args) { Log.Add(Name); During?.Invoke(); }
    }

    [Fact]
    public void A_listener_removed_and_registered_again_during_a_dispatch_of_its_type_is_skipped_and_gone_after()
    {
        var bus = new MsgCenter();
        var log = new List<string>();
        var a = new L("A", log);
        var b = new L("B", log);
        bus.RegisterObserver(MsgType.Win, a.On, 0);
        bus.RegisterObserver(MsgType.Win, b.On, 0); // B A
        b.During = () =>
        {
            bus.RemoveObserver(MsgType.Win, a.On);
            bus.RegisterObserver(MsgType.Win, a.On, 0); // a new delegate of the same method: the same listener
        };
        bus.SendMsg(MsgType.Win);
        Assert.Equal("B", string.Concat(log));
        Assert.Single(bus.notifications[MsgType.Win].funcs);
        Assert.False(bus.notifications[MsgType.Win].isExecute);

        log.Clear();
        b.During = null;
        bus.SendMsg(MsgType.Win);
        Assert.Equal("B", string.Concat(log));
        bus.RegisterObserver(MsgType.Win, a.On, 0); // outside a dispatch it registers at once
        log.Clear();
        bus.SendMsg(MsgType.Win);
        Assert.Equal("AB", string.Concat(log));
    }

    [Theory]
    [InlineData(1, new[] { 1 })]       // the action sees its budget before it is spent
    [InlineData(2, new[] { 2, 1 })]
    [InlineData(-1, new[] { -1, -1, -1 })]
    public void An_action_runs_before_its_budget_is_spent(int budget, int[] seen)
    {
        var mgr = new EventMgr();
        var during = new List<int>();
        long h = 0;
        h = mgr.Add(4, _ => during.Add(mgr.events_id[h].frequency), budget);
        for (int i = 0; i < 3; i++) mgr.Send(4, null);
        Assert.Equal(seen, during);
    }

    [Fact]
    public void An_action_that_throws_keeps_its_budget()
    {
        var mgr = new EventMgr();
        int calls = 0;
        long h = mgr.Add(5, _ => { calls++; if (calls == 1) throw new InvalidOperationException("first"); }, 1);
        Assert.Throws<InvalidOperationException>(() => mgr.Send(5, null));
        Assert.Equal(1, mgr.events_id[h].frequency);
        mgr.Send(5, null);
        mgr.Send(5, null);
        Assert.Equal(2, calls);
        Assert.Null(mgr.events_id[h].m_event);
    }
}
