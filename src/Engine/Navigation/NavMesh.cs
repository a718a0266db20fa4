using System.Runtime.CompilerServices;

namespace Brawlor.Engine;

/// <summary>
/// The navigation meshes of the scenes that are loaded: a scene adds its mesh while it is live (through a
/// <see cref="NavMeshSurface"/>) and the game asks here. Each engine runtime keeps its own list.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = NavMeshData.AllAreas;

    private static readonly ConditionalWeakTable<EngineRuntime, List<NavMeshData>> PerRuntime = new();
    private static readonly List<NavMeshData> Detached = new();

    private static List<NavMeshData> Live
    {
        get
        {
            var rt = EngineRuntime.CurrentOrNull;
            return rt == null ? Detached : PerRuntime.GetValue(rt, _ => new List<NavMeshData>());
        }
    }

    /// <summary>Adds a mesh to the live set (once; adding it again changes nothing).</summary>
    public static void AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var live = Live;
        if (!live.Contains(data)) live.Add(data);
    }

    public static void RemoveNavMeshData(NavMeshData data)
    {
        if (data != null) Live.Remove(data);
    }

    /// <summary>The mesh added last that is still live, or null when no scene has one.</summary>
    public static NavMeshData? current
    {
        get
        {
            var live = Live;
            return live.Count > 0 ? live[^1] : null;
        }
    }

    /// <summary>All live meshes as one triangulation (a fresh copy; empty arrays when there is none).</summary>
    public static NavMeshTriangulation CalculateTriangulation()
    {
        var live = Live;
        int nv = 0, ni = 0, nt = 0;
        foreach (var d in live) { nv += d.vertices.Length; ni += d.indices.Length; nt += d.triangleCount; }
        var v = new Vector3[nv];
        var idx = new int[ni];
        var areas = new int[nt];
        int ov = 0, oi = 0, ot = 0;
        foreach (var d in live)
        {
            d.vertices.CopyTo(v.AsSpan(ov));
            var src = d.indices;
            for (int k = 0; k < src.Length; k++) idx[oi + k] = src[k] + ov;
            d.areas.CopyTo(areas.AsSpan(ot));
            ov += d.vertices.Length; oi += src.Length; ot += d.triangleCount;
        }
        return new NavMeshTriangulation(v, idx, areas);
    }

    /// <summary>The nearest point of any live mesh within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out Vector3 hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = source;
        bool found = false;
        float best = float.PositiveInfinity;
        var live = Live;
        for (int k = 0; k < live.Count; k++)
        {
            if (!live[k].FindNearest(source, out var q, maxDistance, areaMask)) continue;
            float d = Vector3.DistanceSquared(source, q);
            if (d < best) { best = d; hit = q; found = true; }
        }
        return found;
    }

    /// <summary>Whether the point stands on any live mesh (see <see cref="NavMeshData.IsOnMesh(Vector3, int)"/>).</summary>
    public static bool IsOnMesh(Vector3 p, int areaMask = AllAreas)
    {
        var live = Live;
        for (int k = 0; k < live.Count; k++)
            if (live[k].IsOnMesh(p, areaMask)) return true;
        return false;
    }
}
