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
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _ = m.triangles;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        m.SetData(Tri, new[] { 2, 1, 0 });
        Assert.Equal(new[] { 2, 1, 0 }, m.triangles);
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
        Assert.Equal(24, a.vertexCount);
    }
}
