/*
 * Runs an engine on a uniquely named temporary folder, steps it frame by frame and deletes the
 * folder on disposal.
 */
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Brawlor.Engine.Tests;

/// <summary>A headless runtime with its own temporary data folder, disposed after the test.</summary>
public sealed class TestRuntime : IDisposable
{
    public EngineRuntime Rt { get; }
    public string DataDir { get; }

    public TestRuntime(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "brawlor-test-" + Guid.NewGuid().ToString("N"));
        Rt = EngineRuntime.Create(new EngineOptions { DataDir = DataDir, Seed = seed, EchoLog = false });
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Step();
    }

    public void Dispose()
    {
        Rt.Dispose();
        // Deleted after the engine is disposed; an IOException leaves the folder behind without
        // failing the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
