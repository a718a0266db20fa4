using System.Text.Json.Nodes;

namespace Balance;

/// <summary>A level's row of the design table, as the built game decoded it.</summary>
internal sealed record LevelRow(int Level, string Map, int KillNum, int Robots, int Strong,
    int StrongFrom, int StrongTo, int WeakFrom, int WeakTo, int GoldLevel, int FailGold)
{
    /// <summary>"4 × q1–2 + 1 × q3–4": the robots at the start by AIConfig kind.</summary>
    public string RobotText
    {
        get
        {
            int weak = Math.Max(0, Robots - Strong);
            string Kinds(int a, int b) => a == b ? $"q{a}" : $"q{a}–{b}";
            var parts = new List<string>();
            if (weak > 0) parts.Add($"{weak} × {Kinds(WeakFrom, WeakTo)}");
            if (Strong > 0) parts.Add($"{Strong} × {Kinds(StrongFrom, StrongTo)}");
            return parts.Count == 0 ? "none" : string.Join(" + ", parts);
        }
    }
}

/// <summary>The design values the table and the chart need, read from the game's own table dump.</summary>
internal sealed class Tables
{
    public readonly Dictionary<int, LevelRow> Levels = new();
    /// <summary>Gold for every upgrade step of the three attributes.</summary>
    public int UpgradeGold;
    /// <summary>Gold for every skin and weapon sold for gold, bought one after another.</summary>
    public int ItemGold;
    public int GoldItems;
    public int TotalGold => UpgradeGold + ItemGold;

    public static Tables Read(GameRunner game)
    {
        var t = new Tables();
        foreach (var r in Rows(game, "LevelConfig"))
        {
            var strong = Ints(r["StrongNumRange"]);
            var weak = Ints(r["WeakNumRange"]);
            int id = (int)r["id"]!;
            t.Levels[id] = new LevelRow(id, (string?)r["Map"] ?? "?", (int)r["killNum"]!, (int)r["AINum"]!, (int)r["StrongNum"]!,
                strong.ElementAtOrDefault(0), strong.ElementAtOrDefault(1), weak.ElementAtOrDefault(0), weak.ElementAtOrDefault(1),
                (int)r["GoldLevel"]!, (int)r["failGoldLevel"]!);
        }
        foreach (var r in Rows(game, "RoleAttConfig"))
            if ((int)r["sub_id"]! is >= 1 and <= 3) t.UpgradeGold += (int)r["gold"]!;
        var skinPrices = new List<(int skin, int weapon)>();
        foreach (var r in Rows(game, "SkinsGoldConfig")) skinPrices.Add(((int)r["goldNum"]!, (int)r["weaponGold"]!));
        int bought = 0;
        foreach (var r in Rows(game, "RoleSkinsConfig"))
        {
            if ((int)r["type"]! != 1 || skinPrices.Count == 0) continue;
            // The first item of each kind is owned from the start.
            if ((int)r["role_id"]! == 1) continue;
            var price = skinPrices[Math.Min(bought, skinPrices.Count - 1)];
            t.ItemGold += (int)r["sub_id"]! == 1 ? price.weapon : price.skin;
            bought++;
        }
        t.GoldItems = bought;
        return t;
    }

    private static IEnumerable<JsonObject> Rows(GameRunner game, string table)
    {
        foreach (var line in game.Capture("--dump-table", table).Split('\n'))
        {
            if (line.Length == 0 || line[0] != '{') continue;
            if (JsonNode.Parse(line) is JsonObject o) yield return o;
        }
    }

    private static int[] Ints(JsonNode? n) => n is JsonArray a ? a.Select(x => (int)x!).ToArray() : Array.Empty<int>();
}
