using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brawlor.Engine;

public sealed partial class PhysicsWorld
{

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
        Wake(rb);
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
}
