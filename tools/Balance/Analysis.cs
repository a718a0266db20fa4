using System.Text.Json.Nodes;

namespace Balance;

/// <summary>One match as the game's run report lists it.</summary>
internal sealed class Match
{
    public int Level, Seed, Kills, Gold;
    /// <summary>"win", "fail" (killed), "drop" (drowned) or "unfinished" (cut short by the tool).</summary>
    public string Result = "";
    public double Seconds;
    public int WeaponDeaths, WaterDeaths, TrapDeaths;
    public int JewelsPlayer, CoinsPlayer, BuffsPlayer;
    public bool Special;
    /// <summary>Robots that appeared, and those of them within the safe radius of the living player.</summary>
    public int Spawns, NearSpawns;
    /// <summary>With the screens: the mean of the player's three upgrade levels as the match began (0 when not reported).</summary>
    public double Upgrade;
    public bool Won => Result == "win";

    public static Match From(JsonObject m, int seed)
    {
        var deaths = m["deaths"] as JsonObject;
        var buffs = (m["buffs"] as JsonObject)?["player"] as JsonObject;
        int buffTotal = 0;
        if (buffs != null) foreach (var kv in buffs) buffTotal += (int?)kv.Value ?? 0;
        return new Match
        {
            Level = (int?)m["level"] ?? 0,
            Seed = seed,
            Result = (string?)m["result"] ?? "?",
            Kills = (int?)m["kills"] ?? 0,
            Gold = (int?)m["gold"] ?? 0,
            Seconds = (double?)m["seconds"] ?? 0,
            WeaponDeaths = (int?)deaths?["weapon"] ?? 0,
            WaterDeaths = (int?)deaths?["water"] ?? 0,
            TrapDeaths = (int?)deaths?["trap"] ?? 0,
            JewelsPlayer = (int?)(m["jewels"] as JsonObject)?["player"] ?? 0,
            CoinsPlayer = (int?)(m["coins"] as JsonObject)?["player"] ?? 0,
            BuffsPlayer = buffTotal,
            Special = ((int?)buffs?["4"] ?? 0) > 0,
            Spawns = (int?)(m["spawns"] as JsonObject)?["robots"] ?? 0,
            NearSpawns = (int?)(m["spawns"] as JsonObject)?["near"] ?? 0,
            Upgrade = m["upgrades"] is JsonArray { Count: > 0 } up ? up.Average(x => (int?)x ?? 0) : 0,
        };
    }

    /// <summary>The gold the result screen pays without a video: the level reward on a win plus what was picked up.</summary>
    public int Payout(LevelRow? row)
    {
        if (row == null) return Gold;
        if (Won) return row.GoldLevel + Gold;
        return Gold > 0 ? Gold : row.FailGold;
    }
}

/// <summary>The figures of one level over all its matches.</summary>
internal sealed class LevelStats
{
    public int Level, Count, Wins, Unfinished, Early, Special, Drowned, Killed;
    public double WinRate, MedianSeconds, P90Seconds, MedianWinSeconds, Kills, Gold, Payout, Jewels, Buffs;
    public double WeaponDeaths, WaterDeaths, TrapDeaths;

    public static LevelStats Of(int level, IReadOnlyList<Match> ms, LevelRow? row)
    {
        var s = new LevelStats { Level = level, Count = ms.Count };
        if (ms.Count == 0) return s;
        s.Wins = ms.Count(m => m.Won);
        s.Unfinished = ms.Count(m => m.Result == "unfinished");
        s.Early = ms.Count(m => m.Result != "unfinished" && m.Seconds < 10);
        s.Special = ms.Count(m => m.Special);
        s.Drowned = ms.Count(m => m.Result == "drop");
        s.Killed = ms.Count(m => m.Result == "fail");
        s.WinRate = (double)s.Wins / ms.Count;
        var secs = ms.Where(m => m.Result != "unfinished").Select(m => m.Seconds).ToList();
        s.MedianSeconds = Stat.Quantile(secs, 0.5);
        s.P90Seconds = Stat.Quantile(secs, 0.9);
        s.MedianWinSeconds = Stat.Quantile(ms.Where(m => m.Won).Select(m => m.Seconds).ToList(), 0.5);
        s.Kills = ms.Average(m => m.Kills);
        s.Gold = ms.Average(m => m.Gold);
        s.Payout = ms.Average(m => m.Payout(row));
        s.Jewels = ms.Average(m => m.JewelsPlayer);
        s.Buffs = ms.Average(m => m.BuffsPlayer);
        s.WeaponDeaths = ms.Average(m => m.WeaponDeaths);
        s.WaterDeaths = ms.Average(m => m.WaterDeaths);
        s.TrapDeaths = ms.Average(m => m.TrapDeaths);
        return s;
    }
}

/// <summary>One seed's whole run through the screens.</summary>
internal sealed class UiRun
{
    public int Seed;
    public List<Match> Matches = new();
    public int GoldEarned, Upgrades, Revives;
    public List<int>? GoldByMatch;
    public string? Failure;

    /// <summary>The level reached (the highest level won + 1) after each match.</summary>
    public List<int> Reached()
    {
        var list = new List<int>(Matches.Count);
        int best = 1;
        foreach (var m in Matches)
        {
            if (m.Won) best = Math.Max(best, m.Level + 1);
            list.Add(best);
        }
        return list;
    }

    /// <summary>Matches played until the last level was won, or null when it never was.</summary>
    public int? ClearedAfter(int lastLevel)
    {
        for (int i = 0; i < Matches.Count; i++)
            if (Matches[i].Won && Matches[i].Level >= lastLevel) return i + 1;
        return null;
    }

    /// <summary>
    /// The matches of the climb: all of them until the last level first falls. Once the game is cleared
    /// the run goes on replaying the last level, which says nothing about how hard it was to get there.
    /// </summary>
    public List<Match> Climb(int lastLevel)
    {
        int? cleared = ClearedAfter(lastLevel);
        return cleared is int n ? Matches.GetRange(0, n) : Matches;
    }

    /// <summary>Matches played on each level during the climb.</summary>
    public Dictionary<int, int> Attempts(int lastLevel = int.MaxValue)
    {
        var d = new Dictionary<int, int>();
        foreach (var m in Climb(lastLevel)) d[m.Level] = d.GetValueOrDefault(m.Level) + 1;
        return d;
    }
}

internal static class Stat
{
    /// <summary>The q-quantile by linear interpolation; NaN for no values.</summary>
    public static double Quantile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        double pos = q * (values.Count - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return values[lo] + (values[hi] - values[lo]) * (pos - lo);
    }

    public static double Median(IEnumerable<double> values) => Quantile(values.ToList(), 0.5);
}
