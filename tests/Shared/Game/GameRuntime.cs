namespace Brawlor.Testing;

/// <summary>
/// A headless game runtime for one test: the kit's runtime with the game's product name and the framework
/// log switched on as the framework host does, so framework messages reach the engine log it watches.
/// </summary>
public sealed class GameRuntime : TestRuntime
{
    /// <param name="dataDir">Reuse a data folder (a "next start"); the caller then deletes it.</param>
    public GameRuntime(int seed = 1, string? dataDir = null, Func<IBackend>? backend = null) : base(seed, dataDir, backend)
    {
        EnableFrameworkLog();
    }

    protected override string ProductName => GameHost.ProductName;

    protected override void OnRelaunched() => EnableFrameworkLog();

    /// <summary>Also puts the game clock back on the wall clock, for tests that moved it.</summary>
    public override void Dispose()
    {
        base.Dispose();
        GameClock.Now = () => DateTime.Now;
    }

    private static void EnableFrameworkLog()
    {
        ExtensionX.Log.EnabledInfo = ExtensionX.Log.EnabledWaring = ExtensionX.Log.EnabledError = true;
        ExtensionX.Log.UseUlog = true;
    }
}
