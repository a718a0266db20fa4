using ExtensionX;

namespace Brawlor;

/// <summary>
/// Builds the game scene: the objects that live for the whole run. The parts are built in one fixed order;
/// a test switches off the ones it does not need (the game builds them all).
/// </summary>
internal static class GameScene
{
    /// <summary>Which parts of the game scene to build; every part is on unless switched off.</summary>
    public sealed record Parts
    {
        /// <summary>Open the development console on the loopback address (off unless asked for).</summary>
        public bool Console { get; init; }
        /// <summary>Every resource, panel template and task class the game names.</summary>
        public bool Content { get; init; } = true;
        /// <summary>The framework host: the log, the string-key localization and the console.</summary>
        public bool Framework { get; init; } = true;
        /// <summary>The language table (texts by key) beside the framework host.</summary>
        public bool Language { get; init; } = true;
        public bool Analytics { get; init; } = true;
        public bool Ads { get; init; } = true;
        public bool Sound { get; init; } = true;
        public bool Tasks { get; init; } = true;
        public bool Guide { get; init; } = true;
        /// <summary>The tuning object, the cameras, the world, the roster, the UI root with the joystick.</summary>
        public bool Match { get; init; } = true;
        /// <summary>The off-screen markers shown while no HUD shows them.</summary>
        public bool Markers { get; init; } = true;
        /// <summary>The entry: daily bookkeeping at once, the first panel at start.</summary>
        public bool Main { get; init; } = true;
    }

    /// <param name="console">open the development console on the loopback address (off unless asked for)</param>
    public static void Build(EngineRuntime rt, bool console = false) => Build(rt, new Parts { Console = console });

    public static void Build(EngineRuntime rt, Parts parts)
    {
        // Content first, so that every manager finds its resources when it wakes.
        if (parts.Content) RegisterContent(rt);
        // Scene objects are filled while inactive so that their fields are set before they wake.
        if (parts.Framework || parts.Language) AddFramework(parts);

        if (parts.Analytics)
        {
            var services = new SceneObject("Services");
            services.AddComponent<AnalyticsStarter>();
            services.AddComponent<Analytics>();
        }
        if (parts.Ads) AD.AddToScene();
        if (parts.Sound) SoundCues.AddTo(Sounds.AddSoundManager(new SceneObject("SoundManager")).gameObject);
        if (parts.Tasks) new SceneObject("TaskCenter").AddComponent<TaskCenter>();
        if (parts.Guide) GuideScene.AddToScene();

        if (parts.Match) MatchScene.Build(rt);
        if (parts.Markers) EnemyPoint.AddStandby(); // off-screen markers when no HUD shows them

        // Main last: it runs its daily bookkeeping as soon as it is created and shows the first panel at start.
        if (parts.Main) new SceneObject("Main").AddComponent<Main>().panelName = Main.FirstPanel.Value;
    }

    /// <summary>Registers every template the game names: panels, sprites, sounds, effects, maps, fighters, the arena's things, the tree tasks.</summary>
    public static void RegisterContent(EngineRuntime rt)
    {
        PanelsMinor.Register();
        PanelsCoinBox.Register();
        PanelsShop.Register();
        PanelsChest.Register();
        PanelsHome.Register();
        PanelsHud.Register();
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
    }

    private static void AddFramework(Parts parts)
    {
        var framework = new SceneObject("ExtensionX");
        framework.SetActive(false);
        if (parts.Framework)
        {
            // A released game keeps its debug port closed; --console opens it for developers.
            var host = framework.AddComponent<ExtensionXMain>();
            host._enableCommand = parts.Console;
            // The log goes to its file in the data folder, not to the terminal.
            host._enableLogEngineLog = false;
            host._enableLogWriteFile = true;
        }
        if (parts.Language)
        {
            var loader = framework.AddComponent<ExcelLocalizationLoader>();
            framework.AddComponent<LocalizationManager>().loader = loader;
        }
        framework.SetActive(true);
    }
}
