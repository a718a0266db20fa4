using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>
/// The shop of skins and weapons: the items of one kind on horizontally swiped pages, one page per run of
/// items that share an unlock route, with the route of the page shown at the bottom (a random gold
/// purchase, chest progress, video progress or an achievement reward). Selecting an item previews it on
/// the fighter standing at the shop spot and equips it when it is owned. A fresh instance per opening.
/// </summary>
public class SkinPanel : BaseUI
{
    public const int WeaponShowType = 1;
    public const int SkinShowType = 2;
    public const float PageWidth = 1012f;
    /// <summary>Items on one page.</summary>
    public const int PageCapacity = 6;
    /// <summary>Width of the content row before any page.</summary>
    public const float ContentBaseWidth = 55f;
    public const float PageTurnSeconds = 0.5f;
    public const string SkinVideo = "gi_skin_unl_rew";
    public const string WeaponVideo = "gi_weapon_unl_rew";
    public const string CloseInterstitial = "gi_skin_ins";

    // ---- state ----
    public int _showType = WeaponShowType;
    public RoleSkinsConfig[] _allConfig = Array.Empty<RoleSkinsConfig>();
    public List<SkinItem> _allItems = new();
    public SkinItem? _currentSelect;
    public int _currentSelectWeapon;
    public int _currendSelectSkin;
    public List<int> _weaponIds = new();
    public List<int> _skinIds = new();
    public float _lastPagePosition;
    public bool isUsed;
    public Transform? old;
    public Action? _openCardCallBack;

    // ---- widgets (set on the template) ----
    public SkinPanelScroll? _scroll;
    public RectTransform? _pageParent;
    public RectTransform? _pointParent;
    public Toggle? _skinsToggle;
    public Toggle? _weaponToggle;
    public SkinItem? _itemTemplate;
    public PageData? _pageTemplate;
    public SceneObject? _pointTemplate;

    public SceneObject? _goldBuyPage;
    public Button? _goldBuyBtn;
    public Text? _goldBuyValueText;
    public SceneObject? _goldBuyRedPoint;
    public SceneObject? _chestPage;
    public SceneObject? _aDPage;
    public Button? _adBuyBtn;
    public SceneObject? _adBtnAn;
    public SceneObject? _achievementPage;
    public SceneObject? _achievementBuyProgressMain;
    public LocalizationText? _achievementBuyProgressTitle;
    public Slider? _achievementBuyProgressValue;
    public Text? _achievementBuyProgressText;
    public Button? _achievementBuyReceiveBtn;

    public Text? _goldText;
    public Button? _closeBtn;
    public SceneObject? _block;
    public SceneObject? _openCardPanel;
    public Button? _openBtn;
    public SceneObject? _redPoint1_1, _redPoint1_2, _redPoint2_1, _redPoint2_2;

    private readonly List<PageData> _pages = new();
    private readonly List<SceneObject> _dots = new();
    private readonly List<RoleSkinsConfig> _candidates = new();
    private EventListenerDelegate? _onChange;
    private bool _picking;
    private bool _closing;
    private bool _reloading;
    private int _wornSkin = 1, _wornWeapon = 1;

    /// <summary>Index of the page the bottom group belongs to.</summary>
    public int CurrentPage { get; private set; }
    public int PageCount => _pages.Count;
    public IReadOnlyList<PageData> Pages => _pages;
    /// <summary>True while the random pick of a video runs (input is blocked).</summary>
    public bool IsPicking => _picking;

    public static SkinPanel? Open()
        => UIManager.Instance.Show<SkinPanel>(PanelLayer.Shop, false, true, Ability.Skin, null);

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        var data = PlayerData.Instance;
        // A first start stores the starting items here, before the panel listens to unlocks; the grid reads
        // the copies, so that no refresh run by an unlock can store anything itself.
        _wornSkin = data.GetCurrentSkin();
        _wornWeapon = data.GetCurrentWeapon();
        _weaponIds = data.GetPlayerGetWeaponID();
        _skinIds = data.GetPlayerGetSkinID();
        _allConfig = ConfigMgr.Instance.GetAllConfig<RoleSkinsConfig>();

        AddGlobalEvent(EventList.OnGoldChanged, _ => { ShowGold(); RefreshRedPoints(); if (CurrentPageType == (int)SkinType.Gold) RefreshBottom(CurrentPageType); });
        AddGlobalEvent(EventList.OnSkinCountChanged, _ => { RefreshRedPoints(); RefreshAchievementIfShown(); });
        AddGlobalEvent(EventList.UnlockWeapon, _ => ReloadOwned());
        AddGlobalEvent(EventList.UnlockSkin, _ => ReloadOwned());
        MsgCenter.Instance.RegisterObserver(MsgType.ChangeSkinOrWeapon, _onChange = OnChangeSkinOrWeapon);

        _itemTemplate?.gameObject.SetActive(false);
        _pageTemplate?.gameObject.SetActive(false);
        _pointTemplate?.SetActive(false);
        _block?.SetActive(false);
        _openCardPanel?.SetActive(false);

        _weaponToggle?.SetIsOnWithoutNotify(true);
        _skinsToggle?.SetIsOnWithoutNotify(false);
        RefreshView(WeaponShowType);
        MoveCameraToShop();

        _closeBtn?.onClick.AddListener(OnClose);
        _goldBuyBtn?.onClick.AddListener(OnGoldBuy);
        _openBtn?.onClick.AddListener(OnOpenCard);
        _adBuyBtn?.onClick.AddListener(OnAdBuy);
        _achievementBuyReceiveBtn?.onClick.AddListener(OnReceive);
        _skinsToggle?.onValueChanged.AddListener(on => { if (on && _showType != SkinShowType) RefreshView(SkinShowType); });
        _weaponToggle?.onValueChanged.AddListener(on => { if (on && _showType != WeaponShowType) RefreshView(WeaponShowType); });
        if (_scroll != null)
        {
            _scroll.StartDrag = OnStartDrag;
            _scroll.EndDrag = OnEndDrag;
        }
        ShowGold();
        RefreshRedPoints();
    }

    private void MoveCameraToShop()
    {
        if (!CameraControl.HasInstance || !GameWorld.HasInstance) return;
        var cam = CameraControl.Instance;
        var world = GameWorld.Instance;
        old = cam.target;
        if (world.shop_pos == null) return;
        cam.target = world.shop_pos;
        cam.SetParamter(world.shopCameraParamter);
        cam.SkipAnimation();
    }

    private Vector3 _aimedFor;
    private Transform? _shopView;
    private RectTransform? _sheet;
    /// <summary>Canvas units between the item sheet and the window's right edge in a wide window.</summary>
    public const float SheetMargin = 16f;
    /// <summary>World units the wide view looks higher than the shop spot (which lies under the fighter's feet).</summary>
    public const float WideLift = 1.6f;

    /// <summary>
    /// In a wide window the item sheet fills the right-hand part: the camera then looks at a point beside the
    /// fighter, so that the fighter stands in the middle of the free part on the left. Again on every resize.
    /// </summary>
    private void AimForShape(Vector3 aim)
    {
        _aimedFor = aim;
        if (_closing || !CameraControl.HasInstance || !GameWorld.HasInstance) return;
        var cam = CameraControl.Instance;
        var spot = GameWorld.Instance.shop_pos;
        if (spot == null || (cam.target != spot && cam.target != _shopView)) return;
        float shift = 0f;
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (ScreenShape.Of(new Vector2(aim.X, aim.Y)) != Shape.Portrait && _sheet is { } sheet && cam.Main is { } view && canvas != null)
        {
            float w = Screen.width, half = w * 0.5f;
            float free = MathF.Max(0f, w - (sheet.rect.width + SheetMargin) * canvas.scaleFactor);
            float halfWorld = cam.zoom * MathF.Tan(view.fieldOfView * MathX.Deg2Rad * 0.5f) * (w / MathF.Max(1f, Screen.height));
            shift = (half - free * 0.5f) / half * halfWorld;
        }
        if (shift <= 0f) { cam.target = spot; cam.SkipAnimation(); return; }
        if (_shopView == null)
        {
            _shopView = new SceneObject("shop_view").transform;
            _shopView.SetParent(spot, false);
        }
        // Aimed to the fighter's right on screen (the view's +X), so that the fighter itself shows on the left.
        // And at the body's middle rather than below the feet: beside the sheet the fighter stands mid-height, clear of the
        // close button and the gold above it.
        _shopView.position = spot.position + Vector3.Transform(Vector3.UnitX, cam.GoalRotation) * shift + new Vector3(0f, WideLift, 0f);
        cam.target = _shopView;
        cam.SkipAnimation();
    }

    // ---- building the list ----

    /// <summary>
    /// The pages of one kind, in table order: a new page starts when the current one is full or the
    /// unlock route changes. Each page lists the row indices it holds.
    /// </summary>
    public static List<(int type, List<RoleSkinsConfig> rows)> BuildPages(IReadOnlyList<RoleSkinsConfig> rows, int showType)
    {
        var pages = new List<(int type, List<RoleSkinsConfig> rows)>();
        int lastType = int.MinValue;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.sub_id != showType) continue;
            if (pages.Count == 0 || pages[^1].rows.Count >= PageCapacity || row.type != lastType)
                pages.Add((row.type, new List<RoleSkinsConfig>()));
            pages[^1].rows.Add(row);
            lastType = row.type;
        }
        return pages;
    }

    /// <summary>Rebuilds the pages, items and dots of one kind and shows page 0.</summary>
    public void RefreshView(int showType)
    {
        if (_pageParent != null) _pageParent.anchoredPosition = new Vector2(0f, _pageParent.anchoredPosition.Y);
        Tweens.Kill(_pageParent!);
        _showType = showType;
        _currendSelectSkin = _wornSkin;
        _currentSelectWeapon = _wornWeapon;
        foreach (var p in _pages) if (p != null) EngineObject.Destroy(p.gameObject);
        foreach (var d in _dots) if (d != null) EngineObject.Destroy(d);
        _pages.Clear();
        _dots.Clear();
        _allItems.Clear();
        _currentSelect = null;
        float width = ContentBaseWidth;

        var pages = BuildPages(_allConfig, showType);
        for (int index = 0; index < pages.Count; index++)
        {
            if (_pageTemplate == null || _pageParent == null) break;
            var page = EngineObject.Instantiate(_pageTemplate.gameObject, _pageParent).GetComponent<PageData>()!;
            page.gameObject.name = "Page" + index;
            page.gameObject.SetActive(true);
            var rt = (RectTransform)page.transform;
            rt.anchoredPosition = new Vector2(index * PageWidth, rt.anchoredPosition.Y);
            rt.localScale = Vector3.One;
            page.BuyType = pages[index].type;
            _pages.Add(page);
            if (_pointTemplate != null && _pointParent != null)
            {
                var dot = EngineObject.Instantiate(_pointTemplate, _pointParent);
                dot.name = "Dot" + index;
                dot.SetActive(true);
                _dots.Add(dot);
            }
            width += PageWidth;
            var grid = page.transform.Find("Grid") ?? page.transform;
            foreach (var row in pages[index].rows)
            {
                if (_itemTemplate == null) break;
                var item = EngineObject.Instantiate(_itemTemplate.gameObject, grid).GetComponent<SkinItem>()!;
                item.gameObject.name = "Item" + row.id;
                item.gameObject.SetActive(true);
                item.pageIndex = index;
                item.Init(this, row);
                _allItems.Add(item);
            }
        }
        if (_pageParent != null) _pageParent.sizeDelta = new Vector2(width, _pageParent.sizeDelta.Y);
        ShowPage(0);
    }

    /// <summary>The route of the page the bottom group shows (0 with no page).</summary>
    public int CurrentPageType => CurrentPage >= 0 && CurrentPage < _pages.Count ? _pages[CurrentPage].BuyType : 0;

    private void ShowPage(int index)
    {
        CurrentPage = _pages.Count == 0 ? 0 : Math.Clamp(index, 0, _pages.Count - 1);
        for (int i = 0; i < _dots.Count; i++)
        {
            var on = _dots[i].transform.Find("On");
            on?.gameObject.SetActive(i == CurrentPage);
        }
        RefreshBottom(CurrentPageType);
    }

    // ---- ownership, prices, dots ----

    public List<int> OwnedOf(int kind) => kind == WeaponShowType ? _weaponIds : _skinIds;

    public bool IsOwned(RoleSkinsConfig row) => OwnedOf(row.sub_id).Contains(row.role_id);

    public int SelectedIdOf(int kind) => kind == WeaponShowType ? _currentSelectWeapon : _currendSelectSkin;

    /// <summary>The item of a kind the player wears (as stored when the shop opened or an item was equipped here).</summary>
    public int CurrentIdOf(int kind) => kind == WeaponShowType ? _wornWeapon : _wornSkin;

    /// <summary>Stores an owned item as worn.</summary>
    public void Equip(int kind, int id)
    {
        var data = PlayerData.Instance;
        if (kind == WeaponShowType) { data.SetCurrentWeapon(id); _wornWeapon = id; }
        else { data.SetCurrentSkin(id); _wornSkin = id; }
    }

    /// <summary>The price of the next gold purchase of a kind (−1: the kind shown), capped at the last price row.</summary>
    public int GetCurrentGoldCost(int showType)
    {
        if (showType == -1) showType = _showType;
        return GoldCost(showType);
    }

    /// <summary>The price of the next gold purchase of a kind.</summary>
    public static int GoldCost(int showType) => MetaRules.GoldCost(showType);

    /// <summary>The not-owned items of a kind and route, in table order.</summary>
    public void LockedOf(int kind, int route, List<RoleSkinsConfig> into)
    {
        into.Clear();
        var owned = OwnedOf(kind);
        foreach (var row in _allConfig)
            if (row.sub_id == kind && row.type == route && !owned.Contains(row.role_id)) into.Add(row);
    }

    private bool AnyLocked(int kind, int route)
    {
        var owned = OwnedOf(kind);
        foreach (var row in _allConfig)
            if (row.sub_id == kind && row.type == route && !owned.Contains(row.role_id)) return true;
        return false;
    }

    /// <summary>A kind has news: a gold item is affordable, or an achievement item is complete and waiting.</summary>
    public bool HasRedPoint(int kind)
        => MetaRules.HasRedPoint(kind, PlayerData.Instance.GetGold(), GoldCost(kind), _allConfig, OwnedOf(kind), TaskCenter.Instance.IsComplete);

    public void RefreshRedPoints()
    {
        bool skins = HasRedPoint(SkinShowType), weapons = HasRedPoint(WeaponShowType);
        _redPoint1_1?.SetActive(skins);
        _redPoint1_2?.SetActive(skins);
        _redPoint2_1?.SetActive(weapons);
        _redPoint2_2?.SetActive(weapons);
    }

    private void ReloadOwned()
    {
        if (_reloading || this == null) return;
        _reloading = true;
        try
        {
            var data = PlayerData.Instance;
            _weaponIds = data.GetPlayerGetWeaponID();
            _skinIds = data.GetPlayerGetSkinID();
            RefreshItems();
            RefreshRedPoints();
        }
        finally { _reloading = false; }
    }

    private void ShowGold()
    {
        if (_goldText != null) _goldText.text = PlayerData.Instance.GetGold().ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshItems()
    {
        for (int i = 0; i < _allItems.Count; i++) _allItems[i].Refresh();
    }

    // ---- the bottom group ----

    /// <summary>Shows exactly the bottom group of a route and fills it in.</summary>
    public void RefreshBottom(int type)
    {
        _goldBuyPage?.SetActive(type == (int)SkinType.Gold);
        _chestPage?.SetActive(type == (int)SkinType.Chest);
        _aDPage?.SetActive(type == (int)SkinType.AD);
        _achievementPage?.SetActive(type == (int)SkinType.Achievenment);
        switch ((SkinType)type)
        {
            case SkinType.Gold:
            {
                bool any = AnyLocked(_showType, type);
                int price = GetCurrentGoldCost(-1);
                bool can = PlayerData.Instance.GetGold() >= price;
                _goldBuyBtn?.gameObject.SetActive(any);
                if (_goldBuyValueText != null) _goldBuyValueText.text = price.ToString(CultureInfo.InvariantCulture);
                if (_goldBuyBtn != null) _goldBuyBtn.interactable = can;
                _goldBuyRedPoint?.SetActive(any && can);
                break;
            }
            case SkinType.Chest:
            {
                var keys = _chestPage?.transform.Find("key");
                int lit = PlayerData.Instance.GetWinTime() % 4;
                if (keys != null)
                    for (int i = 0; i < keys.childCount && i < 4; i++)
                    {
                        var slot = keys.GetChild(i);
                        if (slot.childCount > 0) slot.GetChild(0).gameObject.SetActive(i < lit);
                    }
                break;
            }
            case SkinType.AD:
            {
                string placement = VideoOf(_showType);
                Analytics.BrawlorEvent(Analytics.EventType.reward_opportunity, "", 0, 0, 0, 0, "", "", "",
                    AD.Instance.CanVideoAd(placement) ? 1 : 0, SourceOf(_showType));
                _adBuyBtn?.gameObject.SetActive(AnyLocked(_showType, type));
                break;
            }
            case SkinType.Achievenment:
            {
                SkinItem? first = null;
                foreach (var item in _allItems)
                    if (item._config != null && item._config.type == type && !item.UnLock) { first = item; break; }
                if (first != null) first.Select();
                else
                {
                    _achievementBuyProgressMain?.SetActive(false);
                    _achievementBuyReceiveBtn?.gameObject.SetActive(false);
                }
                break;
            }
        }
    }

    public static string VideoOf(int kind) => kind == WeaponShowType ? WeaponVideo : SkinVideo;
    public static string SourceOf(int kind) => kind == WeaponShowType ? "weapon" : "skin";

    // ---- selection ----

    /// <summary>Called by an item after it was selected: remember it and fill in an achievement page.</summary>
    public void OnItemSelected(SkinItem item)
    {
        _currentSelect = item;
        if (item.pageIndex < 0 || item.pageIndex >= _pages.Count || item._config == null) return;
        if (_pages[item.pageIndex].BuyType != (int)SkinType.Achievenment) return;
        FillAchievement(item);
    }

    private void FillAchievement(SkinItem item)
    {
        var row = item._config!;
        var tasks = TaskCenter.Instance;
        int count = tasks.GetCount(row.id), max = tasks.GetMaxCount(row.id);
        if (_achievementBuyProgressTitle != null) _achievementBuyProgressTitle.Key = row.task;
        if (_achievementBuyProgressText != null)
            _achievementBuyProgressText.text = count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
        if (_achievementBuyProgressValue != null) _achievementBuyProgressValue.value = max > 0 ? (float)count / max : 1f;
        _achievementBuyReceiveBtn?.gameObject.SetActive(count == max && !item.UnLock);
        _achievementBuyProgressMain?.SetActive(count != max && !item.UnLock);
    }

    private void RefreshAchievementIfShown()
    {
        if (_currentSelect != null && _currentSelect._config != null && CurrentPageType == (int)SkinType.Achievenment
            && _currentSelect.pageIndex == CurrentPage)
        {
            _currentSelect.Refresh();
            FillAchievement(_currentSelect);
        }
    }

    /// <summary>Shows the weapons (type 1) or skins (type 2), jumps to the page of the first item of <paramref name="roleId"/> and selects it.</summary>
    public void SelectItem(int roleId, int type)
    {
        if (type == SkinShowType)
        {
            if (_skinsToggle != null && !_skinsToggle.isOn) _skinsToggle.isOn = true;
        }
        else if (_weaponToggle != null && !_weaponToggle.isOn) _weaponToggle.isOn = true;
        if (_showType != type) RefreshView(type);
        foreach (var item in _allItems)
        {
            if (item._config == null || item._config.role_id != roleId) continue;
            JumpTo(item.pageIndex);
            item.Select();
            return;
        }
    }

    private void JumpTo(int index)
    {
        index = _pages.Count == 0 ? 0 : Math.Clamp(index, 0, _pages.Count - 1);
        if (_pageParent != null)
        {
            Tweens.Kill(_pageParent);
            _pageParent.anchoredPosition = new Vector2(-index * PageWidth, _pageParent.anchoredPosition.Y);
        }
        ShowPage(index);
    }

    private void OnChangeSkinOrWeapon(MsgType type, object[] args)
    {
        if (ChangeSkinOrWeaponMsg.Read(args).Kind is { } a && a != Ability.None) isUsed = true;
    }

    // ---- unlocking and buying ----

    /// <summary>Adds an item to the owned list of its kind (Ability.Skin or Ability.Weapon) and shows it in the item pop-up.</summary>
    public void UnlockSkin(Ability type, int id)
    {
        var data = PlayerData.Instance;
        string? icon;
        if (type == Ability.Skin)
        {
            data.AddPlayerGetSkinID(id);
            icon = GameDataHelp.Instance.GetRoleConfig(id)?.icon;
        }
        else
        {
            data.AddPlayerGetWeaponID(id);
            icon = GameDataHelp.Instance.GetWeponresConfig(id)?.icon;
        }
        ReloadOwned();
        RefreshItems();
        var pop = GetPanel.Open(icon ?? "", PanelLayer.Shop, true);
        if (pop != null)
            pop.Callback = () =>
            {
                if (this == null) return;
                RefreshItems();
                RefreshBottom(CurrentPageType);
            };
        else RefreshBottom(CurrentPageType);
    }

    private void OnGoldBuy()
    {
        if (_picking) return;
        _openCardPanel?.SetActive(true);
        if (_openCardPanel != null) PanelFx.PopIn(_openCardPanel.transform);
    }

    /// <summary>Opens the card: a random not-owned gold item of the kind shown, at the current price.</summary>
    public void OnOpenCard()
    {
        _openCardPanel?.SetActive(false);
        _openCardCallBack?.Invoke();
        BuyRandom();
    }

    /// <summary>The random gold purchase; false when nothing is left to buy or the gold does not reach the price.</summary>
    public bool BuyRandom()
    {
        LockedOf(_showType, (int)SkinType.Gold, _candidates);
        if (_candidates.Count == 0) return false;
        int price = GetCurrentGoldCost(-1);
        var data = PlayerData.Instance;
        // The button is off without the gold, but a purchase must never come cheaper than its price.
        if (data.GetGold() < price) return false;
        var row = _candidates[GameRandom.Range(0, _candidates.Count)];
        bool weapon = _showType == WeaponShowType;
        PlayerData.Step(weapon ? "buy weapon" : "buy skin", () =>
        {
            UnlockSkin(weapon ? Ability.Weapon : Ability.Skin, row.role_id);
            if (weapon) data.AddWeaponBuyTime(); else data.AddSkinBuyTime();
            data.AddGold(-price, false);
        });
        // The unlock events are defined for the analytics back end; the game sends none of them.
        return true;
    }

    private void OnAdBuy()
    {
        if (_picking) return;
        int kind = _showType, route = CurrentPageType;
        string placement = VideoOf(kind), source = SourceOf(kind);
        var ad = AD.Instance;
        Analytics.BrawlorEvent(Analytics.EventType.reward_btn_click, "", 0, 0, 0, 0, "", "", "", ad.CanVideoAd(placement) ? 1 : 0, source);
        if (_adBuyBtn != null) _adBuyBtn.interactable = false;
        ad.ShowVideo(placement, ok =>
        {
            if (this == null) return; // closed while the video ran: nothing to count on
            if (_adBuyBtn != null) _adBuyBtn.interactable = true;
            if (!ok || _showType != kind) return;
            Analytics.BrawlorEvent(Analytics.EventType.reward_ad_complete, "", 0, 0, 0, 0, "", "", "", 0, source);
            var list = new List<SkinItem>();
            foreach (var item in _allItems)
                if (item._config != null && item._config.type == route && !item.UnLock) list.Add(item);
            if (list.Count > 0) StartRoutine(RandomPick(list));
        });
    }

    /// <summary>How long the highlight rests on a pick while the counter is at <paramref name="t"/>.</summary>
    public static float PickDelay(int t) => t > 8 ? 0.5f : t >= 6 ? 0.3f : 0.15f;

    private IEnumerator RandomPick(List<SkinItem> list)
    {
        _picking = true;
        _block?.SetActive(true);
        SkinItem? picked = null;
        for (int t = 10; t >= 1; t--)
        {
            if (picked != null) picked._randomSelect?.SetActive(false);
            picked = list[GameRandom.Range(0, list.Count)];
            picked._randomSelect?.SetActive(true);
            yield return new WaitSeconds(PickDelay(t));
        }
        var mark = picked!._randomSelect;
        yield return new WaitSeconds(0.2f);
        mark?.SetActive(false);
        yield return new WaitSeconds(0.2f);
        mark?.SetActive(true);
        yield return new WaitSeconds(0.2f);
        mark?.SetActive(false);
        var row = picked._config!;
        var tasks = TaskCenter.Instance;
        // The video's count and the item it completes are one step: a crash between them would lose the item.
        PlayerData.Step("video pick", () =>
        {
            tasks.AddCount(row.id);
            picked.Refresh();
            if (tasks.IsComplete(row.id) && !picked.UnLock)
                UnlockSkin(row.sub_id == WeaponShowType ? Ability.Weapon : Ability.Skin, row.role_id);
        });
        _block?.SetActive(false);
        _picking = false;
        LastPicked = picked;
    }

    /// <summary>The item the last video pick landed on.</summary>
    public SkinItem? LastPicked { get; private set; }

    private void OnReceive()
    {
        var item = _currentSelect;
        if (item?._config == null || item.UnLock) return;
        // Only a complete achievement pays out.
        if (!TaskCenter.Instance.IsComplete(item._config.id)) return;
        UnlockSkin(item._config.sub_id == WeaponShowType ? Ability.Weapon : Ability.Skin, item._config.role_id);
    }

    // ---- paging ----

    /// <summary>The page a drag that ended at content x <paramref name="x"/> settles on: a tenth of a page turns it.</summary>
    public static int PageAfterDrag(float startX, float x, int pageCount)
    {
        int index = x > startX
            ? (int)MathF.Floor((PageWidth * 0.1f - x) / PageWidth)
            : (int)MathF.Ceiling((-PageWidth * 0.1f - x) / PageWidth);
        return pageCount <= 0 ? 0 : Math.Clamp(index, 0, pageCount - 1);
    }

    /// <summary>The page at rest under content x <paramref name="x"/>.</summary>
    public static int PageAtRest(float x) => (int)MathF.Floor((PageWidth * 0.5f - x) / PageWidth);

    private void OnStartDrag(PointerEventData e)
    {
        if (_pageParent == null) return;
        Tweens.Kill(_pageParent);
        _lastPagePosition = _pageParent.anchoredPosition.X;
    }

    private void OnEndDrag(PointerEventData e)
    {
        if (_pageParent == null) return;
        _block?.SetActive(true);
        _scroll?.StopMovement();
        int index = PageAfterDrag(_lastPagePosition, _pageParent.anchoredPosition.X, _pages.Count);
        Tweens.AnchorPos(_pageParent, new Vector2(-index * PageWidth, _pageParent.anchoredPosition.Y), PageTurnSeconds)
            .SetEase(Ease.OutCubic)
            .OnComplete(() =>
            {
                if (this == null) return;
                if (!_picking) _block?.SetActive(false);
                ShowPage(index);
            });
    }

    // ---- every frame, closing ----

    protected override void Update()
    {
        _sheet ??= transform.Find("Sheet") as RectTransform;
        // Laid out for the window's shape after the first frames: aimed again whenever the window or the sheet changes.
        var aim = new Vector3(Screen.width, Screen.height, _sheet != null ? _sheet.rect.width : 0f);
        if (aim != _aimedFor) AimForShape(aim);
        if (_adBtnAn != null)
        {
            bool show = !AD.Instance.CanVideoAd(VideoOf(_showType));
            if (_adBtnAn.activeSelf != show) _adBtnAn.SetActive(show);
        }
    }

    public void OnClose()
    {
        if (_closing) return;
        _closing = true;
        var target = old;
        if (_shopView != null) { Destroy(_shopView.gameObject); _shopView = null; }
        UIManager.Instance.DestroyUI(this, null);
        // Shown by its name, untyped: nothing of the home screen is used here, so any panel registered
        // under that name may stand in for it.
        var home = HomeScreen.Show();
        // Without a match world (a lone panel) there is no view to give back.
        if (GameWorld.HasInstance && CameraControl.HasInstance) home?.GiveCamera(target);
        ChangeSkinOrWeaponMsg.Closed.Send();
    }

    protected override void OnDestroy()
    {
        var onChange = _onChange;
        if (onChange != null) MsgCenter.Instance.RemoveObserver(MsgType.ChangeSkinOrWeapon, onChange);
        _onChange = null;
        if (isUsed && AD.HasInstance && AD.Instance.CanInterstitialAd(CloseInterstitial)) AD.Instance.ShowInterstitial(CloseInterstitial, null);
        base.OnDestroy();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _allItems = new List<SkinItem>();
        _weaponIds = new List<int>();
        _skinIds = new List<int>();
        _currentSelect = null;
        isUsed = false;
        old = null;
        _openCardCallBack = null;
        _picking = false;
        _closing = false;
    }
}
