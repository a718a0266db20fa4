using ExtensionX;

using System.Collections;

/// <summary>
/// Owns the arena of the current level: loads the level's map scene on top of the game scene, finds its
/// named roots, hands the level record to the roster and the pick-up spawner, runs the match clock and
/// the camera zoom, reacts to the match messages, advances the level after a win, and answers the
/// arena's geometric questions.
/// </summary>
public partial class GameWorld : MonoSingleton<GameWorld>
{
    /// <summary>
    /// LoadLevel moves it through creating to created, DestoryScene through unloading to unloaded;
    /// MatchFlow starts a match only in SceneCreated.
    /// </summary>
    public enum SceneState
    {
        None = 0,
        SceneCreating = 1,
        SceneCreated = 2,
        SceneUnloading = 3,
        SceneUnloaded = 4,
    }

    public const string WaterError = "物理设置异常！";
    public static readonly ResKey EffectSpeedUp = new("Effect/EffectPrefabs/P_Effect_HomeLeveUpSpeed");
    public static readonly ResKey EffectGrowthUp = new("Effect/EffectPrefabs/P_Effect_HomeLeveUpGrowth");
    public static readonly ResKey EffectLengthUp = new("Effect/EffectPrefabs/P_Effect_HomeLeveUpLength");

    /// <summary>
    /// Gives the zoom for the player's FinalLength, while coord2 gives it for bodySize; Update
    /// takes the larger.
    /// </summary>
    public Coord coord = new();
    public Coord coord2 = new();
    public Transform? born_pos;
    public Transform? born_look_at_pos;
    public Transform? shop_pos;
    public CameraParamter idleCameraParamter = new();
    public CameraParamter shopCameraParamter = new();
    public Transform? waters;
    /// <summary>
    /// The play area: local X and Z from -0.5 to 0.5 span it, so its scale is the arena's size.
    /// Null until OnSceneLoaded finds the root, and again after an unload.
    /// </summary>
    public Transform? range;
    public Transform? generateRange;
    public Transform? map;
    public bool isInit;
    /// <summary>
    /// Map scene now loaded, or empty for none. LoadLevel compares it with the level's map to
    /// decide whether a load is needed.
    /// </summary>
    public string sceneName = "";
    public float playingTime;
    public SceneState sceneState;
    public bool runging;
    public Transform? tempPos;
    public List<SceneObject> rootSceneObjects = new();
    public CameraParamter? originalParamter;

    private EventListenerDelegate? _onStart, _onDead, _onWin, _onFail, _onRevive, _onAtt, _onHome;
    /// <summary>
    /// One delegate shared by the water children; each reports to OnEnterWater.
    /// </summary>
    private Action<Collider>? _onWater;

    public SceneState State => sceneState;
    public float PlayingTime => playingTime;
    public Vector3 CenterPos => range != null ? range.position : Vector3.Zero;
    public bool Running => runging;

    protected override void OnEnable()
    {
        // The delegates are kept in fields so that OnDisable removes the same instances, and a
        // second enable reuses them. One handler serves both ChangeSkinOrWeapon and UpAbility, so
        // the line that creates _onAtt must come first.
        var mc = MsgCenter.Instance;
        mc.RegisterObserver(MsgType.GameStart, _onStart ??= OnGameStart);
        mc.RegisterObserver(MsgType.PlayerDead, _onDead ??= OnPlayerDead);
        mc.RegisterObserver(MsgType.Win, _onWin ??= OnWin);
        mc.RegisterObserver(MsgType.Fail, _onFail ??= OnFail);
        mc.RegisterObserver(MsgType.Revive, _onRevive ??= OnRevive);
        mc.RegisterObserver(MsgType.ChangeSkinOrWeapon, _onAtt ??= OnPlayerAttChange);
        mc.RegisterObserver(MsgType.UpAbility, _onAtt);
        mc.RegisterObserver(MsgType.BackHome, _onHome ??= OnBackHome);
    }

    protected override void OnDisable()
    {
        var mc = MsgCenter.Instance;
        if (_onStart != null) mc.RemoveObserver(MsgType.GameStart, _onStart);
        if (_onDead != null) mc.RemoveObserver(MsgType.PlayerDead, _onDead);
        if (_onWin != null) mc.RemoveObserver(MsgType.Win, _onWin);
        if (_onFail != null) mc.RemoveObserver(MsgType.Fail, _onFail);
        if (_onRevive != null) mc.RemoveObserver(MsgType.Revive, _onRevive);
        if (_onAtt != null)
        {
            mc.RemoveObserver(MsgType.ChangeSkinOrWeapon, _onAtt);
            mc.RemoveObserver(MsgType.UpAbility, _onAtt);
        }
        if (_onHome != null) mc.RemoveObserver(MsgType.BackHome, _onHome);
    }

    // The bus outlives the engine (a test or tool may start another); a run that ends leaves no listener behind.
    protected override void OnApplicationQuit() => OnDisable();

    protected override void Start()
    {
        originalParamter = CameraControl.Instance.GetParamter();
        isInit = false;
        runging = false;
        tempPos = new SceneObject("tempPos").transform;
        StartRoutine(LoadLevel());
        isInit = true;
    }

    public void InitWorld()
    {
        StartRoutine(LoadLevel());
        isInit = true;
    }

    public void ClearData() => Prefs.DeleteAll();

    /// <summary>The level-load routine.</summary>
    public IEnumerator LoadLevel()
    {
        sceneState = SceneState.SceneCreating;
        var input = InputControl.Instance;
        var cam = CameraControl.Instance;
        input.CameraProxy = cam.transform;
        // Input stays off while the level is built; this also hides a joystick base left on
        // screen.
        input.Interactable = false;
        int level = PlayerData.Instance.GetCurrentLevel();
        var help = GameDataHelp.Instance;
        // The inner Max keeps the upper bound at 1 or more, since Clamp throws when the bounds
        // cross. With LevelMax 10 a stored level 12 plays as 10; with LevelMax 0 it plays as 1.
        level = Math.Clamp(level, 1, Math.Max(1, help.LevelMax));
        var cfg = help.GetLevelConfig(level);
        RoleManager.Instance.SceneInit(cfg);
        SceneInitItems(cfg);
        if (sceneName != cfg.Map)
        {
            var op = EngineRuntime.Current.Scenes.LoadAdditive(cfg.Map);
            yield return op;
            if (op.Error != null) Debug.LogError(op.Error);
            sceneName = cfg.Map;
        }
        // Runs even when the map was already loaded, because DestoryScene unhooked the water
        // callbacks and OnSceneLoaded sets them again.
        var scene = EngineRuntime.Current.Scenes.GetSceneByName(sceneName);
        if (scene != null) OnSceneLoaded(scene);
        // Must follow OnSceneLoaded: without range, GetItemRandomPos yields only points within
        // half a unit of the origin.
        CreateSceneItems();
        yield return null;
        yield return null;
        // Set before SceneInitComplete goes out, because MatchFlow reacts to that message and
        // refuses to start in any other state.
        sceneState = SceneState.SceneCreated;
        RoleManager.Instance.BeginRobots();
        MsgCenter.Instance.SendMsg(MsgType.SceneInitComplete, Array.Empty<object>());
    }

    public IEnumerator ChangeSence(bool changeScene)
    {
        // Waits for the teardown to finish before loading. Pass true when the next level uses
        // another map, as LoadLevel never unloads the previous one.
        yield return StartRoutine(DestoryScene(changeScene));
        yield return StartRoutine(LoadLevel());
    }

    public IEnumerator DestoryScene(bool unloadScene)
    {
        // Water is unhooked first, so that colliders moving during the teardown can't report a
        // drowning.
        if (waters != null)
            for (int i = 0; i < waters.childCount; i++)
            {
                var w = waters.GetChild(i).gameObject.GetComponent<Water>();
                if (w != null) w.TriggerEnter = null;
            }
        sceneState = SceneState.SceneUnloading;
        RoleManager.Instance.DestoryRoles();
        DestoryItems();
        if (unloadScene && !string.IsNullOrEmpty(sceneName))
        {
            var op = EngineRuntime.Current.Scenes.Unload(sceneName);
            yield return op;
            sceneName = "";
            // These point into the unloaded scene, so they are dropped with it. When the map is
            // kept, they stay valid.
            range = map = waters = generateRange = null;
        }
        sceneState = SceneState.SceneUnloaded;
    }

    public void OnSceneLoaded(Scene scene)
    {
        rootSceneObjects.Clear();
        rootSceneObjects.AddRange(scene.Roots);
        for (int i = 0; i < rootSceneObjects.Count; i++)
        {
            var go = rootSceneObjects[i];
            switch (go.name)
            {
                case "Range": range = go.transform; break;
                case "Map": map = go.transform; break;
                case "Collider":
                    waters = go.transform.Find("Water");
                    if (waters != null)
                        for (int c = 0; c < waters.childCount; c++)
                        {
                            var child = waters.GetChild(c).gameObject;
                            // Reuses a Water component already on the child, so loading again on a
                            // kept map adds no second one.
                            var w = child.GetComponent<Water>() ?? child.AddComponent<Water>();
                            w.TriggerEnter = _onWater ??= OnEnterWater;
                        }
                    break;
                case "RobotRange": generateRange = go.transform; break;
            }
        }
        rootSceneObjects.Clear();
    }

    public void OnEnterWater(Collider other)
    {
        // The collider may sit on a child of the fighter, hence the search upwards.
        var role = other != null ? other.GetComponentInParent<BaseRole>() : null;
        if (role == null)
        {
            Debug.LogError(WaterError);
            return;
        }
        if (role.CanCollision) role.OnEnterWater();
    }

    protected override void Update()
    {
        if (!isInit) return;
        var p = RoleManager.HasInstance ? RoleManager.Instance.localPlayer : null;
        if (p == null || !runging) return;
        playingTime += Time.deltaTime;
        CameraControl.Instance.zoom = MathF.Max(coord2.GetValue(p.bodySize), coord.GetValue(p.FinalLength));
    }

    // ---- geometry ----

    public Vector3 GetItemRandomPos()
    {
        int a = GameRandom.Range(-1000, 1000);
        int b = GameRandom.Range(-1000, 1000);
        // Maps the draw to the local square of range: a = 500 gives 0.25, a quarter of the arena's
        // width from its centre.
        var local = new Vector3(a / 2000f, 0f, b / 2000f);
        var w = range != null ? range.TransformPoint(local) : local;
        w.Y = 0f;
        return w;
    }

    public Vector3 GetItemRandomPos(Vector3 centre, float dis)
    {
        var w = Vector3.Zero;
        var scale = range != null ? range.lossyScale : Vector3.One;
        // Tries five points for one at least dis from centre. If all are too close, the last is
        // returned anyway, so the distance isn't guaranteed.
        for (int i = 0; i < 5; i++)
        {
            float x = GameRandom.Range(-scale.X * 0.5f, scale.X * 0.5f);
            float z = GameRandom.Range(-scale.Z * 0.5f, scale.Z * 0.5f);
            // Back to local units, guarding against division by a zero scale: x = 10 on a scale of
            // 40 gives 0.25.
            var local = new Vector3(scale.X != 0f ? x / scale.X : 0f, 0f, scale.Z != 0f ? z / scale.Z : 0f);
            w = range != null ? range.TransformPoint(local) : local;
            w.Y = 0f;
            if (Vector3.DistanceSquared(w, centre) >= dis * dis) return w;
        }
        return w;
    }

    /// <summary>
    /// A random point in one of the robot spawn boxes. A point within the safe radius of the living local
    /// player is drawn again (a few times, keeping the farthest); when every draw falls near (the player
    /// stands among the boxes), the robot takes the box corner farthest from the player. A robot born
    /// beside the player would kill it the moment both immunities end.
    /// </summary>
    public Vector3 GetRobotRandomPos()
    {
        var p = DrawRobotPos();
        float safe = GameOtherConfig.HasInstance ? GameOtherConfig.Instance.robotSafeRadius : 0f;
        var player = RoleManager.HasInstance ? RoleManager.Instance.localPlayer : null;
        if (safe <= 0f || player == null || player.IsDead || !player.gameObject.activeInHierarchy) return p;
        var at = player.transform.position;
        float best = FlatDistanceSquared(p, at);
        for (int i = 0; i < RobotRedraws && best < safe * safe; i++)
        {
            var q = DrawRobotPos();
            float d = FlatDistanceSquared(q, at);
            if (d > best) { best = d; p = q; }
        }
        // Every draw fell near the player (it stands among the boxes): the box corner farthest from it.
        if (best < safe * safe && FarthestBoxCorner(at) is { } far && FlatDistanceSquared(far, at) > best) p = far;
        return p;
    }

    private Vector3? FarthestBoxCorner(Vector3 from)
    {
        if (generateRange == null) return null;
        Vector3? found = null;
        float best = -1f;
        for (int i = 0; i < generateRange.childCount; i++)
        {
            var box = generateRange.GetChild(i).gameObject.GetComponent<BoxCollider>();
            if (box == null) continue;
            var c = box.center;
            var h = box.size * 0.5f;
            for (int k = 0; k < 4; k++)
            {
                var q = new Vector3(c.X + ((k & 1) == 0 ? -h.X : h.X), 0f, c.Z + ((k & 2) == 0 ? -h.Z : h.Z));
                float d = FlatDistanceSquared(q, from);
                if (d > best) { best = d; found = q; }
            }
        }
        return found;
    }

    /// <summary>Draws after the first that a spawn point near the player may take.</summary>
    public const int RobotRedraws = 8;

    private static float FlatDistanceSquared(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    private Vector3 DrawRobotPos()
    {
        if (generateRange == null || generateRange.childCount == 0) return GetItemRandomPos();
        var child = generateRange.GetChild(GameRandom.Range(0, generateRange.childCount));
        var box = child.gameObject.GetComponent<BoxCollider>();
        if (box == null) return GetItemRandomPos();
        var size = box.size;
        float x = GameRandom.Range(-size.X * 0.5f, size.X * 0.5f);
        float z = GameRandom.Range(-size.Z * 0.5f, size.Z * 0.5f);
        var c = box.center;
        return new Vector3(x + c.X, 0f, z + c.Z);
    }

    public Vector3 GetReachPos(Vector3 p)
    {
        if (range == null) return p;
        var l = range.InverseTransformPoint(p);
        // Pulls a point outside the arena to its nearest edge in local space: 0.7 becomes 0.5,
        // while 0.3 stays.
        l.X = Math.Clamp(l.X, -0.5f, 0.5f);
        l.Z = Math.Clamp(l.Z, -0.5f, 0.5f);
        l.Y = 0f;
        return range.TransformPoint(l);
    }

    /// <summary>
    /// The dry ground nearest to <paramref name="p"/> (on the ground plane): where the camera watches a body
    /// that flew or fell into the water from, so that the shore and the arena stay in view. Without a walkable
    /// mesh, the arena clamp.
    /// </summary>
    public Vector3 GetDryPos(Vector3 p)
    {
        var flat = new Vector3(p.X, 0f, p.Z);
        return NavMesh.SamplePosition(flat, out var hit, DryReach) ? new Vector3(hit.X, 0f, hit.Z) : GetReachPos(p);
    }

    /// <summary>How far from dry ground <see cref="GetDryPos"/> looks (any body of the arena is nearer).</summary>
    public const float DryReach = 200f;

    public Vector2 GetMapPos(Vector3 p)
    {
        var basis = map ?? range;
        var l = basis != null ? basis.InverseTransformPoint(p) : p;
        // Shifts local -0.5..0.5 to 0..1, so the centre gives (0.5, 0.5). It isn't clamped: points
        // off the map fall outside 0..1.
        return new Vector2(l.X + 0.5f, l.Z + 0.5f);
    }

    public void SetDeadCamera(Vector3 p)
    {
        // tempPos is created in Start; earlier calls do nothing.
        if (tempPos != null) tempPos.position = p;
    }
}
