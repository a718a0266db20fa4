using System.Collections;
using ExtensionX;
using SDK;

/// <summary>
/// Where panels ask for ads. A placement name ("gi_rev_rew") says where the ad is offered; it maps to the
/// network placement id of its ad type, and the request goes to <see cref="AdNetworkManager"/>. Every ad
/// whose answer is true raises <see cref="EventList.WatchAd"/> before the caller hears of it.
/// </summary>
public class AD : MonoSingleton<AD>
{
    public enum ADType
    {
        Banner = 0,
        Interstitial = 1,
        Reward = 2,
    }

    /// <summary>A placement to keep preloaded.</summary>
    [Serializable]
    public class Info
    {
        public ADType type = ADType.Reward;
        public string id = "";

        public Info() { }

        public Info(ADType type, string id)
        {
            this.type = type;
            this.id = id;
        }
    }

    /// <summary>Every placement name and its ad type.</summary>
    public static readonly IReadOnlyList<(string name, ADType type)> Placements = new (string, ADType)[]
    {
        ("gi_game_ban", ADType.Banner),
        ("gi_gameover_ins", ADType.Interstitial),
        ("gi_chest_ins", ADType.Interstitial),
        ("gi_skin_ins", ADType.Interstitial),
        ("gi_dailycoin_ins", ADType.Interstitial),
        ("gi_sign_ins", ADType.Interstitial),
        ("gi_chest_rew", ADType.Reward),
        ("gi_skin_unl_rew", ADType.Reward),
        ("gi_bigger_rew", ADType.Reward),
        ("gi_weapon_unl_rew", ADType.Reward),
        ("gi_gameover_x3_rew", ADType.Reward),
        ("gi_gameover_tryAgain", ADType.Reward),
        ("gi_rev_rew", ADType.Reward),
        ("gi_freeskin_rev", ADType.Reward),
        ("gi_roleup_rev_speed", ADType.Reward),
        ("gi_roleup_rev_growth", ADType.Reward),
        ("gi_roleup_rev_length", ADType.Reward),
        ("gi_roleup_rev_try", ADType.Reward),
        ("gi_dailycoin_rev", ADType.Reward),
    };

    public const float BannerRefreshSeconds = 30f;

    /// <summary>The placement name of the bottom banner.</summary>
    public string bannerID = "gi_game_ban";
    /// <summary>The placements to keep preloaded; it needs one rewarded and one interstitial placement.</summary>
    public List<Info> autoLoad = new();

    /// <summary>Placement name → network placement id.</summary>
    public readonly Dictionary<string, string> idsMap = new();
    private readonly Dictionary<string, ADType> _types = new();
    private readonly HashSet<(string, ADType)> _reported = new();
    private Routine? _bannerLoop;

    public AD()
    {
        var s = AdSettings.Current;
        foreach (var (name, type) in Placements)
        {
            idsMap[name] = type switch
            {
                ADType.Banner => s.BannerPlacement,
                ADType.Interstitial => s.InterstitialPlacement,
                _ => s.RewardPlacement,
            };
            _types[name] = type;
        }
    }

    private static AdNetworkManager Net => AdNetworkManager.Instance;

    protected override void Start()
    {
        bool video = false, interstitial = false;
        for (int i = 0; i < autoLoad.Count; i++)
        {
            var e = autoLoad[i];
            if (e == null || !_types.TryGetValue(e.id ?? "", out var type))
            {
                Debug.LogError($"AD.autoLoad[{i}]: unknown placement \"{e?.id}\"; skipped");
                continue;
            }
            // The entry's own type decides; a mismatch with the table is worth a line, not a silent fix.
            if (type != e.type)
                Debug.LogWarning($"AD.autoLoad[{i}]: \"{e.id}\" is a {type} placement in the table; it is preloaded as the entry says, {e.type}");
            if (e.type == ADType.Banner) continue;
            video |= e.type == ADType.Reward;
            interstitial |= e.type == ADType.Interstitial;
            Net.AutoLoad(idsMap[e.id!], (int)e.type);
        }
        if (!video) Debug.LogWarning("AD.autoLoad names no rewarded placement: no rewarded video will ever load");
        if (!interstitial) Debug.LogWarning("AD.autoLoad names no interstitial placement: no interstitial will ever load");
    }

    /// <summary>The network id of a placement of the given type, or null (logged once per name) for a caller error.</summary>
    private string? IdOf(string pos, ADType expected)
    {
        if (pos != null && _types.TryGetValue(pos, out var type) && type == expected) return idsMap[pos];
        // Panels poll every frame: one error per name and type, and no garbage.
        if (_reported.Add((pos ?? "", expected)))
        {
            Debug.LogError(pos != null && _types.TryGetValue(pos, out var t)
                ? $"AD: \"{pos}\" is a {t} placement, asked for as {expected}"
                : $"AD: unknown placement \"{pos}\"");
        }
        return null;
    }

    public bool CanVideoAd(string pos)
    {
        var id = IdOf(pos, ADType.Reward);
        return id != null && Net.HasRewardedVideoAdReady(id);
    }

    public bool CanInterstitialAd(string pos)
    {
        var id = IdOf(pos, ADType.Interstitial);
        return id != null && Net.HasInterstitialAdReady(id);
    }

    /// <summary>
    /// Shows a rewarded video. The callback hears true when the reward was earned, else false; always once,
    /// later, in the network wrapper's late-frame step.
    /// </summary>
    public void ShowVideo(string pos, Action<bool>? callback)
    {
        var id = IdOf(pos, ADType.Reward);
        if (id == null)
        {
            Net.PostEvent(callback, false);
            return;
        }
        Net.ShowRewardedVideoAd(id, r => Completed(r, callback));
    }

    /// <summary>Shows an interstitial; the callback (may be none) hears true when it was closed after showing.</summary>
    public void ShowInterstitial(string pos, Action<bool>? callback)
    {
        var id = IdOf(pos, ADType.Interstitial);
        if (id == null)
        {
            Net.PostEvent(callback, false);
            return;
        }
        Net.ShowInterstitialAd(id, r => Completed(r, callback));
    }

    private static void Completed(bool r, Action<bool>? callback)
    {
        if (r)
        {
            // A failing task listener must not cost the caller its answer.
            try { EventMgr.Instance.Send(EventList.WatchAd); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        callback?.Invoke(r);
    }

    public void LoadVideo(string pos)
    {
        var id = IdOf(pos, ADType.Reward);
        if (id != null) Net.LoadRewardedVideoAd(id);
    }

    public void LoadInterstitial(string pos)
    {
        var id = IdOf(pos, ADType.Interstitial);
        if (id != null) Net.LoadInterstitialAd(id);
    }

    /// <summary>Starts the banner loop (restarting one already running): close, load a new banner, wait 30 s.</summary>
    public void ShowBannerAuto()
    {
        if (_bannerLoop != null) StopRoutine(_bannerLoop);
        _bannerLoop = null;
        var id = IdOf(bannerID, ADType.Banner);
        if (id == null) return;
        _bannerLoop = StartRoutine(BannerLoop(id));
    }

    private IEnumerator BannerLoop(string id)
    {
        var wait = new WaitClock();
        while (true)
        {
            CloseBanner();
            Net.LoadBannerAd(id);
            wait.Until = AdNetworkManager.Clock() + BannerRefreshSeconds;
            yield return wait;
        }
    }

    /// <summary>Removes the banner of the <see cref="bannerID"/> placement.</summary>
    public void CloseBanner()
    {
        var id = IdOf(bannerID, ADType.Banner);
        if (id != null) Net.RemoveBannerAd(id);
    }

    public bool IsShowBanner() => Net.IsShowBanner;

    /// <summary>Waits on the ad clock, which runs on while the game is paused.</summary>
    private sealed class WaitClock : IWait
    {
        public double Until;
        public bool KeepWaiting => AdNetworkManager.Clock() < Until;
    }

    /// <summary>Adds the ad network wrapper and the placement service to the scene being built.</summary>
    public static void AddToScene()
    {
        new SceneObject(nameof(AdNetworkManager)).AddComponent<AdNetworkManager>();
        var go = new SceneObject(nameof(AD));
        go.SetActive(false);
        var ad = go.AddComponent<AD>();
        ad.bannerID = "gi_game_ban";
        ad.autoLoad.Add(new Info(ADType.Reward, "gi_rev_rew"));
        ad.autoLoad.Add(new Info(ADType.Interstitial, "gi_gameover_ins"));
        go.SetActive(true);
    }
}
