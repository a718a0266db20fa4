/*
 * Stacks the counted children from top to bottom in two passes: the first sums their heights and
 * finds the widest, so that FitSize gets the needed size, and the second places them inside the
 * resulting rectangle.
 */
namespace Brawlor.Engine;

/// <summary>Children one under another, top to bottom.</summary>
public class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Stretch children to the full width inside the padding.</summary>
    public bool controlChildWidth;

    internal override void Apply()
    {
        var kids = transform.children;
        float total = padding.top + padding.bottom, widest = 0f;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Counts(kids[i])) continue;
            var s = ((RectTransform)kids[i]).rect.size;
            total += s.Y + (n > 0 ? spacing : 0);
            widest = MathF.Max(widest, s.X);
            n++;
        }
        FitSize(widest + padding.left + padding.right, total, false, true);
        var r = rectTransform.rect;
        float free = r.height - total;
        // childAlignment is read as a 3 by 3 grid, row by quotient and column by remainder: 5 is
        // row 1, so half the free height goes above. Content that is too tall starts at the top
        // padding.
        float y = padding.top + MathF.Max(0, free) * ((int)childAlignment / 3 * 0.5f);
        float innerW = r.width - padding.left - padding.right;
        float ax = (int)childAlignment % 3 * 0.5f;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Counts(kids[i])) continue;
            var c = (RectTransform)kids[i];
            var s = c.rect.size;
            if (controlChildWidth) s.X = innerW;
            Place(c, padding.left + (innerW - s.X) * ax, y, s);
            y += s.Y + spacing;
        }
    }
}
