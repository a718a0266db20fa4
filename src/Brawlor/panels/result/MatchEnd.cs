using ExtensionX;

/// <summary>
/// Where a match goes when it ends: a win is counted (and every fourth sets a chest waiting) and shows the
/// result; a death offers the revive once per match when a video can play, and otherwise shows the
/// result. It sits on the home screen's object and follows the bus while that screen is up: registered
/// again at every show, after the match world, its handlers run before the world's, so everything they
/// read is still the level just played.
/// </summary>
public class MatchEnd : EventMono
{
    public const string RevivePlacement = "gi_rev_rew";

    private IHomeScreen? _home;
    private EventListenerDelegate? _onWin, _onGameOver;

    protected override void Awake()
    {
        base.Awake();
        _home = GetComponent<IHomeScreen>();
        _onWin = OnWin;
        _onGameOver = OnGameOver;
    }

    protected override void OnEnable()
    {
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.Win, _onWin!, 0);
        mc.RegisterObserver(MsgType.GameOver, _onGameOver!, 0);
    }

    protected override void OnDisable()
    {
        var mc = MsgCenter.Instance;
        mc.RemoveObserver(MsgType.Win, _onWin!);
        mc.RemoveObserver(MsgType.GameOver, _onGameOver!);
    }

    public void OnWin(MsgType type, object[] args)
    {
        var msg = WinMsg.Read(args);
        EventMgr.Instance.Send(EventList.StageClear, null);
        _home?.MatchOver(true);
        MetaRules.CountWin(PlayerData.Instance);
        PanelOpen.Show<VictoryPanel>(PanelLayer.Result, false,
            new object?[] { Victorytype.Win, msg.Kills, msg.Gold, null }, null);
    }

    public void OnGameOver(MsgType type, object[] args)
    {
        var msg = GameOverMsg.Read(args);
        _home?.MatchOver(false);
        var outcome = new object?[] { Victorytype.Die, msg.Kills, msg.Gold, msg.DeathKind };
        bool used = _home?.ReviveUsed ?? false;
        if (AD.Instance.CanVideoAd(RevivePlacement) && !used)
            PanelOpen.Show<RevivePanel>(PanelLayer.Result, false, outcome, null);
        else PanelOpen.Show<VictoryPanel>(PanelLayer.Result, false, outcome, null);
    }

    /// <summary>Back to the home screen after the result (or its interstitial).</summary>
    public static IHomeScreen? BackHome() => HomeScreen.Show();

    /// <summary>The revive was granted: the home screen resumes the match.</summary>
    public static void Revived() => HomeScreen.Show(HomeScreen.ArgRevive);

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onWin = _onGameOver = null;
    }
}
