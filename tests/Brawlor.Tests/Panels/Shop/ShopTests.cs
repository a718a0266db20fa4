/*
 * Checks the rules of the shop and of the trial offer. Page building and drag settling are static
 * functions fed with plain values; the rest runs real panels in a ShopRig, clicking buttons and
 * then reading the stored state. Owned items, gold and the purchase counter live in PlayerData and
 * progress counts in TaskCenter, so a test sets these up first and then looks at what the panel
 * shows and what it writes back.
 */
using ExtensionX;
using Brawlor.Tests.Config;

namespace Brawlor.Tests.Panels;

/// <summary>
/// Needs no rig: the functions under test take rows or positions and return pages, so a failure
/// here points at the paging rule and not at the scene.
/// </summary>
public class ShopPageTests
{
    /// <summary>
    /// Builds a configuration row by writing integers to bytes and letting Serialize read them back
    /// into the row; despite its name, that method fills the object here. The values must stay in
    /// the order it reads them, with the id written in the first and the third place.
    /// </summary>
    private static RoleSkinsConfig Row(int id, int sub, int type)
    {
        var l = new List<byte>();
        foreach (var v in new[] { id, sub, id, type, 0, 0, 0 }) ExtensionX.Util.WriteIntU(l, v);
        var row = new RoleSkinsConfig();
        int at = 0;
        row.Serialize(l.ToArray(), ref at);
        return row;
    }

    /// <summary>
    /// Each digit is one skin row's route. Commas only help the eye and are removed, so it is the
    /// change of digit that ends a page: seven 1s and two 2s give 6, 1 and 2. No rows give no
    /// pages, not one empty page.
    /// </summary>
    public static TheoryData<string, string> Layouts => new()
    {
        // kind-2 rows by route, in table order → items per page
        { "1111111,22", "6,1,2" },           // a full page, the rest of the route, then a route of its own
        { "1111111111111", "6,6,1" },
        { "1,3,1", "1,1,1" },                // a route that comes back opens a page again
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pages_hold_six_items_of_one_route(string routes, string expected)
    {
        var rows = new List<RoleSkinsConfig>();
        int id = 1;
        foreach (var ch in routes.Replace(",", ""))
        {
            rows.Add(Row(id++, 1, 4)); // a weapon row between the skins must not break a skin page
            rows.Add(Row(id++, 2, ch - '0'));
        }
        var pages = SkinPanel.BuildPages(rows, SkinPanel.SkinShowType);
        // Compares only the sizes, in order; the next check adds that no page mixes routes.
        Assert.Equal(expected, string.Join(",", pages.Select(p => p.rows.Count)));
        Assert.All(pages, p => Assert.All(p.rows, r => Assert.Equal(p.type, r.type)));
    }

    /// <summary>
    /// The positions imply pages 1012 wide, so a tenth is 101.2: a drag of 102 turns the page and
    /// one of 100 does not. From -1012, moving to -900 covers 112 and goes back, while -920 covers
    /// only 92 and stays. Results are held between the first and the last page.
    /// </summary>
    public static TheoryData<float, float, int, int> Drags => new()
    {
        // start x, end x, pages → page shown
        { 0f, 300f, 4, 0 },          // pulled right past the first page: stays on the first
        { -3036f, -3500f, 4, 3 },    // pushed left past the last page: stays on the last
        { 0f, -102f, 4, 1 },         // a little more than a tenth of a page turns it
        { 0f, -100f, 4, 0 },         // a little less springs back
        { -1012f, -900f, 4, 0 },     // back by more than a tenth
        { -1012f, -920f, 4, 1 },     // back by less
        { -1012f, -1130f, 4, 2 },
        { 0f, -5000f, 1, 0 },        // one page only
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_settles_on_a_page_within_the_list(float start, float end, int pages, int page)
        => Assert.Equal(page, SkinPanel.PageAfterDrag(start, end, pages));
}

/// <summary>
/// Each test builds its own ShopRig and prepares PlayerData through it, then acts through the
/// panel's own buttons where it can.
/// </summary>
public class ShopTests
{
    private static Button BuyButton(SkinPanel p) => p._goldBuyBtn!;

    /// <summary>The shown kind's first page is gold; gold is set to <paramref name="gold"/>.</summary>
    private static void SetGold(ShopRig rig, int gold) => rig.Data.AddGold(gold - rig.Data.GetGold(), false);

    [Theory]
    [InlineData(0, true)]   // exactly the price
    [InlineData(-1, false)] // one short
    public void A_gold_purchase_needs_the_whole_price_and_unlocks_a_random_gold_item(int offset, bool buys)
    {
        using var rig = new ShopRig();
        var p = rig.OpenShop();
        Assert.Equal(SkinPanel.WeaponShowType, p._showType);
        Assert.Equal((int)SkinType.Gold, p.CurrentPageType);
        // With -1 the cost is that of the kind now shown, here weapons, which the next check
        // compares with the first price row.
        int price = p.GetCurrentGoldCost(-1);
        Assert.Equal(ConfigMgr.Instance.GetConfig<SkinsGoldConfig>(1)!.weaponGold, price);
        SetGold(rig, price + offset);
        Assert.Equal(buys, BuyButton(p).interactable);
        Assert.Equal(buys, GameSceneRig.Shown(p._goldBuyRedPoint));
        Assert.Equal(price.ToString(), p._goldBuyValueText!.text);
        // Repeated ids are removed before and after, so the difference counts newly owned weapons
        // only.
        var before = rig.Data.GetPlayerGetWeaponID().Distinct().ToList();

        // Below the price the button is not interactable, so the click must leave the card closed.
        rig.Click(BuyButton(p));
        Assert.Equal(buys, GameSceneRig.Shown(p._openCardPanel));
        rig.Ads.Step(30); // the card has popped in
        // Even a direct open of the card cannot buy below the price.
        if (!buys) p.OnOpenCard(); else rig.Click(p._openBtn!);

        var after = rig.Data.GetPlayerGetWeaponID().Distinct().ToList();
        Assert.Equal(buys ? 1 : 0, after.Count - before.Count);
        Assert.Equal(buys ? 0 : price - 1, rig.Data.GetGold());
        // The counter starts at 1 and not 0, and only a completed purchase moves it; the refused
        // case must leave it at 1.
        Assert.Equal(buys ? 2 : 1, rig.Data.GetWeaponBuyTime());
        var pop = rig.Ui.FindUI<GetPanel>();
        Assert.Equal(buys, pop != null);
        if (!buys) return;
        int got = after.Except(before).Single();
        // The sub_id test keeps the search to weapons, because the stored id is a role_id within
        // that kind and not the row's own id.
        var row = p._allConfig.Single(r => r.sub_id == 1 && r.role_id == got);
        Assert.Equal((int)SkinType.Gold, row.type);
        Assert.Equal((int)PanelLayer.Shop, rig.Ui.FindUILayerInfo(pop));
        // The bought item is owned in the grid once the pop-up closes; the shared counter raised the skin price too.
        rig.Click(pop!._button!);
        Assert.True(p._allItems.Single(i => i._config!.id == row.id).UnLock);
        Assert.Equal(ConfigMgr.Instance.GetConfig<SkinsGoldConfig>(2)!.goldNum, p.GetCurrentGoldCost(SkinPanel.SkinShowType));
    }

    /// <summary>
    /// The counter starts at 1, so the loop adds one fewer than the wanted number: 9 purchases mean
    /// 8 additions and price row index 8. Numbers beyond the table, such as 400, must give the last
    /// row and not run past it.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(13)]  // past the last row
    [InlineData(400)]
    public void Prices_follow_the_purchase_counter_and_stop_at_the_last_row(int purchases)
    {
        using var rig = new ShopRig();
        for (int i = 1; i < purchases; i++) rig.Data.AddSkinBuyTime();
        var rows = ConfigMgr.Instance.GetAllConfig<SkinsGoldConfig>();
        var row = rows[Math.Min(purchases, rows.Length) - 1];
        Assert.Equal(row.goldNum, SkinPanel.GoldCost(SkinPanel.SkinShowType));
        Assert.Equal(row.weaponGold, SkinPanel.GoldCost(SkinPanel.WeaponShowType));
    }

    /// <summary>
    /// The gold group of the page stays visible while its button disappears. BuyRandom is also
    /// called directly, to show that the refusal does not rest on the hidden button: it returns
    /// false and takes no gold.
    /// </summary>
    [Fact]
    public void With_every_gold_item_owned_the_buy_button_goes_and_nothing_is_sold()
    {
        using var rig = new ShopRig();
        // Ownership is granted before the shop opens, so the panel is built with nothing left to
        // sell for gold.
        foreach (var r in ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>())
            if (r.sub_id == 1 && r.type == (int)SkinType.Gold) rig.Data.AddPlayerGetWeaponID(r.role_id);
        SetGold(rig, 100000);
        var p = rig.OpenShop();
        Assert.True(GameSceneRig.Shown(p._goldBuyPage));
        Assert.False(GameSceneRig.Shown(BuyButton(p)));
        Assert.False(p.BuyRandom());
        Assert.Equal(100000, rig.Data.GetGold());
        Assert.False(GameSceneRig.Shown(p._goldBuyRedPoint));
        // Eleven unlocks completed the "unlock 8 weapons" achievement: that, not gold, is the tab's news now.
        var unlockAchievement = p._allConfig.Single(r => r.sub_id == 1 && r.task_type == (int)TaskType.UnlockWeapon);
        Assert.True(rig.Tasks.IsComplete(unlockAchievement.id));
        Assert.True(GameSceneRig.Shown(p._redPoint2_1));
    }

    /// <summary>
    /// The same click has two meanings: on a locked tile it only sends a preview and leaves the
    /// stored weapon alone, on an owned one it stores the weapon and moves the used mark.
    /// </summary>
    [Fact]
    public void Selecting_previews_a_locked_item_equips_an_owned_one_and_closing_puts_the_stored_items_back()
    {
        using var rig = new ShopRig();
        var p = rig.OpenShop();
        var locked = p._allItems.First(i => !i.UnLock);
        rig.Click(locked._selectButton!);
        Assert.Equal((Ability.Weapon, locked._config!.role_id), rig.Previews[^1]);
        Assert.Equal(1, rig.Data.GetCurrentWeapon());
        Assert.True(GameSceneRig.Shown(locked._selectMark));
        Assert.False(GameSceneRig.Shown(locked._usedMark));

        // Ownership is written straight to the store with the shop open, so the tile has to look
        // it up again at the click and not rely on its earlier locked state.
        rig.Data.AddPlayerGetWeaponID(locked._config.role_id);
        rig.Click(locked._selectButton!);
        Assert.Equal(locked._config.role_id, rig.Data.GetCurrentWeapon());
        Assert.True(GameSceneRig.Shown(locked._usedMark));
        Assert.False(GameSceneRig.Shown(p._allItems.First(i => i._config!.role_id == 1)._usedMark));

        rig.Click(p._closeBtn!);
        // Closing sends the kind None, which ends the preview; ShopRig records id 0 when the
        // message carries no second value.
        Assert.Equal((Ability.None, 0), rig.Previews[^1]);
        // The variable still holds its reference, so this relies on the overloaded comparison that
        // treats a destroyed object as null; Assert.Null would look at the reference and fail.
        Assert.True(p == null);
        Assert.NotNull(rig.Ui.FindUI("HomePanel") ?? rig.Ui.AllUI.FirstOrDefault(u => u is ShopTestHome));
    }

    [Fact]
    public void Swiping_turns_pages_with_dots_and_bottom_groups_and_stops_at_both_ends()
    {
        using var rig = new ShopRig();
        var p = rig.OpenShop();
        Assert.True(p.PageCount >= 3);
        var view = ((RectTransform)p._scroll!.transform).WorldBounds();
        float third = view.width / 3f;
        Vector2 mid = view.center;
        // The steps after the release give the page time to glide to its resting place before the
        // position is read.
        void Swipe(float dx) { rig.Drag(mid, mid + new Vector2(dx, 0)); rig.Ads.Step(40); }

        Swipe(+third);  // past the first page
        Assert.Equal(0, p.CurrentPage);
        Assert.Equal(0f, p._pageParent!.anchoredPosition.X, 1);
        // Swipes on past the end on purpose: with 3 pages the expected pages are 1, 2, 2, 2, so
        // the last two swipes must spring back.
        for (int i = 1; i < p.PageCount + 2; i++)
        {
            Swipe(-third);
            int expect = Math.Min(i, p.PageCount - 1);
            Assert.Equal(expect, p.CurrentPage);
            Assert.Equal(-expect * SkinPanel.PageWidth, p._pageParent.anchoredPosition.X, 1);
            // Position and page number have to agree in both directions, so the page is also
            // derived from the resting position.
            Assert.Equal(expect, SkinPanel.PageAtRest(p._pageParent.anchoredPosition.X));
        }
        Assert.False(GameSceneRig.Shown(p._block));
        // Exactly the bottom group of the page's route, and its dot lit.
        var groups = new[] { p._goldBuyPage, p._chestPage, p._aDPage, p._achievementPage };
        Assert.Equal(1, groups.Count(GameSceneRig.Shown));
        // Page types count from 1 and the array from 0, so type 1 is the gold group. The array
        // order must follow the type values.
        Assert.True(GameSceneRig.Shown(groups[p.CurrentPageType - 1]));
        // Inactive children are fetched too and then filtered by their real visibility, so a lit
        // dot under a hidden parent does not count.
        var dots = p._pointParent!.GetComponentsInChildren<Transform>(true).Where(t => t.name == "On" && t.gameObject.activeInHierarchy).ToList();
        Assert.Single(dots);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_moves_a_random_item_on_and_a_failed_one_changes_nothing(bool toEnd)
    {
        using var rig = new ShopRig();
        var p = rig.OpenShop();
        var adItems = p._allItems.Where(i => i._config!.type == (int)SkinType.AD).ToList();
        // Only one video item left: every pick must land on it.
        foreach (var other in adItems.Skip(1)) rig.Data.AddPlayerGetWeaponID(other._config!.role_id);
        var last = adItems[0];
        p.SelectItem(last._config!.role_id, SkinPanel.WeaponShowType);
        Assert.Equal((int)SkinType.AD, p.CurrentPageType);
        Assert.True(GameSceneRig.Shown(p._adBuyBtn));
        int id = last._config.id;
        int max = rig.Tasks.GetMaxCount(id);
        // Stops one short of the goal, so the single video below decides it: with a goal of 3 the
        // tile reads 2/3 first.
        for (int i = 0; i < max - 1; i++) rig.Tasks.AddCount(id);
        // Redraws the tiles after the counts were changed behind the panel, before the progress
        // text is read.
        p.RefreshItems();
        Assert.Equal($"{max - 1}/{max}", last._progressText!.text);

        rig.WatchVideo(p._adBuyBtn!, toEnd);
        if (!toEnd)
        {
            // After an early close nothing may have started: no pick is running, the count has not
            // moved and the item is still locked.
            Assert.False(p.IsPicking);
            Assert.Equal(max - 1, rig.Tasks.GetCount(id));
            Assert.False(last.UnLock);
            return;
        }
        // A completed video starts a pick that runs over time. The block stays up meanwhile, and
        // the 300 steps that follow let it finish before the count and the unlock are checked.
        Assert.True(p.IsPicking);
        Assert.True(GameSceneRig.Shown(p._block));
        rig.Ads.Step(60 * 5);
        Assert.False(p.IsPicking);
        Assert.False(GameSceneRig.Shown(p._block));
        Assert.Same(last, p.LastPicked);
        Assert.Equal(max, rig.Tasks.GetCount(id));
        Assert.True(last.UnLock);                       // the counter completed: unlocked
        Assert.NotNull(rig.Ui.FindUI<GetPanel>());
        Assert.False(GameSceneRig.Shown(last._randomSelect));
    }

    /// <summary>
    /// The shop must react to progress made while it is open: the tab dot, the tile dot and the
    /// receive button appear together, and the progress display gives way to the button.
    /// </summary>
    [Fact]
    public void An_achievement_reached_while_the_shop_is_open_lights_the_dots_and_can_be_received()
    {
        using var rig = new ShopRig();
        var p = rig.OpenShop();
        var item = p._allItems.First(i => i._config!.type == (int)SkinType.Achievenment);
        p.SelectItem(item._config!.role_id, SkinPanel.WeaponShowType);
        Assert.True(GameSceneRig.Shown(p._achievementBuyProgressMain));
        Assert.False(GameSceneRig.Shown(p._achievementBuyReceiveBtn));
        Assert.False(GameSceneRig.Shown(p._redPoint2_1));
        // Reach the target by the counted event itself.
        var type = (TaskType)item._config.task_type;
        int max = rig.Tasks.GetMaxCount(item._config.id);
        // Counts by task type, as play does, and not by item id as in the video test, so the event
        // must find its way to the matching item.
        for (int i = 0; i < max; i++) rig.Tasks.AddCount(type);
        rig.Ads.Step();

        Assert.True(GameSceneRig.Shown(p._redPoint2_1));
        Assert.True(GameSceneRig.Shown(item._redPoint));
        Assert.True(GameSceneRig.Shown(p._achievementBuyReceiveBtn));
        Assert.False(GameSceneRig.Shown(p._achievementBuyProgressMain));
        // Receiving both grants the weapon and clears the tab's dot, so a reward already taken no
        // longer calls for attention.
        rig.Click(p._achievementBuyReceiveBtn!);
        Assert.Contains(item._config.role_id, rig.Data.GetPlayerGetWeaponID());
        Assert.False(GameSceneRig.Shown(p._redPoint2_1));
    }
}

/// <summary>
/// Covers the end of a loan. CheckOpen both decides whether there is something to offer and opens
/// the panel, so its result and the panel's fields are checked together.
/// </summary>
public class TrialTests
{
    [Fact]
    public void A_used_up_loan_offers_the_borrowed_skin_and_a_watched_video_extends_it_while_declining_ends_it()
    {
        using var rig = new ShopRig();
        var data = rig.Data;
        // A skin and a weapon are lent at once, with one shared count of matches. When it reaches
        // 0 the skin is offered first, as the first check of the offer shows.
        data.SetFreeSkin(7);
        data.SetFreeWeapon(4);
        data.SetFreeTimes(2);
        Assert.False(TrialPanel.CheckOpen()); // matches left: nothing to offer
        data.SetFreeTimes(0);
        Assert.True(TrialPanel.CheckOpen());
        var t = rig.Ui.FindUI<TrialPanel>()!;
        Assert.Equal((7, ChestType.Skin), (t.free_use_id, t.free_type));
        Assert.Equal(GameDataHelp.Instance.GetRoleConfig(7)!.icon, t.iconPath);
        Assert.Equal((int)PanelLayer.Result, rig.Ui.FindUILayerInfo(t));

        rig.Ads.StepUntil(() => rig.Ads.Ad.CanVideoAd(t.adID), "a rewarded video to load");
        rig.WatchVideo(t.adBtn!, true);
        // The video refills the count to the configured number of matches and leaves the loan
        // itself in place.
        Assert.Equal(GameOtherConfig.Instance.freeTimes, data.GetFreeTimes());
        // The panel is only hidden, not destroyed, which is why the same variable is used again
        // for the second offer.
        Assert.False(t.gameObject.activeSelf);
        Assert.Equal(7, data.GetFreeSkin()); // still lent

        data.SetFreeTimes(0);
        // An id of -1 means nothing is lent. With the skin gone the next offer falls to the
        // weapon, id 4.
        data.SetFreeSkin(-1);
        Assert.True(TrialPanel.CheckOpen());
        Assert.Equal((4, ChestType.Weapon), (t.free_use_id, t.free_type));
        rig.Ads.Step(30);
        rig.Click(t.closeBtn!);
        // Declining returns the weapon, and the skin stays at -1, so no loan of either kind is
        // left.
        Assert.Equal((-1, -1), (data.GetFreeSkin(), data.GetFreeWeapon()));
    }
}
