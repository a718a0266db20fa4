/*
 * Exercises ItemManager and the items it creates, from building a level to collection. SceneInit
 * takes a level's minimum counts, CreateSceneItems builds up to them and lets the timed top-up
 * run, and DestoryItems tears everything down and stops it. Frames sweep dead items and register
 * contacts, so pickups are tested by moving a fighter onto an item and running a frame or two.
 * ArenaStats and the player's gold are shared beyond one rig, so tests reset the former and
 * compare the latter with a value read at the start.
 */
namespace Brawlor.Tests.Arena;

public class ItemTests
{
    [Fact]
    public void A_level_with_every_minimum_at_zero_gets_no_items_and_the_top_up_never_adds_one()
    {
        using var a = new ArenaRig();
        a.Items.SceneInit(ArenaRig.Level());
        a.Items.CreateSceneItems();
        // Long enough for several top-up intervals of one second, so a wrong comparison with a
        // minimum of zero would show.
        a.RunFor(5);
        Assert.Empty(a.Items.items);
        for (int t = 0; t < (int)ItemManager.ItemType.Count; t++) Assert.Equal(0, a.Items.GetItemCount((ItemManager.ItemType)t));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void The_arena_is_built_to_its_minimums_and_topped_up_one_item_per_interval_after_a_sweep()
    {
        using var a = new ArenaRig();
        a.Items.SceneInit(ArenaRig.Level(gold: 3, saw: 1));
        a.RunFor(2);
        Assert.Empty(a.Items.items); // spawning is off until the arena is built
        a.Items.CreateSceneItems();
        Assert.Equal(3, a.Items.GetItemCount(ItemManager.ItemType.GoldItem));
        Assert.Single(a.Live<Trap>());

        var coins = a.Live<GoldItem>();
        // Setting IsDead only marks the coin; the next frame's sweep removes it, lowers the count
        // and returns the object to its pool. Two of three coins go, which leaves one coin and the
        // saw, 2 items in all.
        coins[0].IsDead = true;
        coins[1].IsDead = true;
        a.Frames(1);
        Assert.Equal(1, a.Items.GetItemCount(ItemManager.ItemType.GoldItem));
        Assert.Equal(2, a.Items.items.Count);
        Assert.False(coins[0].gameObject.activeSelf); // back in its pool

        // Just over one interval, so exactly one coin is added each time: 1 becomes 2, then 3. The
        // longer run afterwards shows that the top-up stops at the minimum.
        a.RunFor(1.05f);
        Assert.Equal(2, a.Items.GetItemCount(ItemManager.ItemType.GoldItem));
        a.RunFor(1.05f);
        Assert.Equal(3, a.Items.GetItemCount(ItemManager.ItemType.GoldItem));
        a.RunFor(3);
        Assert.Equal(3, a.Items.GetItemCount(ItemManager.ItemType.GoldItem));

        // The counts drop to zero, below the level's minimums, so only switching the spawner off
        // keeps it from refilling the empty arena.
        a.Items.DestoryItems();
        Assert.Empty(a.Items.items);
        Assert.Equal(0, a.Items.GetItemCount(ItemManager.ItemType.GoldItem));
        Assert.Equal(0, a.Items.GetItemCount(ItemManager.ItemType.SawBlade));
        a.RunFor(2);
        Assert.Empty(a.Items.items); // no top-up on the torn-down level's counts
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void Blasted_jewels_count_towards_the_minimum_and_can_be_collected_only_once_they_have_settled()
    {
        using var a = new ArenaRig();
        a.Items.SceneInit(ArenaRig.Level(jewel: 3));
        a.Items.lastTime = 0; // spawning on, nothing built
        // Cleared before the blast, because the totals at the end include the jewels flung here.
        ArenaStats.Reset();
        var at = new Vector3(2, 0, 2);
        // Four jewels against a minimum of three, so the spawner has nothing to add as long as
        // flying jewels are counted too.
        a.Items.BlastJewel(at, Vector3.UnitX, 4);
        Assert.Equal(4, a.Items.GetItemCount(ItemManager.ItemType.Jewel));
        var jewels = a.Live<JewelItem>();
        Assert.All(jewels, j =>
        {
            // A jewel in flight differs from a settled one in three ways: it is marked as
            // animating, it stays off the item layer and its collider is disabled.
            Assert.True(j.IsAnima);
            Assert.Equal(0, j.gameObject.layer);
            Assert.False(j.collider!.enabled);
        });

        // A fighter standing in the burst can't take them while they fly and slide.
        var robot = a.Fighter(at);
        a.RunFor(0.1f);
        Assert.All(jewels, j => Assert.Null(j.role));
        // Moved out of the way, so that the jewels can settle without being collected the moment
        // they become solid.
        robot.transform.position = new Vector3(-8, 0, -8);
        a.RunFor(3);
        Assert.All(jewels, j =>
        {
            Assert.False(j.IsAnima);
            Assert.Equal(0f, j.transform.position.Y);
            Assert.Equal((int)GameLayer.Item, j.gameObject.layer);
        });
        // The live count never dropped below the minimum, so the spawner added none.
        Assert.Equal(4, a.Items.GetItemCount(ItemManager.ItemType.Jewel));
        Assert.Equal(4, a.Items.items.Count);

        // Settled: the fighter walks over each in turn; a collected jewel flies to it and grows it.
        robot.weaponGrowth = 0.1f;
        float size = robot.bodySize;
        foreach (var j in jewels)
        {
            // Walking to one jewel can pick up a neighbour as well, so those that already have a
            // collector are skipped.
            if (j.role != null) continue;
            robot.transform.position = j.transform.position;
            a.Frames(2);
            Assert.Same(robot, j.role);
        }
        a.RunFor(4);
        // Four jewels at a weapon growth of 0.1 each add 0.4.
        Assert.Equal(size + 0.4f, robot.bodySize, 3);
        // All four were swept; below the minimum again, the spawner refilled it one jewel a second.
        Assert.Equal(3, a.Items.GetItemCount(ItemManager.ItemType.Jewel));
        // The refilled jewels must start without a collector, whether the pool hands out new
        // objects or used ones.
        Assert.All(a.Live<JewelItem>(), j => Assert.Null(j.role));
        // Flung, collected, and collected by the player. Jewels from the spawner don't count as
        // flung, and the collector here isn't the local player, hence the 0.
        Assert.Equal((4, 4, 0), (ArenaStats.JewelsFlung, ArenaStats.JewelsCollected, ArenaStats.JewelsByPlayer));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_jewel_that_comes_to_rest_in_water_sinks_and_leaves_room_for_the_spawner()
    {
        using var a = new ArenaRig();
        var pond = new SceneObject("pond") { layer = GameLayers.Water };
        // The box is 1.4 high around Y -0.5 and so reaches from -1.2 to 0.2, which takes in the
        // ground at 0. In X and Z it covers -9 to -3, wide enough for the whole first burst.
        pond.transform.position = new Vector3(-6, -0.5f, -6);
        var box = pond.AddComponent<BoxCollider>();
        box.size = new Vector3(6, 1.4f, 6);
        box.isTrigger = true;
        a.Items.SceneInit(ArenaRig.Level());
        a.Items.BlastJewel(new Vector3(-6, 0, -6), Vector3.UnitX, 4);
        // A second burst on dry ground shows that only the jewels in water vanish: 7 are flung and
        // 3 stay. The level's minimums are zero, so no refill hides the loss.
        a.Items.BlastJewel(new Vector3(6, 0, 6), Vector3.UnitX, 3);
        a.RunFor(3);
        var left = a.Live<JewelItem>();
        Assert.Equal(3, left.Count);
        Assert.All(left, j => Assert.True(j.transform.position.X > 3));
        Assert.Equal(3, a.Items.GetItemCount(ItemManager.ItemType.Jewel));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void Two_fighters_entering_one_coin_in_the_same_step_give_it_to_one_robot_and_the_player_nothing()
    {
        using var a = new ArenaRig();
        var gold0 = PlayerData.Instance.GetGold();
        int coinMessages = 0;
        MsgCenter.Instance.RegisterObserver(MsgType.GetCoin, (_, _) => coinMessages++);
        a.Items.SceneInit(ArenaRig.Level());
        var coin = (GoldItem)a.Items.CreateItem(ArenaRig.GoldRes, ItemManager.ItemType.GoldItem, new Vector3(3, 0, 3), null)!;
        var r1 = a.Fighter(new Vector3(-8, 0, -8));
        var r2 = a.Fighter(new Vector3(8, 0, 8));
        // One frame with both fighters far off, so that the moves below are fresh contacts, both
        // falling in the same step.
        a.Frames(1);
        r1.transform.position = new Vector3(3.2f, 0, 3);
        r2.transform.position = new Vector3(2.8f, 0, 3);
        a.Frames(2);
        // A coin is worth 10. The sum rules out paying it twice, which would give 20, and the next
        // check rules out a split.
        Assert.Equal(10, r1.CollectGoldNum + r2.CollectGoldNum);
        Assert.True(r1.CollectGoldNum == 0 || r2.CollectGoldNum == 0);
        Assert.False(coin.gameObject.activeSelf);
        Assert.Equal(gold0, PlayerData.Instance.GetGold());
        Assert.Equal(0, coinMessages);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void The_local_player_collecting_a_coin_gets_the_gold_and_the_message()
    {
        using var a = new ArenaRig();
        var gold0 = PlayerData.Instance.GetGold();
        var got = new List<object>();
        MsgCenter.Instance.RegisterObserver(MsgType.GetCoin, (_, args) => got.Add(args[0]));
        a.Items.SceneInit(ArenaRig.Level());
        a.Items.CreateItem(ArenaRig.GoldRes, ItemManager.ItemType.GoldItem, new Vector3(3, 0, 3), null);
        var p = a.Fighter(new Vector3(-8, 0, -8), local: true);
        ArenaStats.Reset();
        a.Frames(1);
        p.transform.position = new Vector3(3, 0, 3);
        a.Frames(2);
        Assert.Equal((1, 1), (ArenaStats.Coins, ArenaStats.CoinsByPlayer));
        Assert.Equal(10, p.CollectGoldNum);
        // Measured against the earlier amount, since the player's gold is not certain to start at
        // zero.
        Assert.Equal(gold0 + 10, PlayerData.Instance.GetGold());
        Assert.Equal(new object[] { 10 }, got);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void Successive_blade_frames_take_successive_ranges_and_the_fourth_starts_again_from_the_first()
    {
        using var a = new ArenaRig();
        var ranges = new[] { new Vector4(-6, 6, 6, 6), new Vector4(-6, -6, 6, -6), new Vector4(6, -6, 6, 6) };
        a.Cfg.bladeFrameRange = ranges;
        a.Items.SceneInit(ArenaRig.Level(blade: 4));
        a.Items.CreateSceneItems();
        var frames = a.Live<BladeFrameTrap>();
        Assert.Equal(4, frames.Count);
        // Three ranges for four frames, so the index goes 0, 1, 2 and back to 0.
        Assert.Equal(new[] { ranges[0], ranges[1], ranges[2], ranges[0] }, frames.Select(f => f.MoveRange));
        foreach (var f in frames)
        {
            var r = f.MoveRange;
            var p = f.transform.position;
            // A range holds start X, start Z, end X and end Z. InRange needs its lower bound
            // first, which holds as the three ranges above run from the smaller to the larger
            // value.
            Assert.InRange(p.X, r.X, r.Z);
            Assert.InRange(p.Z, r.Y, r.W);
        }
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_level_that_asks_for_blade_frames_without_ranges_is_reported_and_creates_none()
    {
        using var a = new ArenaRig();
        a.Cfg.bladeFrameRange = Array.Empty<Vector4>();
        a.Items.SceneInit(ArenaRig.Level(blade: 1));
        a.Items.CreateSceneItems();
        Assert.Empty(a.Items.items);
        a.RunFor(3); // the top-up keeps trying; the fault is reported once per level
        Assert.Empty(a.Items.items);
        Assert.Single(a.Errors, e => e.Contains("bladeFrameRange"));
        // The same rig gets a second level with another fault. This one asks for no blade frames,
        // so the still empty ranges aren't reported again.
        a.Cfg.goldRes = new[] { "Test/NoSuchCoin" };
        a.Items.SceneInit(ArenaRig.Level(gold: 2));
        a.Items.CreateSceneItems();
        a.RunFor(3);
        Assert.Single(a.Errors, e => e.Contains("Test/NoSuchCoin"));
        // One report for each of the two levels, although the top-up retried for three seconds in
        // both, and no other error beside them.
        Assert.Equal(2, a.Errors.Count);
    }

    [Theory]
    // track (x, y, z, w) → the frame faces across it, towards the world origin
    [InlineData(-6f, 6f, 6f, 6f, 0f, -1f)]   // north edge, along X: faces −Z
    [InlineData(-6f, -6f, 6f, -6f, 0f, 1f)]  // south edge: faces +Z
    [InlineData(6f, -6f, 6f, 6f, -1f, 0f)]   // east edge, along Z: faces −X
    [InlineData(-6f, 6f, -6f, -6f, 1f, 0f)]  // west edge, run the other way: faces +X
    [InlineData(-3f, 0f, 3f, 0f, 0f, 1f)]    // through the centre (angle 0 or 180): the + turn
    public void A_blade_frame_faces_across_its_track_towards_the_centre(float x, float y, float z, float w, float fx, float fz)
    {
        using var a = new ArenaRig();
        var go = new SceneObject("probe");
        // The facing comes back as Euler angles. Turning a probe object and comparing its forward
        // vector avoids a mismatch between equal turns such as -90 and 270.
        go.transform.eulerAngles = ItemManager.BladeFrameFacing(new Vector4(x, y, z, w));
        var f = go.transform.forward;
        Assert.Equal(fx, f.X, 3);
        Assert.Equal(0f, f.Y, 3);
        Assert.Equal(fz, f.Z, 3);
    }
}
