/// <summary>
/// Relays the contacts of the collider on its object to whoever listens: traps learn of the fighters that
/// touch their deadly parts, weapons of the bodies they strike.
/// </summary>
public class PhysicEvent : Behaviour
{
    public Action<Transform, Collision>? CollisionEnter;
    public Action<Transform, Collider>? TriggerEnter;

    protected override void OnCollisionEnter(Collision collision) => CollisionEnter?.Invoke(transform, collision);

    protected override void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(transform, other);
}
