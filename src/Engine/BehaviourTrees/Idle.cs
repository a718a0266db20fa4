namespace Brawlor.Engine;

/// <summary>Runs forever; a placeholder branch that only an abort ends.</summary>
public class Idle : ActionTask
{
    public override TaskStatus OnUpdate() => TaskStatus.Running;
}
