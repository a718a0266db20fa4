/*
 * Tests the arena's hazards and the bot's sense of them: saw blades, blade frames that run along a
 * track, the lifecycle event relay, and the search for pick-ups near traps. Each test builds its
 * own ArenaRig, places objects by writing their positions directly, and then runs frames before it
 * checks the outcome. SceneInit comes before CreateItem wherever items are made, and Saw wraps
 * that order for the tests that need one blade.
 */
namespace Brawlor.Tests.Arena;

public class TrapTests
{
    /// <summary>
    /// Sets up the level and puts one saw blade at the given spot. The check for exactly one entry
    /// in physics lets a caller use physics[0] as the blade's only relay.
    /// </summary>
    private static Trap Saw(ArenaRig a, Vector3 at)
    {
        a.Items.SceneInit(ArenaRig.Level());
        var trap = (Trap)a.Items.CreateItem(ArenaRig.SawRes, ItemManager.ItemType.SawBlade, at, null)!;
        Assert.Single(trap.physics);
        return trap;
    }

    [Fact]
    public void An_immune_fighter_passes_a_trap_unharmed_and_is_struck_when_it_touches_again_without_immunity()
    {
        using var a = new ArenaRig();
        Saw(a, new Vector3(4, 0, 0));
        var r = a.Fighter(new Vector3(-8, 0, 0));
        var body = ArenaRig.Body(r);
        // The layer is switched before the fighter moves, so the whole three-frame overlap with
        // the blade happens under immunity.
        body.layer = (int)GameLayer.Immuno;
        a.Frames(1);
        r.transform.position = new Vector3(4, 0, 0);
        a.Frames(3);
        Assert.True(r.Alive);

        // The fighter leaves the blade before it gets its normal layer back, so the last move is a
        // fresh touch and not the tail of the earlier overlap.
        r.transform.position = new Vector3(-8, 0, 0);
        body.layer = (int)GameLayer.Role;
        a.Frames(2);
        Assert.True(r.Alive);
        r.transform.position = new Vector3(4, 0, 0);
        a.Frames(2);
        Assert.False(r.Alive);
    }

    [Fact]
    public void A_stopped_fighter_touching_a_trap_is_left_alone_and_a_removed_trap_drops_its_relays()
    {
        using var a = new ArenaRig();
        var trap = Saw(a, new Vector3(4, 0, 0));
        var r = a.Fighter(new Vector3(-8, 0, 0));
        r.alive = false; // stopped: its death is already under way elsewhere
        a.Frames(1);
        r.transform.position = new Vector3(4, 0, 0);
        // Waiting one second beyond deadTime gives a wrongly started death sequence time to run
        // out, so IsDead would show it.
        a.RunFor(a.Cfg.deadTime + 1);
        Assert.False(r.IsDead); // no second death sequence was started

        // The relay is kept from before the removal, so the same object can show its handler set
        // at first and null afterwards.
        var relay = trap.physics[0];
        Assert.NotNull(relay.TriggerEnter);
        a.Items.DestoryItems();
        Assert.Null(relay.TriggerEnter);
        Assert.False(trap.gameObject.activeSelf);
    }

    [Fact]
    public void A_blade_frame_runs_its_track_end_to_end_and_a_track_of_length_zero_just_flips_on_the_spot()
    {
        using var a = new ArenaRig();
        // Each vector holds a start and an end on the floor plane: (-5, 2, 5, 2) gives begin (-5,
        // 0, 2) and end (5, 0, 2). The first frame created takes the first entry and the second
        // takes the next, whose two ends coincide.
        a.Cfg.bladeFrameRange = new[] { new Vector4(-5, 2, 5, 2), new Vector4(3, 3, 3, 3) };
        a.Items.SceneInit(ArenaRig.Level());
        var run = (BladeFrameTrap)a.Items.CreateItem(ArenaRig.BladeRes, ItemManager.ItemType.BladeFrame, Vector3.Zero, null)!;
        var still = (BladeFrameTrap)a.Items.CreateItem(ArenaRig.BladeRes, ItemManager.ItemType.BladeFrame, Vector3.Zero, null)!;
        Assert.Equal(new Vector3(-5, 0, 2), run.begin);
        Assert.Equal(new Vector3(5, 0, 2), run.end);
        Assert.Equal(Vector3.UnitX, run.forward);
        var facing = run.transform.rotation;

        // 10 units a second: any start reaches its first goal within a second, then it turns at each end.
        int flips = 0, last = run.flag;
        float minX = float.MaxValue, maxX = float.MinValue;
        // At 60 frames a second this is 4 seconds, or 40 units of travel on a 10-unit track. One
        // flip within the first second and one a second after that make about 4, and the range 3
        // to 5 allows for the starting point and frame rounding.
        for (int i = 0; i < 240; i++)
        {
            a.Frames(1);
            var p = run.transform.position;
            Assert.Equal(2f, p.Z, 3);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            if (run.flag != last) { flips++; last = run.flag; }
        }
        Assert.InRange(flips, 3, 5);
        Assert.True(minX < -4.99f && maxX > 4.99f);
        // The frame moves back and forth without turning round, so its rotation must equal the one
        // it had at the start.
        Assert.Equal(facing, run.transform.rotation);

        Assert.Equal(new Vector3(3, 0, 3), still.transform.position);
        int f0 = still.flag;
        // With both ends at one point the goal is reached at once, so the flag changes on each
        // frame and is back at its first value after two.
        a.Frames(1);
        Assert.NotEqual(f0, still.flag);
        a.Frames(1);
        Assert.Equal(f0, still.flag);
        Assert.Equal(new Vector3(3, 0, 3), still.transform.position);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void The_lifecycle_relay_fires_its_lists_and_a_new_delayed_wait_replaces_the_pending_one()
    {
        using var a = new ArenaRig();
        var go = new SceneObject("relay");
        // The object is inactive while the component is added and its lists are filled; otherwise
        // the first enabling would pass before a handler was there to log it.
        go.SetActive(false);
        var te = go.AddComponent<TriggerEvent>();
        var log = new List<string>();
        te.onEnable.Add(() => log.Add("enable"));
        te.onDisable.Add(() => log.Add("disable"));
        te.onDestroy.Add(() => log.Add("destroy"));
        te.onStart.Add(() => log.Add("start"));
        te.onDelayed.Add(() => log.Add("delayed@" + MathF.Round(a.G.Rt.Time.time, 1)));
        go.SetActive(true);
        te.DoDelayed(1);
        a.RunFor(0.5f);
        te.DoDelayed(1); // restarts the wait: it ends at 1.5 s, once
        a.RunFor(2);
        te.DoDelayed(1);
        go.SetActive(false); // disabling drops a pending wait
        go.SetActive(true);
        a.RunFor(2);
        EngineObject.Destroy(go);
        a.Frames(1);
        // The only delayed entry is the restarted wait, 0.5 + 1 = 1.5 s; the one begun at 2.5 s is
        // dropped and leaves no trace. No "start" entry is expected, so onStart must stay silent
        // throughout, and destroying an active object must disable it first.
        Assert.Equal(new[] { "enable", "delayed@1.5", "disable", "enable", "disable", "destroy" }, log);
    }
}

public class ArenaSenseTests
{
    [Fact]
    public void The_bot_is_pointed_at_the_nearest_collectable_pick_up_clear_of_traps_and_warned_off_deadly_parts()
    {
        using var a = new ArenaRig();
        a.Items.SceneInit(ArenaRig.Level());
        Assert.Equal((Func<Vector3, Vector3?>)ArenaSense.NearestPickup, AutoPilot.PickupNear);
        a.Items.CreateItem(ArenaRig.SawRes, ItemManager.ItemType.SawBlade, new Vector3(4, 0, 0), null);
        // This gold is nearer to the origin than the other (4.8 against 6) but lies only 0.8 from
        // the saw, so a search by distance alone would choose it.
        var byTrap = a.Items.CreateItem(ArenaRig.GoldRes, ItemManager.ItemType.GoldItem, new Vector3(4.8f, 0, 0), null)!;
        var far = a.Items.CreateItem(ArenaRig.GoldRes, ItemManager.ItemType.GoldItem, new Vector3(-6, 0, 0), null)!;
        a.Items.BlastJewel(new Vector3(1, 0, 0), Vector3.UnitX, 3); // still flying: not yet worth running to
        a.Frames(1);

        Assert.True(ArenaSense.NearTrap(new Vector3(4, 0, 0)));
        Assert.True(ArenaSense.NearTrap(new Vector3(5.3f, 0, 0)));
        // The checks put the edge of the danger zone between 1.3 and 2.5 units from the blade's
        // centre.
        Assert.False(ArenaSense.NearTrap(new Vector3(6.5f, 0, 0)));
        Assert.Equal(far.transform.position, ArenaSense.NearestPickup(Vector3.Zero));
        ((GoldItem)far).Alive = false;
        // With the far gold no longer alive, only the piece beside the trap and the flying jewels
        // remain, and the answer is null rather than a risky second choice.
        Assert.Null(ArenaSense.NearestPickup(Vector3.Zero));
        Assert.NotNull(byTrap);
        Assert.Empty(a.Errors);
    }
}
