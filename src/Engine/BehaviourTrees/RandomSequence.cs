namespace Brawlor.Engine;

/// <summary>A sequence that runs its children in a fresh random order each pass.</summary>
public class RandomSequence : Sequence
{
    protected override bool Shuffled => true;
}
