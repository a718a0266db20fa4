using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>
/// The one panel that stays for the whole game: the home screen (level, gold, upgrades, keys, the
/// buttons to the other screens) and the match HUD (kill bar, level progress, special gauge, name
/// labels, streak texts). It starts matches, follows them on the bus and routes their end to the
/// revive offer or the result screen.
/// </summary>
public class HomePanel : BaseUI
{
    public const int Layer = 4;
    public const int ResultLayer = 5;
    public const string ArgRevive = "revive";
    public const int KeyKillsLeft = 108;
    public const string CoinBoxPlacement = "gi_dailycoin_rev";
    public const string RevivePlacement = "gi_rev_rew";
    public const string GaugeEffect = "Effect/EffectPrefabs/P_Effect_UIhome_TsSlider_01";
    public const string PowerFullEffect = "Effect/EffectPrefabs/P_UiEffect_HomePanel_TsSlider_PowerFull_01";
    public const int SpecialBuff = MetaRules.SpecialBuff;
    public const float SpecialBuffTime = 10f;
    public const int NamePoolSize = 10;

    // ---- widgets ----
    public AttItem[] attItems = Array.Empty<AttItem>();
    public SceneObject? kill;
    public SceneObject? red_point;
    public AnimationPlayer? start_guide;
    public Text? now_lv_text, now_lv_text2;
    public Text? name_text;
    public SceneObject? bean;
    public Text? bean_text;
    public SceneObject? kill_obj_ani;
    public Text? kill_text_ani;
    public RectTransform? name_parent;
    public SceneObject? name_perfab;
    public SceneObject[] keys = Array.Empty<SceneObject>();
    public SceneObject? home_panel, game_panel;
    public SceneObject? kill_panel;
    public SceneObject? kill_bar;
    public Image? kill_img;
    public LocalizationText? kill_text;
    public Text? gold_text;
    public LocalizationText? top_text;
    public Text? top_text_left, top_text_right;
    public Slider? top_bar;
    public AnimationPlayer? Skins_Btn;
    public Button? open001_Btn;
    public ADBigButton? adBigBtn;
    public Slider? specialSlider;
    public AnimationPlayer? specialAni;
    public Transform? effectNode;
    public Color Enime_color = new(1f, 0.36f, 0.36f, 1f);
    public Color My_color = new(1f, 0.82f, 0.25f, 1f);
    public int[] kill_string = { 120, 121, 122, 123, 124 };

    // ---- tunables ----
    public float kill_re_time = 2.0f;
    public float tip_x_offset_left = -350f, tip_x_offset_right = 280f;
    public float tip_y_offset_left = 300f, tip_y_offset_right = -400f;
    public float start_guide_time = 4f;
    public float bean_time = 1.5f;

    // ---- run-time state ----
    public InstancePool name_text_pool = new();
    public readonly Dictionary<BaseRole, SceneObject> names_map = new(ReferenceEqualityComparer.Instance);
    public int level_kill_count;
    public int level_kill_count_max;
    public bool is_game_start;
    public bool is_revive;
    public bool changeSpecialNum;
    public SceneObject? specialeffect;
    public Routine? specialeAni;
    public bool toggle;
    public bool isDown;
    public Vector2 lastPos;
    public UICamera? uicamera;

    private EventListenerDelegate? _onWin, _onKill, _onGameOver, _onBean, _onBuff;
    private readonly List<BaseRole> _gone = new();
    private int _killTimer = -1, _streakTimer = -1, _guideTimer = -1, _beanTimer = -1;
    private Action? _hideKill, _hideStreak, _hideGuide, _hideBean;

    /// <summary>Raised after every match start (and revive resume), for the run report and the UI bot.</summary>
    public static event Action<HomePanel>? MatchStarted;

    protected override void Awake()
    {
        base.Awake();
        _onWin = OnWin;
        _onKill = OnKillEnemy;
        _onGameOver = OnGameOver;
        _onBean = OnPickBean;
        _onBuff = OnBuffEvent;
        _hideKill = () => { if (kill != null) kill.SetActive(false); };
        _hideStreak = () => { if (kill_panel != null) kill_panel.SetActive(false); };
        _hideGuide = () => { if (start_guide != null) start_guide.gameObject.SetActive(false); };
        _hideBean = () => { if (bean != null) bean.SetActive(false); };

        if (name_perfab != null)
        {
            name_perfab.SetActive(false);
            name_text_pool.Spawned = go => { var t = go.GetComponentInChildren<Text>(true); if (t != null) t.color = Enime_color; };
            name_text_pool.Recycled = go =>
            {
                go.SetActive(false);
                var t = go.GetComponentInChildren<Text>(true);
                if (t != null) t.text = RandomRobotName();
            };
            name_text_pool.CreatePool(name_perfab, NamePoolSize);
        }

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
            PanelOpen.Show(nameof(SignPanel), Layer, true, null, UIManager.ShowAnima);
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

    protected override void OnEnable()
    {
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.Win, _onWin!, 0);
        mc.RegisterObserver(MsgType.KillEnemy, _onKill!, 0);
        mc.RegisterObserver(MsgType.GameOver, _onGameOver!, 0);
        mc.RegisterObserver(MsgType.PickBean, _onBean!, 0);
        mc.RegisterObserver(MsgType.BuffEvent, _onBuff!, 0);
    }

    protected override void OnDisable()
    {
        var mc = MsgCenter.Instance;
        mc.RemoveObserver(MsgType.Win, _onWin!);
        mc.RemoveObserver(MsgType.KillEnemy, _onKill!);
        mc.RemoveObserver(MsgType.GameOver, _onGameOver!);
        mc.RemoveObserver(MsgType.PickBean, _onBean!);
        mc.RemoveObserver(MsgType.BuffEvent, _onBuff!);
        StopAllRoutines();
        specialeAni = null;
        specialeffect = null;
    }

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
        if (data.GetChestFlag()) PanelOpen.Show("GetChestPanel", 6, true, null, null);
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
        if (MetaRules.ChestWaiting(wins, chest)) PanelOpen.Show("GetChestPanel", Layer, true, null, null);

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
        for (int c = 0; c < t.childCount && c < 2; c++)
        {
            var child = t.GetChild(c).gameObject;
            bool was = child.activeSelf;
            child.SetActive(on);
            if (on && !was) PanelFx.PopIn(child.transform);
        }
    }

    /// <summary>Level numbers and the kills still needed, from the current level's row.</summary>
    public void RefreshTopBar()
    {
        int level = PlayerData.Instance.GetCurrentLevel();
        if (top_text_left != null) top_text_left.text = level.ToString(CultureInfo.InvariantCulture);
        if (top_text_right != null) top_text_right.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        level_kill_count_max = MetaRules.LevelRow(level)?.killNum ?? 0;
        top_text?.Format(KeyKillsLeft, new object?[] { level_kill_count_max });
    }

    public void RefreshGold()
    {
        if (gold_text != null) gold_text.text = PlayerData.Instance.GetGold().ToString(CultureInfo.InvariantCulture);
    }

    public void ClearData()
    {
        if (top_bar != null) top_bar.value = 0f;
    }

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

    public void StartGame()
    {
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
        if (kill_bar != null) { kill_bar.SetActive(true); PanelFx.PopIn(kill_bar.transform); }
        if (start_guide != null)
        {
            start_guide.gameObject.SetActive(true);
            if (PlayerData.Instance.GetCurrentLevel() <= 5) start_guide.Play();
            Restart(ref _guideTimer, start_guide_time, _hideGuide!);
        }
    }

    private void ResumeAfterRevive()
    {
        BeforeStartGame();
        SetTopBar();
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
        Hide();
        PanelOpen.Show("SkinPanel", 6, false, Ability.Skin, null);
    }

    public void OpenPanel001() => PanelOpen.Show(nameof(Panel001), Layer, true, 1, null);

    public void OpenSettingPanel() => PanelOpen.Show(nameof(SettingPanel), Layer, true, null, null);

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

    // ---- match messages ----

    private void SetTopBar()
    {
        if (top_bar != null) top_bar.value = level_kill_count_max > 0 ? (float)level_kill_count / level_kill_count_max : 0f;
    }

    public void OnKillEnemy(MsgType type, object[] args)
    {
        level_kill_count = ArgInt(args, 0);
        int remaining = Math.Max(0, level_kill_count_max - level_kill_count);
        if (kill_text_ani != null)
            kill_text_ani.text = "+" + ArgFloat(args, 2).ToString(CultureInfo.InvariantCulture);
        if (kill_obj_ani != null)
        {
            var p = kill_obj_ani.transform.localPosition;
            p.X = GameRandom.Range(tip_x_offset_left, tip_x_offset_right);
            p.Y = GameRandom.Range(Math.Min(tip_y_offset_left, tip_y_offset_right), Math.Max(tip_y_offset_left, tip_y_offset_right));
            kill_obj_ani.transform.localPosition = p;
            PanelFx.Flash(kill_obj_ani);
        }
        top_text?.Format(KeyKillsLeft, new object?[] { remaining });

        int streak = ArgInt(args, 1);
        if (streak > 1)
        {
            if (kill_text != null) kill_text.Key = kill_string[Math.Min(streak, 5) - 1];
            PanelFx.Flash(kill_panel);
            Restart(ref _streakTimer, kill_re_time, _hideStreak!);
        }
        else
        {
            PanelFx.Flash(kill);
            Restart(ref _killTimer, kill_re_time, _hideKill!);
        }

        if (MetaRules.ChargeSpecial(PlayerData.Instance, ArgInt(args, 3), specialeffect != null)) changeSpecialNum = true;
        if (kill_bar != null)
        {
            kill_bar.SetActive(false);
            kill_bar.SetActive(true);
            PanelFx.Punch(kill_bar.transform, 1.06f);
        }
        SetTopBar();
        EventMgr.Instance.Send(EventList.KillMonster, null);
    }

    public void OnWin(MsgType type, object[] args)
    {
        EventMgr.Instance.Send(EventList.StageClear, null);
        kill_bar?.SetActive(false);
        HideName();
        var data = PlayerData.Instance;
        MetaRules.CountWin(data);
        PanelOpen.Show(nameof(VictoryPanel), ResultLayer, false,
            new object?[] { Victorytype.Win, ArgInt(args, 0), ArgInt(args, 1), null }, null);
        if (top_bar != null) top_bar.value = 0f;
        RefreshTopBar();
    }

    public void OnGameOver(MsgType type, object[] args)
    {
        kill_bar?.SetActive(false);
        HideName();
        Hide();
        var outcome = new object?[] { Victorytype.Die, ArgInt(args, 0), ArgInt(args, 1), args.Length > 2 ? args[2] as string : null };
        bool revive = AD.Instance.CanVideoAd(RevivePlacement) && !is_revive;
        PanelOpen.Show(revive ? nameof(RevivePanel) : nameof(VictoryPanel), ResultLayer, false, outcome, null);
        if (top_bar != null) top_bar.value = 0f;
    }

    public void OnPickBean(MsgType type, object[] args)
    {
        if (bean_text != null) bean_text.text = "+" + ArgFloat(args, 0).ToString(CultureInfo.InvariantCulture);
        if (bean != null) PanelFx.Flash(bean);
        Restart(ref _beanTimer, bean_time, _hideBean!);
    }

    public void OnBuffEvent(MsgType type, object[] args)
    {
        if (ArgInt(args, 0) != SpecialBuff) return;
        bool started = args.Length > 1 && args[1] is bool b && b;
        if (started)
        {
            if (effectNode != null)
            {
                specialeffect = EffectHelp.Instance.PlayEffect(PowerFullEffect, effectNode, SpecialBuffTime);
                if (specialeffect != null) Util.Normalize(specialeffect);
            }
            if (specialeAni != null) StopRoutine(specialeAni);
            specialeAni = StartRoutine(Drain(SpecialBuffTime));
        }
        else
        {
            if (specialeffect != null) EffectHelp.Instance.Recycle(specialeffect);
            if (specialeAni != null) StopRoutine(specialeAni);
            specialeffect = null;
            specialeAni = null;
        }
    }

    private IEnumerator Drain(float length)
    {
        float left = length;
        while (left > 0f)
        {
            left -= Time.deltaTime;
            if (specialSlider != null) specialSlider.value = Math.Max(0f, left) / length;
            yield return null;
        }
    }

    /// <summary>Ends the labels of the match: every fighter's label goes back to the pool.</summary>
    public void HideName()
    {
        is_game_start = false;
        foreach (var kv in names_map) name_text_pool.Recycle(kv.Value);
        names_map.Clear();
    }

    // ---- frame step ----

    protected override void Update()
    {
        if (open001_Btn != null)
        {
            bool can = AD.Instance.CanVideoAd(CoinBoxPlacement);
            if (open001_Btn.gameObject.activeSelf != can) open001_Btn.gameObject.SetActive(can);
        }
        BannerOffset();
        StartHint();
        if (changeSpecialNum)
        {
            changeSpecialNum = false;
            RefreshSpecial();
        }
        if (is_game_start) PlaceNames();
    }

    private void BannerOffset()
    {
        if (_rectTransform == null) return;
        bool banner = AD.Instance.IsShowBanner();
        if (banner && !toggle)
        {
            _rectTransform.offsetMin = new Vector2(0f, GameOtherConfig.Instance.offset);
            toggle = true;
        }
        else if (!banner && toggle)
        {
            _rectTransform.offsetMin = Vector2.Zero;
            toggle = false;
        }
    }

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

    private void RefreshSpecial()
    {
        var data = PlayerData.Instance;
        if (specialSlider != null) specialSlider.value = MetaRules.GaugeFill(data.GetSpecialNum(), MetaRules.SpecialNeed);
        specialAni?.Play();
        if (effectNode != null && effectNode.gameObject.activeInHierarchy)
        {
            var fx = EffectHelp.Instance.PlayEffect(GaugeEffect, effectNode, 2f);
            if (fx != null) Util.Normalize(fx);
        }
        if (MetaRules.TakeFullGauge(data))
        {
            var player = RoleManager.Instance.LocalPlayer;
            var buffs = player != null ? player.GetComponent<BuffControl>() : null;
            buffs?.AddBuff(SpecialBuff, null);
        }
    }

    private void PlaceNames()
    {
        var roles = RoleManager.Instance.Roles;
        var cam = Camera.main;
        for (int i = 0; i < roles.Count; i++)
        {
            var role = roles[i];
            if (role == null) continue;
            if (!names_map.TryGetValue(role, out var label))
            {
                if (!role.Alive) continue;
                label = name_text_pool.Spawn();
                if (label == null) continue;
                var text = label.GetComponentInChildren<Text>(true);
                if (text != null)
                {
                    if (role.IsLocalPlayer)
                    {
                        text.text = GameOtherConfig.Instance.player_name;
                        text.color = My_color;
                    }
                    else text.text = RandomRobotName();
                }
                names_map[role] = label;
                label.SetActive(true);
            }
            else if (!role.Alive)
            {
                _gone.Add(role);
                continue;
            }
            var hud = role.MountPoint != null ? role.MountPoint.hud : null;
            if (cam == null || name_parent == null || hud == null) continue;
            var screen = cam.WorldToScreenPoint(hud.position);
            if (screen.Z < 0f) { label.transform.localPosition = new Vector3(-100000f, 0f, 0f); continue; }
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(name_parent, new Vector2(screen.X, screen.Y), uicamera, out var local))
                label.transform.localPosition = new Vector3(local.X, local.Y, 0f);
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            if (names_map.Remove(_gone[i], out var label)) name_text_pool.Recycle(label);
        }
        _gone.Clear();
        // Fighters that left the roster take their labels with them.
        if (names_map.Count > roles.Count) DropMissing(roles);
    }

    private void DropMissing(List<BaseRole> roles)
    {
        foreach (var kv in names_map)
            if (kv.Key == null || !roles.Contains(kv.Key)) _gone.Add(kv.Key!);
        for (int i = 0; i < _gone.Count; i++)
            if (names_map.Remove(_gone[i], out var label)) name_text_pool.Recycle(label);
        _gone.Clear();
    }

    /// <summary>The name of a random row among the first 99 of the name table.</summary>
    public static string RandomRobotName()
    {
        var names = GameDataHelp.Instance.gameConfig.nameConfig;
        if (names.Length == 0) return "";
        int r = GameRandom.Range(1, 100);
        return names[Math.Min(r, names.Length) - 1].name;
    }

    // ---- helpers ----

    private void Restart(ref int timer, float delay, Action action)
    {
        var t = Timer.Instance;
        if (timer >= 0) t.RemoveTimer(timer);
        timer = t.AddTimer(delay, action);
    }

    private static int ArgInt(object[]? args, int i)
        => args != null && i < args.Length ? args[i] switch { int n => n, float f => (int)f, long l => (int)l, _ => 0 } : 0;

    private static float ArgFloat(object[]? args, int i)
        => args != null && i < args.Length ? args[i] switch { float f => f, double d => (float)d, int n => n, _ => 0f } : 0f;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        name_text_pool = new InstancePool();
        _onWin = _onKill = _onGameOver = _onBean = _onBuff = null;
        _killTimer = _streakTimer = _guideTimer = _beanTimer = -1;
        is_game_start = is_revive = toggle = isDown = false;
        specialeffect = null;
        specialeAni = null;
    }
}
