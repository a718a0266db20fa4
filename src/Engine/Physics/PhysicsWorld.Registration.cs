/*
 * Brings colliders, bodies and joints into the physics world and takes them out again. A body or
 * joint that leaves for a while keeps its Jitter objects, so a return can reuse them; one that
 * leaves for good has them removed. Since colliders and joints refer to bodies, a body's arrival
 * marks the colliders below it for a new search, and its departure detaches its colliders and
 * marks its joints dirty.
 */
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
        // A collider coming back keeps its id, and so its pair keys.
        if (c.id == 0) c.id = _nextId++;
        c.prim ??= c.CreatePrimitive();
        c.geometryDirty = true;
        c.structureDirty = true;
        c.poseVersion = int.MinValue;
        c.solidAttached = false;
        c.body = ResolveBody(c);
        c.resolvedVersion = c.transform.Version;
        // Has to come before the insertion below, which reads aabbMin.X.
        RefreshPose(c);
        // keep the list sorted by min X so the next sweep has little to do
        int i = _colliders.Count;
        while (i > 0 && _colliders[i - 1].aabbMin.X > c.aabbMin.X) i--;
        // Equal values keep their order: a min X of 3 put into 1, 3, 5 lands at place 2, after the
        // existing 3.
        _colliders.Insert(i, c);
    }

    /// <summary>
    /// Trigger pairs are left alone here: the collider is no longer swept, so the next
    /// DetectTriggers ends them.
    /// </summary>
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
        JBody jb;
        // Getting the same Jitter body back matters to joints too: Joint.Take reuses a constraint
        // only if both its bodies are the same references.
        if (rb.kept is { } k && ReferenceEquals(k.world, this) && k.body.IsValid)
        {
            jb = k.body; // the body it had before it was switched off
            jb.SetActivationState(true);
        }
        else jb = J.CreateRigidBody();
        rb.kept = null;
        jb.Tag = rb;
        jb.Position = t.position.ToJ();
        jb.Orientation = t.rotation.ToJ();
        // Also undoes the Static type that a kept body was given when it left.
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        jb.Damping = (0f, 0f);
        jb.SetMassInertia(rb.mass);
        rb.jb = jb;
        rb.ApplyConstraints();
        jb.Velocity = rb.StoredVelocity.ToJ();
        jb.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        rb.writtenVersion = t.Version;
        rb.massDirty = true;
        rb.solidCount = 0;
        // With the centre of mass reset to zero, the transform position set above is the right
        // body position until the mass is worked out again.
        rb.com = Vector3.Zero;
        rb.solids.Clear();
        _bodies.Add(rb);
        _bodyEpoch++;
        MarkForResolve(t);
    }

    /// <summary>Colliders below a new body may now belong to it.</summary>
    private static void MarkForResolve(Transform t)
    {
        // Walks the whole subtree, even below nested bodies; ResolveBody still finds the nearest
        // one for each collider.
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.resolvedVersion = int.MinValue;
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++) MarkForResolve(kids[i]);
    }

    internal void Unregister(Rigidbody rb, bool forGood = true)
    {
        if (rb.world != this) return;
        rb.RememberVelocities();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (ReferenceEquals(c.solidOwner, rb)) DetachSolid(c);
            if (ReferenceEquals(c.body, rb)) { c.body = null; c.resolvedVersion = int.MinValue; c.structureDirty = true; }
        }
        // The joints stay registered and dirty, so they can connect again once the body is back.
        // This runs before the body is removed, while their constraints still refer to it.
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!ReferenceEquals(j.realizedOwn, rb) && !ReferenceEquals(j.realizedOther, rb)) continue;
            if (forGood) j.Unrealize(J); else j.Suspend();
            j.dirty = true;
        }
        if (rb.jb != null && rb.jb.IsValid)
        {
            if (forGood) J.Remove(rb.jb);
            else
            {
                // kept for the object's return: out of the step, touching nothing
                rb.jb.MotionType = MotionType.Static;
                rb.kept = (this, rb.jb);
            }
        }
        rb.dormant = false;
        rb.jb = null;
        rb.world = null;
        rb.jointPartners?.Clear();
        _bodies.Remove(rb);
        _bodyEpoch++;
    }

    internal void Register(Joint j)
    {
        if (j.world == this || _disposed) return;
        if (j.keptIn != null && !ReferenceEquals(j.keptIn, this)) j.Forget(); // kept in a world gone by: nothing to reuse
        j.keptIn = null;
        j.world = this;
        j.dirty = true;
        _joints.Add(j);
    }

    internal void Unregister(Joint j, bool forGood = true)
    {
        if (j.world != this) return;
        if (forGood) j.Unrealize(J);
        else
        {
            j.Suspend();
            // Remembers which world holds the suspended constraints, so that ForgetKept can remove
            // them if the component goes away before returning.
            j.keptIn = this;
        }
        _joints.Remove(j);
        j.world = null;
    }

    internal bool Disposed => _disposed;

    /// <summary>A body kept for a return that will not come (its component went away while switched off).</summary>
    internal void ForgetKept(Rigidbody rb)
    {
        if (rb.kept is not { } k || !ReferenceEquals(k.world, this)) return;
        rb.kept = null;
        // The reference is dropped in either case, but only a live world is asked to remove the
        // body.
        if (!_disposed && k.body.IsValid) J.Remove(k.body);
    }

    /// <summary>
    /// Expects a registered body, since rb.jb is used unchecked.
    /// </summary>
    internal void OnKinematicChanged(Rigidbody rb)
    {
        Wake(rb);
        var jb = rb.jb!;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.writtenVersion = int.MinValue; // the transform is the truth at the switch
        jb.SetActivationState(true);
    }

    /// <summary>
    /// Climbs from the collider's own object, so the nearest body wins. Bodies not in this world
    /// are passed over and the search goes on upwards; null means the collider has no body.
    /// </summary>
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
