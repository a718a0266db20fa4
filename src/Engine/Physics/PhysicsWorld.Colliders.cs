/*
 * Keeps each collider's cached world pose, and its solid shape in the Jitter world, in step with
 * the transforms. RefreshPose recomputes the cache and raises the pose and size stamps; the
 * pre-step, the trigger sweep and the queries call it before they read a pose. The pre-step then
 * runs SyncStructure, which attaches or detaches the solid, and SyncSolidPose when the solid's
 * stamp lags behind the pose stamp. Shape changes that alter a body's mass distribution only set
 * massDirty, and the mass pass later in the same pre-step acts on it.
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

    /// <summary>Brings the collider's world pose and bounds up to date with its transform.</summary>
    internal void RefreshPose(Collider c)
    {
        var t = c.transform;
        int v = t.Version;
        // An unchanged transform version and clean geometry mean the cache still holds, so
        // repeated calls cost little.
        if (v == c.poseVersion && !c.geometryDirty) return;
        var m = t.localToWorldMatrix;
        var scale = t.lossyScale;
        if (c.geometryDirty || scale != c.worldScale)
        {
            c.worldScale = scale;
            c.SizePrimitive(scale);
            c.geometryDirty = false;
            // Sizes have their own stamp so that a plain move does not make the owner recompute
            // its mass.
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

    /// <summary>
    /// Triggers hold no solid. A solid still tied to a former body is detached first, so that the
    /// second test attaches it to the present one.
    /// </summary>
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
            // Forced, because the stored offset may belong to an earlier owner.
            SetSolidOffset(c, owner, true);
            owner.jb!.AddShape(c.solid, MassInertiaUpdateMode.Preserve);
            owner.massDirty = true;
            owner.solidCount++;
            owner.solids.Add(c);
            c.solidOwner = owner;
        }
        else
        {
            // The shape may carry an offset from a former body; here the static body itself stands
            // at the collider's pose.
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
        // Copying both stamps tells the pre-step that this solid is already up to date.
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

    /// <summary>
    /// Expresses the collider's pose in the owner's frame. With the owner at (10,0,0) turned 90°
    /// about Y and the collider at (10,0,-2), relPos is (2,0,0); a centre of mass at (0.5,0,0)
    /// makes the translation (1.5,0,0).
    /// </summary>
    private static void SetSolidOffset(Collider c, Rigidbody owner, bool force)
    {
        var bt = owner.transform;
        var inv = Quaternion.Conjugate(bt.rotation);
        var relPos = Vector3.Transform(c.worldPos - bt.position, inv);
        var relRot = Quaternion.Normalize(inv * c.worldRot);
        // Ignores rounding noise below about 1e-5 units. The dot product is taken absolute because
        // q and -q are the same rotation.
        if (!force && c.offsetSet && Vector3.DistanceSquared(relPos, c.relPos) < 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.relRot)) > 1f - 1e-7f) return;
        if (c.offsetSet && Vector3.DistanceSquared(relPos, c.relPos) >= 1e-10f) owner.massDirty = true; // the centre of mass moves
        c.relPos = relPos;
        c.relRot = relRot;
        c.offsetSet = true;
        var s = c.solid!;
        s.Transformation = JMatrix.CreateFromQuaternion(relRot.ToJ());
        s.Translation = (relPos - owner.com).ToJ();
    }
}
