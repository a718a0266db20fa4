/*
 * Measures the engine's per-frame cost of calling many small components. Setup creates the
 * objects, each with two components that change its transform in Update and one that only counts
 * in LateUpdate, then steps a few frames so first-time work stays out of the timing. Each
 * benchmark call is then one engine step.
 */
using BenchmarkDotNet.Attributes;

namespace Brawlor.Bench;

/// <summary>A headless frame with 1,000 objects of 3 components each (target ≤ 0.2 ms, 0 bytes).</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private EngineRuntime _rt = null!;

    private sealed class Spin : Behaviour
    {
        public float speed = 30f;
        /// <summary>
        /// Scaling by deltaTime makes speed degrees per second: 30 at a 1/60 s frame turns the
        /// object half a degree.
        /// </summary>
        protected override void Update() => transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.deltaTime * MathX.Deg2Rad);
    }

    private sealed class Bob : Behaviour
    {
        private float _t;
        protected override void Update()
        {
            _t += Time.deltaTime;
            var p = transform.localPosition;
            // Replaces only the height, which stays between -1 and 1; x and z are kept.
            transform.localPosition = new Vector3(p.X, MathF.Sin(_t), p.Z);
        }
    }

    private sealed class Counter : Behaviour
    {
        public int frames;
        protected override void LateUpdate() => frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-bench-").FullName;
        _rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, Seed = 1, EchoLog = false });
        for (int i = 0; i < 1000; i++)
        {
            var go = new SceneObject("o" + i);
            go.AddComponent<Spin>();
            go.AddComponent<Bob>();
            go.AddComponent<Counter>();
        }
        for (int i = 0; i < 10; i++) _rt.Step();
    }

    [Benchmark]
    public void Frame() => _rt.Step();

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
