namespace Brawlor.Engine;

/// <summary>A selector that tries its children in a fresh random order (from the game's seeded random source) each pass.</summary>
public class RandomSelector : Selector
{
    protected override bool Shuffled => true;
}
