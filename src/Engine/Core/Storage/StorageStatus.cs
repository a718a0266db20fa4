namespace Brawlor.Engine;

/// <summary>
/// Whether the running game's progress reaches the disk. The stores report here; the game tells the
/// player once per run when saving stops (a full disk, a read-only folder, a second instance …).
/// </summary>
public sealed class StorageStatus
{
    private bool _told;

    /// <summary>Why progress is not being saved right now, or null while every change is written.</summary>
    public string? Problem { get; private set; }

    public bool Saving => Problem == null;

    /// <summary>True when the stores were never going to write this run (they live in memory only).</summary>
    public bool InMemory { get; private set; }

    /// <summary>Raised the first time in this run that progress stops being saved, with the reason.</summary>
    public event Action<string>? SavingStopped;

    /// <summary>True once <see cref="SavingStopped"/> has been raised (or would have been, with no listener).</summary>
    public bool Told => _told;

    internal void MemoryOnly(string reason)
    {
        InMemory = true;
        Stop(reason);
    }

    internal void Stop(string reason)
    {
        if (Problem != null) return;
        Problem = reason;
        if (_told) return;
        _told = true;
        SavingStopped?.Invoke(reason);
    }

    internal void Resume()
    {
        if (InMemory || Problem == null) return;
        Problem = null;
        Debug.Log("Progress is being saved again.");
    }
}
