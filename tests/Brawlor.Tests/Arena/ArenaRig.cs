/*
 * Sets up the least the arena code needs to spawn items and traps and let fighters touch them. The
 * constructor registers templates under test paths, points the shared game config at those paths
 * and adds a world with a range object. A test then makes a level record with Level, adds
 * fighters, moves them and steps frames, reading the results through Live and Errors. The managers
 * and the config are reached through static instances, so a rig belongs to one test at a time and
 * must be disposed.
 */
using System.Reflection;
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Arena;

/// <summary>
/// A small arena on the headless engine: a 20 × 20 item area, plain pick-up and trap templates with trigger
/// colliders, and bare fighters (a body sensor on the layer Role) that can be moved into things.
/// </summary>
public sealed class ArenaRig : IDisposable
{
    public const string JewelRes = "Test/Jewel", GoldRes = "Test/Gold", MedalRes = "Test/Medal",
        SuperRes = "Test/Super", SpinRes = "Test/Spin", BladeRes = "Test/Blade", AxeRes = "Test/Axe",
        SawRes = "Test/Saw", SpearRes = "Test/Spear", SpeedFx = "Test/SpeedFx", BlastFx = "Test/BlastFx";

    public GameRuntime G { get; }
    public GameOtherConfig Cfg => GameOtherConfig.Instance;
    public ItemManager Items => ItemManager.Instance;
    public GameWorld World { get; }
    public RoleManager Roster => RoleManager.Instance;
    public List<BaseRole> Roles => Roster.roles;
    public List<string> Errors => G.Errors;

    public ArenaRig(int seed = 1)
    {
        G = new GameRuntime(seed);
        // Some pick-ups carry their collider on a child and others on the root, so item code is
        // tried with both layouts.
        Resources.Register(JewelRes, Pickup("Jewel", childCollider: true));
        Resources.Register(GoldRes, Pickup("Gold", childCollider: false));
        Resources.Register(MedalRes, Medal());
        Resources.Register(SuperRes, Pickup("Super", childCollider: true));
        Resources.Register(SpinRes, Pickup("Spin", childCollider: true));
        foreach (var r in new[] { BladeRes, AxeRes, SawRes, SpearRes }) Resources.Register(r, TrapTemplate(r));
        // These are empty objects. The list includes paths that the game code names itself, so
        // that loading them finds a template.
        foreach (var r in new[] { SpeedFx, BlastFx, AddMoveSpeed2.BoardRes, AddMoveSpeed2.GetEffect, AIAdvanceBuff.ShieldRes, GoldItem.BlastEffect })
        {
            var fx = SceneObject.CreateTemplate(r);
            fx.SetActive(false);
            Resources.Register(r, fx);
        }
        var c = Cfg;
        // With a single path in each list, a random choice can only give this template, whatever
        // the seed.
        c.jewelRes = new[] { JewelRes };
        c.goldRes = new[] { GoldRes };
        c.medalRes = new[] { MedalRes };
        c.surperSpeedRes = new[] { SuperRes };
        c.rotateRes = new[] { SpinRes };
        c.bladeFrameRes = BladeRes;
        c.greatAxeRes = AxeRes;
        c.sawBladeRes = SawRes;
        c.spearLauncherRes = SpearRes;
        c.greatAxeResRange = new Vector4(-5, -5, 5, 5);
        c.sawBladeRange = new Vector4(-5, -5, 5, 5);
        c.spearLauncherRange = new Vector4(-5, -5, 5, 5);

        // A world that only answers the arena's geometry: its level flow never starts.
        var w = new SceneObject("GameWorld");
        World = w.AddComponent<GameWorld>();
        World.enabled = false;
        var range = new SceneObject("Range").transform;
        // The area is given by the scale, 20 along x and 20 along z.
        range.localScale = new Vector3(20, 1, 20);
        World.range = range;
        // The value is dropped; the read is there only to touch RoleManager.Instance while the rig
        // is being built.
        _ = Roster;
    }

    /// <summary>
    /// The root is always what gets returned; childCollider only decides whether the trigger sits
    /// on it or on a "model" child.
    /// </summary>
    private static SceneObject Pickup(string name, bool childCollider)
    {
        var t = SceneObject.CreateTemplate(name);
        t.SetActive(false);
        var holder = t;
        if (childCollider)
        {
            holder = new SceneObject("model");
            holder.transform.SetParent(t.transform, false);
        }
        var col = holder.AddComponent<SphereCollider>();
        col.radius = 0.5f;
        col.isTrigger = true;
        return t;
    }

    private static SceneObject Medal()
    {
        var t = Pickup("Medal", childCollider: false);
        // The child takes its name from MedalItem, so it still matches if that constant changes.
        var face = new SceneObject(MedalItem.FaceName);
        face.transform.SetParent(t.transform, false);
        return t;
    }

    private static SceneObject TrapTemplate(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.SetActive(false);
        var blade = new SceneObject("blade");
        blade.transform.SetParent(t.transform, false);
        var col = blade.AddComponent<BoxCollider>();
        col.size = new Vector3(1, 1, 1);
        col.isTrigger = true;
        // A kinematic body lets the blade take part in trigger contacts without being moved by
        // forces. PhysicEvent sits on the same object as the collider, where contacts are
        // reported.
        blade.AddComponent<Rigidbody>().isKinematic = true;
        blade.AddComponent<PhysicEvent>();
        return t;
    }

    /// <summary>A level record with the given minimum counts (all others 0).</summary>
    public static LevelConfig Level(int jewel = 0, int medal = 0, int gold = 0, int super = 0, int spin = 0,
        int blade = 0, int axe = 0, int saw = 0, int spear = 0, int kills = 5)
    {
        var cfg = new LevelConfig();
        Set(cfg, "_Map", "Test");
        Set(cfg, "_killNum", kills);
        Set(cfg, "_JewelNum", jewel);
        Set(cfg, "_AddSpeedNum", medal);
        Set(cfg, "_GoldNum", gold);
        Set(cfg, "_SurperSpeedNum", super);
        Set(cfg, "_RotateNum", spin);
        Set(cfg, "_BladeFrameNum", blade);
        Set(cfg, "_GreatAxeNum", axe);
        Set(cfg, "_SawBladeNum", saw);
        Set(cfg, "_SpearLauncherNum", spear);
        return cfg;
    }

    /// <summary>
    /// Writes a private field by name. GetField returns null for a name that does not exist, so
    /// renaming a LevelConfig field breaks this with a null reference at run time and not at
    /// compile time.
    /// </summary>
    private static void Set(object o, string field, object value)
        => o.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(o, value);

    /// <summary>
    /// A fighter with a body sensor on the layer Role, a buff container and a controller of the given kind,
    /// alive and in the roster. Not prepared through the roster: only what the arena touches is set.
    /// </summary>
    public BaseRole Fighter(Vector3 at, bool robot = true, bool local = false, float speed = 4)
    {
        var go = new SceneObject(local ? "localPlayer" : "robot");
        go.transform.position = at;
        var role = go.AddComponent<BaseRole>();
        RoleBehaviour b = local ? go.AddComponent<LocalPlayBehaviour>() : go.AddComponent<RobotBehaviour>();
        // The controller is present but switched off, so the fighter moves only when the test
        // moves it.
        b.enabled = false;
        b.role = role;
        role.behaviour = b;
        var body = new SceneObject("body");
        body.transform.SetParent(go.transform, false);
        // The layer goes on the body that holds the sensor, not on the root, so code that filters
        // contacts by layer sees Role.
        body.layer = (int)GameLayer.Role;
        var sensor = body.AddComponent<SphereCollider>();
        sensor.radius = 0.4f;
        sensor.isTrigger = true;
        body.AddComponent<Rigidbody>().isKinematic = true;
        var effect = new SceneObject("effect");
        effect.transform.SetParent(go.transform, false);
        effect.transform.localPosition = new Vector3(0, 1, 0);
        var mp = go.AddComponent<MountPoint>();
        mp.effectPoint = effect.transform;
        mp.hud = effect.transform;
        mp.boneRoot = body.transform;
        role.mountPoint = mp;
        // Both speeds start equal, so a later difference between them comes from a buff.
        role.speed = role.baseSpeed = speed;
        role.SpeedEffectRes = SpeedFx;
        role.SpeedBlastEffectRes = BlastFx;
        role.alive = true;
        var bc = go.AddComponent<BuffControl>();
        // Init runs after the mount point, speeds and effect paths are set, so whatever it reads
        // from the role is already there.
        bc.Init(role);
        role.buffControl = bc;
        // The fighter joins the roster last, when it is complete. A second local fighter would
        // replace the first as localPlayer, though both stay in the list.
        Roles.Add(role);
        if (local) Roster.localPlayer = role;
        return role;
    }

    /// <summary>
    /// Works for roles made by Fighter; one without a "body" child ends in a null reference.
    /// </summary>
    public static SceneObject Body(BaseRole role) => role.transform.Find("body")!.gameObject;

    public void Frames(int n) => G.Frames(n);

    /// <summary>
    /// RunUntil takes an absolute time, so the duration is added to the engine's current time.
    /// </summary>
    public void RunFor(float seconds) => G.RunUntil(G.Rt.Time.time + seconds);

    /// <summary>
    /// Returns a new list, so a test can go through it while items are added or removed. Subclasses
    /// of T are included.
    /// </summary>
    public List<T> Live<T>() where T : SceneItem
    {
        var list = new List<T>();
        foreach (var i in Items.items) if (i is T t) list.Add(t);
        return list;
    }

    public void Dispose() => G.Dispose();
}
