namespace Brawlor.Engine;

public sealed class EngineOptions
{
    /// <summary>The window or the headless stand-in; null means headless.</summary>
    public IBackend? Backend { get; set; }
    /// <summary>Folder of the preference store and the save file; null means the user's data folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>Seed of <see cref="EngineRuntime.Random"/>; null draws one.</summary>
    public int? Seed { get; set; }
    /// <summary>The game's name, answered by <see cref="Application.productName"/> ("Game" unless the game sets it).</summary>
    public string ProductName { get; set; } = "Game";
    /// <summary>
    /// The game's folder inside the user's data folder (XDG_DATA_HOME, else ~/.local/share), used when
    /// <see cref="DataDir"/> is null; one plain folder name ("game" unless the game sets it).
    /// </summary>
    public string DataFolderName { get; set; } = "game";
    /// <summary>Folders searched for resource files after the registered resources.</summary>
    public List<string> ResourceRoots { get; } = new();
    /// <summary>Write log lines to the console too (default true).</summary>
    public bool EchoLog { get; set; } = true;
    /// <summary>With <see cref="EchoLog"/>: echo plain and warning lines too (default true); off, only errors.</summary>
    public bool EchoInfo { get; set; } = true;
    /// <summary>Keep the stores in memory only: read what is there, never write (default false).</summary>
    public bool MemoryOnlyStorage { get; set; }
    /// <summary>Why no sound device is to be opened even with a window ("turned off by …"); null opens one.</summary>
    public string? NoSoundDevice { get; set; }
    /// <summary>
    /// Without graphics, leave out the poses of clip players that only the picture would show: bones with no
    /// physics below them and no UI rectangle (a pick-up bobbing). Their time, events and ends go on as ever.
    /// Off by default: code may read such poses; a headless game run that knows it does not turns it on.
    /// </summary>
    public bool SkipUnseenPoses { get; set; }
}
