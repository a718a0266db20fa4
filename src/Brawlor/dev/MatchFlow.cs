using ExtensionX;
using System.Collections;

/// <summary>
/// Plays match after match without the home screen: when a level is built it creates the player, the
/// robots and starts; when the player dies it gives up the match (no revive) and starts the next on the
/// then-current level; a win moves on with the world's level change. Its <see cref="recorder"/> records every match.
/// </summary>
public class MatchFlow : MonoSingleton<MatchFlow>
{
    /// <summary>Stop the run after this many matches; 0 plays on.</summary>
    public int maxMatches;
    /// <summary>Seconds between the end of a lost match and the next start (time to see the fall).</summary>
    public float restartDelay;
    /// <summary>Show the match HUD (a person watches: a quick match in the window).</summary>
    public bool showHud;

    private MatchRecorder? _recorder;
    private bool _starting;
    private EventListenerDelegate? _onReady, _onOver;

    /// <summary>The records of this flow's matches (made on first use, on the flow's object).</summary>
    public MatchRecorder recorder => _recorder ??= gameObject.GetComponent<MatchRecorder>() ?? gameObject.AddComponent<MatchRecorder>();

    public List<MatchRecord> records => recorder.records;

    public bool InMatch => recorder.InMatch;

    protected override void Awake()
    {
        base.Awake();
        _ = recorder; // recorded before the flow reacts to the same messages
    }

    protected override void OnEnable()
    {
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.SceneInitComplete, _onReady ??= OnSceneReady);
        mc.RegisterObserver(MsgType.GameOver, _onOver ??= OnGameOver);
    }

    protected override void OnDisable()
    {
        var mc = MsgCenter.Instance;
        if (_onReady != null) mc.RemoveObserver(MsgType.SceneInitComplete, _onReady);
        if (_onOver != null) mc.RemoveObserver(MsgType.GameOver, _onOver);
    }

    // The bus outlives the engine (a test or tool may start another); a run that ends leaves no listener behind.
    protected override void OnApplicationQuit() => OnDisable();

    private void OnSceneReady(MsgType type, object[] args)
    {
        if (!_starting) StartRoutine(StartMatch(0f));
    }

    private IEnumerator StartMatch(float delay)
    {
        _starting = true;
        if (delay > 0f) yield return new WaitSeconds(delay);
        // One frame after the level's last step, so that every listener of the build has run.
        yield return null;
        _starting = false;
        if (maxMatches > 0 && records.Count >= maxMatches)
        {
            Application.Quit();
            yield break;
        }
        var world = GameWorld.Instance;
        if (world.State != GameWorld.SceneState.SceneCreated || world.Running) yield break;
        var mc = MsgCenter.Instance;
        if (showHud && UIManager.Instance.FindUI<MatchHudPanel>() == null)
            UIManager.Instance.Show<MatchHudPanel>(PanelLayer.Home, false, true, null, null);
        mc.SendMsg(MsgType.BackHome, Array.Empty<object>());
        RoleManager.Instance.InitSceneRobots();
        mc.SendMsg(MsgType.GameStart, Array.Empty<object>());
    }

    private void OnGameOver(MsgType type, object[] args)
    {
        StartRoutine(GiveUp());
    }

    private IEnumerator GiveUp()
    {
        yield return null;
        MsgCenter.Instance.SendMsg(MsgType.Fail, Array.Empty<object>());
        StartRoutine(StartMatch(restartDelay));
    }

    /// <summary>The records in the run report's shape.</summary>
    public List<Dictionary<string, object>> Report() => recorder.Report();
}
