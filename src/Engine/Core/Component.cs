namespace Brawlor.Engine;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject? owner;

    public SceneObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner != null) owner.name = value; }
    }

    public int layer => gameObject.layer;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    internal object ShallowCopy() => MemberwiseClone();

    /// <summary>Called on the clone after its fields were copied from <paramref name="source"/>; reset engine-side handles here.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Called when the component is attached, before any life-cycle step (even on inactive objects).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Engine-side hook when the owner becomes active or inactive in the hierarchy.</summary>
    protected internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Engine-side hook when the owner's layer changes.</summary>
    protected internal virtual void OnLayerChanged() { }

    /// <summary>Engine-side hook when the component is torn down (after OnDestroy for behaviours).</summary>
    protected internal virtual void OnDetached() { }
}
