// The argument arrays of the bus messages that cross layers, one type each. Send builds the array in its
// fixed order and boxed types; Read takes it apart, a missing or mistyped element reading as zero or
// null, so a listener never indexes the array itself.

/// <summary><see cref="MsgType.GameOver"/>: [kills, gold collected, death kind].</summary>
public readonly record struct GameOverMsg(int Kills, int Gold, string? DeathKind)
{
    public void Send() => MsgCenter.Instance.SendMsg(MsgType.GameOver, new object[] { Kills, Gold, DeathKind! });
    public static GameOverMsg Read(object[]? args) => new(Args.Int(args, 0), Args.Int(args, 1), Args.Str(args, 2));
}

/// <summary><see cref="MsgType.Win"/>: [kills, gold collected].</summary>
public readonly record struct WinMsg(int Kills, int Gold)
{
    public void Send() => MsgCenter.Instance.SendMsg(MsgType.Win, new object[] { Kills, Gold });
    public static WinMsg Read(object[]? args) => new(Args.Int(args, 0), Args.Int(args, 1));
}

/// <summary><see cref="MsgType.PlayerDead"/>: [kills].</summary>
public readonly record struct PlayerDeadMsg(int Kills)
{
    public void Send() => MsgCenter.Instance.SendMsg(MsgType.PlayerDead, new object[] { Kills });
    public static PlayerDeadMsg Read(object[]? args) => new(Args.Int(args, 0));
}

/// <summary>
/// <see cref="MsgType.KillEnemy"/>: [kills after this kill, kill streak, twice the killer's weapon growth,
/// the victim's flag].
/// </summary>
public readonly record struct KillEnemyMsg(int Kills, int Streak, float TwiceGrowth, int VictimFlag)
{
    private static readonly ReusedArgs Pool = new(() => new object[] { 0, 0, 0f, 0 });

    public void Send()
    {
        var a = Pool.Rent();
        ReusedArgs.Set(a, 0, Kills);
        ReusedArgs.Set(a, 1, Streak);
        ReusedArgs.Set(a, 2, TwiceGrowth);
        ReusedArgs.Set(a, 3, VictimFlag);
        Pool.Send(MsgType.KillEnemy, a);
    }
    public static KillEnemyMsg Read(object[]? args)
        => new(Args.Int(args, 0), Args.Int(args, 1), Args.Float(args, 2), Args.Int(args, 3));
}

/// <summary><see cref="MsgType.PickBean"/>: [the collector's weapon growth after the jewel].</summary>
public readonly record struct PickBeanMsg(float Growth)
{
    private static readonly ReusedArgs Pool = new(() => new object[] { 0f });

    public void Send()
    {
        var a = Pool.Rent();
        ReusedArgs.Set(a, 0, Growth);
        Pool.Send(MsgType.PickBean, a);
    }
    public static PickBeanMsg Read(object[]? args) => new(Args.Float(args, 0));
}

/// <summary><see cref="MsgType.GetCoin"/>: [gold added].</summary>
public readonly record struct GetCoinMsg(int Gold)
{
    private static readonly ReusedArgs Pool = new(() => new object[] { 0 });

    public void Send()
    {
        var a = Pool.Rent();
        ReusedArgs.Set(a, 0, Gold);
        Pool.Send(MsgType.GetCoin, a);
    }
    public static GetCoinMsg Read(object[]? args) => new(Args.Int(args, 0));
}

/// <summary><see cref="MsgType.BuffEvent"/>: [buff id, true when the buff starts and false when it ends].</summary>
public readonly record struct BuffEventMsg(int BuffId, bool Started)
{
    /// <summary>The special power's buff, the only one that sends this message.</summary>
    public const int SpecialBuff = 4;

    public bool IsSpecial => BuffId == SpecialBuff;

    public void Send() => MsgCenter.Instance.SendMsg(MsgType.BuffEvent, BuffId, Started);

    /// <summary>Null when the array does not hold an id and a flag.</summary>
    public static BuffEventMsg? Read(object[]? args)
        => args is { Length: >= 2 } && args[0] is int id && args[1] is bool started ? new BuffEventMsg(id, started) : null;
}

/// <summary><see cref="MsgType.UpAbility"/>: [the attribute upgraded].</summary>
public readonly record struct UpAbilityMsg(Ability Ability)
{
    public void Send() => MsgCenter.Instance.SendMsg(MsgType.UpAbility, Ability);
}

/// <summary>
/// <see cref="MsgType.ChangeSkinOrWeapon"/>: [Skin or Weapon, the id] when an item is chosen, or the single
/// [None] when the shop closes. An upgrade's [attribute] reads as the one-element form.
/// </summary>
public readonly record struct ChangeSkinOrWeaponMsg(Ability? Kind, int? Id)
{
    public static ChangeSkinOrWeaponMsg Closed => new(Ability.None, null);

    public void Send()
    {
        if (Id is { } id) MsgCenter.Instance.SendMsg(MsgType.ChangeSkinOrWeapon, Kind!.Value, id);
        else MsgCenter.Instance.SendMsg(MsgType.ChangeSkinOrWeapon, Kind!.Value);
    }

    /// <summary>The id is read only when the array has exactly two elements.</summary>
    public static ChangeSkinOrWeaponMsg Read(object[]? args)
        => new(args is { Length: > 0 } && args[0] is Ability a ? a : null,
            args is { Length: 2 } && args[1] is int n ? n : null);
}

/// <summary>Element readers shared by the message types.</summary>
internal static class Args
{
    public static int Int(object[]? args, int i)
        => args != null && i < args.Length ? args[i] switch { int n => n, float f => (int)f, long l => (int)l, _ => 0 } : 0;

    public static float Float(object[]? args, int i)
        => args != null && i < args.Length ? args[i] switch { float f => f, double d => (float)d, int n => n, _ => 0f } : 0f;

    public static string? Str(object[]? args, int i) => args != null && i < args.Length ? args[i] as string : null;
}

/// <summary>
/// Argument arrays of the messages sent during play, kept with their boxes and refilled in place, so a pick-up or
/// a kill allocates nothing. A message sent from inside its own listeners takes another array, and listeners read
/// the values during the call (through Read) and keep neither the array nor its boxes.
/// </summary>
internal sealed class ReusedArgs
{
    private readonly Stack<object[]> _free = new();
    private readonly Func<object[]> _make;

    /// <param name="make">builds a new array with one box of the right type per element</param>
    public ReusedArgs(Func<object[]> make) => _make = make;

    /// <summary>A free array (a new one while every array is out, in a message sent from its own listener).</summary>
    public object[] Rent() => _free.Count > 0 ? _free.Pop() : _make();

    /// <summary>Sends <paramref name="args"/> and takes the array back once every listener has read it.</summary>
    public void Send(MsgType type, object[] args)
    {
        try { MsgCenter.Instance.SendMsg(type, args); }
        finally { _free.Push(args); }
    }

    public static void Set<T>(object[] args, int i, T value) where T : struct
        => System.Runtime.CompilerServices.Unsafe.Unbox<T>(args[i]) = value;
}
