using ExtensionX;

namespace Brawlor;

/// <summary>Builds the game scene: the objects that live for the whole run.</summary>
internal static class GameScene
{
    /// <param name="console">open the development console on the loopback address (off unless asked for)</param>
    public static void Build(EngineRuntime rt, bool console = false)
    {
        // Scene objects are filled while inactive so that their fields are set before they wake.
        var framework = new SceneObject("ExtensionX");
        framework.SetActive(false);
        // A released game keeps its debug port closed; --console opens it for developers.
        framework.AddComponent<ExtensionXMain>()._enableCommand = console;
        var loader = framework.AddComponent<ExcelLocalizationLoader>();
        framework.AddComponent<LocalizationManager>().loader = loader;
        framework.SetActive(true);

        var services = new SceneObject("Services");
        services.AddComponent<AnalyticsStarter>();
        services.AddComponent<Analytics>();

        new SceneObject("TaskCenter").AddComponent<TaskCenter>();

        // Main runs its daily bookkeeping as soon as it is created, and shows the first panel at start.
        new SceneObject("Main").AddComponent<Main>();
        Sounds.Register(rt);
        Sounds.AddSoundManager(new SceneObject("SoundManager"));

        AD.AddToScene();
    }

    public static void BuildUiGallery(EngineRuntime rt) => UiGallery.Build(rt);
}
