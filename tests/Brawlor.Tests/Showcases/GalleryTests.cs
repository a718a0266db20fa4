/*
 * Builds the UI gallery in a running game and checks that its language lines show their text, that
 * nothing is logged as an error or warning, and that the percentage label follows the slider.
 */
namespace Brawlor.Tests.Galleries;

public class GalleryTests
{
    [Fact]
    public void GalleryBuildsAndRunsWithoutErrors()
    {
        using var t = new GameRuntime();
        // The counters are static, so only their change from here on is compared.
        int errors = Debug.ErrorCount, warnings = Debug.WarningCount;
        var panel = UiGallery.Build(t.Rt);
        t.Frames(10);
        Assert.Equal(errors, Debug.ErrorCount);
        Assert.Equal(warnings, Debug.WarningCount);
        foreach (var (code, line) in UiGallery.Lines)
            Assert.Equal(line, panel.transform.Find("Languages/Line_" + code)!.gameObject.GetComponent<Text>()!.text);
        Assert.True(Resources.Load<SceneObject>("UI/UiGallery") != null);
    }

    [Fact]
    public void The_percentage_beside_the_slider_follows_its_value()
    {
        using var t = new GameRuntime();
        var panel = UiGallery.Build(t.Rt);
        t.Frames(2);
        var slider = panel.transform.Find("Widgets/Volume")!.gameObject.GetComponent<Slider>()!;
        var label = panel.transform.Find("Widgets/Progress")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("65%", label.text);
        foreach (var (v, shown) in new[] { (0.3f, "30%"), (1f, "100%"), (0f, "0%") })
        {
            slider.value = v;
            // The label is read one frame after the slider moves; 0.3 must show as 30%, and both
            // ends of the range are covered.
            t.Frames(1);
            Assert.Equal(shown, label.text);
        }
    }
}
