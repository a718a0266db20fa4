using ExtensionX;

/// <summary>
/// What the world tells the layers above it while a level is built and torn down; the arena's spawner
/// listens (see <c>ArenaHooks</c>). Raised in the order the level routine runs.
/// </summary>
public partial class GameWorld
{
    /// <summary>The level's record is handed out; its map is not loaded yet.</summary>
    public static event Action<LevelConfig>? LevelInit;
    /// <summary>The level's map is loaded and its roots are found.</summary>
    public static event Action? LevelBuilt;
    /// <summary>The level's fighters are gone; its map is still loaded.</summary>
    public static event Action? LevelTornDown;

    private static void SceneInitItems(LevelConfig cfg) => LevelInit?.Invoke(cfg);

    private static void CreateSceneItems() => LevelBuilt?.Invoke();

    private static void DestoryItems() => LevelTornDown?.Invoke();
}
