/*
 * Checks the player's stored progress: gold, equipment, purchase counters, install day, player id,
 * random names and the maps built from the item table. Each test opens its own GameRuntime with a
 * fixed seed, drives PlayerData or RandomName, and compares what the calls return with what later
 * reads give. EventLog subscribes to chosen event ids, so that a test can also compare which
 * events were sent and in what order. The item map test works on a new PlayerData instead of the
 * shared instance, because adding owned ids changes its maps.
 */
using ExtensionX;

namespace Brawlor.Tests.Progress;

public class ProgressTests
{
    /// <summary>
    /// Listens on the shared EventMgr until disposed. The handles are kept because removal goes by
    /// handle; declared after the runtime in a using, the log is disposed before it.
    /// </summary>
    private sealed class EventLog : IDisposable
    {
        public readonly List<(int id, object? arg)> Seen = new();
        private readonly List<long> _handles = new();

        public EventLog(params int[] ids)
        {
            foreach (var id in ids) _handles.Add(EventMgr.Instance.Add(id, a => Seen.Add((id, a)), -1));
        }

        public void Dispose()
        {
            foreach (var h in _handles) EventMgr.Instance.RemoveSingle(h);
        }
    }

    /// <summary>
    /// 30 - 50 falls below zero and ends at 0, and int.MaxValue - 1 + 10 would overflow and ends at
    /// int.MaxValue. Event 8 is sent in each case; event 7 follows it only when the amount is both
    /// free and positive, so a free -10 gives 20 and event 8 alone.
    /// </summary>
    [Theory]
    [InlineData(30, -50, false, 0, new[] { 8 })]
    [InlineData(30, 100, true, 130, new[] { 8, 7 })]
    [InlineData(30, 100, false, 130, new[] { 8 })]
    [InlineData(30, -10, true, 20, new[] { 8 })]
    [InlineData(int.MaxValue - 1, 10, false, int.MaxValue, new[] { 8 })]
    public void AddGold_clamps_the_balance_and_sends_its_events(int start, int add, bool free, int expected, int[] events)
    {
        using var t = new GameRuntime(seed: 7);
        // The start balance goes straight into Prefs and the log opens after it, so Seen holds
        // only what AddGold itself causes.
        Prefs.SetInt("key_gold", start);
        using var log = new EventLog(7, 8);
        Assert.Equal(expected, PlayerData.Instance.AddGold(add, free));
        Assert.Equal(expected, PlayerData.Instance.GetGold());
        Assert.Equal(events, log.Seen.Select(e => e.id));
        // Free gold records the amount added, not the balance: a free 100 on top of 30 reads 100
        // here, and a free -10 leaves 0.
        Assert.Equal(add > 0 && free ? add : 0, PlayerData.Instance.GetFreeGold());
    }

    [Fact]
    public void First_launch_equipment_is_item_1_and_ownership_counts_it_once_asked()
    {
        using var t = new GameRuntime(seed: 7);
        var data = PlayerData.Instance;
        using var log = new EventLog(4, 5);
        Assert.Equal(1, data.GetCurrentSkin());
        Assert.Equal(1, data.GetCurrentWeapon());
        // The owned lists hold id 1 twice at this point, so their length is not a number of
        // distinct items.
        Assert.Equal(new[] { 1, 1 }, data.GetPlayerGetSkinID());
        Assert.Equal(new[] { 1, 1 }, data.GetPlayerGetWeaponID());
        Assert.Equal(new (int, object?)[] { (4, 1), (5, 1) }, log.Seen);
        Assert.True(data.IsGetItem(Ability.Skin, 1));
        Assert.False(data.IsGetItem(Ability.Skin, 2));
        Assert.True(data.IsGetItem(Ability.Weapon, 1));
        Assert.Equal(1, data.GetCurrentSkin()); // stored now: no second append
        Assert.Equal(2, data.GetPlayerGetSkinID().Count);
    }

    [Fact]
    public void Skin_and_weapon_purchases_share_one_counter_and_choosing_ends_a_trial()
    {
        using var t = new GameRuntime(seed: 7);
        var data = PlayerData.Instance;
        Assert.Equal(1, data.GetWeaponBuyTime());
        data.AddSkinBuyTime();
        Assert.Equal(2, data.GetWeaponBuyTime());
        data.AddWeaponBuyTime();
        Assert.Equal(3, data.GetSkinBuyTime());

        data.SetFreeSkin(7);
        data.SetFreeTimes(3);
        data.SetCurrentWeapon(2); // no weapon trial: the skin trial goes on
        Assert.Equal(3, data.GetFreeTimes());
        // Skin 4 is not the trial's skin 7, yet choosing it still drops the remaining 3 to 0.
        data.SetCurrentSkin(4);
        Assert.Equal(0, data.GetFreeTimes());
    }

    [Fact]
    public void Install_day_counts_calendar_days_and_counters_never_go_negative()
    {
        using var t = new GameRuntime(seed: 7);
        var data = PlayerData.Instance;
        Assert.Equal(1, data.GetInstallDay());
        GameClock.Now = () => new DateTime(2026, 5, 1, 23, 30, 0);
        data.RecordInstallTime();
        Assert.Equal(1, data.GetInstallDay());
        // Only 40 minutes have passed since the recorded time, but midnight lies between, so the
        // day goes from 1 to 2. Counting full 24-hour spans would still give 1.
        GameClock.Now = () => new DateTime(2026, 5, 2, 0, 10, 0);
        Assert.Equal(2, data.GetInstallDay());
        data.RecordInstallTime(); // never overwritten
        Assert.Equal(2, data.GetInstallDay());

        // Taking 3 from 0 stays at 0, so the following 2 gives 2 and not -1.
        Assert.Equal(0, data.AddWinTime(-3));
        Assert.Equal(2, data.AddWinTime(2));
        data.AddNextLevelAdTimes(false);
        data.AddNextLevelAdTimes(false);
        Assert.Equal(2, data.GetNextLevelAdTimes());
        // Passing true resets the counter, where false adds one.
        data.AddNextLevelAdTimes(true);
        Assert.Equal(0, data.GetNextLevelAdTimes());
        data.SetPlayerName("");
        Assert.Equal("Brawlor.io", data.GetPlayerName());
    }

    [Fact]
    public void Player_id_is_fifteen_digits_made_once_and_random_strings_use_the_chosen_sets()
    {
        using var t = new GameRuntime(seed: 7);
        var id = PlayerData.Instance.GetPlayerID();
        Assert.Matches("^[0-9]{15}$", id);
        Assert.Equal(id, PlayerData.Instance.GetPlayerID());
        // Only the fourth flag is on, so each character must fall in one of the four ASCII
        // punctuation ranges. The length of 400 makes a stray letter or digit likely to show up.
        var special = PlayerData.GetRandomString(400, false, false, false, true, "");
        Assert.All(special, c => Assert.True(c is >= '!' and <= '/' or >= ':' and <= '@' or >= '[' and <= '`' or >= '{' and <= '~'));
        // With the flags off, the last argument is the only source of characters, which makes the
        // result predictable.
        Assert.Equal("xxxx", PlayerData.GetRandomString(4, false, false, false, false, "x"));
    }

    [Fact]
    public void Random_names_are_distinct_and_capped_at_the_distinct_count()
    {
        using var t = new GameRuntime(seed: 7);
        // Five of the 103 entries repeat others, which leaves 98 distinct names; a request for 500
        // cannot yield more. Both numbers must follow any edit of the name list.
        Assert.Equal(103, RandomName.All.Count);
        Assert.Equal(98, RandomName.DistinctCount);
        var ten = RandomName.Instance.GetRandomName(10);
        Assert.Equal(10, ten.Distinct().Count());
        var all = RandomName.Instance.GetRandomName(500);
        Assert.Equal(98, all.Distinct().Count());
    }
}

public class ItemMapTests
{
    [Fact]
    public void Item_maps_follow_the_item_table_and_prune_owned_ids()
    {
        using var t = new GameRuntime(seed: 7);
        var data = new PlayerData(); // fresh maps, independent of other tests
        var rows = ExtensionX.ConfigMgr.Instance.GetAllConfig<ExtensionX.RoleSkinsConfig>();
        var goldSkins = rows.Where(r => r.sub_id == 2 && r.type == (int)SkinType.Gold).Select(r => r.role_id).ToList();
        Assert.NotEmpty(goldSkins);

        var canUse = data.GetCanUseIDs(Ability.Skin, SkinType.Gold);
        // Id 1 is expected to be missing although the table may list it, and the other ids must
        // come in table order, since the sequences are compared item by item.
        Assert.Equal(goldSkins.Where(id => id != 1), canUse);
        foreach (var id in goldSkins) data.AddPlayerGetSkinID(id);
        // Once the gold skins are all owned, the list lookup answers null, not an empty list, and
        // the random pick answers 0. Callers have to handle both.
        Assert.Null(data.GetCanUseIDs(Ability.Skin, SkinType.Gold));
        Assert.Equal(0, data.GetRandomLockID(Ability.Skin, SkinType.Gold));
        Assert.All(Enum.GetValues<SkinType>(), s => Assert.True(data.skin_map.ContainsKey(s) && data.weapon_map.ContainsKey(s)));

        var lockedWeapon = data.GetRandomLockID(Ability.Weapon, SkinType.Gold);
        Assert.Contains(lockedWeapon, rows.Where(r => r.sub_id == 1 && r.type == (int)SkinType.Gold).Select(r => r.role_id));

        // role_id is unique only together with sub_id, so the row is looked up by both; an id
        // without a row gives 0.
        var row = rows.First(r => r.sub_id == 2 && r.role_id == goldSkins[0]);
        Assert.Equal(row.id, data.ItemIdToConfigID(Ability.Skin, goldSkins[0]));
        Assert.Equal(0, data.ItemIdToConfigID(Ability.Skin, 99999));
    }
}
