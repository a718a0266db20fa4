namespace Brawlor.Engine;

/// <summary>Reruns the child (once per tick) until it fails.</summary>
public class UntilFailure : Decorator
{
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Failure ? TaskStatus.Success : TaskStatus.Running;
}
