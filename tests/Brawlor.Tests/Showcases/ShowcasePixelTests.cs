/*
 * Steps each named showcase to its shot frame in a window, takes the picture and checks a few
 * telling pixels. A shared test asks for no logged errors and more than 60 distinct colours, then
 * the switch adds checks for the scenes that have a known corner or button colour. The registry's
 * rule of unique names is tested without a window.
 */
using SkiaSharp;

namespace Brawlor.Tests.Galleries;

/// <summary>Each registered showcase, built and run in a window as the host runs it, up to the frame it saves.</summary>
public class ShowcasePixelTests
{
    /// <summary>
    /// Compares 0 to 255 pixel channels with a colour given from 0 to 1. A wanted 0.5 becomes 127.5
    /// and, at tolerance 14, accepts 114 to 141; all three channels must fit.
    /// </summary>
    private static bool Near(SKColor c, Color want, int tolerance = 14)
        => Math.Abs(c.Red - want.r * 255f) <= tolerance && Math.Abs(c.Green - want.g * 255f) <= tolerance && Math.Abs(c.Blue - want.b * 255f) <= tolerance;

    public static TheoryData<string> Names => new() { "gallery", "ui-gallery", "models", "items" };

    [DisplayTheory]
    [MemberData(nameof(Names))]
    public void A_showcase_draws_its_scene_without_errors_at_its_shot_frame(string name)
    {
        // Also fails when the name is not registered and Find gives no showcase.
        var showcase = Assert.IsType<Showcase>(Showcases.Find(name));
        using var t = new GameRuntime(backend: () => new RaylibBackend(540, 960, name));
        showcase.Build(t.Rt);
        // Stops one frame short because taking the picture steps the last one, as the frame count
        // below confirms.
        t.Frames(showcase.ShotFrame - 1);
        using var shot = ScreenProbe.Take(t.Rt, t.DataDir);

        Assert.Equal(showcase.ShotFrame, t.Rt.Time.frameCount);
        Assert.Empty(t.Errors);
        Assert.True(shot.DistinctColours() > 60, $"{name}: a nearly flat frame ({shot.DistinctColours()} colours)");
        var corner = shot.At(4, 4);
        switch (name)
        {
            case "gallery":
                // The far edge fades into the stage's fog.
                Assert.True(Near(corner, GalleryScene.Look.fogColor), $"gallery: the top corner is {corner}, not the fog");
                break;
            case "models":
                Assert.True(Near(corner, FighterLineup.Look.fogColor), $"models: the top corner is {corner}, not the fog");
                break;
            case "ui-gallery":
                var play = shot.At(60, 130); // the orange play button
                Assert.True(play.Red > 200 && play.Green is > 110 and < 190 && play.Blue < 90, $"ui-gallery: the play button is {play}");
                Assert.True(corner.Red < 60 && corner.Green < 60 && corner.Blue < 90, $"ui-gallery: the backdrop is {corner}");
                break;
        }
    }

    [Fact]
    public void Names_are_unique_and_a_taken_one_is_refused()
    {
        Assert.Equal(Showcases.All.Count, Showcases.All.Select(s => s.Name).Distinct().Count());
        // "map" is already registered, so the refusal must come from the name alone.
        var e = Assert.Throws<ArgumentException>(() => Showcases.Register(new Showcase("map", 10, (_, _) => { })));
        Assert.Contains("already registered", e.Message);
    }
}
