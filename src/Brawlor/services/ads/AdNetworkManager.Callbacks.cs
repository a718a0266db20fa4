/*
 * Turns the ad network's events into load bookkeeping, queued answers and debug lines. Once
 * initialisation succeeds, the manager registers itself as listener for the three ad kinds, and
 * events may arrive on the network's own thread. Interstitial and video load results and closes go
 * through Change to the placement's Info, which decides when ServeOneLoad asks again. Closes and
 * failed shows take the pending callback from its slot and Post it, so the caller's code runs
 * later, in Deliver.
 */
using SDK;

public partial class AdNetworkManager
{
    /// <summary>
    /// Queues the line for WriteDebugLines, because the caller may be on the network's thread. The
    /// flag stays false even with an AdError, so load and show failures go to Debug.Log; only a
    /// failed initialisation is queued with true, for Debug.LogError.
    /// </summary>
    private void Line(string text, string placementId, AdError? error = null)
    {
        if (!debug) return;
        // Placement ids are credentials of the build: the line names the kind of placement, never the id.
        string which;
        lock (Sync) which = placementId != null && ads.TryGetValue(placementId, out var i) ? (i.AdType == AdType.Reward ? "rewarded placement" : "interstitial placement") : "unregistered placement";
        var line = error == null ? $"AdNetworkManager: {text} ({which})" : $"AdNetworkManager: {text} ({which}): error {error.Code} {error.Message}";
        lock (Sync) DebugLines.Enqueue((line, false));
    }

    /// <summary>
    /// Runs the change under Sync; the Info methods lock Sync again, which works because a C# lock
    /// is re-entrant. A null or unregistered id changes nothing.
    /// </summary>
    private static void Change(string placementId, Action<Info> change)
    {
        if (placementId == null) return;
        lock (Sync)
        {
            if (ads.TryGetValue(placementId, out var info)) change(info);
        }
    }

    private static readonly Action<Info> LoadedTrue = i => i.Loaded(true);
    /// <summary>
    /// Each failure in a row doubles the wait before the next attempt: times 0 gives 1 s, 1 gives 2
    /// s, 3 gives 8 s. A successful load puts times back to 0.
    /// </summary>
    private static readonly Action<Info> LoadedFalse = i => i.Loaded(false);
    /// <summary>
    /// Makes the placement due now instead of after the rest of its wait; CanLoad tests strictly
    /// greater, so loading starts once the clock has moved on.
    /// </summary>
    private static readonly Action<Info> Next = i => i.LoadNext();

    void IAdInitListener.OnInitSuccess()
    {
        if (debug) lock (Sync) DebugLines.Enqueue(("AdNetworkManager: ad network initialised", false));
        // Read once, since Shutdown can null the field between the check and the calls.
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
        // A loaded banner is shown at once, so LoadBannerAd needs no separate show call.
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
        // Exchange reads and empties the slot in one step, so when this event, a close and
        // CheckGrace compete, one gets the callback and the others post null, which Post drops.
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
    /// <summary>
    /// Only logged: the caller's answer waits for the close event, which carries the rewarded flag.
    /// </summary>
    void IRewardedVideoAdListener.OnRewardedVideoReward(string placementId) => Line("rewarded video reward granted", placementId);

    void IRewardedVideoAdListener.OnRewardedVideoClosed(string placementId, bool rewarded)
    {
        Line(rewarded ? "rewarded video closed with the reward" : "rewarded video closed without the reward", placementId);
        Change(placementId, Next);
        Post(Interlocked.Exchange(ref _videoCallback, null), rewarded);
    }
}
