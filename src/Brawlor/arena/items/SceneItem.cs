/// <summary>
/// Anything the spawner places in the arena: pick-ups and traps. An item that is finished sets
/// <see cref="IsDead"/> and the spawner removes it in its own frame step.
/// </summary>
public class SceneItem : Behaviour
{
    protected bool isDead;
    protected ItemManager.ItemType type;

    public bool IsDead
    {
        get => isDead;
        set => isDead = value;
    }

    public ItemManager.ItemType Type => type;

    public virtual void Init(ItemManager.ItemType type)
    {
        this.type = type;
        isDead = false;
    }

    /// <summary>Clean-up when the spawner removes the item.</summary>
    public virtual void Dead() { }
}
