using BenchmarkDotNet.Attributes;

namespace Brawlor.Bench;

/// <summary>
/// One 1/60 s physics step of a busy match (<see cref="PhysicsScene"/>): 40 dynamic bodies in three
/// ragdolls and loose parts, 13 kinematic fighters with weapon triggers, 300 item triggers.
/// Target ≤ 1.5 ms and 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private EngineRuntime _rt = null!;
    private PhysicsScene _scene = null!;
    private IEngineSystem _physics = null!;

    /// <summary>With sleeping off, resting ragdolls and parts stay in the solver: the worst case.</summary>
    [Params(true, false)]
    public bool AllowSleeping { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-bench-").FullName;
        _rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, Seed = 1, EchoLog = false });
        _scene = new PhysicsScene();
        var world = PhysicsWorld.Get(EngineRuntime.Current);
        world.AllowSleeping = AllowSleeping;
        _physics = world;
        // settle pools, hash sets and Jitter's buffers
        for (int i = 0; i < 600; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _scene.Animate(Dt);
        _physics.FixedStep(Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
