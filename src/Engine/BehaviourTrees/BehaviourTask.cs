namespace Brawlor.Engine;

/// <summary>
/// A node of a behaviour tree. A pass over a task runs <see cref="OnStart"/> once, then
/// <see cref="OnUpdate"/> once per tick until it answers Success or Failure, then <see cref="OnEnd"/>.
/// A running task that is interrupted (conditional abort, tree disabled or restarted) gets OnEnd too.
/// Fields are set from the tree asset by name; shared-variable fields are bound to the tree's variables.
/// </summary>
public abstract class BehaviourTask
{
    internal BehaviourTree? tree;
    internal ParentTask? parent;
    internal TaskStatus lastStatus;
    internal bool running;
    private bool _reportedBadStatus;

    /// <summary>The node's name in the asset (its type name when it has none).</summary>
    public string NodeName { get; internal set; } = "";

    /// <summary>Where the node sits in its tree, for messages: "Selector / [1] Sequence 'chase'".</summary>
    public string NodePath { get; internal set; } = "";

    /// <summary>Running while a pass is under way, else the result of the last pass (Inactive before the first or after an abort).</summary>
    public TaskStatus Status => running ? TaskStatus.Running : lastStatus;

    /// <summary>The tree component that owns this task instance.</summary>
    public BehaviourTree Owner => tree ?? throw new InvalidOperationException($"task {NodePath} belongs to no tree");
    public SceneObject gameObject => Owner.gameObject;
    public Transform transform => Owner.transform;

    /// <summary>Once per tree instance, after its fields were set and bound, before the first start.</summary>
    public virtual void OnAwake() { }

    /// <summary>When a pass over the task begins.</summary>
    public virtual void OnStart() { }

    /// <summary>Each tick while the task is active: Success, Failure or Running.</summary>
    public virtual TaskStatus OnUpdate() => TaskStatus.Success;

    /// <summary>When a pass ends, by a result or by an interruption.</summary>
    public virtual void OnEnd() { }

    /// <summary>Engine-side set-up once the node's children are in place (before <see cref="OnAwake"/>).</summary>
    internal virtual void Prepare() { }

    /// <summary>True when the node answers within one tick and may be rerun to check a conditional abort.</summary>
    internal virtual bool CanReevaluate => false;

    /// <summary>One tick: starts the pass if needed, updates, ends it on a result. Never throws.</summary>
    internal TaskStatus Run()
    {
        if (!running)
        {
            running = true;
            lastStatus = TaskStatus.Inactive;
            try { OnStart(); }
            catch (Exception ex)
            {
                ReportException(ex, "start");
                Finish(TaskStatus.Failure);
                return TaskStatus.Failure;
            }
        }
        TaskStatus s;
        try { s = OnUpdate(); }
        catch (Exception ex)
        {
            ReportException(ex, "update");
            s = TaskStatus.Failure;
        }
        if (s != TaskStatus.Running && s != TaskStatus.Success && s != TaskStatus.Failure)
        {
            if (!_reportedBadStatus)
            {
                _reportedBadStatus = true;
                Debug.LogError($"Behaviour tree {TreeName}: {NodePath} answered {s} from its update step; counted as Failure");
            }
            s = TaskStatus.Failure;
        }
        if (s != TaskStatus.Running) Finish(s);
        return s;
    }

    internal void Finish(TaskStatus result)
    {
        running = false;
        lastStatus = result;
        CallEnd();
    }

    /// <summary>Ends a running pass without a result (children first).</summary>
    internal virtual void Abort()
    {
        if (!running) return;
        running = false;
        lastStatus = TaskStatus.Inactive;
        CallEnd();
    }

    /// <summary>Forgets the last result so a new pass of the parent starts clean.</summary>
    internal virtual void ClearResult()
    {
        if (!running) lastStatus = TaskStatus.Inactive;
    }

    private void CallEnd()
    {
        try { OnEnd(); }
        catch (Exception ex) { ReportException(ex, "end"); }
    }

    private string TreeName => tree != null && tree.owner != null ? $"'{tree.gameObject.name}'" : "(detached)";

    private void ReportException(Exception ex, string step)
        => Debug.LogError($"Behaviour tree {TreeName}: {NodePath} threw in its {step} step: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public override string ToString() => NodePath.Length > 0 ? NodePath : GetType().Name;
}
