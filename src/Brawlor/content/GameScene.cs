using ExtensionX;

namespace Brawlor;

/// <summary>Builds the game scene: the objects that live for the whole run.</summary>
internal static class GameScene
{
    public static void Build(EngineRuntime rt)
    {
        // Scene objects are filled while inactive so that their fields are set before they wake.
        var framework = new SceneObject("ExtensionX");
        framework.SetActive(false);
        framework.AddComponent<ExtensionXMain>();
        var loader = framework.AddComponent<ExcelLocalizationLoader>();
        framework.AddComponent<LocalizationManager>().loader = loader;
        framework.SetActive(true);

        // Main runs its daily bookkeeping as soon as it is created, and shows the first panel at start.
        new SceneObject("Main").AddComponent<Main>();
        Sounds.Register(rt);
        Sounds.AddSoundManager(new SceneObject("SoundManager"));

        AD.AddToScene();
    }

    public static void BuildUiGallery(EngineRuntime rt) => UiGallery.Build(rt);
}
