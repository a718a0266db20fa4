/// <summary>A water volume: reports every collider that enters its trigger to <see cref="TriggerEnter"/>.</summary>
public sealed class Water : Behaviour
{
    public Action<Collider>? TriggerEnter;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);
}
