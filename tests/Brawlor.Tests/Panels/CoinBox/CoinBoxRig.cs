using Brawlor.Tests.Ads;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>
/// The ad rig (real simulated network, quick fill) with what the coin box talks to: the game scene's
/// content and framework host, and the panel manager. The game clock is the test's to set.
/// </summary>
internal sealed class CoinBoxRig : IDisposable
{
    public readonly AdRig Ads;
    public readonly UIManager Ui;
    public DateTime Now = new(2026, 3, 14, 12, 0, 0);
    public int FreeGoldEvents;
    private readonly long _freeSub;

    public CoinBoxRig(string settingsJson = AdRig.FastSettings)
    {
        Ads = new AdRig(settingsJson, parts: GameSceneRig.Nothing with { Content = true, Language = true });
        GameClock.Now = () => Now;
        Ui = Ads.Scene.Ui;
        _freeSub = EventMgr.Instance.Add(EventList.GainFreeGold, _ => FreeGoldEvents++);
        Ads.Step();
    }

    public Panel001 Open() => Ui.Show<Panel001>(PanelLayer.Home, true, true, 1, null);

    public Panel001? Live => Ui.FindUI<Panel001>();

    public static bool ClickShown(Panel001 p, int box) => p._box[box].Find("ClickBtn")!.gameObject.activeInHierarchy;

    public static string NumText(Panel001 p, int box) => p._box[box].Find("Box/zm/Num")!.GetComponent<Text>()!.text;

    /// <summary>Steps frames until the swaps are over and the boxes can be picked.</summary>
    public void PlayToPick(Panel001 p)
    {
        for (int i = 0; i < 900 && !ClickShown(p, 0); i++) Ads.Step();
        Assert.True(ClickShown(p, 0), "the boxes never became pickable");
    }

    public void Dispose()
    {
        try { EventMgr.Instance.RemoveSingle(_freeSub); } catch (KeyNotFoundException) { }
        Ads.Dispose();
        GameClock.Now = () => DateTime.Now;
    }
}
