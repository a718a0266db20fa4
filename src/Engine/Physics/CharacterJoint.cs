using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
namespace Brawlor.Engine;

/// <summary>A ball joint whose swing is limited to a cone around <see cref="axis"/> and whose twist about it is limited too (ragdoll limbs).</summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>Twist axis in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Largest swing of the axis away from its rest direction, in degrees.</summary>
    public float swingLimit = 45f;
    /// <summary>Lowest twist about the joint's axis in degrees (default −30).</summary>
    public float lowTwistLimit = -30f;
    /// <summary>Highest twist about the joint's axis in degrees (default 30).</summary>
    public float highTwistLimit = 30f;

    internal override void Build(World w, JBody b1, JBody b2, Vector3 worldAnchor, Quaternion ownRotation)
    {
        var a = Vector3.Transform(axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY, ownRotation).ToJ();
        var bs = Take<BallSocket>(w, ref c0, b1, b2);
        bs.Initialize(worldAnchor.ToJ());
        var cone = Take<ConeLimit>(w, ref c1, b1, b2);
        cone.Initialize(a, AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0f, 179f)));
        var twist = Take<TwistAngle>(w, ref c2, b1, b2);
        float lo = Math.Clamp(MathF.Min(lowTwistLimit, highTwistLimit), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(lowTwistLimit, highTwistLimit), -179f, 179f);
        twist.Initialize(a, a, AngularLimit.FromDegree(lo, hi));
    }
}
