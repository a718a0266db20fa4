/*
 * Draws the ads in a 540 by 960 window and checks single pixels of two screenshots. A canvas
 * filled with green goes up first, so a probe point that is no longer green shows that an ad was
 * drawn over the panel. The banner is captured before the video starts, because the second
 * screenshot has to show the video covering both the panel and the banner.
 */
using SkiaSharp;

namespace Brawlor.Tests.Ads;

public class AdPixelTests
{
    [DisplayFact]
    public void A_shown_video_covers_every_panel_and_the_banner_sits_at_the_bottom()
    {
        // The text 0.5 occurs once in FastSettings, as video_seconds, so the video now lasts 30 s
        // and cannot end while the screenshot settles.
        using var rig = new AdRig(AdRig.FastSettings.Replace("0.5", "30"), new RaylibBackend(540, 960, "ad test"));
        rig.Rt.Backend.ClearColor = Color.black;
        // A panel canvas well above the usual layers, filled with green.
        UI.Canvas("Panels", 500).Image("green", c => c.Stretch().Color(0, 1, 0));
        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner() && rig.Ad.CanVideoAd("gi_rev_rew"), "a banner and a video");

        using (var bmp = ScreenProbe.Take(rig.Rt, rig.DataDir, "banner.png", () => rig.Step(), settle: 3))
        {
            var bottom = bmp.At(270, 960 - 40);
            var above = bmp.At(270, 960 - 200);
            Assert.True(bottom.Red > 230 && bottom.Green > 230 && bottom.Blue > 215, $"banner {bottom}");
            Assert.True(above.Green > 240 && above.Red < 20, $"panel above the banner {above}");
        }

        rig.Ad.ShowVideo("gi_rev_rew", _ => { });
        rig.StepUntil(() => rig.View.IsShowingRewardedVideo, "the video");
        using (var bmp = ScreenProbe.Take(rig.Rt, rig.DataDir, "video.png", () => rig.Step(), settle: 3))
        {
            var card = bmp.At(270, 480);
            var corner = bmp.At(10, 480);
            var close = rig.View.CloseButton!.WorldBounds();
            // World y grows upward and bitmap rows grow downward, so a centre at y 900 is read
            // from row 60.
            var button = bmp.At((int)(close.x + close.width * 0.1f), 960 - (int)close.center.Y); // beside the label
            var bottom = bmp.At(270, 960 - 40);
            Assert.True(card.Blue > 190 && card.Red < 70 && card.Green is > 90 and < 130, $"card {card}");
            Assert.True(corner.Red < 20 && corner.Green < 20 && corner.Blue < 30, $"backdrop {corner}");
            Assert.True(button.Red > 230 && button.Green is > 130 and < 180, $"close button {button}");
            Assert.True(bottom.Red < 20 && bottom.Green < 20, $"the banner is under the ad {bottom}");
        }
    }
}
