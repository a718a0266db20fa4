/*
 * Plays one coin box game in a 540 by 960 window and samples the drawn pixels at each stage. The
 * single test calls the panel's own OnFree and TakeBox, steps the runtime between them, and asks
 * ScreenProbe whether a colour shows inside a widget's rectangle. The stages build on one another:
 * the number's rectangle measured while the boxes are open is looked at again once they are
 * closed, and a box is taken after the pick buttons have appeared.
 */
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The coin box drawn in a window; the shots stay in /tmp/brawlor-coinbox for a look.</summary>
public class CoinBoxPixelTests
{
    public sealed class Backdrop : BaseUI { }

    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-coinbox");

    [DisplayFact]
    public void The_coin_box_shows_open_boxes_of_gold_then_closed_boxes_to_pick_from()
    {
        using var rig = new GameSceneRig(GameSceneRig.Nothing with { Content = true, Language = true, Ads = true, Sound = true },
            seed: 11, backend: () => new RaylibBackend(540, 960, "coin box"));
        var rt = rig.Rt;
        var ui = rig.Ui;
        UI.Template(nameof(Backdrop), n => n.With<Backdrop>()
            .Image("bg", c => c.Stretch().Color("#3A7BD5"))
            .Image("ground", UISprites.Rounded, c => c.At(Anchor.Bottom, 0, 300, 900, 500).Color("#7BD389")));
        ui.Show(nameof(Backdrop), 2, false, true, null, null);
        PlayerData.Instance.AddGold(1250, false);
        var p = ui.Show<Panel001>(PanelLayer.Home, true, true, 1, null);
        for (int i = 0; i < 3; i++) rt.Step();

        using var open = ScreenProbe.Take(rt, ShotDir, "1-open.png");
        var num = open.Rect((RectTransform)p._box[2].Find("Box/zm/Num")!);
        Assert.True(open.Has(num, PanelsCoinBox.Coin, 24), "the gold number of the third box does not show");
        Assert.True(open.Has(open.Rect((RectTransform)p._freeBtn!.transform), PanelsMinor.Green, 24), "no green free button");

        p.OnFree();
        // Stops on the second counted swap, then runs eight frames on, so the shot is tied to the
        // game's progress and not to a guessed frame number. The cap of 600 keeps a stuck game
        // from hanging the run.
        for (int i = 0; i < 600 && p.SwapsDone < 2; i++) rt.Step();
        for (int i = 0; i < 8; i++) rt.Step();
        ScreenProbe.Take(rt, ShotDir, "2-swapping.png").Dispose();
        for (int i = 0; i < 600 && !p._box[0].Find("ClickBtn")!.gameObject.activeInHierarchy; i++) rt.Step();
        for (int i = 0; i < 20; i++) rt.Step();
        using var pick = ScreenProbe.Take(rt, ShotDir, "3-pick.png");
        // The rectangle still marks the place where the third box stood at the start. The swaps
        // only exchange places, so some closed box stands there now, whichever it is.
        Assert.False(pick.Has(num, PanelsCoinBox.Coin, 10), "a closed box still shows its gold");
        Assert.True(pick.Has(pick.Rect((RectTransform)p._tips!.transform), Theme.TextColor, 24), "no hint to pick a box");

        p.TakeBox(1);
        var lid = p._box[1].Find("Box")!.GetComponent<AnimationPlayer>()!;
        // Waits on the lid animation's own clock, because its number is hidden until the lid has
        // opened far enough.
        for (int i = 0; i < 300 && lid.time < 0.6f; i++) rt.Step();
        using var taken = ScreenProbe.Take(rt, ShotDir, "4-taken.png");
        // Measured afresh, since the swaps may have carried this box away from its first place.
        var picked = taken.Rect((RectTransform)p._box[1].Find("Box/zm/Num")!);
        Assert.True(taken.Has(picked, PanelsCoinBox.Coin, 24), "the picked box does not show its gold");
    }
}
