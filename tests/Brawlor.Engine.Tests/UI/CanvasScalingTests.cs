namespace Brawlor.Engine.Tests.Widgets;

public class CanvasScalingTests
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]     // portrait phone shape, match width
    [InlineData(1280, 720, 1f, 0.375f)]  // landscape window, match height
    [InlineData(1000, 1000, 0.5f, 0.6944f)] // square, halfway: 2^((log2(1000/1080) + log2(1000/1920)) / 2)
    public void PanelsFitTheWindowAtAnySize(int w, int h, float match, float expectedScale)
    {
        using var f = new UiFixture(w, h, match);
        int clicks = 0;
        // A template cloned under the canvas, the way panels are made.
        var template = UI.BuildTemplate("Panel", p => p
            .Image("Back", n => n.Stretch())
            .Button("Close", "X", n => n.At(Anchor.TopRight, -40, -60, 300, 80).OnClick(() => clicks++)));
        var panel = EngineObject.Instantiate(template, f.Canvas.rect);
        f.Frames();

        var canvas = f.Canvas.gameObject.GetComponent<Canvas>()!;
        Assert.Equal(expectedScale, canvas.scaleFactor, 3);
        var root = f.Canvas.rect;
        Assert.Equal(w / expectedScale, root.rect.width, 0);
        Assert.Equal(h / expectedScale, root.rect.height, 0);

        // The stretched background covers the window exactly.
        var back = ((RectTransform)panel.transform.Find("Back")!).WorldBounds();
        AssertRect(new Rect(0, 0, w, h), back);

        // The corner button keeps its distance from the top-right corner, in scaled units.
        float s = canvas.scaleFactor;
        var close = (RectTransform)panel.transform.Find("Close")!;
        AssertRect(new Rect(w - (40 + 300) * s, h - (60 + 80) * s, 300 * s, 80 * s), close.WorldBounds());

        var centre = close.WorldBounds().center;
        f.Click(centre.X, centre.Y);
        Assert.Equal(1, clicks);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(close, centre, null, out var local));
        // The pivot is the top-right corner, so the centre is half a size to the left and below.
        Assert.Equal(new Vector2(-150, -40), local, new Vec2Tolerance(0.01f));
    }

    [Fact]
    public void AnchoredPositionSurvivesParentResizeAndOffsetsMatchSize()
    {
        using var f = new UiFixture();
        RectTransform? box = null, child = null;
        f.Canvas.Node("Box", b =>
        {
            b.At(Anchor.Center, 0, 0, 400, 300);
            box = b.rect;
            b.Node("Child", c => { c.At(Anchor.BottomRight, -10, 20, 50, 50); child = c.rect; });
        });
        var before = child!.anchoredPosition;
        box!.sizeDelta = new Vector2(800, 600);
        Assert.Equal(before, child.anchoredPosition);
        // The pivot (bottom-right corner) sits 10 left of and 20 above the box's bottom-right corner.
        Assert.Equal(new Vector2(400 - 10, -300 + 20), new Vector2(child.localPosition.X, child.localPosition.Y));

        var offsetMax = child.offsetMax;
        child.offsetMin = new Vector2(-100, 0);
        Assert.Equal(new Vector2(90, 70), child.rect.size);
        Assert.Equal(offsetMax, child.offsetMax);
        box.Stretch(10, 20, 30, 40);
        Assert.Equal(f.Canvas.rect.rect.width - 40, box.rect.width, 3);
        Assert.Equal(f.Canvas.rect.rect.height - 60, box.rect.height, 3);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 1);
        Assert.Equal(expected.y, actual.y, 1);
        Assert.Equal(expected.width, actual.width, 1);
        Assert.Equal(expected.height, actual.height, 1);
    }

    private sealed class Vec2Tolerance : IEqualityComparer<Vector2>
    {
        private readonly float _eps;
        public Vec2Tolerance(float eps) => _eps = eps;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _eps;
        public int GetHashCode(Vector2 v) => 0;
    }
}
