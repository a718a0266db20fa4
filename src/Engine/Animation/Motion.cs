namespace Brawlor.Engine;

/// <summary>What a state plays: one clip, or a blend of clips along a float parameter.</summary>
public abstract class Motion
{
    public abstract float length { get; }
    public abstract bool isLooping { get; }
}
