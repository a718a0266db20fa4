using Brawlor.Tests.Arena;
using Type = ItemManager.ItemType;

namespace Brawlor.Tests.Content;

/// <summary>The shipped pick-ups, traps and marker, spawned through the real spawner on a small arena.</summary>
public sealed class ArenaModelTests : IDisposable
{
    private readonly ArenaRig _a = new(seed: 5);

    public ArenaModelTests()
    {
        ArenaContent.Register(_a.G.Rt);
        ArenaContent.Configure(_a.Cfg);
        _a.Items.SceneInit(ArenaRig.Level());
    }

    public void Dispose() => _a.Dispose();

    private SceneItem Spawn(Type type, Vector3 at)
        => _a.Items.CreateItem(_a.Items.GetCreateRes(type), type, at, null) ?? throw new Xunit.Sdk.XunitException($"no {type} was made");

    private static IEnumerable<Transform> Tree(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in Tree(c)) yield return d;
    }

    public static TheoryData<Type> PickUps() => new() { Type.Jewel, Type.Medaltem, Type.GoldItem, Type.SurperItem, Type.RotateItem };

    [Theory]
    [MemberData(nameof(PickUps))]
    public void A_pick_up_is_a_trigger_on_the_item_layer_that_the_first_fighter_to_walk_in_collects(Type type)
    {
        var item = (BaseItem)Spawn(type, new Vector3(3, 0, 3));
        Assert.All(Tree(item.transform), t => Assert.Equal((int)GameLayer.Item, t.gameObject.layer));
        Assert.NotNull(item.collider);
        Assert.True(item.collider!.isTrigger);
        if (type == Type.Medaltem) Assert.NotNull(item.transform.Find(ArenaItems.MedalFace));

        var role = _a.Fighter(new Vector3(-6, 0, -6));
        var late = _a.Fighter(new Vector3(-6, 0, 6));
        _a.Frames(2);
        Assert.True(item.Alive);
        role.transform.position = item.transform.position;
        _a.Frames(2);
        late.transform.position = item.transform.position;
        _a.Frames(2);

        Assert.False(item.Alive);
        switch (type)
        {
            case Type.Jewel: Assert.True(((JewelItem)item).flying); break;
            case Type.GoldItem: Assert.Equal(_a.Cfg.goldPerCoin, role.CollectGoldNum); Assert.Equal(0, late.CollectGoldNum); break;
            case Type.Medaltem: Assert.True(role.BuffControl!.CheckHasSuchBuff(AddMoveSpeed.Id)); break;
            case Type.SurperItem: Assert.True(role.BuffControl!.CheckHasSuchBuff(AddMoveSpeed2.Id)); break;
            case Type.RotateItem: Assert.True(role.BuffControl!.CheckHasSuchBuff(BigPinwheel.Id)); break;
        }
        Assert.Empty(_a.Errors);
    }

    public static TheoryData<Type> Traps() => new() { Type.BladeFrame, Type.GreatAxe, Type.SawBlade, Type.SpearLauncher };

    [Theory]
    [MemberData(nameof(Traps))]
    public void A_fighter_standing_in_a_traps_path_is_struck_by_its_moving_deadly_part(Type type)
    {
        _a.Cfg.bladeFrameRange = new[] { new Vector4(-6, 2, 6, 2) };
        var trap = (Trap)Spawn(type, new Vector3(1, 0, 1));
        Assert.NotEmpty(trap.physics);
        foreach (var relay in trap.physics)
        {
            var col = relay.gameObject.GetComponent<Collider>();
            Assert.True(col is { isTrigger: true }, $"{relay.gameObject.name} is not a trigger");
            Assert.NotEqual(0, relay.gameObject.layer); // the default layer meets no fighter in play
        }
        // The spot its deadly part sweeps: the middle of a blade frame's track, else the trap's own place.
        var spot = type == Type.BladeFrame ? new Vector3(0, 0, 2) : trap.transform.position;
        // The rig's body is a ball about its root: lifted, it spans a standing fighter's 0.4 to 1.2.
        var role = _a.Fighter(spot + new Vector3(0, 0.8f, 0));
        float struckAt = -1f;
        for (int i = 0; i < 6 * 60 && struckAt < 0; i++)
        {
            _a.Frames(1);
            if (!role.Alive) struckAt = i / 60f;
        }
        Assert.True(struckAt >= 0, $"{type}: the fighter in its path was never struck");
        // Spears lie sunk below the plate at first: the fighter on it is safe until they shoot up.
        if (type == Type.SpearLauncher) Assert.InRange(struckAt, 1.1f, 1.6f);
        Assert.Empty(_a.Errors);
    }

    [Fact]
    public void A_fighter_clear_of_a_trap_is_not_struck_and_traps_keep_their_deadly_parts_after_a_level_change()
    {
        var axe = (Trap)Spawn(Type.GreatAxe, new Vector3(-4, 0, 0));
        var safe = _a.Fighter(new Vector3(-4 + 4f, 0.8f, 0)); // past the reach of the swing, whichever way the gantry faces
        _a.RunFor(3f);
        Assert.True(safe.Alive);

        // Pooled traps come back for the next level with their relays bound again.
        _a.Items.DestoryItems();
        _a.Items.SceneInit(ArenaRig.Level());
        var again = (Trap)Spawn(Type.GreatAxe, new Vector3(4, 0, 0));
        Assert.Same(axe, again);
        Assert.NotEmpty(again.physics);
        Assert.All(again.physics, r => Assert.NotNull(r.TriggerEnter));
    }

    [Fact]
    public void The_marker_has_the_two_kinds_each_with_its_arrow_first_and_the_board_sits_under_the_feet()
    {
        var marker = Resources.Load<SceneObject>(ArenaMarkers.MarkerPath)!;
        Assert.Equal(2, marker.transform.childCount);
        foreach (var kind in marker.transform.Children)
        {
            Assert.Equal("Arrow", kind.GetChild(0).gameObject.name);
            Assert.NotNull(kind.GetComponent<Image>()!.sprite);
            Assert.NotNull(kind.GetChild(0).GetComponent<Image>()!.sprite);
        }

        // The board is placed on the effect point, 0.7 above the feet: its deck must come out at the soles.
        var board = ArenaItems.BuildBoard(); // the rig has a blank stand-in under the board's path
        var deck = board.transform.Find("deck")!.GetComponent<MeshRenderer>()!.mesh!.bounds;
        Assert.InRange(deck.max.Y, -0.72f, -0.5f);
        Assert.Null(board.GetComponentInChildren<Collider>(true));
    }
}
