/*
 * Extends a UI bot with extra steps, each a function that returns the widget to press now, or null
 * when it has nothing to do. Install puts them into the bot's step list and registers figures for
 * the run report. The steps press nothing themselves: the UI bot does, and Update learns from its
 * press log, through Pressed, what happened. Update also follows the chest panel and the shop
 * visit, and starts page drags that the input injection plays over the next frames. The steps
 * decide from this shared state, chiefly _visit, _wantRole, _bought, _videoTried and _dragFrames.
 */
using ExtensionX;
using GameGuide;
using static BotSight;

/// <summary>
/// The UI bot's steps for the shop, the chest draw, the trial offer and the first-run guide: it follows
/// the guide's highlight, opens chests and their boxes, visits the shop when gold buys something (buys,
/// equips what it got, tries a video once) and leaves again. Drags the shop's pages with the pointer when
/// what it wants is on another page.
/// </summary>
public class ShopBot : Behaviour
{
    /// <summary>Item-table rows unlocked during the run, in order.</summary>
    public readonly List<int> unlocked = new();
    public int chests, boxesOpened, keyVideos, shopVisits, purchases, equips, shopVideos;

    private UiBot _bot = null!;
    /// <summary>
    /// Config-table rows, not item ids: the conversion needs the kind as well as the id, so rows
    /// let skins and weapons share one set.
    /// </summary>
    private readonly HashSet<int> _ownedAtStart = new();
    private long _onSkin, _onWeapon;
    private bool _subscribed;
    private Action<InputState>? _inject;

    // The visit under way.
    private SkinPanel? _visit;
    private float _visitSince;
    private bool _bought, _videoTried;
    /// <summary>
    /// Role id of the item to put on (-1 for none) and its tab kind. While an id is set, the buy,
    /// video, tab, achievement pick and close steps return null. An equip press or a new visit
    /// clears it, and so does EquipTarget when the item is locked or already worn.
    /// </summary>
    private int _wantRole = -1, _wantKind;
    /// <summary>
    /// Clock of the drag, -1 when idle: SteerPages sets 0, each Update adds one, and after 14 it
    /// returns to -1.
    /// </summary>
    private int _dragFrames = -1;
    private Vector2 _dragFrom, _dragTo;
    /// <summary>
    /// Key videos pressed in the current draw, and the box total of the draws before it.
    /// </summary>
    private int _keyOffers, _boxesBefore;
    private ChestPanel? _draw;

    public bool Dragging => _dragFrames >= 0;

    /// <summary>
    /// Ids of _buyKind owned when a purchase was noticed; null when no purchase is waiting for its
    /// item to show up.
    /// </summary>
    private HashSet<int>? _ownedBeforeBuy;
    private int _buyKind;

    private SDK.AdPlaceholder? _ad;

    private bool AdShowing() => BotSight.AdShowing(ref _ad);

    public static ShopBot Install(UiBot bot)
    {
        var sb = bot.gameObject.AddComponent<ShopBot>();
        // Set once AddComponent has returned, so code that runs during the add must not touch
        // _bot.
        sb._bot = bot;
        // The steps go in as one block ahead of the first home step, or at the end when there is
        // none. Their order matters where two fit the same screen: an offer such as more keys
        // stands before its no thanks, which gets its turn when the offer returns null.
        int at = bot.Steps.FindIndex(s => s.name.StartsWith("home:", StringComparison.Ordinal));
        if (at < 0) at = bot.Steps.Count;
        bot.Steps.InsertRange(at, new UiBot.Step[]
        {
            new("guide: follow", b => sb.GuideTarget()),
            new("chest earned: open", b => Ready(Find<GetChestPanel>()?.openBtn)),
            new("chest: open a box", b => sb.NextBox()),
            new("chest: more keys", b => sb.KeyVideo()),
            new("chest: no thanks", b => Ready(Find<ChestPanel>()?.no_thank_btn)),
            new("chest: continue", b => Ready(Find<ChestPanel>()?.normal_btn)),
            new("trial: try", b => sb.TrialVideo()),
            new("trial: no thanks", b => Ready(Find<TrialPanel>()?.closeBtn)),
            new("shop: open card", b => sb.InShop() ? Ready(sb._visit!._openBtn) : null),
            new("shop: equip", b => sb.EquipTarget()),
            new("shop: buy", b => sb.BuyTarget()),
            new("shop: tab", b => sb.TabTarget()),
            new("shop: pick achievement", b => sb.AchievementItem()),
            new("shop: receive", b => sb.InShop() && !sb.Dragging ? Ready(sb._visit!._achievementBuyReceiveBtn) : null),
            new("shop: video", b => sb.VideoTarget()),
            new("shop: close", b => sb.CloseTarget()),
            new("home: shop", b => sb.ShopButton()),
        });
        bot.Steps.Insert(0, new UiBot.Step("item pop-up: get", b => Ready(Find<GetPanel>()?._button)));
        // Until the first gold purchase the bot saves its gold: no upgrade beyond the guided one.
        int up = bot.Steps.FindIndex(s => s.name == "home: upgrade");
        // The index is valid because it was looked up after both inserts, which shift the steps
        // behind them.
        if (up >= 0)
        {
            // Taken out before the step is replaced: a lambda that read the target from the list
            // later would find and call itself.
            var upgrade = bot.Steps[up].target;
            bot.Steps[up] = new UiBot.Step("home: upgrade", b => sb.Saving() ? null : upgrade(b));
        }
        // The report is given functions, so it shows the figures at the moment it calls them, not
        // those at Install.
        RunReport.Set("unlocked", () => sb.unlocked.ToArray());
        RunReport.Set("chests", () => sb.chests);
        RunReport.Set("guide", () => GuideManager.HasInstance ? GuideManager.Instance.CompletedSteps : GuideProgress.Completed(GuideManager.StepCount));
        RunReport.Set("equipped", () => new Dictionary<string, int>
        {
            ["skin"] = PlayerData.Instance.GetCurrentSkin(), ["weapon"] = PlayerData.Instance.GetCurrentWeapon(),
        });
        RunReport.Set("shop", () => new Dictionary<string, int>
        {
            ["visits"] = sb.shopVisits, ["purchases"] = sb.purchases, ["equips"] = sb.equips, ["videos"] = sb.shopVideos,
            ["boxes"] = sb.boxesOpened, ["keyVideos"] = sb.keyVideos,
        });
        return sb;
    }

    protected override void OnEnable()
    {
        // Done once per component: these subscriptions last until OnDestroy, so enabling again
        // neither doubles them nor retakes the list of owned items. The input hook below comes and
        // goes with each enable and disable.
        if (!_subscribed)
        {
            _subscribed = true;
            var data = PlayerData.Instance;
            foreach (var id in data.GetPlayerGetSkinID()) _ownedAtStart.Add(data.ItemIdToConfigID(Ability.Skin, id));
            foreach (var id in data.GetPlayerGetWeaponID()) _ownedAtStart.Add(data.ItemIdToConfigID(Ability.Weapon, id));
            _onSkin = EventMgr.Instance.Add(EventList.UnlockSkin, a => Unlocked(Ability.Skin, a), -1);
            _onWeapon = EventMgr.Instance.Add(EventList.UnlockWeapon, a => Unlocked(Ability.Weapon, a), -1);
        }
        // After the UI bot's pointer, so a drag in progress wins.
        _inject ??= i =>
        {
            if (_dragFrames < 0) return;
            // Counts 0 to 2 rest at the start, 6 is halfway ((6 - 2) / 8 = 0.5), and from 10 on
            // the pointer stays at the end. The button is down from 1 to 10, so press and release
            // both happen while the pointer stands still.
            i.mousePosition = Vector2.Lerp(_dragFrom, _dragTo, Math.Clamp((_dragFrames - 2) / 8f, 0f, 1f));
            i.SetMouseButton(0, _dragFrames >= 1 && _dragFrames <= 10);
        };
        EngineRuntime.Current.InputInjection += _inject;
    }

    protected override void OnDisable()
    {
        // Removal needs the same delegate that was added, which is why it is cached. With no
        // runtime left there is nothing to detach from.
        if (_inject != null && EngineRuntime.CurrentOrNull is { } rt) rt.InputInjection -= _inject;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventMgr.Instance.RemoveSingle(_onSkin);
        EventMgr.Instance.RemoveSingle(_onWeapon);
    }

    private void Unlocked(Ability kind, object? arg)
    {
        if (arg is not int id) return;
        int row = PlayerData.Instance.ItemIdToConfigID(kind, id);
        // Row 0 is treated as no row. A repeated event also stops here, so it cannot set a new
        // wish to equip.
        if (row == 0 || _ownedAtStart.Contains(row) || unlocked.Contains(row)) return;
        unlocked.Add(row);
        // Won in the shop (a video completed it): wear it.
        if (_visit != null && _wantRole < 0)
        {
            _wantRole = id;
            _wantKind = kind == Ability.Weapon ? SkinPanel.WeaponShowType : SkinPanel.SkinShowType;
            // The event has named the item, so the search by comparing owned ids is called off.
            _ownedBeforeBuy = null;
        }
    }

    /// <summary>
    /// Index of the first press not handled yet; it moves only forward, so a press is counted once.
    /// </summary>
    private int _pressesSeen;

    /// <summary>What the UI bot really pressed since the last frame (a step may be asked several times before its press).</summary>
    private void Pressed()
    {
        var list = _bot.presses;
        for (; _pressesSeen < list.Count; _pressesSeen++)
        {
            switch (list[_pressesSeen])
            {
                case "shop: buy":
                    _bought = true;
                    purchases++;
                    if (_visit != null)
                    {
                        // The bought item is random: remember what was owned to find it afterwards.
                        _ownedBeforeBuy = new HashSet<int>(_visit.OwnedOf(_visit._showType));
                        // Stored because the tab on show may have changed by the time the item
                        // appears.
                        _buyKind = _visit._showType;
                    }
                    break;
                case "shop: video": _videoTried = true; shopVideos++; break;
                case "shop: equip": equips++; _wantRole = -1; break;
                case "chest: more keys": _keyOffers++; keyVideos++; break;
            }
        }
    }

    protected override void Update()
    {
        // Runs first, while _visit and _draw still describe the previous frame, so a press is
        // booked to the screen it was made on before a new visit or draw resets the flags.
        Pressed();
        // From 11 to 14 the button is up but Dragging is still true, which holds the shop's steps
        // back for those frames; 15 ends the drag.
        if (_dragFrames >= 0 && ++_dragFrames > 14) _dragFrames = -1;
        var draw = Find<ChestPanel>();
        // A draw is new when the panel differs from last frame's. _draw becomes null while no
        // panel is up, so the same panel shown again counts as another draw.
        if (draw != null && !ReferenceEquals(draw, _draw)) { chests++; _keyOffers = 0; _boxesBefore = boxesOpened; }
        _draw = draw;
        if (draw != null)
        {
            int open = 0;
            foreach (var box in draw.boxs) if (box.Opened) open++;
            // Recounted from the panel each frame instead of added up: 9 boxes before and 3 open
            // now give 12, however often this runs.
            boxesOpened = _boxesBefore + open;
        }
        var shop = Find<SkinPanel>();
        if (shop != null && !ReferenceEquals(shop, _visit))
        {
            _visit = shop;
            _visitSince = Time.time;
            _bought = false;
            _videoTried = false;
            _wantRole = -1;
            shopVisits++;
        }
        // Forgetting the closed panel makes its next opening a new visit with fresh flags.
        if (shop == null) _visit = null;
        if (_ownedBeforeBuy != null && shop != null)
        {
            // The first id that was not owned before is the purchase. Until one turns up, the
            // comparison is repeated each frame. The break must follow at once, since the set it
            // tests is null by then.
            foreach (var id in shop.OwnedOf(_buyKind))
                if (!_ownedBeforeBuy.Contains(id)) { _wantRole = id; _wantKind = _buyKind; _ownedBeforeBuy = null; break; }
        }
        else if (shop == null) _ownedBeforeBuy = null;
        if (InShop() && !Dragging && !AdShowing()) SteerPages();
    }

    // ---- the guide ----

    private Component? GuideTarget()
    {
        if (!GuideManager.HasInstance) return null;
        var g = GuideManager.Instance;
        if (!g.FrameShown || g.frame == null) return null;
        // The button under the middle of the frame: the one the guide waits for.
        var centre = g.frame.WorldBounds().center;
        var home = Find<HomePanel>();
        if (home == null || !AtHome(home)) return null;
        // The first listening button under the centre decides: if it is not ready the answer is
        // null, and no other button is tried.
        foreach (var b in home.GetComponentsInChildren<Button>())
            if (b.gameObject.activeInHierarchy && b.transform is RectTransform rt && rt.WorldBounds().Contains(centre)
                && b.GetComponent<EventListen>() != null)
                return Ready(b);
        return null;
    }

    // ---- the chest draw ----

    private Component? NextBox()
    {
        var c = Find<ChestPanel>();
        if (c == null || !c.CanClick()) return null;
        foreach (var box in c.boxs)
            if (!box.Opened && box.button != null && box.button.interactable)
            {
                // A box that is still moving or covered gives null, so the bot waits for it and
                // does not skip to the next.
                return Ready(box.button);
            }
        return null;
    }

    private Component? KeyVideo()
    {
        var c = Find<ChestPanel>();
        // The first offer of a draw is taken, the second declined: both paths get played.
        if (c == null || c.ad_btn == null || _keyOffers > 0 || !AD.Instance.CanVideoAd(ChestPanel.Video)) return null;
        return Ready(c.ad_btn);
    }

    private Component? TrialVideo()
    {
        var t = Find<TrialPanel>();
        // The parity of the key videos so far varies the answer: after 0 or 2 the trial is taken,
        // after 1 or 3 this returns null and the no thanks step can act.
        if (t == null || t.adBtn == null || keyVideos % 2 == 1 || !AD.Instance.CanVideoAd(t.adID)) return null;
        return Ready(t.adBtn);
    }

    // ---- the shop ----

    private bool InShop() => _visit != null && _visit.gameObject.activeInHierarchy && !_visit.IsPicking
        && Find<GetPanel>() == null;

    private static bool CanBuy(SkinPanel p, int kind)
    {
        var locked = new List<RoleSkinsConfig>();
        p.LockedOf(kind, (int)SkinType.Gold, locked);
        // Gold equal to the cost is enough, but an item of that kind must still be locked on the
        // gold route.
        return locked.Count > 0 && PlayerData.Instance.GetGold() >= SkinPanel.GoldCost(kind);
    }

    private Component? EquipTarget()
    {
        if (!InShop() || Dragging || _wantRole < 0) return null;
        var p = _visit!;
        if (p._showType != _wantKind) return null;
        foreach (var item in p._allItems)
        {
            // An item on another page is passed over; SteerPages drags to its page and the wish
            // stays set meanwhile.
            if (item._config == null || item._config.role_id != _wantRole || item.pageIndex != p.CurrentPage) continue;
            if (!item.UnLock || p.CurrentIdOf(_wantKind) == _wantRole) { _wantRole = -1; return null; }
            return Ready(item._selectButton);
        }
        return null;
    }

    private Component? BuyTarget()
    {
        if (!InShop() || Dragging || _bought || _wantRole >= 0) return null;
        var p = _visit!;
        if (p.CurrentPageType != (int)SkinType.Gold || !CanBuy(p, p._showType)) return null;
        return Ready(p._goldBuyBtn);
    }

    private Component? VideoTarget()
    {
        if (!InShop() || Dragging || _videoTried || _wantRole >= 0) return null;
        var p = _visit!;
        if (p.CurrentPageType != (int)SkinType.AD || p._adBuyBtn == null) return null;
        if (!AD.Instance.CanVideoAd(SkinPanel.VideoOf(p._showType))) return null;
        return Ready(p._adBuyBtn);
    }

    private Component? CloseTarget()
    {
        if (!InShop() || Dragging || _wantRole >= 0) return null;
        var p = _visit!;
        if (Time.time - _visitSince < 1.5f) return null;
        // A visit that gets nowhere ends all the same.
        if (Time.time - _visitSince > 25f) return Ready(p._closeBtn);
        // Purchases and videos are judged for the tab on show, achievements for both kinds,
        // because TabTarget can still switch to the other one.
        bool canBuy = !_bought && CanBuy(p, p._showType);
        bool video = !_videoTried && AD.Instance.CanVideoAd(SkinPanel.VideoOf(p._showType)) && HasVideoItem(p);
        if (canBuy || video || ReadyAchievement().row != null) return null;
        return Ready(p._closeBtn);
    }

    private static bool HasVideoItem(SkinPanel p)
    {
        var locked = new List<RoleSkinsConfig>();
        p.LockedOf(p._showType, (int)SkinType.AD, locked);
        return locked.Count > 0;
    }

    /// <summary>Drags towards the page of what the bot wants next: the item it got, the gold page, or the video page.</summary>
    private void SteerPages()
    {
        var p = _visit!;
        if (p._scroll == null || p.PageCount == 0) return;
        // Stays -1 when nothing is wanted or the item or page is not found, and then no drag
        // starts.
        int want = -1;
        if (_wantRole >= 0 && p._showType == _wantKind)
        {
            foreach (var item in p._allItems)
                if (item._config != null && item._config.role_id == _wantRole) { want = item.pageIndex; break; }
        }
        else if (ReadyAchievement() is var (ak, ar) && ar != null && ak == p._showType)
        {
            foreach (var item in p._allItems)
                if (item._config == ar) { want = item.pageIndex; break; }
        }
        else if (!_bought && CanBuy(p, p._showType)) want = PageOf(p, SkinType.Gold);
        else if (!_videoTried && AD.Instance.CanVideoAd(SkinPanel.VideoOf(p._showType)) && HasVideoItem(p)) want = PageOf(p, SkinType.AD);
        if (want < 0 || want == p.CurrentPage) return;
        var view = ((RectTransform)p._scroll.transform).WorldBounds();
        // A later page needs a drag to the left: with a view 400 wide, going from page 1 to 2
        // gives dx = -140. SteerPages is asked again after each drag, so a distant page is reached
        // by repeating it.
        float dx = view.width * 0.35f * (want > p.CurrentPage ? -1f : 1f);
        _dragFrom = view.center;
        _dragTo = view.center + new Vector2(dx, 0f);
        _dragFrames = 0;
    }

    private static int PageOf(SkinPanel p, SkinType route)
    {
        for (int i = 0; i < p.PageCount; i++) if (p.Pages[i].BuyType == (int)route) return i;
        return -1;
    }

    /// <summary>The first achievement item of either kind that is complete and not owned, as (kind, row); kind 0 for none.</summary>
    private static (int kind, RoleSkinsConfig? row) ReadyAchievement()
    {
        var data = PlayerData.Instance;
        var tasks = TaskCenter.Instance;
        foreach (var r in ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>())
        {
            if (r.type != (int)SkinType.Achievenment || !tasks.IsComplete(r.id)) continue;
            // Ownership is looked up by role id, task completion by the row's own id; sub_id tells
            // which of the two owned lists applies.
            bool owned = r.sub_id == SkinPanel.WeaponShowType ? data.GetPlayerGetWeaponID().Contains(r.role_id) : data.GetPlayerGetSkinID().Contains(r.role_id);
            if (!owned) return (r.sub_id, r);
        }
        return (0, null);
    }

    /// <summary>The tab of the kind the bot is after (an achievement to receive).</summary>
    private Component? TabTarget()
    {
        if (!InShop() || Dragging || _wantRole >= 0) return null;
        var p = _visit!;
        var (kind, _) = ReadyAchievement();
        if (kind == 0 || kind == p._showType) return null;
        return Ready(kind == SkinPanel.SkinShowType ? p._skinsToggle : p._weaponToggle);
    }

    /// <summary>On the achievement page: the complete item, when another one is selected.</summary>
    private Component? AchievementItem()
    {
        if (!InShop() || Dragging || _wantRole >= 0) return null;
        var p = _visit!;
        var (kind, row) = ReadyAchievement();
        if (row == null || kind != p._showType || p.CurrentPageType != (int)SkinType.Achievenment) return null;
        // Null once the item is selected, which leaves the screen to the receive step.
        if (p._currentSelect != null && p._currentSelect._config == row) return null;
        foreach (var item in p._allItems)
            if (item._config == row && item.pageIndex == p.CurrentPage) return Ready(item._selectButton);
        return null;
    }

    /// <summary>Saving for the first gold purchase: one is still to make and the gold does not reach it yet.</summary>
    private bool Saving()
    {
        if (purchases > 0) return false;
        var data = PlayerData.Instance;
        // A null id list means no gold weapon is left to buy, so there is nothing to save for. If
        // the cost were 500, 300 gold would hold upgrades back and 500 would not.
        return data.GetCanUseIDs(Ability.Weapon, SkinType.Gold) != null && data.GetGold() < SkinPanel.GoldCost(SkinPanel.WeaponShowType);
    }

    private Component? ShopButton()
    {
        var home = Find<HomePanel>();
        if (home == null || !AtHome(home)) return null;
        if (_bot.HomeSeconds < 0.6f) return null;
        // AtHome has already ruled out a null home_panel. A missing button stays null, and Ready
        // passes that on.
        var button = home.home_panel!.transform.Find("Skins_Btn")?.GetComponent<Button>();
        int gold = PlayerData.Instance.GetGold();
        bool affordable = false;
        var data = PlayerData.Instance;
        // One affordable kind is enough; the shop is not opened for gold that buys nothing.
        foreach (var kind in new[] { Ability.Weapon, Ability.Skin })
            if (data.GetCanUseIDs(kind, SkinType.Gold) != null
                && gold >= SkinPanel.GoldCost(kind == Ability.Weapon ? SkinPanel.WeaponShowType : SkinPanel.SkinShowType))
                affordable = true;
        // One video per visit moves a video weapon on; visit for it while one is left to win.
        bool video = AD.Instance.CanVideoAd(SkinPanel.WeaponVideo) && data.GetCanUseIDs(Ability.Weapon, SkinType.AD) != null;
        bool achievement = ReadyAchievement().row != null;
        return affordable || video || achievement ? Ready(button) : null;
    }
}
