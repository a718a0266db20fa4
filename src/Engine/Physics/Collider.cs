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
    private protected override void LeaveWorld(PhysicsWorld w) => w.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        world = null; slot = -1; id = 0; body = null; resolvedVersion = int.MinValue;
        prim = null; solid = null; ownStatic = null; solidOwner = null;
        structureDirty = true; geometryDirty = true; poseVersion = int.MinValue;
        solidAttached = false; offsetSet = false; poseStamp = sizeStamp = solidStamp = solidSizeStamp = 0;
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>Jitter shape that knows its collider (for filters and contact reports).</summary>
internal sealed class SolidShape : TransformedShape
{
    public readonly Collider Owner;
    public SolidShape(Collider owner, RigidBodyShape inner) : base(inner, JVector.Zero) => Owner = owner;
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in local space.</summary>
    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkGeometryDirty(); }
    }

    internal override RigidBodyShape CreatePrimitive() => new BoxShape(1f);

    internal override void SizePrimitive(Vector3 s)
    {
        var v = new Vector3(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y), MathF.Abs(_size.Z * s.Z));
        ((BoxShape)prim!).Size = Vector3.Max(v, new Vector3(1e-4f)).ToJ();
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkGeometryDirty(); }
    }

    internal override RigidBodyShape CreatePrimitive() => new SphereShape(0.5f);

    internal override void SizePrimitive(Vector3 s)
    {
        float k = MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        ((SphereShape)prim!).Radius = MathF.Max(1e-4f, MathF.Abs(_radius) * k);
    }
}

/// <summary>A capsule along one local axis (0 = X, 1 = Y, 2 = Z); height includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkGeometryDirty(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; MarkGeometryDirty(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), $"capsule direction must be 0, 1 or 2 (got {value})");
            _direction = value;
            MarkGeometryDirty();
        }
    }

    private static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override Quaternion PrimitiveRotation => _direction switch { 0 => YToX, 2 => YToZ, _ => Quaternion.Identity };

    internal override RigidBodyShape CreatePrimitive() => new CapsuleShape(0.5f, 1f);

    internal override void SizePrimitive(Vector3 s)
    {
        float axis, across;
        switch (_direction)
        {
            case 0: axis = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); break;
            case 2: axis = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); break;
            default: axis = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); break;
        }
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * across);
        float half = MathF.Max(MathF.Abs(_height) * axis * 0.5f, r);
        var c = (CapsuleShape)prim!;
        c.Radius = r;
        c.Length = 2f * (half - r);
    }
}
