/*
 * Forwards static settings to the ApplicationState of the current EngineRuntime and stores nothing
 * itself. The runtime is looked up at each access, so values follow whichever runtime is current.
 * Quit only passes a request to that runtime.
 */
using System.Globalization;

namespace Brawlor.Engine;

/// <summary>The running engine's application settings.</summary>
public static class Application
{
    private static ApplicationState S => EngineRuntime.Current.App;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
    public static string productName => S.productName;
    public static string persistentDataPath => S.persistentDataPath;
    public static SystemLanguage systemLanguage => S.systemLanguage;
    public static bool isHeadless => S.isHeadless;
    public static void Quit() => EngineRuntime.Current.RequestQuit();
}
