/*
 * Starts shows and loads on the network client and queues the answers owed to callers. Show parks
 * the callback in the slot of its ad type, where the close, failure or grace path picks it up;
 * Post puts answers in evenList, and Deliver calls them in the late frame.
 */
using SDK;

public partial class AdNetworkManager
{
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
            // Nothing ready: the answer is false, and a callback already waiting in the slot is
            // left alone.
            PostEvent(callback, false);
            return;
        }
        // A caller replaced by a newer request still gets its one answer.
        var earlier = Interlocked.Exchange(ref slot, callback);
        if (earlier != null) PostEvent(earlier, false);
        // Called after the slot is filled, as the network may answer from its own thread before
        // this returns.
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
        // Locks evenList itself, the lock Deliver takes, not Sync.
        lock (evenList) evenList.Enqueue((call, ret));
    }
}
