using Brawlor.Tests.Ads;
using ExtensionX;
using SkiaSharp;

namespace Brawlor.Tests.Panels;

/// <summary>The coin box drawn in a window; the shots stay in /tmp/brawlor-coinbox for a look.</summary>
public class CoinBoxPixelTests
{
    public sealed class Backdrop : BaseUI { }

    private static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "brawlor-coinbox");

    private static SKBitmap Shot(EngineRuntime rt, string name)
    {
        Directory.CreateDirectory(ShotDir);
        var file = Path.Combine(ShotDir, name);
        return ScreenProbe.Capture(rt, file);
    }

    private static bool Near(SKColor got, Color want, int tolerance) =>
        Math.Abs(got.Red - want.r * 255) <= tolerance && Math.Abs(got.Green - want.g * 255) <= tolerance
        && Math.Abs(got.Blue - want.b * 255) <= tolerance;

    /// <summary>Whether some pixel of the rectangle (screen pixels, y down) is near the colour.</summary>
    private static bool Has(SKBitmap bmp, SKRectI r, Color want, int tolerance)
    {
        for (int y = Math.Max(0, r.Top); y < Math.Min(bmp.Height, r.Bottom); y++)
            for (int x = Math.Max(0, r.Left); x < Math.Min(bmp.Width, r.Right); x++)
                if (Near(bmp.GetPixel(x, y), want, tolerance)) return true;
        return false;
    }

    private static SKRectI ScreenRect(RectTransform t, int height)
    {
        var b = t.WorldBounds();
        return new SKRectI((int)b.xMin, height - (int)b.yMax, (int)b.xMax, height - (int)b.yMin);
    }

    [DisplayFact]
    public void The_coin_box_shows_open_boxes_of_gold_then_closed_boxes_to_pick_from()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-coinbox-px-").FullName;
        var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(540, 960, "coin box"), DataDir = dir, EchoLog = false, Seed = 11 });
        try
        {
            rt.App.systemLanguage = SystemLanguage.English;
            var lang = new SceneObject("ExtensionX");
            lang.SetActive(false);
            var loader = lang.AddComponent<ExcelLocalizationLoader>();
            lang.AddComponent<LocalizationManager>().loader = loader;
            lang.SetActive(true);
            Sounds.Register(rt);
            Sounds.AddSoundManager(new SceneObject("SoundManager"));
            AD.AddToScene();
            var ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
            PanelsCoinBox.Register();
            UI.Template(nameof(Backdrop), n => n.With<Backdrop>()
                .Image("bg", c => c.Stretch().Color("#3A7BD5"))
                .Image("ground", UISprites.Rounded, c => c.At(Anchor.Bottom, 0, 300, 900, 500).Color("#7BD389")));
            ui.Show(nameof(Backdrop), 2, false, true, null, null);
            PlayerData.Instance.AddGold(1250, false);
            var p = ui.Show<Panel001>(PanelLayer.Home, true, true, 1, null);
            for (int i = 0; i < 3; i++) rt.Step();

            int h = rt.Backend.Height;
            var open = Shot(rt, "1-open.png");
            var num = ScreenRect((RectTransform)p._box[2].Find("Box/zm/Num")!, h);
            Assert.True(Has(open, num, PanelsCoinBox.Coin, 24), "the gold number of the third box does not show");
            Assert.True(Has(open, ScreenRect((RectTransform)p._freeBtn!.transform, h), PanelsMinor.Green, 24), "no green free button");

            p.OnFree();
            for (int i = 0; i < 600 && p.SwapsDone < 2; i++) rt.Step();
            for (int i = 0; i < 8; i++) rt.Step();
            Shot(rt, "2-swapping.png");
            for (int i = 0; i < 600 && !p._box[0].Find("ClickBtn")!.gameObject.activeInHierarchy; i++) rt.Step();
            for (int i = 0; i < 20; i++) rt.Step();
            var pick = Shot(rt, "3-pick.png");
            Assert.False(Has(pick, num, PanelsCoinBox.Coin, 10), "a closed box still shows its gold");
            Assert.True(Has(pick, ScreenRect((RectTransform)p._tips!.transform, h), Theme.TextColor, 24), "no hint to pick a box");

            p.TakeBox(1);
            var lid = p._box[1].Find("Box")!.GetComponent<AnimationPlayer>()!;
            for (int i = 0; i < 300 && lid.time < 0.6f; i++) rt.Step();
            var taken = Shot(rt, "4-taken.png");
            var picked = ScreenRect((RectTransform)p._box[1].Find("Box/zm/Num")!, h);
            Assert.True(Has(taken, picked, PanelsCoinBox.Coin, 24), "the picked box does not show its gold");
        }
        finally
        {
            rt.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
