namespace Brawlor.Engine;

/// <summary>Answers Success whatever the child's result (Running passes through).</summary>
public class ReturnSuccess : Decorator
{
    internal override bool CanReevaluate => Child.CanReevaluate;
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Success;
}
