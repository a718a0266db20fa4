namespace Brawlor.Tests.Galleries;

public class GalleryTests
{
    [Fact]
    public void GalleryBuildsAndRunsWithoutErrors()
    {
        using var t = new GameRuntime();
        int errors = Debug.ErrorCount, warnings = Debug.WarningCount;
        var panel = UiGallery.Build(t.Rt);
        t.Frames(10);
        Assert.Equal(errors, Debug.ErrorCount);
        Assert.Equal(warnings, Debug.WarningCount);
        foreach (var (code, line) in UiGallery.Lines)
            Assert.Equal(line, panel.transform.Find("Languages/Line_" + code)!.gameObject.GetComponent<Text>()!.text);
        Assert.True(Resources.Load<SceneObject>("UI/UiGallery") != null);
    }
}
