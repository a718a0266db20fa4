namespace Brawlor.Engine.Tests.Widgets;

/// <summary>Shaped layouts are shared from a bounded cache; rasterising reuses one bitmap per thread.</summary>
public class TextReuseTests
{
    private const float Inf = float.PositiveInfinity;

    private static TextLayout Line(string s, float size, bool wrap = false, float width = Inf) =>
        TextLayout.Build(s, size, FontStyle.Normal, 0f, wrap, width, Inf, 1f);

    // The caches are per thread: a thread of its own starts them empty whatever ran before.
    private static void OnFreshThread(Action body)
    {
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { body(); }
            catch (Exception ex) { failure = ex; }
        });
        t.Start();
        t.Join();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    [Fact]
    public void A_layout_is_shaped_once_per_text_and_settings_and_the_cache_keeps_the_most_recent()
    {
        OnFreshThread(() =>
        {
            var a = Line("Kills 3 / 21", 40);
            Assert.Same(a, Line("Kills 3 / 21", 40));
            Assert.NotSame(a, Line("Kills 4 / 21", 40));
            var twice = Line("Kills 3 / 21", 80);
            Assert.NotSame(a, twice);
            Assert.True(twice.Width > a.Width * 1.8f, $"{twice.Width} vs {a.Width}");
            // The width limit counts only for wrapped text.
            Assert.Same(Line("a b c d", 40, false, 100), Line("a b c d", 40, false, 200));
            var narrow = Line("a b c d", 40, true, 60);
            Assert.NotSame(narrow, Line("a b c d", 40, true, 2000));
            Assert.True(narrow.LineCount > 1);

            // Bounded: after as many other texts as it holds, the oldest is shaped anew; one in use stays.
            var kept = Line("kept", 40);
            for (int i = 0; i < TextLayout.CacheSize; i++)
            {
                Line("n" + i, 40);
                if (i % 16 == 0) Assert.Same(kept, Line("kept", 40));
            }
            Assert.Equal(TextLayout.CacheSize, TextLayout.CachedCount);
            Assert.Same(kept, Line("kept", 40));
            var again = Line("Kills 3 / 21", 40);
            Assert.NotSame(a, again);
            Assert.Equal(a.Width, again.Width);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_small_text_drawn_after_a_large_one_is_the_picture_it_was_before(bool outlined)
    {
        OnFreshThread(() =>
        {
            using var f = new UiFixture();
            Text Label(string s, int size, float y)
            {
                Text? t = null;
                f.Canvas.Text("label" + y, s, size, n =>
                {
                    n.At(Anchor.Center, 0, y, 1000, 500).Color(Color.white).NoWrap();
                    if (outlined) n.Outline(Color.black, 3f);
                    t = n.gameObject.GetComponent<Text>();
                });
                return t!;
            }
            var small = Label(".", 60, 600);
            var large = Label("WWWW MMMM", 200, -300);
            f.Frames(1);

            Assert.True(small.EnsureRaster(true));
            var before = Pixels(small);
            Assert.True(large.EnsureRaster(true));
            Assert.True(Ink(Pixels(large)) > 20 * Ink(before), "the large text should cover far more pixels");
            // Drawn again (another text, then its own) on the bitmap the large text has just covered.
            small.text = ",";
            Assert.True(small.EnsureRaster(true));
            small.text = ".";
            Assert.True(small.EnsureRaster(true));
            Assert.Equal(before, Pixels(small));
        });
    }

    [Fact]
    public void A_text_changed_now_and_then_is_drawn_again_into_its_own_picture_and_one_changed_every_frame_alternates_two()
    {
        OnFreshThread(() =>
        {
            using var f = new UiFixture();
            Text? label = null;
            f.Canvas.Text("name", "Mei", 40, n => { n.At(Anchor.Center, 0, 0, 600, 100).Color(Color.white).NoWrap(); label = n.gameObject.GetComponent<Text>(); });
            // Headless frames draw nothing: each frame that shows the label rasterises it as a draw would.
            void Shown() { f.Frames(1); label!.EnsureRaster(true); }
            Shown();
            var first = label!.RasterTexture!;

            // Renamed a while after it was last drawn: the same texture, written over, showing only the new name.
            f.Frames(5);
            label.text = "Zoe";
            Shown();
            Assert.Same(first, label.RasterTexture);
            var zoe = Pixels(label);
            f.Frames(5);
            label.text = "Mei";
            Shown();
            f.Frames(5);
            label.text = "Zoe";
            Shown();
            Assert.Same(first, label.RasterTexture);
            Assert.Equal(zoe, Pixels(label));

            // Changed on consecutive frames (a counter): the upload never goes to the picture just drawn.
            var seen = new HashSet<Texture2D>();
            Texture2D? last = label.RasterTexture;
            for (int i = 0; i < 6; i++)
            {
                label.text = "Zoe " + i;
                Shown();
                Assert.NotSame(last, label.RasterTexture);
                last = label.RasterTexture;
                seen.Add(last!);
            }
            Assert.Equal(2, seen.Count);

            // Outgrown: a larger texture, with room to grow on.
            f.Frames(5);
            int width = label.RasterTexture!.width;
            label.text = "Zoe and a much longer name";
            Shown();
            Assert.True(label.RasterTexture!.width >= width * 3 / 2, $"{label.RasterTexture.width} after {width}");
        });
    }

    private static Color[] Pixels(Text t)
    {
        var tex = t.RasterTexture!;
        var px = new Color[tex.width * tex.height];
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++) px[y * tex.width + x] = tex.GetPixel(x, y);
        return px;
    }

    private static int Ink(Color[] px) => px.Count(c => c.a > 0.05f);
}
