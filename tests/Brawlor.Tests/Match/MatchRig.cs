using System.Reflection;
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Match;

/// <summary>
/// The match part of the game scene (built by GameScene) on the headless engine, with the real fighters and tables, on a
/// tiny arena registered under every map name: a 20 × 20 lawn with a strip of water along its east
/// edge (x from 8 to 12) and one robot box in the middle of the north half.
/// </summary>
public sealed class MatchRig : IDisposable
{
    public const string JewelRes = "Test/Jewel", MedalRes = "Test/Medal";
    /// <summary>The game scene with only its match part, on the tiny arena.</summary>
    internal GameSceneRig Scene { get; }
    public GameRuntime G => Scene.Game;
    public GameOtherConfig Cfg => GameOtherConfig.Instance;
    public GameWorld World => GameWorld.Instance;
    public RoleManager Roster => RoleManager.Instance;
    public CameraControl Cam => CameraControl.Instance;
    public InputControl Stick => InputControl.Instance;
    public List<string> Errors => G.Errors;
    /// <summary>Every match message sent, in order, with its arguments.</summary>
    public List<(MsgType type, object[] args)> Sent { get; } = new();
    private readonly EventListenerDelegate _record;
    private static readonly MsgType[] Watched =
    {
        MsgType.GameStart, MsgType.GameOver, MsgType.PlayerDead, MsgType.Revive, MsgType.SceneInitComplete,
        MsgType.KillEnemy, MsgType.Win, MsgType.Fail, MsgType.BackHome, MsgType.AnyOneDie,
    };

    public MatchRig(int seed = 1, int level = 1)
    {
        _record = (t, a) => Sent.Add((t, a));
        Scene = new GameSceneRig(GameSceneRig.Nothing with { Match = true }, seed, beforeBuild: g =>
        {
            Fighters.Register(g.Rt);
            Brawlor.Effects.Register(g.Rt);
            foreach (var name in Brawlor.Maps.Names) g.Rt.Scenes.Register(name, _ => TinyMap());
            Resources.Register(JewelRes, Pickup("Jewel"));
            var medal = Pickup("Medal");
            new SceneObject(MedalItem.FaceName).transform.SetParent(medal.transform, false);
            Resources.Register(MedalRes, medal);
            PlayerData.Instance.SetCurrentLevel(level);
            foreach (var t in Watched) MsgCenter.Instance.RegisterObserver(t, _record);
        });
        var c = Cfg;
        c.aiTreeTemplates = Array.Empty<SceneObject?>(); // robots stand where a test puts them
        c.jewelRes = c.goldRes = c.surperSpeedRes = c.rotateRes = new[] { JewelRes };
        c.medalRes = new[] { MedalRes };
        c.bladeFrameRes = c.greatAxeRes = c.sawBladeRes = c.spearLauncherRes = JewelRes;
    }

    private static SceneObject Pickup(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.SetActive(false);
        var col = t.AddComponent<SphereCollider>();
        col.radius = 0.4f;
        col.isTrigger = true;
        return t;
    }

    private static void TinyMap()
    {
        var range = new SceneObject("Range");
        range.transform.localScale = new Vector3(20, 1, 20);
        new SceneObject("Map");
        var collider = new SceneObject("Collider");
        var ground = new SceneObject("Ground") { layer = (int)GameLayer.Terrain };
        ground.transform.SetParent(collider.transform, false);
        var gc = ground.AddComponent<BoxCollider>();
        gc.center = new Vector3(0, -0.5f, 0);
        gc.size = new Vector3(30, 1, 30);
        var water = new SceneObject("Water");
        water.transform.SetParent(collider.transform, false);
        var strip = new SceneObject("East") { layer = GameLayers.Water };
        strip.transform.SetParent(water.transform, false);
        strip.transform.position = new Vector3(10, 0, 0);
        var wc = strip.AddComponent<BoxCollider>();
        wc.isTrigger = true;
        wc.size = new Vector3(4, 2, 30);
        var robots = new SceneObject("RobotRange");
        var box = new SceneObject("Box1");
        box.transform.SetParent(robots.transform, false);
        var bc = box.AddComponent<BoxCollider>();
        bc.isTrigger = true;
        bc.enabled = false;
        bc.center = new Vector3(0, 0, 4);
        bc.size = new Vector3(4, 1, 2);
    }

    public void Frames(int n) => G.Frames(n);
    public void RunFor(float seconds) => G.RunUntil(G.Rt.Time.time + seconds);
    public float Now => G.Rt.Time.time;

    /// <summary>Steps until the level is built (the world answers match messages).</summary>
    public void UntilBuilt()
    {
        for (int i = 0; i < 30 && World.State != GameWorld.SceneState.SceneCreated; i++) Frames(1);
        Assert.Equal(GameWorld.SceneState.SceneCreated, World.State);
        // An empty arena unless a test puts something in it: the level's own counts would crowd it.
        var items = ItemManager.Instance;
        items.DestoryItems();
        Array.Clear(items.itemsMinCount);
    }

    /// <summary>Builds the level, creates the player at home and starts the match without robots.</summary>
    public BaseRole StartMatch()
    {
        UntilBuilt();
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        return Roster.localPlayer!;
    }

    /// <summary>A robot of the given skin and weapon, built as the roster builds one, at a place and facing.</summary>
    public BaseRole Robot(int skin, int weapon, Vector3 at, float yaw = 0f, float length = 1f)
    {
        var help = GameDataHelp.Instance;
        var s = help.GetRoleConfig(skin)!;
        var w = help.GetWeponresConfig(weapon)!;
        var r = Roster.CreateRole(s.model, s.helmet, w.res, help.GetMountResStr(skin))!;
        r.transform.SetPositionAndRotation(at, MathX.FromEuler(0, yaw, 0));
        r.HitEffectRes = s.hitEffect;
        r.killNum = 99;
        r.speed = r.baseSpeed = 3f;
        r.weaponSize = length;
        r.weaponGrowth = 0.01f;
        r.bodySize = 1f;
        r.gameObject.AddComponent<RobotBehaviour>();
        r.Init();
        r.gameObject.SetActive(true);
        r.AttChange(false, false, true);
        return r;
    }

    /// <summary>Skips a robot's start: alive, body on the fighter layer, weapon armed.</summary>
    public BaseRole Fighting(BaseRole r)
    {
        r.alive = true;
        BaseRole.SetLayer(r.mountPoint!.boneRoot!, (int)GameLayer.Role);
        r.weapon!.Begin();
        return r;
    }

    /// <summary>The body sensor a weapon strikes.</summary>
    public static Collider Sensor(BaseRole r) => r.mountPoint!.centerCollider!;

    /// <summary>A weapon touch as the physics reports it.</summary>
    public static void Strike(BaseRole killer, BaseRole victim) => killer.weapon!.TriggerEnter(killer.weapon.transform, Sensor(victim));

    public int Count(MsgType t) => Sent.Count(s => s.type == t);

    public static void Set(object o, string field, object value)
        => o.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(o, value);

    public void Dispose()
    {
        foreach (var t in Watched) MsgCenter.Instance.RemoveObserver(t, _record);
        Scene.Dispose();
    }
}
