/// <summary>
/// A collectable pick-up: a trigger that the first fighter to touch it collects. The node tree sits on the
/// layer <see cref="GameLayer.Item"/> while it can be collected and on the default layer once it is taken.
/// </summary>
public class BaseItem : SceneItem
{
    public Collider? collider;
    protected bool alive;
    // Relays the trigger when the collider sits on a child that has no body of the item's own.
    private PhysicEvent? _relay;

    public bool Alive
    {
        get => alive;
        set
        {
            alive = value;
            if (collider != null) collider.enabled = value;
        }
    }

    protected override void Awake() => FindCollider();

    private void FindCollider()
    {
        if (collider == null) collider = GetComponentInChildren<Collider>(true);
        if (collider == null || _relay != null) return;
        if (ReferenceEquals(collider.gameObject, gameObject)) return;
        var rb = collider.attachedRigidbody;
        if (rb != null && ReferenceEquals(rb.gameObject, gameObject)) return;
        _relay = Util.AddMissingComponent<PhysicEvent>(collider.gameObject);
        _relay.TriggerEnter = OnRelayTrigger;
    }

    private void OnRelayTrigger(Transform self, Collider other) => Collect(other);

    public override void Init(ItemManager.ItemType type)
    {
        base.Init(type);
        FindCollider();
        Begin();
        Util.ChangeLayer(gameObject, (int)GameLayer.Item);
    }

    public void Begin() => Alive = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_relay != null) return; // the relay reports this contact
        Collect(other);
    }

    /// <summary>The collection step: one collector per item, whatever else touches it in the same step.</summary>
    internal void Collect(Collider other)
    {
        if (!alive || isDead || other == null) return;
        var role = other.GetComponentInParent<BaseRole>();
        // Whatever reaches a pick-up should be a fighter; anything else is ignored rather than wasting the item.
        if (role == null) return;
        Util.ChangeLayer(gameObject, 0);
        Alive = false;
        OnRoleEnter(role);
    }

    public virtual void OnRoleEnter(BaseRole role) { }
}
