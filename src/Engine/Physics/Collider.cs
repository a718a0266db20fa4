using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brawlor.Engine;

/// <summary>
/// A collision shape on a scene object. Without a <see cref="Rigidbody"/> on the object or one of its
/// parents it is static (it may still be moved through its transform); with one it is part of that body.
/// A trigger reports overlaps and never pushes anything. Sizes are scaled by the transform's lossy scale.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    // ---- engine state (reset on clone) ----
    internal int id;                 // stable order of contacts; assigned at first registration
    internal int slot = -1;          // index in the world's collider list
    internal Rigidbody? body;        // resolved attached body
    internal int resolvedVersion = int.MinValue; // transform version when the body was looked up
    internal RigidBodyShape? prim;   // primitive sized in world units, centred on the collider frame
    internal SolidShape? solid;      // wrapper attached to a Jitter body when solid
    internal Jitter2.Dynamics.RigidBody? ownStatic; // own static body when solid and bodiless
    internal Rigidbody? solidOwner;  // body the solid is attached to (null = own static)
    internal bool structureDirty = true;
    internal bool geometryDirty = true;
    internal int poseVersion = int.MinValue;
    internal Vector3 objectPos;      // position of the object (transform origin)
    internal Vector3 worldPos;       // position of the shape frame (centre applied)
    internal Quaternion worldRot = Quaternion.Identity;
    internal Vector3 worldScale = Vector3.One;
    internal Vector3 aabbMin, aabbMax;
    internal int poseStamp, sizeStamp;            // bumped when the pose / the size is recomputed
    internal bool solidAttached;
    internal int solidStamp, solidSizeStamp;      // what the Jitter shape was last synced to
    internal Vector3 relPos;                      // shape offset inside its body
    internal Quaternion relRot = Quaternion.Identity;
    internal bool offsetSet;

    /// <summary>A disabled collider takes no part in contacts or queries.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            structureDirty = true;
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkGeometryDirty(); }
    }

    /// <summary>The body this collider belongs to, if any (on this object or a parent).</summary>
    public Rigidbody? attachedRigidbody => world != null ? body : GetComponentInParent<Rigidbody>(true);

    /// <summary>World-space bounding box (as of the last physics update or query).</summary>
    public Bounds bounds
    {
        get
        {
            if (world != null) { world.RefreshPose(this); return Bounds.FromMinMax(aabbMin, aabbMax); }
            return new Bounds(transform.position, Vector3.Zero);
        }
    }

    /// <summary>True while the collider is registered with the physics world.</summary>
    internal bool IsRegistered => slot >= 0;

    protected void MarkGeometryDirty()
    {
        geometryDirty = true;
        poseVersion = int.MinValue;
    }

    /// <summary>Makes the Jitter primitive for this collider.</summary>
    internal abstract RigidBodyShape CreatePrimitive();

    /// <summary>Sizes the primitive for the given world scale.</summary>
    internal abstract void SizePrimitive(Vector3 scale);

    /// <summary>Extra rotation of the primitive inside the collider frame (capsule direction).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    internal override bool ShouldBeRegistered => _enabled && base.ShouldBeRegistered;

    private protected override void JoinWorld(PhysicsWorld w) => w.Register(this);
    private protected override void LeaveWorld(PhysicsWorld w, bool forGood) => w.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        world = null; slot = -1; id = 0; body = null; resolvedVersion = int.MinValue;
        prim = null; solid = null; ownStatic = null; solidOwner = null;
        structureDirty = true; geometryDirty = true; poseVersion = int.MinValue;
        solidAttached = false; offsetSet = false; poseStamp = sizeStamp = solidStamp = solidSizeStamp = 0;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
