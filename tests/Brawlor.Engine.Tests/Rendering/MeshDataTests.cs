/*
 * Checks who owns a mesh's vertex and index arrays, and whether the generated round shapes are
 * closed surfaces. The ownership tests compare references as well as contents, so both a needless
 * copy and an unwanted share fail. The shape test needs no renderer: it builds the mesh chosen by
 * name, walks its index list three at a time and counts how many triangles meet at each edge.
 */
namespace Brawlor.Engine.Tests.Rendering;

public class MeshDataTests
{
    private static readonly Vector3[] Tri = { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };

    [Fact]
    public void Triangles_are_read_without_a_new_array_until_the_geometry_changes()
    {
        var m = new Mesh("t", Tri, new[] { 0, 1, 2 });
        var first = m.triangles;
        Assert.Same(first, m.triangles);
        Assert.Equal(new[] { 0, 1, 2 }, first);
        // The reads above have already built whatever the getter keeps, so the loop measures
        // repeat reads only. The counter is per thread, so tests running in parallel cannot add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = m.triangles;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        m.SetData(Tri, new[] { 2, 1, 0 });
        Assert.Equal(new[] { 2, 1, 0 }, m.triangles);
        // The index list grows from 3 to 6 entries here, so an array kept from the smaller
        // geometry would show.
        m.SetData(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One }, new[] { 0, 1, 2, 1, 3, 2 });
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, m.triangles);
    }

    [Fact]
    public void Given_arrays_are_copied_and_the_mesh_own_arrays_written_in_place_are_kept()
    {
        var verts = (Vector3[])Tri.Clone();
        var m = new Mesh("t", verts, new[] { 0, 1, 2 });
        verts[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, m.vertices[0]); // the caller's array is not the mesh's

        var own = m.vertices;
        own[1] = new Vector3(2, 0, 0);
        // Handing back the array the mesh gave out keeps that same array, and the bounds follow
        // the moved vertex: the largest X goes from 1 to 2.
        m.SetData(own, new[] { 0, 1, 2 }, m.normals, m.uv);
        Assert.Same(own, m.vertices);
        Assert.Equal(2f, m.bounds.max.X, 5);

        // A bad index changes nothing.
        Assert.Throws<ArgumentException>(() => m.SetData(own, new[] { 0, 1, 5 }));
        Assert.Equal(new[] { 0, 1, 2 }, m.triangles);
    }

    [Fact]
    public void A_built_mesh_keeps_the_builder_copies_and_the_builder_can_go_on()
    {
        var b = new MeshBuilder().Box(Vector3.One);
        var a = b.Build("a");
        var c = b.Build("c");
        Assert.NotSame(a.vertices, c.vertices);
        Assert.Equal(a.vertices, c.vertices);
        // Six faces with four corners each make 24 vertices.
        Assert.Equal(24, a.vertexCount);
    }

    public static TheoryData<string> RoundShapes() => new()
    {
        "sphere 20x12", "sphere 5x3", "capsule 16x5", "capsule 6x2", "cylinder 8", "cone 6", "torus 24x10",
        "primitive sphere", "primitive capsule",
    };

    /// <summary>
    /// Every round shape is a closed surface of real triangles: no flat slivers (the rings at a pole are one
    /// point) and no holes (each edge, by position, borders exactly two triangles, seams included).
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundShapes))]
    public void A_round_shape_is_closed_and_has_no_flat_triangles(string shape)
    {
        var b = new MeshBuilder();
        var mesh = shape switch
        {
            "sphere 20x12" => b.Sphere(0.5f, 20, 12).Build(),
            "sphere 5x3" => b.Sphere(0.5f, 5, 3).Build(),
            "capsule 16x5" => b.Capsule(0.5f, 2f, 16, 5).Build(),
            "capsule 6x2" => b.Capsule(0.5f, 2f, 6, 2).Build(),
            "cylinder 8" => b.Cylinder(0.5f, 0.3f, 1f, 8).Build(),
            "cone 6" => b.Cone(0.5f, 1f, 6).Build(),
            "torus 24x10" => b.Torus(0.5f, 0.15f, 24, 10).Build(),
            "primitive sphere" => Primitives.Sphere.lowDetail!.lowDetail!,
            _ => Primitives.Capsule,
        };
        var v = mesh.vertices;
        var t = mesh.triangles;
        // An empty mesh has no edges, so without this check it would pass everything below.
        Assert.NotEmpty(t);
        (long, long, long) Key(Vector3 p) => ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((long, long, long), (long, long, long)), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], c = v[t[i + 1]], d = v[t[i + 2]];
            // The cross product is as long as twice the triangle's area, so two corners at one
            // point give 0.
            Assert.True(Vector3.Cross(c - a, d - a).Length() > 1e-6f, $"{shape}: triangle {i / 3} is flat");
            for (int k = 0; k < 3; k++)
            {
                var p = Key(v[t[i + k]]);
                var q = Key(v[t[i + (k + 1) % 3]]);
                // Two triangles may run along their shared edge in opposite directions; sorting
                // the ends gives both the same key.
                var e = p.CompareTo(q) < 0 ? (p, q) : (q, p);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // A count of 1 is a hole; 3 or more means that extra triangles hang on the edge.
        var open = edges.Where(e => e.Value != 2).ToList();
        Assert.True(open.Count == 0, $"{shape}: {open.Count} edges border {string.Join(", ", open.Take(3).Select(e => e.Value))} triangles instead of 2");
    }
}
