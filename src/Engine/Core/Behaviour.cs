namespace Brawlor.Engine;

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
        var list = routines ??= new List<Routine>();
        // A behaviour that lives long (a manager) starts routines all along: the finished ones are let go
        // before the list would grow, so it holds about as many as run at once.
        if (list.Count == list.Capacity && list.Count > 0) list.RemoveAll(Finished);
        list.Add(r);
        EngineRuntime.Current.Routines.Add(r);
        return r;
    }

    private static readonly Predicate<Routine> Finished = r => !r.IsRunning;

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
