/*
 * Drives a fighter's buff control through an ArenaRig and checks what adding, replacing, expiring
 * and clearing buffs do to its speed, body size, layer, effect objects and messages. Each test
 * builds a rig, adds a fighter, calls AddBuff with a buff class's Id and reads the result at once
 * or after RunFor or Frames has moved time on. The effect and time tables are static on the buff
 * classes and keyed by fighter, so a buff that ends must take its entry out. The last test pins
 * the id-to-group map and the flags of a newly made buff.
 */
namespace Brawlor.Tests.Arena;

public class BuffTests
{
    /// <summary>
    /// Looks only at direct children and returns the first whose name begins with the given text,
    /// so a suffix on an instantiated resource's name does no harm. A null parent or no match gives
    /// null.
    /// </summary>
    private static SceneObject? Child(Transform? t, string name)
    {
        if (t == null) return null;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).name.StartsWith(name, StringComparison.Ordinal)) return t.GetChild(i).gameObject;
        return null;
    }

    [Fact]
    public void Medal_then_medal_ends_the_first_speed_buff_and_starts_a_full_new_one_with_its_trail_shown_again()
    {
        using var a = new ArenaRig();
        var r = a.Fighter(Vector3.Zero, speed: 4);
        var bc = r.BuffControl!;
        var point = r.MountPoint!.effectPoint!;
        Assert.True(bc.AddBuff(AddMoveSpeed.Id, null));
        Assert.Equal(6f, r.Speed, 4);
        // Kept in a local because the table entry is gone once the buff has ended, while the
        // object itself is still checked then.
        var trail = AddMoveSpeed.effects[r];
        Assert.Same(point, trail.transform.parent);
        Assert.True(trail.activeSelf);

        // Uses up 10 of the 30 seconds, so the 30 read below can only come from a new buff; one
        // that carried on would show 20.
        a.RunFor(10);
        Assert.True(bc.AddBuff(AddMoveSpeed.Id, null));
        Assert.Single(bc.buffList);
        Assert.Equal(6f, r.Speed, 4); // the first one's addition went with it
        Assert.Equal(30f, bc.buffList[0].Remain, 2);
        Assert.Equal(30f, AddMoveSpeed.time[r], 2);
        Assert.True(AddMoveSpeed.effects[r].activeSelf);
        Assert.Same(point, AddMoveSpeed.effects[r].transform.parent);

        // A tenth of a second beyond the full duration, so that the tick which ends the buff has
        // surely run.
        a.RunFor(30.1f);
        Assert.Empty(bc.buffList);
        Assert.Equal(4f, r.Speed, 4);
        Assert.False(AddMoveSpeed.effects.ContainsKey(r));
        Assert.False(trail.activeSelf);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void Super_speed_picked_up_during_a_spin_ends_the_spin_first_then_brings_the_board()
    {
        using var a = new ArenaRig();
        var r = a.Fighter(Vector3.Zero, speed: 4);
        var weapon = new SceneObject("weapon");
        weapon.transform.SetParent(r.transform, false);
        var head = new SceneObject("head");
        head.transform.SetParent(weapon.transform, false);
        var trail = new SceneObject("Trail");
        trail.transform.SetParent(head.transform, false);
        // Starts hidden, so finding it active later proves that the spin switched it on.
        trail.SetActive(false);
        r.weapon = weapon.AddComponent<Weapon>();
        r.weapon.head = head.transform;
        var bc = r.BuffControl!;

        Assert.True(bc.AddBuff(BigPinwheel.Id, null));
        Assert.True(r.Behaviour!.freezeRotate);
        Assert.True(trail.activeSelf);
        var yaw0 = r.transform.eulerAngles.Y;
        a.RunFor(0.25f);
        Assert.NotEqual(yaw0, r.transform.eulerAngles.Y, 1); // it whirls

        Assert.True(bc.AddBuff(AddMoveSpeed2.Id, null));
        // No frame has run since AddBuff, so the spin's end step must happen inside that call,
        // before the new buff starts.
        Assert.False(r.Behaviour.freezeRotate);
        Assert.False(trail.activeSelf);
        Assert.Equal(new[] { AddMoveSpeed2.Id }, bc.buffList.Select(b => b.ID));
        Assert.Equal(6f, r.Speed, 4);
        var board = AddMoveSpeed2.effects[r];
        Assert.True(board.activeSelf);
        Assert.Same(r.MountPoint!.effectPoint, board.transform.parent);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_board_rider_that_loses_its_mount_moves_the_board_once_to_its_own_effect_point()
    {
        using var a = new ArenaRig();
        var r = a.Fighter(Vector3.Zero);
        var mount = new SceneObject("mount");
        mount.transform.SetParent(r.transform, false);
        var seat = new SceneObject("Mount Effect Point");
        seat.transform.SetParent(mount.transform, false);
        r.MountRes = "Mount/Test";
        r.MountGo = mount;
        r.MountPoint!.mEffectPoint = seat.transform;

        r.BuffControl!.AddBuff(AddMoveSpeed2.Id, null);
        var board = AddMoveSpeed2.effects[r];
        Assert.Same(seat.transform, board.transform.parent);
        // Counts how often the board's appearance effect was played, which stands for how often
        // the board was put in place.
        int getFx = EffectHelp.Instance.effects.Count(e => e.path == AddMoveSpeed2.GetEffect);
        Assert.Equal(1, getFx);

        r.MountRes = "";
        r.MountGo = null;
        // Three frames, though one is enough for the move: a board that was placed again every
        // frame would bring the count to 4 instead of 2.
        a.Frames(3);
        Assert.Same(r.MountPoint.effectPoint, board.transform.parent);
        Assert.Equal(2, EffectHelp.Instance.effects.Count(e => e.path == AddMoveSpeed2.GetEffect));
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void The_special_buff_and_a_medal_run_side_by_side_and_dying_ends_every_buff_once()
    {
        using var a = new ArenaRig();
        var r = a.Fighter(Vector3.Zero, speed: 4);
        r.bodySize = 1.2f;
        var events = new List<(int, bool)>();
        // Registered before the first AddBuff, or the start event would be missed.
        MsgCenter.Instance.RegisterObserver(MsgType.BuffEvent, (_, args) => events.Add(((int)args[0], (bool)args[1])));
        var bc = r.BuffControl!;
        Assert.True(bc.AddBuff(AIAdvanceBuff.Id, null));
        Assert.True(bc.AddBuff(AddMoveSpeed.Id, null));
        Assert.Equal(2, bc.buffList.Count);
        // Base 4, plus 4 from the special buff, plus 2 from the medal gives 10. A medal that took
        // half of the already raised speed of 8 would give 12.
        Assert.Equal(4f + 4f + 2f, r.Speed, 4);
        Assert.Equal(2.4f, r.bodySize, 4);
        Assert.Equal((int)GameLayer.Immuno, ArenaRig.Body(r).layer);
        Assert.NotNull(Child(r.transform, AIAdvanceBuff.ShieldRes));

        // A buff asked to end is still owed its end step when the fighter dies before the next tick.
        bc.RemoveBuff(AddMoveSpeed.Id);
        // No tick has run since RemoveBuff, so this call must undo both additions itself, taking
        // the speed from 10 back to 4.
        bc.Clear();
        Assert.Empty(bc.buffList);
        Assert.Equal(4f, r.Speed, 4);
        Assert.Equal(1.2f, r.bodySize, 4);
        Assert.Equal((int)GameLayer.Role, ArenaRig.Body(r).layer);
        Assert.False(AddMoveSpeed.effects.ContainsKey(r));
        // Only the special buff, id 4, shows up here; the medal starts and ends without a
        // BuffEvent. A repeated end step would add another (4, false).
        Assert.Equal(new[] { (4, true), (4, false) }, events);

        bc.Clear(); // nothing runs twice
        Assert.Equal(4f, r.Speed, 4);
        Assert.Equal(2, events.Count);
        Assert.Empty(a.Errors);
    }

    /// <summary>
    /// Group 0 means an unknown id, for which CreateBuff returns null, as with 0 and 5. Ids 1 to 3
    /// share group 1 and id 4 has group 2, which is why a medal can run beside the special buff.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    public void Buff_ids_map_to_their_groups_and_only_known_ids_make_a_buff(int id, int group)
    {
        using var a = new ArenaRig();
        Assert.Equal(group, BaseBuff.GetBuffGroupID(id));
        var b = BaseBuff.CreateBuff(id);
        Assert.Equal(group != 0, b != null);
        if (b == null) return;
        Assert.Equal(id, b.ID);
        Assert.Equal(id, b.Type);
        Assert.True(b.IsOnlyOne);
        Assert.False(b.IsMix || b.KeepOld || b.Persist);
        Assert.Equal(id == 4 ? 10f : 30f, b.Duration);
        // Ids repeat between buffs but UniqueID grows with each one made, so two buffs of the same
        // id can be told apart.
        Assert.True(BaseBuff.CreateBuff(id)!.UniqueID > b.UniqueID);
    }
}
