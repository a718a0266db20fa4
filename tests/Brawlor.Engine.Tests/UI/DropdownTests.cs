/*
 * Drives a dropdown with injected pointer, wheel, key and window-size input, then checks where its
 * list opens, what gets chosen and how it closes. Rig builds the dropdown, steps the first frames
 * and records value changes. A test calls Open before it reads List, Viewport or Item, because
 * these look up objects that exist only while the list is open. Rectangles are in window pixels
 * with y growing upwards. The last test uses a windowed backend instead and reads pixels from a
 * screenshot.
 */
using SkiaSharp;

namespace Brawlor.Engine.Tests.Widgets;

public class DropdownTests
{
    /// <summary>
    /// Labels count from 1 but indexes from 0, so index 24 is "option 25".
    /// </summary>
    private static readonly string[] Thirty = Enumerable.Range(1, 30).Select(i => "option " + i).ToArray();

    private sealed class Rig : IDisposable
    {
        public readonly UiFixture F;
        public readonly Dropdown Dd;
        public readonly List<int> Changes = new();
        /// <summary>
        /// Scroll amount for the next injected input only; the hook hands it over once and sets it
        /// back to 0.
        /// </summary>
        public float Wheel;
        /// <summary>
        /// Null leaves the window size alone; once set, the size is applied to every later input.
        /// </summary>
        public (int w, int h)? Window;

        public Rig(int width, int height, Anchor at, float y, int count, int value = 0)
        {
            F = new UiFixture(width, height);
            // The callback fills a local because a readonly field cannot be assigned inside a
            // lambda.
            Dropdown? dd = null;
            F.Canvas.Dropdown("Pick", Thirty.Take(count), value, d =>
            {
                d.At(at, 0, y, 500, 100);
                dd = d.Get<Dropdown>();
            });
            Dd = dd!;
            Dd.itemHeight = 100;
            // Attached after the starting value is given, so Changes holds only what happens
            // later.
            Dd.onValueChanged.AddListener(Changes.Add);
            F.Rt.InputInjection += s =>
            {
                s.scrollDelta = Wheel;
                Wheel = 0;
                if (Window is { } size) (s.screenWidth, s.screenHeight) = size;
            };
            F.Frames();
        }

        public Rect Box => ((RectTransform)Dd.transform).WorldBounds();
        /// <summary>
        /// Looked up again on each read. With the list closed, Find returns null and the read
        /// throws.
        /// </summary>
        public RectTransform List => (RectTransform)SceneObject.Find("Canvas/Dropdown List")!.transform;
        public Rect Viewport => ((RectTransform)List.Find("Viewport")!).WorldBounds();
        public Rect Item(int i) => ((RectTransform)List.Find("Viewport/Content/Item " + i)!).WorldBounds();

        public void Open()
        {
            F.Click(Box.center.X, Box.center.Y);
            Assert.True(Dd.IsExpanded);
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: an inner edge at 9.6 still counts as
    /// inside an outer edge at 10.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;

    [Theory]
    // Portrait and landscape windows; a box near the top opens down, near the bottom opens up.
    [InlineData(540, 960, Anchor.Top, -150, 30, true)]
    [InlineData(540, 960, Anchor.Bottom, 150, 30, false)]
    [InlineData(1280, 720, Anchor.Top, -150, 30, true)]
    [InlineData(1280, 720, Anchor.Bottom, 150, 30, false)]
    [InlineData(1280, 720, Anchor.Bottom, 150, 3, false)]
    [InlineData(1280, 720, Anchor.Top, -150, 3, true)]
    public void TheOpenListStaysOnScreenBelowTheBoxWhenThereIsRoomElseAbove(int w, int h, Anchor at, float y, int count, bool below)
    {
        using var r = new Rig(w, h, at, y, count);
        r.Open();
        var list = r.List.WorldBounds();
        var box = r.Box;
        // The margin is set in canvas units, so the list's scale turns it into pixels before it is
        // compared with window bounds.
        float margin = r.Dd.screenMargin * r.List.lossyScale.Y;
        Assert.True(Inside(list, new Rect(margin, margin, w - 2 * margin, h - 2 * margin)), $"list {list} leaves the {w}x{h} window");
        // With y growing upwards, a list below the box has its top edge on the box's bottom edge,
        // and a list above has the reverse.
        if (below) Assert.Equal(box.yMin, list.yMax, 1);
        else Assert.Equal(box.yMax, list.yMin, 1);
        Assert.Equal(box.xMin, list.xMin, 1);
        // A short list is shown whole; a long one is cut to the screen and its last items are out of view.
        bool fits = list.height >= count * 100 * r.List.lossyScale.Y;
        // At an item height of 100, three options need 300 canvas units and fit, while thirty need
        // 3000 and are cut.
        Assert.Equal(count == 3, fits);
        Assert.Equal(count == 3, Inside(r.Item(count - 1), r.Viewport));
        Assert.True(Inside(r.Item(0), r.Viewport));

        // Turning the window while the list is open fits it again, still beside the box.
        r.Window = (h, w);
        // The new size reaches the engine through the input hook, so frames must pass first. List,
        // box and margin are then read again, since the scale may have changed too.
        r.F.Frames(2);
        list = r.List.WorldBounds();
        box = r.Box;
        margin = r.Dd.screenMargin * r.List.lossyScale.Y;
        Assert.True(Inside(list, new Rect(margin, margin, h - 2 * margin, w - 2 * margin)), $"list {list} leaves the turned {h}x{w} window");
        // Either side of the box will do here, because the turn changes the room above and below
        // it; the gap must stay under one pixel.
        Assert.True(MathF.Abs(list.yMax - box.yMin) < 1 || MathF.Abs(list.yMin - box.yMax) < 1, $"list {list} left the box {box}");
    }

    [Fact]
    public void ALongListOpensOnTheChosenOptionScrollsByWheelAndTheItemUnderThePointerIsChosen()
    {
        using var r = new Rig(540, 960, Anchor.Center, 0, 30, value: 24);
        r.Open();
        Assert.True(Inside(r.Item(24), r.Viewport), "the chosen option is in view");
        Assert.False(Inside(r.Item(0), r.Viewport));

        // Three notches up bring earlier options in from the top.
        float before = r.Item(24).yMin;
        var at = r.Viewport.center;
        r.F.Move(at.X, at.Y);
        r.Wheel = 3;
        r.F.Frames(2);
        // Scrolling towards earlier options moves the content down, which lowers yMin. The drop
        // must exceed 100 px, not just differ by rounding.
        Assert.True(r.Item(24).yMin < before - 100, "the wheel scrolled the list");
        Assert.Empty(r.Changes);

        // The click lands on whatever option is now under the pointer.
        int under = Enumerable.Range(0, 30).Single(i => r.Item(i).Contains(at));
        // The index is taken before the click because the items go away with the list, and Single
        // demands that exactly one item holds the point. The caption is one higher than the index:
        // choosing 21 shows "option 22".
        r.F.Click(at.X, at.Y);
        r.F.Frames();
        Assert.False(r.Dd.IsExpanded);
        Assert.Equal(new[] { under }, r.Changes);
        Assert.Equal("option " + (under + 1), r.Dd.captionText!.text);
    }

    [Theory]
    [InlineData("click outside")]
    [InlineData("escape")]
    public void ClosingWithoutChoosingKeepsTheValue(string how)
    {
        using var r = new Rig(540, 960, Anchor.Center, 0, 30, value: 5);
        r.Open();
        if (how == "escape") r.F.Press(Key.Escape);
        else
        {
            // Beside the list, where the box's row would be empty.
            var list = r.List.WorldBounds();
            r.F.Click(list.xMax + 20, list.center.Y);
        }
        r.F.Frames();
        Assert.False(r.Dd.IsExpanded);
        // The flag alone would miss objects left in the scene, so the list and the blocker are
        // looked up as well.
        Assert.Null(SceneObject.Find("Canvas/Dropdown List"));
        Assert.Null(SceneObject.Find("Canvas/Blocker"));
        Assert.Equal(5, r.Dd.value);
        Assert.Empty(r.Changes);
        Assert.Equal("option 6", r.Dd.captionText!.text);
    }

    [Fact]
    public void ADragOverTheItemsScrollsTheListAndChoosesNothing()
    {
        using var r = new Rig(540, 960, Anchor.Top, -150, 30);
        r.Open();
        var start = r.Item(2);
        // Pull the list up by 150 px starting on an item.
        r.F.Drag(start.center, start.center + new Vector2(0, 150));
        r.F.Frames(3);
        Assert.True(r.Dd.IsExpanded);
        Assert.Empty(r.Changes);
        Assert.Equal(0, r.Dd.value);
        // Only 100 of the 150 px are demanded, which leaves room for the distance a press must
        // travel before it becomes a drag.
        Assert.True(r.Item(2).center.Y > start.center.Y + 100, $"item moved from {start.center.Y} to {r.Item(2).center.Y}");
    }

    [DisplayFact]
    public void InAWindowTheListOpensAboveALowBoxAndDrawsNothingPastItsEdge()
    {
        var shot = Path.Combine(Path.GetTempPath(), "brawlor-dropdown-" + Guid.NewGuid().ToString("N") + ".png");
        using var f = new UiFixture(1280, 720, backend: new RaylibBackend(1280, 720, "dropdown test"));
        // On black, the red channel alone tells drawn pixels from empty ones.
        f.Rt.Backend.ClearColor = Color.black;
        Dropdown? dd = null;
        f.Canvas.Dropdown("Pick", Thirty, 20, d => { d.At(Anchor.Bottom, 0, 150, 500, 100); dd = d.Get<Dropdown>(); });
        dd!.itemHeight = 100;
        f.Frames();
        dd.Show();
        f.Frames(2);
        var list = ((RectTransform)SceneObject.Find("Canvas/Dropdown List")!.transform).WorldBounds();
        using var bmp = ScreenProbe.Capture(f.Rt, shot);
        Assert.NotNull(bmp);
        // The picture is already held in bmp, so the file can go before the pixels are read.
        try { File.Delete(shot); } catch (IOException) { }
        int x = (int)list.center.X;
        // Image rows go down: the list's top edge is at row 720 - yMax.
        int top = 720 - (int)MathF.Ceiling(list.yMax);
        // Without some rows above the list, the loop below would check little or nothing and pass.
        Assert.True(top >= 15, $"list top at row {top}");
        // Stops two rows short of the list so that a blended edge does not count as drawing
        // outside it.
        for (int row = 0; row < top - 2; row++)
            Assert.True(bmp.GetPixel(x, row).Red < 10, $"something drawn at row {row}, above the list");
        Assert.True(bmp.GetPixel(x, top + 40).Red > 20, "the list is drawn");
    }
}
