namespace Brawlor.Engine;

/// <summary>A node with exactly one child whose result it changes or repeats.</summary>
public abstract class Decorator : ParentTask
{
    internal override int MaxChildren => 1;
    protected BehaviourTask Child => children[0];
}
