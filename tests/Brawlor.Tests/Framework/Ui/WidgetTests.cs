/*
 * Tests the small interface components: EventListen, ButtonEx, TogglePro and Util.Normalize on a
 * rectangle. The first test sends simulated pointer input through whole frames and so also covers
 * the manager's mask as a click blocker. The others build objects by hand, set properties and read
 * the visible result directly. Where a component must see its settings when it first becomes
 * active, the object is switched off while it is being prepared.
 */
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class WidgetTests
{
    public sealed class Behind : BaseUI { }
    public sealed class Front : BaseUI { }

    [Fact]
    public void EventListen_hears_clicks_and_drags_and_the_shared_mask_blocks_what_lies_behind()
    {
        using var g = new GameRuntime();
        UI.Template(nameof(Behind), n => n.With<Behind>().Image("hit", c => c.Stretch().With<EventListen>()));
        // The front image is a 50×50 square in the top-left corner, far from the pointer at (270,
        // 480), so only the mask can stop the click in the later check.
        UI.Template(nameof(Front), n => n.With<Front>().Image("small", c => c.At(Anchor.TopLeft, 0, 0, 50, 50)));
        var root = UI.Canvas("UIRoot").gameObject;
        var ui = root.AddComponent<UIManager>();
        var behind = ui.Show(nameof(Behind), 4, false, true, null, null);
        var listen = behind.transform.Find("hit")!.gameObject.GetComponent<EventListen>()!;
        int clicks = 0, drags = 0;
        listen.SetButtonClick(() => clicks++);
        listen.SetDrag(() => drags++);
        var p = new PointerDriver(g.Rt);
        p.Place(new Vector2(270, 480));
        g.Frames(1);

        // Press and release each get a frame of their own, because input is read per frame and a
        // change undone within one frame would go unseen.
        void Click() { p.Hold(true); g.Frames(1); p.Hold(false); g.Frames(1); }

        Click();
        Assert.Equal(1, clicks);

        p.Hold(true);
        g.Frames(1);
        // The pointer moves 15 pixels a frame, from 285 to 345. Asking for three drag calls out of
        // five moves keeps the test independent of the exact move at which dragging starts.
        for (int i = 1; i <= 5; i++) { p.Place(new Vector2(270 + 15 * i, 480)); g.Frames(1); }
        p.Hold(false);
        g.Frames(1);
        Assert.True(drags >= 3, $"drag moves seen: {drags}");

        p.Place(new Vector2(270, 480));
        listen.RemoveDrag();
        ui.Show(nameof(Front), 8, true, true, null, null);
        // Taken fresh because the drag above ended with a release that may or may not have counted
        // as a click.
        int before = clicks;
        Click();
        Assert.Equal(before, clicks); // the mask caught it

        ui.Hide(nameof(Front));
        Click();
        Assert.Equal(before + 1, clicks);
    }

    [Fact]
    public void ButtonEx_label_takes_the_disabled_colour_only_while_disabled()
    {
        using var g = new GameRuntime();
        var go = SceneObject.CreateWith<RectTransform>("b");
        go.AddComponent<Image>();
        var label = SceneObject.CreateWith<RectTransform>("Text", go.transform).AddComponent<Text>();
        // Switched off so that the label is assigned before the button first becomes active.
        go.SetActive(false);
        var b = go.AddComponent<ButtonEx>();
        b.text = label;
        go.SetActive(true);
        Assert.Equal(Color.white, label.color);
        b.interactable = false;
        Assert.Equal(new Color(200 / 255f, 200 / 255f, 200 / 255f, 128 / 255f), label.color);
        b.interactable = true;
        Assert.Equal(b.normalTextColor, label.color);
        // Set while the button is enabled and the label has its normal colour, so disabling it
        // afterwards would show any unwanted tint.
        b.transition = Transition.None;
        b.interactable = false;
        Assert.Equal(b.normalTextColor, label.color); // no visual transition: the label is left alone
    }

    [Fact]
    public void TogglePro_shows_True_or_False_and_makes_missing_children()
    {
        using var g = new GameRuntime();
        var go = SceneObject.CreateWith<RectTransform>("t");
        // Only the "True" child exists beforehand: the toggle must adopt it by name and create the
        // missing "False" child beside it.
        var existing = SceneObject.CreateWith<RectTransform>("True", go.transform);
        go.SetActive(false);
        var t = go.AddComponent<TogglePro>();
        // Set to off while inactive, so the first activation has to show the stored state and not
        // the default.
        t.SetIsOnWithoutNotify(false);
        go.SetActive(true);
        Assert.Same(existing, t.True);
        Assert.NotNull(t.False);
        Assert.Same(go.transform, t.False!.transform.parent);
        Assert.Equal(Vector3.One, t.False.transform.localScale);
        Assert.Equal((false, true), (t.True!.activeSelf, t.False.activeSelf));
        t.isOn = true;
        Assert.Equal((true, false), (t.True.activeSelf, t.False.activeSelf));
        t.SetIsOnWithoutNotify(false); // a silent change shows too
        Assert.Equal((false, true), (t.True.activeSelf, t.False.activeSelf));

        var fresh = SceneObject.CreateWith<RectTransform>("u").AddComponent<TogglePro>(); // on by default
        Assert.Equal((true, false), (fresh.True!.activeSelf, fresh.False!.activeSelf));
    }

    [Fact]
    public void Normalize_makes_a_rectangle_fill_its_parent()
    {
        using var g = new GameRuntime();
        var parent = SceneObject.CreateWith<RectTransform>("p");
        ((RectTransform)parent.transform).sizeDelta = new Vector2(300, 200);
        var child = SceneObject.CreateWith<RectTransform>("c", parent.transform);
        var rt = (RectTransform)child.transform;
        // Pivot, size, position and scale all start away from their targets, so a value that
        // Normalize skipped would show up.
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(40, 40);
        rt.anchoredPosition = new Vector2(13, -7);
        rt.localScale = new Vector3(3, 3, 3);
        Util.Normalize(child);
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f)), (rt.anchorMin, rt.anchorMax, rt.pivot));
        // With the anchors on the parent's corners, sizeDelta is the difference from the parent's
        // size. Zero therefore means an exact fill, which gives 300×200 here.
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero), (rt.anchoredPosition, rt.sizeDelta, rt.offsetMin, rt.offsetMax));
        Assert.Equal(new Vector2(300, 200), rt.size);
        Assert.Equal(Vector3.One, rt.localScale);
    }
}
