/*
 * Capsule shape for the collider base class. The Jitter capsule runs along Y, so PrimitiveRotation
 * turns it to the chosen axis while SizePrimitive picks the matching scale components; both must
 * agree on direction.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
namespace Brawlor.Engine;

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
            // The unsigned cast makes negative values huge, so one comparison rejects both ends.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), $"capsule direction must be 0, 1 or 2 (got {value})");
            _direction = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>
    /// Turning -90° about Z carries +Y to +X; +90° about X carries +Y to +Z.
    /// </summary>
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
        // Half the height never drops below the radius, so Length stays at zero or more. At unit
        // scale, radius 0.5 and height 2 give Length 1; height 0.5 gives 0, a sphere.
        float half = MathF.Max(MathF.Abs(_height) * axis * 0.5f, r);
        var c = (CapsuleShape)prim!;
        c.Radius = r;
        c.Length = 2f * (half - r);
    }
}
