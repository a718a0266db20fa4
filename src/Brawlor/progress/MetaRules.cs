using ExtensionX;

/// <summary>
/// The meta game's rules, in one place for every screen that shows them: the chest-key cycle, the row of
/// a level, the gold price of the next skin or weapon, the shop's red dot and the special-power gauge.
/// Each rule has a pure form over plain values and a form that reads the player store and the tables.
/// </summary>
public static class MetaRules
{
    /// <summary>Wins per chest: every fourth win earns one.</summary>
    public const int KeysPerChest = 4;
    public const int WeaponKind = 1, SkinKind = 2;
    /// <summary>The buff a full special gauge gives the local player (the advance buff).</summary>
    public const int SpecialBuff = BuffEventMsg.SpecialBuff;
    /// <summary>The victim flag of the level's strong robots; only their kills charge the gauge.</summary>
    public const int StrongFlag = 1;

    // ---- chest keys ----

    /// <summary>Whether a win count closes a cycle of keys (0 included).</summary>
    public static bool EndsCycle(int wins) => wins % KeysPerChest == 0;

    /// <summary>
    /// How many of the four key slots are lit for a win count and chest state (1 = a chest is waiting):
    /// one per win of the cycle, all four at its end while the chest waits, none once it was taken.
    /// </summary>
    public static int LitKeys(int wins, int chestState)
    {
        if (wins <= 0) return 0;
        if (EndsCycle(wins)) return chestState == 0 ? 0 : KeysPerChest;
        return wins % KeysPerChest;
    }

    /// <summary>Whether the chest of a finished cycle is still waiting to be opened.</summary>
    public static bool ChestWaiting(int wins, int chestState) => EndsCycle(wins) && chestState == 1;

    /// <summary>Counts a won match; the win that ends a cycle sets a chest waiting. Gives the new win count.</summary>
    public static int CountWin(PlayerData data)
    {
        int wins = data.AddWinTime(1);
        if (EndsCycle(wins)) data.SetChestTime(1);
        return wins;
    }

    // ---- levels ----

    /// <summary>The level's row; a level beyond the table reads its last row, so the screens still have numbers.</summary>
    public static LevelConfig? LevelRow(int level)
    {
        var help = GameDataHelp.Instance;
        int max = help.LevelMax;
        if (max <= 0) return null;
        return help.GetLevelConfig(Math.Clamp(level, 1, max));
    }

    // ---- gold prices ----

    /// <summary>The purchase counter that prices a kind (weapons 1, anything else skins); one stored counter serves both.</summary>
    public static int BuyTime(int kind)
        => kind == WeaponKind ? PlayerData.Instance.GetWeaponBuyTime() : PlayerData.Instance.GetSkinBuyTime();

    /// <summary>The id of the price row for a purchase count: the count itself, capped at the table's last row.</summary>
    public static int PriceRowId(int purchase, int rows) => Math.Clamp(purchase, 1, rows);

    /// <summary>The gold price of the next purchase of a kind; without a price table nothing is for sale.</summary>
    public static int GoldCost(int kind)
    {
        var mgr = ConfigMgr.Instance;
        int size = mgr.GetConfigSize<SkinsGoldConfig>();
        if (size <= 0) return int.MaxValue;
        var row = mgr.GetConfig<SkinsGoldConfig>(PriceRowId(BuyTime(kind), size)) ?? mgr.GetAllConfig<SkinsGoldConfig>()[^1];
        return kind == WeaponKind ? row.weaponGold : row.goldNum;
    }

    // ---- red dot ----

    /// <summary>
    /// Whether the shop has news for a kind (item rows' <c>sub_id</c>): a not-owned gold item the player
    /// can pay, or a not-owned achievement item whose task is complete.
    /// </summary>
    public static bool HasRedPoint(int kind, int gold, int cost, IReadOnlyList<RoleSkinsConfig> rows, ICollection<int> owned, Func<int, bool> achieved)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.sub_id != kind || owned.Contains(row.role_id)) continue;
            if (row.type == (int)SkinType.Gold && gold >= cost) return true;
            if (row.type == (int)SkinType.Achievenment && achieved(row.id)) return true;
        }
        return false;
    }

    /// <summary>The red dot of either kind, over the stored gold, the owned items and every item row.</summary>
    public static bool HasRedPoint()
    {
        var data = PlayerData.Instance;
        var rows = ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>();
        int gold = data.GetGold();
        return HasRedPoint(SkinKind, gold, GoldCost(SkinKind), rows, data.GetPlayerGetSkinID(), Achieved)
            || HasRedPoint(WeaponKind, gold, GoldCost(WeaponKind), rows, data.GetPlayerGetWeaponID(), Achieved);
    }

    /// <summary>Whether an item's task is complete; without a task centre nothing is.</summary>
    public static bool Achieved(int id) => TaskCenter.HasInstance && TaskCenter.Instance.IsComplete(id);

    // ---- special gauge ----

    /// <summary>Strong kills that fill the gauge.</summary>
    public static int SpecialNeed => Math.Max(1, GameOtherConfig.Instance.aiCount);

    /// <summary>Whether a kill charges the gauge: the victim was a strong robot and no special power is running.</summary>
    public static bool Charges(int victimFlag, bool powerRunning) => victimFlag == StrongFlag && !powerRunning;

    /// <summary>How full the gauge shows for a stored count.</summary>
    public static float GaugeFill(int count, int need) => Math.Min(1f, (float)count / Math.Max(1, need));

    /// <summary>Counts a kill of the local player into the stored gauge; true when it charged.</summary>
    public static bool ChargeSpecial(PlayerData data, int victimFlag, bool powerRunning)
    {
        if (!Charges(victimFlag, powerRunning)) return false;
        data.SetSpecialNum(data.GetSpecialNum() + 1);
        return true;
    }

    /// <summary>Empties a full gauge; true when it was full and the power is due.</summary>
    public static bool TakeFullGauge(PlayerData data)
    {
        if (data.GetSpecialNum() < SpecialNeed) return false;
        data.SetSpecialNum(0);
        return true;
    }
}
