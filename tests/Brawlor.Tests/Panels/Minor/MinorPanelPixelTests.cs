using Brawlor.Tests.Ads;
using ExtensionX;
using SkiaSharp;

namespace Brawlor.Tests.Panels;

/// <summary>The small panels drawn in a window; the shots stay in /tmp/brawlor-minor-panels for a look.</summary>
public class MinorPanelPixelTests
{
    public sealed class Backdrop : BaseUI { }

    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-minor-panels");

    private static UIManager Setup(EngineRuntime rt)
    {
        rt.App.systemLanguage = SystemLanguage.English;
        var lang = new SceneObject("ExtensionX");
        lang.SetActive(false);
        var loader = lang.AddComponent<ExcelLocalizationLoader>();
        lang.AddComponent<LocalizationManager>().loader = loader;
        lang.SetActive(true);
        Sounds.Register(rt);
        Sounds.AddSoundManager(new SceneObject("SoundManager"));
        var ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
        PanelsMinor.Register();
        // A stand-in home screen: bright, so that the settings mask shows.
        UI.Template(nameof(Backdrop), n => n.With<Backdrop>()
            .Image("bg", c => c.Stretch().Color("#3A7BD5"))
            .Image("ground", UISprites.Rounded, c => c.At(Anchor.Bottom, 0, 300, 900, 500).Color("#7BD389")));
        return ui;
    }

    private static SKBitmap Shot(EngineRuntime rt, string name, int frames = 3)
    {
        Directory.CreateDirectory(ShotDir);
        var file = Path.Combine(ShotDir, name);
        for (int i = 0; i < frames; i++) rt.Step();
        return ScreenProbe.Capture(rt, file);
    }

    private static void Near(string hex, SKColor got, int tolerance, string what)
    {
        var want = Color.FromHex(hex);
        bool ok = Math.Abs(got.Red - want.r * 255) <= tolerance && Math.Abs(got.Green - want.g * 255) <= tolerance
            && Math.Abs(got.Blue - want.b * 255) <= tolerance;
        Assert.True(ok, $"{what}: {got}, expected about {hex}");
    }

    /// <summary>Window pixels a centred panel stands higher for the banner's strip kept free under it (0.5 px a unit).</summary>
    private static readonly int Lift = (int)MathF.Round(ScreenShape.Reserve * 0.25f);

    [DisplayFact]
    public void Settings_loading_and_toast_panels_draw_in_their_colours()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-minor-px-").FullName;
        var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(540, 960, "minor panels"), DataDir = dir, EchoLog = false });
        try
        {
            var ui = Setup(rt);
            ui.Show(nameof(Backdrop), 2, false, true, null, null);
            var settings = ui.Show<SettingPanel>(PanelLayer.Home, true, true, null, null);
            using (var bmp = Shot(rt, "settings.png"))
            {
                // 540 px wide = 0.5 px a canvas unit; the card is 900 × 840 units, its top 160 px above the middle
                // of the space above the banner's strip.
                Near("#1E2640", bmp.GetPixel(270, 480 + 245 - Lift), 6, "card below the rows");
                Near("#2B3452", bmp.GetPixel(120, 480 + 175 - Lift), 12, "the antialiasing row");
                Assert.True(bmp.GetPixel(20, 20).Blue < 200, "the mask dims the backdrop");
            }
            // In another script, sound off, then the language list open.
            settings.language!.value = Array.FindIndex(LanguageMap.Defaults().ToArray(), m => m.useLanguage == Language.JA);
            settings.muteToogle!.isOn = false;
            using (var bmp = Shot(rt, "settings-ja.png"))
                Near("#141B33", bmp.GetPixel(400, 547 - Lift), 8, "the switch's track when off");
            settings.language.Show();
            using (var bmp = Shot(rt, "settings-open.png"))
            {
                Assert.True(settings.language.IsExpanded);
                // Fifteen languages do not fit under the box: the list stops short of the banner's strip and scrolls.
                int stripTop = 960 - (int)(ScreenShape.Reserve * 0.5f);
                Near("#1E2640", bmp.GetPixel(440, stripTop - 20), 8, "the lower end of the list");
                Assert.True(bmp.GetPixel(440, stripTop + 4).Blue > 100, "the list keeps off the banner's strip");
                Assert.True(bmp.GetPixel(440, 957).Blue > 100, "the list keeps off the bottom edge");
            }
            settings.language.Hide();
            settings.Hide();

            var loading = ui.Show<LoadingPanel>(PanelLayer.Home, false, true, null, null);
            loading.loadingTime = 100f;
            loading.t = 50f;
            using (var bmp = Shot(rt, "loading.png"))
            {
                // The bar is 820 units wide around the middle, 380 units above the banner's strip: half filled.
                int y = 960 - (int)((380 + 36 + ScreenShape.Reserve) / 2);
                Near("#FF9F1C", bmp.GetPixel(270 - 100, y), 12, "filled half of the bar");
                Near("#34405F", bmp.GetPixel(270 + 100, y), 12, "empty half of the bar");
            }
            loading.Hide();

            Toast.Show(113, ToastType.Normal);
            Toast.Show("Double Kill!", ToastType.Font);
            using (var bmp = Shot(rt, "toast.png", 20))
                Near("#232D4F", bmp.GetPixel(270 + 180, 480 - 180 - Lift), 14, "toast card");
        }
        finally
        {
            rt.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void The_backdrop_frames_the_banner_at_the_bottom()
    {
        using var rig = new AdRig(backend: new RaylibBackend(540, 960, "banner backdrop"));
        var ui = Setup(rig.Rt);
        ui.Show(nameof(Backdrop), 2, false, true, null, null);
        BannerPanel.ShowBannerPanel();
        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner(), "the banner");
        using var bmp = Shot(rig.Rt, "banner.png");
        // Just above the banner the dark strip shows over the backdrop.
        int top = 960 - (int)rig.View.BannerRect!.WorldBounds().height;
        Near("#FF9F1C", bmp.GetPixel(20, top - 4), 12, "the strip's lip just above the banner");
        Near("#3A7BD5", bmp.GetPixel(20, top - 20), 10, "backdrop above the strip");
    }
}
