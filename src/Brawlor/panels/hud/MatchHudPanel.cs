using ExtensionX;

/// <summary>
/// The match HUD on its own, for matches played without the home screen (a quick match in the window): it
/// follows each match's start and end on the bus as the home screen does for the HUD in its place, so the
/// kill bar, the gauge and the name labels show the same way.
/// </summary>
public class MatchHudPanel : BaseUI
{
    public MatchHud? hud;

    private EventListenerDelegate? _onStart, _onWin, _onOver;
    // Made ready at the first show, not when the template is built: the name pool draws robot names from the
    // game's one seeded random source, and a template must not take from it.
    private bool _prepared, _following;

    protected override void OnEnable()
    {
        if (_prepared) Follow();
    }

    protected override void OnDisable()
    {
        if (!_following) return;
        _following = false;
        hud?.Unfollow();
        var mc = MsgCenter.Instance;
        if (_onStart != null) mc.RemoveObserver(MsgType.GameStart, _onStart);
        if (_onWin != null) mc.RemoveObserver(MsgType.Win, _onWin);
        if (_onOver != null) mc.RemoveObserver(MsgType.GameOver, _onOver);
    }

    private void Follow()
    {
        if (_following) return;
        _following = true;
        hud?.Follow();
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.GameStart, _onStart ??= (_, _) => MatchStarts(), 0);
        mc.RegisterObserver(MsgType.Win, _onWin ??= (_, _) => hud?.MatchOver(true), 0);
        mc.RegisterObserver(MsgType.GameOver, _onOver ??= (_, _) => hud?.MatchOver(false), 0);
    }

    // The bus outlives the engine; a run that ends leaves no listener behind.
    protected override void OnApplicationQuit() => OnDisable();

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        if (!_prepared)
        {
            _prepared = true;
            hud?.Prepare();
            Follow();
        }
        // The label over the player's fighter; the home screen sets it when there is one.
        GameOtherConfig.Instance.player_name = PlayerData.Instance.GetPlayerName();
        if (hud == null) return;
        var canvas = GetComponentInParent<Canvas>();
        hud.uicamera = canvas != null ? canvas.rootCanvas.worldCamera : null;
        hud.kill_bar?.SetActive(false);
        hud.RefreshTopBar();
    }

    private void MatchStarts()
    {
        if (hud == null) return;
        hud.RefreshTopBar();
        hud.level_kill_count = 0;
        hud.ClearData();
        hud.BeforeStart();
        hud.changeSpecialNum = true;
        hud.is_game_start = true;
    }

    protected override void Update() => hud?.FrameStep();

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onStart = _onWin = _onOver = null;
        _prepared = _following = false;
    }
}
