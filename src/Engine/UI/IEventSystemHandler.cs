namespace Brawlor.Engine;

/// <summary>Marks a component that receives pointer or selection events.</summary>
public interface IEventSystemHandler { }
