using GameGuide;

namespace Brawlor.Tests.Guide;

/// <summary>Where the guide's hint goes beside its frame (window pixels of a 540 × 960 portrait window).</summary>
public class GuideHintTests
{
    // The window less a margin and the banner's strip at the bottom.
    private static readonly Rect Area = Rect.MinMax(8, 89, 532, 952);
    private static readonly Vector2 Hint = new(360, 48);

    private static (Rect, float) Control(float x, float y, float w, float h) => (new Rect(x, y, w, h), 3f);

    public static TheoryData<string, Rect, (Rect, float)[], bool> Cases => new()
    {
        // Start at the bottom with the upgrade cards right above it: the hint goes under Start, not over the cards.
        { "start under cards", new Rect(140, 150, 260, 100), new[] { Control(10, 262, 520, 120) }, true },
        // A button at the window's left edge: the hint stays whole in the window.
        { "left edge", new Rect(10, 500, 100, 100), Array.Empty<(Rect, float)>(), true },
        // A column of side buttons two wide: the hint finds the free room beside them.
        { "side column", new Rect(10, 700, 100, 100), new[]
            {
                Control(120, 700, 100, 100), Control(10, 580, 100, 100), Control(120, 580, 100, 100),
                Control(10, 820, 100, 100), Control(120, 820, 100, 100),
            }, true },
        // Everything but the frame taken: whatever it covers, never the button it points at.
        { "no room", new Rect(220, 450, 100, 60), new[]
            {
                Control(0, 0, 540, 450), Control(0, 510, 540, 450), Control(0, 450, 220, 60), Control(320, 450, 220, 60),
            }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_hint_lies_whole_in_the_window_off_its_frame_and_clear_of_the_controls_when_there_is_room(string name, Rect frame, (Rect, float)[] controls, bool room)
    {
        var at = GuideManager.HintSpot(frame, Hint, 7f, Area, controls);
        var hint = new Rect(at.X - Hint.X / 2, at.Y - Hint.Y / 2, Hint.X, Hint.Y);
        Assert.True(hint.xMin >= Area.xMin - 0.01f && hint.xMax <= Area.xMax + 0.01f && hint.yMin >= Area.yMin - 0.01f && hint.yMax <= Area.yMax + 0.01f, $"{name}: {hint} outside {Area}");
        Assert.False(hint.Overlaps(frame), $"{name}: {hint} over the frame {frame}");
        if (room)
            foreach (var (c, _) in controls) Assert.False(hint.Overlaps(c), $"{name}: {hint} over {c}");
        // Near its frame: within a few hint heights.
        Assert.True(Vector2.Distance(at, frame.center) < Hint.X, $"{name}: {at} far from {frame.center}");
    }
}
