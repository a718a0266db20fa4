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
    internal bool suspended;            // the constraints are kept switched off for a return
    internal PhysicsWorld? keptIn;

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
    public bool isConnected => c0 != null && !suspended;

    /// <summary>Builds the Jitter constraints; the bodies stand at their transform poses.</summary>
    internal abstract void Build(World w, JBody b1, JBody b2, Vector3 worldAnchor, Quaternion ownRotation);

    internal void Unrealize(World w)
    {
        Remove(w, ref c0); Remove(w, ref c1); Remove(w, ref c2);
        DropPartners();
        realizedOwn = realizedOther = null;
        suspended = false;
    }

    /// <summary>Forgets constraints of a world that is gone (nothing to remove there).</summary>
    internal void Forget()
    {
        c0 = c1 = c2 = null;
        realizedOwn = realizedOther = null;
        suspended = false;
    }

    private void DropPartners()
    {
        if (realizedOwn is not null && realizedOther is not null)
        {
            realizedOwn.jointPartners?.Remove(realizedOther);
            realizedOther.jointPartners?.Remove(realizedOwn);
        }
    }

    /// <summary>Switches the constraints off but keeps them, to be set up again in place on a return.</summary>
    internal void Suspend()
    {
        if (c0 == null)
        {
            DropPartners();
            realizedOwn = realizedOther = null;
            return;
        }
        if (c0 is { IsValid: true }) c0.IsEnabled = false;
        if (c1 is { IsValid: true }) c1.IsEnabled = false;
        if (c2 is { IsValid: true }) c2.IsEnabled = false;
        DropPartners();
        realizedOwn = realizedOther = null;
        suspended = true;
    }

    /// <summary>
    /// The constraint in <paramref name="slot"/> when it is a valid one of this type between these bodies
    /// (set up again by the caller), else a new one in its place.
    /// </summary>
    internal static T Take<T>(World w, ref Constraint? slot, JBody b1, JBody b2) where T : Constraint, new()
    {
        if (slot is T kept && kept.IsValid && ReferenceEquals(kept.Body1, b1) && ReferenceEquals(kept.Body2, b2))
        {
            kept.ResetWarmStart();
            kept.IsEnabled = true;
            return kept;
        }
        Remove(w, ref slot);
        var made = w.CreateConstraint<T>(b1, b2);
        slot = made;
        return made;
    }

    private static void Remove(World w, ref Constraint? c)
    {
        if (c != null && c.IsValid) w.Remove(c);
        c = null;
    }

    /// <summary>Drops constraints left over from a build with more of them.</summary>
    internal void Trim(World w, int used)
    {
        if (used < 3) Remove(w, ref c2);
        if (used < 2) Remove(w, ref c1);
    }


    private protected override void JoinWorld(PhysicsWorld w) => w.Register(this);
    private protected override void LeaveWorld(PhysicsWorld w, bool forGood) => w.Unregister(this, forGood);
    private protected override void ForgetKept() { if (keptIn is { } w) { keptIn = null; if (!w.Disposed) Unrealize(w.J); } }

    protected internal override void OnCloned(Component source)
    {
        world = null; dirty = true; realizedOwn = realizedOther = null; c0 = c1 = c2 = null; warnedNoBody = false;
        suspended = false; keptIn = null;
    }
}
