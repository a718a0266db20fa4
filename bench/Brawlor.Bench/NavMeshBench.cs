using BenchmarkDotNet.Attributes;

namespace Brawlor.Bench;

/// <summary>
/// Navigation-mesh queries on a 40 × 40 grid of walkable squares with every fifth square left out
/// (3,200 triangles): a random point, the nearest point to a spot in a gap, and an on-mesh test.
/// Target: 0 bytes allocated per query.
/// </summary>
[MemoryDiagnoser]
public class NavMeshBench
{
    private NavMeshData _mesh = null!;
    private readonly Random _rng = new(3);
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        var areas = new List<int>();
        for (int z = 0; z < 40; z++)
            for (int x = 0; x < 40; x++)
            {
                if ((x + z * 40) % 5 == 0) continue;
                int b = v.Count;
                v.Add(new Vector3(x, 0, z)); v.Add(new Vector3(x + 1, 0, z)); v.Add(new Vector3(x + 1, 0, z + 1)); v.Add(new Vector3(x, 0, z + 1));
                idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
                areas.Add(4); areas.Add(4);
            }
        _mesh = new NavMeshData(v.ToArray(), idx.ToArray(), areas.ToArray());
    }

    [Benchmark]
    public Vector3 RandomPoint()
    {
        _mesh.RandomPoint(_rng, 1 << 4, out var p);
        return p;
    }

    [Benchmark]
    public Vector3 Nearest()
    {
        _t += 0.37f;
        _mesh.FindNearest(new Vector3(_t % 45f - 2f, 0, 20.5f), out var q);
        return q;
    }

    [Benchmark]
    public bool OnMesh()
    {
        _t += 0.37f;
        return _mesh.IsOnMesh(new Vector3(_t % 40f, 0, 13.5f));
    }
}
