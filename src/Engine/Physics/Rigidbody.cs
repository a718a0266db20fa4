using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Brawlor.Engine;

/// <summary>
/// A physics body. Dynamic bodies are moved by the simulation and write their transform after each
/// fixed step; kinematic bodies follow their transform (they push dynamic bodies but are never pushed).
/// Colliders on this object and on children without a body of their own form its shape.
/// </summary>
public sealed class Rigidbody : PhysicsComponent
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    /// <summary>
    /// Used while jb is null; once a body exists the getters read it instead, so these can lag
    /// behind until RememberVelocities runs.
    /// </summary>
    private Vector3 _velocity, _angularVelocity;

    // ---- engine state (reset on clone) ----
    internal JBody? jb;
    internal int id;
    internal int slot = -1;
    internal int depth;
    internal int writtenVersion = int.MinValue;
    internal bool massDirty = true;
    internal int solidCount;
    internal Vector3 preStepVelocity;
    internal List<Rigidbody>? jointPartners; // bodies joined to this one with collision off
    [NotCloned] internal List<Collider> solids = new(4); // solid colliders attached to this body
    internal Vector3 com;                    // centre of mass in the body's local frame (unscaled)
    // A kinematic body with no solid shape and no joint to a moving body can touch nothing: it sleeps in
    // the simulation and only its last two poses are kept, so that it wakes with the velocity it had.
    internal bool dormant;
    internal int dormantVersion;
    internal int partnerStamp;               // the step a joint last tied it to a dynamic body
    internal Vector3 lastPos, prevPos;       // centre-of-mass targets of the last two steps
    internal Quaternion lastRot = Quaternion.Identity, prevRot = Quaternion.Identity;
    // The simulation body kept (static, shapeless, asleep) while the object is switched off, taken up
    // again when it comes back: pooled fighters leave and return all the time.
    internal (PhysicsWorld world, JBody body)? kept;

    public float mass
    {
        get => _mass;
        set
        {
            // Written as a negated comparison so that NaN is rejected along with zero and negative
            // values.
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"mass of {name} must be positive and finite (got {value})");
            _mass = value;
            // The Jitter body is not touched here, only flagged, while the mass-scaled force modes
            // below use the new value at once.
            massDirty = true;
        }
    }

    /// <summary>Linear drag: velocity loses drag × dt of itself per step (roughly).</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    /// <summary>
    /// Negative values are stored as 0.
    /// </summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            // Setting the same value again must not notify the world, which is told only of real
            // changes.
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (jb != null)
            {
                // Relies on world being set whenever jb is.
                world!.OnKinematicChanged(this);
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (jb != null) jb.AffectedByGravity = value; }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (jb != null) ApplyConstraints(); }
    }

    public Vector3 velocity
    {
        get => jb == null ? _velocity : dormant ? world!.DormantVelocity(this) : jb.Velocity.ToV();
        set
        {
            _velocity = value;
            if (jb != null && jb.MotionType != MotionType.Static) { jb.Velocity = value.ToJ(); if (value != Vector3.Zero) jb.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => jb == null ? _angularVelocity : dormant ? world!.DormantAngularVelocity(this) : jb.AngularVelocity.ToV();
        set
        {
            _angularVelocity = value;
            if (jb != null && jb.MotionType != MotionType.Static) { jb.AngularVelocity = value.ToJ(); if (value != Vector3.Zero) jb.SetActivationState(true); }
        }
    }

    /// <summary>Position of the body's origin as the simulation sees it.</summary>
    public Vector3 position => jb == null ? transform.position : dormant ? lastPos - Vector3.Transform(com, lastRot) : jb.Position.ToV() - Vector3.Transform(com, jb.Orientation.ToQ());
    public Quaternion rotation => jb == null ? transform.rotation : dormant ? lastRot : jb.Orientation.ToQ();
    /// <summary>Centre of mass of the solid colliders, in world space.</summary>
    public Vector3 worldCenterOfMass => jb == null ? transform.TransformPoint(com) : dormant ? lastPos : jb.Position.ToV();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Without a simulated body, or on a kinematic one, the force is dropped and not kept for
        // later. NaN or infinite components are dropped too, since they would spread into the
        // body's motion.
        if (jb == null || _isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                jb.AddForce(force.ToJ(), true);
                break;
            case ForceMode.Acceleration:
                // Multiplying by mass cancels the solver's division by it: acceleration 3 on mass
                // 2 becomes force 6, which again accelerates by 3. VelocityChange does the same
                // with an impulse.
                jb.AddForce((force * _mass).ToJ(), true);
                break;
            case ForceMode.Impulse:
                jb.ApplyImpulse((force).ToJ(), true);
                break;
            case ForceMode.VelocityChange:
                jb.ApplyImpulse((force * _mass).ToJ(), true);
                break;
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>
    /// Same modes and guards as AddForce, but a force whose line misses the centre of mass also
    /// turns the body. The point is in world space.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (jb == null || _isKinematic || !IsFinite(force)) return;
        var p = worldPoint.ToJ();
        switch (mode)
        {
            case ForceMode.Force: jb.AddForce(force.ToJ(), p, true); break;
            case ForceMode.Acceleration: jb.AddForce((force * _mass).ToJ(), p, true); break;
            case ForceMode.Impulse: jb.ApplyImpulse(force.ToJ(), p, true); break;
            case ForceMode.VelocityChange: jb.ApplyImpulse((force * _mass).ToJ(), p, true); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (jb == null || _isKinematic || !IsFinite(torque)) return;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            // Adds to the torque gathered for the step, so several calls sum up. Unlike AddForce
            // there is no wake argument, hence the explicit activation after it.
            jb.Torque += (mode == ForceMode.Acceleration ? torque * _mass : torque).ToJ();
            jb.SetActivationState(true);
        }
        else
        {
            // an angular impulse: change the angular velocity through the world inverse inertia
            var w = Jitter2.LinearMath.JVector.Transform((mode == ForceMode.VelocityChange ? torque * _mass : torque).ToJ(), jb.Data.InverseInertiaWorld);
            // Takes effect immediately, without waiting for the step to integrate a torque.
            jb.AngularVelocity += w;
            jb.SetActivationState(true);
        }
    }

    /// <summary>Moves a kinematic body (through its transform; the simulation follows at the next step).</summary>
    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;

    public void WakeUp() => jb?.SetActivationState(true);
    public void Sleep() => jb?.SetActivationState(false);
    public bool IsSleeping() => jb != null && !dormant && !jb.IsActive;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Rebuilds the whole mask from All, so clearing a flag frees its axis again. FreezePositionY
    /// with FreezeRotationX, for example, leaves linear X and Z and angular Y and Z. Needs jb to be
    /// set.
    /// </summary>
    internal void ApplyConstraints()
    {
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        // Skips the write when nothing changed, leaving the Jitter body alone.
        if (jb!.AllowedMotion != axes) jb.AllowedMotion = axes;
    }

    /// <summary>
    /// The raw fields, even while jb exists, unlike velocity and angularVelocity.
    /// </summary>
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void RememberVelocities()
    {
        if (jb == null) return;
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }


    private protected override void JoinWorld(PhysicsWorld w) => w.Register(this);
    private protected override void LeaveWorld(PhysicsWorld w, bool forGood) => w.Unregister(this, forGood);
    private protected override void ForgetKept() => kept?.world.ForgetKept(this);

    protected internal override void OnCloned(Component source)
    {
        world = null; jb = null; id = 0; slot = -1; depth = 0; writtenVersion = int.MinValue;
        massDirty = true; solidCount = 0; jointPartners = null; solids = new List<Collider>(4); com = Vector3.Zero;
        dormant = false; partnerStamp = 0; kept = null;
    }
}
