/*
 * Measures what it costs to tick thirteen copies of one behaviour tree, both inside a whole engine
 * frame and on their own. Setup registers the task classes, parses the JSON tree, clones it once
 * per robot and gives each clone its own index in the variable self. The tasks use that index to
 * read and move their robot in the static Positions array, which all trees share, so one robot's
 * move changes what the others find. Within a tree, tasks pass data through the variables target
 * and moving.
 */
using TaskStatus = Brawlor.Engine.TaskStatus; // System.Threading.Tasks has one too
using BenchmarkDotNet.Attributes;

namespace Brawlor.Bench;

/// <summary>
/// Thirteen robot-like trees of 17 nodes (selector over a guarded flee branch with a lower-priority abort,
/// a chase branch that scans all thirteen positions, a random wander) ticked once per frame.
/// Target: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class BehaviourTreeBench
{
    public const int Trees = 13;
    private static readonly Vector3[] Positions = new Vector3[Trees];
    private EngineRuntime _rt = null!;
    private readonly BehaviourTree[] _trees = new BehaviourTree[Trees];

    /// <summary>
    /// Succeeds while the threat is within radius, compared as squares to avoid a root. The
    /// threat's x swings between -10 and 10 about every 126 frames; a robot at (0, 0, -1) with
    /// radius 3 sees it while x is within about 2.8 of zero. In the flee branch this is the guard
    /// whose lower-priority abort can interrupt chase or wander.
    /// </summary>
    public sealed class ThreatNear : ConditionalTask
    {
        public SharedInt self = null!;
        public float radius = 3f;
        public override TaskStatus OnUpdate()
        {
            var me = Positions[self.Value];
            // The threat sweeps across the arena, so the flee branch comes and goes.
            var threat = new Vector3(MathF.Sin(Time.frameCount * 0.05f) * 10f, 0, 0);
            return Vector3.DistanceSquared(me, threat) < radius * radius ? TaskStatus.Success : TaskStatus.Failure;
        }
    }

    /// <summary>
    /// The tree wraps this in an Inverter, so the chase sequence gets past it only while moving is
    /// true.
    /// </summary>
    public sealed class IsIdle : ConditionalTask
    {
        public SharedBool moving = null!;
        public override TaskStatus OnUpdate() => moving.Value ? TaskStatus.Failure : TaskStatus.Success;
    }

    public sealed class PickPoint : ActionTask
    {
        public SharedVector3 target = null!;
        public float range = 8f;
        public override TaskStatus OnUpdate()
        {
            target.Value = new Vector3(GameRandom.Range(-range, range), 0, GameRandom.Range(-range, range));
            return TaskStatus.Success;
        }
    }

    /// <summary>
    /// Scans the other robots and stores the nearest one's position in target. That is a copy taken
    /// at this tick, so a robot that moves on afterwards is not followed. On equal distances the
    /// lower index wins, because the comparison is strict.
    /// </summary>
    public sealed class FindNearest : ActionTask
    {
        public SharedInt self = null!;
        public SharedVector3 target = null!;
        public override TaskStatus OnUpdate()
        {
            var me = Positions[self.Value];
            float best = float.MaxValue;
            int found = -1;
            for (int i = 0; i < Positions.Length; i++)
            {
                if (i == self.Value) continue;
                var d = Vector3.DistanceSquared(me, Positions[i]);
                if (d < best) { best = d; found = i; }
            }
            if (found < 0) return TaskStatus.Failure;
            target.Value = Positions[found];
            return TaskStatus.Success;
        }
    }

    public sealed class MoveTo : ActionTask
    {
        public SharedInt self = null!;
        public SharedVector3 target = null!;
        public SharedBool moving = null!;
        public float speed = 0.2f;
        /// <summary>
        /// OnStart and OnEnd bracket the walk, so moving is true just while this task is active in
        /// its tree.
        /// </summary>
        public override void OnStart() => moving.Value = true;
        public override void OnEnd() => moving.Value = false;
        public override TaskStatus OnUpdate()
        {
            // Taken by reference so that the step below writes into the shared array, not into a
            // local copy.
            ref var p = ref Positions[self.Value];
            var d = target.Value - p;
            float m = d.Length();
            // Arrival is tested before the division, which also keeps m from being zero there.
            if (m < 0.1f) return TaskStatus.Success;
            // Steps at most speed units per tick, whatever the frame time: with 2 units left and
            // speed 0.2 the factor is 0.1. With 0.15 left it is 1, which lands on the target, and
            // the next tick reports success.
            p += d * (MathF.Min(m, speed) / m);
            return TaskStatus.Running;
        }
    }

    /// <summary>
    /// Type names and field keys here must match the task classes and their public fields. The
    /// Selector tries flee, then chase, then wander, and flee overrides the default speed with 0.4.
    /// </summary>
    private const string Tree = """
    {
      "variables": [
        { "name": "self", "type": "SharedInt" },
        { "name": "target", "type": "SharedVector3" },
        { "name": "moving", "type": "SharedBool" }
      ],
      "root": { "type": "Selector", "children": [
        { "type": "Sequence", "name": "flee", "abort": "LowerPriority", "children": [
          { "type": "ThreatNear", "fields": { "self": { "var": "self" } } },
          { "type": "PickPoint", "fields": { "target": { "var": "target" } } },
          { "type": "MoveTo", "fields": { "self": { "var": "self" }, "target": { "var": "target" }, "moving": { "var": "moving" }, "speed": 0.4 } } ] },
        { "type": "Sequence", "name": "chase", "children": [
          { "type": "Inverter", "children": [ { "type": "IsIdle", "fields": { "moving": { "var": "moving" } } } ] },
          { "type": "FindNearest", "fields": { "self": { "var": "self" }, "target": { "var": "target" } } },
          { "type": "MoveTo", "fields": { "self": { "var": "self" }, "target": { "var": "target" }, "moving": { "var": "moving" } } } ] },
        { "type": "RandomSelector", "name": "wander", "children": [
          { "type": "Sequence", "children": [
            { "type": "PickPoint", "fields": { "target": { "var": "target" } } },
            { "type": "MoveTo", "fields": { "self": { "var": "self" }, "target": { "var": "target" }, "moving": { "var": "moving" } } } ] },
          { "type": "Sequence", "children": [
            { "type": "Wait", "fields": { "waitTime": 0.25 } },
            { "type": "PickPoint", "fields": { "target": { "var": "target" } } } ] } ] } ] }
    }
    """;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-bench-").FullName;
        _rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, Seed = 1, EchoLog = false });
        TaskRegistry.Register<ThreatNear>();
        TaskRegistry.Register<IsIdle>();
        TaskRegistry.Register<PickPoint>();
        TaskRegistry.Register<FindNearest>();
        TaskRegistry.Register<MoveTo>();
        var asset = BehaviourTreeAsset.Parse(Tree, "bench/robot.json");
        var template = SceneObject.CreateTemplate("RobotTree");
        template.AddComponent<BehaviourTree>().Asset = asset;
        for (int i = 0; i < Trees; i++)
        {
            // Starts the robots in a row from x = -6 to 6, with z cycling through -1, 0 and 1;
            // robot 4 stands at (-2, 0, 0).
            Positions[i] = new Vector3(i - 6, 0, (i % 3) - 1);
            var robot = new SceneObject("robot" + i);
            _trees[i] = EngineObject.Instantiate(template, robot.transform).GetComponent<BehaviourTree>()!;
            _trees[i].SetVariableValue("self", i);
        }
        for (int i = 0; i < 600; i++) _rt.Step(); // past every first-time path
        int passes = 0;
        foreach (var t in _trees) passes += t.CompletedCount;
        // Stops the run if the trees hardly worked, since timings of idle trees would look good
        // and mean nothing. The check is on the sum over all trees, not on each one.
        if (passes < Trees) throw new InvalidOperationException($"the trees barely ran ({passes} passes in 600 frames)");
        Console.WriteLine($"// {passes} tree passes in 600 warm-up frames");
    }

    /// <summary>One engine frame whose frame step ticks the thirteen trees.</summary>
    [Benchmark]
    public void Frame() => _rt.Step();

    /// <summary>The thirteen ticks alone.</summary>
    [Benchmark]
    public void TickTrees()
    {
        for (int i = 0; i < _trees.Length; i++) _trees[i].Tick();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}
