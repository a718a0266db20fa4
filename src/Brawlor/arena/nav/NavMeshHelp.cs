/// <summary>
/// Samples the walkable ground of the current map: a view over the engine's navigation mesh that keeps to
/// one area number. Robots pick their wander and flight points here so that they never head into water.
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

    private NavMeshData? _data;
    private bool _hasData;

    /// <summary>The mesh the queries go to: the engine's live one, or one made of triangles handed over.</summary>
    public NavMeshData? Data => _data;

    /// <summary>Whether the preferred area has ground with a surface.</summary>
    public bool HasData => _hasData;

    private int Mask => 1 << preArea;

    protected override void Awake()
    {
        instance = this;
        // The mesh already live; a map that builds its mesh after adding this component hands it over
        // through SetTriangulation instead.
        if (NavMesh.current is { } live) View(live);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) instance = null;
    }

    /// <summary>
    /// Takes a triangulation: vertices, three indices per triangle and one area number per triangle. The
    /// engine's live mesh is used as it is when these are its triangles; triangles with an index outside the
    /// vertices or an area outside 0 to 31 are left out.
    /// </summary>
    public void SetTriangulation(Vector3[] verts, int[] tris, int[] areas)
    {
        verts ??= Array.Empty<Vector3>();
        tris ??= Array.Empty<int>();
        areas ??= Array.Empty<int>();
        if (NavMesh.current is { } live && live.vertices.SequenceEqual(verts) && live.indices.SequenceEqual(tris) && live.areas.SequenceEqual(areas))
        {
            View(live);
            return;
        }
        var keptTris = new List<int>();
        var keptAreas = new List<int>();
        int n = Math.Min(tris.Length / 3, areas.Length);
        for (int t = 0; t < n; t++)
        {
            int a = tris[t * 3], b = tris[t * 3 + 1], c = tris[t * 3 + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length || (uint)areas[t] > 31) continue;
            keptTris.Add(a);
            keptTris.Add(b);
            keptTris.Add(c);
            keptAreas.Add(areas[t]);
        }
        View(new NavMeshData(verts, keptTris.ToArray(), keptAreas.ToArray()));
    }

    private void View(NavMeshData data)
    {
        _data = data;
        vertices = data.vertices.ToArray();
        indices.Clear();
        var tris = data.indices;
        var areas = data.areas;
        for (int t = 0; t < areas.Length; t++)
        {
            if (!indices.TryGetValue(areas[t], out var list)) indices[areas[t]] = list = new List<int>();
            list.Add(tris[t * 3]);
            list.Add(tris[t * 3 + 1]);
            list.Add(tris[t * 3 + 2]);
        }
        _hasData = data.SurfaceArea(Mask) > 0;
    }

    public Vector3 GetNavMeshRandomPos() => GetNavMeshRandomPos(preArea);

    /// <summary>A point inside a triangle drawn by index from the area's triangles; zero when the area has none.</summary>
    public Vector3 GetNavMeshRandomPos(int area)
    {
        if (!indices.TryGetValue(area, out var list) || list.Count < 3) return Vector3.Zero;
        int k = GameRandom.Range(0, list.Count - 1);
        k -= k % 3;
        var a = vertices[list[k]];
        var b = vertices[list[k + 1]];
        var c = vertices[list[k + 2]];
        return ((a + b) / 2 + c) / 2;
    }

    /// <summary>A uniformly random walkable point (every part of the ground equally likely), on the ground plane.</summary>
    public Vector3 GetWalkableRandomPos()
    {
        if (!_hasData) return Vector3.Zero;
        // The engine's one area-weighted sampler, fed from the game's random source: triangle, then spot.
        float pick = GameRandom.value, s = GameRandom.value, t = GameRandom.value;
        _data!.RandomPoint(pick, s, t, Mask, out var p);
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
    public bool IsWalkable(Vector3 p) => _data != null && _data.IsOnMesh(p, Mask);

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
        return _data!.FindNearest(p, out var hit, float.PositiveInfinity, Mask) ? new Vector3(hit.X, 0, hit.Z) : p;
    }
}
