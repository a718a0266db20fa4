using ExtensionX;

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
    /// <summary>Robots that appeared during the match, and how many of them within the safe radius of the living player.</summary>
    public int spawns, nearSpawns;
    /// <summary>The arena's counts of the match: "jewels", "coins" and "buffs".</summary>
    public Dictionary<string, object> arena = new();
    /// <summary>With the screens: a revive was taken in the match.</summary>
    public bool revived;
    /// <summary>With the screens: the gold the result screen credited for the match.</summary>
    public int credited;
    /// <summary>With the screens: the player's three upgrade levels (speed, growth, length) as the match began.</summary>
    public int[] upgrades = Array.Empty<int>();
}

/// <summary>
/// Records every match of a run the same way, whoever starts them (the headless flow or the bot on the
/// real screens): level, result, kills, gold, seconds, deaths by cause and the arena's counts. With
/// <see cref="withScreens"/> a record also says whether a revive was taken and what the result screen credited.
/// </summary>
public class MatchRecorder : Behaviour
{
    public readonly List<MatchRecord> records = new();
    /// <summary>The run plays the screens around the match (revive, result): their figures are recorded too.</summary>
    public bool withScreens;

    private MatchRecord? _current, _lastFinished;
    private float _startTime;
    private EventListenerDelegate? _onStart, _onOver, _onWin;
    private Action<BaseRole, string>? _onDied;
    private Action<BaseRole>? _onRobot;
    private Action<bool>? _onRevive;
    private Action<int>? _onCredit;

    public bool InMatch => _current != null;

    protected override void OnEnable()
    {
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.GameStart, _onStart ??= OnGameStart);
        mc.RegisterObserver(MsgType.GameOver, _onOver ??= OnGameOver);
        mc.RegisterObserver(MsgType.Win, _onWin ??= OnWin);
        BaseRole.Died += _onDied ??= OnDied;
        RoleManager.RobotCreated += _onRobot ??= OnRobot;
        RevivePanel.Decided += _onRevive ??= OnRevive;
        VictoryPanel.GoldCredited += _onCredit ??= OnCredited;
    }

    protected override void OnDisable()
    {
        var mc = MsgCenter.Instance;
        if (_onStart != null) mc.RemoveObserver(MsgType.GameStart, _onStart);
        if (_onOver != null) mc.RemoveObserver(MsgType.GameOver, _onOver);
        if (_onWin != null) mc.RemoveObserver(MsgType.Win, _onWin);
        if (_onDied != null) BaseRole.Died -= _onDied;
        if (_onRobot != null) RoleManager.RobotCreated -= _onRobot;
        RevivePanel.Decided -= _onRevive;
        VictoryPanel.GoldCredited -= _onCredit;
    }

    // The bus outlives the engine (a test or tool may start another); a run that ends leaves no listener behind.
    protected override void OnApplicationQuit() => OnDisable();

    private void OnGameStart(MsgType type, object[] args)
    {
        if (GameWorld.Instance.State != GameWorld.SceneState.SceneCreated) return;
        var data = PlayerData.Instance;
        _current = new MatchRecord { level = data.GetCurrentLevel() };
        if (withScreens) _current.upgrades = new[] { data.GetMoveSpeedAttLevel(), data.GetWeaponGrowthAttLevel(), data.GetWeaponlengthAttLevel() };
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

    private void OnRobot(BaseRole robot)
    {
        var m = _current;
        if (m == null) return;
        m.spawns++;
        var player = RoleManager.HasInstance ? RoleManager.Instance.localPlayer : null;
        if (player == null || player.IsDead || !player.Alive || !GameOtherConfig.HasInstance) return;
        var d = robot.transform.position - player.transform.position;
        float safe = GameOtherConfig.Instance.robotSafeRadius;
        if (d.X * d.X + d.Z * d.Z < safe * safe) m.nearSpawns++;
    }

    // A lost match ends at the fall; a revive taken on the screen after it carries the same match on.
    private void OnRevive(bool taken)
    {
        if (!taken) return;
        var m = _current;
        if (m == null && _lastFinished != null && records.Count > 0 && ReferenceEquals(records[^1], _lastFinished))
        {
            records.RemoveAt(records.Count - 1);
            m = _current = _lastFinished;
            _lastFinished = records.Count > 0 ? records[^1] : null;
        }
        if (m != null) m.revived = true;
    }

    // The result screen closes its account after the match ended: it belongs to the last finished match.
    private void OnCredited(int gold)
    {
        if (_lastFinished != null) _lastFinished.credited += gold;
    }

    private void OnGameOver(MsgType type, object[] args)
    {
        var msg = GameOverMsg.Read(args);
        string kind = msg.DeathKind ?? "fail";
        Finish(kind == "drop" ? "drop" : "fail", msg.Kills, msg.Gold);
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
        _lastFinished = m;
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
            entry["spawns"] = new Dictionary<string, int> { ["robots"] = m.spawns, ["near"] = m.nearSpawns };
            foreach (var kv in m.arena) entry[kv.Key] = kv.Value;
            if (withScreens)
            {
                entry["revived"] = m.revived;
                entry["credited"] = m.credited;
                entry["upgrades"] = m.upgrades;
            }
            list.Add(entry);
        }
        return list;
    }

    /// <summary>Adds a recorder to the scene and its matches to the run report.</summary>
    public static MatchRecorder Install(bool withScreens)
    {
        var r = new SceneObject("MatchRecorder").AddComponent<MatchRecorder>();
        r.withScreens = withScreens;
        RunReport.Set("matches", r.Report);
        return r;
    }
}
