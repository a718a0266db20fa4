namespace SDK
{
    /// <summary>An error reported by the ad network: a numeric code and a readable message.</summary>
    public sealed class AdError
    {
        public const int NoFill = 204;
        public const int Network = 1001;
        public const int NotInitialised = 1002;
        public const int NotLoaded = 1003;
        public const int AlreadyShowing = 1004;
        public const int PlayFailed = 1005;
        public const int InvalidCredentials = 1006;

        public int Code { get; }
        public string Message { get; }

        public AdError(int code, string message)
        {
            Code = code;
            Message = message;
        }

        public override string ToString() => $"{Code} {Message}";
    }

    /// <summary>Keys of the extra settings a load request may carry.</summary>
    public static class AdExtras
    {
        /// <summary>Banner width in pixels (int).</summary>
        public const string BannerWidth = "banner_width";
        /// <summary>Banner height in pixels (int).</summary>
        public const string BannerHeight = "banner_height";
    }

    public enum BannerPosition { Bottom = 0, Top = 1 }

    public interface IAdInitListener
    {
        void OnInitSuccess();
        void OnInitFailed(AdError error);
    }

    /// <summary>Banner events; every callback may arrive on the network's own thread.</summary>
    public interface IBannerAdListener
    {
        void OnBannerLoaded(string placementId);
        void OnBannerLoadFailed(string placementId, AdError error);
        void OnBannerImpression(string placementId);
        void OnBannerClicked(string placementId);
        void OnBannerCloseButtonTapped(string placementId);
        void OnBannerClosed(string placementId);
        void OnBannerAutoRefreshed(string placementId);
        void OnBannerAutoRefreshFailed(string placementId, AdError error);
    }

    /// <summary>Interstitial events; every callback may arrive on the network's own thread.</summary>
    public interface IInterstitialAdListener
    {
        void OnInterstitialLoaded(string placementId);
        void OnInterstitialLoadFailed(string placementId, AdError error);
        void OnInterstitialShown(string placementId);
        void OnInterstitialShowFailed(string placementId, AdError error);
        void OnInterstitialClicked(string placementId);
        void OnInterstitialClosed(string placementId);
        void OnInterstitialVideoStarted(string placementId);
        void OnInterstitialVideoEnded(string placementId);
        void OnInterstitialVideoFailed(string placementId, AdError error);
    }

    /// <summary>Rewarded-video events; every callback may arrive on the network's own thread.</summary>
    public interface IRewardedVideoAdListener
    {
        void OnRewardedVideoLoaded(string placementId);
        void OnRewardedVideoLoadFailed(string placementId, AdError error);
        void OnRewardedVideoPlayStarted(string placementId);
        void OnRewardedVideoPlayEnded(string placementId);
        void OnRewardedVideoPlayFailed(string placementId, AdError error);
        void OnRewardedVideoClicked(string placementId);
        void OnRewardedVideoReward(string placementId);
        void OnRewardedVideoClosed(string placementId, bool rewarded);
    }

    /// <summary>
    /// An ad-network client: loads and shows banners, interstitials and rewarded videos by placement id
    /// and answers through its listeners, possibly from another thread. Calls may come from any thread.
    /// </summary>
    public interface IAdSdk : IDisposable
    {
        void SetDebugLog(bool on);
        void SetChannel(string channel);
        void Init(string appId, string appKey, IAdInitListener listener);

        void SetBannerListener(IBannerAdListener? listener);
        void SetInterstitialListener(IInterstitialAdListener? listener);
        void SetRewardedVideoListener(IRewardedVideoAdListener? listener);

        void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, object> extras);
        void ShowRewardedVideo(string placementId);
        void LoadInterstitial(string placementId, IReadOnlyDictionary<string, object> extras);
        void ShowInterstitial(string placementId);
        void LoadBanner(string placementId, IReadOnlyDictionary<string, object> extras);
        void ShowBanner(string placementId, BannerPosition position);
        void RemoveBanner(string placementId);
    }
}
