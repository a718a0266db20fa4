namespace Brawlor;

/// <summary>Builds the game scene: the objects that live for the whole run.</summary>
internal static class GameScene
{
    public static void Build(EngineRuntime rt)
    {
        var main = new SceneObject("Main");
        _ = main;
    }

    public static void BuildUiGallery(EngineRuntime rt)
    {
        Debug.LogError("The UI gallery is not available in this build");
        rt.RequestQuit();
    }
}
