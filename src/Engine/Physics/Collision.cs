namespace Brawlor.Engine;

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
