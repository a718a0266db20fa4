using System.Security.Cryptography;
using ExtensionX;

/// <summary>Where an item (skin or weapon) is unlocked.</summary>
public enum SkinType
{
    /// <summary>
    /// RegisterMap casts the type column of the item table to these numbers, so renumbering them
    /// would file items under the wrong source.
    /// </summary>
    Gold = 1,
    Chest = 2,
    AD = 3,
    Achievenment = 4,
}

/// <summary>
/// Everything the game remembers between launches. Every read and write goes straight to the
/// preference store or the save file; only the item look-up maps live in memory.
/// </summary>
public class PlayerData : Singleton<PlayerData>
{
    // Preference keys.
    private const string KeyPlayerName = "key_playername";
    private const string KeyPlayerId = "key_player_id";
    private const string KeyGold = "key_gold";
    private const string KeyFreeGold = "free_gold";
    private const string KeyCurrentLevel = "key_current_level";
    private const string KeyMoveSpeed = "key_move_speed_att_level";
    private const string KeyWeaponGrowth = "key_weapon_growth_att_level";
    private const string KeyWeaponLength = "key_weapon_length_att_level";
    private const string KeyCurrentSkin = "key_player_current_skin";
    private const string KeyCurrentWeapon = "key_player_current_weapon";
    private const string KeyCurrentMount = "key_player_current_mount";
    private const string KeyFreeSkin = "key_player_free_skin";
    private const string KeyFreeWeapon = "key_player_free_weapon";
    private const string KeyFreeTimes = "key_player_free_times";
    private const string KeyWinTime = "key_win_time";
    private const string KeyChestTime = "key_chest_time";
    private const string KeyChestGetTime = "key_chest_get_time";
    private const string KeyTodayPlayTime = "key_today_playtime";
    private const string KeyPlayTimes = "key_play_times";
    private const string KeyLevelAdTimes = "level_ad_times";
    private const string KeySpecialNum = "key_special_num";
    private const string KeyAdSafeState = "key_ad_safe_state";
    private const string KeyBuySkinTime = "key_buy_skin_time";
    private const string KeyInstallTime = "key_install_time";
    private const string KeyLastLoginTime = "key_last_login_time";
    private const string KeyTodayFirstLogin = "key_today_first_login";
    private const string KeyFirstLogin = "key_first_login";
    // Boxes opened with the free keys of the waiting chest (an interrupted draw goes on with the rest).
    private const string KeyChestOpened = "key_chest_opened";

    // Save-file keys.
    private const string KeyOwnedSkins = "key_player_get_skin_id";
    private const string KeyOwnedWeapons = "key_player_get_weapon_id";
    private const string KeyChestFlag = "get_chest_flag";
    private const string KeyFreeGoldFlag = "free_gold_flag";
    private const string KeyPointGuide = "key_point_guide";

    public const string DefaultPlayerName = "Brawlor.io";

    /// <summary>
    /// Default for both owned lists: with nothing saved, skin 1 and weapon 1 count as owned.
    /// </summary>
    private static readonly List<int> DefaultOwned = new() { 1 };

    /// <summary>
    /// Item ids by source, filled by RegisterMap and pruned in place by GetCanUseIDs; an id
    /// unlocked since the last query can still be listed.
    /// </summary>
    public Dictionary<SkinType, List<int>> skin_map = new();
    public Dictionary<SkinType, List<int>> weapon_map = new();

    /// <summary>
    /// Runs one player action (a purchase, an upgrade, a match's end, a chest box, a claim, a reward) as one
    /// durable step: all of its changes reach the disk together, or none do. Steps inside it join it.
    /// </summary>
    public static void Step(string action, Action body) => StoreSteps.Run(action, body);

    // ---- repair at start ----

    // The sign-in calendar's keys (its panel reads them too).
    private const string KeySignDay = "sign_day";
    private const string KeySignTime = "sign_time";
    private const int SignDays = 7;

    /// <summary>
    /// Puts every stored value the game cannot play with back to the nearest sound one, once at start: each
    /// is logged once by key and stored repaired, all in one step. Values that are merely unusual stay.
    /// </summary>
    public int RepairStored()
    {
        int repaired = 0;
        var help = GameDataHelp.Instance;
        Step("repair", () =>
        {
            void Int(string key, int min, int max, int fallback, string sound)
            {
                if (!Prefs.HasKey(key)) return;
                int v = Prefs.GetInt(key, int.MinValue);
                int fixedValue = v == int.MinValue ? fallback : Math.Clamp(v, min, Math.Max(min, max));
                if (v == fixedValue) return;
                Prefs.SetInt(key, fixedValue);
                Repaired(key, v == int.MinValue ? Prefs.GetString(key, "?") : v.ToString(System.Globalization.CultureInfo.InvariantCulture), fixedValue.ToString(System.Globalization.CultureInfo.InvariantCulture), sound);
            }

            Int(KeyGold, 0, int.MaxValue, 0, "gold is never below 0");
            Int(KeyFreeGold, 0, int.MaxValue, 0, "gold is never below 0");
            Int(KeyCurrentLevel, 1, help.LevelMax, 1, $"levels run from 1 to {help.LevelMax}");
            Int(KeyMoveSpeed, 1, help.MoveSpeedAttMax, 1, $"speed levels run from 1 to {help.MoveSpeedAttMax}");
            Int(KeyWeaponGrowth, 1, help.WeaponGrowthAttMax, 1, $"growth levels run from 1 to {help.WeaponGrowthAttMax}");
            Int(KeyWeaponLength, 1, help.WeaponLengthAttMax, 1, $"length levels run from 1 to {help.WeaponLengthAttMax}");
            Int(KeyWinTime, 0, int.MaxValue, 0, "a count is never below 0");
            Int(KeyChestTime, 0, 1, 0, "the chest state is 0 or 1");
            Int(KeySignDay, 0, SignDays, 0, $"the calendar has {SignDays} days");
            Equipped(KeyCurrentSkin, Ability.Skin, id => help.GetRoleConfig(id) != null);
            Equipped(KeyCurrentWeapon, Ability.Weapon, id => help.GetWeponresConfig(id) != null);
            SignTime();
        });
        return repaired;

        void Repaired(string key, string was, string now, string why)
        {
            repaired++;
            Debug.LogWarning($"The stored {key} {was} cannot be used ({why}); it is repaired to {now}.");
        }

        // An item with no table row, or one the player does not own, gives way to the first one.
        void Equipped(string key, Ability type, Func<int, bool> inTable)
        {
            if (!Prefs.HasKey(key)) return;
            int id = Prefs.GetInt(key, int.MinValue);
            if (id == -1) return; // not chosen yet: the first one is given on first use
            string? why = id == int.MinValue ? "it is not a whole number"
                : !inTable(id) ? "no item has this id"
                : !IsGetItem(type, id) ? "the player does not own it"
                : null;
            if (why == null) return;
            if (!IsGetItem(type, 1))
            {
                if (type == Ability.Skin) AddPlayerGetSkinID(1); else AddPlayerGetWeaponID(1);
            }
            Prefs.SetInt(key, 1);
            Repaired(key, id == int.MinValue ? Prefs.GetString(key, "?") : id.ToString(System.Globalization.CultureInfo.InvariantCulture), "1", why);
        }

        // A claim time far in the future (a clock once set ahead) would lock the calendar until then; one
        // that cannot be read leaves the calendar opening with nothing to claim. Either becomes "claimed
        // yesterday": a sign-in is due, and the day count still limits the rewards.
        void SignTime()
        {
            if (!Prefs.HasKey(KeySignTime)) return;
            var text = Prefs.GetString(KeySignTime, "");
            if (text.Length == 0) return;
            var now = GameClock.Now();
            string? why = !DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var t)
                ? "it is not a date"
                : t > now.AddDays(1) ? "it is in the future" : null;
            if (why == null) return;
            var yesterday = now.AddDays(-1).ToString("G", System.Globalization.CultureInfo.InvariantCulture);
            Prefs.SetString(KeySignTime, yesterday);
            Repaired(KeySignTime, "\"" + text + "\"", "\"" + yesterday + "\"", why);
        }
    }

    // ---- name and id ----

    public string GetPlayerName() => Prefs.GetString(KeyPlayerName, DefaultPlayerName);

    public void SetPlayerName(string name)
    {
        // An empty name is ignored and the stored one stays.
        if (string.IsNullOrEmpty(name)) return;
        Prefs.SetString(KeyPlayerName, name);
    }

    public string GetPlayerID()
    {
        var id = Prefs.GetString(KeyPlayerId, "");
        if (string.IsNullOrEmpty(id))
        {
            // Made on the first request and stored, so later calls return the same 15 digits.
            id = GetRandomString(15, true, false, false, false, "");
            Prefs.SetString(KeyPlayerId, id);
        }
        return id;
    }

    // ---- gold ----

    public int GetGold() => Prefs.GetInt(KeyGold, 0);
    public int GetFreeGold() => Prefs.GetInt(KeyFreeGold, 0);

    /// <summary>Adds (or, negative, takes) gold; the balance never goes below 0. Returns the new balance.</summary>
    public int AddGold(int add, bool isFreeGold)
    {
        // Free gold also counts in a second key: both or neither.
        if (add <= 0 || !isFreeGold) return AddGoldNow(add, isFreeGold);
        int balance = 0;
        Step("gold", () => balance = AddGoldNow(add, isFreeGold));
        return balance;
    }

    private int AddGoldNow(int add, bool isFreeGold)
    {
        long sum = (long)GetGold() + add;
        int balance = (int)Math.Clamp(sum, 0, int.MaxValue);
        Prefs.SetInt(KeyGold, balance);
        EventMgr.Instance.Send(EventList.OnGoldChanged, null);
        if (add > 0 && isFreeGold)
        {
            Prefs.SetInt(KeyFreeGold, (int)Math.Min((long)GetFreeGold() + add, int.MaxValue));
            EventMgr.Instance.Send(EventList.GainFreeGold, null);
        }
        return balance;
    }

    // ---- level and attributes ----

    public int GetCurrentLevel() => Prefs.GetInt(KeyCurrentLevel, 1);
    public void SetCurrentLevel(int level) => Prefs.SetInt(KeyCurrentLevel, level);
    public int GetMoveSpeedAttLevel() => Prefs.GetInt(KeyMoveSpeed, 1);
    public void SetMoveSpeedAttLevel(int level) => Prefs.SetInt(KeyMoveSpeed, level);
    public int GetWeaponGrowthAttLevel() => Prefs.GetInt(KeyWeaponGrowth, 1);
    public void SetWeaponGrowthAttLevel(int level) => Prefs.SetInt(KeyWeaponGrowth, level);
    public int GetWeaponlengthAttLevel() => Prefs.GetInt(KeyWeaponLength, 1);
    public void SetWeaponlengthAttLevel(int level) => Prefs.SetInt(KeyWeaponLength, level);

    // ---- equipment ----

    public int GetCurrentSkin()
    {
        int id = Prefs.GetInt(KeyCurrentSkin, -1);
        if (id != -1) return id;
        Step("first skin", () =>
        {
            AddPlayerGetSkinID(1);
            Prefs.SetInt(KeyCurrentSkin, 1);
        });
        return 1;
    }

    public int GetCurrentWeapon()
    {
        int id = Prefs.GetInt(KeyCurrentWeapon, -1);
        if (id != -1) return id;
        Step("first weapon", () =>
        {
            AddPlayerGetWeaponID(1);
            Prefs.SetInt(KeyCurrentWeapon, 1);
        });
        return 1;
    }

    /// <summary>Choosing a skin ends a running skin trial.</summary>
    public void SetCurrentSkin(int id) => Step("equip skin", () =>
    {
        Prefs.SetInt(KeyCurrentSkin, id);
        if (GetFreeSkin() > 0) SetFreeTimes(0);
    });

    public void SetCurrentWeapon(int id) => Step("equip weapon", () =>
    {
        Prefs.SetInt(KeyCurrentWeapon, id);
        if (GetFreeWeapon() > 0) SetFreeTimes(0);
    });

    public int GetCurrentMount() => Prefs.GetInt(KeyCurrentMount, -1);
    public void SetCurrentMount(int id) => Prefs.SetInt(KeyCurrentMount, id);
    /// <summary>
    /// Callers test for an id above 0; -1, the default, means that no skin is borrowed.
    /// </summary>
    public int GetFreeSkin() => Prefs.GetInt(KeyFreeSkin, -1);
    public void SetFreeSkin(int id) => Prefs.SetInt(KeyFreeSkin, id);
    public int GetFreeWeapon() => Prefs.GetInt(KeyFreeWeapon, -1);
    public void SetFreeWeapon(int id) => Prefs.SetInt(KeyFreeWeapon, id);
    public int GetFreeTimes() => Prefs.GetInt(KeyFreeTimes, 0);
    public void SetFreeTimes(int num) => Prefs.SetInt(KeyFreeTimes, num);

    public List<int> GetPlayerGetSkinID() => SaveFile.GetIntList(KeyOwnedSkins, DefaultOwned);
    public List<int> GetPlayerGetWeaponID() => SaveFile.GetIntList(KeyOwnedWeapons, DefaultOwned);

    public void AddPlayerGetSkinID(int id)
    {
        var owned = GetPlayerGetSkinID();
        RegisterMap();
        // There is no duplicate check: adding an owned id stores it once more and sends the event
        // again.
        owned.Add(id);
        SaveFile.SetIntList(KeyOwnedSkins, owned);
        // Sent after the save, so a listener that asks for the owned list finds the new id in it.
        EventMgr.Instance.Send(EventList.UnlockSkin, id);
    }

    public void AddPlayerGetWeaponID(int id)
    {
        var owned = GetPlayerGetWeaponID();
        RegisterMap();
        owned.Add(id);
        SaveFile.SetIntList(KeyOwnedWeapons, owned);
        EventMgr.Instance.Send(EventList.UnlockWeapon, id);
    }

    /// <summary>
    /// Any ability other than Skin is looked up among the weapons.
    /// </summary>
    public bool IsGetItem(Ability type, int id)
        => type == Ability.Skin ? GetPlayerGetSkinID().Contains(id) : GetPlayerGetWeaponID().Contains(id);

    /// <summary>Builds the item maps from the item table once.</summary>
    public void RegisterMap()
    {
        // One filled map is enough to count as built. The loop below adds a key for each source
        // first, so even an empty item table is read just once.
        if (skin_map.Count > 0 || weapon_map.Count > 0) return;
        foreach (SkinType t in Enum.GetValues<SkinType>())
        {
            skin_map[t] = new List<int>();
            weapon_map[t] = new List<int>();
        }
        foreach (var row in ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>())
        {
            // Only sub_id 1 means weapon here; other values land among the skins. The lists hold
            // role_id, the item's own id, not the row id.
            var map = row.sub_id == 1 ? weapon_map : skin_map;
            // A row whose type is not a SkinType is logged and left out, so GetRandomLockID cannot
            // draw it.
            if (map.TryGetValue((SkinType)row.type, out var list)) list.Add(row.role_id);
            else Debug.LogWarning($"RoleSkinsConfig row {row.id} has an unknown source type {row.type}");
        }
    }

    /// <summary>The not-owned ids of one source, in table order; null when there is none.</summary>
    public List<int>? GetCanUseIDs(Ability type, SkinType source)
    {
        RegisterMap();
        var map = type == Ability.Skin ? skin_map : weapon_map;
        if (!map.TryGetValue(source, out var list)) return null;
        var owned = type == Ability.Skin ? GetPlayerGetSkinID() : GetPlayerGetWeaponID();
        // Ownership only grows, so pruning the cached list keeps it right for the rest of the run.
        list.RemoveAll(owned.Contains);
        // Hands out the cached list itself, so callers must not change it, and a later call may
        // shorten it under them. With 4, 7 and 9 cached and 7 owned, it is now 4 and 9.
        return list.Count == 0 ? null : list;
    }

    public int GetRandomLockID(Ability type, SkinType source)
    {
        var ids = GetCanUseIDs(type, source);
        // 0 tells the caller that this source has nothing left to unlock. The result is an item
        // id; ItemIdToConfigID turns it into a table row.
        return ids == null ? 0 : ids[GameRandom.Range(0, ids.Count)];
    }

    /// <summary>The item-table row of an item id: sub_id 2 for skins, 1 otherwise; 0 when none.</summary>
    public int ItemIdToConfigID(Ability type, int id)
    {
        int subId = type == Ability.Skin ? 2 : 1;
        int size = ConfigMgr.Instance.GetConfigSize<RoleSkinsConfig>();
        // Asks for the numbers 1 up to the table size and skips those without a row, so a row that
        // is only found under a higher number is missed.
        for (int i = 1; i <= size; i++)
        {
            var row = ConfigMgr.Instance.GetConfig<RoleSkinsConfig>(i);
            // Skins and weapons both have an id 1, so the item id alone does not settle the row;
            // sub_id must match as well.
            if (row != null && row.role_id == id && row.sub_id == subId) return row.id;
        }
        return 0;
    }

    // ---- counters ----

    public int GetWinTime() => Prefs.GetInt(KeyWinTime, 0);

    public int AddWinTime(int n)
    {
        // A negative n lowers the count, but not below 0; the sum is made as long so that it stops
        // at int.MaxValue.
        int v = (int)Math.Clamp((long)GetWinTime() + n, 0, int.MaxValue);
        Prefs.SetInt(KeyWinTime, v);
        return v;
    }

    public int GetChestTime() => Prefs.GetInt(KeyChestTime, 0);
    public void SetChestTime(int value) => Prefs.SetInt(KeyChestTime, value);
    public int GetChestGetTimeGuide() => Prefs.GetInt(KeyChestGetTime, 0);
    public void AddChestGetTimeGuide() => Prefs.SetInt(KeyChestGetTime, GetChestGetTimeGuide() + 1);

    public int GetTodayPlayTime() => Prefs.GetInt(KeyTodayPlayTime, 0);

    public void AddTodayPlayTime()
    {
        int v = GetTodayPlayTime() + 1;
        Prefs.SetInt(KeyTodayPlayTime, v);
        Debug.Log("AddTodayPlayTime:" + v);
    }

    public void ClearTodayPlayTime() => Prefs.SetInt(KeyTodayPlayTime, 0);
    public int GetPlayTimes() => Prefs.GetInt(KeyPlayTimes, 0);
    public void SetPlayTimes(int times) => Prefs.SetInt(KeyPlayTimes, times);
    public int GetSpecialNum() => Prefs.GetInt(KeySpecialNum, 0);
    public void SetSpecialNum(int num) => Prefs.SetInt(KeySpecialNum, num);
    public int GetAdSafeState() => Prefs.GetInt(KeyAdSafeState, 0);
    public void SetAdSafeState() => Prefs.SetInt(KeyAdSafeState, 1);

    // One purchase counter serves skins and weapons alike.
    public int GetSkinBuyTime() => Prefs.GetInt(KeyBuySkinTime, 1);
    public int GetWeaponBuyTime() => Prefs.GetInt(KeyBuySkinTime, 1);
    /// <summary>
    /// The counter starts at 1, so after one skin and one weapon purchase both getters return 3.
    /// </summary>
    public void AddSkinBuyTime() => Prefs.SetInt(KeyBuySkinTime, GetSkinBuyTime() + 1);
    public void AddWeaponBuyTime() => Prefs.SetInt(KeyBuySkinTime, GetWeaponBuyTime() + 1);

    public int GetNextLevelAdTimes() => Prefs.GetInt(KeyLevelAdTimes, 0);
    /// <summary>
    /// A reset stores 0 and does not count the current call.
    /// </summary>
    public void AddNextLevelAdTimes(bool reset) => Prefs.SetInt(KeyLevelAdTimes, reset ? 0 : GetNextLevelAdTimes() + 1);

    // ---- flags in the save file ----

    public bool GetChestFlag() => SaveFile.GetBool(KeyChestFlag, false);
    public void SetChestFlag(bool value) => SaveFile.SetBool(KeyChestFlag, value);
    /// <summary>Free keys of the waiting chest already used (0 when none waits).</summary>
    public int GetChestOpened() => GetChestFlag() ? Math.Clamp(Prefs.GetInt(KeyChestOpened, 0), 0, int.MaxValue) : 0;

    /// <summary>
    /// Opens one box as one step: its reward, and the waiting chest's key count, which takes the chest away
    /// with its last free key. The flag is never cleared before the rewards it stands for are stored.
    /// </summary>
    public void OpenChestBox(int freeKeys, Action reward) => Step("chest box", () =>
    {
        reward();
        if (!GetChestFlag()) return;
        int used = GetChestOpened() + 1;
        if (used >= freeKeys)
        {
            SetChestFlag(false);
            Prefs.DeleteKey(KeyChestOpened);
        }
        else Prefs.SetInt(KeyChestOpened, used);
    });

    public bool GetFreeGoldFlag() => SaveFile.GetBool(KeyFreeGoldFlag, false);
    public void SetFreeGoldFlag(bool value) => SaveFile.SetBool(KeyFreeGoldFlag, value);
    public bool GetPointGuide() => SaveFile.GetBool(KeyPointGuide, false);
    public void SetPointGuide() => SaveFile.SetBool(KeyPointGuide, true);

    // ---- calendar ----

    public void RecordInstallTime()
    {
        // Dates an earlier version kept in the culture's format are rewritten in the fixed one while the
        // culture that wrote them is most likely still the current one; later language changes cannot move them.
        MigrateDate(KeyInstallTime);
        MigrateDate(KeyLastLoginTime);
        // An existing date must stay, since GetInstallDay counts from it.
        if (Prefs.HasKey(KeyInstallTime)) return;
        Prefs.SetString(KeyInstallTime, GameClock.Format(GameClock.Now()));
    }

    private static void MigrateDate(string key)
    {
        if (!Prefs.HasKey(key)) return;
        var text = Prefs.GetString(key, "");
        // Text already in the fixed form needs no work, so repeated calls change nothing;
        // unreadable text is kept as it is.
        if (GameClock.IsStoredForm(text) || !GameClock.TryParse(text, out var t)) return;
        Prefs.SetString(key, GameClock.Format(t));
    }

    /// <summary>The stored last-login text, or a year ago when there is none (so the first launch is a new day).</summary>
    public string GetLastLoginTime()
    {
        // Returned as stored, without a check that it can be parsed.
        if (Prefs.HasKey(KeyLastLoginTime)) return Prefs.GetString(KeyLastLoginTime, "");
        return GameClock.Format(GameClock.Now().AddYears(-1));
    }

    public void SetLastLoginTime() => Prefs.SetString(KeyLastLoginTime, GameClock.Format(GameClock.Now()));

    public void SetTodayFirstLogin(int value) => Prefs.SetInt(KeyTodayFirstLogin, value);
    /// <summary>
    /// The flag is inverted: 0, also the default, reads as true, and a caller ends the first login
    /// by storing any other value.
    /// </summary>
    public bool IsTodayFirstLogin() => Prefs.GetInt(KeyTodayFirstLogin, 0) == 0;

    /// <summary>Counts one launch.</summary>
    public void SetFristLogin() => Prefs.SetInt(KeyFirstLogin, Prefs.GetInt(KeyFirstLogin, 0) + 1);
    /// <summary>
    /// Still true after one counted launch, so during the first launch the answer is the same
    /// before and after SetFristLogin.
    /// </summary>
    public bool IsFristLogin() => Prefs.GetInt(KeyFirstLogin, 0) < 2;

    /// <summary>1 on the install day, 2 on the next calendar day, and so on.</summary>
    public int GetInstallDay()
    {
        var text = Prefs.GetString(KeyInstallTime, "");
        // A missing or unreadable install date counts as the install day.
        if (string.IsNullOrEmpty(text) || !GameClock.TryParse(text, out var installed)) return 1;
        // Only the dates matter: installed at 23:50 and opened at 00:10 the next night gives 2. A
        // clock set to before the install date gives 0 or less.
        return (int)(GameClock.DayNumber(GameClock.Now()) - GameClock.DayNumber(installed)) + 1;
    }

    // ---- random text ----

    public static string GetRandomString(int length, bool useNum, bool useLow, bool useUpp, bool useSpe, string custom)
    {
        // Random bytes seed the generator, so the text does not depend on the time of the call.
        var rng = new Random(BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4), 0));
        // Characters are not made unique, so a repeated one is drawn more often: custom "0"
        // together with useNum gives 11 entries, two of them 0.
        var set = new System.Text.StringBuilder(custom ?? "");
        if (useNum) set.Append("0123456789");
        if (useLow) set.Append("abcdefghijklmnopqrstuvwxyz");
        if (useUpp) set.Append("ABCDEFGHIJKLMNOPQRSTUVWXYZ");
        // Codes 33 to 126 are the visible ASCII characters; without letters and digits 32 remain.
        if (useSpe)
            for (int c = 33; c <= 126; c++)
                if (!char.IsLetterOrDigit((char)c)) set.Append((char)c);
        // Without this test an empty set would fail at chars[0], and a negative length in the
        // StringBuilder constructor.
        if (set.Length == 0 || length <= 0) return "";
        var chars = set.ToString();
        var sb = new System.Text.StringBuilder(length);
        for (int i = 0; i < length; i++) sb.Append(chars[rng.Next(chars.Length)]);
        return sb.ToString();
    }
}
