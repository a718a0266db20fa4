using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
namespace Brawlor.Engine;

/// <summary>Turns about one axis, optionally between two angles (elbows, knees).</summary>
public sealed class HingeJoint : Joint
{
    /// <summary>Hinge axis in this object's local space.</summary>
    public Vector3 axis = Vector3.UnitX;
    public bool useLimits;
    /// <summary>Lowest hinge angle in degrees (default −90).</summary>
    public float minAngle = -90f;
    /// <summary>Highest hinge angle in degrees (default 90).</summary>
    public float maxAngle = 90f;

    internal override void Build(World w, JBody b1, JBody b2, Vector3 worldAnchor, Quaternion ownRotation)
    {
        var a = Vector3.Transform(axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitX, ownRotation).ToJ();
        var bs = Take<BallSocket>(w, ref c0, b1, b2);
        bs.Initialize(worldAnchor.ToJ());
        var hinge = Take<HingeAngle>(w, ref c1, b1, b2);
        hinge.Initialize(a, useLimits ? AngularLimit.FromDegree(MathF.Min(minAngle, maxAngle), MathF.Max(minAngle, maxAngle)) : AngularLimit.Full);
        Trim(w, 2);
    }
}
