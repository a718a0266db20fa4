/*
 * Drives the input field, toggle group, dropdown, layout components and template buttons as a
 * player would, through clicks and keys on a UiFixture. Positions are either worked out in canvas
 * units and turned into window pixels by Screen, or read from a widget's world bounds after a
 * frame has laid it out. Expected sizes are computed from the same numbers that the builder calls
 * receive, so the two must be changed together.
 */
namespace Brawlor.Engine.Tests.Widgets;

public class WidgetTests
{
    /// <summary>
    /// Turns an offset from the canvas centre into window pixels. The fixture's default window is
    /// 540 × 960, so its centre is (270, 480), and the canvas is 1080 units wide, hence the half.
    /// For example, (0, 200) becomes (270, 580). It is wrong for any other window size.
    /// </summary>
    private static Vector2 Screen(float cx, float cy) => new(270 + cx * 0.5f, 480 + cy * 0.5f);

    [Fact]
    public void InputFieldTakesTypingAtTheCaretAndReportsTheEndOfEditing()
    {
        using var f = new UiFixture();
        InputField? field = null;
        var ended = new List<string>();
        f.Canvas.InputField("Name", "Your name", "", n =>
        {
            n.At(Anchor.Center, 0, 200, 600, 100);
            field = n.gameObject.GetComponent<InputField>();
            field!.characterLimit = 9;
            field.onEndEdit.AddListener(ended.Add);
        });
        var placeholder = field!.placeholder!;
        Assert.True(placeholder.enabled);

        // If these letters were taken, the exact text compared after the next typing would show
        // them.
        f.Type("ignored"); // not focused yet
        var p = Screen(0, 200);
        f.Click(p.X, p.Y);
        Assert.True(field.isFocused);
        // The emoji takes two UTF-16 units, so this string has a Length of 9 but 8 visible
        // characters; it fits the limit of 9 by either count.
        f.Type("Brawl😀er");
        Assert.Equal("Brawl😀er", field.text);
        // Two steps left from the end put the caret between the emoji and "er".
        f.Press(Key.Left);
        f.Press(Key.Left);
        f.Press(Key.Backspace); // the emoji goes as one character
        Assert.Equal("Brawler", field.text);
        // "Brawler" has 7 letters, which leaves room for two: "in" goes in, and "g!!" is dropped.
        f.Type("ing!!"); // typed at the caret, after "Brawl"; the limit of 9 stops the rest
        Assert.Equal("Brawliner", field.text);
        Assert.Equal("Brawliner", field.textComponent!.text);
        f.Press(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Brawliner" }, ended);

        // Pressing elsewhere ends editing too.
        f.Click(p.X, p.Y);
        // The field already holds 9 characters, so the X is refused and the second report repeats
        // the first text.
        f.Type("X");
        var away = Screen(0, -600);
        f.Click(away.X, away.Y);
        Assert.Equal(new[] { "Brawliner", "Brawliner" }, ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndDropdownChoosesFromItsList()
    {
        using var f = new UiFixture();
        var toggles = new List<Toggle>();
        Dropdown? dd = null;
        // Starts at -1, which is no option's index, so a listener that was not called cannot pass
        // for a choice.
        int chosen = -1;
        f.Canvas
            .Node("Group", g => g.At(Anchor.Center, 0, 400, 1000, 100).Row(20, TextAnchor.MiddleCenter).With<ToggleGroup>()
                .Toggle("A", "A", true, t => t.Size(300, 100))
                .Toggle("B", "B", false, t => t.Size(300, 100))
                .Toggle("C", "C", false, t => t.Size(300, 100)))
            .Dropdown("Pick", new[] { "one", "two", "three" }, 0, d =>
            {
                d.At(Anchor.Center, 0, 0, 500, 100);
                dd = d.gameObject.GetComponent<Dropdown>();
                dd!.onValueChanged.AddListener(v => chosen = v);
            });
        // Toggles built inside the group's node joined it.
        foreach (var n in new[] { "A", "B", "C" })
            toggles.Add(f.Canvas.gameObject.transform.Find("Group/" + n)!.gameObject.GetComponent<Toggle>()!);
        // The row sets its children's positions during a frame; before that the toggles' bounds
        // would not be usable.
        f.Frames();
        // The row places the toggles side by side: 3 × 300 + 2 × 20 centred in 1000.
        var b = ((RectTransform)toggles[1].transform).WorldBounds();
        Assert.Equal(Screen(0, 400).X, b.center.X, 1);

        // Turning B on must also turn A off, which the group does without a click on A.
        f.Click(b.center.X, b.center.Y);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        f.Click(b.center.X, b.center.Y); // the only one on stays on
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Assert.True(toggles[1].graphic!.gameObject.activeSelf);
        Assert.False(toggles[0].graphic!.gameObject.activeSelf);

        // Open the list: items hang under the box, 100 units each; pick the third.
        var box = Screen(0, 0);
        f.Click(box.X, box.Y);
        Assert.True(dd!.IsExpanded);
        // Half the box's height is 50, the gap to the list is 6, and 250 reaches the middle of the
        // third 100-unit item. The point is 306 units below the centre, or (270, 327) in the
        // window.
        var third = Screen(0, -50 - 6 - 250);
        f.Click(third.X, third.Y);
        Assert.False(dd.IsExpanded);
        // The value and the listener's argument are compared together, as a pick must both store
        // the index and report it.
        Assert.Equal((2, 2), (dd.value, chosen));
        Assert.Equal("three", dd.captionText!.text);

        // A press outside an open list closes it and chooses nothing.
        f.Click(box.X, box.Y);
        // This is (45, 880) in the window, well clear of the box and of the list under it.
        var outside = Screen(-450, 800);
        f.Click(outside.X, outside.Y);
        f.Frames();
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
    }

    [Fact]
    public void GridsAndFittersSizeToWhatTheyHold()
    {
        using var f = new UiFixture();
        RectTransform? grid = null, toast = null;
        Text? tip = null;
        f.Canvas.Node("Days", g =>
        {
            // The 100 × 100 given here is only a starting size: with fit on, the grid resizes
            // itself to its cells, spacing and padding.
            g.At(Anchor.Top, 0, -100, 100, 100).Grid(200, 150, 10, columns: 3, fit: true).Padding(20, 20, 20, 20);
            grid = g.rect;
            // Seven cells in three columns need three rows, the last holding a single cell.
            for (int i = 0; i < 7; i++) g.Image("Day" + i);
        });
        f.Canvas.Image("Toast", t =>
        {
            // The extra 60 × 30 equals the text's insets, 30 + 30 across and 15 + 15 down, so the
            // text is left exactly its preferred size. Change one and the other must follow.
            t.At(Anchor.Center, 0, 0, 10, 10).With<ContentSizeFitter>(c => c.extra = new Vector2(60, 30))
             .Text("Tip", "Saved", 40, x => { x.Stretch(30, 15, 30, 15).NoWrap(); tip = x.gameObject.GetComponent<Text>(); });
            toast = t.rect;
        });
        f.Frames();

        // 3 columns × 3 rows of 200 × 150 with 10 between and 20 around.
        Assert.Equal(new Vector2(20 + 3 * 200 + 2 * 10 + 20, 20 + 3 * 150 + 2 * 10 + 20), grid!.rect.size);
        // Index 4 is row 1, column 1, counting from 0. A step is 210 across and 160 down (cell
        // plus spacing), and half a cell reaches the centre, giving (330, -255); y is negative
        // because rows run down from the top.
        var day4 = (RectTransform)grid.Find("Day4")!;
        Assert.Equal(new Vector2(20 + 210 + 100, -(20 + 160 + 75)), day4.anchoredPosition);

        float shortWidth = toast!.rect.width;
        Assert.Equal(tip!.preferredWidth + 60, shortWidth, 1);
        tip.text = "Your progress was saved";
        // The fitter follows the new text during a frame, so the width is read only after one.
        f.Frames();
        Assert.True(toast.rect.width > shortWidth * 2);
        Assert.Equal(tip.preferredWidth + 60, toast.rect.width, 1);
    }

    private sealed class Panel : Behaviour
    {
        public int hits;
    }

    [Fact]
    public void ClickBindingsOfATemplateReachThePanelOfEachClone()
    {
        using var f = new UiFixture();
        // The handler is given a Panel instead of capturing one, so the binding can be resolved
        // anew for each copy of the template.
        var template = UI.BuildTemplate("ProbePanel", p => p
            .With<Panel>()
            .Button("Hit", "Hit", b => b.At(Anchor.Center, 0, 0, 300, 200).OnClick<Panel>(x => x.hits++)));
        var first = EngineObject.Instantiate(template, f.Canvas.rect);
        var second = EngineObject.Instantiate(template, f.Canvas.rect);
        // Both clones occupy the same spot. Switching the second off keeps it from taking the
        // clicks meant for the first.
        second.SetActive(false);
        f.Frames();
        var c = ((RectTransform)first.transform.Find("Hit")!).WorldBounds().center;
        f.Click(c.X, c.Y);
        f.Click(c.X, c.Y);
        // Two clicks count on the clicked clone alone; a binding still tied to the template would
        // show up in the first number.
        Assert.Equal((0, 2, 0), (template.GetComponent<Panel>()!.hits, first.GetComponent<Panel>()!.hits, second.GetComponent<Panel>()!.hits));
    }
}
