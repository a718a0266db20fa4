/*
 * Lays the counted children out in one row. Apply first sums their widths and gaps, then lets
 * FitSize adjust the width when fitContent is set, and finally walks the children again to place
 * them.
 */
namespace Brawlor.Engine;

/// <summary>Children side by side, left to right.</summary>
public class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Stretch children to the full height inside the padding.</summary>
    public bool controlChildHeight;

    internal override void Apply()
    {
        var kids = transform.children;
        float total = padding.left + padding.right, tallest = 0f;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Counts(kids[i])) continue;
            var s = ((RectTransform)kids[i]).rect.size;
            total += s.X + (n > 0 ? spacing : 0);
            tallest = MathF.Max(tallest, s.Y);
            n++;
        }
        // Only the width may be fitted; the height passed here is ignored because vertical is
        // false.
        FitSize(total, tallest + padding.top + padding.bottom, true, false);
        var r = rectTransform.rect;
        float free = r.width - total;
        // Remainder 0, 1 or 2 puts none, half or all of the spare width on the left. Overflowing
        // children leave no spare width, so the row starts at the padding.
        float x = padding.left + MathF.Max(0, free) * ((int)childAlignment % 3 * 0.5f);
        float innerH = r.height - padding.top - padding.bottom;
        float ay = (int)childAlignment / 3 * 0.5f;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Counts(kids[i])) continue;
            var c = (RectTransform)kids[i];
            var s = c.rect.size;
            if (controlChildHeight) s.Y = innerH;
            Place(c, x, padding.top + (innerH - s.Y) * ay, s);
            x += s.X + spacing;
        }
    }
}
