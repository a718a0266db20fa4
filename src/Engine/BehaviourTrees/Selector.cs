namespace Brawlor.Engine;

/// <summary>Succeeds at the first child that succeeds; fails when every child fails.</summary>
public class Selector : OrderedComposite
{
    protected override TaskStatus StopOn => TaskStatus.Success;
}
