/*
 * Box shape for the collider base class, which holds the primitive and the dirty flags; a size
 * change only marks geometry dirty, and SizePrimitive applies it.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
namespace Brawlor.Engine;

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
        // Absolute values absorb mirrored scales, and the floor keeps flat boxes solid: size (2,
        // 0, 1) at scale (1, 1, -3) gives (2, 0.0001, 3).
        var v = new Vector3(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y), MathF.Abs(_size.Z * s.Z));
        ((BoxShape)prim!).Size = Vector3.Max(v, new Vector3(1e-4f)).ToJ();
    }
}
