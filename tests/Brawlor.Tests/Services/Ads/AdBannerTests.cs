namespace Brawlor.Tests.Ads;

public class AdBannerTests
{
    [Fact]
    public void Banner_loop_shows_a_screen_wide_banner_and_replaces_it_every_30_seconds()
    {
        using var rig = new AdRig();
        rig.AutoStep = 0;
        rig.Step();
        Assert.False(rig.Ad.IsShowBanner());
        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner(), "the banner");
        Assert.Equal($"banner-load:{Screen.width}x170", rig.Sdk.Calls.First(c => c.call.StartsWith("banner-load")).call);
        Assert.Contains(rig.Sdk.Calls, c => c.call == "banner-show:Bottom");
        rig.Step();
        var r = rig.View.BannerRect!.WorldBounds();
        Assert.Equal(Screen.width, r.width, 0.5f);
        // A fixed height in the game's canvas units, whatever size the network asked for.
        float scale = rig.View.BannerRect.GetComponentInParent<Canvas>()!.rootCanvas.scaleFactor;
        Assert.Equal(ExtensionX.ScreenShape.BannerUnits * scale, r.height, 0.5f);
        Assert.Equal(0f, r.y, 0.5f);

        int loads = rig.Sdk.Count($"banner-load:{Screen.width}x170");
        rig.Now += 29.9;
        rig.Settle(5);
        Assert.Equal(loads, rig.Sdk.Count($"banner-load:{Screen.width}x170"));
        rig.Now += 0.2;
        rig.Step();
        Assert.Equal(loads + 1, rig.Sdk.Count($"banner-load:{Screen.width}x170"));
        Assert.Equal(2, rig.Sdk.Count("banner-remove")); // closed before each load
        rig.StepUntil(() => rig.Ad.IsShowBanner() && rig.View.IsBannerShown, "the new banner");

        // A second start restarts the wait.
        rig.Now += 20;
        rig.Ad.ShowBannerAuto();
        rig.Step();
        Assert.Equal(loads + 2, rig.Sdk.Count($"banner-load:{Screen.width}x170"));
        rig.Now += 20;
        rig.Settle(3);
        Assert.Equal(loads + 2, rig.Sdk.Count($"banner-load:{Screen.width}x170"));
    }

    [Theory]
    [InlineData(false)] // removed by the game
    [InlineData(true)]  // closed with its own button
    public void A_removed_or_closed_banner_is_no_longer_on_screen(bool byButton)
    {
        using var rig = new AdRig();
        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner(), "the banner");
        if (byButton) rig.Click((RectTransform)rig.View.BannerRect!.Find("banner_close")!);
        else rig.Ad.CloseBanner();
        rig.StepUntil(() => !rig.Ad.IsShowBanner(), "the banner to go");
        Assert.False(rig.View.Banner!.activeSelf);
        Assert.Equal(byButton ? 1 : 0, rig.View.BannerPresses); // a press on its close button is a press on the banner
    }

    [Fact]
    public void Presses_on_the_banner_are_counted_and_presses_beside_it_are_not()
    {
        using var rig = new AdRig();
        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner(), "the banner");
        rig.Step();
        var banner = rig.View.BannerRect!;
        rig.Click((RectTransform)banner.Find("banner_text")!); // its text passes the press to the banner
        rig.Click(banner);
        Assert.Equal(2, rig.View.BannerPresses);
        var b = banner.WorldBounds();
        rig.Scene.Pointer.Click(b.center.X, b.yMax + 40f);      // above it: the game's, not the banner's
        Assert.Equal(2, rig.View.BannerPresses);
    }
}
