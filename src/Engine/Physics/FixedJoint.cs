/*
 * Pins both bodies at the anchor with a ball socket in c0 and locks their relative rotation in c1;
 * Trim removes a leftover c2.
 */
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
namespace Brawlor.Engine;

/// <summary>Holds two bodies in their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(World w, JBody b1, JBody b2, Vector3 worldAnchor, Quaternion ownRotation)
    {
        var bs = Take<BallSocket>(w, ref c0, b1, b2);
        bs.Initialize(worldAnchor.ToJ());
        var fa = Take<FixedAngle>(w, ref c1, b1, b2);
        fa.Initialize();
        Trim(w, 2);
    }
}
