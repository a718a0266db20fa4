namespace Brawlor.Engine;

/// <summary>A node with children (composites and decorators).</summary>
public abstract class ParentTask : BehaviourTask
{
    internal BehaviourTask[] children = Array.Empty<BehaviourTask>();

    public int ChildCount => children.Length;
    public BehaviourTask GetChild(int index) => children[index];

    /// <summary>One tick of a child: starts it if it is not running, ends it on a result.</summary>
    protected TaskStatus RunChild(int index) => children[index].Run();

    /// <summary>Interrupts a running child (it and its running descendants get their end step).</summary>
    protected void AbortChild(int index) => children[index].Abort();

    /// <summary>Fewest and most children the node takes (checked when the asset is built).</summary>
    internal virtual int MinChildren => 1;
    internal virtual int MaxChildren => int.MaxValue;

    internal override void Abort()
    {
        if (!running) return;
        for (int i = 0; i < children.Length; i++) children[i].Abort();
        base.Abort();
    }

    /// <summary>Called by subclasses when a pass starts: the children's results from the last pass no longer count.</summary>
    protected void ClearChildResults()
    {
        for (int i = 0; i < children.Length; i++) children[i].ClearResult();
    }
}
