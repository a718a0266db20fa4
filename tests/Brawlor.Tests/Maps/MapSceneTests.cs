/*
 * Loads the registered map scenes into a headless runtime and checks them against their layout
 * files and the level table. The checks cover the scene's roots, the water volumes and spawn
 * boxes, the drawn ground mesh, and which layers the water reports. Loading is followed by a few
 * frames before the scene is examined. Geometry is tested by sampling points: InAny asks whether a
 * point lies in the water, and a triangle test asks whether the ground is drawn there.
 */
using Brawlor;

namespace Brawlor.Tests.Maps;

/// <summary>The shipped map scenes, built headless from their layout files as the match loads them.</summary>
public sealed class MapSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the runtime and the error
    /// list start fresh each time.
    /// </summary>
    private readonly GameRuntime _game = new();
    private readonly List<string> _errors = new();

    public MapSceneTests()
    {
        // Subscribed before the maps are registered, so errors logged by the registration are
        // collected too. The event is static, and without the removal in Dispose it would keep
        // calling finished tests.
        Debug.logMessageReceived += Collect;
        Brawlor.Maps.Register(_game.Rt);
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= Collect;
        _game.Dispose();
    }

    private void Collect(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) _errors.Add(message);
    }

    /// <summary>
    /// Built from the registered names, so a map added to Maps.Names is put through the theories
    /// below with no change here.
    /// </summary>
    public static TheoryData<string> MapNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in Brawlor.Maps.Names) d.Add(n);
        return d;
    }

    /// <summary>
    /// Throws instead of returning null, so callers can chain on the result and a missing root is
    /// named in the failure.
    /// </summary>
    private static Transform Root(Scene s, string name)
    {
        foreach (var r in s.Roots) if (r.name == name) return r.transform;
        throw new Xunit.Sdk.XunitException($"{s.name} has no root {name}");
    }

    [Fact]
    public void Every_map_of_the_level_table_is_registered()
    {
        var table = File.ReadAllLines(Path.Combine(RepoRoot(), "content", "tables", "LevelConfig.csv"));
        // IndexOf gives -1 when the header has no Map column. Rows are split at plain commas, so
        // the columns up to Map must not contain quoted ones.
        int col = Array.IndexOf(table[0].Split(','), "Map");
        Assert.True(col >= 0);
        foreach (var line in table.Skip(1).Where(l => l.Length > 0))
            Assert.True(_game.Rt.Scenes.IsRegistered(line.Split(',')[col]), line);
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void A_shipped_map_builds_its_four_roots_with_water_and_spawn_boxes(string name)
    {
        var scene = _game.Rt.Scenes.LoadAdditiveNow(name)!;
        _game.Frames(2);
        Assert.Empty(_errors);
        // Sorted by name, so the order of the roots is free, but a missing or an extra root fails.
        Assert.Equal(new[] { "Collider", "Map", "Range", "RobotRange" }, scene.Roots.Select(r => r.name).OrderBy(n => n, StringComparer.Ordinal));

        var range = Root(scene, "Range");
        var layout = Brawlor.Maps.LoadLayout(name);
        // Range is a unit square scaled to the arena, so in its local space the arena runs from
        // -0.5 to 0.5. In an arena 40 wide, a point 20 from the centre is at 0.5.
        Assert.Equal(new Vector3(layout.arenaSize.X, 1f, layout.arenaSize.Y), range.lossyScale);
        Assert.NotNull(Root(scene, "Map").GetComponent<SenceSetting>());
        Assert.Equal(layout.fogColor, RenderSettings.fogColor);

        var water = Root(scene, "Collider").Find("Water");
        Assert.NotNull(water);
        Assert.NotEmpty(water!.Children);
        var volumes = new List<BoxCollider>();
        foreach (var v in water.Children)
        {
            var box = v.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.True(box!.isTrigger, v.name);
            Assert.Equal(Brawlor.Maps.WaterLayer, v.gameObject.layer);
            Assert.NotNull(v.GetComponent<Water>());
            volumes.Add(box);
        }

        var boxes = Root(scene, "RobotRange").Children;
        Assert.NotEmpty(boxes);
        foreach (var b in boxes)
        {
            // Centre and size are passed on without the box's own transform, so they count as
            // world coordinates here.
            var box = b.GetComponent<BoxCollider>()!;
            // Robots must appear inside the arena and on dry ground.
            foreach (var p in Corners(box.center, box.size))
            {
                var local = range.InverseTransformPoint(p);
                Assert.InRange(local.X, -0.5f, 0.5f);
                Assert.InRange(local.Z, -0.5f, 0.5f);
                Assert.False(InAny(volumes, p), $"{name}: spawn box {b.name} reaches into the water at {p}");
            }
        }
        // The corners of the arena are dry: nothing the arena hands out lands in the sea.
        foreach (var c in new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f) })
            Assert.False(InAny(volumes, range.TransformPoint(c)), $"{name}: arena corner {c} is in the water");
        // And one step beyond the ground's edge on each side is water.
        float hx = layout.groundSize.X * 0.5f + 0.6f, hz = layout.groundSize.Y * 0.5f + 0.6f;
        var centre = range.position;
        // The points lie 0.6 past the middle of each edge, measured from the arena's centre, so
        // the ground has to be centred on the arena and the water has to begin close to its edge.
        foreach (var d in new[] { new Vector3(hx, 0, 0), new Vector3(-hx, 0, 0), new Vector3(0, 0, hz), new Vector3(0, 0, -hz) })
            Assert.True(InAny(volumes, centre + d), $"{name}: {d} beyond the ground is not water");
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void The_drawn_ground_covers_its_whole_top_without_a_hole_and_never_spills_over_the_edge(string name)
    {
        var scene = _game.Rt.Scenes.LoadAdditiveNow(name)!;
        _game.Frames(1);
        var layout = Brawlor.Maps.LoadLayout(name);
        var ground = Root(scene, "Map").GetComponentsInChildren<MeshRenderer>(true).First(r => r.name == "Ground");
        var mesh = ground.mesh!;
        var world = ground.transform.localToWorldMatrix;
        // Rotation and scale are applied but the ground's position is taken off again, so the
        // points can be compared directly with half the ground size around zero.
        var v = mesh.vertices.Select(p => Vector3.Transform(p, world) - ground.transform.position).ToArray();
        var tris = mesh.triangles;
        float hx = layout.groundSize.X * 0.5f, hz = layout.groundSize.Y * 0.5f;
        bool round = layout.groundShape == "round";
        // Top is how far from height zero a vertex may be and still count as the upper surface;
        // Eps absorbs rounding at the edge.
        const float Top = 0.03f, Eps = 0.01f;
        // Every corner drawn at the top lies on the ground: no slab, tile or stripe hangs out over the water.
        foreach (var p in v.Where(p => MathF.Abs(p.Y) < Top))
        {
            // (the corners of the straight rim pieces round a round ground stand a few centimetres out)
            if (round) Assert.True(new Vector2(p.X, p.Z).Length() <= hx + 0.08f, $"{name}: {p} is beyond the round ground");
            else Assert.True(MathF.Abs(p.X) <= hx + Eps && MathF.Abs(p.Z) <= hz + Eps, $"{name}: {p} is beyond the ground");
        }
        // And the top is whole: every point of it, on a fine grid, is under some face drawn at the top.
        var top = new List<(Vector2 a, Vector2 b, Vector2 c)>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector3 a = v[tris[t]], b = v[tris[t + 1]], c = v[tris[t + 2]];
            // A face counts only with all three corners at the top, which leaves out side walls
            // that merely touch it.
            if (MathF.Abs(a.Y) < Top && MathF.Abs(b.Y) < Top && MathF.Abs(c.Y) < Top)
                top.Add((new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z)));
        }
        static float Cross(Vector2 o, Vector2 p, Vector2 q) => (p.X - o.X) * (q.Y - o.Y) - (p.Y - o.Y) * (q.X - o.X);
        // The point is outside when it lies left of one edge and right of another. For (0,0),
        // (1,0), (0,1) the point (0.25,0.25) gives 0.25, 0.5, 0.25 and is inside; (1,1) gives 1,
        // -1, 1 and is outside. Signs are only compared with each other, so either winding works,
        // and a point on an edge counts as inside.
        static bool Inside(Vector2 p, (Vector2 a, Vector2 b, Vector2 c) t)
        {
            float d1 = Cross(t.a, t.b, p), d2 = Cross(t.b, t.c, p), d3 = Cross(t.c, t.a, p);
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }
        // With a ground 10 wide the columns start at x = -4.63 and step by 0.73 until they reach
        // 5.
        for (float x = -hx + 0.37f; x < hx; x += 0.73f)
            for (float z = -hz + 0.41f; z < hz; z += 0.73f)
            {
                var p = new Vector2(x, z);
                // The grid is square, so its corners fall outside a round ground; the outermost
                // 0.5 is skipped along with them, where the rim is made of straight pieces.
                if (round && p.Length() > hx - 0.5f) continue;
                Assert.True(top.Any(t => Inside(p, t)), $"{name}: the ground has a hole at {p}");
            }
    }

    private static IEnumerable<Vector3> Corners(Vector3 c, Vector3 s)
    {
        yield return c;
        // Bit 0 of i picks the side in x and bit 1 the side in z, at the centre's height. For
        // centre (2, 0.5, 3) and size (4, 1, 2), i = 1 gives (4, 0.5, 2).
        for (int i = 0; i < 4; i++)
            yield return c + new Vector3((i & 1) == 0 ? -s.X / 2 : s.X / 2, 0, (i & 2) == 0 ? -s.Z / 2 : s.Z / 2);
    }

    private static bool InAny(List<BoxCollider> volumes, Vector3 p)
    {
        foreach (var v in volumes)
        {
            // The point is taken into the volume's own space, so a rotated or scaled volume is
            // tested correctly. A point exactly on a face counts as inside.
            var local = v.transform.InverseTransformPoint(p) - v.center;
            var h = v.size * 0.5f;
            if (MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(16, true)]  // a fighter's body
    [InlineData(11, true)]  // an immune fighter drowns all the same
    [InlineData(9, false)]  // a pick-up
    [InlineData(10, false)] // a weapon held out over the water
    public void Walking_off_the_ground_is_reported_by_the_water_for_bodies_only(int layer, bool reported)
    {
        var scene = _game.Rt.Scenes.LoadAdditiveNow("Map_Meadow")!;
        var entered = new List<Collider>();
        // Each volume's handler is set to add to the list, so an entry is recorded whichever
        // volume the walker meets.
        foreach (var w in Root(scene, "Collider").Find("Water")!.Children)
            w.GetComponent<Water>()!.TriggerEnter = entered.Add;
        var walker = new SceneObject("Walker") { layer = layer };
        // Kinematic, so gravity does not pull the walker down and its position comes only from the
        // loop.
        walker.AddComponent<Rigidbody>().isKinematic = true;
        var body = walker.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, 0.5f, 0);
        var edge = Brawlor.Maps.LoadLayout("Map_Meadow").groundSize.X * 0.5f;
        // The walk starts 3 before the edge and moves 0.05 a frame. At i = 50 it is 0.5 short of
        // the edge, and until then no entry is allowed; at i = 119 it is 2.95 beyond. It stops at
        // the first entry.
        for (int i = 0; i < 120 && entered.Count == 0; i++)
        {
            walker.transform.position = new Vector3(edge - 3f + i * 0.05f, 0f, 0f);
            _game.Frames(1);
            if (walker.transform.position.X < edge - 0.5f) Assert.Empty(entered);
        }
        // Single also fails if two volumes report the same body in the frame that ends the walk.
        if (reported) Assert.Same(body, Assert.Single(entered));
        else Assert.Empty(entered);
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding Brawlor.slnx. Parent is null above the
    /// drive's root, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Brawlor.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
