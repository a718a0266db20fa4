namespace Brawlor.Tests.Progress;

// Inside the namespace, so that the framework Util wins over the global one.
using ExtensionX;

/// <summary>The meta game's rules: keys and chests, level rows, gold prices, the red dot and the special gauge.</summary>
public class MetaRulesTests
{
    // (wins, chest state) → keys lit, the cycle ends, a chest waits
    public static TheoryData<int, int, int, bool, bool> Keys => new()
    {
        { 0, 0, 0, true, false },    // a new player: nothing lit, and no chest although 0 is a multiple of 4
        { 0, 1, 0, true, true },
        { 1, 0, 1, false, false },
        { 3, 1, 3, false, false },   // a chest state inside a cycle changes nothing
        { 4, 1, 4, true, true },     // the fourth win: all lit, the chest waits
        { 4, 0, 0, true, false },    // chest taken: the row starts again
        { 5, 0, 1, false, false },
        { 8, 1, 4, true, true },
        { 8, 2, 4, true, false },    // only state 1 is a waiting chest
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_light_one_per_win_of_the_cycle_and_the_fourth_win_waits_for_its_chest(int wins, int chest, int lit, bool ends, bool waiting)
    {
        Assert.Equal(lit, MetaRules.LitKeys(wins, chest));
        Assert.Equal(ends, MetaRules.EndsCycle(wins));
        Assert.Equal(waiting, MetaRules.ChestWaiting(wins, chest));
    }

    [Fact]
    public void Only_the_win_that_ends_a_cycle_sets_a_chest_waiting()
    {
        using var t = new GameRuntime();
        var data = PlayerData.Instance;
        var chest = new List<int>();
        for (int i = 1; i <= 9; i++)
        {
            data.SetChestTime(0); // the chest of a cycle is opened before the next win
            Assert.Equal(i, MetaRules.CountWin(data));
            chest.Add(data.GetChestTime());
        }
        Assert.Equal(new[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }, chest);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(0, 1)]      // before the table: its first row
    [InlineData(999, -1)]   // past the table: its last row
    public void A_level_reads_its_row_and_a_level_past_the_table_the_last(int level, int expectedId)
    {
        using var t = new GameRuntime();
        var rows = GameDataHelp.Instance.gameConfig.levelConfig;
        var row = MetaRules.LevelRow(level);
        Assert.Same(rows[(expectedId == -1 ? rows.Length : expectedId) - 1], row);
    }

    [Theory]
    [InlineData(1, 12, 1)]
    [InlineData(9, 12, 9)]
    [InlineData(12, 12, 12)]
    [InlineData(13, 12, 12)]   // past the table: the last row
    [InlineData(400, 5, 5)]
    [InlineData(0, 12, 1)]     // a counter below the first purchase prices the first
    public void The_price_row_is_the_purchase_count_capped_at_the_last_row(int purchase, int rows, int id)
        => Assert.Equal(id, MetaRules.PriceRowId(purchase, rows));

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(30)]  // past the last row
    public void Both_kinds_read_one_price_row_by_id_through_the_shared_counter(int purchases)
    {
        using var t = new GameRuntime();
        var data = PlayerData.Instance;
        for (int i = 1; i < purchases; i++) data.AddWeaponBuyTime();
        var mgr = ConfigMgr.Instance;
        var row = mgr.GetConfig<SkinsGoldConfig>(Math.Min(purchases, mgr.GetConfigSize<SkinsGoldConfig>()))!;
        Assert.Equal(row.weaponGold, MetaRules.GoldCost(MetaRules.WeaponKind));
        Assert.Equal(row.goldNum, MetaRules.GoldCost(MetaRules.SkinKind));
        // The home screen, the result screen and the shop ask the same rule.
        Assert.Equal(row.weaponGold, HomePanel.GetCurrentGoldCost(1));
        Assert.Equal(row.goldNum, HomePanel.GetCurrentGoldCost(2));
        Assert.Equal(row.goldNum, SkinPanel.GoldCost(SkinPanel.SkinShowType));
        Assert.Equal(purchases, HomePanel.GetCurrentBuyTime(1));
        Assert.Equal(purchases, HomePanel.GetCurrentBuyTime(2));
    }

    private static RoleSkinsConfig Item(int id, int kind, int route)
    {
        var l = new List<byte>();
        foreach (var v in new[] { id, kind, id, route, 0, 0, 0 }) Util.WriteIntU(l, v);
        var row = new RoleSkinsConfig();
        int at = 0;
        row.Serialize(l.ToArray(), ref at);
        return row;
    }

    // Items: 1 weapon gold, 2 skin gold, 3 weapon achievement, 4 skin chest, 5 skin achievement.
    private static readonly RoleSkinsConfig[] Items =
    {
        Item(1, 1, (int)SkinType.Gold), Item(2, 2, (int)SkinType.Gold), Item(3, 1, (int)SkinType.Achievenment),
        Item(4, 2, (int)SkinType.Chest), Item(5, 2, (int)SkinType.Achievenment),
    };

    // kind, gold, cost, owned ids, completed tasks → red dot
    public static TheoryData<int, int, int, int[], int[], bool> Dots => new()
    {
        { 1, 300, 300, new int[0], new int[0], true },      // a gold weapon at exactly the price
        { 1, 299, 300, new int[0], new int[0], false },     // one short
        { 1, 900, 300, new[] { 1 }, new int[0], false },    // the gold weapon is owned: gold alone is no news
        { 1, 0, 300, new[] { 1 }, new[] { 3 }, true },      // a finished achievement, whatever the gold
        { 1, 0, 300, new[] { 1, 3 }, new[] { 3 }, false },  // ... unless that item is owned already
        { 2, 0, 400, new[] { 2 }, new[] { 3 }, false },     // the weapon's achievement is no skin news
        { 2, 500, 400, new[] { 2 }, new int[0], false },    // a chest item is never bought with gold
        { 2, 0, 400, new int[0], new[] { 5 }, true },
    };

    [Theory]
    [MemberData(nameof(Dots))]
    public void The_red_dot_is_an_affordable_gold_item_or_a_finished_achievement(int kind, int gold, int cost, int[] owned, int[] done, bool dot)
        => Assert.Equal(dot, MetaRules.HasRedPoint(kind, gold, cost, Items, owned, id => done.Contains(id)));

    [Fact]
    public void The_home_red_dot_counts_weapons_as_well_as_skins()
    {
        using var t = new GameRuntime();
        var data = PlayerData.Instance;
        int weapon = MetaRules.GoldCost(MetaRules.WeaponKind), skin = MetaRules.GoldCost(MetaRules.SkinKind);
        Assert.True(weapon < skin, "the fixture needs a weapon cheaper than a skin");
        data.AddGold(weapon - data.GetGold(), false);
        Assert.True(HomePanel.HasRedPoint()); // a weapon can be paid, no skin can
        data.AddGold(-1, false);
        Assert.False(HomePanel.HasRedPoint());
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]   // no charge while the power runs
    [InlineData(0, false, false)]  // an ordinary robot
    [InlineData(2, false, false)]
    public void Only_a_strong_kill_outside_the_power_charges_the_gauge(int flag, bool running, bool charges)
        => Assert.Equal(charges, MetaRules.Charges(flag, running));

    [Theory]
    [InlineData(0, 10, 0f)]
    [InlineData(3, 10, 0.3f)]
    [InlineData(10, 10, 1f)]
    [InlineData(14, 10, 1f)]   // never past full
    [InlineData(2, 0, 1f)]     // a table asking for no kills is full at once
    public void The_gauge_shows_the_share_of_the_kills_it_needs(int count, int need, float fill)
        => Assert.Equal(fill, MetaRules.GaugeFill(count, need), 4);

    [Fact]
    public void A_gauge_fills_with_strong_kills_and_empties_when_its_power_is_taken()
    {
        using var t = new GameRuntime();
        var data = PlayerData.Instance;
        // A gauge of several steps (the shipped one fills at one special kill).
        GameOtherConfig.Instance.aiCount = 10;
        int need = MetaRules.SpecialNeed;
        data.SetSpecialNum(need - 2);
        Assert.False(MetaRules.ChargeSpecial(data, 0, false));
        Assert.True(MetaRules.ChargeSpecial(data, MetaRules.StrongFlag, false));
        Assert.False(MetaRules.TakeFullGauge(data));
        Assert.Equal(need - 1, data.GetSpecialNum());
        Assert.False(MetaRules.ChargeSpecial(data, MetaRules.StrongFlag, true));
        Assert.True(MetaRules.ChargeSpecial(data, MetaRules.StrongFlag, false));
        Assert.True(MetaRules.TakeFullGauge(data));
        Assert.Equal(0, data.GetSpecialNum());
        Assert.False(MetaRules.TakeFullGauge(data));
    }
}
