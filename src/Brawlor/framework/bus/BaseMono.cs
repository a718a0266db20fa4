namespace ExtensionX
{
    /// <summary>Base component of the framework: optional callbacks at creation, start and destruction.</summary>
    public class BaseMono : Behaviour
    {
        public Action? OnAwakeEvt;
        public Action? OnStartEvt;
        public Action? OnDestroyEvt;

        protected override void Start() => OnStartEvt?.Invoke();

        protected override void Awake() => OnAwakeEvt?.Invoke();

        protected override void OnDestroy() => OnDestroyEvt?.Invoke();
    }
}

/// <summary>A framework component whose event-manager subscriptions end when it is destroyed.</summary>
public class EventMono : ExtensionX.BaseMono
{
    public readonly List<long> _globalEvent = new();

    public long AddGlobalEvent(int eventId, Action<object?> action)
    {
        long handle = ExtensionX.EventMgr.Instance.Add(eventId, action, -1);
        _globalEvent.Add(handle);
        return handle;
    }

    public void RemoveGlobalEvent(long handle)
    {
        _globalEvent.Remove(handle);
        ExtensionX.EventMgr.Instance.RemoveSingle(handle);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var mgr = ExtensionX.EventMgr.Instance;
        for (int i = 0; i < _globalEvent.Count; i++) mgr.RemoveSingle(_globalEvent[i]);
        _globalEvent.Clear();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A clone owns none of its template's subscriptions.
        _globalEvent.Clear();
    }
}
