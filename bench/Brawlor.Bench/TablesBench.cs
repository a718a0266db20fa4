using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using ExtensionX;

namespace Brawlor.Bench;

/// <summary>
/// Decoding every shipped design table, as creating GameDataHelp does at the first level load (target ≤ 20 ms).
/// FromFiles also re-reads the twelve assets from disk; Decode starts from bytes the store already holds.
/// </summary>
[MemoryDiagnoser]
public class TablesBench
{
    private EngineRuntime _rt = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("brawlor-bench-").FullName;
        _rt = EngineRuntime.Create(new EngineOptions { DataDir = _dir, Seed = 1, EchoLog = false });
        _ = new GameDataHelp(new ConfigMgr());   // fills the store's file cache
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Decode() => new GameDataHelp(new ConfigMgr()).LevelMax;

    [Benchmark]
    public int FromFiles()
    {
        foreach (var t in TableDump.Tables) _rt.Resources.Unregister("Configs/" + t.Name);
        return new GameDataHelp(new ConfigMgr()).LevelMax;
    }
}

/// <summary>The very first decode in a fresh process: files, JIT and all (one shot per launch).</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class TablesColdBench
{
    private string _dir = "";

    [IterationSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("brawlor-bench-").FullName;
        EngineRuntime.Create(new EngineOptions { DataDir = _dir, Seed = 1, EchoLog = false });
    }

    [IterationCleanup]
    public void Cleanup()
    {
        EngineRuntime.CurrentOrNull?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int FirstGameDataHelp() => new GameDataHelp(new ConfigMgr()).LevelMax;
}
