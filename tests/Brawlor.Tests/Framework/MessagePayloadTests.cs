/*
 * Pins the contract between the typed message structs and the object arrays that travel over
 * MsgCenter. A table of cases sends each payload, compares the array a listener receives with a
 * fixed one, and reads it back through the matching Read. Further tests cover arrays that are too
 * short or hold the wrong types, and a send made from within a listener. Listeners are registered
 * on the shared MsgCenter.Instance, so each is removed in a finally block.
 */
namespace Brawlor.Tests.Framework;

/// <summary>The typed payloads of the bus put the very arrays on the wire that listeners read by position.</summary>
public class MessagePayloadTests
{
    /// <summary>
    /// Registers a listener, runs the send and returns the array the listener was given. This
    /// relies on delivery happening inside the send call, since the listener is removed straight
    /// afterwards; if nothing arrived it throws, naming the type.
    /// </summary>
    private static object[] Sent(MsgType type, Action send)
    {
        object[]? got = null;
        EventListenerDelegate on = (_, args) => got = args;
        MsgCenter.Instance.RegisterObserver(type, on);
        try { send(); }
        finally { MsgCenter.Instance.RemoveObserver(type, on); }
        return got ?? throw new Xunit.Sdk.XunitException($"{type} was not sent");
    }

    /// <summary>
    /// Each row holds a label, the message type, the send, the expected array, the reader and the
    /// expected payload. UpAbility is read with ChangeSkinOrWeaponMsg, so its one-element array
    /// gives a null id, as does the closed shop.
    /// </summary>
    public static TheoryData<string, MsgType, Action, object[], Func<object[], object?>, object> Wires => new()
    {
        { "game over", MsgType.GameOver, () => new GameOverMsg(3, 40, "drop").Send(), new object[] { 3, 40, "drop" },
            a => GameOverMsg.Read(a), new GameOverMsg(3, 40, "drop") },
        { "win", MsgType.Win, () => new WinMsg(5, 12).Send(), new object[] { 5, 12 }, a => WinMsg.Read(a), new WinMsg(5, 12) },
        { "player dead", MsgType.PlayerDead, () => new PlayerDeadMsg(2).Send(), new object[] { 2 },
            a => PlayerDeadMsg.Read(a), new PlayerDeadMsg(2) },
        { "kill", MsgType.KillEnemy, () => new KillEnemyMsg(4, 2, 1.5f, 1).Send(), new object[] { 4, 2, 1.5f, 1 },
            a => KillEnemyMsg.Read(a), new KillEnemyMsg(4, 2, 1.5f, 1) },
        { "jewel", MsgType.PickBean, () => new PickBeanMsg(0.25f).Send(), new object[] { 0.25f },
            a => PickBeanMsg.Read(a), new PickBeanMsg(0.25f) },
        { "coin", MsgType.GetCoin, () => new GetCoinMsg(7).Send(), new object[] { 7 }, a => GetCoinMsg.Read(a), new GetCoinMsg(7) },
        { "special buff", MsgType.BuffEvent, () => new BuffEventMsg(BuffEventMsg.SpecialBuff, true).Send(), new object[] { 4, true },
            a => BuffEventMsg.Read(a), new BuffEventMsg(4, true) },
        { "upgrade", MsgType.UpAbility, () => new UpAbilityMsg(Ability.Growth).Send(), new object[] { Ability.Growth },
            a => ChangeSkinOrWeaponMsg.Read(a), new ChangeSkinOrWeaponMsg(Ability.Growth, null) },
        { "skin chosen", MsgType.ChangeSkinOrWeapon, () => new ChangeSkinOrWeaponMsg(Ability.Skin, 9).Send(), new object[] { Ability.Skin, 9 },
            a => ChangeSkinOrWeaponMsg.Read(a), new ChangeSkinOrWeaponMsg(Ability.Skin, 9) },
        { "shop closed", MsgType.ChangeSkinOrWeapon, () => ChangeSkinOrWeaponMsg.Closed.Send(), new object[] { Ability.None },
            a => ChangeSkinOrWeaponMsg.Read(a), new ChangeSkinOrWeaponMsg(Ability.None, null) },
    };

    [Theory]
    [MemberData(nameof(Wires))]
    public void Send_puts_the_fixed_array_on_the_bus_and_Read_gives_the_payload_back(
        string what, MsgType type, Action send, object[] wire, Func<object[], object?> read, object payload)
    {
        var args = Sent(type, send);
        // Boxed types count: a listener that tests "is int" must not meet a float.
        Assert.Equal(wire.Select(w => w.GetType()), args.Select(a => a.GetType()));
        // Position and value are compared here, after the types, so swapped fields of the same
        // type are caught too.
        Assert.Equal(wire, args);
        // Equals on the boxed payload also demands the same payload type, and the label names the
        // failing row.
        Assert.True(payload.Equals(read(args)), what);
    }

    [Fact]
    public void Short_or_mistyped_arrays_read_as_zero_and_null()
    {
        Assert.Equal(new GameOverMsg(0, 0, null), GameOverMsg.Read(Array.Empty<object>()));
        // Numbers convert between kinds: 3f is read as 3 kills and the int 2 as 2f. The text "x"
        // and the missing fourth element both become 0.
        Assert.Equal(new KillEnemyMsg(3, 0, 2f, 0), KillEnemyMsg.Read(new object[] { 3f, "x", 2 }));
        // A buff event has no default form: without its flag, or with an id that is not a number,
        // the whole result is null.
        Assert.Null(BuffEventMsg.Read(new object[] { 4 }));
        Assert.Null(BuffEventMsg.Read(new object[] { "4", true }));
        // The id only counts in the two-element form.
        Assert.Equal(new ChangeSkinOrWeaponMsg(Ability.Skin, null), ChangeSkinOrWeaponMsg.Read(new object[] { Ability.Skin, 9, 1 }));
        // A null array is accepted and leaves the ability null as well, which differs from
        // Ability.None, the value sent when the shop closes.
        Assert.Equal(new ChangeSkinOrWeaponMsg(null, null), ChangeSkinOrWeaponMsg.Read(null));
    }

    [Fact]
    public void A_kill_sent_from_inside_a_kill_listener_leaves_the_outer_payload_intact()
    {
        var seen = new List<(KillEnemyMsg before, KillEnemyMsg after)>();
        EventListenerDelegate on = (_, args) =>
        {
            // Read before and after the nested send from the same args; if both sends shared one
            // array, the second reading would show 2, 5, 3, 1.
            var before = KillEnemyMsg.Read(args);
            // Just the first kill sends another, so the nesting stops at one level.
            if (before.Kills == 1) new KillEnemyMsg(2, 5, 3f, 1).Send();
            // Added after the nested send has returned, which is why the inner kill (2) comes
            // before the outer one (1) in the expected list.
            seen.Add((before, KillEnemyMsg.Read(args)));
        };
        MsgCenter.Instance.RegisterObserver(MsgType.KillEnemy, on);
        try
        {
            new KillEnemyMsg(1, 1, 0.5f, 0).Send();
            // The arrays go round again: the next kill reads its own values, not the last ones left in them.
            new KillEnemyMsg(7, 2, 4f, 0).Send();
        }
        finally { MsgCenter.Instance.RemoveObserver(MsgType.KillEnemy, on); }
        Assert.Equal(new[]
        {
            (new KillEnemyMsg(2, 5, 3f, 1), new KillEnemyMsg(2, 5, 3f, 1)),
            (new KillEnemyMsg(1, 1, 0.5f, 0), new KillEnemyMsg(1, 1, 0.5f, 0)),
            (new KillEnemyMsg(7, 2, 4f, 0), new KillEnemyMsg(7, 2, 4f, 0)),
        }, seen);
    }
}
