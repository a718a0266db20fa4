namespace Brawlor.Engine;

/// <summary>
/// A navigation mesh: walkable triangles, each tagged with an area number (0 to 31), with queries that
/// allocate nothing: area-weighted random points drawn from the caller's random numbers, the nearest
/// point on the mesh, and whether a point stands on it. Triangles are bucketed in a grid on the ground
/// plane (X and Z), so every query looks at a handful of triangles whatever the size of the mesh.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>The area mask that lets every area through.</summary>
    public const int AllAreas = -1;
    /// <summary>Slack of the on-mesh test, so that a point on a shared edge counts as on the mesh.</summary>
    private const float EdgeSlack = 1e-4f;

    private readonly Vector3[] _v;
    private readonly int[] _i;
    private readonly int[] _area;
    private readonly float[] _cum;       // running surface area over all triangles
    private readonly float _total;
    private readonly int _presentAreas;  // bit set of the areas that hold at least one triangle
    // Per area: the triangles of that area and their running surface areas (empty arrays for absent areas).
    private readonly int[][] _areaTris = new int[32][];
    private readonly float[][] _areaCum = new float[32][];

    // Grid over the X/Z bounds: cell c lists _cellTris[_cellStart[c] .. _cellStart[c + 1]).
    private readonly float _minX, _minZ, _cell;
    private readonly int _nx, _nz;
    private readonly int[] _cellStart;
    private readonly int[] _cellTris;

    public string name = "NavMesh";

    /// <param name="vertices">corner positions</param>
    /// <param name="indices">three corner indices per triangle</param>
    /// <param name="areas">one area number (0 to 31) per triangle</param>
    public NavMeshData(Vector3[] vertices, int[] indices, int[] areas)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(areas);
        if (indices.Length % 3 != 0) throw new ArgumentException($"a navigation mesh needs three indices per triangle, not {indices.Length}", nameof(indices));
        int tris = indices.Length / 3;
        if (areas.Length != tris) throw new ArgumentException($"a navigation mesh of {tris} triangles needs {tris} area numbers, not {areas.Length}", nameof(areas));
        for (int k = 0; k < vertices.Length; k++)
        {
            var p = vertices[k];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException($"navigation mesh corner {k} is not a finite point: {p}", nameof(vertices));
        }
        for (int k = 0; k < indices.Length; k++)
            if ((uint)indices[k] >= (uint)vertices.Length) throw new ArgumentException($"navigation mesh index {k} is {indices[k]}, outside the {vertices.Length} corners", nameof(indices));
        for (int t = 0; t < tris; t++)
            if ((uint)areas[t] > 31) throw new ArgumentException($"navigation mesh triangle {t} has area {areas[t]}; areas run from 0 to 31", nameof(areas));

        _v = (Vector3[])vertices.Clone();
        _i = (int[])indices.Clone();
        _area = (int[])areas.Clone();

        _cum = new float[tris];
        var counts = new int[32];
        float run = 0f;
        for (int t = 0; t < tris; t++)
        {
            run += TriangleArea(t);
            _cum[t] = run;
            counts[_area[t]]++;
            _presentAreas |= 1 << _area[t];
        }
        _total = run;
        for (int a = 0; a < 32; a++)
        {
            _areaTris[a] = counts[a] == 0 ? Array.Empty<int>() : new int[counts[a]];
            _areaCum[a] = counts[a] == 0 ? Array.Empty<float>() : new float[counts[a]];
        }
        var fill = new int[32];
        var areaRun = new float[32];
        for (int t = 0; t < tris; t++)
        {
            int a = _area[t], n = fill[a]++;
            areaRun[a] += TriangleArea(t);
            _areaTris[a][n] = t;
            _areaCum[a][n] = areaRun[a];
        }

        // Grid: about one triangle per cell, at most 64 cells a side.
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int k = 0; k < _i.Length; k++)
        {
            var p = _v[_i[k]];
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (tris == 0) { minX = minZ = 0f; maxX = maxZ = 1f; }
        float w = MathF.Max(maxX - minX, 1e-3f), h = MathF.Max(maxZ - minZ, 1e-3f);
        int side = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(Math.Max(tris, 1))), 1, 64);
        _cell = MathF.Max(w, h) / side;
        _nx = Math.Clamp((int)MathF.Ceiling(w / _cell), 1, 64);
        _nz = Math.Clamp((int)MathF.Ceiling(h / _cell), 1, 64);
        _cell = MathF.Max(w / _nx, h / _nz);
        _minX = minX;
        _minZ = minZ;
        // Two passes: count the triangles of each cell, then file them.
        var cursor = new int[_nx * _nz + 1];
        for (int t = 0; t < tris; t++)
        {
            TriangleCells(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) cursor[z * _nx + x + 1]++;
        }
        for (int c = 1; c < cursor.Length; c++) cursor[c] += cursor[c - 1];
        _cellStart = (int[])cursor.Clone();
        _cellTris = new int[cursor[^1]];
        for (int t = 0; t < tris; t++)
        {
            TriangleCells(t, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _cellTris[cursor[z * _nx + x]++] = t;
        }
    }

    public ReadOnlySpan<Vector3> vertices => _v;
    public ReadOnlySpan<int> indices => _i;
    public ReadOnlySpan<int> areas => _area;
    public int triangleCount => _area.Length;

    /// <summary>A copy of the triangles, in the form the engine's triangulation call answers.</summary>
    public NavMeshTriangulation ToTriangulation() => new((Vector3[])_v.Clone(), (int[])_i.Clone(), (int[])_area.Clone());

    /// <summary>Surface area of the triangles whose area passes the mask.</summary>
    public float SurfaceArea(int areaMask = AllAreas)
    {
        if (areaMask == AllAreas) return _total;
        float s = 0f;
        for (int a = 0; a < 32; a++)
            if ((areaMask & (1 << a)) != 0 && _areaCum[a].Length > 0) s += _areaCum[a][^1];
        return s;
    }

    public Vector3 Corner(int triangle, int corner) => _v[_i[triangle * 3 + corner]];

    /// <summary>
    /// A point spread evenly over the surface of the triangles whose area passes the mask, made from three
    /// uniform numbers in [0, 1): <paramref name="pick"/> chooses the triangle by its share of the surface,
    /// <paramref name="s"/> and <paramref name="t"/> the spot inside it. False (and the origin) when no
    /// triangle with a surface passes the mask.
    /// </summary>
    public bool RandomPoint(float pick, float s, float t, int areaMask, out Vector3 point)
    {
        point = Vector3.Zero;
        int tri = PickTriangle(Math.Clamp(pick, 0f, 1f), areaMask);
        if (tri < 0) return false;
        s = Math.Clamp(s, 0f, 1f);
        t = Math.Clamp(t, 0f, 1f);
        // A point of the parallelogram on two edges, folded back into the triangle when it lies beyond.
        if (s + t > 1f) { s = 1f - s; t = 1f - t; }
        var a = Corner(tri, 0);
        var b = Corner(tri, 1);
        var c = Corner(tri, 2);
        point = a + (b - a) * s + (c - a) * t;
        return true;
    }

    /// <summary><see cref="RandomPoint(float, float, float, int, out Vector3)"/> with numbers from <paramref name="random"/>.</summary>
    public bool RandomPoint(Random random, int areaMask, out Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(random);
        float p = (float)random.NextDouble(), s = (float)random.NextDouble(), t = (float)random.NextDouble();
        return RandomPoint(p, s, t, areaMask, out point);
    }

    private int PickTriangle(float u, int areaMask)
    {
        if (areaMask == AllAreas || (areaMask & _presentAreas) == _presentAreas)
            return _total > 0f ? Search(_cum, null, u * _total) : -1;
        int single = -1, count = 0;
        for (int a = 0; a < 32; a++)
            if ((areaMask & (1 << a)) != 0 && _areaTris[a].Length > 0) { single = a; count++; }
        if (count == 0) return -1;
        if (count == 1)
        {
            var cum = _areaCum[single];
            return cum[^1] > 0f ? Search(cum, _areaTris[single], u * cum[^1]) : -1;
        }
        // Several areas but not all: walk the triangles once.
        float total = SurfaceArea(areaMask);
        if (total <= 0f) return -1;
        float goal = u * total, run = 0f;
        int last = -1;
        for (int tri = 0; tri < _area.Length; tri++)
        {
            if ((areaMask & (1 << _area[tri])) == 0) continue;
            float a = TriangleArea(tri);
            if (a <= 0f) continue;
            run += a;
            last = tri;
            if (goal < run) return tri;
        }
        return last;
    }

    /// <summary>First entry whose running area exceeds <paramref name="goal"/>, skipping flat triangles.</summary>
    private static int Search(float[] cum, int[]? map, float goal)
    {
        int lo = 0, hi = cum.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (cum[mid] > goal) hi = mid; else lo = mid + 1;
        }
        // Rounding at the top end can land on a trailing flat triangle: step back to one with a surface.
        while (lo > 0 && cum[lo] <= cum[lo - 1]) lo--;
        return map != null ? map[lo] : lo;
    }

    /// <summary>
    /// Whether the point stands on the mesh: its projection on the ground plane lies inside a triangle whose
    /// area passes the mask. <paramref name="height"/> is the mesh's height there.
    /// </summary>
    public bool IsOnMesh(Vector3 p, out float height, int areaMask = AllAreas)
    {
        height = 0f;
        int cx = (int)MathF.Floor((p.X - _minX) / _cell), cz = (int)MathF.Floor((p.Z - _minZ) / _cell);
        // A point just on the outer edge of the grid still belongs to the last cell.
        if (cx == _nx && p.X - _minX <= _nx * _cell + EdgeSlack) cx--;
        if (cz == _nz && p.Z - _minZ <= _nz * _cell + EdgeSlack) cz--;
        if (cx == -1 && p.X >= _minX - EdgeSlack) cx = 0;
        if (cz == -1 && p.Z >= _minZ - EdgeSlack) cz = 0;
        if ((uint)cx >= (uint)_nx || (uint)cz >= (uint)_nz) return false;
        int c = cz * _nx + cx;
        for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
        {
            int tri = _cellTris[k];
            if ((areaMask & (1 << _area[tri])) == 0) continue;
            if (InsideXZ(tri, p.X, p.Z, out height)) return true;
        }
        return false;
    }

    public bool IsOnMesh(Vector3 p, int areaMask = AllAreas) => IsOnMesh(p, out _, areaMask);

    /// <summary>
    /// The point of the mesh (triangles whose area passes the mask) nearest to <paramref name="p"/>, no
    /// farther than <paramref name="maxDistance"/>. False when there is none in reach.
    /// </summary>
    public bool FindNearest(Vector3 p, out Vector3 nearest, float maxDistance = float.PositiveInfinity, int areaMask = AllAreas)
    {
        nearest = p;
        float best = maxDistance * maxDistance;
        bool found = false;
        if (float.IsNaN(best)) return false;
        float qx = Math.Clamp(p.X, _minX, _minX + _nx * _cell), qz = Math.Clamp(p.Z, _minZ, _minZ + _nz * _cell);
        int cx = Math.Clamp((int)MathF.Floor((qx - _minX) / _cell), 0, _nx - 1);
        int cz = Math.Clamp((int)MathF.Floor((qz - _minZ) / _cell), 0, _nz - 1);
        // Distance from p to the grid, which every triangle lies inside: a lower bound for every candidate.
        float outX = p.X - qx, outZ = p.Z - qz;
        float outside = outX * outX + outZ * outZ;
        if (outside > best) return false;
        int rings = Math.Max(_nx, _nz);
        for (int r = 0; r <= rings; r++)
        {
            int x0 = cx - r, x1 = cx + r, z0 = cz - r, z1 = cz + r;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, _nz - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                for (int x = Math.Max(x0, 0); x <= Math.Min(x1, _nx - 1); x++)
                {
                    if (!edgeRow && x != x0 && x != x1) continue; // only the ring itself
                    int c = z * _nx + x;
                    for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
                    {
                        int tri = _cellTris[k];
                        if ((areaMask & (1 << _area[tri])) == 0) continue;
                        var q = ClosestOnTriangle(p, Corner(tri, 0), Corner(tri, 1), Corner(tri, 2));
                        float d = Vector3.DistanceSquared(p, q);
                        if (d <= best) { best = d; nearest = q; found = true; }
                    }
                }
            }
            // Cells past this ring are at least r cells away from the nearest grid point to p.
            float reach = r * _cell;
            if (found && best <= reach * reach + outside) break;
        }
        return found;
    }

    private float TriangleArea(int tri)
    {
        var a = Corner(tri, 0);
        return 0.5f * Vector3.Cross(Corner(tri, 1) - a, Corner(tri, 2) - a).Length();
    }

    private void TriangleCells(int tri, out int x0, out int z0, out int x1, out int z1)
    {
        var a = Corner(tri, 0); var b = Corner(tri, 1); var c = Corner(tri, 2);
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)) - EdgeSlack, maxX = MathF.Max(a.X, MathF.Max(b.X, c.X)) + EdgeSlack;
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - EdgeSlack, maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + EdgeSlack;
        x0 = Math.Clamp((int)MathF.Floor((minX - _minX) / _cell), 0, _nx - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - _minX) / _cell), 0, _nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - _minZ) / _cell), 0, _nz - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - _minZ) / _cell), 0, _nz - 1);
    }

    private bool InsideXZ(int tri, float x, float z, out float height)
    {
        var a = Corner(tri, 0); var b = Corner(tri, 1); var c = Corner(tri, 2);
        height = 0f;
        float det = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
        if (MathF.Abs(det) < 1e-12f) return false; // seen edge-on from above: no ground to stand on
        float u = ((x - a.X) * (c.Z - a.Z) - (c.X - a.X) * (z - a.Z)) / det;
        float v = ((b.X - a.X) * (z - a.Z) - (x - a.X) * (b.Z - a.Z)) / det;
        // Slack measured in world units along the edges, not in barycentric units.
        float slack = EdgeSlack / MathF.Sqrt(MathF.Abs(det));
        if (u < -slack || v < -slack || u + v > 1f + slack) return false;
        height = a.Y + u * (b.Y - a.Y) + v * (c.Y - a.Y);
        return true;
    }

    /// <summary>The point of triangle abc nearest to p (by regions of the triangle's corners and edges).</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + d1 / (d1 - d3) * ab;
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + d2 / (d2 - d6) * ac;
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b);
        float denom = va + vb + vc;
        if (MathF.Abs(denom) < 1e-20f) return a; // a flat sliver: any corner is as near as the rest
        float v = vb / denom, w = vc / denom;
        return a + ab * v + ac * w;
    }
}
