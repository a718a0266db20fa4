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
