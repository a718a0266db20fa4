/*
 * Registers placement ids and answers whether one has an ad ready. AutoLoad only records the id
 * with a due time; ServeOneLoad later requests the ad, and the load callbacks set the HasReady
 * flag that Ready reads.
 */
using SDK;

public partial class AdNetworkManager
{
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
            // Due from now on. The Info keeps the client held at this moment for ShowAd, and Init
            // clears the registrations, so register after Init.
            var info = new Info { ID = id, AdType = (AdType)type, loadTime = Clock(), sdk = _sdk };
            ads.Add(id, info);
            Order.Add(info);
        }
    }

    /// <summary>
    /// False for null, an unregistered id or an id registered under the other type.
    /// </summary>
    private static bool Ready(string placementId, AdType type)
    {
        if (placementId == null) return false;
        lock (Sync) return ads.TryGetValue(placementId, out var i) && i.AdType == type && i.HasReady;
    }

    public bool HasRewardedVideoAdReady(string placementId) => Ready(placementId, AdType.Reward);
    public bool CanShowRewardedVideoAd(string placementId) => Ready(placementId, AdType.Reward);
    public bool HasInterstitialAdReady(string placementId) => Ready(placementId, AdType.Interstitial);
    public bool CanShowInterstitialAd(string placementId) => Ready(placementId, AdType.Interstitial);
}
