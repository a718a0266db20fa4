namespace Brawlor.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// A 10 × 10 square (X and Z from 0 to 10) with a square hole from 4 to 6, as eight triangles in area
    /// 4, and a 1 × 1 island from 20 to 21 in area 0.
    /// </summary>
    private static NavMeshData Ring()
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        var areas = new List<int>();
        void Quad(float x0, float z0, float x1, float z1, int area)
        {
            int b = v.Count;
            v.Add(new Vector3(x0, 0, z0)); v.Add(new Vector3(x1, 0, z0)); v.Add(new Vector3(x1, 0, z1)); v.Add(new Vector3(x0, 0, z1));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            areas.Add(area); areas.Add(area);
        }
        Quad(0, 0, 10, 4, 4);  // south band
        Quad(0, 6, 10, 10, 4); // north band
        Quad(0, 4, 4, 6, 4);   // west of the hole
        Quad(6, 4, 10, 6, 4);  // east of the hole
        Quad(20, 20, 21, 21, 0);
        return new NavMeshData(v.ToArray(), idx.ToArray(), areas.ToArray());
    }

    private static bool InHole(Vector3 p) => p.X > 4f && p.X < 6f && p.Z > 4f && p.Z < 6f;

    [Fact]
    public void Random_points_cover_the_surface_evenly_and_never_fall_in_a_hole()
    {
        var mesh = Ring();
        Assert.Equal(97f, mesh.SurfaceArea(), 3);
        Assert.Equal(96f, mesh.SurfaceArea(1 << 4), 3);

        var rng = new Random(7);
        int n = 20000, island = 0, west = 0;
        for (int k = 0; k < n; k++)
        {
            Assert.True(mesh.RandomPoint(rng, NavMeshData.AllAreas, out var p));
            Assert.False(InHole(p), $"{p} is in the hole");
            Assert.True(mesh.IsOnMesh(p), $"{p} is off the mesh");
            if (p.X >= 20f) island++;
            if (p.X < 5f) west++;
        }
        // The island holds 1/97 of the surface; the western half 48/96 of the ring.
        Assert.InRange(island / (double)n, 0.006, 0.015);
        Assert.InRange(west / (double)(n - island), 0.48, 0.52);

        // One area only: the island never comes up; an area with no triangles gives nothing.
        for (int k = 0; k < 2000; k++)
        {
            Assert.True(mesh.RandomPoint(rng, 1 << 4, out var p));
            Assert.True(p.X <= 10f && !InHole(p));
        }
        Assert.False(mesh.RandomPoint(rng, 1 << 5, out _));
    }

    [Fact]
    public void The_same_numbers_give_the_same_point_and_the_ends_of_the_range_stay_on_the_mesh()
    {
        var mesh = Ring();
        Assert.True(mesh.RandomPoint(0.3f, 0.6f, 0.2f, NavMeshData.AllAreas, out var a));
        Assert.True(mesh.RandomPoint(0.3f, 0.6f, 0.2f, NavMeshData.AllAreas, out var b));
        Assert.Equal(a, b);
        foreach (var (u, s, t) in new[] { (0f, 0f, 0f), (1f, 1f, 1f), (0.99999994f, 0.99999994f, 0f), (-3f, 2f, 5f) })
        {
            Assert.True(mesh.RandomPoint(u, s, t, NavMeshData.AllAreas, out var p));
            Assert.True(mesh.IsOnMesh(p), $"({u}, {s}, {t}) gave {p}");
        }
    }

    [Fact]
    public void Flat_triangles_are_never_picked()
    {
        // A sliver with no surface first and last, one real triangle between.
        var v = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 0, 1) };
        var mesh = new NavMeshData(v, new[] { 0, 1, 2, 0, 1, 3, 0, 2, 1 }, new[] { 0, 0, 0 });
        foreach (var u in new[] { 0f, 0.5f, 0.99999994f, 1f })
        {
            Assert.True(mesh.RandomPoint(u, 0.5f, 0.5f, NavMeshData.AllAreas, out var p));
            Assert.True(p.Z > 0f, $"pick {u} landed on a sliver at {p}");
        }
        var empty = new NavMeshData(v, new[] { 0, 1, 2 }, new[] { 0 });
        Assert.False(empty.RandomPoint(0.5f, 0.5f, 0.5f, NavMeshData.AllAreas, out _));
    }

    [Theory]
    [InlineData(2f, 2f, true)]     // inside a band
    [InlineData(5f, 5f, false)]    // in the hole
    [InlineData(4f, 5f, true)]     // on the hole's rim
    [InlineData(5f, 4f, true)]     // on an edge two triangles share
    [InlineData(10f, 10f, true)]   // the outer corner
    [InlineData(10.01f, 3f, false)]
    [InlineData(-0.01f, 3f, false)]
    [InlineData(15f, 15f, false)]  // between the ring and the island
    [InlineData(20.5f, 20.5f, true)]
    public void A_point_is_on_the_mesh_when_it_stands_on_a_triangle(float x, float z, bool expected)
    {
        var mesh = Ring();
        Assert.Equal(expected, mesh.IsOnMesh(new Vector3(x, 3f, z))); // height does not matter
        Assert.False(mesh.IsOnMesh(new Vector3(20.5f, 0, 20.5f), 1 << 4)); // the island is not area 4
    }

    [Theory]
    [InlineData(2f, 0f, 2f, 2f, 0f, 2f)]        // on the mesh: itself
    [InlineData(2f, 5f, 2f, 2f, 0f, 2f)]        // above it: straight down
    [InlineData(4.8f, 0f, 5f, 4f, 0f, 5f)]      // in the hole, near its west rim
    [InlineData(5f, 0f, 5.9f, 5f, 0f, 6f)]      // in the hole, near its north rim
    [InlineData(-3f, 0f, -4f, 0f, 0f, 0f)]      // off a corner
    [InlineData(13f, 0f, 5f, 10f, 0f, 5f)]      // off the east side
    [InlineData(30f, 0f, 30f, 21f, 0f, 21f)]    // far out, nearest the island
    [InlineData(17f, 0f, 16f, 20f, 0f, 20f)]    // between: the island's corner is nearer than the ring
    public void The_nearest_point_is_found_across_cells_and_holes(float px, float py, float pz, float ex, float ey, float ez)
    {
        var mesh = Ring();
        Assert.True(mesh.FindNearest(new Vector3(px, py, pz), out var q));
        Assert.True(Vector3.Distance(q, new Vector3(ex, ey, ez)) < 1e-4f, $"({px}, {py}, {pz}) → {q}");
    }

    [Fact]
    public void The_nearest_point_keeps_to_the_reach_and_the_areas_asked_for()
    {
        var mesh = Ring();
        Assert.False(mesh.FindNearest(new Vector3(30, 0, 30), out _, maxDistance: 5f));
        Assert.True(mesh.FindNearest(new Vector3(30, 0, 30), out var q, maxDistance: 13f));
        Assert.Equal(new Vector3(21, 0, 21), q);
        Assert.True(mesh.FindNearest(new Vector3(21, 0, 21), out q, areaMask: 1 << 4));
        Assert.Equal(new Vector3(10, 0, 10), q);
        Assert.False(mesh.FindNearest(Vector3.Zero, out _, areaMask: 1 << 9));
    }

    [Theory]
    [InlineData(4, 1, "three indices")]
    [InlineData(3, 2, "1 triangles needs 1 area numbers, not 2")]
    [InlineData(-1, 1, "outside the 3 corners")]
    [InlineData(-2, 1, "areas run from 0 to 31")]
    [InlineData(-3, 1, "not a finite point")]
    public void A_malformed_mesh_is_refused_with_the_reason(int indexCount, int areaCount, string reason)
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var idx = indexCount switch { -1 => new[] { 0, 1, 3 }, > 0 => new int[indexCount], _ => new[] { 0, 1, 2 } };
        var areas = new int[areaCount];
        if (indexCount == -2) areas[0] = 32;
        if (indexCount == -3) v[1] = new Vector3(float.NaN, 0, 0);
        var ex = Assert.Throws<ArgumentException>(() => new NavMeshData(v, idx, areas));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_surface_shares_its_mesh_while_it_is_enabled_and_the_triangulation_joins_all_live_meshes()
    {
        using var t = new TestRuntime();
        Assert.Null(NavMesh.current);
        Assert.Empty(NavMesh.CalculateTriangulation().indices);

        var a = Ring();
        var b = new NavMeshData(new[] { new Vector3(50, 0, 50), new Vector3(51, 0, 50), new Vector3(50, 0, 51) }, new[] { 0, 2, 1 }, new[] { 7 });
        var goA = new SceneObject("a");
        goA.AddComponent<NavMeshSurface>().data = a;
        var goB = new SceneObject("b");
        var surfB = goB.AddComponent<NavMeshSurface>();
        surfB.data = b;
        t.Frames(1);
        Assert.Same(b, NavMesh.current);

        var tri = NavMesh.CalculateTriangulation();
        Assert.Equal(a.triangleCount + 1, tri.areas.Length);
        Assert.Equal(7, tri.areas[^1]);
        Assert.Equal(new Vector3(50, 0, 51), tri.vertices[tri.indices[^2]]); // indices shifted past a's corners
        Assert.True(NavMesh.IsOnMesh(new Vector3(50.2f, 0, 50.2f)));
        Assert.True(NavMesh.SamplePosition(new Vector3(48, 0, 48), out var hit, 100f));
        Assert.Equal(new Vector3(50, 0, 50), hit);

        surfB.enabled = false;
        Assert.Same(a, NavMesh.current);
        Assert.False(NavMesh.IsOnMesh(new Vector3(50.2f, 0, 50.2f)));
        EngineObject.Destroy(goA);
        t.Frames(1);
        Assert.Null(NavMesh.current);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 100f));
    }
}
