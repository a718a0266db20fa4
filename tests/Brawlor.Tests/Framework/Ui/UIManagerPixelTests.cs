/*
 * Renders real frames and reads pixels back to prove that the mask is drawn between layers. A
 * white panel fills layer 4 and a red masked popup sits on layer 8; one screenshot is taken with
 * the popup shown and one after it is hidden.
 */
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
        using var t = new TestRuntime(backend: () => new RaylibBackend(540, 960, "mask test"));
        var rt = t.Rt;
        var dir = t.DataDir;
        {
            rt.Backend.ClearColor = Color.black;
            UI.Template(nameof(Lit), n => n.With<Lit>().Image("white", c => c.Stretch().Color(Color.white)));
            UI.Template(nameof(Popup), n => n.With<Popup>().Image("red", c => c.At(Anchor.Center, 0, 0, 400, 400).Color(1, 0, 0)));
            var ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
            ui.Show(nameof(Lit), 4, false, true, null, null);
            ui.Show(nameof(Popup), 8, true, true, null, null);

            SKColor corner, centre, cornerAfter;
            using (var bmp = ScreenProbe.Take(rt, dir, "a.png", settle: 3))
            {
                // The corner lies outside the centred red square and shows the dimmed white panel;
                // (270, 480) is the middle of the 540×960 window and falls on the popup.
                corner = bmp.At(20, 20);
                centre = bmp.At(270, 480);
            }
            ui.Hide(nameof(Popup));
            using (var bmp = ScreenProbe.Take(rt, dir, "b.png", settle: 3))
                cornerAfter = bmp.At(20, 20);

            // White at 255 under black of 0.3 alpha gives 255 × 0.7 = 178.5, which the range
            // brackets.
            Assert.InRange((int)corner.Red, 160, 195); // white under 30 % black
            Assert.Equal(corner.Red, corner.Blue);
            Assert.True(centre.Red > 240 && centre.Green < 20, $"popup centre {centre}");
            Assert.True(cornerAfter.Red > 245, $"after hiding {cornerAfter}");
        }
    }
}
