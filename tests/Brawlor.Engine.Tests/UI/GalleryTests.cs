/*
 * Checks that the gallery's languages find glyphs, that Han characters take the chosen region's
 * font, and that the gallery panel runs without new log errors or warnings. The font tests lay
 * text out directly, while the panel test steps a TestRuntime. UiGallery.Lines feeds both the
 * glyph theory and the panel check, so a line added there is tested in both.
 */
namespace Brawlor.Engine.Tests.Widgets;

public class GalleryTests
{
    public static IEnumerable<object[]> Languages() => UiGallery.Lines.Select(l => new object[] { l.code, l.line });

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageHasAFontForEveryCharacter(string code, string line)
    {
        var l = TextLayout.Build(line, 40, FontStyle.Normal, 0f, false, float.PositiveInfinity, float.PositiveInfinity, 1f);
        Assert.NotEmpty(l.Runs);
        // Glyph 0 is a font's missing-character glyph, so one in a run means its font lacks a
        // character.
        foreach (var r in l.Runs)
            Assert.True(Array.IndexOf(r.Glyphs, (ushort)0) < 0, $"{code}: no glyph for part of \"{line.Substring(r.TextStart, r.TextLength)}\" in {FontLibrary.Face(r.Face).Family}");
        Assert.Equal(code == "AR", l.Runs.Any(r => r.Rtl));
    }

    [Theory]
    [InlineData(HanVariant.Simplified, "SC")]
    [InlineData(HanVariant.Traditional, "TC")]
    [InlineData(HanVariant.Japanese, "JP")]
    [InlineData(HanVariant.Korean, "KR")]
    public void ChineseCharactersTakeTheFormsOfTheChosenRegion(HanVariant han, string family)
    {
        var l = TextLayout.Build("戰鬥", 40, FontStyle.Normal, 0f, false, float.PositiveInfinity, float.PositiveInfinity, 1f, han);
        // Single also requires both characters to share one run, and so one font.
        Assert.EndsWith(family, FontLibrary.Face(Assert.Single(l.Runs).Face).Family);
    }

    [Fact]
    public void GalleryBuildsAndRunsWithoutErrors()
    {
        using var t = new TestRuntime();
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
