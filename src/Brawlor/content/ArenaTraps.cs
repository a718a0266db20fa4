namespace Brawlor;

/// <summary>
/// The traps of the arena, built in code and registered under the spawner's trap paths: the blade frame
/// (a sled of spinning blades that slides along its track, across its own X axis), the great axe (a
/// pendulum swinging under a gantry), the saw blade (a disc running to and fro in a floor slot) and the
/// spear launcher (spears thrusting up out of a floor plate). Their motion is a looping clip; each deadly
/// part is a trigger box with a <see cref="PhysicEvent"/> relay that moves with it, on the layer Item so
/// that it meets fighter bodies but not weapons. The rest of each trap is scenery on the default layer.
/// </summary>
public static class ArenaTraps
{
    public const string Folder = "Trap/";
    public const string BladeFramePath = Folder + "P_Trap_BladeFrame_01";
    public const string GreatAxePath = Folder + "P_Trap_GreatAxe_01";
    public const string SawBladePath = Folder + "P_Trap_SawBlade_01";
    public const string SpearLauncherPath = Folder + "P_Trap_SpearLauncher_01";
    /// <summary>Name of every deadly child.</summary>
    public const string DeadlyName = "deadly";

    private const int DeadlyLayer = ArenaItems.ItemLayer;

    public static IEnumerable<string> Paths => new[] { BladeFramePath, GreatAxePath, SawBladePath, SpearLauncherPath };

    public static void Register(EngineRuntime rt)
    {
        var store = rt.Resources;
        ArenaItems.Add(store, BladeFramePath, BuildBladeFrame);
        ArenaItems.Add(store, GreatAxePath, BuildGreatAxe);
        ArenaItems.Add(store, SawBladePath, BuildSawBlade);
        ArenaItems.Add(store, SpearLauncherPath, BuildSpearLauncher);
    }

    private static readonly Color Steel = Sculpt.Hex("c9d2de");
    private static readonly Color SteelDark = Sculpt.Hex("5b6575");
    private static readonly Color Iron = Sculpt.Hex("3a3f4b");
    private static readonly Color Hazard = Sculpt.Hex("ffc21a");
    private static readonly Color HazardDark = Sculpt.Hex("22242c");
    private static readonly Color Danger = Sculpt.Hex("ff3b30");
    private static readonly Color Wood = Sculpt.Hex("9a6436");

    private static SceneObject Node(string name, Transform? parent, Vector3 local, Quaternion? rot = null) => ArenaItems.Node(name, parent, local, rot);
    private static MeshRenderer Draw(SceneObject go, Mesh mesh, Material? m = null) => ArenaItems.Draw(go, mesh, m);

    /// <summary>A trigger box on its own child of <paramref name="parent"/>, relayed to the trap.</summary>
    private static SceneObject Deadly(Transform parent, Vector3 centre, Vector3 size, string name = DeadlyName)
    {
        var go = Node(name, parent, Vector3.Zero);
        go.layer = DeadlyLayer;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
        go.AddComponent<PhysicEvent>();
        return go;
    }

    private static void Play(SceneObject go, AnimationClip clip)
    {
        var player = go.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.clip = clip;
        player.playAutomatically = true;
    }

    private static void Shadow(Transform root, float radius)
    {
        var s = Node("shadow", root, new Vector3(0, 0.01f, 0)).AddComponent<BlobShadow>();
        s.radius = radius;
        s.opacity = 0.35f;
    }

    /// <summary>Yellow and black warning stripes along a bar lying on X from −w/2 to w/2.</summary>
    private static void Stripes(Sculpt s, Vector3 centre, float w, float h, float d, int count)
    {
        float step = w / count;
        for (int i = 0; i < count; i++)
            s.Box(centre + new Vector3(-w / 2 + step * (i + 0.5f), 0, 0), new Vector3(step * 0.98f, h, d), (i & 1) == 0 ? Hazard : HazardDark);
    }

    /// <summary>A circular saw disc with teeth, lying in the XY plane (axis Z).</summary>
    private static void SawDisc(Sculpt s, Vector3 at, float r, float thick)
    {
        s.Disc(at, Vector3.UnitZ, r * 0.86f, thick, Steel, 24);
        s.Disc(at, Vector3.UnitZ, r * 0.5f, thick * 1.3f, SteelDark, 18);
        s.Disc(at, Vector3.UnitZ, r * 0.16f, thick * 2.2f, Danger, 12);
        const int teeth = 14;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + 0.5f);
            s.Box(at + dir * r * 0.88f, new Vector3(r * 0.22f, r * 0.22f, thick * 0.8f), Steel, rot);
        }
    }

    private static AnimationClip Spin(string name, string path, Vector3 axis, float period)
    {
        var clip = new AnimationClip(name, ClipWrap.Loop);
        clip.Rotation(path, (0f, Vector3.Zero), (period / 3, axis * 120f), (period * 2 / 3, axis * 240f), (period, axis * 360f));
        clip.length = period;
        return clip;
    }

    // ---- blade frame ----

    /// <summary>
    /// A low steel sled, 2.6 wide along X, carrying three saw discs spinning in its XY plane; its behaviour
    /// slides it along the track (across X), its face (+Z) turned towards the arena's middle.
    /// </summary>
    public static SceneObject BuildBladeFrame()
    {
        var root = Node("P_Trap_BladeFrame_01", null, Vector3.Zero);
        var frame = Node("frame", root.transform, Vector3.Zero);
        var s = new Sculpt { detail = 10 };
        s.Box(new Vector3(0, 0.12f, 0), new Vector3(2.7f, 0.24f, 0.8f), Iron);
        Stripes(s, new Vector3(0, 0.12f, 0.41f), 2.7f, 0.2f, 0.02f, 9);
        Stripes(s, new Vector3(0, 0.12f, -0.41f), 2.7f, 0.2f, 0.02f, 9);
        foreach (float x in new[] { -1.3f, 1.3f })
        {
            s.Box(new Vector3(x, 0.8f, 0), new Vector3(0.14f, 1.2f, 0.14f), SteelDark);
            s.Ball(new Vector3(x, 1.44f, 0), 0.2f, Danger);
        }
        s.Box(new Vector3(0, 1.38f, 0), new Vector3(2.6f, 0.1f, 0.1f), SteelDark);
        s.Box(new Vector3(0, 0.78f, 0), new Vector3(2.6f, 0.06f, 0.06f), SteelDark);
        Draw(frame, s.Build("Blade Frame"));

        var clip = new AnimationClip("spin", ClipWrap.Loop);
        var xs = new[] { -0.85f, 0f, 0.85f };
        for (int i = 0; i < xs.Length; i++)
        {
            var blade = Node("blade" + (i + 1), root.transform, new Vector3(xs[i], 0.78f, 0));
            var bs = new Sculpt();
            SawDisc(bs, Vector3.Zero, 0.44f, 0.05f);
            Draw(blade, bs.Build("Frame Blade"));
            // Neighbours turn opposite ways, like meshing gears.
            var axis = (i & 1) == 0 ? Vector3.UnitZ : -Vector3.UnitZ;
            clip.Rotation("blade" + (i + 1), (0f, Vector3.Zero), (0.1f, axis * 120f), (0.2f, axis * 240f), (0.3f, axis * 360f));
        }
        clip.length = 0.3f;
        Play(root, clip);
        Deadly(root.transform, new Vector3(0, 0.8f, 0), new Vector3(2.5f, 1.1f, 0.5f));
        Shadow(root.transform, 1.4f);
        return root;
    }

    // ---- great axe ----

    /// <summary>A wooden gantry 3.4 high with a double-bladed axe on a long haft swinging across its Z axis.</summary>
    public static SceneObject BuildGreatAxe()
    {
        var root = Node("P_Trap_GreatAxe_01", null, Vector3.Zero);
        var gantry = Node("gantry", root.transform, Vector3.Zero);
        var s = new Sculpt { detail = 10 };
        const float top = 3.4f;
        foreach (float x in new[] { -1.2f, 1.2f })
        {
            s.Box(new Vector3(x, top / 2, 0), new Vector3(0.22f, top, 0.22f), Wood);
            s.Box(new Vector3(x, 0.08f, 0), new Vector3(0.5f, 0.16f, 0.7f), Iron);
            s.Tube(new Vector3(x, 0.1f, 0.32f), new Vector3(x, top * 0.6f, 0.05f), 0.05f, 0.05f, Sculpt.Shade(Wood, 0.8f));
            s.Tube(new Vector3(x, 0.1f, -0.32f), new Vector3(x, top * 0.6f, -0.05f), 0.05f, 0.05f, Sculpt.Shade(Wood, 0.8f));
        }
        s.Box(new Vector3(0, top, 0), new Vector3(2.7f, 0.24f, 0.26f), Sculpt.Shade(Wood, 0.9f));
        Stripes(s, new Vector3(0, top, 0.135f), 2.7f, 0.2f, 0.02f, 8);
        s.Disc(new Vector3(0, top - 0.05f, 0), Vector3.UnitX, 0.14f, 0.5f, Iron);
        Draw(gantry, s.Build("Axe Gantry"));

        var pivot = Node("pivot", root.transform, new Vector3(0, top - 0.05f, 0));
        var axe = new Sculpt { detail = 10 };
        const float haft = 2.55f;
        axe.Tube(Vector3.Zero, new Vector3(0, -haft, 0), 0.08f, 0.08f, Sculpt.Shade(Wood, 0.75f));
        axe.Box(new Vector3(0, -haft + 0.05f, 0), new Vector3(0.26f, 0.6f, 0.26f), Iron);
        // Two crescent blades, each a fan of wedges, facing +Z and −Z (the swing's directions).
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 9; k++)
            {
                float t = (k - 4) / 4f;
                var at = new Vector3(0, -haft + 0.05f + t * 0.6f, side * (0.45f + (1 - t * t) * 0.18f));
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -side * t * 0.6f);
                axe.Box(at, new Vector3(0.07f, 0.22f, 0.6f), (k & 1) == 0 ? Steel : Sculpt.Shade(Steel, 0.9f), rot);
                axe.Box(at + new Vector3(0, 0, side * 0.29f), new Vector3(0.08f, 0.22f, 0.06f), Color.white, rot);
            }
        axe.Ball(new Vector3(0, -haft + 0.42f, 0), 0.22f, Danger);
        Draw(pivot, axe.Build("Great Axe"));
        Deadly(pivot.transform, new Vector3(0, -haft + 0.05f, 0), new Vector3(0.4f, 1.2f, 2.0f));

        var clip = new AnimationClip("swing", ClipWrap.Loop);
        clip.Rotation("pivot", (0f, new Vector3(62f, 0, 0)), (1.1f, new Vector3(-62f, 0, 0)), (2.2f, new Vector3(62f, 0, 0)));
        clip.length = 2.2f;
        Play(root, clip);
        Shadow(root.transform, 1.5f);
        return root;
    }

    // ---- saw blade ----

    /// <summary>A floor plate with a long slot; a big saw disc, half sunk, spins and runs to and fro along X.</summary>
    public static SceneObject BuildSawBlade()
    {
        var root = Node("P_Trap_SawBlade_01", null, Vector3.Zero);
        var plate = Node("plate", root.transform, Vector3.Zero);
        var s = new Sculpt { detail = 12 };
        s.Box(new Vector3(0, 0.05f, 0), new Vector3(4.2f, 0.1f, 1.1f), SteelDark);
        s.Box(new Vector3(0, 0.101f, 0), new Vector3(3.6f, 0.01f, 0.14f), HazardDark);
        Stripes(s, new Vector3(0, 0.07f, 0.5f), 4.2f, 0.08f, 0.12f, 12);
        Stripes(s, new Vector3(0, 0.07f, -0.5f), 4.2f, 0.08f, 0.12f, 12);
        foreach (float x in new[] { -2f, 2f }) s.Box(new Vector3(x, 0.14f, 0), new Vector3(0.2f, 0.18f, 0.5f), Iron);
        Draw(plate, s.Build("Saw Plate"));

        var carriage = Node("carriage", root.transform, new Vector3(0, 0.15f, 0));
        var disc = Node("disc", carriage.transform, Vector3.Zero);
        var ds = new Sculpt();
        SawDisc(ds, Vector3.Zero, 0.85f, 0.07f);
        Draw(disc, ds.Build("Saw Disc"));
        Deadly(carriage.transform, new Vector3(0, 0.4f, 0), new Vector3(1.5f, 0.8f, 0.3f));

        // The carriage runs to and fro on the root's clip; the disc spins on its own.
        Play(carriage, Spin("spin", "disc", -Vector3.UnitZ, 0.3f));
        var clip = new AnimationClip("run", ClipWrap.Loop);
        clip.Position("carriage", (0f, new Vector3(-1.35f, 0.15f, 0)), (1.2f, new Vector3(1.35f, 0.15f, 0)), (2.4f, new Vector3(-1.35f, 0.15f, 0)));
        clip.length = 2.4f;
        Play(root, clip);
        Shadow(root.transform, 1.8f);
        return root;
    }

    // ---- spear launcher ----

    /// <summary>
    /// A square floor plate with nine holes; the spears shoot up together, hold and sink back below the plate,
    /// where their trigger reaches nobody.
    /// </summary>
    public static SceneObject BuildSpearLauncher()
    {
        var root = Node("P_Trap_SpearLauncher_01", null, Vector3.Zero);
        var plate = Node("plate", root.transform, Vector3.Zero);
        var s = new Sculpt { detail = 10 };
        s.Box(new Vector3(0, 0.06f, 0), new Vector3(2.2f, 0.12f, 2.2f), SteelDark);
        foreach (var (x, z, w, d) in new[] { (0f, 1.05f, 2.2f, 0.1f), (0f, -1.05f, 2.2f, 0.1f) })
            Stripes(s, new Vector3(x, 0.1f, z), w, 0.06f, d, 9);
        for (int ix = -1; ix <= 1; ix++)
            for (int iz = -1; iz <= 1; iz++)
                s.Disc(new Vector3(ix * 0.62f, 0.121f, iz * 0.62f), Vector3.UnitY, 0.13f, 0.005f, HazardDark, 12);
        Draw(plate, s.Build("Spear Plate"));

        const float hidden = -1.6f, raised = 0f;
        var spears = Node("spears", root.transform, new Vector3(0, hidden, 0));
        var sp = new Sculpt { detail = 8 };
        for (int ix = -1; ix <= 1; ix++)
            for (int iz = -1; iz <= 1; iz++)
            {
                var at = new Vector3(ix * 0.62f, 0, iz * 0.62f);
                sp.Tube(at, at + new Vector3(0, 1.05f, 0), 0.04f, 0.04f, Sculpt.Shade(Wood, 0.8f));
                sp.Cone(at + new Vector3(0, 1.0f, 0), at + new Vector3(0, 1.4f, 0), 0.09f, Steel);
                sp.Ball(at + new Vector3(0, 0.98f, 0), 0.1f, Danger);
            }
        Draw(spears, sp.Build("Spears"));
        // Raised, the box spans the spear tips from the plate up; sunk, it lies wholly below the ground.
        Deadly(spears.transform, new Vector3(0, 0.85f, 0), new Vector3(1.7f, 1.1f, 1.7f));

        var clip = new AnimationClip("thrust", ClipWrap.Loop);
        clip.Position("spears", (0f, new Vector3(0, hidden, 0)), (1.3f, new Vector3(0, hidden, 0)), (1.42f, new Vector3(0, raised, 0)),
            (2.1f, new Vector3(0, raised, 0)), (2.5f, new Vector3(0, hidden, 0)), (2.8f, new Vector3(0, hidden, 0)));
        clip.length = 2.8f;
        Play(root, clip);
        Shadow(root.transform, 1.3f);
        return root;
    }
}
