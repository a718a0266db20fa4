namespace Brawlor;

/// <summary>
/// The arena's assets in one place: pick-ups, traps, the ridden board, the off-screen marker and the robot
/// trees; and the scene values of the tuning object that name them (resource lists, trap ranges, tree
/// templates by robot quality).
/// </summary>
public static class ArenaContent
{
    /// <summary>Robot tree files by quality: 0 weak, 1 strong.</summary>
    public static readonly string[] TreePaths = { "AI/robot_weak", "AI/robot_strong" };

    /// <summary>
    /// Blade-frame tracks (x, y, z, w: from (x, y) to (z, w) on the ground), fitted to the smallest arena
    /// (26 × 26 about the origin) and clear of every pool: along the south, west and east edges. Nothing
    /// stands between the home spot (the origin) and the home camera south of it.
    /// </summary>
    public static readonly Vector4[] BladeFrameTracks =
    {
        new(-9.5f, -10.5f, 9.5f, -10.5f),
        new(-10.5f, -7.5f, -10.5f, 7.5f),
        new(10.5f, -7.5f, 10.5f, 7.5f),
    };
    /// <summary>Where great axes stand: the north-west.</summary>
    public static readonly Vector4 GreatAxeRange = new(-9f, 9f, -2.5f, 11f);
    /// <summary>Where saw blades run: the north-east.</summary>
    public static readonly Vector4 SawBladeRange = new(2f, 7.5f, 7f, 10f);
    /// <summary>Where spear launchers sit: the south-west, off the home view.</summary>
    public static readonly Vector4 SpearLauncherRange = new(-8f, -8f, -5.5f, -1.5f);

    /// <summary>How far each trap reaches from its placed point, whichever way it is turned.</summary>
    public const float GreatAxeReach = 1.6f, SawBladeReach = 2.2f, SpearLauncherReach = 1.6f, BladeFrameHalfWidth = 1.35f;

    public static void Register(EngineRuntime rt)
    {
        ArenaItems.Register(rt);
        ArenaTraps.Register(rt);
        ArenaMarkers.Register(rt);
    }

    /// <summary>Sets the arena's scene values on the tuning object (before it wakes).</summary>
    public static void Configure(GameOtherConfig c)
    {
        c.jewelRes = (string[])ArenaItems.JewelPaths.Clone();
        c.medalRes = new[] { ArenaItems.MedalPath };
        c.goldRes = new[] { ArenaItems.GoldPath };
        c.surperSpeedRes = new[] { ArenaItems.SuperSpeedPath };
        c.rotateRes = new[] { ArenaItems.RotatePath };
        c.bladeFrameRes = ArenaTraps.BladeFramePath;
        c.greatAxeRes = ArenaTraps.GreatAxePath;
        c.sawBladeRes = ArenaTraps.SawBladePath;
        c.spearLauncherRes = ArenaTraps.SpearLauncherPath;
        c.bladeFrameRange = (Vector4[])BladeFrameTracks.Clone();
        c.greatAxeResRange = GreatAxeRange;
        c.sawBladeRange = SawBladeRange;
        c.spearLauncherRange = SpearLauncherRange;
        c.aiTreeTemplates = TreeTemplates();
    }

    /// <summary>One tree object per robot quality, made from the tree files; a missing file leaves its slot empty (and is logged).</summary>
    public static SceneObject?[] TreeTemplates()
    {
        GameAI.RobotTasks.Register();
        var templates = new SceneObject?[TreePaths.Length];
        for (int i = 0; i < TreePaths.Length; i++)
        {
            var asset = BehaviourTreeAsset.Load(TreePaths[i]);
            templates[i] = asset == null ? null : BehaviourTree.CreateTemplate("RobotTree_" + asset.name, asset);
        }
        return templates;
    }
}
