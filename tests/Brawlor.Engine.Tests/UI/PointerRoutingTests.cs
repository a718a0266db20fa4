/*
 * Sends clicks and drags to a canvas and checks which objects hear them, through overlap,
 * blocking, scrolling, masking and hiding. Each test builds its scene in its own UiFixture and
 * reads the outcome from counters or an EventLog. Objects are placed in canvas units but the
 * pointer moves in window pixels, so Screen converts positions measured from the centre.
 */
namespace Brawlor.Engine.Tests.Widgets;

public class PointerRoutingTests
{
    // 540×960 window, 1080×1920 canvas: one canvas unit is half a pixel, the centre is (270, 480).
    private static Vector2 Screen(float cx, float cy) => new(270 + cx * 0.5f, 480 + cy * 0.5f);

    [Fact]
    public void TopMostTargetWinsAndAFullScreenBlockerStopsEverythingBehindIt()
    {
        using var f = new UiFixture();
        int a = 0, b = 0;
        f.Canvas
            .Button("A", "A", n => n.At(Anchor.Center, 0, 0, 400, 200).OnClick(() => a++))
            .Button("B", "B", n => n.At(Anchor.Center, 100, 0, 400, 200).OnClick(() => b++));
        // A covers x -200 to 200 and B covers -100 to 300, so 50 lies on both and -150 on A alone.
        // B, the later sibling, takes the shared point.
        var overlap = Screen(50, 0);
        var onlyA = Screen(-150, 0);

        f.Click(overlap.X, overlap.Y);
        f.Click(onlyA.X, onlyA.Y);
        Assert.Equal((1, 1), (a, b));

        // A transparent full-screen image on a canvas sorted above, though first in the hierarchy.
        SceneObject? blocker = null;
        f.Canvas.Image("Blocker", n =>
        {
            n.Stretch().Color(0, 0, 0, 0).With<Canvas>(c => { c.overrideSorting = true; c.sortingOrder = 10; }).With<GraphicRaycaster>();
            blocker = n.gameObject;
        });
        blocker!.transform.SetAsFirstSibling();
        f.Click(overlap.X, overlap.Y);
        f.Click(onlyA.X, onlyA.Y);
        Assert.Equal((1, 1), (a, b));
        // The blocker counts as being under the pointer even with an alpha of 0.
        Assert.True(f.Ui.IsPointerOverGameObject());

        blocker.SetActive(false);
        f.Click(onlyA.X, onlyA.Y);
        Assert.Equal((2, 1), (a, b));

        // Disabled and hidden buttons take no clicks; the one below gets nothing either (it is covered).
        f.Canvas.gameObject.transform.Find("B")!.gameObject.GetComponent<Button>()!.interactable = false;
        // A has a live handler under this same point, yet its count stays at 2: a button that is
        // not interactable still covers what is behind it.
        f.Click(overlap.X, overlap.Y);
        Assert.Equal((2, 1), (a, b));
    }

    [Fact]
    public void DragSequenceAndClicksFollowTheThreshold()
    {
        using var f = new UiFixture();
        EventLog? log = null;
        f.Canvas.Image("Pad", n => { n.At(Anchor.Center, 0, 0, 600, 600); log = n.gameObject.AddComponent<EventLog>(); });
        var c = Screen(0, 0);

        // The pad reaches 150 px from the centre, so a 60 px drag is released over it. That is why
        // a click arrives as well, between "up" and "end".
        f.Drag(c, c + new Vector2(60, 0));
        Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, log!.Events);

        // A press that wanders less than the threshold is a plain click.
        log.Events.Clear();
        // 4 across and 3 up make a distance of 5 px, too short to begin a drag.
        f.Drag(c, c + new Vector2(4, 3), steps: 2);
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);

        // Released outside: no click, the drag still ends.
        log.Events.Clear();
        // The pad covers x 120 to 420 and y 330 to 630 in pixels, so (5, 5) is well outside it.
        f.Drag(c, new Vector2(5, 5));
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, log.Events);
    }

    [Fact]
    public void ScrollViewTakesTheDragFromAButtonAndPagesByCode()
    {
        using var f = new UiFixture();
        int clicks = 0, begins = 0, ends = 0;
        ScrollRect? sr = null;
        f.Canvas.ScrollView("Pager", horizontal: true, vertical: false, content: ct =>
        {
            // Content 2400 wide in a viewport of 800 can travel 1600 units, which gives the -1600
            // expected at position 1.
            ct.Size(2400, 0); // spans the viewport's height
            ct.Button("Buy", "Buy", b => b.At(Anchor.Left, 200, 0, 300, 200).OnClick(() => clicks++));
        }, build: n =>
        {
            n.At(Anchor.Center, 0, 0, 800, 400);
            sr = n.gameObject.GetComponent<ScrollRect>();
            // Without inertia the content stays where the drag leaves it, so its offset can be
            // compared with a fixed number.
            sr!.inertia = false;
            sr.onBeginDrag.AddListener(_ => begins++);
            sr.onEndDrag.AddListener(_ => ends++);
        });
        var content = sr!.content!;
        // The button's centre: content left edge at canvas x -400, button centre 200 + 150 in.
        var onButton = Screen(-400 + 350, 0);

        f.Click(onButton.X, onButton.Y);
        Assert.Equal(1, clicks);

        // 150 px to the left are 300 canvas units, hence -300. The press starts on the button, but
        // the unchanged click count shows that the scroll view took it over.
        f.Drag(onButton, onButton - new Vector2(150, 0));
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1), (begins, ends));
        Assert.Equal(-300f, content.anchoredPosition.X, 1f);

        sr.horizontalNormalizedPosition = 1f;
        Assert.Equal(-1600f, content.anchoredPosition.X, 1f);
        Assert.Equal(1f, sr.horizontalNormalizedPosition, 3);

        // Pulled past its end, the elastic edge brings the content back.
        f.Drag(Screen(0, 0), Screen(-300, 0));
        // The content was already at its far end, so the pull could only overshoot; these frames
        // give it time to return.
        f.Frames(90);
        Assert.Equal(-1600f, content.anchoredPosition.X, 1f);
    }

    [Fact]
    public void MaskedChildrenCatchNothingOutsideTheMask()
    {
        using var f = new UiFixture();
        int clicks = 0;
        f.Canvas.Node("Window", w => w.At(Anchor.Center, 0, 0, 400, 400).With<RectMask>()
            .Button("Wide", "", b => b.At(Anchor.Center, 0, 0, 1000, 200).OnClick(() => clicks++)));
        // The button reaches x 500 but the mask only 200, so 400 is on the button yet masked off,
        // while 100 is in view.
        var outside = Screen(400, 0);
        var inside = Screen(100, 0);
        f.Click(outside.X, outside.Y);
        Assert.Equal(0, clicks);
        f.Click(inside.X, inside.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_hides_its_screen_still_lets_the_other_handlers_on_it_hear_the_click()
    {
        using var f = new UiFixture();
        SceneObject? screen = null;
        EventLog? log = null;
        f.Canvas.Node("Screen", s =>
        {
            screen = s.gameObject;
            s.Button("Go", "Go", n => n.At(Anchor.Center, 0, 0, 400, 200).OnClick(() => screen!.SetActive(false)));
            // A second click handler on the button's own object: it must hear the same click even
            // though the button deactivates their parent during it.
            log = s.rect.Find("Go")!.gameObject.AddComponent<EventLog>();
        });
        var c = Screen(0, 0);
        f.Click(c.X, c.Y);
        Assert.False(screen!.activeSelf);
        Assert.Contains("click", log!.Events);
        // Hidden now: nothing more arrives.
        log.Events.Clear();
        f.Click(c.X, c.Y);
        Assert.Empty(log.Events);
    }
}
