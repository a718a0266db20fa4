/*
 * Gathers triangles from source meshes into lists in which each face owns its three corners, so
 * that Build can give a face one normal. Add places, jitters and colours the triangles and may be
 * called many times in a chain; Build turns everything collected so far into one Mesh and leaves
 * the lists unchanged.
 */
namespace Brawlor;

/// <summary>Collects placed, coloured copies of meshes as separate faces and builds one flat-shaded mesh.</summary>
internal sealed class Flat
{
    private readonly List<Vector3> _v = new();
    private readonly List<Color> _c = new();

    /// <summary>
    /// Counts corners, three to a face, which is the number Build holds to its limit.
    /// </summary>
    public int Count => _v.Count;

    /// <param name="jitter">how far (world units) each corner is pushed at random, the same for corners that meet</param>
    public Flat Add(Mesh src, Matrix4x4 placement, Color color, float jitter = 0f, uint salt = 0)
    {
        var vs = src.vertices;
        var cs = src.colors;
        var tris = src.triangles;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = Corner(vs[tris[t]], placement, jitter, salt);
            var b = Corner(vs[tris[t + 1]], placement, jitter, salt);
            var c = Corner(vs[tris[t + 2]], placement, jitter, salt);
            // The cross product's length is twice the face's area; dropping near-zero ones keeps
            // Normalize in Build from dividing by about zero.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f) continue; // pole slivers
            _v.Add(a); _v.Add(b); _v.Add(c);
            for (int k = 0; k < 3; k++) _c.Add(cs != null ? cs[tris[t + k]] * color : color);
        }
        return this;
    }

    private static Vector3 Corner(Vector3 p, in Matrix4x4 placement, float jitter, uint salt)
    {
        var w = Vector3.Transform(p, placement);
        if (jitter <= 0f) return w;
        // The hash takes the source position p, not the placed one, so corners that meet in the
        // source mesh move together and open no cracks.
        return w + new Vector3(Hash.At(p, salt), Hash.At(p, salt + 101) * 0.6f, Hash.At(p, salt + 202)) * jitter;
    }

    public Mesh Build(string name)
    {
        int n = _v.Count;
        if (n > 65535) throw new InvalidOperationException($"mesh {name} has {n} corners; the most is 65535");
        var verts = _v.ToArray();
        var normals = new Vector3[n];
        var tris = new int[n];
        for (int i = 0; i < n; i += 3)
        {
            var nrm = Vector3.Normalize(Vector3.Cross(verts[i + 1] - verts[i], verts[i + 2] - verts[i]));
            normals[i] = normals[i + 1] = normals[i + 2] = nrm;
            tris[i] = i; tris[i + 1] = i + 1; tris[i + 2] = i + 2;
        }
        return new Mesh(name, verts, tris, normals, new Vector2[n], _c.ToArray());
    }
}
