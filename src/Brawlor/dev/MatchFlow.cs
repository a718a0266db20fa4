using System.Collections;

/// <summary>One finished match as the run report lists it.</summary>
public sealed class MatchRecord
{
    public int level;
    /// <summary>"win", "fail" (killed) or "drop" (drowned).</summary>
    public string result = "";
    public int kills;
    public int gold;
    public float seconds;
    /// <summary>Deaths of every fighter during the match, by cause.</summary>
    public int weaponDeaths, waterDeaths, trapDeaths;
    /// <summary>The arena's counts of the match: "jewels", "coins" and "buffs".</summary>
    public Dictionary<string, object> arena = new();
}

/// <summary>
/// Plays match after match without the home screen: when a level is built it creates the player, the
/// robots and starts; when the player dies it gives up the match (no revive) and starts the next on the
/// then-current level; a win moves on with the world's level change. It records every match.
/// </summary>
public class MatchFlow : MonoSingleton<MatchFlow>
{
    /// <summary>Stop the run after this many matches; 0 plays on.</summary>
    public int maxMatches;
    /// <summary>Seconds between the end of a lost match and the next start (time to see the fall).</summary>
    public float restartDelay;

    public readonly List<MatchRecord> records = new();
    /// <summary>
    /// False: only records the matches that something else plays (the screens' bot): it neither starts
    /// a match nor gives one up, and a revive carries on the record of the match it saved.
    /// </summary>
    public bool drives = true;

    private MatchRecord? _current;
    private float _startTime;
    private bool _starting;
    private EventListenerDelegate? _onReady, _onStart, _onOver, _onWin, _onRevive;
    private Action<BaseRole, string>? _onDied;

    public bool InMatch => _current != null;

    protected override void OnEnable()
    {
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.SceneInitComplete, _onReady ??= OnSceneReady);
        mc.RegisterObserver(MsgType.GameStart, _onStart ??= OnGameStart);
        mc.RegisterObserver(MsgType.GameOver, _onOver ??= OnGameOver);
        mc.RegisterObserver(MsgType.Win, _onWin ??= OnWin);
        mc.RegisterObserver(MsgType.Revive, _onRevive ??= OnRevive);
        BaseRole.Died += _onDied ??= OnDied;
    }

    protected override void OnDisable()
    {
        var mc = MsgCenter.Instance;
        if (_onReady != null) mc.RemoveObserver(MsgType.SceneInitComplete, _onReady);
        if (_onStart != null) mc.RemoveObserver(MsgType.GameStart, _onStart);
        if (_onOver != null) mc.RemoveObserver(MsgType.GameOver, _onOver);
        if (_onWin != null) mc.RemoveObserver(MsgType.Win, _onWin);
        if (_onRevive != null) mc.RemoveObserver(MsgType.Revive, _onRevive);
        if (_onDied != null) BaseRole.Died -= _onDied;
    }

    // The bus outlives the engine (a test or tool may start another); a run that ends leaves no listener behind.
    protected override void OnApplicationQuit() => OnDisable();

    private void OnSceneReady(MsgType type, object[] args)
    {
        if (drives && !_starting) StartRoutine(StartMatch(0f));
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
        mc.SendMsg(MsgType.BackHome, Array.Empty<object>());
        RoleManager.Instance.InitSceneRobots();
        mc.SendMsg(MsgType.GameStart, Array.Empty<object>());
    }

    private void OnGameStart(MsgType type, object[] args)
    {
        if (GameWorld.Instance.State != GameWorld.SceneState.SceneCreated) return;
        _current = new MatchRecord { level = PlayerData.Instance.GetCurrentLevel() };
        ArenaStats.Reset();
        _startTime = Time.time;
    }

    private void OnDied(BaseRole role, string cause)
    {
        var m = _current;
        if (m == null) return;
        switch (cause)
        {
            case DeathCause.Weapon: m.weaponDeaths++; break;
            case DeathCause.Water: m.waterDeaths++; break;
            default: m.trapDeaths++; break;
        }
    }

    private void OnGameOver(MsgType type, object[] args)
    {
        var msg = GameOverMsg.Read(args);
        string kind = msg.DeathKind ?? "fail";
        Finish(kind == "drop" ? "drop" : "fail", msg.Kills, msg.Gold);
        if (drives) StartRoutine(GiveUp());
    }

    private void OnRevive(MsgType type, object[] args)
    {
        if (drives || _current != null || records.Count == 0 || records[^1].result == "win") return;
        // The match goes on: its record is open again, its clock still from the start.
        _current = records[^1];
        records.RemoveAt(records.Count - 1);
    }

    private IEnumerator GiveUp()
    {
        yield return null;
        MsgCenter.Instance.SendMsg(MsgType.Fail, Array.Empty<object>());
        StartRoutine(StartMatch(restartDelay));
    }

    private void OnWin(MsgType type, object[] args)
    {
        var msg = WinMsg.Read(args);
        Finish("win", msg.Kills, msg.Gold);
    }

    private void Finish(string result, int kills, int gold)
    {
        var m = _current;
        if (m == null) return;
        _current = null;
        m.result = result;
        m.kills = kills;
        m.gold = gold;
        m.seconds = MathF.Round(Time.time - _startTime, 2);
        m.arena = ArenaStats.Snapshot();
        records.Add(m);
    }

    /// <summary>The records in the run report's shape.</summary>
    public List<Dictionary<string, object>> Report()
    {
        var list = new List<Dictionary<string, object>>(records.Count);
        foreach (var m in records)
        {
            var entry = new Dictionary<string, object>
            {
                ["level"] = m.level,
                ["result"] = m.result,
                ["kills"] = m.kills,
                ["gold"] = m.gold,
                ["seconds"] = m.seconds,
                ["deaths"] = new Dictionary<string, int> { ["weapon"] = m.weaponDeaths, ["water"] = m.waterDeaths, ["trap"] = m.trapDeaths },
            };
            foreach (var kv in m.arena) entry[kv.Key] = kv.Value;
            list.Add(entry);
        }
        return list;
    }
}
