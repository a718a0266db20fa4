/*
 * Tests NavMeshHelp, which draws random points on walkable ground, moves points onto it and tells
 * whether a straight walk stays on it. Most tests use Strip, a row of three squares whose middle
 * one is not walkable, so the expected points can be worked out by hand. The last test compares
 * the helper with a mesh registered in the engine's NavMesh, which is shared state and is
 * therefore removed again in a finally block.
 */
namespace Brawlor.Tests.Arena;

public class NavMeshHelpTests
{
    /// <summary>Three unit-wide squares in a row along X (0–3); the middle one is of another area (water's edge).</summary>
    private static NavMeshHelp Strip(ArenaRig a)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        var areas = new List<int>();
        for (int x = 0; x < 3; x++)
        {
            // Each square gets four vertices of its own, so neighbours touch by position only and
            // share no index.
            int b = v.Count;
            v.Add(new Vector3(x, 0, 0)); v.Add(new Vector3(x + 1, 0, 0)); v.Add(new Vector3(x + 1, 0, 1)); v.Add(new Vector3(x, 0, 1));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
            // Areas are listed per triangle, not per square, hence the two equal entries added
            // below. Area 4 is the walkable one.
            int area = x == 1 ? 0 : 4;
            areas.Add(area);
            areas.Add(area);
        }
        var nav = new SceneObject("nav").AddComponent<NavMeshHelp>();
        nav.SetTriangulation(v.ToArray(), idx.ToArray(), areas.ToArray());
        return nav;
    }

    [Fact]
    public void The_index_draw_answers_a_point_of_a_triangle_of_the_area_and_the_even_draw_stays_on_it()
    {
        using var a = new ArenaRig();
        var nav = Strip(a);
        Assert.Same(nav, NavMeshHelp.instance);
        // Two squares of two triangles with three indices each make 12; the single middle square
        // makes 6.
        Assert.Equal(12, nav.indices[4].Count);
        Assert.Equal(6, nav.indices[0].Count);
        var allowed = new List<Vector3>();
        var list = nav.indices[4];
        // This draw knows one fixed point per triangle: halfway between the first two corners,
        // then halfway to the third. For (0,0), (1,0), (1,1) that is (0.5,0), then (0.75,0.5).
        for (int t = 0; t < list.Count; t += 3)
            allowed.Add(((nav.vertices[list[t]] + nav.vertices[list[t + 1]]) / 2 + nav.vertices[list[t + 2]]) / 2);
        for (int i = 0; i < 200; i++)
        {
            var p = nav.GetNavMeshRandomPos();
            Assert.Contains(allowed, q => Vector3.Distance(p, q) < 1e-5f);
        }
        Assert.Equal(Vector3.Zero, nav.GetNavMeshRandomPos(7)); // an area without triangles

        int left = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = nav.GetWalkableRandomPos();
            Assert.True(p.X <= 1 || p.X >= 2, $"{p} is on the other area");
            Assert.InRange(p.Z, 0f, 1f);
            if (p.X <= 1) left++;
        }
        // An even draw expects 1000 with a spread of about 22, so the margin of 150 doesn't fail
        // by chance.
        Assert.InRange(left, 850, 1150); // both squares equally likely
    }

    /// <summary>
    /// In the first row x = 1.4 is 0.4 from the edge at 1 and 0.6 from the one at 2, so it goes to
    /// 1; 1.7 goes to 2 by the same measure.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0.5f, 1f, 0.5f)]  // on the other area: the nearest edge of the walkable ground
    [InlineData(1.7f, 0.5f, 2f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)] // already walkable: unchanged
    [InlineData(-2f, 3f, 0f, 1f)]        // outside everything: the nearest corner
    public void A_point_off_the_walkable_ground_moves_to_its_nearest_point(float x, float z, float ex, float ez)
    {
        using var a = new ArenaRig();
        var nav = Strip(a);
        var q = nav.ToWalkable(new Vector3(x, 0, z));
        Assert.Equal(ex, q.X, 3);
        Assert.Equal(ez, q.Z, 3);
    }

    [Fact]
    public void A_straight_walk_across_the_other_area_is_not_walkable_and_robots_pick_points_they_can_walk_to()
    {
        using var a = new ArenaRig();
        var nav = Strip(a);
        Assert.False(nav.IsPathWalkable(new Vector3(0.5f, 0, 0.5f), new Vector3(2.5f, 0, 0.5f)));
        Assert.True(nav.IsPathWalkable(new Vector3(0.2f, 0, 0.2f), new Vector3(0.9f, 0, 0.9f)));
        var from = new Vector3(0.5f, 0, 0.5f);
        int same = 0;
        for (int i = 0; i < 200; i++)
        {
            Assert.True(nav.GetWalkablePoint(from, out var p));
            Assert.True(nav.IsWalkable(p));
            if (p.X <= 1) same++;
        }
        // Drawing evenly over both squares would leave about 100 on this side. More than 150 shows
        // that reachable points are preferred, while a point across the gap is still allowed.
        Assert.True(same > 150, $"{same} of 200 on the robot's side");
    }

    [Fact]
    public void The_sampler_is_a_view_of_the_engine_mesh_and_leaves_out_triangles_it_cannot_use()
    {
        using var a = new ArenaRig();
        // A live map mesh: the sampler takes the engine's own mesh, and its even draw is the engine's draw
        // with the game's random numbers.
        var live = new NavMeshData(
            new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) },
            new[] { 0, 1, 2, 0, 2, 3 }, new[] { 4, 0 });
        // Registered before the component is made, since the helper is expected to hold this mesh
        // as soon as it exists.
        NavMesh.AddNavMeshData(live);
        try
        {
            var nav = new SceneObject("nav").AddComponent<NavMeshHelp>();
            Assert.Same(live, nav.Data);
            var t = live.ToTriangulation();
            nav.SetTriangulation(t.vertices, t.indices, t.areas);
            // Handing back the triangles of the live mesh must keep that same object, not build a
            // copy.
            Assert.Same(live, nav.Data);
            for (int i = 0; i < 50; i++)
            {
                a.G.Rt.Reseed(100 + i);
                var p = nav.GetWalkableRandomPos();
                // The same seed again makes the three values below the ones the helper has just
                // used. They must be drawn in the same order, and nothing else may draw in
                // between.
                a.G.Rt.Reseed(100 + i);
                Assert.True(live.RandomPoint(GameRandom.value, GameRandom.value, GameRandom.value, 1 << 4, out var q));
                Assert.Equal(new Vector3(q.X, 0, q.Z), p);
                Assert.True(p.X >= p.Z, $"{p} is off the triangle of area 4");
            }
        }
        finally { NavMesh.RemoveNavMeshData(live); }

        // Handed triangles with an index past the vertices or an area past 31 are left out, not thrown on.
        var own = new SceneObject("own").AddComponent<NavMeshHelp>();
        // The first triangle is good, the second uses index 9 with only three vertices, and the
        // third has area 40, so one is left.
        own.SetTriangulation(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
            new[] { 0, 1, 2, 0, 1, 9, 0, 2, 1 }, new[] { 4, 4, 40 });
        Assert.Equal(1, own.Data!.triangleCount);
        Assert.True(own.HasData);
        // The triangle covers x + z up to 1: 0.4 is inside, 1.6 is beyond its long side.
        Assert.True(own.IsWalkable(new Vector3(0.2f, 0, 0.2f)));
        Assert.False(own.IsWalkable(new Vector3(0.8f, 0, 0.8f)));
    }
}
