namespace Brawlor.Engine;

/// <summary>Turns the child's Success into Failure and back; Running passes through.</summary>
public class Inverter : Decorator
{
    internal override bool CanReevaluate => Child.CanReevaluate;

    public override TaskStatus OnUpdate()
    {
        var s = RunChild(0);
        return s switch
        {
            TaskStatus.Success => TaskStatus.Failure,
            TaskStatus.Failure => TaskStatus.Success,
            _ => s,
        };
    }
}
