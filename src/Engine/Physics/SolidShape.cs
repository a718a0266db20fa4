using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
namespace Brawlor.Engine;

/// <summary>Jitter shape that knows its collider (for filters and contact reports).</summary>
internal sealed class SolidShape : TransformedShape
{
    public readonly Collider Owner;
    public SolidShape(Collider owner, RigidBodyShape inner) : base(inner, JVector.Zero) => Owner = owner;
}
