using SkiaSharp;

namespace Brawlor.Engine.Tests.Widgets;

public class TextShapingTests
{
    private static TextLayout Line(string s, float size = 64) =>
        TextLayout.Build(s, size, FontStyle.Normal, 0f, false, float.PositiveInfinity, float.PositiveInfinity, 1f);

    private static ushort Glyph(string s) => Assert.Single(Line(s).Runs).Glyphs.Single();

    [Fact]
    public void ArabicIsJoinedAndRightToLeftWithNumbersLeftToRight()
    {
        // seen, lam, alef, meem: lam + alef become one ligature.
        var word = Line("سلام");
        var run = Assert.Single(word.Runs);
        Assert.True(run.Rtl);
        Assert.Contains("Arabic", FontLibrary.Face(run.Face).Family);
        Assert.Equal(3, run.Glyphs.Length);
        for (int i = 1; i < run.Positions.Length; i++) Assert.True(run.Positions[i].X > run.Positions[i - 1].X);
        // Visual order: the first letter, seen in its initial (joining) form, is rightmost; the middle
        // glyph is the lam-alef ligature; meem, after a letter that does not join, stands isolated, leftmost.
        Assert.NotEqual(Glyph("س"), run.Glyphs[2]);
        Assert.DoesNotContain(run.Glyphs[1], new[] { Glyph("ل"), Glyph("ا") });
        Assert.Equal(Glyph("م"), run.Glyphs[0]);

        // In a right-to-left line a number keeps its digit order and, coming last, stands leftmost.
        var text = "النقاط 42";
        var mixed = Line(text);
        var left = mixed.Runs[0];
        Assert.False(left.Rtl);
        Assert.Equal(text.IndexOf('4'), left.TextStart);
        var tf = FontLibrary.Face(left.Face).Typeface;
        Assert.Equal(new[] { tf.GetGlyph('4'), tf.GetGlyph('2') }, left.Glyphs);
        Assert.True(mixed.Runs[^1].Rtl);
    }

    [Fact]
    public void ThaiMarksStackOnTheirBaseWithoutTakingWidth()
    {
        var stacked = Line("ที่");
        var run = Assert.Single(stacked.Runs);
        Assert.Contains("Thai", FontLibrary.Face(run.Face).Family);
        Assert.Equal(3, run.Glyphs.Length);
        var bare = Line("ท");
        Assert.Equal(bare.Width, stacked.Width, 1);
        // Both marks sit over the base: their origins fall inside its advance.
        foreach (var p in run.Positions.Skip(1)) Assert.InRange(p.X, run.Positions[0].X - 1, run.Positions[0].X + bare.Width);
    }

    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog again and again", false)]
    [InlineData("欢迎来到竞技场准备好战斗了吗欢迎来到竞技场", true)]
    [InlineData("ยินดีต้อนรับสู่สนามประลองพร้อมต่อสู้หรือยัง", true)]
    public void WrappedLinesFitTheWidth(string text, bool mayBreakInsideWords)
    {
        const float width = 300;
        var l = TextLayout.Build(text, 40, FontStyle.Normal, 0f, true, width, float.PositiveInfinity, 1f);
        Assert.True(l.LineCount >= 2);
        Assert.True(l.Width <= width + 0.5f, $"widest line {l.Width}");
        if (!mayBreakInsideWords)
            foreach (var r in l.Runs) // one font, so one run per line: each starts a word
                Assert.True(r.TextStart == 0 || text[r.TextStart - 1] == ' ', $"line starts inside a word at {r.TextStart}");
        // Nothing is lost: every character is covered by a run.
        Assert.Equal(text.Replace(" ", "").Length, l.Runs.Sum(r => text.Substring(r.TextStart, r.TextLength).Replace(" ", "").Length));
    }

    [DisplayFact]
    public void JoinedArabicAndStackedThaiShowOnScreenAndTextRedrawsOnlyOnChange()
    {
        var shot = Path.Combine(Path.GetTempPath(), "brawlor-text-" + Guid.NewGuid().ToString("N") + ".png");
        using var f = new UiFixture(backend: new RaylibBackend(540, 960, "text test"));
        f.Rt.Backend.ClearColor = Color.black;
        Text? live = null;
        // Four labels, one per quarter of the screen (canvas units: 1080 × 1920).
        void Label(string name, string s, float y) => f.Canvas.Text(name, s, 160, n =>
        {
            n.At(Anchor.Center, 0, y, 1000, 400).Color(Color.white).NoWrap();
            if (name == "joined") live = n.gameObject.GetComponent<Text>();
        });
        Label("joined", "سلام", 720);
        Label("apart", "س ل ا م", 240);
        Label("stacked", "ที่", -240);
        Label("bare", "ท", -720);
        f.Frames(3);
        f.Rt.Backend.RequestScreenshot(shot);
        f.Frames(1);
        Assert.Equal(1, live!.RebuildCount);
        live.text = "سلام";
        f.Frames(2);
        Assert.Equal(1, live.RebuildCount);
        live.text = "مرحبا";
        f.Frames(1);
        Assert.Equal(2, live.RebuildCount);

        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        try { File.Delete(shot); } catch (IOException) { }
        // Quarters of the 960-pixel-high window, top to bottom (image rows go down).
        var joined = Ink(bmp, 0, 240);
        var apart = Ink(bmp, 240, 480);
        var stacked = Ink(bmp, 480, 720);
        var bare = Ink(bmp, 720, 960);
        Assert.True(joined.Width > 20 && apart.Width > 20, "Arabic drew nothing");
        Assert.True(joined.Width < apart.Width * 0.8f, $"joined {joined.Width} px vs letters apart {apart.Width} px");
        Assert.True(stacked.Height > bare.Height * 1.3f, $"stacked {stacked.Height} px vs bare {bare.Height} px");
        Assert.Equal(bare.Width, stacked.Width, 4f);
    }

    /// <summary>Bounding box of bright pixels in a band of image rows.</summary>
    private static SKRectI Ink(SKBitmap bmp, int rowFrom, int rowTo)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = rowFrom; y < rowTo; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (c.Red + c.Green + c.Blue < 300) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? SKRectI.Empty : new SKRectI(x0, y0, x1 + 1, y1 + 1);
    }
}
