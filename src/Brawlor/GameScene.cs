using ExtensionX;

namespace Brawlor;

/// <summary>Builds the game scene: the objects that live for the whole run.</summary>
internal static class GameScene
{
    /// <param name="console">open the development console on the loopback address (off unless asked for)</param>
    public static void Build(EngineRuntime rt, bool console = false)
    {
        // Content first, so that every manager finds its resources when it wakes.
        PanelsMinor.Register();
        PanelsCoinBox.Register();
        PanelsShop.Register();
        PanelsChest.Register();
        PanelsHome.Register();
        PanelsResult.Register();
        PanelsSign.Register();
        KitSprites.Register();
        Sounds.Register(rt);
        Effects.Register(rt);
        Maps.Register(rt);
        Fighters.Register(rt);
        ArenaContent.Register(rt);
        GameGuide.GuideTasks.Register(); // the guide's tree files name these task classes
        GameAI.RobotTasks.Register(); // the robot trees name these task classes

        // Scene objects are filled while inactive so that their fields are set before they wake.
        var framework = new SceneObject("ExtensionX");
        framework.SetActive(false);
        // A released game keeps its debug port closed; --console opens it for developers.
        var host = framework.AddComponent<ExtensionXMain>();
        host._enableCommand = console;
        // The log goes to its file in the data folder, not to the terminal.
        host._enableLogEngineLog = false;
        host._enableLogWriteFile = true;
        var loader = framework.AddComponent<ExcelLocalizationLoader>();
        framework.AddComponent<LocalizationManager>().loader = loader;
        framework.SetActive(true);

        var services = new SceneObject("Services");
        services.AddComponent<AnalyticsStarter>();
        services.AddComponent<Analytics>();
        AD.AddToScene();
        SoundCues.AddTo(Sounds.AddSoundManager(new SceneObject("SoundManager")).gameObject);
        new SceneObject("TaskCenter").AddComponent<TaskCenter>();
        GuideScene.AddToScene();

        MatchScene.Build(rt);
        EnemyPoint.AddStandby(); // off-screen markers when no HUD shows them

        // Main last: it runs its daily bookkeeping as soon as it is created and shows the first panel at start.
        new SceneObject("Main").AddComponent<Main>();
    }
}
