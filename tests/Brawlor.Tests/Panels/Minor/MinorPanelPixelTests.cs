using Brawlor.Tests.Ads;
using ExtensionX;
using SkiaSharp;

namespace Brawlor.Tests.Panels;

/// <summary>The small panels drawn in a window; the shots stay in /tmp/brawlor-minor-panels for a look.</summary>
public class MinorPanelPixelTests
{
    public sealed class Backdrop : BaseUI { }

    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-minor-panels");

    /// <summary>The parts of the game scene the small panels talk to: texts, sound and their templates.</summary>
    private static GameScene.Parts Parts => GameSceneRig.Nothing with { Content = true, Language = true, Sound = true };

    /// <summary>A stand-in home screen: bright, so that the settings mask shows.</summary>
    private static UIManager ShowBackdrop(GameSceneRig rig)
    {
        UI.Template(nameof(Backdrop), n => n.With<Backdrop>()
            .Image("bg", c => c.Stretch().Color("#3A7BD5"))
            .Image("ground", UISprites.Rounded, c => c.At(Anchor.Bottom, 0, 300, 900, 500).Color("#7BD389")));
        rig.Ui.Show(nameof(Backdrop), 2, false, true, null, null);
        return rig.Ui;
    }

    private static void Near(string hex, SKColor got, int tolerance, string what)
    {
        Assert.True(ScreenProbe.Near(got, Color.FromHex(hex), tolerance), $"{what}: {got}, expected about {hex}");
    }

    /// <summary>Window pixels a centred panel stands higher for the banner's strip kept free under it (0.5 px a unit).</summary>
    private static readonly int Lift = (int)MathF.Round(ScreenShape.Reserve * 0.25f);

    [DisplayFact]
    public void Settings_loading_and_toast_panels_draw_in_their_colours()
    {
        using var rig = new GameSceneRig(Parts, backend: () => new RaylibBackend(540, 960, "minor panels"));
        var rt = rig.Rt;
        {
            var ui = ShowBackdrop(rig);
            var settings = ui.Show<SettingPanel>(PanelLayer.Home, true, true, null, null);
            using (var bmp = ScreenProbe.Take(rt, ShotDir, "settings.png", settle: 3))
            {
                // 540 px wide = 0.5 px a canvas unit; the card is 900 × 840 units, its top 160 px above the middle
                // of the space above the banner's strip.
                Near("#1E2640", bmp.At(270, 480 + 245 - Lift), 6, "card below the rows");
                Near("#2B3452", bmp.At(120, 480 + 175 - Lift), 12, "the antialiasing row");
                Assert.True(bmp.At(20, 20).Blue < 200, "the mask dims the backdrop");
            }
            // In another script, sound off, then the language list open.
            settings.language!.value = Array.FindIndex(LanguageMap.Defaults().ToArray(), m => m.useLanguage == Language.JA);
            settings.muteToogle!.isOn = false;
            using (var bmp = ScreenProbe.Take(rt, ShotDir, "settings-ja.png", settle: 3))
                Near("#141B33", bmp.At(400, 547 - Lift), 8, "the switch's track when off");
            settings.language.Show();
            using (var bmp = ScreenProbe.Take(rt, ShotDir, "settings-open.png", settle: 3))
            {
                Assert.True(settings.language.IsExpanded);
                // Fifteen languages do not fit under the box: the list stops short of the banner's strip and scrolls.
                int stripTop = 960 - (int)(ScreenShape.Reserve * 0.5f);
                Near("#1E2640", bmp.At(440, stripTop - 20), 8, "the lower end of the list");
                Assert.True(bmp.At(440, stripTop + 4).Blue > 100, "the list keeps off the banner's strip");
                Assert.True(bmp.At(440, 957).Blue > 100, "the list keeps off the bottom edge");
            }
            settings.language.Hide();
            settings.Hide();

            var loading = ui.Show<LoadingPanel>(PanelLayer.Home, false, true, null, null);
            loading.loadingTime = 100f;
            loading.t = 50f;
            using (var bmp = ScreenProbe.Take(rt, ShotDir, "loading.png", settle: 3))
            {
                // The bar is 820 units wide around the middle, 380 units above the banner's strip: half filled.
                int y = 960 - (int)((380 + 36 + ScreenShape.Reserve) / 2);
                Near("#FF9F1C", bmp.At(270 - 100, y), 12, "filled half of the bar");
                Near("#34405F", bmp.At(270 + 100, y), 12, "empty half of the bar");
            }
            loading.Hide();

            Toast.Show(113, ToastType.Normal);
            Toast.Show("Double Kill!", ToastType.Font);
            using (var bmp = ScreenProbe.Take(rt, ShotDir, "toast.png", settle: 20))
                Near("#232D4F", bmp.At(270 + 180, 480 - 180 - Lift), 14, "toast card");
        }
    }

    [DisplayFact]
    public void The_backdrop_frames_the_banner_at_the_bottom()
    {
        using var rig = new AdRig(backend: new RaylibBackend(540, 960, "banner backdrop"), parts: Parts);
        ShowBackdrop(rig.Scene);
        BannerPanel.ShowBannerPanel();
        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner(), "the banner");
        using var bmp = ScreenProbe.Take(rig.Rt, ShotDir, "banner.png", settle: 3);
        // Just above the banner the dark strip shows over the backdrop.
        int top = 960 - (int)rig.View.BannerRect!.WorldBounds().height;
        Near("#FF9F1C", bmp.At(20, top - 4), 12, "the strip's lip just above the banner");
        Near("#3A7BD5", bmp.At(20, top - 20), 10, "backdrop above the strip");
    }
}
