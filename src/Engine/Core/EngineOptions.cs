namespace Brawlor.Engine;

public sealed class EngineOptions
{
    public IBackend? Backend { get; set; }
    /// <summary>Folder of the preference store and the save file; null means the user's data folder.</summary>
    public string? DataDir { get; set; }
    public int? Seed { get; set; }
    /// <summary>Folders searched for resource files after the registered resources.</summary>
    public List<string> ResourceRoots { get; } = new();
    public bool EchoLog { get; set; } = true;
    /// <summary>Keep the stores in memory only: read what is there, never write (default false).</summary>
    public bool MemoryOnlyStorage { get; set; }
}
