using Stopwatch = System.Diagnostics.Stopwatch;
using System.Text.Json;

namespace Brawlor;

/// <summary>Starts the engine with the game scene, runs it, and writes the run report.</summary>
internal static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 1;
    public const int ExitUsage = 2;
    public const int ExitCrash = 3;
    public const int ExitDataFolderInUse = 4;
    /// <summary>--layout-check found something a player cannot use.</summary>
    public const int ExitLayoutProblems = 1;

    /// <summary>The window title and the name the game's files (the log) carry.</summary>
    public const string ProductName = "Brawlor";
    /// <summary>The game's folder in the user's data folder.</summary>
    public const string DataFolderName = "brawlor";
    /// <summary>The report's frame figures leave out loading and the first frames of play.</summary>
    private const int SteadyAfterFrames = 300;
    private const string NoDisplayAdvice = ". Run with --headless, or start a virtual display, for example: xvfb-run -a dotnet run --project src/Brawlor";

    public static int Run(string[] args)
    {
        RunOptions o;
        List<string> warnings;
        try { o = CommandLine.Parse(args, out warnings); }
        catch (CommandLine.UsageException ex)
        {
            Console.Error.WriteLine("brawlor: " + ex.Message);
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.Usage());
            return ExitUsage;
        }
        foreach (var w in warnings) Console.Error.WriteLine("brawlor: warning: " + w);
        if (o.Help)
        {
            Console.Out.Write(CommandLine.Usage());
            return ExitOk;
        }
        if (o.DumpTable != null) return DumpTable(o.DumpTable);
        if (o.LayoutCheck) return Brawlor.LayoutCheck.Run(Console.Out) == 0 ? ExitOk : ExitLayoutProblems;

        var outputProblem = OutputFiles.Check(o);
        if (outputProblem != null)
        {
            Console.Error.WriteLine("brawlor: " + outputProblem);
            return ExitUsage;
        }

        Recording? replay = null;
        if (o.Replay != null)
        {
            try { replay = Recording.Read(o.Replay); o = ReplayOptions(o, replay); }
            catch (Exception ex) when (ex is CommandLine.UsageException or IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                Console.Error.WriteLine($"brawlor: cannot replay {o.Replay}: {ex.Message}");
                return ExitUsage;
            }
        }
        if (replay != null && replay.Version != RunRecording.Version)
            Console.Error.WriteLine($"brawlor: warning: the recording was made by version {replay.Version}, this is {RunRecording.Version}; it may part from it");
        // The fonts load while the display is checked, the window opens and the scene is built.
        Text.Preload();
        // A replay is headless unless asked for the window; the recorded run's own flow (headless or not) stays.
        bool window = o.Replay != null ? o.ReplayInWindow : !o.Headless;
        if (window && WindowFactory == null && RaylibBackend.DisplayProblem() is { } noDisplay)
        {
            Console.Error.WriteLine("brawlor: " + new NoDisplayException(noDisplay).Message + NoDisplayAdvice);
            return ExitNoDisplay;
        }

        if (o.Gallery != null)
        {
            o.Screenshot = o.Gallery;
            o.AtFrame ??= Showcases.Gallery.ShotFrame;
        }
        if (o.Models != null)
        {
            o.Screenshot = o.Models;
            o.AtFrame ??= Showcases.Models.ShotFrame;
        }
        if (o.Items != null)
        {
            o.Screenshot = o.Items;
            o.AtFrame ??= Showcases.Items.ShotFrame;
        }

        // A bot's matches must not spend the player's own progress, and a seeded bot run must start from the
        // same state every time: without --data-dir it plays in a fresh folder that is removed afterwards.
        string? botDir = null;
        if (o.Autoplay && o.DataDir == null) o.DataDir = botDir = Directory.CreateTempSubdirectory("brawlor-autoplay-").FullName;
        if (replay != null && o.DataDir == null)
        {
            o.DataDir = botDir = Directory.CreateTempSubdirectory("brawlor-replay-").FullName;
            // The recorded run's progress and settings, as they were when it began.
            foreach (var (name, text) in replay.Stores) File.WriteAllText(Path.Combine(botDir, name), text);
        }
        var stores = o.Record != null ? StoresOf(o) : null;
        try { return RunIn(o, window, args, replay, stores); }
        finally
        {
            if (botDir != null) try { Directory.Delete(botDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The recorded run's options, with this run's report and window choice (and never a second recording).</summary>
    private static RunOptions ReplayOptions(RunOptions asked, Recording rec)
    {
        var o = CommandLine.Parse(rec.Args);
        o.Seed = rec.Seed;
        o.Date = null;
        o.Replay = asked.Replay;
        o.Report = asked.Report;
        o.ReplayInWindow = asked.ReplayInWindow;
        if (!o.ReplayInWindow) { o.WindowWidth = o.WindowHeight = 0; o.Msaa = null; }
        o.Frames = rec.LastFrame;
        o.DataDir = null;
        o.Record = null;
        o.Screenshot = null;
        o.AtFrame = null;
        o.CaptureWav = null;
        return o;
    }

    // Options that only say where this run's files go; a replay uses its own.
    private static readonly HashSet<string> OwnFileOptions = new() { "--record", "--report", "--data-dir", "--screenshot", "--at-frame", "--capture-wav", "--seed", "--date" };

    /// <summary>The command line a replay parses again: the play options, without where this run's files went.</summary>
    private static string[] ReplayableArgs(string[] args)
    {
        var keep = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            int eq = a.IndexOf('=');
            var name = a.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? a[..eq] : a;
            if (OwnFileOptions.Contains(name))
            {
                if (eq < 0 && name != "--headless") i++; // its value
                continue;
            }
            keep.Add(a);
        }
        return keep.ToArray();
    }

    /// <summary>The data folder's stores as the run finds them (read before the engine opens them).</summary>
    private static Dictionary<string, string> StoresOf(RunOptions o)
    {
        var stores = new Dictionary<string, string>(StringComparer.Ordinal);
        var dir = o.DataDir ?? DataFolders.DefaultDataDir(DataFolderName, out _);
        if (dir == null) return stores;
        foreach (var name in RunRecording.StoreFiles)
        {
            var path = Path.Combine(dir, name);
            try { if (File.Exists(path)) stores[name] = File.ReadAllText(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return stores;
    }

    private static int RunIn(RunOptions o, bool window, string[] args, Recording? replay, Dictionary<string, string>? stores)
    {
        var wall = Stopwatch.StartNew();
        IBackend backend = window ? WindowFactory?.Invoke() ?? NewWindow(o) : new HeadlessBackend();
        EngineRuntime rt;
        try
        {
            rt = EngineRuntime.Create(new EngineOptions
            {
                Backend = backend, DataDir = o.DataDir, Seed = o.Seed, ProductName = ProductName, DataFolderName = DataFolderName,
                EchoInfo = false,
                // No game code reads the pose of a bobbing pick-up or a turning prop (headless matches are the same with and without).
                SkipUnseenPoses = !window,
                NoSoundDevice = Environment.GetEnvironmentVariable("BRAWLOR_NO_AUDIO") is { Length: > 0 } v && v != "0" ? "turned off by BRAWLOR_NO_AUDIO" : null,
            });
        }
        catch (NoDisplayException ex)
        {
            Console.Error.WriteLine("brawlor: " + ex.Message + NoDisplayAdvice);
            return ExitNoDisplay;
        }
        catch (DataFolderInUseException ex)
        {
            Console.Error.WriteLine("brawlor: " + ex.Message);
            return ExitDataFolderInUse;
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine($"brawlor: cannot use the data folder: {ex.Message}");
            return ExitUsage;
        }

        // Before the scene: the ad network picks its dispatcher when it is made.
        // A person's recorded run keeps today's date, noted in the recording; replays take the recorded one.
        DateTime calendar = replay?.Date ?? o.Date ?? (o.Autoplay || o.Headless ? RunClock.DefaultVirtualDate : DateTime.Now);
        if (o.GameTime) RunClock.UseGameTime(rt, calendar);
        RunRecorder? recorder = null;
        RunReplayer? replayer = null;
        if (o.Record != null)
        {
            try { recorder = new RunRecorder(o.Record, rt, ReplayableArgs(args), calendar, stores ?? new()); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"brawlor: cannot write the recording {o.Record}: {ex.Message}");
                rt.Dispose();
                return ExitUsage;
            }
        }
        if (replay != null) replayer = new RunReplayer(replay, rt);

        // A storage problem found at start was logged, and so echoed to the terminal, once already.
        if (o.CaptureWav != null)
        {
            try { AudioSystem.Get(rt).CaptureTo(o.CaptureWav); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"brawlor: cannot write the sound capture {o.CaptureWav}: {ex.Message}");
                rt.Dispose();
                return ExitUsage;
            }
        }

        int exit = ExitOk;
        int unhandled = 0;
        FrameStats? stats = null;
        double firstFrame = -1;
        // A terminal's Ctrl+C or a session's SIGTERM ends the run like closing the window: quit steps, report.
        using var quitOnSignal = QuitSignals.Register(rt);
        // The engine's plain and warning lines go to the log file with the framework's own, not to the terminal.
        Debug.logMessageReceived += ForwardToLogFile;
        using (rt)
        {
            // The start's own bookkeeping (the launch's dates, the volumes, the guide's step, the level asked
            // for) reaches the disk as one write at the end of the first frame, not one synced write per value.
            var startWrites = StoreSteps.Hold("start");
            try
            {
                BuildScene(rt, o);
                if (IsGameScene(o)) StorageNotice.Attach(rt);
                if (ExtensionX.Log.LogFilePath is { } logFile)
                {
                    Console.Error.WriteLine("brawlor: log: " + logFile);
                    LogFiles.Prune(rt.App.persistentDataPath, logFile);
                }
                FlushEarlyLines();
                int last = o.Frames;
                stats = new FrameStats(SteadyAfterFrames);
                if (IsGameScene(o)) stats.InPlay = InSteadyPlay;
                int shotFrame = o.Screenshot != null ? o.AtFrame ?? 30 : 0;
                if (shotFrame > 0 && (last == 0 || last > shotFrame)) last = shotFrame;
                while (!rt.QuitRequested && (last == 0 || rt.Time.frameCount < last))
                {
                    if (shotFrame > 0 && rt.Time.frameCount == shotFrame - 1) rt.Backend.RequestScreenshot(o.Screenshot!);
                    stats.BeginFrame();
                    rt.Step();
                    startWrites?.Dispose();
                    startWrites = null;
                    stats.EndFrame();
                    recorder?.EndFrame();
                    replayer?.EndFrame();
                    if (firstFrame < 0)
                    {
                        firstFrame = SinceProcessStart();
                        Sounds.RenderAhead();
                    }
                }
                stats.Finish();
                if (o.Screenshot != null && rt.Backend.LastScreenshot == null)
                {
                    Console.Error.WriteLine($"brawlor: the screenshot {o.Screenshot} was not written");
                    exit = ExitCrash;
                }
            }
            catch (CommandLine.UsageException ex)
            {
                Console.Error.WriteLine("brawlor: " + ex.Message);
                exit = ExitUsage;
            }
            catch (Exception ex)
            {
                unhandled++;
                Debug.LogException(ex);
                exit = ExitCrash;
            }
            startWrites?.Dispose(); // a start that stopped before its first frame still keeps what it changed
            Debug.logMessageReceived -= ForwardToLogFile;
            EarlyLines.Clear();
            recorder?.Dispose();
            replayer?.Dispose();
            var extra = replayer?.Report(o.Replay!);
            if (o.Report != null && !WriteReport(o.Report, rt, wall.Elapsed.TotalSeconds, exit, stats, firstFrame, extra) && exit == ExitOk) exit = ExitCrash;
        }
        return exit;
    }

    /// <summary>Seconds of a match that its opening takes (the line-up arrives, the first robots spawn); steady play follows.</summary>
    public const float MatchOpeningSeconds = 2f;

    /// <summary>
    /// A match is under way, past its opening, with the player in play (not dying, not on the way out as the
    /// winner): what the report's <c>allocatedBytesPerFrame.inPlay</c> counts. Robots die and arrive in it.
    /// </summary>
    private static bool InSteadyPlay()
        => GameWorld.HasInstance && GameWorld.Instance.Running && GameWorld.Instance.PlayingTime >= MatchOpeningSeconds
            && RoleManager.HasInstance && RoleManager.Instance.LocalPlayer is { Alive: true };

    /// <summary>Seconds since the process started (launch to here, runtime start-up included).</summary>
    private static double SinceProcessStart()
    {
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalSeconds;
    }

    // Lines logged before the framework opened its file wait here (start-up says the most about a machine).
    private static readonly List<(string, LogType)> EarlyLines = new();

    private static void ForwardToLogFile(string message, string stack, LogType type)
    {
        if (type is not (LogType.Log or LogType.Warning)) return; // errors the framework log takes in itself
        if (ExtensionX.Log.LogFilePath == null)
        {
            if (EarlyLines.Count < 200) EarlyLines.Add((message, type));
            return;
        }
        FlushEarlyLines();
        Forward(message, type);
    }

    private static void FlushEarlyLines()
    {
        if (EarlyLines.Count == 0 || ExtensionX.Log.LogFilePath == null) return;
        var lines = EarlyLines.ToArray();
        EarlyLines.Clear();
        foreach (var (m, t) in lines) Forward(m, t);
    }

    private static void Forward(string message, LogType type)
    {
        if (type == LogType.Log) ExtensionX.Log.Info(message);
        else ExtensionX.Log.Waring(message);
    }

    /// <summary>Tests put a scripted window here (a person's input and uneven frame steps, without a display).</summary>
    internal static Func<IBackend>? WindowFactory;

    private static RaylibBackend NewWindow(RunOptions o)
    {
        // An asked-for size is taken as it is; otherwise the portrait window fits the screen and opens
        // where it was left last time. Screenshots always come at the asked or default size.
        bool shot = o.Screenshot != null;
        if (o.WindowWidth > 0) return new RaylibBackend(o.WindowWidth, o.WindowHeight, ProductName);
        return new RaylibBackend(540, 960, ProductName) { FitToScreen = !shot, GeometryFileName = shot ? null : "window.json" };
    }

    private static bool IsGameScene(RunOptions o) => o.Gallery == null && o.Models == null && o.Items == null && !o.UiGallery && o.Map == null;

    private static void BuildScene(EngineRuntime rt, RunOptions o)
    {
        var (showcase, argument) = ShowcaseOf(o);
        ExtensionX.GraphicsOptions.Apply(o.Msaa);
        if (showcase != null) { showcase.Build(rt, argument); return; }
        // A level beyond the table is refused before anything of the game starts.
        if (o.Level is { } asked && asked > GameDataHelp.Instance.LevelMax)
            throw new CommandLine.UsageException($"--level: there are {GameDataHelp.Instance.LevelMax} levels, not {asked}");
        GameScene.Build(rt, o.Console);
        MatchSetup(o);
    }

    /// <summary>The starting level, the match-after-match flow (headless or --quick-match) and the bot.</summary>
    private static void MatchSetup(RunOptions o)
    {
        if (o.Level is { } level) PlayerData.Instance.SetCurrentLevel(level);
        if (o.Ui)
        {
            // Unattended: finished ads close by themselves, as the bot cannot wait on them.
            SDK.AdSettings.Current.AutoClose = true;
            UiBot.Install(o.Matches);
            MatchRecorder.Install(withScreens: true);
        }
        else if (o.Headless || o.QuickMatch)
        {
            var main = EngineObject.FindObjectOfType<Main>();
            if (main != null) main.panelName = "";
            var flow = new SceneObject("MatchFlow").AddComponent<MatchFlow>();
            flow.maxMatches = o.Matches;
            flow.restartDelay = o.Headless ? 0f : 1.5f;
            flow.showHud = !o.Headless;
            RunReport.Set("matches", flow.Report);
        }
        if (o.Autoplay)
        {
            // A bot that presses the banner is stuck on it: the report says how often that happened (never, when all is well).
            RunReport.Set("bannerPresses", () => EngineObject.FindObjectOfType<SDK.AdPlaceholder>(true)?.BannerPresses ?? 0);
            var pilot = new SceneObject("AutoPilot").AddComponent<AutoPilot>();
            AutoPilot.TryParseSkill(o.AutoplaySkill ?? "average", out var skill);
            pilot.ApplySkill(skill);
        }
        // A quick match in the window plays itself until the person at it takes the controls.
        else if (o.QuickMatch && !o.Headless) new SceneObject("AutoPilot").AddComponent<AutoPilot>().handOver = true;
    }

    /// <summary>The showcase the options ask for, and what it is to show; none for the game itself.</summary>
    private static (Showcase?, string?) ShowcaseOf(RunOptions o)
    {
        if (o.Gallery != null) return (Showcases.Gallery, null);
        if (o.Models != null) return (Showcases.Models, null);
        if (o.Items != null) return (Showcases.Items, null);
        if (o.UiGallery) return (Showcases.UiGallery, null);
        if (o.Map != null) return (Showcases.Map, o.Map);
        return (null, null);
    }

    private static int DumpTable(string name) => ExtensionX.TableDump.Run(name, Console.Out, Console.Error);

    /// <summary>False (after a one-line message) when the report could not be written.</summary>
    private static bool WriteReport(string path, EngineRuntime rt, double wallSeconds, int exitCode, FrameStats? stats, double firstFrame, Dictionary<string, object?>? extra)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = rt.Time.frameCount,
            ["gameSeconds"] = Math.Round(rt.Time.time, 4),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["firstFrameSeconds"] = firstFrame < 0 ? null : Math.Round(firstFrame, 3),
            ["seed"] = rt.Seed,
            ["headless"] = !rt.Backend.HasGraphics,
            ["glRenderer"] = SystemInfo.graphicsDeviceName,
            ["msaa"] = rt.Backend is RaylibBackend rb ? rb.AntiAliasingSamples : 0,
            ["drawCalls"] = rt.Backend.HasGraphics ? RenderSystem.Get(rt).DrawCalls : 0, // of the last frame
            ["triangles"] = rt.Backend.HasGraphics ? RenderSystem.Get(rt).TrianglesDrawn : 0,
            ["exitCode"] = exitCode,
            ["errors"] = Debug.ErrorCount + ExtensionX.Log.ErrorCount,
            ["exceptions"] = Debug.ExceptionCount,
            ["warnings"] = Debug.WarningCount,
            ["errorMessages"] = Debug.Errors.Concat(ExtensionX.Log.Errors).ToArray(),
            ["storage"] = new Dictionary<string, object?>
            {
                ["dataDir"] = rt.App.persistentDataPath,
                ["saving"] = rt.Storage.Saving,
                ["inMemory"] = rt.Storage.InMemory,
                ["problem"] = rt.Storage.Problem,
            },
        };
        if (stats != null) foreach (var (k, v) in stats.Summary()) report[k] = v;
        RunReport.WriteInto(report);
        if (extra != null) foreach (var (k, v) in extra) report[k] = v;
        try
        {
            AtomicFile.WriteOutput(path, System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"brawlor: cannot write the report {path}: {ex.Message}");
            return false;
        }
    }
}
