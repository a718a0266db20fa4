/*
 * Holds one engine at a time over a data folder that a test can step, relaunch and throw away.
 */
namespace Brawlor.Tests;

/// <summary>A headless engine with its own data folder; "relaunching" opens a new engine on the same folder.</summary>
public sealed class GameTestRuntime : IDisposable
{
    public string DataDir { get; }
    public EngineRuntime Rt { get; private set; }
    private readonly bool _ownsDir;

    public GameTestRuntime(string? dataDir = null, int seed = 7)
    {
        // Only a folder made here is deleted on Dispose; a caller's folder outlives this object.
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("brawlor-game-").FullName;
        Rt = EngineRuntime.Create(new EngineOptions { DataDir = DataDir, Seed = seed, EchoLog = false });
    }

    public void Relaunch()
    {
        Rt.Dispose();
        Rt = EngineRuntime.Create(new EngineOptions { DataDir = DataDir, Seed = 7, EchoLog = false });
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Step();
    }

    public void Dispose()
    {
        Rt.Dispose();
        // The clock is static, so a test's fake time would otherwise carry over into later tests.
        GameClock.Now = () => DateTime.Now;
        if (_ownsDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
