namespace Brawlor;

/// <summary>Builds the game scene: the objects that live for the whole run.</summary>
internal static class GameScene
{
    public static void Build(EngineRuntime rt)
    {
        // Main runs its daily bookkeeping as soon as it is created.
        new SceneObject("Main").AddComponent<Main>();
    }

    public static void BuildUiGallery(EngineRuntime rt) => UiGallery.Build(rt);
}
