namespace Brawlor;

/// <summary>
/// The pick-ups of the arena, built in code and registered under the resource paths of the spawner's
/// lists: jewels in four colours, the gold coin, the medal (its face on the child "Object001", which the
/// medal keeps turned to the camera), the super-speed board and the spin pinwheel; and the skateboard a
/// fighter rides during super speed ("huaban/huaban"). Each pick-up is a trigger sphere on its root, on
/// the layer Item, over a soft pool of light in its own colour so that it reads at the play distance.
/// </summary>
public static class ArenaItems
{
    public const string Folder = "Item/";
    public static readonly string[] JewelPaths = { Folder + "P_Item_Jewel_01", Folder + "P_Item_Jewel_02", Folder + "P_Item_Jewel_03", Folder + "P_Item_Jewel_04" };
    public const string GoldPath = Folder + "P_Item_Gold_01";
    public const string MedalPath = Folder + "P_Item_Medal_01";
    public const string SuperSpeedPath = Folder + "P_Item_SurperSpeed_01";
    public const string RotatePath = Folder + "P_Item_Rotate_01";
    public static ResKey BoardPath => AddMoveSpeed2.BoardRes;
    /// <summary>The medal's face: the child the medal keeps turned to the camera.</summary>
    public const string MedalFace = "Object001";

    internal const int ItemLayer = 9;

    // Gem colours: ruby, sapphire, emerald, amethyst (body, light facet).
    private static readonly (string body, string light)[] JewelColours =
    {
        ("ff2d55", "ff9fb4"), ("2f7bff", "a8ccff"), ("18d36a", "a6f5c6"), ("b44dff", "e0b3ff"),
    };

    public static IEnumerable<string> Paths
    {
        get
        {
            foreach (var p in JewelPaths) yield return p;
            yield return GoldPath;
            yield return MedalPath;
            yield return SuperSpeedPath;
            yield return RotatePath;
            yield return BoardPath;
        }
    }

    public static void Register(EngineRuntime rt)
    {
        var store = rt.Resources;
        for (int i = 0; i < JewelPaths.Length; i++)
        {
            int k = i;
            Add(store, JewelPaths[k], () => BuildJewel(k));
        }
        Add(store, GoldPath, BuildGold);
        Add(store, MedalPath, BuildMedal);
        Add(store, SuperSpeedPath, BuildSuperSpeed);
        Add(store, RotatePath, BuildRotate);
        Add(store, BoardPath, BuildBoard);
    }

    internal static void Add(ResourceStore store, string path, Func<object?> make)
    {
        if (store.Load(path) != null) return;
        store.RegisterFactory(path, make);
    }

    // ---- materials ----

    internal static Material Paint => _paint ??= Material.Lit(Color.white, "Arena Item");
    private static Material? _paint;
    /// <summary>Unlit vertex colours: shapes that glow in their own colour whatever the light.</summary>
    internal static Material Glow => _glow ??= Material.Unlit(Color.white, BlendMode.Opaque, null, "Arena Item Glow");
    private static Material? _glow;
    private static Texture2D SoftDisc => _disc ??= Texture2D.SoftDisc(64, 0.08f);
    private static Texture2D? _disc;
    private static readonly Dictionary<Color, Material> Pools = new();

    /// <summary>An additive soft disc of light in a colour (one material per colour).</summary>
    internal static Material LightPool(Color c)
    {
        if (!Pools.TryGetValue(c, out var m))
        {
            m = Material.Unlit(c, BlendMode.Additive, SoftDisc, "Arena Light Pool");
            Pools[c] = m;
        }
        return m;
    }

    // ---- shared parts ----

    internal static SceneObject Node(string name, Transform? parent, Vector3 local, Quaternion? rot = null)
    {
        var go = SceneObject.CreateTemplate(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        if (rot is { } r) go.transform.localRotation = r;
        return go;
    }

    internal static MeshRenderer Draw(SceneObject go, Mesh mesh, Material? material = null)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = material ?? Paint;
        return mr;
    }

    private static Mesh? _poolMesh;
    private static Mesh PoolMesh => _poolMesh ??= new MeshBuilder().Plane(Vector2.One).Build("Light Pool");

    /// <summary>A pick-up root: a trigger sphere on the Item layer, a blob shadow and a pool of light below.</summary>
    private static SceneObject Root(string name, float radius, float centre, Color light, float lightSize)
    {
        var root = Node(name, null, Vector3.Zero);
        var col = root.AddComponent<SphereCollider>();
        col.isTrigger = true;
        col.radius = radius;
        col.center = new Vector3(0, centre, 0);
        var pool = Node("light", root.transform, new Vector3(0, 0.02f, 0));
        pool.transform.localScale = new Vector3(lightSize, 1f, lightSize);
        Draw(pool, PoolMesh, LightPool(light));
        var shadowGo = Node("shadow", root.transform, new Vector3(0, 0.01f, 0));
        var blob = shadowGo.AddComponent<BlobShadow>();
        blob.radius = radius * 0.7f;
        blob.opacity = 0.3f;
        return root;
    }

    private static void Finish(SceneObject root) => Fighters.SetLayerRecursive(root.transform, ItemLayer);

    /// <summary>A looping clip: the part rises and sinks by <paramref name="lift"/> over <paramref name="period"/> seconds.</summary>
    private static AnimationClip Hover(string name, string path, Vector3 at, float lift, float period)
    {
        var clip = new AnimationClip(name, ClipWrap.Loop);
        clip.Position(path, (0f, at), (period * 0.5f, at + new Vector3(0, lift, 0)), (period, at));
        clip.length = period;
        return clip;
    }

    private static void Play(SceneObject go, AnimationClip clip)
    {
        var player = go.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.clip = clip;
        player.playAutomatically = true;
    }

    // ---- jewel ----

    /// <summary>A cut gem about half a unit high, its facets in two shades, turning and bobbing a little.</summary>
    public static SceneObject BuildJewel(int colour)
    {
        var (bodyHex, lightHex) = JewelColours[colour % JewelColours.Length];
        var body = Sculpt.Hex(bodyHex);
        var light = Sculpt.Hex(lightHex);
        var root = Root(JewelPaths[colour % JewelPaths.Length][Folder.Length..], 0.42f, 0.4f, Sculpt.Shade(body, 0.55f), 1.3f);
        var gem = Node("gem", root.transform, new Vector3(0, 0.42f, 0));
        Draw(gem, GemMesh(body, light));
        var clip = new AnimationClip("idle", ClipWrap.Loop);
        clip.Rotation("gem", (0f, Vector3.Zero), (1f, new Vector3(0, 120, 0)), (2f, new Vector3(0, 240, 0)), (3f, new Vector3(0, 360, 0)));
        clip.Position("gem", (0f, new Vector3(0, 0.42f, 0)), (1.5f, new Vector3(0, 0.52f, 0)), (3f, new Vector3(0, 0.42f, 0)));
        clip.length = 3f;
        Play(root, clip);
        Finish(root);
        return root;
    }

    /// <summary>A brilliant cut: an eight-sided crown over a deep pointed pavilion, the table in the light shade.</summary>
    private static Mesh GemMesh(Color body, Color light)
    {
        var b = new MeshBuilder();
        const int sides = 8;
        float girdle = 0.26f, table = 0.15f, crownH = 0.12f, pavilionH = 0.3f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var g0 = new Vector3(MathF.Cos(a0) * girdle, 0, MathF.Sin(a0) * girdle);
            var g1 = new Vector3(MathF.Cos(a1) * girdle, 0, MathF.Sin(a1) * girdle);
            var t0 = new Vector3(MathF.Cos(a0) * table, crownH, MathF.Sin(a0) * table);
            var t1 = new Vector3(MathF.Cos(a1) * table, crownH, MathF.Sin(a1) * table);
            var tip = new Vector3(0, -pavilionH, 0);
            var top = new Vector3(0, crownH, 0);
            // Alternate facets catch the light differently.
            b.Color((i & 1) == 0 ? body : Sculpt.Shade(body, 1.25f));
            Tri(b, g0, t1, t0);
            Tri(b, g0, g1, t1);
            b.Color((i & 1) == 0 ? Sculpt.Shade(body, 0.8f) : body);
            Tri(b, g0, tip, g1);
            b.Color(light);
            Tri(b, t0, t1, top);
        }
        return b.Build("Gem");
    }

    private static void Tri(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        b.placement = Matrix4x4.Identity;
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        int i0 = b.AddVertex(p0, n, Vector2.Zero), i1 = b.AddVertex(p1, n, Vector2.Zero), i2 = b.AddVertex(p2, n, Vector2.Zero);
        b.AddTriangle(i0, i1, i2);
    }

    // ---- gold coin ----

    private static readonly Color GoldLight = Sculpt.Hex("ffd23f");
    private static readonly Color GoldDark = Sculpt.Hex("d99a1e");

    /// <summary>A fat gold coin standing on its edge (the coin's behaviour spins the root), a star on both faces.</summary>
    public static SceneObject BuildGold()
    {
        var root = Root("P_Item_Gold_01", 0.45f, 0.5f, Sculpt.Hex("8a6200"), 1.4f);
        var coin = Node("coin", root.transform, new Vector3(0, 0.6f, 0));
        var s = new Sculpt { detail = 20 };
        s.Disc(Vector3.Zero, Vector3.UnitZ, 0.44f, 0.14f, GoldDark);
        s.Disc(Vector3.Zero, Vector3.UnitZ, 0.36f, 0.17f, GoldLight);
        Star(s, new Vector3(0, 0, 0.088f), 0.21f, 0.03f, Sculpt.Hex("fff1a8"), false);
        Star(s, new Vector3(0, 0, -0.088f), 0.21f, 0.03f, Sculpt.Hex("fff1a8"), true);
        // Unlit: gold must shine under any map's light (a lit coin goes olive on the ice and in the fog).
        Draw(coin, s.Build("Coin"), Glow);
        Play(root, Hover("idle", "coin", new Vector3(0, 0.6f, 0), 0.1f, 1.6f));
        Finish(root);
        return root;
    }

    /// <summary>A five-pointed star of small boxes lying in the XY plane at <paramref name="at"/>.</summary>
    private static void Star(Sculpt s, Vector3 at, float r, float thick, Color c, bool back)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2 + i * MathF.Tau / 5;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a - MathF.PI / 2);
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            if (back) dir.X = -dir.X;
            s.Box(at + dir * r * 0.45f, new Vector3(r * 0.32f, r * 0.95f, thick), c, back ? Quaternion.Inverse(rot) : rot);
        }
        s.Ball(at, new Vector3(r * 0.7f, r * 0.7f, thick * 1.2f), c);
    }

    // ---- medal ----

    /// <summary>
    /// A medal on a ribbon above a slowly turning ring base; the medal itself hangs on "Object001", its
    /// face towards the child's +Z, which the medal's behaviour keeps turned to the camera.
    /// </summary>
    public static SceneObject BuildMedal()
    {
        var blue = Sculpt.Hex("2f7bff");
        var root = Root("P_Item_Medal_01", 0.5f, 0.55f, Sculpt.Hex("1d4fb0"), 1.6f);
        var ring = Node("ring", root.transform, new Vector3(0, 0.06f, 0));
        var rs = new Sculpt { detail = 18 };
        rs.Torus(Vector3.Zero, 0.42f, 0.05f, GoldLight);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4;
            rs.Ball(new Vector3(MathF.Cos(a) * 0.42f, 0.02f, MathF.Sin(a) * 0.42f), 0.13f, blue);
        }
        Draw(ring, rs.Build("Medal Ring"));

        var face = Node(MedalFace, root.transform, new Vector3(0, 0.8f, 0));
        var hang = Node("hang", face.transform, Vector3.Zero);
        hang.transform.localScale = new Vector3(1.35f);
        var s = new Sculpt { detail = 20 };
        // Ribbon: two blue straps meeting at the top of the medal.
        s.Box(new Vector3(-0.1f, 0.36f, -0.02f), new Vector3(0.13f, 0.34f, 0.03f), blue, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f));
        s.Box(new Vector3(0.1f, 0.36f, -0.02f), new Vector3(0.13f, 0.34f, 0.03f), Sculpt.Hex("e8f0ff"), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f));
        s.Disc(Vector3.Zero, Vector3.UnitZ, 0.3f, 0.08f, GoldDark);
        s.Disc(new Vector3(0, 0, 0.01f), Vector3.UnitZ, 0.24f, 0.08f, GoldLight);
        Star(s, new Vector3(0, 0, 0.055f), 0.15f, 0.03f, Sculpt.Hex("ff4d4d"), false);
        Draw(hang, s.Build("Medal"));
        // The medal sways a little on its ribbon; its facing is the face node's.
        var clip = new AnimationClip("idle", ClipWrap.Loop);
        clip.Position($"{MedalFace}/hang", (0f, Vector3.Zero), (0.9f, new Vector3(0, 0.1f, 0)), (1.8f, Vector3.Zero));
        // Tipped back a little, so that the camera above sees the face rather than its edge.
        clip.Rotation($"{MedalFace}/hang", (0f, new Vector3(-28, 0, -6)), (0.9f, new Vector3(-28, 0, 6)), (1.8f, new Vector3(-28, 0, -6)));
        clip.length = 1.8f;
        Play(root, clip);
        Finish(root);
        return root;
    }

    // ---- super speed ----

    private static readonly Color Cyan = Sculpt.Hex("22d3ee");

    /// <summary>A small skateboard tilted up over a cyan pool, with two glowing speed chevrons behind it.</summary>
    public static SceneObject BuildSuperSpeed()
    {
        var root = Root("P_Item_SurperSpeed_01", 0.55f, 0.55f, Sculpt.Hex("0e7490"), 1.8f);
        var body = Node("body", root.transform, new Vector3(0, 0.6f, 0));
        var board = Node("board", body.transform, Vector3.Zero, MathX.FromEuler(-25f, 35f, 0f));
        board.transform.localScale = new Vector3(0.75f);
        Draw(board, BoardMesh());
        var chevrons = Node("chevrons", body.transform, new Vector3(0, 0.05f, 0), MathX.FromEuler(0f, 35f, 0f));
        var c = new Sculpt();
        for (int i = 0; i < 2; i++)
        {
            float z = -0.5f - i * 0.22f;
            c.Box(new Vector3(-0.12f, 0, z), new Vector3(0.32f, 0.07f, 0.07f), Cyan, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
            c.Box(new Vector3(0.12f, 0, z), new Vector3(0.32f, 0.07f, 0.07f), Cyan, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f));
        }
        Draw(chevrons, c.Build("Chevrons"), Glow);
        var clip = new AnimationClip("idle", ClipWrap.Loop);
        clip.Position("body", (0f, new Vector3(0, 0.6f, 0)), (0.7f, new Vector3(0, 0.75f, 0)), (1.4f, new Vector3(0, 0.6f, 0)));
        clip.length = 1.4f;
        Play(root, clip);
        Finish(root);
        return root;
    }

    /// <summary>The deck with its kick tails, two trucks and four wheels; 1.1 long along +Z, 0.4 wide.</summary>
    private static Mesh BoardMesh(float y = 0f)
    {
        var s = new Sculpt { detail = 12 };
        var deck = Sculpt.Hex("ff4d8d");
        var stripe = Sculpt.Hex("ffe14d");
        var grip = Sculpt.Hex("2b2d42");
        s.Box(new Vector3(0, y + 0.1f, 0), new Vector3(0.4f, 0.05f, 0.82f), deck);
        s.Box(new Vector3(0, y + 0.126f, 0), new Vector3(0.36f, 0.01f, 0.78f), grip);
        s.Box(new Vector3(0, y + 0.132f, 0), new Vector3(0.08f, 0.01f, 0.7f), stripe);
        // Kick tails tipped up front and back.
        s.Box(new Vector3(0, y + 0.13f, 0.48f), new Vector3(0.4f, 0.05f, 0.2f), deck, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
        s.Box(new Vector3(0, y + 0.13f, -0.48f), new Vector3(0.4f, 0.05f, 0.2f), deck, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
        foreach (float z in new[] { -0.3f, 0.3f })
        {
            s.Box(new Vector3(0, y + 0.06f, z), new Vector3(0.34f, 0.04f, 0.06f), Sculpt.Hex("b8c0cc"));
            foreach (float x in new[] { -0.19f, 0.19f })
                s.Disc(new Vector3(x, y + 0.045f, z), Vector3.UnitX, 0.05f, 0.06f, Cyan);
        }
        return s.Build("Board");
    }

    // ---- spin pinwheel ----

    /// <summary>A pinwheel on a stick, four bright vanes turning fast, the whole toy slowly turning round.</summary>
    public static SceneObject BuildRotate()
    {
        var root = Root("P_Item_Rotate_01", 0.55f, 0.6f, Sculpt.Hex("9d174d"), 1.8f);
        var stick = Node("stick", root.transform, new Vector3(0, 0.02f, 0));
        var st = new Sculpt { detail = 8 };
        st.Tube(Vector3.Zero, new Vector3(0, 1.0f, 0), 0.05f, 0.04f, Sculpt.Hex("f5f5f5"));
        st.Disc(new Vector3(0, 0.01f, 0), Vector3.UnitY, 0.12f, 0.03f, Sculpt.Hex("7c3aed"));
        Draw(stick, st.Build("Pinwheel Stick"));
        // The head faces +Z, tipped back so the camera above sees the vanes open.
        var head = Node("head", stick.transform, new Vector3(0, 1.0f, 0.05f), MathX.FromEuler(-40f, 0f, 0f));
        var vanes = Node("vanes", head.transform, Vector3.Zero);
        vanes.transform.localScale = new Vector3(1.5f);
        Draw(vanes, PinwheelMesh());
        var clip = new AnimationClip("idle", ClipWrap.Loop);
        clip.Rotation("stick/head/vanes", (0f, Vector3.Zero), (0.2f, new Vector3(0, 0, -120)), (0.4f, new Vector3(0, 0, -240)), (0.6f, new Vector3(0, 0, -360)));
        clip.Rotation("stick", (0f, Vector3.Zero), (1f, new Vector3(0, 60, 0)), (2f, new Vector3(0, 120, 0)), (3f, new Vector3(0, 180, 0)),
            (4f, new Vector3(0, 240, 0)), (5f, new Vector3(0, 300, 0)), (6f, new Vector3(0, 360, 0)));
        clip.length = 6f;
        Play(root, clip);
        Finish(root);
        return root;
    }

    private static Mesh PinwheelMesh()
    {
        var b = new MeshBuilder();
        var colours = new[] { Sculpt.Hex("ff3b5c"), Sculpt.Hex("ffd23f"), Sculpt.Hex("22d3ee"), Sculpt.Hex("4ade80") };
        const float r = 0.4f;
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var side = new Vector3(-dir.Y, dir.X, 0);
            // Each vane: a triangle from the hub out to the tip, its outer corner folded towards the viewer.
            var hub = Vector3.Zero;
            var tip = dir * r;
            var fold = dir * r * 0.55f + side * r * 0.5f + new Vector3(0, 0, 0.12f);
            b.Color(colours[i]);
            Tri(b, hub, tip, fold);
            Tri(b, hub, fold, tip);
            b.Color(Sculpt.Shade(colours[i], 0.75f));
            Tri(b, hub, side * r * 0.18f, fold);
            Tri(b, hub, fold, side * r * 0.18f);
        }
        b.placement = Matrix4x4.CreateTranslation(0, 0, 0.03f);
        b.Color(Color.white).Sphere(0.05f, 10, 6);
        return b.Build("Pinwheel");
    }

    // ---- skateboard ridden during super speed ----

    /// <summary>
    /// The board a fighter rides: placed on the fighter's effect point (0.7 above its feet), so its deck sits
    /// just under the soles, nose along the fighter's heading. Not a pick-up: no collider, default layer.
    /// </summary>
    public static SceneObject BuildBoard()
    {
        var root = Node("huaban", null, Vector3.Zero);
        var deck = Node("deck", root.transform, Vector3.Zero);
        Draw(deck, BoardMesh(-0.78f));
        var streak = Node("streak", root.transform, new Vector3(0, -0.7f, -0.65f));
        var s = new Sculpt();
        s.Box(new Vector3(-0.14f, 0, 0), new Vector3(0.04f, 0.03f, 0.5f), Cyan);
        s.Box(new Vector3(0.14f, 0, -0.1f), new Vector3(0.04f, 0.03f, 0.4f), Cyan);
        Draw(streak, s.Build("Board Streak"), Glow);
        var clip = new AnimationClip("ride", ClipWrap.Loop);
        clip.Position("streak", (0f, new Vector3(0, -0.7f, -0.65f)), (0.15f, new Vector3(0, -0.7f, -0.8f)), (0.3f, new Vector3(0, -0.7f, -0.65f)));
        clip.length = 0.3f;
        Play(root, clip);
        return root;
    }
}
