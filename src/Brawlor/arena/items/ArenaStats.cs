/// <summary>
/// What happened to the arena's pick-ups during the current match, for the run report: jewels burst out
/// and collected, coins collected and buffs taken by id, by everyone and by the local player.
/// </summary>
public static class ArenaStats
{
    public const int MaxBuffId = 4;

    public static int JewelsFlung, JewelsCollected, JewelsByPlayer;
    public static int Coins, CoinsByPlayer;
    public static readonly int[] Buffs = new int[MaxBuffId + 1];
    public static readonly int[] BuffsByPlayer = new int[MaxBuffId + 1];

    /// <summary>Starts a new match's counts.</summary>
    public static void Reset()
    {
        JewelsFlung = JewelsCollected = JewelsByPlayer = 0;
        Coins = CoinsByPlayer = 0;
        Array.Clear(Buffs);
        Array.Clear(BuffsByPlayer);
    }

    internal static void BuffTaken(int id, bool byPlayer)
    {
        if ((uint)id > MaxBuffId) return;
        Buffs[id]++;
        if (byPlayer) BuffsByPlayer[id]++;
    }

    /// <summary>The counts in the report's shape: "jewels", "coins" and "buffs" (ids as keys).</summary>
    public static Dictionary<string, object> Snapshot()
    {
        var buffs = new Dictionary<string, int>();
        var mine = new Dictionary<string, int>();
        for (int id = 1; id <= MaxBuffId; id++)
        {
            buffs[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Buffs[id];
            mine[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = BuffsByPlayer[id];
        }
        return new Dictionary<string, object>
        {
            ["jewels"] = new Dictionary<string, int> { ["flung"] = JewelsFlung, ["collected"] = JewelsCollected, ["player"] = JewelsByPlayer },
            ["coins"] = new Dictionary<string, int> { ["collected"] = Coins, ["player"] = CoinsByPlayer },
            ["buffs"] = new Dictionary<string, object> { ["taken"] = buffs, ["player"] = mine },
        };
    }
}
