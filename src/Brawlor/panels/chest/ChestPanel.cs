/*
 * Runs one draw from show to close. OnShow calls SetUp, which builds the key and box objects the
 * first time, picks the best prize and fills each ChestItem. A box then asks CanClick before it
 * opens and reports back through OnBoxOpened, which spends the key and decides between waiting,
 * offering a video and showing the close button. OnADPlay refills the keys, and OnClose leaves for
 * the shop or home. Update drives the delayed decline button, the video button's readiness and the
 * idle motion of the closed boxes.
 */
using System.Globalization;
using ExtensionX;

/// <summary>
/// The chest draw: nine closed boxes and three keys. Each key opens one box; one box hides the best prize
/// (an unowned chest skin or weapon while one is left, else the biggest gold), and twice three more keys
/// can be had for a rewarded video.
/// </summary>
public class ChestPanel : BaseUI
{
    public const int BoxCount = 9;
    public const int KeysPerRound = 3;
    public const string Video = "gi_chest_rew";
    public const string CloseInterstitial = "gi_chest_ins";

    public RectTransform? key_parent;
    public List<SceneObject> keys = new();
    public RectTransform? box_parent;
    public ChestItem? box_template;
    public List<ChestItem> boxs = new();
    /// <summary>
    /// Indices of the boxes still shut, in step with beating_chest, which holds the same boxes as
    /// objects. OnBoxOpened must take a box out of both.
    /// </summary>
    public List<int> use_chest = new();
    public List<ChestItem> beating_chest = new();
    public int key_count = KeysPerRound;
    /// <summary>
    /// Index in boxs of the box with the best prize; it is compared with ChestItem.id, so ids and
    /// list positions must agree.
    /// </summary>
    public int bestid;
    public ChestType chest_type;
    /// <summary>The item won from the best box; 0 = none.</summary>
    public int get_item_id;
    /// <summary>The icon path of the best prize.</summary>
    public string best_icon_path = "";
    public bool isPlayAD;
    public float wait_time = 6f;
    public float beating_dalay_time = 0.2f;
    /// <summary>
    /// Length of one idle cycle in seconds: one delay per closed box plus a second of rest. Nine
    /// boxes give 9 * 0.2 + 1 = 2.8.
    /// </summary>
    public float total_time;
    public float cal_total_time;
    public List<int> temp = new();

    public SceneObject? hook;
    public Image? best_reward_img;
    public Text? gold_text;
    public SceneObject? mask;
    public Button? ad_btn;
    public SceneObject? ad_circle;
    public Button? normal_btn;
    public Button? no_thank_btn;
    public override Button? DefaultButton => normal_btn != null && normal_btn.gameObject.activeInHierarchy ? normal_btn : no_thank_btn;

    private bool _built;
    /// <summary>
    /// Seconds until the decline button appears; a negative value means no countdown is running.
    /// </summary>
    private float _declineIn = -1f;
    private bool _videoRunning;
    private bool _closing;

    /// <summary>How many key videos were taken in this draw.</summary>
    public int VideosTaken { get; private set; }

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        ad_btn?.onClick.AddListener(OnADPlay);
        normal_btn?.onClick.AddListener(OnClose);
        no_thank_btn?.onClick.AddListener(OnClose);
        AddGlobalEvent(EventList.OnGoldChanged, _ => ShowGold());
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        EventMgr.Instance.Send(EventList.OpenChest, null);
        SetUp();
    }

    /// <summary>A fresh draw: three keys, nine shut boxes, the best prize placed.</summary>
    public void SetUp()
    {
        PlayerData.Instance.AddChestGetTimeGuide();
        if (!_built) Build();
        mask?.SetActive(false);
        no_thank_btn?.gameObject.SetActive(false);
        ad_btn?.gameObject.SetActive(false);
        normal_btn?.gameObject.SetActive(false);
        hook?.SetActive(false);
        _declineIn = -1f;
        get_item_id = 0;
        VideosTaken = 0;
        foreach (var b in boxs) b.gameObject.SetActive(true);
        // A draw a crash interrupted goes on with the free keys it had left.
        key_count = Math.Max(1, KeysPerRound - PlayerData.Instance.GetChestOpened());
        key_parent?.gameObject.SetActive(true);
        // With one box counted as opened, key_count is 2 and the third key is hidden. The lower
        // bound of 1 leaves a key even when the count is 3 or more. The boxes are all shut and
        // refilled either way.
        for (int i = 0; i < keys.Count; i++) keys[i].SetActive(i < key_count);

        use_chest.Clear();
        for (int i = 0; i < boxs.Count; i++) use_chest.Add(i);

        var rows = ConfigMgr.Instance.GetAllConfig<BoxConfig>();
        // Entry k is the config id for box k. This relies on the table's ids running from 1 to its
        // row count; an id without a row pays 0 through AmountOf.
        var ids = DrawBoxIds(rows.Length, boxs.Count);

        var data = PlayerData.Instance;
        // A coin flip picks which kind is asked for first. The other kind is asked only when the
        // first returns 0, so an item is found as long as either kind yields one.
        bool skinFirst = GameRandom.Range(0, 2) == 0;
        var first = skinFirst ? Ability.Skin : Ability.Weapon;
        var second = skinFirst ? Ability.Weapon : Ability.Skin;
        int item = data.GetRandomLockID(first, SkinType.Chest);
        var kind = first;
        if (item == 0) { item = data.GetRandomLockID(second, SkinType.Chest); kind = second; }

        var help = GameDataHelp.Instance;
        if (item != 0)
        {
            chest_type = kind == Ability.Skin ? ChestType.Skin : ChestType.Weapon;
            // An item may hide in any box, so its place is drawn at random. In the gold case
            // below, the place follows from the drawn amounts.
            bestid = GameRandom.Range(0, boxs.Count);
            best_icon_path = (chest_type == ChestType.Weapon ? help.GetWeponresConfig(item)?.icon : help.GetRoleConfig(item)?.icon) ?? "";
        }
        else
        {
            chest_type = ChestType.Gold;
            bestid = 0;
            // The strict comparison keeps the first of equal amounts: 20, 50, 50 gives bestid 1.
            // Starting at int.MinValue lets the first box win whatever its amount.
            int best = int.MinValue;
            for (int k = 0; k < ids.Length; k++)
            {
                int n = AmountOf(rows, ids[k]);
                if (n > best) { best = n; bestid = k; }
            }
            best_icon_path = PanelSprites.Gold;
        }
        if (best_reward_img != null) best_reward_img.sprite = SkinItem.LoadSprite(best_icon_path);

        for (int k = 0; k < boxs.Count; k++)
        {
            // The item box takes the place of the gold drawn for that index, so that id goes
            // unused. When the best prize is gold, its box goes through the else branch like the
            // rest. Boxes beyond a short id list hold 0 gold.
            if (k == bestid && chest_type != ChestType.Gold) boxs[k].Init(item, chest_type, 1, best_icon_path);
            else boxs[k].Init(k < ids.Length ? ids[k] : 0, ChestType.Gold, k < ids.Length ? AmountOf(rows, ids[k]) : 0, PanelSprites.Gold);
        }

        beating_chest.Clear();
        beating_chest.AddRange(boxs);
        total_time = beating_dalay_time * beating_chest.Count + 1f;
        cal_total_time = 0f;

        Analytics.BrawlorEvent(Analytics.EventType.reward_opportunity, "", 0, 0, 0, 0, "", "", "",
            AD.Instance.CanVideoAd(Video) ? 1 : 0, "chest");
        ShowGold();
    }

    /// <summary>
    /// Collects the key objects and clones the boxes. SetUp calls it once per panel, so a second
    /// show reuses the same boxes and their click listeners are not added twice.
    /// </summary>
    private void Build()
    {
        _built = true;
        keys.Clear();
        if (key_parent != null)
            for (int i = 0; i < key_parent.childCount && keys.Count < KeysPerRound; i++)
            {
                var slot = key_parent.GetChild(i);
                // The object switched on and off is the first child of the slot's first child;
                // slots without that depth are skipped.
                if (slot.childCount > 0 && slot.GetChild(0).childCount > 0) keys.Add(slot.GetChild(0).GetChild(0).gameObject);
            }
        boxs.Clear();
        if (box_template == null || box_parent == null) return;
        // The template is switched off before cloning, which is why each clone has to be switched
        // on below.
        box_template.gameObject.SetActive(false);
        for (int i = 0; i < BoxCount; i++)
        {
            var box = EngineObject.Instantiate(box_template.gameObject, box_parent).GetComponent<ChestItem>()!;
            box.gameObject.name = "Box" + i;
            box.transform.localScale = Vector3.One;
            var p = box.transform.localPosition;
            box.transform.localPosition = new Vector3(p.X, p.Y, 0f);
            box.gameObject.SetActive(true);
            // The id given here equals the box's position in boxs, which bestid and use_chest
            // depend on.
            box.Bind(this, i);
            boxs.Add(box);
        }
    }

    private static int AmountOf(BoxConfig[] rows, int id)
    {
        for (int i = 0; i < rows.Length; i++) if (rows[i].id == id) return rows[i].num;
        return 0;
    }

    /// <summary>
    /// <paramref name="count"/> distinct ids drawn uniformly from 1..<paramref name="n"/> by a partial shuffle;
    /// fewer when the table is shorter (the table check asks for at least nine rows).
    /// </summary>
    public static int[] DrawBoxIds(int n, int count)
    {
        // Step i swaps a random entry from i onward into place i, so no id can come up twice. With
        // n = 12 and count = 9 the first nine entries are returned; with n = 5 only five ids are.
        // A negative n gives an empty array.
        var list = new int[Math.Max(0, n)];
        for (int i = 0; i < list.Length; i++) list[i] = i + 1;
        int take = Math.Min(count, list.Length);
        for (int i = 0; i < take; i++)
        {
            int j = GameRandom.Range(i, list.Length);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list[..take];
    }

    /// <summary>
    /// The gate ChestItem checks before opening; OnBoxOpened itself takes a key without checking.
    /// </summary>
    public bool CanClick() => key_count > 0;

    /// <summary>A box was opened with a key: count the key, the prize and what is left.</summary>
    public void OnBoxOpened(ChestItem box)
    {
        // Finding the best box shows the hook in either case, but only an item sets get_item_id,
        // so a gold win later closes to home.
        if (box.id == bestid)
        {
            hook?.SetActive(true);
            if (chest_type != ChestType.Gold) get_item_id = box.item_id;
        }
        // Remove on this list takes the value, not the position, so it still finds the right box
        // after earlier ones have gone.
        use_chest.Remove(box.id);
        beating_chest.Remove(box);
        total_time = beating_dalay_time * beating_chest.Count + 1f;
        key_count--;
        // After the decrement key_count is the index of the key just spent: going from 3 to 2
        // hides keys[2], so keys vanish from the last to the first.
        if (key_count >= 0 && key_count < keys.Count) keys[key_count].SetActive(false);
        int left = use_chest.Count;
        // Three keys leave 6 boxes and three more leave 3, the two points where a video is
        // offered; the last three leave 0. A resumed draw that starts with one key leaves 8 and
        // goes straight to the close button.
        if (left == 0) ShowCloseButton();
        else if (key_count <= 0)
        {
            // Two videos at most: after them the remaining boxes stay shut.
            if ((left == 6 || left == 3) && VideosTaken < 2) OfferKeys();
            else ShowCloseButton();
        }
        ShowGold();
    }

    private void OfferKeys()
    {
        ad_btn?.gameObject.SetActive(true);
        key_parent?.gameObject.SetActive(false);
        // Only the video button shows at first; Update brings in the decline button once this runs
        // out.
        _declineIn = wait_time;
    }

    private void ShowCloseButton()
    {
        key_parent?.gameObject.SetActive(false);
        ad_btn?.gameObject.SetActive(false);
        no_thank_btn?.gameObject.SetActive(false);
        _declineIn = -1f;
        normal_btn?.gameObject.SetActive(true);
    }

    public void OnADPlay()
    {
        if (_videoRunning) return;
        var ad = AD.Instance;
        Analytics.BrawlorEvent(Analytics.EventType.reward_btn_click, "", 0, 0, 0, 0, "", "", "", ad.CanVideoAd(Video) ? 1 : 0, "chest");
        _videoRunning = true;
        ad_btn?.gameObject.SetActive(false);
        no_thank_btn?.gameObject.SetActive(false);
        ad.ShowVideo(Video, ok =>
        {
            _videoRunning = false;
            // The answer can arrive after the panel was destroyed; nothing on it may be touched
            // then.
            if (this == null) return;
            if (ok)
            {
                isPlayAD = true;
                VideosTaken++;
                Analytics.BrawlorEvent(Analytics.EventType.reward_ad_complete, "", 0, 0, 0, 0, "", "", "", 0, "chest");
                // The count is set, not added to, and matches the keys switched on below. The
                // boxes opened so far stay open.
                key_count = KeysPerRound;
                key_parent?.gameObject.SetActive(true);
                foreach (var k in keys) k.SetActive(true);
                ad_btn?.gameObject.SetActive(false);
                no_thank_btn?.gameObject.SetActive(false);
                _declineIn = -1f;
            }
            else
            {
                // After a failed video both choices return at once, without a new wait.
                ad_btn?.gameObject.SetActive(true);
                no_thank_btn?.gameObject.SetActive(true);
            }
        });
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_declineIn >= 0f)
        {
            _declineIn -= dt;
            // The countdown is now negative, so this block does not run again until OfferKeys
            // restarts it.
            if (_declineIn < 0f) no_thank_btn?.gameObject.SetActive(true);
        }
        if (ad_btn != null && ad_btn.gameObject.activeSelf)
        {
            bool ready = AD.Instance.CanVideoAd(Video);
            ad_btn.interactable = ready;
            // The circle shows while no video is ready, and it is switched only when its state is
            // wrong.
            if (ad_circle != null && ad_circle.activeSelf == ready) ad_circle.SetActive(!ready);
        }
        // The closed boxes start their idle motion one after another, and again each cycle.
        float before = cal_total_time;
        cal_total_time += dt;
        for (int k = 0; k < beating_chest.Count; k++)
        {
            // The slot comes from the position in the list, so boxes behind an opened one move up
            // by one delay. A frame that goes from 0.39 to 0.41 crosses 0.4 and starts the box at
            // k = 1; the test on both ends starts it once per cycle.
            float at = (k + 1) * beating_dalay_time;
            if (before < at && cal_total_time >= at) beating_chest[k].PlayIdle();
        }
        if (cal_total_time > total_time) cal_total_time = 0f;
    }

    private void ShowGold()
    {
        if (gold_text != null) gold_text.text = PlayerData.Instance.GetGold().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Ends the draw: to the shop on the item won from the best box, else home.</summary>
    public void OnClose()
    {
        if (_closing) return;
        // Set before DestroyUI, so that an OnHide arriving during it does not ask for a second
        // destroy.
        _closing = true;
        normal_btn?.gameObject.SetActive(false);
        hook?.SetActive(false);
        var ui = UIManager.Instance;
        ui.DestroyUI(this, null);
        if (chest_type != ChestType.Gold && get_item_id != 0)
        {
            var home = HomeScreen.Open();
            ui.Hide(home, null);
            var shop = ui.Show<SkinPanel>(PanelLayer.Shop, false, true, Ability.Skin, null);
            // The show type must match the kind of prize, since get_item_id alone does not tell a
            // skin from a weapon.
            shop?.SelectItem(get_item_id, chest_type == ChestType.Weapon ? SkinPanel.WeaponShowType : SkinPanel.SkinShowType);
            GetPanel.Open(best_icon_path, PanelLayer.Pop, false);
        }
        else HomeScreen.Open();
    }

    public override void OnHide()
    {
        base.OnHide();
        // A panel hidden by anything other than OnClose is destroyed, not kept for reuse.
        if (!_closing) UIManager.Instance.DestroyUI(this, null);
    }

    protected override void OnDestroy()
    {
        // A completed key video on this panel spares the player the closing interstitial.
        if (!isPlayAD && AD.HasInstance && AD.Instance.CanInterstitialAd(CloseInterstitial)) AD.Instance.ShowInterstitial(CloseInterstitial, null);
        base.OnDestroy();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Makes the copy build its own keys and boxes, bound to itself, on its first SetUp.
        _built = false;
        _declineIn = -1f;
        _videoRunning = false;
        _closing = false;
        isPlayAD = false;
    }
}
