/*
 * Connects a joint's two bodies at their present poses. Realize first suspends the old connection,
 * which also clears its partner entries so they are not added twice, then lets the joint's Build
 * reuse or create constraints. The dirty flag is cleared only on success, so a joint whose bodies
 * are not ready stays marked.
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

    private void Realize(Joint j)
    {
        // kept constraints between the same two bodies are set up again in place, others made anew
        j.Suspend();
        var own = j.gameObject.GetComponent<Rigidbody>();
        if (own is null)
        {
            if (!j.warnedNoBody) Debug.LogWarning($"Physics: {j.GetType().Name} on '{j.name}' needs a Rigidbody on the same object; it holds nothing until one is added");
            j.warnedNoBody = true;
            j.Unrealize(J);
            return;
        }
        // Without a simulated body there is nothing to hold, so kept constraints are removed as
        // well.
        if (own.jb == null) { j.Unrealize(J); return; }
        var other = j.connectedBody;
        JBody b2;
        if (other is not null)
        {
            if (other.destroyed || other.jb == null || ReferenceEquals(other, own)) { j.Unrealize(J); return; }
            b2 = other.jb;
        }
        else b2 = J.NullBody;

        // Must precede Build, since the constraints are set up from the poses the bodies have
        // then.
        PlaceAtTransform(own);
        if (other is not null) PlaceAtTransform(other);
        var ot = own.transform;
        var worldAnchor = ot.TransformPoint(j.anchor);
        j.Build(J, own.jb, b2, worldAnchor, ot.rotation);
        if (j.autoConfigureConnectedAnchor)
            j.connectedAnchor = other is not null ? other.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        j.realizedOwn = own;
        j.realizedOther = other;
        j.suspended = false;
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
        // The Jitter position is the centre of mass: a transform at (5, 0, 0) turned 90 degrees
        // about Z with com (0, 1, 0) gives (4, 0, 0).
        jb.Position = (t.position + Vector3.Transform(rb.com, tr)).ToJ();
        jb.Orientation = tr.ToJ();
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
    }
}
