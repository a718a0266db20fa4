using Brawlor.Tests.Ads;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>
/// The screens around the match on the headless back-end: the game scene's texts, sound and ads (the real
/// simulated network, quick fill) with the panel manager, and the templates of the home and result screens. The game clock is the test's to set; messages of the match are sent by the test.
/// </summary>
internal sealed class HomeRig : IDisposable
{
    public readonly AdRig Ads;
    public readonly UIManager Ui;
    public DateTime Now = new(2026, 3, 14, 12, 0, 0);
    public readonly List<MsgType> Sent = new();
    private readonly EventListenerDelegate _note;

    public const string FailingVideos = """
        { "load_delay": 0.005, "fill_rate": 1, "failure_rate": 0, "show_failure_rate": 1, "video_seconds": 0.5,
          "interstitial_seconds": 0.25, "seed": 3, "debug": true }
        """;

    public HomeRig(string settingsJson = AdRig.FastSettings, IBackend? backend = null)
    {
        // The templates of the home screen and the screens around the match, as the home tests have them.
        Ads = new AdRig(settingsJson, backend, GameSceneRig.Nothing with { Language = true, Sound = true }, rt =>
        {
            Sounds.Register(rt);
            Brawlor.Effects.Register(rt);
            Fighters.Register(rt);
            KitSprites.Register();
            PanelsMinor.Register();
            PanelsHome.Register();
            PanelsResult.Register();
            PanelsSign.Register();
        });
        GameClock.Now = () => Now;
        if (Resources.Load(EnemyPoint.MarkerRes) == null)
            Resources.Register(EnemyPoint.MarkerRes, UI.BuildTemplate("Marker", m => m.Size(80, 80).Node("Plain", c => c.Node("Arrow")).Node("Special", c => c.Node("Arrow"))));
        Ui = Ads.Scene.Ui;
        _note = (t, _) => Sent.Add(t);
        foreach (var t in new[] { MsgType.GameStart, MsgType.Revive, MsgType.Fail, MsgType.BackHome, MsgType.UpAbility, MsgType.TaskFresh })
            MsgCenter.Instance.RegisterObserver(t, _note, 0);
        Ads.Step();
    }

    public static PlayerData Data => PlayerData.Instance;

    public HomePanel OpenHome()
    {
        var home = Open<HomePanel>((int)PanelLayer.Home, null);
        Seconds(0.5f); // the home screen's widgets pop in one after another
        // The banner lifts the whole screen when it shows: wait for it (a few frames of game time; it may be
        // set to fail), so that a press never lands while the screen moves.
        for (int i = 0; i < 180 && !AD.Instance.IsShowBanner(); i++) Ads.Step();
        Ads.Step(2);
        return home;
    }

    public T? Live<T>() where T : BaseUI => Ui.FindUI<T>();

    public void Click(Component c) => Ads.Click((RectTransform)c.transform);

    /// <summary>Waits for the rewarded video to show, watches it to the end or not, and closes it.</summary>
    public void Video(bool toEnd)
    {
        Ads.StepUntil(() => Ads.View.IsShowingRewardedVideo, "the video");
        if (toEnd) Ads.StepUntil(() => Ads.View.HasFinished, "the end of the video");
        Ads.Click(Ads.View.CloseButton!);
        Ads.Settle(10);
    }

    /// <summary>Steps until every ad placement the screens use is loaded.</summary>
    public void WaitForAds(params string[] placements)
        => Ads.StepUntil(() => placements.All(Ready), "the ads to load");

    private static bool Ready(string placement)
        => AD.Placements.First(p => p.name == placement).type == AD.ADType.Reward
            ? AD.Instance.CanVideoAd(placement) : AD.Instance.CanInterstitialAd(placement);

    /// <summary>Opens a panel and lets its opening motion settle, so that pointer presses land where the buttons rest.</summary>
    public T Open<T>(int layer, object? parameter) where T : BaseUI
    {
        var p = Ui.Show<T>(layer, false, true, parameter, null);
        Seconds(0.6f);
        return p;
    }

    /// <summary>When the result screen led to the interstitial pause, sits through the interstitial.</summary>
    public void PassInterstitial()
    {
        if (Live<InsPanel>() is not { } ins || !GameSceneRig.Shown(ins)) return;
        Ads.StepUntil(() => Ads.View.IsShowingInterstitial, "the interstitial");
        Ads.StepUntil(() => Ads.View.HasFinished, "the end of the interstitial");
        Ads.Click(Ads.View.CloseButton!);
        Ads.StepUntil(() => !GameSceneRig.Shown(Live<InsPanel>()), "the pause to end");
    }

    public void Seconds(float s) => Ads.Step((int)MathF.Ceiling(s * 60f));

    public void Dispose()
    {
        MsgCenter.Instance.RemoveAllObservers();
        Ads.Dispose();
        GameClock.Now = () => DateTime.Now;
    }
}
