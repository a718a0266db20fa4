using ExtensionX;
using SkiaSharp;

namespace Brawlor.Tests.Framework;

public class UIManagerPixelTests
{
    public sealed class Lit : BaseUI { }
    public sealed class Popup : BaseUI { }

    [DisplayFact]
    public void The_mask_dims_lower_layers_but_not_the_masked_panel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-mask-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(540, 960, "mask test"), DataDir = dir, EchoLog = false });
        try
        {
            rt.Backend.ClearColor = Color.black;
            UI.Template(nameof(Lit), n => n.With<Lit>().Image("white", c => c.Stretch().Color(Color.white)));
            UI.Template(nameof(Popup), n => n.With<Popup>().Image("red", c => c.At(Anchor.Center, 0, 0, 400, 400).Color(1, 0, 0)));
            var ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
            ui.Show(nameof(Lit), 4, false, true, null, null);
            ui.Show(nameof(Popup), 8, true, true, null, null);

            SKColor corner, centre, cornerAfter;
            using (var bmp = Shot(rt, Path.Combine(dir, "a.png")))
            {
                corner = bmp.GetPixel(20, 20);
                centre = bmp.GetPixel(270, 480);
            }
            ui.Hide(nameof(Popup));
            using (var bmp = Shot(rt, Path.Combine(dir, "b.png")))
                cornerAfter = bmp.GetPixel(20, 20);

            Assert.InRange((int)corner.Red, 160, 195); // white under 30 % black
            Assert.Equal(corner.Red, corner.Blue);
            Assert.True(centre.Red > 240 && centre.Green < 20, $"popup centre {centre}");
            Assert.True(cornerAfter.Red > 245, $"after hiding {cornerAfter}");
        }
        finally
        {
            rt.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static SKBitmap Shot(EngineRuntime rt, string file)
    {
        for (int i = 0; i < 3; i++) rt.Step();
        return ScreenProbe.Capture(rt, file);
    }
}
