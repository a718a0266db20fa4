namespace Brawlor.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, applied over the next fixed step.</summary>
    Force = 0,
    /// <summary>Continuous acceleration, mass ignored.</summary>
    Acceleration = 5,
    /// <summary>Instant change of momentum.</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}

/// <summary>Axes a dynamic body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>One point of a contact between two colliders.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// A new contact, handed to <c>OnCollisionEnter</c>. The engine reuses these objects: read them in the
/// callback, do not keep them.
/// </summary>
public sealed class Collision
{
    internal Collider? self;
    internal Collider? otherCollider;
    internal Vector3 contactPoint;
    internal Vector3 contactNormal;
    internal Vector3 relVelocity;

    /// <summary>The collider on the other side of the contact.</summary>
    public Collider collider => otherCollider!;
    public SceneObject gameObject => otherCollider!.gameObject;
    public Transform transform => otherCollider!.transform;
    public Rigidbody? rigidbody => otherCollider!.attachedRigidbody;
    /// <summary>Velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector3 relativeVelocity => relVelocity;
    public int contactCount => 1;
    public ContactPoint GetContact(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), "a collision reports one contact point");
        return new ContactPoint { point = contactPoint, normal = contactNormal, thisCollider = self!, otherCollider = otherCollider! };
    }
    public ContactPoint[] contacts => new[] { GetContact(0) };
}

/// <summary>Result of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
