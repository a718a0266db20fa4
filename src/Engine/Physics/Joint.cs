using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
namespace Brawlor.Engine;

/// <summary>
/// Joins the body on this object to <see cref="connectedBody"/> (or to the world when that is null).
/// The joint takes hold of the relative pose the two bodies have when it connects; changing
/// <see cref="connectedBody"/> or <see cref="anchor"/> reconnects it at the next fixed step, with the
/// poses the transforms have then.
/// </summary>
public abstract class Joint : PhysicsComponent
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private bool _enableCollision;

    /// <summary>When true, <see cref="connectedAnchor"/> is worked out at each connection.</summary>
    public bool autoConfigureConnectedAnchor = true;
    /// <summary>The anchor in the connected body's local space (world space without one).</summary>
    public Vector3 connectedAnchor;

    // ---- engine state (reset on clone) ----
    internal bool dirty = true;
    internal Rigidbody? realizedOwn, realizedOther;
    internal Constraint? c0, c1, c2;
    internal bool warnedNoBody;

    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; dirty = true; }
    }

    /// <summary>The anchor point in this object's local space.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set { _anchor = value; dirty = true; }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; dirty = true; }
    }

    /// <summary>True while the joint holds its bodies in the simulation.</summary>
    public bool isConnected => c0 != null;

    /// <summary>Builds the Jitter constraints; the bodies stand at their transform poses.</summary>
    internal abstract void Build(World w, JBody b1, JBody b2, Vector3 worldAnchor, Quaternion ownRotation);

    internal void Unrealize(World w)
    {
        Remove(w, ref c0); Remove(w, ref c1); Remove(w, ref c2);
        if (realizedOwn is not null && realizedOther is not null)
        {
            realizedOwn.jointPartners?.Remove(realizedOther);
            realizedOther.jointPartners?.Remove(realizedOwn);
        }
        realizedOwn = realizedOther = null;
    }

    private static void Remove(World w, ref Constraint? c)
    {
        if (c != null && c.IsValid) w.Remove(c);
        c = null;
    }


    private protected override void JoinWorld(PhysicsWorld w) => w.Register(this);
    private protected override void LeaveWorld(PhysicsWorld w) => w.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        world = null; dirty = true; realizedOwn = realizedOther = null; c0 = c1 = c2 = null; warnedNoBody = false;
    }
}
