using ExtensionX;
using SDK;

namespace Brawlor.Tests.Ads;

/// <summary>
/// A headless game with the ad objects of the game scene on the real simulated network (fast settings from
/// an ads.json in the data folder), and the other parts of the game scene a test asks for. The wrapper's
/// clock is a manual one that moves 1/60 s per frame unless frozen; the network itself answers by game time
/// on the main thread (the dispatcher of headless and bot runs), so every wait here is a number of frames.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public const string FastSettings = """
        { "load_delay": 0.005, "fill_rate": 1, "failure_rate": 0, "video_seconds": 0.5,
          "interstitial_seconds": 0.25, "seed": 3, "debug": true }
        """;

    public readonly GameSceneRig Scene;
    public EngineRuntime Rt => Scene.Rt;
    public readonly string DataDir;
    public readonly List<string> Errors = new();
    public readonly int MainThread = Environment.CurrentManagedThreadId;
    private double _now = 1000;
    public double AutoStep = 1.0 / 60.0;
    public RecordingSdk Sdk = null!;
    private readonly List<string> _log = new();
    private readonly Action<string, string, LogType> _onLog;
    private long _watchSub;
    public int WatchAds;
    /// <summary>What happened, in order: "watch" for each WatchAd event, and whatever the test adds.</summary>
    public readonly List<string> Events = new();

    /// <param name="parts">the parts of the game scene besides the ads (none when null)</param>
    /// <param name="content">registers templates before the scene is built, for a rig that needs only some</param>
    public AdRig(string settingsJson = FastSettings, IBackend? backend = null, GameScene.Parts? parts = null, Action<EngineRuntime>? content = null)
    {
        DataDir = Directory.CreateTempSubdirectory("brawlor-ads-").FullName;
        File.WriteAllText(Path.Combine(DataDir, AdSettings.FileName), settingsJson);
        _onLog = (msg, _, type) =>
        {
            lock (_log)
            {
                _log.Add(msg);
                if (type is LogType.Error or LogType.Exception or LogType.Assert) Errors.Add(msg);
            }
        };
        Scene = new GameSceneRig((parts ?? GameSceneRig.Nothing) with { Ads = true }, seed: 5, dataDir: DataDir,
            backend: backend == null ? null : () => backend, beforeBuild: g =>
            {
                RunClock.UseGameTime(g.Rt, null);
                AdNetworkManager.Clock = () => Volatile.Read(ref _now);
                AdNetworkManager.SdkFactory = s => Sdk = new RecordingSdk(new SimulatedAdNetwork(s), this);
                Debug.logMessageReceived += _onLog;
                _watchSub = EventMgr.Instance.Add(EventList.WatchAd, _ => { WatchAds++; Events.Add("watch"); });
                content?.Invoke(g.Rt);
            });
        // The pointer drives the input from the start, before any input of a test's own.
        _ = Scene.Pointer;
    }

    public double Now
    {
        get => Volatile.Read(ref _now);
        set => Volatile.Write(ref _now, value);
    }

    public AdNetworkManager Net => AdNetworkManager.Instance;
    public AD Ad => AD.Instance;
    public SimulatedAdNetwork Network => (SimulatedAdNetwork)Sdk.Inner;
    public AdPlaceholder View => Network.View!;
    public string RewardId => Network.Settings.RewardPlacement;
    public string InterstitialId => Network.Settings.InterstitialPlacement;
    public AdNetworkManager.Info InfoOf(string id) { lock (AdNetworkManager.Sync) return AdNetworkManager.ads[id]; }

    public string[] LogLines { get { lock (_log) return _log.ToArray(); } }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Now += AutoStep;
            Rt.Step();
        }
    }

    /// <summary>Steps frames until the condition holds, for at most <paramref name="seconds"/> of game time (60 frames a second).</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int i = 0; !condition(); i++)
        {
            if (i >= frames) Assert.Fail($"no {what} within {frames} frames ({seconds} s of game time)");
            Step();
        }
    }

    /// <summary>Steps frames for answers that should not come: on game time, none can arrive after these.</summary>
    public void Settle(int frames = 20) => Step(frames);

    /// <summary>Presses and releases the pointer over the middle of a rectangle, through the input path.</summary>
    public void Click(RectTransform target)
    {
        Scene.Pointer.Place(target.WorldBounds().center);
        Step();
        Scene.Pointer.Hold(true);
        Step();
        Scene.Pointer.Hold(false);
        Step();
    }

    public void PressEscape()
    {
        Scene.Pointer.HoldEscape(true);
        Step();
        Scene.Pointer.HoldEscape(false);
        Step();
    }

    public void Dispose()
    {
        try { EventMgr.Instance.RemoveSingle(_watchSub); } catch (KeyNotFoundException) { }
        Debug.logMessageReceived -= _onLog;
        Scene.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        AdNetworkManager.Clock = AdNetworkManager.DefaultClock;
        RunClock.UseWallTime();
        AdNetworkManager.SdkFactory = s => new SimulatedAdNetwork(s);
    }
}

/// <summary>Passes every call to the real network and notes the requests with the wrapper's clock.</summary>
internal sealed class RecordingSdk : IAdSdk
{
    public readonly IAdSdk Inner;
    private readonly AdRig _rig;
    private readonly List<(string call, double at)> _calls = new();

    public RecordingSdk(IAdSdk inner, AdRig rig)
    {
        Inner = inner;
        _rig = rig;
    }

    private void Note(string call) { lock (_calls) _calls.Add((call, _rig.Now)); }

    public (string call, double at)[] Calls { get { lock (_calls) return _calls.ToArray(); } }
    public int Count(string call) { lock (_calls) return _calls.Count(c => c.call == call); }

    public void SetDebugLog(bool on) => Inner.SetDebugLog(on);
    public void SetChannel(string channel) { Note("channel:" + channel); Inner.SetChannel(channel); }
    public void Init(string appId, string appKey, IAdInitListener listener) { Note("init"); Inner.Init(appId, appKey, listener); }
    public void SetBannerListener(IBannerAdListener? l) => Inner.SetBannerListener(l);
    public void SetInterstitialListener(IInterstitialAdListener? l) => Inner.SetInterstitialListener(l);
    public void SetRewardedVideoListener(IRewardedVideoAdListener? l) => Inner.SetRewardedVideoListener(l);
    public void LoadRewardedVideo(string id, IReadOnlyDictionary<string, object> extras) { Note("load:" + id); Inner.LoadRewardedVideo(id, extras); }
    public void ShowRewardedVideo(string id) { Note("show:" + id); Inner.ShowRewardedVideo(id); }
    public void LoadInterstitial(string id, IReadOnlyDictionary<string, object> extras) { Note("load:" + id); Inner.LoadInterstitial(id, extras); }
    public void ShowInterstitial(string id) { Note("show:" + id); Inner.ShowInterstitial(id); }
    public void LoadBanner(string id, IReadOnlyDictionary<string, object> extras)
    {
        Note($"banner-load:{extras[AdExtras.BannerWidth]}x{extras[AdExtras.BannerHeight]}");
        Inner.LoadBanner(id, extras);
    }
    public void ShowBanner(string id, BannerPosition position) { Note("banner-show:" + position); Inner.ShowBanner(id, position); }
    public void RemoveBanner(string id) { Note("banner-remove"); Inner.RemoveBanner(id); }
    public void Dispose() => Inner.Dispose();
}
