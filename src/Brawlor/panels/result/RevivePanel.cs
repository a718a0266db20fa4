/*
 * Offers a revive for a video while a ring counts down, and passes the match's outcome on if the
 * offer is not taken. OnShow keeps the outcome array and starts the count, and FixedUpdate runs
 * it. OnRevive and OnBackToHome both destroy the panel first; a finished video resumes the match,
 * while a declined or unfinished one goes through Decline to the result screen. Decided reports
 * which way it went.
 */
using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>The revive offer after the player's first death in a match: one revive for a rewarded video.</summary>
public class RevivePanel : BaseUI
{
    public const string Placement = "gi_rev_rew";

    public float count = 10f;
    public float clost_time = 3f;
    public float time;
    public bool is_begin_count;
    /// <summary>
    /// The outcome array exactly as received, kept so that Decline can hand it to VictoryPanel,
    /// which reads the same layout.
    /// </summary>
    public object?[]? param;
    public IHomeScreen? home_panel;

    public Button? revive_btn;
    public Button? no_thanks;
    public override Button? DefaultButton => revive_btn;
    public Image? circle;
    public SceneObject? _progressMain;
    /// <summary>Takes the count-down's place when it is over, so the offer never leaves a hole while it waits.</summary>
    public SceneObject? _waiting;
    public Text? _currentLevelText, _targetLevelText;
    public Slider? _upgradeProgress;
    public Text? _tipsText;
    public Text? _countText;
    public RectTransform? card;

    /// <summary>Raised when the player's choice is known: true for a granted revive.</summary>
    public static event Action<bool>? Decided;

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        revive_btn?.onClick.AddListener(OnRevive);
        no_thanks?.onClick.AddListener(OnBackToHome);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        // Read throws on anything but an object array, so the cast on the next line cannot fail.
        var outcome = Outcome.Read(parameter);
        param = (object?[])parameter!;
        time = count;
        is_begin_count = true;
        no_thanks?.gameObject.SetActive(false);
        _progressMain?.SetActive(true);
        _waiting?.SetActive(false);
        if (circle != null) circle.fillAmount = 0f;
        // The result screens' offers are all told as "settlement"; "revive" names the revive button's own events.
        Analytics.BrawlorEvent(Analytics.EventType.reward_opportunity, "", 0, 0, 0, 0, "", "", "",
            AD.Instance.CanVideoAd(Placement) ? 1 : 0, "settlement");

        home_panel = HomeScreen.Find();
        int level = PlayerData.Instance.GetCurrentLevel();
        int target = MetaRules.LevelRow(level)?.killNum ?? 0;
        if (_currentLevelText != null) _currentLevelText.text = level.ToString(CultureInfo.InvariantCulture);
        if (_targetLevelText != null) _targetLevelText.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        // 12 kills of 20 fill the bar to 0.6, and more than the target stays at 1. A missing level
        // row gives target 0 and an empty bar instead of a division by zero.
        if (_upgradeProgress != null) _upgradeProgress.value = target > 0 ? Math.Min(1f, (float)outcome.kills / target) : 0f;
        // Kills beyond the target count as 0 left, which takes the plural text.
        ShowTips(_tipsText, Math.Max(0, target - outcome.kills));
        StartRoutine(ShowDecline());
        PanelFx.PopIn(card);
    }

    private IEnumerator ShowDecline()
    {
        // The decline button, hidden in OnShow, appears only after clost_time seconds; the revive
        // button can be pressed from the start.
        yield return new WaitSeconds(clost_time);
        if (no_thanks != null)
        {
            no_thanks.gameObject.SetActive(true);
            PanelFx.Fade(no_thanks.GetComponentInChildren<Text>(), 0f, 1f, 0.4f);
        }
    }

    protected override void FixedUpdate()
    {
        if (!is_begin_count) return;
        time -= Time.fixedDeltaTime;
        // The ring fills as time runs out: 7.5 of 10 seconds left gives 0.25. The clamp covers the
        // last step, where time drops below zero.
        if (circle != null) circle.fillAmount = Math.Clamp(1f - time / count, 0f, 1f);
        // Rounded up, so 2.1 seconds left shows 3 and 0 appears only once the time is used up.
        if (_countText != null) _countText.text = Math.Max(0, (int)MathF.Ceiling(time)).ToString(CultureInfo.InvariantCulture);
        if (time < 0f)
        {
            // The end of the count decides nothing: the ring gives way to the waiting sign and
            // both buttons still work. Clearing the flag makes this run once.
            _progressMain?.SetActive(false);
            is_begin_count = false;
            if (_waiting != null) PanelFx.Flash(_waiting);
        }
    }

    /// <summary>The kills still needed, "1 kill" or "N kills", in the player's language.</summary>
    public static void ShowTips(Text? tips, int left)
    {
        if (tips == null) return;
        var args = new object?[] { left };
        int key = KillsKey(left);
        var loc = tips.GetComponent<LocalizationText>();
        // Without a LocalizationText the string is formatted here; a key missing from the table
        // leaves the bare number.
        if (loc != null) loc.Format(key, args);
        else tips.text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.Instance.GetString(key) ?? "{0}", args);
    }

    /// <summary>The language key of the kills-left tip: its own form for exactly one.</summary>
    public static int KillsKey(int left) => left == 1 ? KeyKillToUpgrade : KeyKillsToUpgrade;

    public const int KeyKillToUpgrade = 149, KeyKillsToUpgrade = 150;

    public void OnRevive()
    {
        // Taken before DestroySelf, because the video's callback runs when this panel is already
        // gone and must still have the outcome to pass on.
        var outcome = param;
        DestroySelf();
        Analytics.BrawlorEvent(Analytics.EventType.reward_btn_click, "", 0, 0, 0, 0, "", "", "",
            AD.Instance.CanVideoAd(Placement) ? 1 : 0, "revive");
        AD.Instance.ShowVideo(Placement, ok =>
        {
            if (ok)
            {
                Analytics.BrawlorEvent(Analytics.EventType.reward_ad_complete, "", 0, 0, 0, 0, "", "", "", 0, "revive");
                // The home screen is told to resume before the Revive message goes out, and
                // Decided comes last.
                MatchEnd.Revived();
                MsgCenter.Instance.SendMsg(MsgType.Revive, Array.Empty<object>());
                Analytics.BrawlorEvent(Analytics.EventType.game_over_receive, "", 0, 0, 0, 0, "", "", "", 0, "");
                Decided?.Invoke(true);
            }
            else
            {
                Debug.LogError("RevivePanel: the revive video did not play to the end; the match ends");
                Decline(outcome);
            }
        });
    }

    public void OnBackToHome()
    {
        var outcome = param;
        DestroySelf();
        is_begin_count = false;
        Decline(outcome);
    }

    /// <summary>
    /// Static because its callers have already destroyed the panel: it works from the outcome
    /// alone. The result screen is requested first, then Fail is sent, then Decided reports false.
    /// </summary>
    private static void Decline(object?[]? outcome)
    {
        UIManager.Instance.Show<VictoryPanel>(PanelLayer.Result, false, true, outcome, null);
        MsgCenter.Instance.SendMsg(MsgType.Fail, Array.Empty<object>());
        Decided?.Invoke(false);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A clone starts without the source's outcome or its running count.
        param = null;
        is_begin_count = false;
    }
}
