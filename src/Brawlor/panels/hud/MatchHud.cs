using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>
/// The match HUD: kill bar and level progress, the special gauge, name labels above the fighters, kill
/// and streak texts, growth hints. It sits in the home screen's place and is never shown with it; the
/// home screen switches between the two, starts and stops its following of the match on the bus and
/// drives its frame step, so that both keep the order of one panel. The special gauge is the match's
/// (<see cref="PowerGauge"/>): the HUD only shows it.
/// </summary>
public class MatchHud : EventMono
{
    public const int KeyKillsLeft = 108, KeyKillLeft = 151;

    /// <summary>The language key of the kills-still-needed line: its own form for exactly one.</summary>
    public static int KillsLeftKey(int left) => left == 1 ? KeyKillLeft : KeyKillsLeft;
    public static readonly ResKey GaugeEffect = new("Effect/EffectPrefabs/P_Effect_UIhome_TsSlider_01");
    public static readonly ResKey PowerFullEffect = new("Effect/EffectPrefabs/P_UiEffect_HomePanel_TsSlider_PowerFull_01");
    public const float SpecialBuffTime = 10f;
    public const float GaugeEffectTime = 2f;
    public const int NamePoolSize = 10;

    // ---- widgets ----
    public SceneObject? kill;
    public SceneObject? bean;
    public Text? bean_text;
    public SceneObject? kill_obj_ani;
    public Text? kill_text_ani;
    /// <summary>The growth texts' motion: each rises and fades over the local fighter.</summary>
    public FloatText? kill_float, bean_float;
    public RectTransform? name_parent;
    public SceneObject? name_perfab;
    public SceneObject? kill_panel;
    public SceneObject? kill_bar;
    public Image? kill_img;
    public LocalizationText? kill_text;
    public LocalizationText? top_text;
    public Text? top_text_left, top_text_right;
    public Slider? top_bar;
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
    public float bean_time = 1.5f;
    public float kill_float_time = 1.2f;

    // ---- run-time state ----
    public InstancePool name_text_pool = new();
    public readonly Dictionary<BaseRole, SceneObject> names_map = new(ReferenceEqualityComparer.Instance);
    public int level_kill_count;
    public int level_kill_count_max;
    public bool is_game_start;
    public bool changeSpecialNum;
    public SceneObject? specialeffect;
    public Routine? specialeAni;
    /// <summary>The camera of the root canvas, for placing the name labels.</summary>
    public UICamera? uicamera;

    private EventListenerDelegate? _onKill, _onBean, _onBuff;
    private readonly List<BaseRole> _gone = new();
    private int _killTimer = -1, _streakTimer = -1, _beanTimer = -1;
    private Action? _hideKill, _hideStreak, _hideBean;
    private Action<int>? _onCharged;
    // The count of the last charge, shown at the next frame step even if the match empties the gauge first.
    private int _charged = -1;

    /// <summary>Builds the name pool; the home screen calls it when it is created, where the pool always was made.</summary>
    public void Prepare()
    {
        _onKill = OnKillEnemy;
        _onBean = OnPickBean;
        _onBuff = OnBuffEvent;
        _onCharged = OnCharged;
        _hideKill = () => { if (kill != null) kill.SetActive(false); };
        _hideStreak = () => { if (kill_panel != null) kill_panel.SetActive(false); };
        _hideBean = () => { if (bean_float != null) bean_float.Clear(); else if (bean != null) bean.SetActive(false); };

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
    }

    /// <summary>Starts following the match's kills, jewels and buffs (while the home screen is up).</summary>
    public void Follow()
    {
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.KillEnemy, _onKill!, 0);
        mc.RegisterObserver(MsgType.PickBean, _onBean!, 0);
        mc.RegisterObserver(MsgType.BuffEvent, _onBuff!, 0);
        PowerGauge.Charged += _onCharged;
    }

    /// <summary>Stops following, stops the gauge drain and forgets the special effect.</summary>
    public void Unfollow()
    {
        var mc = MsgCenter.Instance;
        mc.RemoveObserver(MsgType.KillEnemy, _onKill!);
        mc.RemoveObserver(MsgType.PickBean, _onBean!);
        mc.RemoveObserver(MsgType.BuffEvent, _onBuff!);
        PowerGauge.Charged -= _onCharged;
        StopAllRoutines();
        specialeAni = null;
        specialeffect = null;
        ClearGrowthTexts();
    }

    /// <summary>Takes the growth texts off the screen at once: nothing of a match stays into the next or over the death view.</summary>
    public void ClearGrowthTexts()
    {
        if (kill_float != null) kill_float.Clear(); else kill_obj_ani?.SetActive(false);
        if (bean_float != null) bean_float.Clear(); else bean?.SetActive(false);
    }

    /// <summary>The kill bar comes up with the match.</summary>
    public void BeforeStart()
    {
        if (kill_bar != null) { kill_bar.SetActive(true); PanelFx.PopIn(kill_bar.transform); }
        ClearGrowthTexts();
    }

    /// <summary>The end of a match: the kill bar and the labels go, the progress bar empties; after a win the top bar is drawn again.</summary>
    public void MatchOver(bool won)
    {
        kill_bar?.SetActive(false);
        ClearGrowthTexts();
        HideName();
        if (top_bar != null) top_bar.value = 0f;
        if (won) RefreshTopBar();
    }

    /// <summary>Level numbers and the kills still needed, from the current level's row.</summary>
    public void RefreshTopBar()
    {
        int level = PlayerData.Instance.GetCurrentLevel();
        if (top_text_left != null) top_text_left.text = level.ToString(CultureInfo.InvariantCulture);
        if (top_text_right != null) top_text_right.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        level_kill_count_max = MetaRules.LevelRow(level)?.killNum ?? 0;
        top_text?.Format(KillsLeftKey(level_kill_count_max), new object?[] { level_kill_count_max });
    }

    public void ClearData()
    {
        if (top_bar != null) top_bar.value = 0f;
    }

    public void SetTopBar()
    {
        if (top_bar != null) top_bar.value = level_kill_count_max > 0 ? (float)level_kill_count / level_kill_count_max : 0f;
    }

    // ---- match messages ----

    // The growth texts start a little above the name label and scatter by a quarter of the tip offsets.
    private const float TipScatter = 0.25f, TipLift = 90f;

    /// <summary>Where the local fighter's growth shows: its name-tag point, or null without a fighter.</summary>
    private static Transform? GrowthPoint()
    {
        var p = RoleManager.HasInstance ? RoleManager.Instance.LocalPlayer : null;
        var hud = p != null && p.MountPoint != null ? p.MountPoint.hud : null;
        return hud ?? (p != null ? p.transform : null);
    }

    public void OnKillEnemy(MsgType type, object[] args)
    {
        var msg = KillEnemyMsg.Read(args);
        level_kill_count = msg.Kills;
        int remaining = Math.Max(0, level_kill_count_max - level_kill_count);
        if (kill_text_ani != null)
            kill_text_ani.text = "+" + msg.TwiceGrowth.ToString(CultureInfo.InvariantCulture);
        if (kill_obj_ani != null)
        {
            float x = GameRandom.Range(tip_x_offset_left, tip_x_offset_right);
            float y = GameRandom.Range(Math.Min(tip_y_offset_left, tip_y_offset_right), Math.Max(tip_y_offset_left, tip_y_offset_right));
            if (kill_float != null && GrowthPoint() is Transform at)
            {
                // Over the fighter that grew, scattered a little by the tip offsets so that quick kills do not stack.
                kill_float.Show(kill_text_ani?.text ?? "", at, new Vector2(x * TipScatter, TipLift + y * TipScatter), kill_float_time);
            }
            else
            {
                var p = kill_obj_ani.transform.localPosition;
                p.X = x;
                p.Y = y;
                kill_obj_ani.transform.localPosition = p;
                PanelFx.Flash(kill_obj_ani);
            }
        }
        top_text?.Format(KillsLeftKey(remaining), new object?[] { remaining });

        if (msg.Streak > 1)
        {
            if (kill_text != null) kill_text.Key = kill_string[Math.Min(msg.Streak, 5) - 1];
            PanelFx.Flash(kill_panel);
            Timer.Instance.Restart(ref _streakTimer, kill_re_time, _hideStreak!);
        }
        else
        {
            PanelFx.Flash(kill);
            Timer.Instance.Restart(ref _killTimer, kill_re_time, _hideKill!);
        }

        if (kill_bar != null)
        {
            kill_bar.SetActive(false);
            kill_bar.SetActive(true);
            PanelFx.Punch(kill_bar.transform, 1.06f);
        }
        SetTopBar();
        EventMgr.Instance.Send(EventList.KillMonster, null);
    }

    private void OnCharged(int count)
    {
        _charged = count;
        changeSpecialNum = true;
    }

    public void OnPickBean(MsgType type, object[] args)
    {
        if (bean_text != null) bean_text.text = "+" + PickBeanMsg.Read(args).Growth.ToString(CultureInfo.InvariantCulture);
        if (bean_float != null && GrowthPoint() is Transform at)
        {
            bean_float.Show(bean_text?.text ?? "", at, new Vector2(0f, TipLift * 0.5f), bean_time);
            return;
        }
        if (bean != null) PanelFx.Flash(bean);
        Timer.Instance.Restart(ref _beanTimer, bean_time, _hideBean!);
    }

    public void OnBuffEvent(MsgType type, object[] args)
    {
        if (BuffEventMsg.Read(args) is not { IsSpecial: true } msg) return;
        if (msg.Started)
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

    /// <summary>The gauge when flagged, the name labels while a match runs.</summary>
    public void FrameStep()
    {
        if (changeSpecialNum)
        {
            changeSpecialNum = false;
            RefreshSpecial();
        }
        if (is_game_start) PlaceNames();
    }

    private void RefreshSpecial()
    {
        int count = _charged >= 0 ? _charged : PlayerData.Instance.GetSpecialNum();
        _charged = -1;
        if (specialSlider != null) specialSlider.value = MetaRules.GaugeFill(count, MetaRules.SpecialNeed);
        specialAni?.Play();
        if (effectNode != null && effectNode.gameObject.activeInHierarchy)
        {
            var fx = EffectHelp.Instance.PlayEffect(GaugeEffect, effectNode, GaugeEffectTime);
            if (fx != null) Util.Normalize(fx);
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

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        name_text_pool = new InstancePool();
        _onKill = _onBean = _onBuff = null;
        _onCharged = null;
        _charged = -1;
        _killTimer = _streakTimer = _beanTimer = -1;
        is_game_start = false;
        specialeffect = null;
        specialeAni = null;
    }
}
