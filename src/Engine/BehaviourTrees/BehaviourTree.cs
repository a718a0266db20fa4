namespace Brawlor.Engine;

/// <summary>
/// Runs one instance of a tree asset for the object it sits on. Each owner (each clone of a template)
/// gets its own task instances and variables. Ticks once per frame step while enabled; disabling stops the
/// tree (running tasks get their end step) unless <see cref="pauseWhenDisabled"/>, and enabling starts it
/// afresh. A steady tick allocates nothing.
/// </summary>
public class BehaviourTree : Behaviour
{
    private enum RunState { Idle, Running, Paused, Done }

    private BehaviourTreeAsset? _asset;
    /// <summary>Start the tree whenever the component becomes enabled.</summary>
    public bool startWhenEnabled = true;
    /// <summary>Keep the running tasks as they are while disabled, and resume them when enabled again.</summary>
    public bool pauseWhenDisabled;
    /// <summary>Start again on the next tick after the root answers Success or Failure (taken from the asset when it is set).</summary>
    public bool restartWhenComplete = true;
    /// <summary>Leave ticking to the caller of <see cref="Tick"/> instead of the frame step.</summary>
    public bool tickManually;

    [NotCloned] private Blackboard? _blackboard;
    [NotCloned] private BehaviourTask? _root;
    [NotCloned] private List<BehaviourTask> _tasks = new();
    private RunState _state;
    private bool _ticking;
    private bool _stopAfterTick;
    private bool _restartAfterTick;
    private bool _reportedNoAsset;

    /// <summary>The tree this component runs; setting it stops the current instance and makes a new one on the next tick.</summary>
    public BehaviourTreeAsset? Asset
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value)) return;
            StopTasks();
            _asset = value;
            _blackboard = null;
            _root = null;
            _tasks.Clear();
            _reportedNoAsset = false;
            if (value != null) restartWhenComplete = value.RestartWhenComplete;
        }
    }

    /// <summary>Result of the last tick (Running while under way); Inactive before the first tick and after a stop.</summary>
    public TaskStatus Status { get; private set; }

    /// <summary>How many times the root has answered Success or Failure.</summary>
    public int CompletedCount { get; private set; }

    public bool IsRunning => _state == RunState.Running;

    /// <summary>This instance's variables (made from the asset on first use).</summary>
    public Blackboard Variables => _blackboard ??= _asset?.CreateBlackboard() ?? new Blackboard();

    /// <summary>The root task of this instance, built on first use.</summary>
    public BehaviourTask? Root => EnsureTasks();

    /// <summary>Every task of this instance in depth-first order.</summary>
    public IReadOnlyList<BehaviourTask> Tasks
    {
        get
        {
            EnsureTasks();
            return _tasks;
        }
    }

    /// <summary>A template object (outside every scene) carrying a tree component for the asset; clone it per owner.</summary>
    public static SceneObject CreateTemplate(string name, BehaviourTreeAsset asset)
    {
        var go = SceneObject.CreateTemplate(name);
        go.AddComponent<BehaviourTree>().Asset = asset;
        return go;
    }

    public SharedVariable? GetVariable(string name) => Variables.Get(name);

    public T? GetVariable<T>(string name) where T : SharedVariable => Variables.Get(name) as T;

    /// <summary>
    /// Gives the named variable the value held by <paramref name="value"/>; the tasks stay bound to the tree's own
    /// variable. A name the tree does not declare is added (with a warning: no task can be bound to it).
    /// </summary>
    public void SetVariable(string name, SharedVariable? value)
    {
        if (value == null) { SetVariableValue(name, null); return; }
        var v = Variables.Get(name);
        if (v == null)
        {
            Debug.LogWarning($"Behaviour tree '{SafeName}' ({_asset?.Source ?? "no asset"}) declares no variable \"{name}\"; added, but no task is bound to it");
            var copy = (SharedVariable)Activator.CreateInstance(value.GetType(), nonPublic: true)!;
            copy.Name = name;
            copy.TrySetValue(value.GetValue());
            Variables.Add(copy);
            return;
        }
        if (!v.TrySetValue(value.GetValue()))
            Debug.LogError($"Behaviour tree '{SafeName}' ({_asset?.Source}): variable \"{name}\" holds {v.ValueType.Name}, not {value.ValueType.Name}; left unchanged");
    }

    /// <summary>Sets the named variable's value; a missing name or a value of the wrong type is logged and changes nothing.</summary>
    public void SetVariableValue(string name, object? value)
    {
        var v = Variables.Get(name);
        if (v == null)
        {
            Debug.LogError($"Behaviour tree '{SafeName}' ({_asset?.Source ?? "no asset"}) declares no variable \"{name}\"");
            return;
        }
        if (!v.TrySetValue(value))
            Debug.LogError($"Behaviour tree '{SafeName}' ({_asset?.Source}): variable \"{name}\" holds {v.ValueType.Name}, not {value?.GetType().Name ?? "null"}; left unchanged");
    }

    /// <summary>The first task of a type in this instance (depth-first), or null.</summary>
    public T? FindTask<T>() where T : BehaviourTask
    {
        EnsureTasks();
        for (int i = 0; i < _tasks.Count; i++) if (_tasks[i] is T t) return t;
        return null;
    }

    /// <summary>The first task with that node name, or null.</summary>
    public BehaviourTask? FindTask(string nodeName)
    {
        EnsureTasks();
        for (int i = 0; i < _tasks.Count; i++) if (_tasks[i].NodeName == nodeName) return _tasks[i];
        return null;
    }

    /// <summary>Interrupts whatever runs and starts from the root on the next tick (the variables keep their values).</summary>
    public void Restart()
    {
        if (_ticking) { _restartAfterTick = true; return; }
        StopTasks();
        _state = RunState.Running;
    }

    /// <summary>One pass of the tree from the root; the frame step calls it unless <see cref="tickManually"/>.</summary>
    public void Tick()
    {
        if (_state != RunState.Running || _ticking) return;
        var root = EnsureTasks();
        if (root == null) return;
        _ticking = true;
        TaskStatus s;
        try { s = root.Run(); }
        finally { _ticking = false; }
        Status = s;
        if (s != TaskStatus.Running)
        {
            CompletedCount++;
            if (!restartWhenComplete) _state = RunState.Done;
        }
        if (_stopAfterTick) { _stopAfterTick = false; _restartAfterTick = false; StopTasks(); _state = RunState.Idle; }
        else if (_restartAfterTick) { _restartAfterTick = false; Restart(); }
    }

    protected internal override void OnEnable()
    {
        if (_state == RunState.Paused) _state = RunState.Running;
        else if (startWhenEnabled) Restart();
    }

    protected internal override void OnDisable()
    {
        if (pauseWhenDisabled && _state == RunState.Running) { _state = RunState.Paused; return; }
        if (_ticking) { _stopAfterTick = true; return; }
        StopTasks();
        _state = RunState.Idle;
    }

    protected internal override void Update()
    {
        if (!tickManually) Tick();
    }

    protected internal override void OnDestroy() => StopTasks();

    protected internal override void OnCloned(Component source)
    {
        // The clone is a tree of its own: fresh tasks, a copy of the template's variable values.
        var src = (BehaviourTree)source;
        _blackboard = src._blackboard?.Copy();
        _root = null;
        _tasks = new List<BehaviourTask>();
        _state = RunState.Idle;
        Status = TaskStatus.Inactive;
        CompletedCount = 0;
        _ticking = _stopAfterTick = _restartAfterTick = false;
    }

    private BehaviourTask? EnsureTasks()
    {
        if (_root != null) return _root;
        if (_asset == null)
        {
            if (!_reportedNoAsset && owner != null)
            {
                _reportedNoAsset = true;
                Debug.LogError($"Behaviour tree on '{SafeName}' has no tree asset; nothing runs");
            }
            return null;
        }
        _tasks.Clear();
        _root = _asset.Build(this, Variables, _tasks);
        return _root;
    }

    private void StopTasks()
    {
        _root?.Abort();
        Status = TaskStatus.Inactive;
    }

    private string SafeName => owner?.name ?? "(detached)";
}
