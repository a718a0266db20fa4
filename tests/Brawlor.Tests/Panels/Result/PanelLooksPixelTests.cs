using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>
/// The revive offer, the result card and the calendar drawn in a portrait, a landscape and a near-square window; the shots stay in
/// /tmp/brawlor-panel-looks for a look.
/// </summary>
public class PanelLooksPixelTests
{
    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-panel-looks");

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)] // near-square
    public void The_revive_offer_fills_the_rings_place_after_the_count_down_and_the_calendar_lights_the_due_day(int w, int h)
    {
        using var rig = new HomeRig(backend: new RaylibBackend(w, h, "panel looks"));
        // The rig's own canvas, scaled as the game's are, so a wide window shows the wide arrangement.
        ScreenShape.Configure(rig.Ui.gameObject.GetComponent<CanvasScaler>()!);
        rig.OpenHome();
        string size = $"{w}x{h}";

        MsgCenter.Instance.SendMsg(MsgType.Win, 5, 12);
        var win = rig.Live<VictoryPanel>()!;
        rig.Ads.StepUntil(() => win.anim!.time > 1.1f, "the result's opening");
        ScreenProbe.Take(rig.Ads.Rt, ShotDir, $"result-win-{size}.png", () => rig.Ads.Step()).Dispose();
        rig.Ui.DestroyUI(win, null);

        rig.WaitForAds(HomePanel.RevivePlacement);
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 3, 0, "drop");
        var revive = rig.Live<RevivePanel>()!;
        rig.Ads.StepUntil(() => revive.time < 6f, "the count-down");
        ScreenProbe.Take(rig.Ads.Rt, ShotDir, $"revive-{size}.png", () => rig.Ads.Step()).Dispose();
        rig.Ads.StepUntil(() => !revive.is_begin_count, "the end of the count-down");
        rig.Ads.StepUntil(() => !PanelFx.IsBusy(revive._waiting!.transform), "the badge's pop-in");
        using (var waiting = ScreenProbe.Take(rig.Ads.Rt, ShotDir, $"revive-at-0-{size}.png", () => rig.Ads.Step()))
        {
            // Off the play triangle's middle, on the badge's purple ring.
            var ring = waiting.AtWidget(revive._waiting!.GetComponent<Image>()!, 0.06f);
            Assert.True(ring.Blue > ring.Green + 60 && ring.Red > ring.Green, $"the ring's place shows {ring}, not the purple badge");
        }
        rig.Click(revive.no_thanks!);
        var defeat = rig.Live<VictoryPanel>()!;
        rig.Ads.StepUntil(() => defeat.anim!.time > 1.1f, "the defeat's opening");
        ScreenProbe.Take(rig.Ads.Rt, ShotDir, $"result-defeat-{size}.png", () => rig.Ads.Step()).Dispose();
        rig.Ui.DestroyUI(defeat, null);

        Prefs.SetInt(SignPanel.DayKey, 2);
        Prefs.SetString(SignPanel.TimeKey, "03/13/2026 10:00:00");
        var sign = rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, UIManager.ShowAnima);
        rig.Ads.StepUntil(() => !PanelFx.IsBusy(sign._items[SignPanel.Days - 1].transform), "the days' pop-ins");
        using var calendar = ScreenProbe.Take(rig.Ads.Rt, ShotDir, $"sign-in-{size}.png", () => rig.Ads.Step());
        // Beside the icon, on the tile's face: the due day is lighter than the day after it.
        static int Light(SkiaSharp.SKColor c) => c.Red + c.Green + c.Blue;
        var due = calendar.AtWidget(sign._items[2]._tile!, 0.12f);
        var next = calendar.AtWidget(sign._items[3]._tile!, 0.12f);
        Assert.True(Light(due) > Light(next) + 30, $"the due day {due} does not stand out from the next {next}");
    }
}
