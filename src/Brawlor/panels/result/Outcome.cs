/// <summary>Reads the outcome array [type, kills, gold collected, death kind] that the HUD hands on.</summary>
public readonly struct Outcome
{
    public readonly Victorytype type;
    public readonly int kills;
    public readonly int gold;
    public readonly string? deathKind;

    public Outcome(Victorytype type, int kills, int gold, string? deathKind)
    {
        this.type = type;
        this.kills = kills;
        this.gold = gold;
        this.deathKind = deathKind;
    }

    /// <summary>Reads the array; anything else than an object array is a caller's mistake and is refused.</summary>
    public static Outcome Read(object? parameter)
    {
        if (parameter is not object?[] a)
            throw new ArgumentException($"the outcome of a match must be an object array, not {parameter?.GetType().Name ?? "null"}");
        var type = a.Length > 0 && a[0] is Victorytype v ? v : a.Length > 0 && a[0] is int n ? (Victorytype)n : Victorytype.None;
        return new Outcome(type, Int(a, 1), Int(a, 2), a.Length > 3 ? a[3] as string : null);
    }

    private static int Int(object?[] a, int i) => i < a.Length && a[i] is int n ? n : 0;
}
