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

/// <summary>
/// A component with an enabled flag and the life cycle: creation (Awake) → enable → start (before the
/// first frame step) → frame step → late frame step → disable → destroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool isEnabledNow; // OnEnable called and not yet OnDisable
    internal int creationIndex;
    internal List<Routine>? routines;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (owner != null && !destroyed) EngineRuntime.Current.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && owner != null && owner.activeInHierarchy && !destroyed;

    internal void ResetLifecycleState()
    {
        awoken = started = isEnabledNow = false;
        routines = null;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Physics: another collider entered this object's trigger (or this trigger entered it).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Physics: a collider that was inside this object's trigger (or whose trigger this was inside) left it.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Physics: a new contact with another collider. The engine reuses the object: do not keep it.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Starts a frame-stepped routine owned by this component.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator body)
    {
        var r = new Routine(this, body);
        (routines ??= new List<Routine>()).Add(r);
        EngineRuntime.Current.Routines.Add(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }
}
