/*
 * Compares how many opaque pixels fall in two equal areas of a rendered icon, which tells its
 * orientation without a reference picture.
 */
namespace Brawlor.Tests.Content;

/// <summary>Shop icons stand the right way up: texture rows run from the top, as painted sprites do.</summary>
public class IconOrientationTests
{
    /// <summary>
    /// The end bounds are exclusive, so neighbouring areas share no pixel.
    /// </summary>
    private static int Covered(Texture2D t, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (t.GetPixel(x, y).a > 0.5f) n++;
        return n;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(24)]
    public void A_weapon_lies_with_its_head_at_the_top_right(int weapon)
    {
        using var g = new GameRuntime();
        var t = FighterIcons.Weapon(weapon).texture;
        int h = FighterIcons.Size / 2;
        // Both areas are quarters of the right half; row 0 is the top, so the first is the upper
        // one.
        Assert.True(Covered(t, h, 0, 2 * h, h) > Covered(t, h, h, 2 * h, 2 * h), $"weapon {weapon}: the head hangs at the lower right");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(30)]
    public void A_bust_has_its_head_at_the_top_and_its_shoulders_at_the_bottom(int skin)
    {
        using var g = new GameRuntime();
        var t = FighterIcons.Skin(skin).texture;
        int s = FighterIcons.Size;
        // Shoulders are wider than the crown, so the last 24 rows must cover more than the first
        // 24.
        Assert.True(Covered(t, 0, s - 24, s, s) > Covered(t, 0, 0, s, 24), $"skin {skin}: the bust is upside down");
    }
}
