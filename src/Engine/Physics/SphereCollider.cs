/*
 * Supplies a sphere shape to the collider base class, sized from radius and scale.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
namespace Brawlor.Engine;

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
        // A sphere cannot stretch, so one factor serves all axes. The floor keeps the radius
        // positive when radius or scale is zero.
        float k = MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        ((SphereShape)prim!).Radius = MathF.Max(1e-4f, MathF.Abs(_radius) * k);
    }
}
