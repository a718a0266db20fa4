/*
 * Tests how widgets look once built: the open dropdown's edge and shadow, alignment by text
 * direction, and the input field's caret. Each widget test makes its own UiFixture, builds a
 * widget, runs frames so that layout settles, and then reads world bounds, colors or alignment
 * from the scene. Parts that a widget creates for itself are found by their path or name, so
 * renaming them in the widget breaks these tests.
 */
namespace Brawlor.Engine.Tests.Widgets;

/// <summary>Widgets that read as what they are: a list that floats above the screen, a caret, text that reads from its own side.</summary>
public class WidgetLookTests
{
    /// <summary>
    /// The callback hands the component out while the widget is being built, which is why dd is set
    /// by the return. The frame gives the dropdown its layout, so callers can read its bounds at
    /// once.
    /// </summary>
    private static Dropdown MakeDropdown(UiFixture f, string[] options, int value = 0)
    {
        Dropdown? dd = null;
        f.Canvas.Dropdown("Pick", options, value, d => { d.At(Anchor.Top, 0, -150, 500, 100); dd = d.Get<Dropdown>(); });
        f.Frames();
        return dd!;
    }

    [Fact]
    public void The_open_list_has_an_edge_and_a_shadow_below_it()
    {
        using var f = new UiFixture();
        var dd = MakeDropdown(f, new[] { "one", "two", "three" });
        // The centre of the world bounds serves directly as the click position, as world units and
        // pointer coordinates agree on this canvas.
        var box = ((RectTransform)dd.transform).WorldBounds();
        f.Click(box.center.X, box.center.Y);
        f.Frames();
        var list = (RectTransform)SceneObject.Find("Canvas/Dropdown List")!.transform;
        var shadow = (RectTransform)SceneObject.Find("Canvas/Blocker/Shadow")!.transform;
        var background = (RectTransform)list.Find("Background")!;
        Rect l = list.WorldBounds(), s = shadow.WorldBounds(), b = background.WorldBounds();
        // The shadow has the list's size, lower and a little to the right, under the list's canvas.
        Assert.Equal(l.width, s.width, 1);
        // World y grows upward, so a smaller yMin means lower on the screen.
        Assert.True(s.yMin < l.yMin && s.xMin > l.xMin);
        Assert.True(shadow.gameObject.GetComponent<Image>()!.color.a > 0.2f);
        // The edge: the list's own image shows around its inset background.
        Assert.True(b.xMin > l.xMin && b.xMax < l.xMax && b.yMin > l.yMin && b.yMax < l.yMax);
        // The inset alone would not be visible: list and background need different colors for the
        // margin to read as an edge.
        Assert.NotEqual(list.gameObject.GetComponent<Image>()!.color, background.gameObject.GetComponent<Image>()!.color);
        dd.Hide();
        f.Frames();
        // The shadow is a child of the blocker, so the blocker's absence shows that both are gone.
        Assert.Null(SceneObject.Find("Canvas/Blocker"));
    }

    [Fact]
    public void Right_to_left_text_aligns_right_in_the_box_and_in_the_list()
    {
        using var f = new UiFixture();
        var dd = MakeDropdown(f, new[] { "English", "العربية", "עברית" });
        Assert.Equal(TextAnchor.MiddleLeft, dd.captionText!.alignment);
        // No frame runs between setting a value and checking it, so the caption's alignment has to
        // change within the setter. Going back to 0 at the end shows that right alignment does not
        // stick.
        dd.value = 1;
        Assert.Equal(TextAnchor.MiddleRight, dd.captionText.alignment);
        dd.value = 2;
        Assert.Equal(TextAnchor.MiddleRight, dd.captionText.alignment);
        dd.value = 0;
        Assert.Equal(TextAnchor.MiddleLeft, dd.captionText.alignment);
        dd.Show();
        f.Frames();
        // List items align one by one, each by its own text: item 1 is right-aligned while item 0,
        // in the same list, stays left, even though the selected value is 0.
        var item = SceneObject.Find("Canvas/Dropdown List/Viewport/Content/Item 1/Text")!.GetComponent<Text>()!;
        Assert.Equal(TextAnchor.MiddleRight, item.alignment);
        Assert.Equal(TextAnchor.MiddleLeft, SceneObject.Find("Canvas/Dropdown List/Viewport/Content/Item 0/Text")!.GetComponent<Text>()!.alignment);
    }

    [Theory]
    [InlineData("English", false)]
    [InlineData("العربية", true)]
    [InlineData("123 عربي", true)]   // digits are neutral
    [InlineData("Zoë עברית", false)] // the first letter decides
    [InlineData("", false)]
    public void Direction_comes_from_the_first_strong_letter(string text, bool rtl)
        => Assert.Equal(rtl, TextDirection.IsRightToLeft(text));

    [Fact]
    public void A_focused_input_field_shows_its_caret_inside_the_box()
    {
        using var f = new UiFixture();
        InputField? field = null;
        f.Canvas.InputField("Name", "Your name", "Ana", n => { n.At(Anchor.Center, 0, 0, 600, 100); field = n.gameObject.GetComponent<InputField>(); });
        f.Frames();
        var box = ((RectTransform)field!.transform).WorldBounds();
        f.Click(box.center.X, box.center.Y);
        f.Frames();
        Assert.True(field.isFocused);
        // The caret is a child of the text component. An enabled image can still be invisible, so
        // its opacity and size are checked as well as the flag.
        var caret = field.textComponent!.transform.Find("Caret")!.gameObject.GetComponent<Image>()!;
        Assert.True(caret.enabled);
        Assert.True(caret.color.a > 0.5f);
        var c = caret.rectTransform.WorldBounds();
        Assert.True(c.width > 0 && c.height > 0);
        // The bounds are compared on all four sides with the whole field, not with the text area
        // inside it.
        Assert.True(c.xMin >= box.xMin && c.xMax <= box.xMax && c.yMin >= box.yMin && c.yMax <= box.yMax);
    }
}
