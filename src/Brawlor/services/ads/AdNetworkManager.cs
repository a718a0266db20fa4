using Stopwatch = System.Diagnostics.Stopwatch;
using SDK;

/// <summary>
/// The only code that talks to the ad network. It keeps every registered placement id loaded (retrying with
/// a doubling back-off), answers readiness from its own bookkeeping, shows ads, and turns the network's
/// callbacks into exactly one answer per show request, delivered on the main thread in its late-frame step.
/// The network calls back from its own thread: bookkeeping changes happen under <see cref="Sync"/>, answers
/// wait in <see cref="evenList"/> and debug lines are written from the late-frame step.
/// </summary>
public class AdNetworkManager : MonoSingleton<AdNetworkManager>,
    IAdInitListener, IBannerAdListener, IInterstitialAdListener, IRewardedVideoAdListener
{
    public enum AdType
    {
        Banner = 0,
        Interstitial = 1,
        Reward = 2,
    }

    /// <summary>Load bookkeeping of one registered placement id. Times are seconds of <see cref="Clock"/>.</summary>
    public sealed class Info
    {
        public string ID = "";
        public AdType AdType;
        private volatile bool _hasReady;
        /// <summary>An ad is loaded and not yet shown.</summary>
        public bool HasReady { get => _hasReady; set => _hasReady = value; }
        /// <summary>Consecutive load failures.</summary>
        public int times;
        /// <summary>The earliest time of the next load attempt.</summary>
        public double loadTime;
        internal IAdSdk? sdk;

        public bool CanLoad()
        {
            lock (Sync) return Clock() > loadTime;
        }

        public void SetNextLoadTime()
        {
            lock (Sync) loadTime = Clock() + 60.0;
        }

        public void LoadNext()
        {
            lock (Sync) loadTime = Clock();
        }

        public void Loaded(bool ret)
        {
            lock (Sync)
            {
                HasReady = ret;
                if (ret)
                {
                    times = 0;
                    loadTime = Clock() + 60.0;
                }
                else
                {
                    loadTime = Clock() + Math.Pow(2.0, times);
                    times++;
                }
            }
        }

        public void ShowAd(string placementId)
        {
            HasReady = false;
            if (AdType == AdType.Reward) sdk?.ShowRewardedVideo(placementId);
            else if (AdType == AdType.Interstitial) sdk?.ShowInterstitial(placementId);
        }
    }

    /// <summary>
    /// The clock of the load schedule and the foreground grace: monotonic seconds, so a change of the
    /// wall clock (daylight saving, a manual change) neither stalls loading nor retries early.
    /// </summary>
    public static Func<double> Clock = DefaultClock;

    public static double DefaultClock() => Monotonic.Elapsed.TotalSeconds;

    private static readonly Stopwatch Monotonic = Stopwatch.StartNew();

    /// <summary>Makes the network client; the desktop build's own by default.</summary>
    public static Func<AdSettings, IAdSdk> SdkFactory = s => new SimulatedAdNetwork(s);

    /// <summary>Guards the bookkeeping that the network's thread and the main thread share.</summary>
    public static readonly object Sync = new();

    // ---- settings ----

    public bool debug;
    /// <summary>Grace seconds after returning to the foreground before pending shows answer false.</summary>
    public float timeOut = 1f;
    public string channel = "toutiao";
    public string appId;
    public string appKey;

    // ---- class-wide state ----

    /// <summary>The registered placement ids in registration order.</summary>
    public static readonly Dictionary<string, Info> ads = new();
    private static readonly List<Info> Order = new();
    /// <summary>Answers waiting for the late-frame step; guarded by a lock on itself.</summary>
    public static readonly Queue<(Action<bool> call, bool ret)> evenList = new();
    private static readonly List<(Action<bool> call, bool ret)> Delivering = new();
    private static Action<bool>? _videoCallback, _interstitialCallback;
    private static readonly Queue<(string text, bool error)> DebugLines = new();

    public static Action<bool>? videoCallback => Volatile.Read(ref _videoCallback);
    public static Action<bool>? interstitialCallback => Volatile.Read(ref _interstitialCallback);

    private static readonly IReadOnlyDictionary<string, object> NoExtras = new Dictionary<string, object>();
    public const int BannerHeight = 170;

    private IAdSdk? _sdk;
    private volatile bool _isShowBanner;
    private bool _live;
    private bool _graceRunning;
    private double _graceEnds;

    /// <summary>True between a banner's impression and its close.</summary>
    public bool IsShowBanner => _isShowBanner;

    /// <summary>The network client (the simulated one on the desktop).</summary>
    public IAdSdk? Sdk => _sdk;

    public AdNetworkManager()
    {
        var s = AdSettings.Current;
        debug = s.Debug;
        timeOut = s.TimeOut;
        channel = s.Channel;
        appId = s.AppId;
        appKey = s.AppKey;
    }

    static AdNetworkManager()
    {
        EngineRuntime.ApplicationQuit += ResetShared;
    }

    private static void ResetShared()
    {
        lock (Sync)
        {
            ads.Clear();
            Order.Clear();
            DebugLines.Clear();
        }
        lock (evenList) evenList.Clear();
        Interlocked.Exchange(ref _videoCallback, null);
        Interlocked.Exchange(ref _interstitialCallback, null);
    }

    public override void Init()
    {
        ResetShared();
        _live = true;
        _sdk = SdkFactory(AdSettings.Current);
        if (debug) _sdk.SetDebugLog(true);
        _sdk.SetChannel(channel);
        _sdk.Init(appId, appKey, this);
    }

    // ---- registration and readiness ----

    /// <summary>Registers an id for automatic loading; banners are ignored, a known id is left as it is.</summary>
    public void AutoLoad(string id, int type)
    {
        if (type == (int)AdType.Banner) return;
        if (type != (int)AdType.Interstitial && type != (int)AdType.Reward)
        {
            Debug.LogError($"AdNetworkManager.AutoLoad: unknown ad type {type}; the placement is not registered");
            return;
        }
        if (string.IsNullOrEmpty(id))
        {
            Debug.LogError("AdNetworkManager.AutoLoad: empty placement id; nothing registered");
            return;
        }
        lock (Sync)
        {
            if (ads.ContainsKey(id)) return;
            var info = new Info { ID = id, AdType = (AdType)type, loadTime = Clock(), sdk = _sdk };
            ads.Add(id, info);
            Order.Add(info);
        }
    }

    private static bool Ready(string placementId, AdType type)
    {
        if (placementId == null) return false;
        lock (Sync) return ads.TryGetValue(placementId, out var i) && i.AdType == type && i.HasReady;
    }

    public bool HasRewardedVideoAdReady(string placementId) => Ready(placementId, AdType.Reward);
    public bool CanShowRewardedVideoAd(string placementId) => Ready(placementId, AdType.Reward);
    public bool HasInterstitialAdReady(string placementId) => Ready(placementId, AdType.Interstitial);
    public bool CanShowInterstitialAd(string placementId) => Ready(placementId, AdType.Interstitial);

    // ---- showing ----

    public void ShowRewardedVideoAd(string placementId, Action<bool> callback) => Show(placementId, AdType.Reward, callback, ref _videoCallback);

    public void ShowInterstitialAd(string placementId, Action<bool> callback) => Show(placementId, AdType.Interstitial, callback, ref _interstitialCallback);

    private void Show(string placementId, AdType type, Action<bool> callback, ref Action<bool>? slot)
    {
        Info? info;
        lock (Sync)
        {
            if (placementId == null || !ads.TryGetValue(placementId, out info) || info.AdType != type || !info.HasReady) info = null;
        }
        if (info == null)
        {
            PostEvent(callback, false);
            return;
        }
        // A caller replaced by a newer request still gets its one answer.
        var earlier = Interlocked.Exchange(ref slot, callback);
        if (earlier != null) PostEvent(earlier, false);
        info.ShowAd(info.ID);
    }

    public void LoadRewardedVideoAd(string placementId) => _sdk?.LoadRewardedVideo(placementId, NoExtras);

    public void LoadInterstitialAd(string placementId) => _sdk?.LoadInterstitial(placementId, NoExtras);

    public void LoadBannerAd(string placementId)
    {
        var extras = new Dictionary<string, object>
        {
            [AdExtras.BannerWidth] = Screen.width,
            [AdExtras.BannerHeight] = BannerHeight,
        };
        _sdk?.LoadBanner(placementId, extras);
    }

    public void ShowBannerAd(string placementId) => _sdk?.ShowBanner(placementId, BannerPosition.Bottom);

    public void RemoveBannerAd(string placementId) => _sdk?.RemoveBanner(placementId);

    /// <summary>Queues an answer for the late-frame step; a missing callback is dropped.</summary>
    public void PostEvent(Action<bool>? call, bool ret) => Post(call, ret);

    private static void Post(Action<bool>? call, bool ret)
    {
        if (call == null) return;
        lock (evenList) evenList.Enqueue((call, ret));
    }

    // ---- frame step ----

    protected override void LateUpdate()
    {
        if (!_live) return; // a second manager in the scene stays idle
        ServeOneLoad();
        CheckGrace();
        Deliver();
        WriteDebugLines();
    }

    private void ServeOneLoad()
    {
        Info? due = null;
        lock (Sync)
        {
            for (int i = 0; i < Order.Count; i++)
            {
                var info = Order[i];
                if (!info.CanLoad()) continue;
                info.SetNextLoadTime();
                if (!info.HasReady && info.AdType != AdType.Banner) due = info;
                break;
            }
        }
        if (due == null) return;
        if (due.AdType == AdType.Reward) LoadRewardedVideoAd(due.ID);
        else LoadInterstitialAd(due.ID);
    }

    private void CheckGrace()
    {
        if (!_graceRunning || Clock() < _graceEnds) return;
        _graceRunning = false;
        Post(Interlocked.Exchange(ref _interstitialCallback, null), false);
        Post(Interlocked.Exchange(ref _videoCallback, null), false);
    }

    private static void Deliver()
    {
        // Taken out under the lock, called outside it: an answer that queues another (a retry from inside
        // a callback) is delivered next frame instead of extending this walk, and the network's thread
        // never waits on a caller's code.
        lock (evenList)
        {
            if (evenList.Count == 0) return;
            while (evenList.Count > 0) Delivering.Add(evenList.Dequeue());
        }
        for (int i = 0; i < Delivering.Count; i++)
        {
            var (call, ret) = Delivering[i];
            try { call(ret); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        Delivering.Clear();
    }

    private static readonly List<(string text, bool error)> Writing = new();

    // Written outside the lock: log subscribers (a log file) must not hold up the network's thread.
    private static void WriteDebugLines()
    {
        lock (Sync)
        {
            if (DebugLines.Count == 0) return;
            while (DebugLines.Count > 0) Writing.Add(DebugLines.Dequeue());
        }
        for (int i = 0; i < Writing.Count; i++)
        {
            var (text, error) = Writing[i];
            if (error) Debug.LogError(text); else Debug.Log(text);
        }
        Writing.Clear();
    }

    // ---- foreground and background ----

    /// <summary>The app went to the background (true) or came back (false). Coming back starts the grace wait.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) return;
        _graceRunning = true;
        _graceEnds = Clock() + timeOut;
    }

    protected override void OnDestroy() => Shutdown();

    protected override void OnApplicationQuit() => Shutdown();

    private void Shutdown()
    {
        var sdk = _sdk;
        _sdk = null;
        sdk?.Dispose();
    }

    // ---- network callbacks (any thread) ----

    private void Line(string text, string placementId, AdError? error = null)
    {
        if (!debug) return;
        // Placement ids are credentials of the build: the line names the kind of placement, never the id.
        string which;
        lock (Sync) which = placementId != null && ads.TryGetValue(placementId, out var i) ? (i.AdType == AdType.Reward ? "rewarded placement" : "interstitial placement") : "unregistered placement";
        var line = error == null ? $"AdNetworkManager: {text} ({which})" : $"AdNetworkManager: {text} ({which}): error {error.Code} {error.Message}";
        lock (Sync) DebugLines.Enqueue((line, false));
    }

    private static void Change(string placementId, Action<Info> change)
    {
        if (placementId == null) return;
        lock (Sync)
        {
            if (ads.TryGetValue(placementId, out var info)) change(info);
        }
    }

    private static readonly Action<Info> LoadedTrue = i => i.Loaded(true);
    private static readonly Action<Info> LoadedFalse = i => i.Loaded(false);
    private static readonly Action<Info> Next = i => i.LoadNext();

    void IAdInitListener.OnInitSuccess()
    {
        if (debug) lock (Sync) DebugLines.Enqueue(("AdNetworkManager: ad network initialised", false));
        var sdk = _sdk;
        if (sdk == null) return;
        sdk.SetBannerListener(this);
        sdk.SetInterstitialListener(this);
        sdk.SetRewardedVideoListener(this);
    }

    void IAdInitListener.OnInitFailed(AdError error)
    {
        if (debug) lock (Sync) DebugLines.Enqueue(($"AdNetworkManager: ad network initialisation failed: error {error.Code} {error.Message}", true));
    }

    void IBannerAdListener.OnBannerLoaded(string placementId)
    {
        Line("banner loaded", placementId);
        ShowBannerAd(placementId);
    }

    void IBannerAdListener.OnBannerLoadFailed(string placementId, AdError error) => Line("banner load failed", placementId, error);

    void IBannerAdListener.OnBannerImpression(string placementId)
    {
        Line("banner impression", placementId);
        _isShowBanner = true;
    }

    void IBannerAdListener.OnBannerClicked(string placementId) => Line("banner clicked", placementId);
    void IBannerAdListener.OnBannerCloseButtonTapped(string placementId) => Line("banner close button tapped", placementId);

    void IBannerAdListener.OnBannerClosed(string placementId)
    {
        Line("banner closed", placementId);
        _isShowBanner = false;
    }

    void IBannerAdListener.OnBannerAutoRefreshed(string placementId) => Line("banner auto-refreshed", placementId);
    void IBannerAdListener.OnBannerAutoRefreshFailed(string placementId, AdError error) => Line("banner auto-refresh failed", placementId, error);

    void IInterstitialAdListener.OnInterstitialLoaded(string placementId)
    {
        Line("interstitial loaded", placementId);
        Change(placementId, LoadedTrue);
    }

    void IInterstitialAdListener.OnInterstitialLoadFailed(string placementId, AdError error)
    {
        Line("interstitial load failed", placementId, error);
        Change(placementId, LoadedFalse);
    }

    void IInterstitialAdListener.OnInterstitialShown(string placementId) => Line("interstitial shown", placementId);

    void IInterstitialAdListener.OnInterstitialShowFailed(string placementId, AdError error)
    {
        Line("interstitial failed to show", placementId, error);
        Post(Interlocked.Exchange(ref _interstitialCallback, null), false);
    }

    void IInterstitialAdListener.OnInterstitialClicked(string placementId) => Line("interstitial clicked", placementId);

    void IInterstitialAdListener.OnInterstitialClosed(string placementId)
    {
        Line("interstitial closed", placementId);
        Change(placementId, Next);
        Post(Interlocked.Exchange(ref _interstitialCallback, null), true);
    }

    void IInterstitialAdListener.OnInterstitialVideoStarted(string placementId) => Line("interstitial video started", placementId);
    void IInterstitialAdListener.OnInterstitialVideoEnded(string placementId) => Line("interstitial video ended", placementId);
    void IInterstitialAdListener.OnInterstitialVideoFailed(string placementId, AdError error) => Line("interstitial video failed to play", placementId, error);

    void IRewardedVideoAdListener.OnRewardedVideoLoaded(string placementId)
    {
        Line("rewarded video loaded", placementId);
        Change(placementId, LoadedTrue);
    }

    void IRewardedVideoAdListener.OnRewardedVideoLoadFailed(string placementId, AdError error)
    {
        Line("rewarded video load failed", placementId, error);
        Change(placementId, LoadedFalse);
    }

    void IRewardedVideoAdListener.OnRewardedVideoPlayStarted(string placementId) => Line("rewarded video play started", placementId);
    void IRewardedVideoAdListener.OnRewardedVideoPlayEnded(string placementId) => Line("rewarded video play ended", placementId);

    void IRewardedVideoAdListener.OnRewardedVideoPlayFailed(string placementId, AdError error)
    {
        Line("rewarded video play failed", placementId, error);
        Post(Interlocked.Exchange(ref _videoCallback, null), false);
    }

    void IRewardedVideoAdListener.OnRewardedVideoClicked(string placementId) => Line("rewarded video clicked", placementId);
    void IRewardedVideoAdListener.OnRewardedVideoReward(string placementId) => Line("rewarded video reward granted", placementId);

    void IRewardedVideoAdListener.OnRewardedVideoClosed(string placementId, bool rewarded)
    {
        Line(rewarded ? "rewarded video closed with the reward" : "rewarded video closed without the reward", placementId);
        Change(placementId, Next);
        Post(Interlocked.Exchange(ref _videoCallback, null), rewarded);
    }
}
