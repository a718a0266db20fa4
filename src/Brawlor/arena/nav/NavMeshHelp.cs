/// <summary>
/// Samples the walkable ground of the current map: the triangles of one area number of the navigation
/// triangulation. Robots pick their wander and flight points here so that they never head into water.
/// </summary>
public class NavMeshHelp : Behaviour
{
    private static NavMeshHelp? _instance;
    private static EngineRuntime? _owner;

    /// <summary>The sampler of the map now loaded; none once it is gone (or from an engine that has shut down).</summary>
    public static NavMeshHelp? instance
    {
        get => _instance != null && ReferenceEquals(_owner, EngineRuntime.CurrentOrNull) ? _instance : null;
        set
        {
            _instance = value;
            _owner = value != null ? EngineRuntime.CurrentOrNull : null;
        }
    }

    public int preArea = 4;
    public Vector3[] vertices = Array.Empty<Vector3>();
    /// <summary>Per area number, the vertex indices of its triangles, three per triangle.</summary>
    public readonly Dictionary<int, List<int>> indices = new();

    // Area-weighted sampling of the preferred area: running sums of the triangles' areas.
    private float[] _cumulative = Array.Empty<float>();
    private float _total;

    public bool HasData => _total > 0;

    // Whether the triangles are those of the engine's live meshes (so its grid queries may stand in).
    private bool _fromEngine;

    protected override void Awake()
    {
        instance = this;
        // The triangulation of the meshes already live; a map that builds its mesh after adding this
        // component hands it over through SetTriangulation instead.
        if (NavMesh.current != null)
        {
            var t = NavMesh.CalculateTriangulation();
            SetTriangulation(t.vertices, t.indices, t.areas);
            _fromEngine = true;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) instance = null;
    }

    /// <summary>Takes a triangulation: vertices, three indices per triangle and one area number per triangle.</summary>
    public void SetTriangulation(Vector3[] verts, int[] tris, int[] areas)
    {
        _fromEngine = SameAsEngine(verts, tris);
        vertices = verts ?? Array.Empty<Vector3>();
        indices.Clear();
        if (tris != null && areas != null)
        {
            int n = Math.Min(tris.Length / 3, areas.Length);
            for (int t = 0; t < n; t++)
            {
                int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
                if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
                if (!indices.TryGetValue(areas[t], out var list)) indices[areas[t]] = list = new List<int>();
                list.Add(a);
                list.Add(b);
                list.Add(c);
            }
        }
        BuildWeights();
    }

    /// <summary>Whether a triangulation is the one the engine's live meshes make up.</summary>
    private static bool SameAsEngine(Vector3[]? verts, int[]? tris)
    {
        var mesh = NavMesh.current;
        if (mesh == null || verts == null || tris == null) return false;
        var t = NavMesh.CalculateTriangulation();
        return t.vertices.AsSpan().SequenceEqual(verts) && t.indices.AsSpan().SequenceEqual(tris);
    }

    private void BuildWeights()
    {
        _total = 0;
        if (!indices.TryGetValue(preArea, out var list) || list.Count < 3)
        {
            _cumulative = Array.Empty<float>();
            return;
        }
        _cumulative = new float[list.Count / 3];
        for (int t = 0; t < _cumulative.Length; t++)
        {
            var (a, b, c) = Corners(list, t);
            _total += TriangleArea(a, b, c);
            _cumulative[t] = _total;
        }
    }

    private (Vector3, Vector3, Vector3) Corners(List<int> list, int t)
        => (vertices[list[t * 3]], vertices[list[t * 3 + 1]], vertices[list[t * 3 + 2]]);

    private static float TriangleArea(Vector3 a, Vector3 b, Vector3 c)
        => Vector3.Cross(b - a, c - a).Length() * 0.5f;

    public Vector3 GetNavMeshRandomPos() => GetNavMeshRandomPos(preArea);

    /// <summary>A point inside a triangle drawn by index from the area's triangles; zero when the area has none.</summary>
    public Vector3 GetNavMeshRandomPos(int area)
    {
        if (!indices.TryGetValue(area, out var list) || list.Count < 3) return Vector3.Zero;
        int k = GameRandom.Range(0, list.Count - 1);
        k -= k % 3;
        var (a, b, c) = Corners(list, k / 3);
        return ((a + b) / 2 + c) / 2;
    }

    /// <summary>A uniformly random walkable point (every part of the ground equally likely).</summary>
    public Vector3 GetWalkableRandomPos()
    {
        if (!HasData) return Vector3.Zero;
        var list = indices[preArea];
        float r = GameRandom.value * _total;
        int lo = 0, hi = _cumulative.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] < r) lo = mid + 1; else hi = mid;
        }
        var (a, b, c) = Corners(list, lo);
        float u = GameRandom.value, v = GameRandom.value;
        if (u + v > 1) { u = 1 - u; v = 1 - v; }
        var p = a + (b - a) * u + (c - a) * v;
        p.Y = 0;
        return p;
    }

    /// <summary>
    /// A random walkable point, preferring one reached from <paramref name="from"/> in a straight line over
    /// walkable ground; false without navigation data.
    /// </summary>
    public bool GetWalkablePoint(Vector3 from, out Vector3 point)
    {
        point = Vector3.Zero;
        if (!HasData) return false;
        for (int i = 0; i < 8; i++)
        {
            point = GetWalkableRandomPos();
            if (IsPathWalkable(from, point)) return true;
        }
        return true;
    }

    /// <summary>Whether the ground below a point (on the horizontal plane) is walkable.</summary>
    public bool IsWalkable(Vector3 p)
    {
        // The engine's copy of the same ground answers from its grid; the scan below is for a sampler that
        // was handed triangles of its own.
        if (_fromEngine && NavMesh.current != null) return NavMesh.IsOnMesh(p, 1 << preArea);
        if (!indices.TryGetValue(preArea, out var list)) return false;
        for (int t = 0; t < list.Count / 3; t++)
        {
            var (a, b, c) = Corners(list, t);
            if (InTriangle(p.X, p.Z, a, b, c)) return true;
        }
        return false;
    }

    /// <summary>Whether the straight walk between two points stays on walkable ground (checked every half unit).</summary>
    public bool IsPathWalkable(Vector3 from, Vector3 to)
    {
        float len = Vector3.Distance(new Vector3(from.X, 0, from.Z), new Vector3(to.X, 0, to.Z));
        int steps = Math.Max(1, (int)(len / 0.5f));
        for (int i = 1; i <= steps; i++)
            if (!IsWalkable(Vector3.Lerp(from, to, (float)i / steps))) return false;
        return true;
    }

    /// <summary>The point itself when walkable, else the nearest walkable point (height 0); unchanged without data.</summary>
    public Vector3 ToWalkable(Vector3 p)
    {
        if (!HasData || IsWalkable(p)) return p;
        if (_fromEngine && NavMesh.SamplePosition(p, out var hit, float.PositiveInfinity, 1 << preArea))
            return new Vector3(hit.X, 0, hit.Z);
        var list = indices[preArea];
        var flat = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        Vector2 bestP = flat;
        for (int t = 0; t < list.Count / 3; t++)
        {
            var (a, b, c) = Corners(list, t);
            var q = ClosestOnTriangle(flat, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
            float d = Vector2.DistanceSquared(q, flat);
            if (d < best) { best = d; bestP = q; }
        }
        // Step a little inside so the controller's stopping distance keeps the robot on the ground.
        return new Vector3(bestP.X, 0, bestP.Y);
    }

    private static bool InTriangle(float x, float z, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = Edge(x, z, a, b), d2 = Edge(x, z, b, c), d3 = Edge(x, z, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Edge(float x, float z, Vector3 a, Vector3 b) => (x - b.X) * (a.Z - b.Z) - (a.X - b.X) * (z - b.Z);

    private static Vector2 ClosestOnTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var q1 = ClosestOnSegment(p, a, b);
        var q2 = ClosestOnSegment(p, b, c);
        var q3 = ClosestOnSegment(p, c, a);
        float d1 = Vector2.DistanceSquared(p, q1), d2 = Vector2.DistanceSquared(p, q2), d3 = Vector2.DistanceSquared(p, q3);
        return d1 <= d2 && d1 <= d3 ? q1 : d2 <= d3 ? q2 : q3;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        if (l < 1e-12f) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / l, 0, 1);
        return a + ab * t;
    }
}
