namespace Brawlor.Engine;

/// <summary>Answers Failure whatever the child's result (Running passes through).</summary>
public class ReturnFailure : Decorator
{
    internal override bool CanReevaluate => Child.CanReevaluate;
    public override TaskStatus OnUpdate()
        => RunChild(0) == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Failure;
}
