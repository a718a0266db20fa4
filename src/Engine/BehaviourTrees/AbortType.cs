namespace Brawlor.Engine;

/// <summary>
/// Which running branches a composite's conditional children may interrupt when their result changes.
/// Self: the composite's own later children. LowerPriority: later siblings of the composite in its parent.
/// </summary>
[Flags]
public enum AbortType
{
    None = 0,
    Self = 1,
    LowerPriority = 2,
    Both = Self | LowerPriority,
}
