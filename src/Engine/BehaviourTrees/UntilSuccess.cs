namespace Brawlor.Engine;

/// <summary>Reruns the child (once per tick) until it succeeds: a way to wait for a condition.</summary>
public class UntilSuccess : Decorator
{
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Success ? TaskStatus.Success : TaskStatus.Running;
}
