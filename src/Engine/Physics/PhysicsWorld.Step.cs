using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brawlor.Engine;

public sealed partial class PhysicsWorld
{

    void IEngineSystem.FixedStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        PreStep(dt);
        // With nothing dynamic and no contact left the simulation has nothing to solve: the kinematic
        // bodies are put where the step would have moved them, which saves the step's fixed cost.
        if (_dynamicCount > 0 || J.RawData.Contacts.Length > 0) J.Step(dt, false);
        else PlaceKinematicBodies();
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
            if (rb.com != before) _comMoved.Add(rb);
        }

        // A body joined (through any chain of joints) to one that is dynamic or has a solid shape stays
        // in the simulation: a sleeping body would put its partners to sleep with it.
        _step++;
        for (bool changed = true; changed;)
        {
            changed = false;
            for (int i = 0; i < _joints.Count; i++)
            {
                var j = _joints[i];
                if (j.c0 == null || j.realizedOwn is not { } own || j.realizedOther is not { } other) continue;
                bool a = Awake(own), b = Awake(other);
                if (a == b) continue;
                (a ? other : own).partnerStamp = _step;
                changed = true;
            }
        }

        // after the masses: a moved centre of mass changes where the Jitter body must be
        _lastDt = dt;
        _dynamicCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.isKinematic) _dynamicCount++;
            if (!Awake(rb)) { KeepDormant(rb); continue; }
            if (rb.dormant) Wake(rb);
            SyncBodyFromTransform(rb, dt);
        }

        // Jitter keeps joint anchors relative to the body's centre of mass: when that moves (a ragdoll's
        // colliders switch on), the joint's anchors are set again where they belong, or every limb would
        // hang off its joint by the distance its centre moved.
        for (int i = 0; i < _comMoved.Count; i++) Reanchor(_comMoved[i]);
        _comMoved.Clear();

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

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.preStepVelocity = rb.dormant ? DormantVelocity(rb) : rb.jb!.Velocity.ToV();
        }
    }

    private int _step;
    private int _dynamicCount;

    private void PlaceKinematicBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.dormant || !rb.isKinematic) continue;
            var jb = rb.jb!;
            jb.Position = rb.lastPos.ToJ();
            jb.Orientation = rb.lastRot.ToJ();
        }
    }

    private bool Awake(Rigidbody rb) => !rb.isKinematic || rb.solidCount > 0 || rb.partnerStamp == _step;
    private float _lastDt = 1f / 60f;

    /// <summary>
    /// A dormant body sleeps in the simulation; it only notes where its transform puts it each step, the
    /// way the simulation would have followed it, so that it wakes where it was and as fast as it went.
    /// </summary>
    private static void KeepDormant(Rigidbody rb)
    {
        var jb = rb.jb!;
        var t = rb.transform;
        if (!rb.dormant)
        {
            rb.dormant = true;
            rb.lastPos = rb.prevPos = jb.Position.ToV();
            rb.lastRot = rb.prevRot = jb.Orientation.ToQ();
            rb.dormantVersion = int.MinValue;
        }
        if (jb.IsActive)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.SetActivationState(false);
        }
        rb.prevPos = rb.lastPos;
        rb.prevRot = rb.lastRot;
        int v = t.Version;
        if (v == rb.dormantVersion) return;
        rb.dormantVersion = v;
        var tr = t.rotation;
        rb.lastPos = t.position + Vector3.Transform(rb.com, tr);
        rb.lastRot = tr;
    }

    /// <summary>Gives a dormant body back to the simulation at its last pose and with its last velocities.</summary>
    internal void Wake(Rigidbody rb)
    {
        if (!rb.dormant) return;
        var v = DormantVelocity(rb);
        var w = DormantAngularVelocity(rb);
        rb.dormant = false;
        var jb = rb.jb!;
        jb.Position = rb.lastPos.ToJ();
        jb.Orientation = rb.lastRot.ToJ();
        jb.Velocity = v.ToJ();
        jb.AngularVelocity = w.ToJ();
        jb.SetActivationState(true);
    }

    // As a followed kinematic body moves: a jump beyond the teleport distance stops it.
    internal Vector3 DormantVelocity(Rigidbody rb)
    {
        var d = rb.lastPos - rb.prevPos;
        return d.LengthSquared() > TeleportDistance * TeleportDistance ? Vector3.Zero : d / _lastDt;
    }

    internal Vector3 DormantAngularVelocity(Rigidbody rb)
    {
        var d = rb.lastPos - rb.prevPos;
        return d.LengthSquared() > TeleportDistance * TeleportDistance ? Vector3.Zero : AngularVelocityTowards(rb.prevRot, rb.lastRot, _lastDt);
    }

    private readonly List<Rigidbody> _comMoved = new();

    private void Reanchor(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.dirty || !(ReferenceEquals(j.realizedOwn, rb) || ReferenceEquals(j.realizedOther, rb))) continue;
            if (j.c0 is BallSocket bs && bs.IsValid && j.realizedOwn is { } own)
            {
                // The anchor stays where it was on each body: the own anchor point, and the point of the
                // connected body that it was joined to.
                bs.Anchor1 = own.transform.TransformPoint(j.anchor).ToJ();
                bs.Anchor2 = (j.realizedOther is { } other ? other.transform.TransformPoint(j.connectedAnchor) : j.connectedAnchor).ToJ();
            }
            else j.dirty = true;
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
            rb.lastPos = tp;
            rb.lastRot = tr;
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
}
