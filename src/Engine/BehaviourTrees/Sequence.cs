namespace Brawlor.Engine;

/// <summary>Succeeds when every child succeeds in order; fails at the first failure.</summary>
public class Sequence : OrderedComposite
{
    protected override TaskStatus StopOn => TaskStatus.Failure;
}
