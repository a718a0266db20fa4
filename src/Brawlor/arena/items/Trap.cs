/// <summary>
/// A deadly scene item. Every active child with a <see cref="PhysicEvent"/> relay is a deadly part: a fighter
/// body on the layer <see cref="GameLayer.Role"/> that touches one is struck (it loses its mount or dies).
/// Immune fighters have their bodies on another layer and pass unharmed. Traps stay until the arena is cleared.
/// </summary>
public class Trap : SceneItem
{
    public readonly List<PhysicEvent> physics = new();
    private Action<Transform, Collider>? _onTrigger;

    public override void Init(ItemManager.ItemType type)
    {
        base.Init(type);
        Unbind();
        physics.Clear();
        _onTrigger ??= TriggerEnter;
        // The trap itself is switched on only after this; its children count by their own switches.
        var relays = GetComponentsInChildren<PhysicEvent>(true);
        for (int i = 0; i < relays.Length; i++)
        {
            if (!ActiveBelowTrap(relays[i].transform)) continue;
            relays[i].TriggerEnter = _onTrigger;
            physics.Add(relays[i]);
        }
    }

    private bool ActiveBelowTrap(Transform t)
    {
        var root = transform;
        for (var p = t; p != null && !ReferenceEquals(p, root); p = p.parent)
            if (!p.gameObject.activeSelf) return false;
        return true;
    }

    public override void Dead() => Unbind();

    private void Unbind()
    {
        for (int i = 0; i < physics.Count; i++)
            if (physics[i] != null) physics[i].TriggerEnter = null;
    }

    public void TriggerEnter(Transform target, Collider other)
    {
        if (other == null || other.gameObject.layer != (int)GameLayer.Role) return;
        var role = other.GetComponentInParent<BaseRole>();
        if (role != null && role.CanCollision) role.OnStruck();
    }
}
