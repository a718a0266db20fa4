namespace Brawlor;

/// <summary>
/// A scene to look at rather than play (the engine gallery, the UI gallery, the model line-up, a map
/// from above). The host builds one into a fresh runtime when its command-line option asks for it; its
/// pixel test builds it the same way.
/// </summary>
public sealed class Showcase
{
    private readonly Action<EngineRuntime, string?> _build;

    public Showcase(string name, int shotFrame, Action<EngineRuntime, string?> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(shotFrame, 1);
        Name = name;
        ShotFrame = shotFrame;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>The frame (counted from 1) a saved picture of it shows unless a frame is asked for.</summary>
    public int ShotFrame { get; }

    /// <param name="argument">what the showcase shows where it shows one of several (a map's name)</param>
    public void Build(EngineRuntime rt, string? argument = null) => _build(rt, argument);

    public override string ToString() => Name;
}

/// <summary>The registered showcases, by name.</summary>
public static class Showcases
{
    // The frame a screenshot is taken at when nothing else says.
    private const int DefaultShotFrame = 30;

    public static readonly Showcase Gallery = new("gallery", GalleryScene.ShotFrame, (rt, _) => GalleryScene.Build(rt));
    public static readonly Showcase UiGallery = new("ui-gallery", DefaultShotFrame, (rt, _) => Brawlor.UiGallery.Build(rt));
    public static readonly Showcase Models = new("models", FighterLineup.ShotFrame, (rt, _) => FighterLineup.Build(rt));
    public static readonly Showcase Items = new("items", ArenaLineup.ShotFrame, (rt, _) => ArenaLineup.Build(rt));
    public static readonly Showcase Map = new("map", DefaultShotFrame, (rt, name) => MapView.Build(rt, name ?? throw new ArgumentNullException(nameof(name), "the map view needs a map name")));

    private static readonly List<Showcase> Registered = new() { Gallery, UiGallery, Models, Items, Map };

    public static IReadOnlyList<Showcase> All => Registered;

    /// <summary>Adds a showcase; a name that is taken is refused.</summary>
    public static void Register(Showcase showcase)
    {
        if (Find(showcase.Name) != null) throw new ArgumentException($"a showcase named '{showcase.Name}' is already registered", nameof(showcase));
        Registered.Add(showcase);
    }

    public static Showcase? Find(string name) => Registered.Find(s => s.Name == name);
}
