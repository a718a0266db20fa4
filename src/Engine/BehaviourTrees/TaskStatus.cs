namespace Brawlor.Engine;

/// <summary>Result of a task's update step. The numbers are fixed: game code compares and stores them.</summary>
public enum TaskStatus
{
    /// <summary>Not run yet in the current pass, or aborted.</summary>
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}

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
