namespace Brawlor.Engine;

/// <summary>
/// One running engine: scenes, clock, life cycle, routines, resources, storage, input and systems.
/// The frame order lives in <see cref="Step"/> and nowhere else.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;
    private readonly List<IEngineSystem> _systems = new();
    private IEngineSystem[] _sorted = Array.Empty<IEngineSystem>();
    private float _fixedAccumulator;
    private volatile bool _quitRequested; // also set from signal handlers
    private bool _disposed;

    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runtime is running");
    public static EngineRuntime? CurrentOrNull => _current;

    public TimeState Time { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; } = new();
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public ApplicationState App { get; }
    public PreferenceStore Prefs { get; }
    public SaveStore Save { get; }
    /// <summary>Groups the changes of one player action across both stores into one durable step.</summary>
    public StoreJournal Journal { get; }

    public const string PrefsFileName = "prefs.json";
    public const string SaveFileName = "save.json";
    private static readonly string[] StoreNames = { PrefsFileName, SaveFileName };
    /// <summary>Whether progress reaches the disk, and why not when it does not.</summary>
    public StorageStatus Storage { get; } = new();
    public InputState Input { get; } = new();
    public IBackend Backend { get; }
    /// <summary>Why the sound device stays closed (from <see cref="EngineOptions.NoSoundDevice"/>); null opens it with a window.</summary>
    public string? NoSoundDevice { get; }
    /// <summary>From <see cref="EngineOptions.SkipUnseenPoses"/>.</summary>
    public bool SkipUnseenPoses { get; }
    public Random Random { get; private set; }
    public int Seed { get; private set; }

    /// <summary>Raised once per frame after input was polled; bots and tests inject input here.</summary>
    public event Action<InputState>? InputInjection;

    /// <summary>Sees (and may replace) each frame's time step from the back-end: recordings note it, replays give it back.</summary>
    public Func<float, float>? FrameTime;

    private DataFolderLock? _dataLock;

    private EngineRuntime(EngineOptions o)
    {
        string? dataDir = o.DataDir;
        string? noHome = null;
        if (dataDir == null)
        {
            dataDir = DataFolders.DefaultDataDir(o.DataFolderName, out noHome);
            // This run's own files (log, analytics) still need a place; a private folder, never a shared one.
            dataDir ??= Directory.CreateTempSubdirectory(o.DataFolderName + "-").FullName;
        }
        // Taken before anything else: a second instance must not touch the stores at all.
        bool writable = !o.MemoryOnlyStorage && noHome == null && OpenDataFolder(Path.GetFullPath(dataDir));
        _current = this;
        Backend = o.Backend ?? new HeadlessBackend();
        NoSoundDevice = o.NoSoundDevice;
        SkipUnseenPoses = o.SkipUnseenPoses;
        Debug.Echo = o.EchoLog;
        Debug.EchoInfo = o.EchoInfo;
        Debug.ResetCounters();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(o.ResourceRoots);
        App = new ApplicationState(this, dataDir) { productName = o.ProductName };
        if (noHome != null) ReportMemoryOnly($"Progress is not saved this run: {noHome}. This run's log goes to {App.persistentDataPath}.");
        else if (o.MemoryOnlyStorage) Storage.MemoryOnly("progress is kept in memory only (asked for)");
        else if (_dataFolderProblem != null) ReportMemoryOnly(_dataFolderProblem);
        // An interrupted step is finished before the stores read their files.
        var pending = StoreJournal.Recover(App.persistentDataPath, StoreNames, writable);
        Prefs = new PreferenceStore(Path.Combine(App.persistentDataPath, PrefsFileName), Storage, writable);
        Save = new SaveStore(Path.Combine(App.persistentDataPath, SaveFileName), Storage, writable);
        Journal = new StoreJournal(Path.Combine(App.persistentDataPath, StoreJournal.FileName), Storage, writable);
        Journal.Attach(Prefs);
        Journal.Attach(Save);
        Journal.Adopt(pending);
        Seed = o.Seed ?? Environment.TickCount;
        Random = new Random(Seed);
    }

    private string? _dataFolderProblem;

    /// <summary>Creates the folder and takes its lock; false (with the reason kept) when the stores cannot write there.</summary>
    private bool OpenDataFolder(string dir)
    {
        try
        {
            AtomicFile.Check("mkdir", dir);
            Directory.CreateDirectory(dir);
            _dataLock = DataFolderLock.Acquire(dir);
            return true;
        }
        catch (DataFolderInUseException) { throw; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _dataFolderProblem = $"Progress is not saved this run: the data folder {dir} cannot be used ({ex.Message}). "
                + "The game runs with what it could read, in memory only.";
            return false;
        }
    }

    private void ReportMemoryOnly(string message)
    {
        Debug.LogError(message);
        Storage.MemoryOnly(message);
    }

    /// <summary>Creates the runtime and makes it current. Only one runs at a time.</summary>
    /// <exception cref="DataFolderInUseException">Another running instance holds the data folder.</exception>
    public static EngineRuntime Create(EngineOptions? options = null)
    {
        _current?.Dispose();
        var rt = new EngineRuntime(options ?? new EngineOptions());
        rt.Backend.Open(rt);
        return rt;
    }

    public void Reseed(int seed)
    {
        Seed = seed;
        Random = new Random(seed);
    }

    public void AddSystem(IEngineSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        _sorted = _systems.OrderBy(s => s.Order).ToArray();
    }

    public void RemoveSystem(IEngineSystem system)
    {
        if (_systems.Remove(system)) _sorted = _systems.OrderBy(s => s.Order).ToArray();
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    public bool QuitRequested => _quitRequested || Backend.ShouldClose;
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// One frame, in this order: input → scene loads → start steps → fixed steps (components, then
    /// physics with its callbacks) → frame step (components, then systems) → routines → late frame step → pre-render systems →
    /// 3D pass → (resolve) → UI pass → present → end-of-frame destruction.
    /// </summary>
    public void Step()
    {
        var systems = _sorted;
        Input.BeginFrame();
        float step = Backend.BeginFrame(Input);
        if (FrameTime != null) step = FrameTime(step);
        Time.Advance(step);
        InputInjection?.Invoke(Input);
        Input.Commit();
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], static (s, _) => s.InputStep(), 0f);

        Scenes.ProcessPending();
        Lifecycle.RunStarts();

        _fixedAccumulator += Time.deltaTime;
        int steps = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime - 1e-6f && steps < 8)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
            Time.inFixedStep = true;
            Time.AdvanceFixed();
            Lifecycle.RunFixedUpdate();
            for (int i = 0; i < systems.Length; i++) Guard(systems[i], static (s, dt) => s.FixedStep(dt), Time.fixedDeltaTime);
            Time.inFixedStep = false;
        }
        if (steps == 8) _fixedAccumulator = 0f; // too far behind: drop the backlog rather than spiral

        Lifecycle.RunUpdate();
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], static (s, _) => s.FrameStep(), 0f);
        Routines.Step(Time);
        Lifecycle.RunLateUpdate();
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], static (s, _) => s.PreRender(), 0f);

        if (Backend.HasGraphics)
        {
            Backend.BeginDraw();
            for (int i = 0; i < systems.Length; i++) Guard(systems[i], static (s, _) => s.Render3D(), 0f);
            Backend.EndScene();
            for (int i = 0; i < systems.Length; i++) Guard(systems[i], static (s, _) => s.RenderUI(), 0f);
            Backend.EndDraw();
        }

        Lifecycle.ProcessDestroys();
        for (int i = 0; i < systems.Length; i++) Guard(systems[i], static (s, _) => s.EndFrame(), 0f);
    }

    private static void Guard(IEngineSystem s, Action<IEngineSystem, float> step, float dt)
    {
        try { step(s, dt); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    /// <summary>Runs frames until quit is requested or <paramref name="maxFrames"/> frames have run (0 = no limit).</summary>
    public void Run(int maxFrames = 0, Func<bool>? afterFrame = null)
    {
        while (!QuitRequested && (maxFrames <= 0 || Time.frameCount < maxFrames))
        {
            Step();
            if (afterFrame != null && !afterFrame()) break;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Lifecycle.RunApplicationQuit(); } catch (Exception ex) { Debug.LogException(ex); }
        foreach (var s in _sorted) Guard(s, static (x, _) => x.Shutdown(), 0f);
        try { Backend.Close(); } catch (Exception ex) { Debug.LogException(ex); }
        // Nothing at shutdown may throw: the run's exit code and report are already decided.
        try { Journal.Flush(); } catch (Exception ex) { Debug.LogException(ex); }
        try { _dataLock?.Dispose(); } catch (Exception ex) { Debug.LogException(ex); }
        if (_current == this) _current = null;
        ApplicationQuit?.Invoke();
    }

    /// <summary>Raised once when the runtime shuts down (single instances forget themselves here).</summary>
    public static event Action? ApplicationQuit;

    internal static void Lifecycle_ComponentAdded(Component c) => CurrentOrNull?.Lifecycle.ComponentAdded(c);
    internal static void Lifecycle_RefreshHierarchy(SceneObject go) => CurrentOrNull?.Lifecycle.RefreshHierarchy(go);
}
