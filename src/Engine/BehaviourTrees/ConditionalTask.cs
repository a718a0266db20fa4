namespace Brawlor.Engine;

/// <summary>A leaf that tests something in its update step and answers Success or Failure within the tick.</summary>
public abstract class ConditionalTask : BehaviourTask
{
    internal override bool CanReevaluate => true;
}
