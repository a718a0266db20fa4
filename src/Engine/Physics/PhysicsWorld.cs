using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brawlor.Engine;

/// <summary>
/// The physics of one runtime: a Jitter world for bodies, solid contacts and joints, plus our own
/// overlap pass for triggers (so that triggers work between any two bodies, kinematic ones included).
/// Made on first use of a physics component and stepped in the engine's fixed step:
/// transforms → bodies, Jitter step, bodies → transforms, trigger pass, callbacks in a stable order.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private static PhysicsWorld? _cached;
    private static EngineRuntime? _cachedRt;

    /// <summary>Beyond this distance in one step a kinematic body jumps instead of sweeping (pool re-use, respawns).</summary>
    private const float TeleportDistance = 5f;

    internal readonly World J;
    private readonly List<Collider> _colliders = new(512);   // kept sorted by bounding-box min X
    private readonly List<Rigidbody> _bodies = new(128);     // kept sorted by hierarchy depth
    private readonly List<Joint> _joints = new(64);
    private readonly uint[] _collides = new uint[32];
    private readonly Dictionary<ulong, Collider> _byShape = new(512);
    private HashSet<long> _triggerPrev = new(1024), _triggerCur = new(1024);
    private HashSet<long> _contactPrev = new(256), _contactCur = new(256);
    private readonly List<PairEntry> _newTriggers = new(64);
    private readonly List<PairEntry> _endedTriggers = new(64);
    // trigger pairs touching after the last step, so that a pair that parts can be reported
    private readonly Dictionary<long, PairEntry> _triggerPairs = new(1024);
    private readonly List<PairEntry> _newContacts = new(64);
    private readonly List<QueryHit> _queryHits = new(64);
    private readonly Collision _collisionA = new(), _collisionB = new();
    private readonly SphereShape _querySphere = new(1f);
    private int _nextId = 1;
    private int _bodyEpoch;
    private int _seenParentEpoch = -1, _seenBodyEpoch = -1;
    private bool _disposed;

    public PhysicsWorld()
    {
        J = new World { AllowDeactivation = true };
        J.SubstepCount = 2;
        J.SolverIterations = (6, 2);
        J.BroadPhaseFilter = new LayerFilter(this);
        for (int i = 0; i < 32; i++) _collides[i] = uint.MaxValue;
    }

    // The solver's warm-up starts once the first frame is over: started with the world, its compiling held
    // the type and compiler locks the world's own first use needed, and the start waited on it (50-80 ms).
    void IEngineSystem.EndFrame() => SolverWarmup.Start();

    /// <summary>The physics world of <paramref name="rt"/>, made and registered on first use.</summary>
    public static PhysicsWorld Get(EngineRuntime rt)
    {
        if (_cached != null && ReferenceEquals(_cachedRt, rt) && !_cached._disposed) return _cached;
        var w = rt.GetSystem<PhysicsWorld>();
        if (w == null || w._disposed)
        {
            w = new PhysicsWorld();
            rt.AddSystem(w);
        }
        _cached = w;
        _cachedRt = rt;
        return w;
    }

    /// <summary>The physics world of the running engine, made on first use; null when no engine runs.</summary>
    public static PhysicsWorld? ForCurrent()
    {
        var rt = EngineRuntime.CurrentOrNull;
        return rt == null ? null : Get(rt);
    }

    int IEngineSystem.Order => -100;

    public Vector3 Gravity
    {
        get => J.Gravity.ToV();
        set => J.Gravity = value.ToJ();
    }

    /// <summary>Whether bodies that come to rest may sleep (skipped by the solver until touched).</summary>
    public bool AllowSleeping
    {
        get => J.AllowDeactivation;
        set => J.AllowDeactivation = value;
    }

    public int ColliderCount => _colliders.Count;
    public int BodyCount => _bodies.Count;
    /// <summary>Bodies and constraints the simulation holds (kept ones included).</summary>
    internal int SimulationBodyCount => J.RigidBodies.Count;
    internal int SimulationConstraintCount => J.RawData.Constraints.Length + J.RawData.SmallConstraints.Length;
    internal static object? SimulationBodyOf(Rigidbody rb) => rb.jb;
    internal static object? ConstraintOf(Joint j) => j.c0;

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        if (ignore) { _collides[a] &= ~(1u << b); _collides[b] &= ~(1u << a); }
        else { _collides[a] |= 1u << b; _collides[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a)); CheckLayer(b, nameof(b));
        return (_collides[a] & (1u << b)) == 0;
    }

    internal bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string what)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(what, $"physics layer must be 0..31 (got {layer})");
    }

    // ---- helpers ----

    // Insertion sorts: the lists are short, and List.Sort with a comparer allocates a delegate per call.
    private static void SortByKey(List<PairEntry> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = i - 1;
            while (k >= 0 && list[k].key > x.key) { list[k + 1] = list[k]; k--; }
            list[k + 1] = x;
        }
    }

    private static void SortByDistance(List<QueryHit> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = i - 1;
            while (k >= 0 && x.Before(list[k])) { list[k + 1] = list[k]; k--; }
            list[k + 1] = x;
        }
    }

    private struct PairEntry
    {
        public Collider a, b;
        public long key;
        public Vector3 point, normal;

        public static PairEntry Make(Collider x, Collider y, long key)
            => x.id <= y.id ? new PairEntry { a = x, b = y, key = key } : new PairEntry { a = y, b = x, key = key };

    }

    private struct QueryHit
    {
        public Collider collider;
        public float dist;
        public readonly bool Before(in QueryHit o) => dist < o.dist || (dist == o.dist && collider.id < o.collider.id);
    }

    /// <summary>Applies the layer matrix and the joints' "no collision between joined bodies" to solid pairs.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public LayerFilter(PhysicsWorld w) => _w = w;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not SolidShape sa || proxyB is not SolidShape sb) return true;
            // nothing moves in a contact without a dynamic body (kinematic against static or kinematic)
            if (sa.RigidBody.Data.MotionType != MotionType.Dynamic && sb.RigidBody.Data.MotionType != MotionType.Dynamic) return false;
            var ca = sa.Owner; var cb = sb.Owner;
            if (!_w.LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
            var ba = ca.body; var bb = cb.body;
            if (ba is not null && bb is not null && ba.jointPartners is { Count: > 0 } partners && partners.Contains(bb)) return false;
            return true;
        }
    }
}
