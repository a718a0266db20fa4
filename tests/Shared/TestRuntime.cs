namespace Brawlor.Testing;

/// <summary>
/// A runtime for one test: its own temporary data folder (deleted at the end unless the caller gave the
/// folder), the error-level lines logged while it runs, and a relaunch on the same folder with the seed
/// it was started with.
/// </summary>
public class TestRuntime : IDisposable
{
    private readonly bool _ownsDataDir;
    private readonly Func<IBackend>? _backend;
    private readonly Action<EngineOptions>? _options;
    private readonly Action<string, string, LogType> _onLog;
    private bool _disposed;

    /// <param name="dataDir">Reuse a data folder (a "next start"); the caller then deletes it.</param>
    /// <param name="backend">Makes the window (or headless stand-in) of each launch; headless when null.</param>
    /// <param name="options">Sets further engine options of each launch.</param>
    public TestRuntime(int seed = 1, string? dataDir = null, Func<IBackend>? backend = null, Action<EngineOptions>? options = null)
    {
        Seed = seed;
        _backend = backend;
        _options = options;
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("brawlor-test-").FullName;
        _onLog = (msg, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert) Errors.Add(msg);
            else if (type == LogType.Warning) Warnings.Add(msg);
        };
        Debug.logMessageReceived += _onLog;
        Rt = Launch();
    }

    public EngineRuntime Rt { get; private set; }
    public string DataDir { get; }
    public int Seed { get; }

    /// <summary>Error, exception and assertion lines logged since the first launch, oldest first.</summary>
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();

    /// <summary>The product name each launch carries.</summary>
    protected virtual string ProductName => "Game";

    private EngineRuntime Launch()
    {
        var o = new EngineOptions { DataDir = DataDir, Seed = Seed, EchoLog = false, ProductName = ProductName, Backend = _backend?.Invoke() };
        _options?.Invoke(o);
        return EngineRuntime.Create(o);
    }

    /// <summary>Closes the engine and opens a new one on the same data folder with the same seed.</summary>
    public void Relaunch()
    {
        Rt.Dispose();
        Rt = Launch();
        OnRelaunched();
    }

    protected virtual void OnRelaunched() { }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Step();
    }

    /// <summary>Steps frames until game time reaches <paramref name="seconds"/>.</summary>
    public void RunUntil(float seconds)
    {
        while (Rt.Time.time < seconds - 1e-5f) Rt.Step();
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Debug.logMessageReceived -= _onLog;
        Rt.Dispose();
        if (_ownsDataDir)
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
