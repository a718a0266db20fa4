using SDK;

/// <summary>
/// The only code that talks to the ad network. It keeps every registered placement id loaded (retrying with
/// a doubling back-off), answers readiness from its own bookkeeping, shows ads, and turns the network's
/// callbacks into exactly one answer per show request, delivered on the main thread in its late-frame step.
/// The network calls back from its own thread: bookkeeping changes happen under <see cref="Sync"/>, answers
/// wait in <see cref="evenList"/> and debug lines are written from the late-frame step.
/// </summary>
public partial class AdNetworkManager : MonoSingleton<AdNetworkManager>,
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
    /// The clock of the load schedule and the foreground grace: monotonic seconds of <see cref="RunClock"/>
    /// (game time in headless and bot runs), so a change of the wall clock (daylight saving, a manual
    /// change) neither stalls loading nor retries early.
    /// </summary>
    public static Func<double> Clock = DefaultClock;

    public static double DefaultClock() => RunClock.Seconds();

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
}
