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
public sealed class PhysicsWorld : IEngineSystem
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

    /// <summary>The physics world of the running engine, made and registered on first use.</summary>
    public static PhysicsWorld ForCurrent()
    {
        var rt = EngineRuntime.Current;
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

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.world == this || _disposed) return;
        c.world = this;
        if (c.id == 0) c.id = _nextId++;
        c.prim ??= c.CreatePrimitive();
        c.geometryDirty = true;
        c.structureDirty = true;
        c.poseVersion = int.MinValue;
        c.solidAttached = false;
        c.body = ResolveBody(c);
        c.resolvedVersion = c.transform.Version;
        RefreshPose(c);
        // keep the list sorted by min X so the next sweep has little to do
        int i = _colliders.Count;
        while (i > 0 && _colliders[i - 1].aabbMin.X > c.aabbMin.X) i--;
        _colliders.Insert(i, c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        DetachSolid(c);
        _colliders.Remove(c);
        c.world = null;
        c.body = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.world == this || _disposed) return;
        rb.world = this;
        if (rb.id == 0) rb.id = _nextId++;
        var t = rb.transform;
        var jb = J.CreateRigidBody();
        jb.Tag = rb;
        jb.Position = t.position.ToJ();
        jb.Orientation = t.rotation.ToJ();
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        jb.Damping = (0f, 0f);
        jb.SetMassInertia(rb.mass);
        rb.jb = jb;
        rb.ApplyConstraints();
        var v = rb.StoredVelocity; var w = rb.StoredAngularVelocity;
        if (v != Vector3.Zero) jb.Velocity = v.ToJ();
        if (w != Vector3.Zero) jb.AngularVelocity = w.ToJ();
        rb.writtenVersion = t.Version;
        rb.massDirty = true;
        rb.solidCount = 0;
        rb.com = Vector3.Zero;
        rb.solids.Clear();
        _bodies.Add(rb);
        _bodyEpoch++;
        MarkForResolve(t);
    }

    /// <summary>Colliders below a new body may now belong to it.</summary>
    private static void MarkForResolve(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.resolvedVersion = int.MinValue;
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) MarkForResolve(kids[i]);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this) return;
        rb.RememberVelocities();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (ReferenceEquals(c.solidOwner, rb)) DetachSolid(c);
            if (ReferenceEquals(c.body, rb)) { c.body = null; c.resolvedVersion = int.MinValue; c.structureDirty = true; }
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (ReferenceEquals(j.realizedOwn, rb) || ReferenceEquals(j.realizedOther, rb)) { j.Unrealize(J); j.dirty = true; }
        }
        if (rb.jb != null && rb.jb.IsValid) J.Remove(rb.jb);
        rb.jb = null;
        rb.world = null;
        rb.jointPartners?.Clear();
        _bodies.Remove(rb);
        _bodyEpoch++;
    }

    internal void Register(Joint j)
    {
        if (j.world == this || _disposed) return;
        j.world = this;
        j.dirty = true;
        _joints.Add(j);
    }

    internal void Unregister(Joint j)
    {
        if (j.world != this) return;
        j.Unrealize(J);
        _joints.Remove(j);
        j.world = null;
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        var jb = rb.jb!;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.writtenVersion = int.MinValue; // the transform is the truth at the switch
        jb.SetActivationState(true);
    }

    private Rigidbody? ResolveBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.world == this) return rb;
        }
        return null;
    }

    // ---- the fixed step ----

    void IEngineSystem.FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        PreStep(dt);
        J.Step(dt, false);
        WriteBack();
        DetectTriggers();
        DetectContacts();
        Deliver();
    }

    private void PreStep(float dt)
    {
        bool reparented = _seenParentEpoch != Transform.ParentEpoch;
        if (reparented || _seenBodyEpoch != _bodyEpoch)
        {
            _seenParentEpoch = Transform.ParentEpoch;
            _seenBodyEpoch = _bodyEpoch;
            for (int i = 0; i < _bodies.Count; i++)
            {
                int d = 0;
                for (var p = _bodies[i].transform.parent; p != null; p = p.parent) d++;
                _bodies[i].depth = d;
            }
            SortBodies();
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // a re-parenting bumps the versions of the moved subtree, so only those need a new look
            if (c.resolvedVersion == int.MinValue || (reparented && c.transform.Version != c.resolvedVersion))
            {
                var b = ResolveBody(c);
                if (!ReferenceEquals(b, c.body)) { c.body = b; c.structureDirty = true; }
                c.resolvedVersion = c.transform.Version;
            }
            RefreshPose(c);
            if (c.structureDirty) SyncStructure(c);
            if (c.solidAttached && c.solidStamp != c.poseStamp) SyncSolidPose(c);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.massDirty) continue;
            rb.massDirty = false;
            var before = rb.com;
            UpdateMass(rb);
            // Jitter keeps joint anchors relative to the body's centre of mass: when that moves (a
            // ragdoll's colliders switch on), the joints of this body connect again at the current pose,
            // or every limb would hang off its joint by the distance the centre moved.
            if (rb.com != before) MarkJointsDirty(rb);
        }

        // after the masses: a moved centre of mass changes where the Jitter body must be
        for (int i = 0; i < _bodies.Count; i++) SyncBodyFromTransform(_bodies[i], dt);

        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.dirty) continue;
            try { Realize(j); }
            catch (Exception ex)
            {
                j.Unrealize(J);
                j.dirty = false; // reported once; a new connection retries
                Debug.LogError($"Physics: joint {j.GetType().Name} on '{j.name}' could not connect: {ex.Message}");
            }
        }

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].preStepVelocity = _bodies[i].jb!.Velocity.ToV();
    }

    private void MarkJointsDirty(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (ReferenceEquals(j.realizedOwn, rb) || ReferenceEquals(j.realizedOther, rb)) j.dirty = true;
        }
    }

    /// <summary>
    /// Jitter turns bodies about their origin, so the Jitter body sits at the centre of mass of the
    /// solid shapes and the shapes are offset from it; the transform keeps its own origin.
    /// </summary>
    private static void UpdateMass(Rigidbody rb)
    {
        var jb = rb.jb!;
        var com = Vector3.Zero;
        float total = 0f;
        var solids = rb.solids;
        for (int i = 0; i < solids.Count; i++)
        {
            solids[i].prim!.CalculateMassInertia(out _, out _, out float m);
            com += solids[i].relPos * m;
            total += m;
        }
        if (total > 0f) com /= total;
        var old = rb.com;
        rb.com = com;
        for (int i = 0; i < solids.Count; i++) solids[i].solid!.Translation = (solids[i].relPos - com).ToJ();
        jb.SetMassInertia(rb.mass);
        if (com != old)
        {
            var t = rb.transform;
            jb.Position = (t.position + Vector3.Transform(com, t.rotation)).ToJ();
        }
    }

    private void SortBodies()
    {
        for (int i = 1; i < _bodies.Count; i++)
        {
            var x = _bodies[i];
            int k = i - 1;
            while (k >= 0 && (_bodies[k].depth > x.depth || (_bodies[k].depth == x.depth && _bodies[k].id > x.id)))
            {
                _bodies[k + 1] = _bodies[k];
                k--;
            }
            _bodies[k + 1] = x;
        }
    }

    private static void SyncBodyFromTransform(Rigidbody rb, float dt)
    {
        var jb = rb.jb!;
        var t = rb.transform;
        if (rb.isKinematic)
        {
            var tr = t.rotation;
            var tp = t.position + Vector3.Transform(rb.com, tr);
            var d = tp - jb.Position.ToV();
            if (d.LengthSquared() > TeleportDistance * TeleportDistance)
            {
                jb.Position = tp.ToJ();
                jb.Orientation = tr.ToJ();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                return;
            }
            var v = d / dt;
            var w = AngularVelocityTowards(jb.Orientation.ToQ(), tr, dt);
            var jv = jb.Velocity.ToV();
            var jw = jb.AngularVelocity.ToV();
            if (v != jv) jb.Velocity = v.ToJ();
            if (w != jw) jb.AngularVelocity = w.ToJ();
            return;
        }

        if (t.Version != rb.writtenVersion)
        {
            // moved by code since the last write-back: the body jumps there
            var tr = t.rotation;
            jb.Position = (t.position + Vector3.Transform(rb.com, tr)).ToJ();
            jb.Orientation = tr.ToJ();
            rb.writtenVersion = t.Version;
        }
        float lin = rb.drag * dt, ang = rb.angularDrag * dt;
        var damping = (Math.Clamp(lin / (1f + lin), 0f, 1f), Math.Clamp(ang / (1f + ang), 0f, 1f));
        if (jb.Damping != damping) jb.Damping = damping;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var q = to * Quaternion.Conjugate(from);
        if (q.W < 0f) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        float s = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, q.W);
        return new Vector3(q.X, q.Y, q.Z) * (angle / (s * dt));
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.jb!;
            if (rb.isKinematic || !jb.IsActive) continue;
            var q = jb.Orientation.ToQ();
            rb.transform.SetPositionAndRotation(jb.Position.ToV() - Vector3.Transform(rb.com, q), q);
        }
        // children are written after parents; only now are the versions final
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.isKinematic) rb.writtenVersion = rb.transform.Version;
        }
    }

    // ---- colliders ----

    /// <summary>Brings the collider's world pose and bounds up to date with its transform.</summary>
    internal void RefreshPose(Collider c)
    {
        var t = c.transform;
        int v = t.Version;
        if (v == c.poseVersion && !c.geometryDirty) return;
        var m = t.localToWorldMatrix;
        var scale = t.lossyScale;
        if (c.geometryDirty || scale != c.worldScale)
        {
            c.worldScale = scale;
            c.SizePrimitive(scale);
            c.geometryDirty = false;
            c.sizeStamp++;
        }
        c.objectPos = m.Translation;
        c.worldPos = Vector3.Transform(c.center, m);
        c.worldRot = t.rotation * c.PrimitiveRotation;
        var q = c.worldRot.ToJ();
        var p = c.worldPos.ToJ();
        c.prim!.CalculateBoundingBox(q, p, out JBoundingBox box);
        c.aabbMin = box.Min.ToV();
        c.aabbMax = box.Max.ToV();
        c.poseVersion = v;
        c.poseStamp++;
    }

    private void SyncStructure(Collider c)
    {
        c.structureDirty = false;
        bool wantSolid = !c.isTrigger;
        if (c.solidAttached && (!wantSolid || !ReferenceEquals(c.solidOwner, c.body))) DetachSolid(c);
        if (wantSolid && !c.solidAttached) AttachSolid(c);
    }

    private void AttachSolid(Collider c)
    {
        c.solid ??= new SolidShape(c, c.prim!);
        var owner = c.body;
        if (owner is not null)
        {
            SetSolidOffset(c, owner, true);
            owner.jb!.AddShape(c.solid, MassInertiaUpdateMode.Preserve);
            owner.massDirty = true;
            owner.solidCount++;
            owner.solids.Add(c);
            c.solidOwner = owner;
        }
        else
        {
            c.solid.Translation = JVector.Zero;
            c.solid.Transformation = JMatrix.Identity;
            var sb = J.CreateRigidBody();
            sb.Tag = c;
            sb.AddShape(c.solid, MassInertiaUpdateMode.Preserve);
            sb.Position = c.worldPos.ToJ();
            sb.Orientation = c.worldRot.ToJ();
            sb.MotionType = MotionType.Static;
            c.ownStatic = sb;
            c.solidOwner = null;
        }
        c.solidAttached = true;
        c.solidStamp = c.poseStamp;
        c.solidSizeStamp = c.sizeStamp;
        _byShape[c.solid.ShapeId] = c;
    }

    private void DetachSolid(Collider c)
    {
        if (!c.solidAttached) return;
        c.solidAttached = false;
        var s = c.solid!;
        _byShape.Remove(s.ShapeId);
        if (c.solidOwner is not null)
        {
            var jb = c.solidOwner.jb;
            if (jb != null && jb.IsValid) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.solidOwner.massDirty = true;
            c.solidOwner.solidCount--;
            c.solidOwner.solids.Remove(c);
            c.solidOwner = null;
        }
        else if (c.ownStatic != null)
        {
            if (c.ownStatic.IsValid) J.Remove(c.ownStatic);
            c.ownStatic = null;
        }
    }

    private void SyncSolidPose(Collider c)
    {
        c.solidStamp = c.poseStamp;
        bool resized = c.solidSizeStamp != c.sizeStamp;
        c.solidSizeStamp = c.sizeStamp;
        if (c.solidOwner is not null)
        {
            SetSolidOffset(c, c.solidOwner, resized);
            if (resized) c.solidOwner.massDirty = true;
        }
        else if (c.ownStatic != null)
        {
            var sb = c.ownStatic;
            if (resized) c.solid!.Translation = JVector.Zero; // refreshes the shape's bounds
            if (sb.Position.ToV() != c.worldPos) sb.Position = c.worldPos.ToJ();
            if (sb.Orientation.ToQ() != c.worldRot) sb.Orientation = c.worldRot.ToJ();
        }
    }

    private static void SetSolidOffset(Collider c, Rigidbody owner, bool force)
    {
        var bt = owner.transform;
        var inv = Quaternion.Conjugate(bt.rotation);
        var relPos = Vector3.Transform(c.worldPos - bt.position, inv);
        var relRot = Quaternion.Normalize(inv * c.worldRot);
        if (!force && c.offsetSet && Vector3.DistanceSquared(relPos, c.relPos) < 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.relRot)) > 1f - 1e-7f) return;
        if (c.offsetSet && Vector3.DistanceSquared(relPos, c.relPos) >= 1e-10f) owner.massDirty = true; // the centre of mass moves
        c.relPos = relPos;
        c.relRot = relRot;
        c.offsetSet = true;
        var s = c.solid!;
        s.Transformation = JMatrix.CreateFromQuaternion(relRot.ToJ());
        s.Translation = (relPos - owner.com).ToJ();
    }

    // ---- joints ----

    private void Realize(Joint j)
    {
        j.Unrealize(J);
        var own = j.gameObject.GetComponent<Rigidbody>();
        if (own is null)
        {
            if (!j.warnedNoBody) Debug.LogWarning($"Physics: {j.GetType().Name} on '{j.name}' needs a Rigidbody on the same object; it holds nothing until one is added");
            j.warnedNoBody = true;
            return;
        }
        if (own.jb == null) return;
        var other = j.connectedBody;
        JBody b2;
        if (other is not null)
        {
            if (other.destroyed || other.jb == null || ReferenceEquals(other, own)) return;
            b2 = other.jb;
        }
        else b2 = J.NullBody;

        PlaceAtTransform(own);
        if (other is not null) PlaceAtTransform(other);
        var ot = own.transform;
        var worldAnchor = ot.TransformPoint(j.anchor);
        j.Build(J, own.jb, b2, worldAnchor, ot.rotation);
        if (j.autoConfigureConnectedAnchor)
            j.connectedAnchor = other is not null ? other.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        j.realizedOwn = own;
        j.realizedOther = other;
        if (other is not null && !j.enableCollision)
        {
            (own.jointPartners ??= new List<Rigidbody>(4)).Add(other);
            (other.jointPartners ??= new List<Rigidbody>(4)).Add(own);
        }
        j.dirty = false;
    }

    /// <summary>Puts a kinematic body exactly where its transform is (joints take hold of that pose).</summary>
    private static void PlaceAtTransform(Rigidbody rb)
    {
        if (!rb.isKinematic) return;
        var jb = rb.jb!;
        var t = rb.transform;
        var tr = t.rotation;
        jb.Position = (t.position + Vector3.Transform(rb.com, tr)).ToJ();
        jb.Orientation = tr.ToJ();
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
    }

    // ---- triggers ----

    private void DetectTriggers()
    {
        var list = _colliders;
        int n = list.Count;
        for (int i = 0; i < n; i++) RefreshPose(list[i]);
        // insertion sort by min X: nearly sorted from the last step
        for (int i = 1; i < n; i++)
        {
            var x = list[i];
            float key = x.aabbMin.X;
            int k = i - 1;
            while (k >= 0 && list[k].aabbMin.X > key) { list[k + 1] = list[k]; k--; }
            list[k + 1] = x;
        }

        _triggerCur.Clear();
        _newTriggers.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            float maxX = a.aabbMax.X;
            for (int k = i + 1; k < n; k++)
            {
                var b = list[k];
                if (b.aabbMin.X > maxX) break;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (ReferenceEquals(a.body, b.body)) continue; // same body, or both static
                if (b.aabbMin.Y > a.aabbMax.Y || b.aabbMax.Y < a.aabbMin.Y || b.aabbMin.Z > a.aabbMax.Z || b.aabbMax.Z < a.aabbMin.Z) continue;
                if (!LayersCollide(a.gameObject.layer, b.gameObject.layer)) continue;
                if (!Overlaps(a, b)) continue;
                long pairKey = PairKey(a, b);
                _triggerCur.Add(pairKey);
                if (!_triggerPrev.Contains(pairKey))
                {
                    var e = PairEntry.Make(a, b, pairKey);
                    _newTriggers.Add(e);
                    _triggerPairs[pairKey] = e;
                }
            }
        }
        _endedTriggers.Clear();
        foreach (var kv in _triggerPairs)
        {
            if (_triggerCur.Contains(kv.Key)) continue;
            _endedTriggers.Add(kv.Value);
            _triggerPairs.Remove(kv.Key);
        }
        (_triggerPrev, _triggerCur) = (_triggerCur, _triggerPrev);
    }

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        if (a.prim is SphereShape sa && b.prim is SphereShape sb)
        {
            float r = sa.Radius + sb.Radius;
            return Vector3.DistanceSquared(a.worldPos, b.worldPos) <= r * r;
        }
        var qa = a.worldRot.ToJ(); var qb = b.worldRot.ToJ();
        var pa = a.worldPos.ToJ(); var pb = b.worldPos.ToJ();
        var shapeA = a.prim!; var shapeB = b.prim!;
        return NarrowPhase.Overlap(shapeA, shapeB, qa, qb, pa, pb);
    }

    // ---- solid contacts ----

    private void DetectContacts()
    {
        _contactCur.Clear();
        _newContacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.jb!;
            if (rb.solidCount == 0) continue;
            foreach (var arb in jb.Contacts)
            {
                ref ContactData cd = ref arb.Handle.Data;
                uint valid = cd.UsageMask & 0xFu;
                if (valid == 0) continue;
                if (!_byShape.TryGetValue(cd.Key.Key1, out var a) || !_byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
                long pairKey = PairKey(a, b);
                if (!_contactCur.Add(pairKey) || _contactPrev.Contains(pairKey)) continue;
                ref ContactData.Contact ct = ref cd.Contact0;
                if ((valid & 1u) == 0) ct = ref (valid & 2u) != 0 ? ref cd.Contact1 : ref (valid & 4u) != 0 ? ref cd.Contact2 : ref cd.Contact3;
                var e = PairEntry.Make(a, b, pairKey);
                e.point = (arb.Body1.Position + ct.RelativePosition1).ToV();
                e.normal = ct.Normal.ToV();
                _newContacts.Add(e);
            }
        }
        (_contactPrev, _contactCur) = (_contactCur, _contactPrev);
    }

    // ---- delivery ----

    private void Deliver()
    {
        SortByKey(_newTriggers);
        for (int i = 0; i < _newTriggers.Count; i++)
        {
            var e = _newTriggers[i];
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.a, e.b);
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.b, e.a);
        }
        _newTriggers.Clear();

        // Pairs that parted, including those whose collider left the world or was switched off;
        // only pairs whose both sides are still here hear about it.
        SortByKey(_endedTriggers);
        for (int i = 0; i < _endedTriggers.Count; i++)
        {
            var e = _endedTriggers[i];
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.a, e.b, exit: true);
            if (e.a.world != this || e.b.world != this) continue;
            SendTrigger(e.b, e.a, exit: true);
        }
        _endedTriggers.Clear();

        SortByKey(_newContacts);
        for (int i = 0; i < _newContacts.Count; i++)
        {
            var e = _newContacts[i];
            if (e.a.world != this || e.b.world != this) continue;
            var n = e.normal;
            if (Vector3.Dot(n, e.a.worldPos - e.b.worldPos) < 0f) n = -n;
            var va = e.a.body?.preStepVelocity ?? Vector3.Zero;
            var vb = e.b.body?.preStepVelocity ?? Vector3.Zero;
            Fill(_collisionA, e.a, e.b, e.point, n, vb - va);
            SendCollision(e.a, _collisionA);
            if (e.a.world != this || e.b.world != this) continue;
            Fill(_collisionB, e.b, e.a, e.point, -n, va - vb);
            SendCollision(e.b, _collisionB);
        }
        _newContacts.Clear();
    }

    private static void Fill(Collision c, Collider self, Collider other, Vector3 p, Vector3 n, Vector3 rel)
    {
        c.self = self; c.otherCollider = other; c.contactPoint = p; c.contactNormal = n; c.relVelocity = rel;
    }

    private static void SendTrigger(Collider self, Collider other, bool exit = false)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other, exit);
        var rb = self.body;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendTriggerTo(rb.gameObject, other, exit);
    }

    private static void SendTriggerTo(SceneObject go, Collider other, bool exit)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try
            {
                if (exit) b.OnTriggerExit(other);
                else b.OnTriggerEnter(other);
            }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    private static void SendCollision(Collider self, Collision c)
    {
        var go = self.gameObject;
        SendCollisionTo(go, c);
        var rb = self.body;
        if (rb is not null && !ReferenceEquals(rb.gameObject, go)) SendCollisionTo(rb.gameObject, c);
    }

    private static void SendCollisionTo(SceneObject go, Collision c)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnCollisionEnter(c); }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    // ---- queries ----

    /// <summary>
    /// Colliders touching the sphere, ordered by the distance of their objects from the centre (ties in
    /// creation order): a query around an object reports that object's own colliders first.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), $"overlap radius must be a finite number ≥ 0 (got {radius})");
        _queryHits.Clear();
        _querySphere.Radius = MathF.Max(radius, 1e-4f);
        var qc = center.ToJ();
        var qi = JQuaternion.Identity;
        var sphere = _querySphere;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!includeTriggers && c.isTrigger) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            RefreshPose(c);
            var cl = Vector3.Clamp(center, c.aabbMin, c.aabbMax);
            if (Vector3.DistanceSquared(cl, center) > radius * radius) continue;
            bool hit;
            if (c.prim is SphereShape s)
            {
                float r = s.Radius + radius;
                hit = Vector3.DistanceSquared(c.worldPos, center) <= r * r;
            }
            else
            {
                var q = c.worldRot.ToJ(); var p = c.worldPos.ToJ(); var shape = c.prim!;
                hit = NarrowPhase.Overlap(sphere, shape, qi, q, qc, p);
            }
            if (hit) _queryHits.Add(new QueryHit { collider = c, dist = Vector3.DistanceSquared(c.objectPos, center) });
        }
        SortByDistance(_queryHits);
        int count = Math.Min(results.Length, _queryHits.Count);
        for (int i = 0; i < count; i++) results[i] = _queryHits[i].collider;
        int found = _queryHits.Count;
        _queryHits.Clear();
        return Math.Min(found, count);
    }

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-8f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        float best = maxDistance;
        bool any = false;
        var jo = origin.ToJ(); var jd = dir.ToJ();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!includeTriggers && c.isTrigger) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            RefreshPose(c);
            if (!RayHitsBox(origin, dir, c.aabbMin, c.aabbMax, best)) continue;
            var q = c.worldRot.ToJ(); var p = c.worldPos.ToJ(); var shape = c.prim!;
            if (!NarrowPhase.RayCast(shape, q, p, jo, jd, out float lambda, out JVector normal)) continue;
            if (lambda < 0f || lambda > best) continue;
            best = lambda;
            any = true;
            hit = new RaycastHit { collider = c, distance = lambda, point = origin + dir * lambda, normal = normal.ToV() };
        }
        return any;
    }

    private static bool RayHitsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float inv = 1f / da;
            float ta = (mn - oa) * inv, tb = (mx - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    void IEngineSystem.Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        J.Dispose();
        if (ReferenceEquals(_cached, this)) { _cached = null; _cachedRt = null; }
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
