/*
 * Loads the maps headless and compares their navigation mesh with the water colliders and the
 * layout they were built from. Random points drawn from the mesh must keep a body's width from
 * water and ground edge, and the surface area must match the arena less its pools. Further tests
 * cover points inside pools and the life of the mesh, which comes and goes with its scene.
 * NavMesh.current and NavMeshHelp.instance are static, so each test loads its map and runs a frame
 * before reading them.
 */
using Brawlor;

namespace Brawlor.Tests.Maps;

/// <summary>The walkable ground of the shipped maps, checked against the water volumes the scenes really build.</summary>
public sealed class MapNavigationTests : IDisposable
{
    private readonly GameRuntime _game = new();

    /// <summary>
    /// Scenes are loaded by name, so the maps must be registered before any test body runs.
    /// </summary>
    public MapNavigationTests() => Brawlor.Maps.Register(_game.Rt);

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> MapNames() => MapSceneTests.MapNames();

    private static Transform Root(Scene s, string name)
    {
        foreach (var r in s.Roots) if (r.name == name) return r.transform;
        // Failing here names the scene and the lost root, which a null reference further on would
        // not.
        throw new Xunit.Sdk.XunitException($"{s.name} has no root {name}");
    }

    /// <summary>How far a box reaches beyond p on the ground plane: below 0 when p lies clear of it.</summary>
    private static float Reach(BoxCollider v, Vector3 p)
    {
        // Works in the box's own space, and ignores height. With a half width of 2, a point 5 from
        // the centre along X gives -3, while a point inside or on the rim gives 0. The caller's "<
        // -body" therefore asks for more than a body radius of clear ground. The distance equals
        // world units for an unscaled volume.
        var local = v.transform.InverseTransformPoint(p) - v.center;
        var h = v.size * 0.5f;
        float dx = MathF.Max(MathF.Abs(local.X) - h.X, 0f), dz = MathF.Max(MathF.Abs(local.Z) - h.Z, 0f);
        return -MathF.Sqrt(dx * dx + dz * dz);
    }

    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_walkable_point_keeps_a_grown_fighter_clear_of_the_water_and_on_the_ground(string name)
    {
        var scene = _game.Rt.Scenes.LoadAdditiveNow(name)!;
        _game.Frames(1);
        var layout = Brawlor.Maps.LoadLayout(name);
        var mesh = NavMesh.current;
        Assert.NotNull(mesh);
        Assert.NotNull(NavMeshHelp.instance);
        Assert.True(NavMeshHelp.instance!.HasData);

        var volumes = Root(scene, "Collider").Find("Water")!.Children.Select(c => c.GetComponent<BoxCollider>()!).ToList();
        var range = Root(scene, "Range");
        const float body = 0.84f; // a fighter's body radius at the largest shown size
        // The fixed seed draws the same points on each run, so a failure can be repeated.
        var rng = new Random(11);
        for (int k = 0; k < 3000; k++)
        {
            Assert.True(mesh!.RandomPoint(rng, NavMesh.AllAreas, out var p));
            foreach (var v in volumes)
                Assert.True(Reach(v, p) < -body, $"{name}: {p} is within a body's reach of {v.gameObject.name}");
            // Signed distance to the ground's edge, negative inside. A round ground uses half of
            // groundSize.X as its radius; otherwise the axis nearer to its edge decides. With a
            // half size of 12, a point 10 from the centre gives -2, which passes. The Y of these
            // 2D values is world Z.
            float r = layout.groundShape == "round"
                ? new Vector2(p.X - layout.arenaCenter.X, p.Z - layout.arenaCenter.Y).Length() - layout.groundSize.X * 0.5f
                : MathF.Max(MathF.Abs(p.X - layout.arenaCenter.X) - layout.groundSize.X * 0.5f, MathF.Abs(p.Z - layout.arenaCenter.Y) - layout.groundSize.Y * 0.5f);
            Assert.True(r < -body, $"{name}: {p} is too near the ground's edge");

            // The arena's own area stays inside the arena rectangle.
            Assert.True(mesh.RandomPoint(rng, 1 << MapNavigation.ArenaArea, out var q));
            var local = range.InverseTransformPoint(q);
            // Range is scaled to the arena size, so the arena spans -0.5 to 0.5 in its local
            // space; the extra 0.0001 absorbs rounding.
            Assert.True(MathF.Abs(local.X) <= 0.5001f && MathF.Abs(local.Z) <= 0.5001f, $"{name}: {q} is outside the arena");
        }

        // Dry land is nearly all of the arena: only pools (and their margin) are cut out of it.
        float arena = layout.arenaSize.X * layout.arenaSize.Y;
        // Adds up each pool grown by the margin on both sides. Pools that overlap or reach past
        // the arena are counted for more than they remove, so the sum serves as a lower bound on
        // the area and not as an exact figure.
        float cut = 0f;
        foreach (var w in layout.water)
            if (!w.around) cut += (w.size.X + 2 * MapNavigation.Margin) * (w.size.Z + 2 * MapNavigation.Margin);
        Assert.InRange(mesh!.SurfaceArea(1 << MapNavigation.ArenaArea), arena - cut - 0.01f, arena + 0.01f);
    }

    [Fact]
    public void The_pools_of_the_glacier_are_cut_out_and_a_point_in_one_is_led_to_its_shore()
    {
        _game.Rt.Scenes.LoadAdditiveNow("Map_Glacier");
        _game.Frames(1);
        var mesh = NavMesh.current!;
        var pools = Brawlor.Maps.LoadLayout("Map_Glacier").water.Where(w => !w.around).ToList();
        Assert.NotEmpty(pools);
        foreach (var w in pools)
        {
            Assert.False(mesh.IsOnMesh(w.center));
            Assert.False(NavMeshHelp.instance!.IsWalkable(w.center));
            Assert.True(mesh.FindNearest(w.center, out var shore));
            float half = MathF.Min(w.size.X, w.size.Z) * 0.5f;
            // From the centre, the nearest way out crosses half of the shorter side and then the
            // margin, so a shore closer than that would lie in the cut-out.
            Assert.InRange(Vector2.Distance(new Vector2(shore.X, shore.Z), new Vector2(w.center.X, w.center.Z)), half + MapNavigation.Margin - 0.01f, 10f);
        }
        Assert.True(mesh.IsOnMesh(Vector3.Zero));
    }

    [Fact]
    public void The_mesh_leaves_with_its_map_and_the_next_map_brings_its_own()
    {
        _game.Rt.Scenes.LoadAdditiveNow("Map_Meadow");
        _game.Frames(1);
        var meadow = NavMesh.current;
        Assert.NotNull(meadow);
        var unload = _game.Rt.Scenes.Unload("Map_Meadow");
        _game.Frames(2);
        Assert.True(unload.isDone);
        // Both statics must be cleared by the unload, or the next scene could be steered by the
        // old map's mesh.
        Assert.Null(NavMesh.current);
        Assert.Null(NavMeshHelp.instance);

        _game.Rt.Scenes.LoadAdditiveNow("Map_Desert");
        _game.Frames(1);
        Assert.NotNull(NavMesh.current);
        Assert.NotSame(meadow, NavMesh.current);
        Assert.True(NavMesh.IsOnMesh(new Vector3(19f, 0, 0)));   // on the disc, past the arena square
        // This point is about 26.9 from the centre, though each coordinate alone is within the
        // reach shown to be walkable above.
        Assert.False(NavMesh.IsOnMesh(new Vector3(19f, 0, 19f))); // past the disc's edge: sea
    }
}
