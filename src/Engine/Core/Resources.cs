/*
 * Gives static access to the current runtime's store; EngineRuntime.Current is read on each call,
 * so registrations belong to whichever runtime is current then.
 */
namespace Brawlor.Engine;

/// <summary>The running engine's resource store.</summary>
public static class Resources
{
    private static ResourceStore S => EngineRuntime.Current.Resources;
    public static object? Load(string path) => S.Load(path);
    public static T? Load<T>(string path) where T : class => S.Load<T>(path);
    public static void Register(string path, object asset) => S.Register(path, asset);
    public static void RegisterFactory(string path, Func<object?> factory) => S.RegisterFactory(path, factory);
}
