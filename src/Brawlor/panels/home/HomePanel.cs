using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>
/// The one panel that stays for the whole game: the home screen (level, gold, upgrades, keys, the
/// buttons to the other screens), with the match HUD (<see cref="MatchHud"/>) in its place while a match
/// runs. It starts matches and switches between the two groups; a match's end is routed by the
/// <see cref="MatchEnd"/> beside it. The HUD's widgets and state are reachable here under their own
/// names, delegated to the HUD.
/// </summary>
public class HomePanel : BaseUI, IHomeScreen
{
    public const string ArgRevive = HomeScreen.ArgRevive;
    public const string CoinBoxPlacement = "gi_dailycoin_rev";
    public const string RevivePlacement = MatchEnd.RevivePlacement;

    // ---- widgets ----
    public AttItem[] attItems = Array.Empty<AttItem>();
    public SceneObject? red_point;
    public AnimationPlayer? start_guide;
    public Text? now_lv_text, now_lv_text2;
    public Text? name_text;
    public SceneObject[] keys = Array.Empty<SceneObject>();
    public SceneObject? home_panel, game_panel;
    /// <summary>The in-match group's own component.</summary>
    public MatchHud? hud;
    public Text? gold_text;
    public AnimationPlayer? Skins_Btn;
    public Button? open001_Btn;
    public ADBigButton? adBigBtn;

    // ---- tunables ----
    public float start_guide_time = 4f;

    // ---- run-time state ----
    public bool is_revive;
    public bool toggle;
    public bool isDown;
    public Vector2 lastPos;

    // ---- the HUD's widgets, tunables and state, under the names the home panel always gave them ----
    public SceneObject? kill => hud?.kill;
    public SceneObject? bean => hud?.bean;
    public Text? bean_text => hud?.bean_text;
    public SceneObject? kill_obj_ani => hud?.kill_obj_ani;
    public Text? kill_text_ani => hud?.kill_text_ani;
    public RectTransform? name_parent => hud?.name_parent;
    public SceneObject? name_perfab => hud?.name_perfab;
    public SceneObject? kill_panel => hud?.kill_panel;
    public SceneObject? kill_bar => hud?.kill_bar;
    public Image? kill_img => hud?.kill_img;
    public LocalizationText? kill_text => hud?.kill_text;
    public LocalizationText? top_text => hud?.top_text;
    public Text? top_text_left => hud?.top_text_left;
    public Text? top_text_right => hud?.top_text_right;
    public Slider? top_bar => hud?.top_bar;
    public Slider? specialSlider => hud?.specialSlider;
    public AnimationPlayer? specialAni => hud?.specialAni;
    public Transform? effectNode => hud?.effectNode;
    public Color Enime_color { get => hud?.Enime_color ?? default; set { if (hud != null) hud.Enime_color = value; } }
    public Color My_color { get => hud?.My_color ?? default; set { if (hud != null) hud.My_color = value; } }
    public int[] kill_string => hud?.kill_string ?? Array.Empty<int>();
    public float kill_re_time { get => hud?.kill_re_time ?? 0f; set { if (hud != null) hud.kill_re_time = value; } }
    public float tip_x_offset_left { get => hud?.tip_x_offset_left ?? 0f; set { if (hud != null) hud.tip_x_offset_left = value; } }
    public float tip_x_offset_right { get => hud?.tip_x_offset_right ?? 0f; set { if (hud != null) hud.tip_x_offset_right = value; } }
    public float tip_y_offset_left { get => hud?.tip_y_offset_left ?? 0f; set { if (hud != null) hud.tip_y_offset_left = value; } }
    public float tip_y_offset_right { get => hud?.tip_y_offset_right ?? 0f; set { if (hud != null) hud.tip_y_offset_right = value; } }
    public InstancePool? name_text_pool => hud?.name_text_pool;
    public Dictionary<BaseRole, SceneObject> names_map => hud?.names_map ?? NoLabels;
    public int level_kill_count { get => hud?.level_kill_count ?? 0; set { if (hud != null) hud.level_kill_count = value; } }
    public int level_kill_count_max { get => hud?.level_kill_count_max ?? 0; set { if (hud != null) hud.level_kill_count_max = value; } }
    public bool is_game_start { get => hud != null && hud.is_game_start; set { if (hud != null) hud.is_game_start = value; } }
    public bool changeSpecialNum { get => hud != null && hud.changeSpecialNum; set { if (hud != null) hud.changeSpecialNum = value; } }
    public SceneObject? specialeffect => hud?.specialeffect;
    public Routine? specialeAni => hud?.specialeAni;
    public UICamera? uicamera { get => hud?.uicamera; set { if (hud != null) hud.uicamera = value; } }

    private static readonly Dictionary<BaseRole, SceneObject> NoLabels = new(ReferenceEqualityComparer.Instance);
    private int _guideTimer = -1;
    private Action? _hideGuide;

    /// <summary>Raised after every match start (and revive resume), for the run report and the UI bot.</summary>
    public static event Action<HomePanel>? MatchStarted;

    private Button? _startBtn;
    /// <summary>Enter or Space starts the match from the home screen.</summary>
    public override Button? DefaultButton => _startBtn ??= home_panel?.transform.Find("StartBtn")?.GetComponent<Button>();

    protected override void Awake()
    {
        base.Awake();
        _hideGuide = () => { if (start_guide != null) start_guide.gameObject.SetActive(false); };
        hud?.Prepare();

        var playerName = PlayerData.Instance.GetPlayerName();
        GameOtherConfig.Instance.player_name = playerName;
        var field = NameField();
        if (field != null) field.SetTextWithoutNotify(playerName);
        else if (name_text != null) name_text.text = playerName;
    }

    private InputField? NameField() => name_text != null ? name_text.GetComponentInParent<InputField>() : null;

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        AddGlobalEvent(EventList.OnGoldChanged, _ =>
        {
            if (game_panel != null && game_panel.activeSelf) RefreshRedPoint();
            for (int i = 0; i < attItems.Length; i++) attItems[i]?.OnGoldChanged();
            RefreshGold();
        });
        AddGlobalEvent(EventList.OnSkinCountChanged, _ => RefreshRedPointInMatch());
        AddGlobalEvent(EventList.UnlockWeapon, _ => RefreshRedPointInMatch());
        AddGlobalEvent(EventList.UnlockSkin, _ => RefreshRedPointInMatch());
        NameField()?.onEndEdit.AddListener(_ => OnChangeNameEnd());

        if (SignPanel.CanSign() && !SignPanel.IsFirst())
            UIManager.Instance.ShowDialog<SignPanel>(PanelLayer.Home, null, UIManager.ShowAnima);
        var data = PlayerData.Instance;
        if (data.IsTodayFirstLogin())
        {
            EventMgr.Instance.Send(EventList.SignInOfDay, null);
            data.SetTodayFirstLogin(1);
        }
    }

    private void RefreshRedPointInMatch()
    {
        if (game_panel != null && game_panel.activeSelf) RefreshRedPoint();
    }

    // The match's messages are followed while this screen is up, registered again at every show (after the
    // match world's, so these handlers run first); the match's end is followed by MatchEnd beside it.
    protected override void OnEnable() => hud?.Follow();

    protected override void OnDisable() => hud?.Unfollow();

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        AD.Instance.ShowBannerAuto();
        changeSpecialNum = true;
        if (parameter is string s && s == ArgRevive)
        {
            is_revive = true;
            ResumeAfterRevive();
        }
        else if (parameter == null)
        {
            var canvas = GetComponentInParent<Canvas>();
            uicamera = canvas != null ? canvas.rootCanvas.worldCamera : null;
            home_panel?.SetActive(true);
            game_panel?.SetActive(false);
            Init();
            MsgCenter.Instance.SendMsg(MsgType.BackHome, Array.Empty<object>());
            is_revive = false;
            if (home_panel != null) PanelFx.Cascade(home_panel.transform, 0.04f);
        }
        var data = PlayerData.Instance;
        // The flag goes with the chest's last free key (a box's own step), not before its rewards are stored.
        if (data.GetChestFlag()) UIManager.Instance.ShowDialog<GetChestPanel>(PanelLayer.Shop, null, null);
        BannerPanel.ShowBannerPanel();
        RefreshRedPoint();
        RefreshGold();
        adBigBtn?.gameObject.SetActive(true);
    }

    // ---- home screen ----

    /// <summary>Refreshes the home screen: chest check, key row, top bar, red dot, level texts, upgrades.</summary>
    public void Init()
    {
        var data = PlayerData.Instance;
        int wins = data.GetWinTime();
        int chest = data.GetChestTime();
        if (MetaRules.ChestWaiting(wins, chest)) UIManager.Instance.ShowDialog<GetChestPanel>(PanelLayer.Home, null, null);

        int lit = MetaRules.LitKeys(wins, chest);
        for (int i = 0; i < keys.Length; i++) SetKey(keys[i], i < lit);

        RefreshTopBar();
        RefreshRedPoint();
        int level = data.GetCurrentLevel();
        string lv = level.ToString(CultureInfo.InvariantCulture) + "/" + GameDataHelp.Instance.LevelMax.ToString(CultureInfo.InvariantCulture);
        if (now_lv_text != null) now_lv_text.text = lv;
        if (now_lv_text2 != null) now_lv_text2.text = lv;
        for (int i = 0; i < attItems.Length; i++) attItems[i]?.Init();
        MsgCenter.Instance.SendMsg(MsgType.TaskFresh, Array.Empty<object>());
    }

    private static void SetKey(SceneObject? slot, bool on)
    {
        if (slot == null) return;
        var t = slot.transform;
        // Switches the first two children together and leaves later ones alone; the pop plays just
        // on the change from off to on, so a repeated Init does not replay it.
        for (int c = 0; c < t.childCount && c < 2; c++)
        {
            var child = t.GetChild(c).gameObject;
            bool was = child.activeSelf;
            child.SetActive(on);
            if (on && !was) PanelFx.PopIn(child.transform);
        }
    }

    /// <summary>Level numbers and the kills still needed, from the current level's row.</summary>
    public void RefreshTopBar() => hud?.RefreshTopBar();

    public void RefreshGold()
    {
        if (gold_text != null) gold_text.text = PlayerData.Instance.GetGold().ToString(CultureInfo.InvariantCulture);
    }

    public void ClearData() => hud?.ClearData();

    public void RefreshRedPoint()
    {
        bool on = HasRedPoint();
        if (red_point != null) red_point.SetActive(on);
        if (Skins_Btn != null)
        {
            if (on) { if (!Skins_Btn.isPlaying) Skins_Btn.Play(); }
            else Skins_Btn.Stop();
        }
    }

    public static int GetCurrentBuyTime(int showType) => MetaRules.BuyTime(showType);

    /// <summary>The price of the next gold purchase of a kind (1 weapons, else skins).</summary>
    public static int GetCurrentGoldCost(int showType) => MetaRules.GoldCost(showType);

    /// <summary>Something in the skins screen can be had now: a gold item the player can pay, or a finished achievement.</summary>
    public static bool HasRedPoint() => MetaRules.HasRedPoint();

    // ---- buttons ----

    /// <summary>A dialog (calendar, pop-up, offer, interstitial pause) is on show: the home screen's buttons refuse.</summary>
    public static bool DialogOpen => UIManager.Instance.ModalOpen;

    public void StartGame()
    {
        if (DialogOpen) return; // never a match under a dialog
        RoleManager.Instance.InitSceneRobots();
        BeforeStartGame();
        if (GameWorld.Instance.State != GameWorld.SceneState.SceneCreated) return;
        home_panel?.SetActive(false);
        game_panel?.SetActive(true);
        is_game_start = true;
        var data = PlayerData.Instance;
        data.SetPlayTimes(data.GetPlayTimes() + 1);
        Analytics.BrawlorEvent(Analytics.EventType.game_play, "", 0, 0, 0, 0, "", "", "", 0, "");
        MsgCenter.Instance.SendMsg(MsgType.GameStart, Array.Empty<object>());
        data.AddTodayPlayTime();
        Analytics.BrawlorEvent(Analytics.EventType.game_start, "", 0, 0, 0, 0, "", "", "", 0, "homepanel");
        if (game_panel != null) PanelFx.Cascade(game_panel.transform, 0.03f);
        MatchStarted?.Invoke(this);
    }

    public void BeforeStartGame()
    {
        hud?.BeforeStart();
        if (start_guide != null)
        {
            start_guide.gameObject.SetActive(true);
            if (PlayerData.Instance.GetCurrentLevel() <= 5) start_guide.Play();
            Timer.Instance.Restart(ref _guideTimer, start_guide_time, _hideGuide!);
        }
    }

    private void ResumeAfterRevive()
    {
        BeforeStartGame();
        hud?.SetTopBar();
        home_panel?.SetActive(false);
        game_panel?.SetActive(true);
        is_game_start = true;
        var data = PlayerData.Instance;
        data.SetPlayTimes(data.GetPlayTimes() + 1);
        Analytics.BrawlorEvent(Analytics.EventType.game_play, "", 0, 0, 0, 0, "", "", "", 0, "");
        MatchStarted?.Invoke(this);
    }

    public void OnOpenSkin()
    {
        if (DialogOpen) return;
        Hide();
        PanelOpen.Show<SkinPanel>(PanelLayer.Shop, false, Ability.Skin, null);
    }

    public void OpenPanel001()
    {
        if (!DialogOpen) PanelOpen.Show<Panel001>(PanelLayer.Home, true, 1, null);
    }

    public void OpenSettingPanel()
    {
        if (!DialogOpen) PanelOpen.Show<SettingPanel>(PanelLayer.Home, true, null, null);
    }

    public void OnChangeNameEnd()
    {
        var field = NameField();
        string name = field != null ? field.text : name_text?.text ?? "";
        GameOtherConfig.Instance.player_name = name;
        PlayerData.Instance.SetPlayerName(name);
    }

    /// <summary>The camera follows <paramref name="target"/> with the idle settings, without its transition.</summary>
    public static void SetCamara(Transform? target)
    {
        var cam = CameraControl.Instance;
        cam.target = target;
        cam.SetParamter(GameWorld.Instance.idleCameraParamter);
        cam.SkipAnimation();
    }

    // ---- the match's end ----

    bool IHomeScreen.ReviveUsed => is_revive;

    /// <summary>The HUD lets go of the match; after a death this screen hides under the revive offer or the result.</summary>
    public void MatchOver(bool won)
    {
        hud?.MatchOver(won);
        if (!won) Hide();
    }

    public void GiveCamera(Transform? target) => SetCamara(target);

    /// <summary>Ends the labels of the match: every fighter's label goes back to the pool.</summary>
    public void HideName() => hud?.HideName();

    // ---- frame step ----

    protected override void Update()
    {
        if (open001_Btn != null)
        {
            bool can = AD.Instance.CanVideoAd(CoinBoxPlacement);
            if (open001_Btn.gameObject.activeSelf != can) open001_Btn.gameObject.SetActive(can);
        }
        StartHint();
        hud?.FrameStep();
    }

    /// <summary>
    /// Hides the start hint once the pointer has moved more than 10 units from where it was
    /// pressed; a plain tap leaves it. A press that began before the hint was shown does not count,
    /// since isDown is dropped while the hint is hidden.
    /// </summary>
    private void StartHint()
    {
        if (start_guide == null || !start_guide.gameObject.activeSelf) { isDown = false; return; }
        if (Input.GetMouseButtonDown(0))
        {
            isDown = true;
            lastPos = Input.mousePosition;
        }
        else if (isDown && Input.GetMouseButton(0))
        {
            if (Vector2.Distance(lastPos, Input.mousePosition) > 10f) start_guide.gameObject.SetActive(false);
        }
        if (Input.GetMouseButtonUp(0)) isDown = false;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _guideTimer = -1;
        _hideGuide = null;
        is_revive = toggle = isDown = false;
    }
}
