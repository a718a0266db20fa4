namespace Brawlor.Tests.Framework;

/// <summary>A headless runtime with its own temporary data folder for game tests, disposed after the test.</summary>
public sealed class GameRuntime : IDisposable
{
    public EngineRuntime Rt { get; }
    public string DataDir { get; }
    public List<string> Errors { get; } = new();
    private readonly Action<string, string, LogType> _onLog;
    private readonly bool _ownsDataDir;

    /// <param name="dataDir">Reuse a data folder (a "next start"); the caller then deletes it.</param>
    public GameRuntime(int seed = 1, string? dataDir = null)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "brawlor-game-test-" + Guid.NewGuid().ToString("N"));
        Rt = EngineRuntime.Create(new EngineOptions { DataDir = DataDir, Seed = seed, EchoLog = false, ProductName = GameHost.ProductName });
        // The framework log starts switched off; turn it on as the framework host does, so that framework
        // messages also reach the engine log watched here when a test runs without a host.
        ExtensionX.Log.EnabledInfo = ExtensionX.Log.EnabledWaring = ExtensionX.Log.EnabledError = true;
        ExtensionX.Log.UseUlog = true;
        _onLog = (msg, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert) Errors.Add(msg);
        };
        Debug.logMessageReceived += _onLog;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Step();
    }

    /// <summary>Steps frames until game time reaches <paramref name="seconds"/>.</summary>
    public void RunUntil(float seconds)
    {
        while (Rt.Time.time < seconds - 1e-5f) Rt.Step();
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= _onLog;
        Rt.Dispose();
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
