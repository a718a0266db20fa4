/*
 * Draws the home, victory, revive, defeat and sign-in screens in a window, saves a shot of each,
 * and checks the colour of one widget on the first three. One rig lives through the whole test,
 * and the screens are reached by sending match messages and pressing buttons, so the order
 * matters: each result is destroyed before the next step looks for a panel of the same type.
 * Waiting is mostly tied to what a panel shows or how far its animation has run.
 */
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The home screen and the screens around the match drawn in a window; shots stay in /tmp/brawlor-home-panels.</summary>
public class HomePanelPixelTests
{
    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-home-panels");

    [DisplayFact]
    public void Home_result_revive_and_sign_in_screens_draw_their_buttons()
    {
        using var rig = new HomeRig(backend: new RaylibBackend(540, 960, "home panels"));
        var home = rig.OpenHome();
        var start = home.home_panel!.transform.Find("StartBtn")!.GetComponent<Button>()!;
        // A window steps by wall time: wait for the home screen's pop-ins rather than for a number of frames.
        rig.Ads.StepUntil(() => !PanelFx.IsBusy(start.transform) && start.transform.localScale.X > 0.97f, "the home screen to settle");
        var bmp = ScreenProbe.Take(rig.Ads.Rt, ShotDir, "home.png", () => rig.Ads.Step());
        var green = bmp.AtWidget(start, 0.08f);
        // Wide limits that allow for shading: the colour counts as green when green is above 150
        // and both other channels stay below 170.
        Assert.True(green.Green > 150 && green.Red < 170 && green.Blue < 170, $"the start button is green, not {green}");

        MsgCenter.Instance.SendMsg(MsgType.Win, 5, 12);
        var result = rig.Live<VictoryPanel>()!;
        // A window steps by wall time: wait for the opening to finish rather than for a number of frames.
        rig.Ads.StepUntil(() => result.anim!.time > 1.1f, "the result's opening");
        bmp.Dispose();
        bmp = ScreenProbe.Take(rig.Ads.Rt, ShotDir, "result-win.png", () => rig.Ads.Step());
        var gold = bmp.AtWidget(result.transform.Find("Card/GoldBox/Coin")!, 0.5f);
        // Blue must lie more than 60 below red, so a red of 250 needs a blue under 190. That keeps
        // a white or pale grey pixel from passing as gold.
        Assert.True(gold.Red > 200 && gold.Green > 160 && gold.Blue < gold.Red - 60, $"the result gold is yellow, not {gold}");
        // Without this the later search for a VictoryPanel could find the win's panel in place of
        // the defeat's.
        rig.Ui.DestroyUI(result, null);

        // The revive video is loaded before the death is announced, so that the screen has
        // something to offer when it opens.
        rig.WaitForAds(HomePanel.RevivePlacement);
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 2, 0, "drop");
        var revive = rig.Live<RevivePanel>()!;
        // Two conditions: the decline button must show, and the panel's own timer must have run
        // down below 6.5.
        rig.Ads.StepUntil(() => GameSceneRig.Shown(revive.no_thanks) && revive.time < 6.5f, "the decline button");
        rig.Ads.Settle(10);
        bmp.Dispose();
        bmp = ScreenProbe.Take(rig.Ads.Rt, ShotDir, "revive.png", () => rig.Ads.Step());
        var purple = bmp.AtWidget(revive.revive_btn!, 0.96f);
        Assert.True(purple.Blue > purple.Green + 60, $"the revive button is purple, not {purple}");
        // Declining the revive leads on to the defeat, which uses the same VictoryPanel type as
        // the win.
        rig.Click(revive.no_thanks!);
        var defeat = rig.Live<VictoryPanel>()!;
        rig.Ads.StepUntil(() => defeat.anim!.time > 1.1f, "the defeat's opening");
        ScreenProbe.Take(rig.Ads.Rt, ShotDir, "result-defeat.png", () => rig.Ads.Step()).Dispose();

        rig.Ui.DestroyUI(rig.Live<VictoryPanel>(), null);
        var sign = rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, UIManager.ShowAnima);
        rig.Seconds(0.6f);
        // Claiming the day opens the reward pop-up, so the shot shows that pop-up over the
        // calendar.
        rig.Click(sign._receiveBtn!);
        rig.Ads.StepUntil(() => rig.Live<SignGetPanel>() != null, "the reward pop-up");
        rig.Ads.Settle(30);
        ScreenProbe.Take(rig.Ads.Rt, ShotDir, "sign-in.png", () => rig.Ads.Step()).Dispose();
    }
}
