using ExtensionX;
using System.Collections;

/// <summary>
/// Owns every fighter of the arena: builds the local player from the stored progress and the robots
/// from the level and AI tables, removes finished fighters every frame, replaces dead robots one at a
/// time during a match, re-dresses the player at home, and tears everything down between levels.
/// Fighter objects and their parts come from pools and go back to them.
/// </summary>
public class RoleManager : MonoSingleton<RoleManager>
{
    /// <summary>Seconds between two robots of the opening line-up.</summary>
    public const float RobotSpawnGap = 0.2f;

    /// <summary>
    /// The running line-up routine; null before it starts, once it has finished and after a
    /// teardown.
    /// </summary>
    public Routine? _init;
    public List<BaseRole> roles = new();
    public Vector3 lastPos;
    /// <summary>
    /// Earliest time of the next replacement. float.MaxValue keeps replacements off until the
    /// line-up starts and sets it to 0.
    /// </summary>
    public float lastTime = float.MaxValue;
    /// <summary>
    /// Also listed in roles, so loops meant for robots have to skip it.
    /// </summary>
    public BaseRole? localPlayer;
    public LevelConfig? cfg;
    public InstancePool rolePool = new();
    /// <summary>
    /// One entry per dead robot awaiting replacement, holding its Quality: 1 draws from the strong
    /// range, any other value from the weak one.
    /// </summary>
    public List<int> qualitys = new();

    public BaseRole? LocalPlayer => localPlayer;
    public List<BaseRole> Roles => roles;

    /// <summary>Raised after a robot has been created and started (the run report counts them).</summary>
    public static event Action<BaseRole>? RobotCreated;

    public override void Init()
    {
        var template = new SceneObject("roles");
        template.transform.SetParent(transform, false);
        template.SetActive(false);
        // A returned fighter is switched off and parked under the manager; CreateRole lifts it out
        // again with SetParent(null).
        rolePool.Recycled = go =>
        {
            go.SetActive(false);
            go.transform.SetParent(transform, false);
        };
        rolePool.CreatePool(template, 0);
    }

    public void SceneInit(LevelConfig level)
    {
        cfg = level;
        lastTime = float.MaxValue;
        _levelModels.Clear();
        QueueModels(level);
    }

    // The models and effects of the level's robots, whether built already or not.
    private readonly List<string> _levelModels = new();

    /// <summary>Fighters that can be on the field at once in a level: its robots, a replacement arriving while one dies, the player.</summary>
    public static int Crowd(LevelConfig level)
    {
        int special = level.SpecialAiInfo is { Length: >= 3 } s ? Math.Max(0, s[2]) : 0;
        return Math.Max(0, level.AINum) + special + 2;
    }

    /// <summary>
    /// Effects a fighter can play in a fight besides its skin's: each match start builds them (a first build in
    /// a fight was a frame's work and up to 250 KB) and clones a few ahead. The arena adds its own.
    /// </summary>
    public static readonly List<string> FightEffects = new()
    {
        BaseRole.StreakEffect, BaseRole.SpinStreakEffect, BaseRole.DeathBurst, BaseRole.WaterSplash,
        RoleBehaviour.PassPillar, RoleBehaviour.PassSlate,
    };

    /// <summary>How many of each fight effect a match start clones ahead (a pool that has needed more keeps more).</summary>
    public const int FightEffectsAhead = 3;

    /// <summary>Clone ahead at match starts (on by default); off, the same matches are played with every clone made on the spot.</summary>
    public static bool ReserveAhead { get; set; } = true;

    /// <summary>
    /// At a match start: fighters, the parts the level's robots can wear and the effects played so far are
    /// cloned ahead, so replacing a robot or playing an effect in the fight clones nothing.
    /// </summary>
    private void ReserveForMatch()
    {
        if (cfg == null || !ReserveAhead) return;
        int crowd = Crowd(cfg);
        rolePool.Reserve(crowd);
        if (!ResourcesBuilder.HasInstance) return;
        var rb = ResourcesBuilder.Instance;
        for (int i = 0; i < _levelModels.Count; i++) rb.Reserve(_levelModels[i], crowd);
        for (int i = 0; i < FightEffects.Count; i++) rb.Reserve(FightEffects[i], FightEffectsAhead);
        rb.ReserveAbovePeaks(2);
    }

    // A model is built on its first load; met by a robot mid-match, that is a frame's worth of work and
    // memory in the fight. The models the level's robots can wear are built ahead, one a frame.
    private readonly Queue<string> _toBuild = new();
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);

    /// <summary>Models (bodies, helmets, weapons, the mount) queued to be built before a robot needs them.</summary>
    public int ModelsToBuild => _toBuild.Count;

    private void QueueModels(LevelConfig level)
    {
        if (level.StrongNumRange is { Length: >= 2 } strong) QueueRobotModels(strong[0], strong[1]);
        if (level.WeakNumRange is { Length: >= 2 } weak) QueueRobotModels(weak[0], weak[1]);
        if (level.SpecialAiInfo is { Length: >= 1 } special) QueueRobotModels(special[0], special[0]);
    }

    private void QueueRobotModels(int firstAi, int lastAi)
    {
        var help = GameDataHelp.Instance;
        for (int id = firstAi; id <= lastAi; id++)
        {
            var ai = help.GetAiConfig(id);
            if (ai == null) continue;
            if (ai.RoleResRange is { Length: >= 2 } skins)
                for (int s = skins[0]; s <= skins[1]; s++)
                {
                    var row = help.GetRoleConfig(s);
                    if (row == null) continue;
                    QueueModel(row.model);
                    QueueModel(row.helmet);
                    QueueModel(help.GetMountResStr(s));
                    // the skin's effects: cloned ahead at match starts, built then
                    AddLevelPart(row.hitEffect);
                    AddLevelPart(row.speedEffect);
                    AddLevelPart(row.speedblastEffect);
                }
            if (ai.WeponResRange is { Length: >= 2 } weapons)
                for (int w = weapons[0]; w <= weapons[1]; w++) QueueModel(help.GetWeponresConfig(w)?.res);
        }
    }

    private void QueueModel(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        AddLevelPart(path);
        if (_queued.Add(path)) _toBuild.Enqueue(path);
    }

    private void AddLevelPart(string? path)
    {
        if (!string.IsNullOrEmpty(path) && !_levelModels.Contains(path)) _levelModels.Add(path);
    }

    private void BuildNextModel()
    {
        if (_toBuild.Count > 0) Resources.Load(_toBuild.Dequeue());
    }

    public void InitSceneRobots()
    {
        ReserveForMatch();
        if (_init != null) StopRoutine(_init);
        _init = StartRoutine(CreateRobots());
    }

    private IEnumerator CreateRobots()
    {
        // Opens the replacement clock: with 0, the first robot to die can be replaced without
        // waiting out robotAddInterval.
        lastTime = 0f;
        // Held locally, so a later SceneInit does not change a line-up under way. SceneInit must
        // have run before, as a null level would throw here.
        var level = cfg!;
        int strong = level.StrongNum;
        // AINum counts strong and weak together: AINum 10 with StrongNum 3 gives 3 strong and 7
        // weak. If StrongNum is the larger, the weak loop does not run.
        int weak = level.AINum - level.StrongNum;
        for (int i = 0; i < strong; i++)
        {
            yield return new WaitSeconds(RobotSpawnGap);
            StartRobot(DrawId(level.StrongNumRange), 1, 0);
        }
        for (int i = 0; i < weak; i++)
        {
            yield return new WaitSeconds(RobotSpawnGap);
            StartRobot(DrawId(level.WeakNumRange), 0, 0);
        }
        var special = level.SpecialAiInfo;
        // The three entries are the AI row, the chance in a thousand and the number of tries. With
        // {12, 250, 4}, row 12 gets four tries at 25% each, so between none and four appear; a
        // failed try costs no spawn gap.
        if (special != null && special.Length >= 3)
        {
            for (int i = 0; i < special[2]; i++)
            {
                if (GameRandom.Range(0, 1000) >= special[1]) continue;
                yield return new WaitSeconds(RobotSpawnGap);
                StartRobot(special[0], 1, 1);
            }
        }
        _init = null;
    }

    /// <summary>
    /// The + 1 makes the upper end drawable, since integer Range leaves out its maximum: {3, 5}
    /// gives 3, 4 or 5. A missing or short range gives 1.
    /// </summary>
    private static int DrawId(int[] range) => range != null && range.Length >= 2 ? GameRandom.Range(range[0], range[1] + 1) : 1;

    private void StartRobot(int id, int quality, int flag)
    {
        var robot = CreateRobot(id);
        // A bad table row costs only this robot; CreateRobot has logged it and the line-up goes
        // on.
        if (robot == null) return;
        if (robot.behaviour is RobotBehaviour rb) rb.Quality = quality;
        robot.Begin();
        robot.Flag = flag;
        RobotCreated?.Invoke(robot);
    }

    public void InitScenePlayer(Vector3 position, Quaternion rotation)
    {
        var p = CreatePlayer();
        if (p == null) return;
        // Replaces the random spot CreateRole may have chosen and puts the player on the ground
        // plane, whatever height was passed in.
        p.transform.SetPositionAndRotation(new Vector3(position.X, 0f, position.Z), rotation);
        if (CameraControl.HasInstance) CameraControl.Instance.target = p.transform;
    }

    /// <summary>
    /// Returns null, leaving localPlayer as it was, when a row or the pooled object is missing. The
    /// fighter is built and shown but not started; BeginPlayer does that.
    /// </summary>
    private BaseRole? CreatePlayer()
    {
        var help = GameDataHelp.Instance;
        ResolveEquipment(-1, -1, out int weaponId, out int skinId);
        var skin = help.GetRoleConfig(skinId);
        var wep = help.GetWeponresConfig(weaponId);
        // Checked before CreateRole, so a missing row never leaves a half-built fighter in roles.
        if (skin == null || wep == null)
        {
            Debug.LogError($"no role or weapon row for skin {skinId}, weapon {weaponId}");
            return null;
        }
        var role = CreateRole(skin.model, skin.helmet, wep.res, help.GetMountResStr(skinId));
        if (role == null) return null;
        role.SpeedEffectRes = skin.speedEffect;
        role.SpeedBlastEffectRes = skin.speedblastEffect;
        role.HitEffectRes = skin.hitEffect;
        ReadAttributes(role);
        role.bodySize = 1f;
        role.killNum = cfg?.killNum ?? 0;
        // RemoveRole destroys the controller, so a reused fighter gets the one for its new part,
        // player or robot.
        if (role.GetComponent<RoleBehaviour>() == null) role.gameObject.AddComponent<LocalPlayBehaviour>();
        role.gameObject.name = "localPlayer";
        role.Init();
        role.gameObject.SetActive(true);
        role.AttChange(false, false, true);
        localPlayer = role;
        return role;
    }

    /// <summary>
    /// Turns the stored upgrade levels into the player's numbers. UpdatePlayerAtt calls it again,
    /// so a fighter already standing picks up new levels.
    /// </summary>
    private static void ReadAttributes(BaseRole role)
    {
        var data = PlayerData.Instance;
        var help = GameDataHelp.Instance;
        role.speed = role.baseSpeed = help.GetMoveSpeedAtt(data.GetMoveSpeedAttLevel()).att;
        role.weaponGrowth = help.GetWeaponGrowtnAtt(data.GetWeaponGrowthAttLevel()).att;
        role.weaponSize = help.GetWeaponLengthAtt(data.GetWeaponlengthAttLevel()).att;
    }

    /// <summary>-1 stands for the stored choice, which a running trial replaces.</summary>
    private static void ResolveEquipment(int weapon, int skin, out int weaponId, out int skinId)
    {
        var data = PlayerData.Instance;
        // A trial needs tries left and, separately for weapon and skin, an id above 0. With stored
        // weapon 4, trial weapon 9 and 2 tries left, -1 resolves to 9, while an explicit 6 stays
        // 6.
        bool trial = data.GetFreeTimes() > 0;
        weaponId = weapon;
        skinId = skin;
        if (weaponId == -1)
        {
            weaponId = data.GetCurrentWeapon();
            if (trial && data.GetFreeWeapon() > 0) weaponId = data.GetFreeWeapon();
        }
        if (skinId == -1)
        {
            skinId = data.GetCurrentSkin();
            if (trial && data.GetFreeSkin() > 0) skinId = data.GetFreeSkin();
        }
    }

    /// <summary>
    /// Returns a robot that is built, placed and active but not begun; the caller sets Quality,
    /// calls Begin and raises RobotCreated. Null means a missing row or no pooled object.
    /// </summary>
    public BaseRole? CreateRobot(int id)
    {
        var help = GameDataHelp.Instance;
        var ai = help.GetAiConfig(id);
        if (ai == null)
        {
            Debug.LogError($"no AI row {id}");
            return null;
        }
        int weaponId = DrawId(ai.WeponResRange);
        int skinId = DrawId(ai.RoleResRange);
        var skin = help.GetRoleConfig(skinId);
        var wep = help.GetWeponresConfig(weaponId);
        if (skin == null || wep == null)
        {
            Debug.LogError($"AI row {id}: no role or weapon row for skin {skinId}, weapon {weaponId}");
            return null;
        }
        var role = CreateRole(skin.model, skin.helmet, wep.res, help.GetMountResStr(skinId));
        if (role == null) return null;
        if (GameWorld.HasInstance) role.transform.position = GameWorld.Instance.GetRobotRandomPos();
        role.killNum = cfg?.killNum ?? 0;
        role.SpeedEffectRes = skin.speedEffect;
        role.SpeedBlastEffectRes = skin.speedblastEffect;
        role.HitEffectRes = skin.hitEffect;
        role.speed = role.baseSpeed = Draw(ai.SpeedRange);
        role.weaponGrowth = Draw(ai.weaponGrowthRange);
        role.weaponSize = Draw(ai.weaponLengthRange);
        role.bodySize = Draw(ai.sizeRange);
        if (role.GetComponent<RoleBehaviour>() == null) role.gameObject.AddComponent<RobotBehaviour>();
        role.Init();
        // Starts the robot 2 to 4 kills short of killNum: 10 gives 6, 7 or 8. The floor of 0
        // covers small targets, where 3 gives 1 or 0.
        role.curKill = Math.Max(0, role.killNum - GameRandom.Range(2, 5));
        role.gameObject.SetActive(true);
        role.AttChange(false, false, true);
        return role;
    }

    /// <summary>
    /// A missing or short range gives 1, a neutral value for a field the AI row leaves out.
    /// </summary>
    private static float Draw(float[] range) => range != null && range.Length >= 2 ? GameRandom.Range(range[0], range[1]) : 1f;

    /// <summary>
    /// Builds the shared part of a fighter and adds it to roles, still without numbers or
    /// controller. Parts that fail to load stay null, and weapon and helmet are attached only where
    /// the body's MountPoint offers a place.
    /// </summary>
    public BaseRole? CreateRole(string skin, string helmet, string weapon, string mount)
    {
        var go = rolePool.Spawn();
        if (go == null) return null;
        go.transform.SetParent(null, false);
        go.transform.localScale = Vector3.One;
        // A reused object keeps its BaseRole, so fields from its former life last until they are
        // overwritten here or by the caller.
        var role = go.GetComponent<BaseRole>() ?? go.AddComponent<BaseRole>();
        role.Res = skin;
        role.WeaponRes = weapon;
        role.MountRes = mount ?? "";
        var rb = ResourcesBuilder.Instance;
        var body = rb.GetSceneObject(skin);
        var wep = rb.GetSceneObject(weapon);
        var helm = string.IsNullOrEmpty(helmet) ? null : rb.GetSceneObject(helmet);
        var mountGo = string.IsNullOrEmpty(role.MountRes) ? null : rb.GetSceneObject(role.MountRes);
        role.Body = body;
        role.Weapon = wep;
        role.Helmet = helm;
        role.MountGo = mountGo;
        var mp = body != null ? body.GetComponent<MountPoint>() : null;
        role.mountPoint = mp;
        if (body != null) Attach(body.transform, go.transform);
        if (wep != null && mp?.weaponPoint != null) Attach(wep.transform, mp.weaponPoint);
        if (helm != null && mp?.head != null) Attach(helm.transform, mp.head);
        if (GameWorld.HasInstance) go.transform.position = GameWorld.Instance.GetRobotRandomPos();
        role.ObjLayerChange();
        body?.SetActive(true);
        wep?.SetActive(true);
        helm?.SetActive(true);
        mountGo?.SetActive(true);
        roles.Add(role);
        // The default name; CreatePlayer renames its fighter afterwards.
        go.name = "robot";
        return role;
    }

    private static void Attach(Transform t, Transform parent)
    {
        // Keeps local values on the move and then resets them, so a pooled part carries over no
        // offset from its last wearer.
        t.SetParent(parent, false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
    }

    protected override void Update()
    {
        BuildNextModel();
        if (lastTime < Time.time && qualitys.Count > 0 && cfg != null)
        {
            lastTime = Time.time + GameOtherConfig.Instance.robotAddInterval;
            int i = GameRandom.Range(0, qualitys.Count);
            int q = qualitys[i];
            qualitys.RemoveAt(i);
            var robot = CreateRobot(DrawId(q == 1 ? cfg.StrongNumRange : cfg.WeakNumRange));
            if (robot != null)
            {
                if (robot.behaviour is RobotBehaviour rb) rb.Quality = q;
                robot.Begin();
                RobotCreated?.Invoke(robot);
            }
        }
        for (int i = 0; i < roles.Count;)
        {
            var r = roles[i];
            if (r == null || !r.isDead)
            {
                i++;
                continue;
            }
            roles.RemoveAt(i);
            if (r == localPlayer) localPlayer = null;
            else if (r.behaviour is RobotBehaviour rb) qualitys.Add(rb.Quality);
            RemoveRole(r);
        }
    }

    /// <summary>
    /// Strips a fighter and returns its parts and then itself to the pools. It does not touch
    /// roles: the caller takes the fighter off the list, or the sweep could recycle it twice.
    /// </summary>
    public void RemoveRole(BaseRole role)
    {
        role.OnDead();
        var ctl = role.GetComponent<RoleBehaviour>();
        // Removed at once, not at the end of the frame, because the fighter may be spawned again
        // straight away and CreateRole's callers check for an existing controller.
        if (ctl != null) EngineObject.DestroyImmediate(ctl);
        role.behaviour = null;
        var rb = ResourcesBuilder.Instance;
        // The bone root lives on the fighter (or the mount's seat) while the body is worn; it goes back
        // into its body before the body returns to the pool, or the pooled body would come back boneless.
        var bones = role.mountPoint != null ? role.mountPoint.boneRoot : null;
        role.EnableRagDoll(false);
        if (bones != null && role.Body != null)
        {
            bones.SetParent(role.Body.transform, false);
            bones.localPosition = Vector3.Zero;
            bones.localRotation = Quaternion.Identity;
            bones.localScale = Vector3.One;
        }
        if (role.Weapon != null) { role.Weapon.SetActive(true); rb.Recycle(role.Weapon); }
        if (role.Helmet != null) rb.Recycle(role.Helmet);
        if (role.Body != null) rb.Recycle(role.Body);
        if (role.MountGo != null) rb.Recycle(role.MountGo);
        // The pools may now lend these parts to another fighter, so the pooled BaseRole must not
        // hold on to them.
        role.Body = role.Weapon = role.Helmet = role.MountGo = null;
        role.mountPoint = null;
        role.weapon = null;
        // Comes last, after the parts have gone to their own pools, so the fighter is not parked
        // with them still attached.
        rolePool.Recycle(role.gameObject);
    }

    public void BeginRobots()
    {
        for (int i = 0; i < roles.Count; i++)
            if (roles[i] != localPlayer) roles[i].Begin();
    }

    public void BeginPlayer() => localPlayer?.Begin();

    public void ClearRobot()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = roles.Count - 1; i >= 0; i--)
        {
            var r = roles[i];
            if (r == localPlayer) continue;
            roles.RemoveAt(i);
            RemoveRole(r);
        }
        // Emptying the queue and stopping the line-up keeps robots from reappearing after the
        // clear.
        qualitys.Clear();
        if (_init != null) StopRoutine(_init);
        _init = null;
    }

    public void DestoryRoles()
    {
        // The list stays whole during the loop and is cleared once afterwards, so no index shifts.
        for (int i = 0; i < roles.Count; i++) RemoveRole(roles[i]);
        localPlayer = null;
        roles.Clear();
        qualitys.Clear();
        if (_init != null) StopRoutine(_init);
        _init = null;
    }

    public void ImmediatelyKillLocalPlayer()
    {
        var p = localPlayer;
        if (p == null) return;
        p.Kill();
        // Taken off the list here rather than left to Update, whose sweep would otherwise remove
        // the dead player a second time.
        roles.Remove(p);
        RemoveRole(p);
        localPlayer = null;
    }

    /// <summary>
    /// Re-dresses the standing player in place; -1 means the stored or trial choice, and without a
    /// player nothing happens. Only parts whose resource name differs are swapped, and a missing
    /// row keeps the current part.
    /// </summary>
    public void UpdatePlayerAtt(int weaponId, int skinId, int mountId)
    {
        var p = localPlayer;
        if (p == null) return;
        ResolveEquipment(weaponId, skinId, out int w, out int s);
        var help = GameDataHelp.Instance;
        var skin = help.GetRoleConfig(s);
        var wep = help.GetWeponresConfig(w);
        var rb = ResourcesBuilder.Instance;
        bool skinChange = false, weaponChange = false;
        if (skin != null && skin.model != p.Res)
        {
            skinChange = true;
            p.Res = skin.model;
            p.SpeedEffectRes = skin.speedEffect;
            p.SpeedBlastEffectRes = skin.speedblastEffect;
            p.HitEffectRes = skin.hitEffect;
            p.MountRes = help.GetMountResStr(s);
            var oldBones = p.mountPoint != null ? p.mountPoint.boneRoot : null;
            // The bones go home before the body is recycled, for the same reason as in RemoveRole.
            if (oldBones != null && p.Body != null) oldBones.SetParent(p.Body.transform, false);
            // The weapon hangs on the old rig's hand: lift it off before the rig goes back.
            p.Weapon?.transform.SetParent(p.transform, false);
            if (p.Helmet != null) rb.Recycle(p.Helmet);
            if (p.Body != null) rb.Recycle(p.Body);
            if (p.MountGo != null) rb.Recycle(p.MountGo);
            p.Body = rb.GetSceneObject(p.Res);
            p.Helmet = string.IsNullOrEmpty(skin.helmet) ? null : rb.GetSceneObject(skin.helmet);
            p.MountGo = string.IsNullOrEmpty(p.MountRes) ? null : rb.GetSceneObject(p.MountRes);
            // Must come from the new body before helmet and weapon are attached, since both hang
            // on its points.
            p.mountPoint = p.Body?.GetComponent<MountPoint>();
            if (p.Body != null) Attach(p.Body.transform, p.transform);
            if (p.Helmet != null && p.mountPoint?.head != null) Attach(p.Helmet.transform, p.mountPoint.head);
            if (p.Weapon != null && p.mountPoint?.weaponPoint != null) Attach(p.Weapon.transform, p.mountPoint.weaponPoint);
            p.ObjLayerChange();
        }
        // Runs after the skin change, so a new weapon lands on the hand of the rig now worn.
        if (wep != null && wep.res != p.WeaponRes)
        {
            weaponChange = true;
            p.WeaponRes = wep.res;
            if (p.Weapon != null) rb.Recycle(p.Weapon);
            p.Weapon = rb.GetSceneObject(wep.res);
            if (p.Weapon != null && p.mountPoint?.weaponPoint != null) Attach(p.Weapon.transform, p.mountPoint.weaponPoint);
        }
        ReadAttributes(p);
        p.AttChange(weaponChange, skinChange, skinChange);
    }
}
