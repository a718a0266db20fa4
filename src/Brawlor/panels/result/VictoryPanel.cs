using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>
/// The result screen of both victory and defeat: the match's gold (tripled for a video), the chest
/// keys, and the ways home or into the next match, possibly through an interstitial.
/// </summary>
public class VictoryPanel : BaseUI
{
    public const string Placement = "gi_gameover_x3_rew";
    public const string InterstitialPlacement = "gi_gameover_ins";
    public const string WinClip = "VictoryPanelAnimation", DefeatClip = "DefeatedPanelAnimation";
    public const string KeyEarned = "A_Key", KeyActive = "A_Key_ative", KeyGray = "A_Key_gray";

    public Victorytype type;
    public int kill_count;
    public int match_gold;
    public int _resultGold;
    public string? over_type;
    public int state;
    public bool toggle;
    public static float lastTime;
    public IHomeScreen? home_panel;

    public SceneObject? win, die;
    public AnimationPlayer[] keys = Array.Empty<AnimationPlayer>();
    public Text? gold_text;
    public Text? _levelText;
    public Text? kill_text;
    public SceneObject? red_point;
    public Button? _adBtn;
    public SceneObject? ad_btn_an;
    public SceneObject? mask;
    public Button? home_btn, next_btn;
    public override Button? DefaultButton => next_btn != null && next_btn.gameObject.activeInHierarchy ? next_btn : home_btn;
    public LocalizationText? next_text;
    public int nextWinKey = 88, nextDieKey = 86;
    public AnimationPlayer? anim;

    private bool _credited;

    /// <summary>Raised with the gold credited when a result screen closes (the run report sums it).</summary>
    public static event Action<int>? GoldCredited;

    static VictoryPanel()
    {
        EngineRuntime.ApplicationQuit += () => lastTime = 0f;
    }

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        _adBtn?.onClick.AddListener(OnAD);
        home_btn?.onClick.AddListener(OnBackToHome);
        next_btn?.onClick.AddListener(OnAgainGame);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        var outcome = Outcome.Read(parameter);
        _resultGold = 0;
        _paid = 0;
        _credited = false;
        home_panel ??= HomeScreen.Find();
        type = outcome.type;
        kill_count = outcome.kills;
        match_gold = outcome.gold;
        over_type = outcome.deathKind;
        Debug.Log("VictoryPanel: match gold " + match_gold.ToString(CultureInfo.InvariantCulture));

        var data = PlayerData.Instance;
        int level = data.GetCurrentLevel();
        var row = MetaRules.LevelRow(level);
        if (_levelText != null)
        {
            _levelText.text = level.ToString(CultureInfo.InvariantCulture);
            _levelText.color = _levelRest ??= _levelText.color;
        }
        if (kill_text != null) kill_text.text = kill_count.ToString(CultureInfo.InvariantCulture);
        mask?.SetActive(false);
        if (next_text != null) next_text.Key = type == Victorytype.Win ? nextWinKey : nextDieKey;
        _adBtn?.gameObject.SetActive(true);
        if (type == Victorytype.Win)
        {
            anim?.Play(WinClip);
            win?.SetActive(true);
            die?.SetActive(false);
            _resultGold = row?.GoldLevel ?? 0;
            match_gold = _resultGold + outcome.gold;
            TrialPanel.CheckOpen();
        }
        else
        {
            anim?.Play(DefeatClip);
            win?.SetActive(false);
            die?.SetActive(true);
            if (outcome.gold == 0) match_gold = _resultGold = row?.failGoldLevel ?? 0;
        }
        // Paid now, inside the match's end step: the level it advanced and its gold reach the disk together.
        Pay(_resultGold);
        GameOverEvent(Analytics.EventType.game_over);
        ShowGold();
        Analytics.BrawlorEvent(Analytics.EventType.reward_opportunity, "", 0, 0, 0, 0, "", "", "",
            AD.Instance.CanVideoAd(Placement) ? 1 : 0, "settlement");
        DrawKeys();
        if (type == Victorytype.Win) StartRoutine(SpringLevel(level));
        if (red_point != null)
            red_point.SetActive(data.GetGold() >= MetaRules.GoldCost(MetaRules.WeaponKind) || data.GetGold() >= MetaRules.GoldCost(MetaRules.SkinKind));
    }

    /// <summary>Seconds after the result opens when a won level's number springs up to the next one.</summary>
    public const float LevelSpringDelay = 0.6f;

    private Color? _levelRest;

    // The world moves to the next level right after this screen has read the one just won: once the card is
    // open, the number springs up to where the player now is.
    private IEnumerator SpringLevel(int won)
    {
        yield return new WaitSeconds(LevelSpringDelay);
        int now = PlayerData.Instance.GetCurrentLevel();
        if (_levelText == null || now == won) yield break;
        _levelText.text = now.ToString(CultureInfo.InvariantCulture);
        _levelText.color = new Color(1f, 0.824f, 0.247f, 1f);
        PanelFx.Punch(_levelText.transform, 1.7f, 0.45f);
    }

    private void ShowGold()
    {
        if (gold_text != null) gold_text.text = match_gold.ToString(CultureInfo.InvariantCulture);
    }

    private void GameOverEvent(Analytics.EventType e)
    {
        int seconds = GameWorld.HasInstance ? (int)GameWorld.Instance.PlayingTime : 0;
        Analytics.BrawlorEvent(e, type == Victorytype.Win ? "suc" : "fail", seconds, kill_count, match_gold, 0, "", "", "", 0, "");
    }

    /// <summary>
    /// The key of each of the four slots for a win count, chest state and result: "A_Key_gray",
    /// "A_Key_ative" or, for the key just won, "A_Key"; and whether that key opens a waiting chest.
    /// </summary>
    public static string[] KeyClips(int wins, int chestState, bool won, out bool chestReward)
    {
        chestReward = false;
        var clips = new string[MetaRules.KeysPerChest];
        int lit = MetaRules.LitKeys(wins, chestState);
        for (int i = 0; i < clips.Length; i++)
        {
            if (i >= lit) clips[i] = KeyGray;
            else if (i == lit - 1 && won)
            {
                clips[i] = KeyEarned;
                if (chestState == 1) chestReward = true;
            }
            else clips[i] = KeyActive;
        }
        return clips;
    }

    public void DrawKeys()
    {
        var data = PlayerData.Instance;
        state = data.GetChestTime();
        var clips = KeyClips(data.GetWinTime(), state, type == Victorytype.Win, out bool chest);
        if (chest) data.SetChestFlag(true);
        for (int i = 0; i < keys.Length && i < clips.Length; i++) keys[i]?.Play(clips[i]);
    }

    protected override void Update()
    {
        if (type == Victorytype.Win && PlayerData.Instance.GetChestTime() != state) DrawKeys();
        if (ad_btn_an != null)
        {
            bool none = !AD.Instance.CanVideoAd(Placement);
            if (ad_btn_an.activeSelf != none) ad_btn_an.SetActive(none);
        }
        // The banner's strip is kept free by the panel's PanelShape whether a banner shows or not.
    }

    public void OnAD()
    {
        // Hidden at once so the video can't be asked for twice; within one showing only a failed
        // video brings it back, so the gold is tripled once.
        _adBtn?.gameObject.SetActive(false);
        Analytics.BrawlorEvent(Analytics.EventType.reward_btn_click, "", 0, 0, 0, 0, "", "", "",
            AD.Instance.CanVideoAd(Placement) ? 1 : 0, "settlement");
        AD.Instance.ShowVideo(Placement, ok =>
        {
            if (this == null || _credited) return; // closed while the video played: nothing more to pay
            if (!ok)
            {
                _adBtn?.gameObject.SetActive(true);
                return;
            }
            Analytics.BrawlorEvent(Analytics.EventType.reward_ad_complete, "", 0, 0, 0, 0, "", "", "", 0, "settlement");
            Getx3Btn();
        });
    }

    /// <summary>Triples the match's gold and shows what the player will get.</summary>
    public void Getx3Btn()
    {
        int bonus = 2 * match_gold;
        _resultGold += bonus;
        PlayerData.Step("result video", () => Pay(bonus));
        match_gold *= 3;
        ShowGold();
        if (gold_text != null) PanelFx.Punch(gold_text.transform, 1.4f, 0.4f);
        var pop = UIManager.Instance.Show<SignGetPanel>(PanelLayer.Pop, true, true, null, null);
        if (pop != null && pop.Number != null) pop.Number.text = _resultGold.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnHide()
    {
        base.OnHide();
        Credit();
        UIManager.Instance.DestroyUI(this, null);
    }

    private int _paid;

    private void Pay(int gold)
    {
        if (_credited || gold == 0) return;
        PlayerData.Instance.AddGold(gold, false);
        _paid += gold;
    }

    /// <summary>Closes the account of this screen once, however it goes (the gold itself was paid as it was won).</summary>
    private void Credit()
    {
        if (_credited) return;
        _credited = true;
        int gold = _paid;
        _paid = 0;
        _resultGold = 0;
        GoldCredited?.Invoke(gold);
    }

    public void OnBackToHome()
    {
        Hide();
        MsgCenter.Instance.SendMsg(MsgType.Fail, Array.Empty<object>());
        GameOverEvent(Analytics.EventType.game_over_restart);
        if (IsShowAD(true)) UIManager.Instance.Show<InsPanel>(PanelLayer.Home, true, true, false, null);
        else MatchEnd.BackHome();
        // Asked for now, shown once the interstitial pause has closed and the home screen is back.
        if (SignPanel.CanSign() && SignPanel.IsFirst())
            UIManager.Instance.ShowDialog<SignPanel>(PanelLayer.Home, null, UIManager.ShowAnima);
    }

    public void OnAgainGame()
    {
        Hide();
        if (type == Victorytype.Die) MsgCenter.Instance.SendMsg(MsgType.Fail, Array.Empty<object>());
        if (IsShowAD(true)) UIManager.Instance.Show<InsPanel>(PanelLayer.Home, true, true, true, null);
        else MatchEnd.BackHome()?.StartGame();
    }

    /// <summary>Whether an interstitial goes between this result and the home screen; with <paramref name="rec"/> a yes is remembered.</summary>
    public static bool IsShowAD(bool rec)
    {
        var data = PlayerData.Instance;
        var cfg = GameOtherConfig.Instance;
        int n = data.GetTodayPlayTime();
        float now = Time.time;
        bool safe = data.IsFristLogin() && data.GetAdSafeState() == 0;
        int ruleTime = safe ? cfg.is_safe_time : cfg.is_time;
        int ruleLevel = safe ? cfg.is_safe_level : cfg.is_level;
        // Either enough time or a passing play count will do. With the mark at 100 and a rule of
        // 60, a request at 130 depends on the count and one at 161 does not.
        if (lastTime + ruleTime >= now && !CountPasses(ruleLevel, n)) return false;
        bool yes = AD.Instance.CanInterstitialAd(InterstitialPlacement);
        // Only a recorded yes moves the time mark and calls SetAdSafeState; asking with rec false
        // leaves both alone.
        if (yes && rec)
        {
            if (safe) data.SetAdSafeState();
            lastTime = now;
        }
        return yes;
    }

    /// <summary>The play-count test of the interstitial rule: −1 always, 0 only before any play, else every v-th play.</summary>
    public static bool CountPasses(int v, int n) => v == -1 || (v != 0 ? n % v == 0 : n == 0);

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _credited = false;
        _resultGold = 0;
        _paid = 0;
        toggle = false;
        _levelRest = null;
    }
}
