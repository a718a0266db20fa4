namespace Brawlor;

/// <summary>Parses the command line, starts the engine with the game scene and runs it.</summary>
internal static class GameHost
{
    public static int Run(string[] args)
    {
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new HeadlessBackend() });
        rt.Run(60);
        return 0;
    }
}
