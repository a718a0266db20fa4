namespace Brawlor.Engine;

/// <summary>Insets in canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>A component that sizes or places rectangles; the UI system applies it every frame before drawing and routing.</summary>
public abstract class LayoutController : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void OnEnable() => UISystem.Get(EngineRuntime.Current).RegisterLayout(this);
    protected internal override void OnDisable() => UISystem.Get(EngineRuntime.Current).UnregisterLayout(this);

    internal abstract void Apply();
}

/// <summary>
/// Places the active children of its rectangle one after another (rows, columns or a grid), keeping
/// their sizes; with <see cref="fitContent"/> it also sizes itself to its children (scroll contents).
/// </summary>
public abstract class LayoutGroup : LayoutController
{
    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Resize this rectangle along the layout direction to hold all children.</summary>
    public bool fitContent;

    /// <summary>Puts a child's top-left corner at (x, y) from this rectangle's top-left (y down).</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var a = new Vector2(0f, 1f);
        if (child.anchorMin != a) child.anchorMin = a;
        if (child.anchorMax != a) child.anchorMax = a;
        if (child.sizeDelta != size) child.sizeDelta = size;
        var p = child.pivot;
        var pos = new Vector2(x + size.X * p.X, -(y + size.Y * (1f - p.Y)));
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    protected static bool Counts(Transform t) => t.gameObject.activeSelf && t is RectTransform;

    protected void FitSize(float w, float h, bool horizontal, bool vertical)
    {
        if (!fitContent) return;
        var rt = rectTransform;
        var r = rt.rect.size;
        if (horizontal && MathF.Abs(r.X - w) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        if (vertical && MathF.Abs(r.Y - h) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
    }
}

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
        FitSize(total, tallest + padding.top + padding.bottom, true, false);
        var r = rectTransform.rect;
        float free = r.width - total;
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

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(200, 200);
    public Vector2 cellSpacing = new(10, 10);
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    internal override void Apply()
    {
        var kids = transform.children;
        int n = 0;
        for (int i = 0; i < kids.Count; i++) if (Counts(kids[i])) n++;
        var r = rectTransform.rect;
        int cols = constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount)),
            _ => Math.Max(1, (int)((r.width - padding.left - padding.right + cellSpacing.X) / (cellSize.X + cellSpacing.X))),
        };
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, Math.Max(1, n));
        float w = padding.left + padding.right + usedCols * cellSize.X + (usedCols - 1) * cellSpacing.X;
        float h = padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * cellSpacing.Y;
        FitSize(w, h, constraint != GridConstraint.Flexible, true);
        r = rectTransform.rect;
        float x0 = padding.left + MathF.Max(0, r.width - w) * ((int)childAlignment % 3 * 0.5f);
        float y0 = padding.top + MathF.Max(0, r.height - h) * ((int)childAlignment / 3 * 0.5f);
        int k = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Counts(kids[i])) continue;
            int col = k % cols, row = k / cols;
            Place((RectTransform)kids[i], x0 + col * (cellSize.X + cellSpacing.X), y0 + row * (cellSize.Y + cellSpacing.Y), cellSize);
            k++;
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>
/// Sizes its rectangle to a text's preferred size plus padding (a toast's backdrop around its
/// message, a label that grows with its words). The text is the one on this object, else the first
/// below it; with a fixed width and vertical fitting the text wraps at that width.
/// </summary>
public class ContentSizeFitter : LayoutController
{
    public FitMode horizontalFit = FitMode.PreferredSize;
    public FitMode verticalFit = FitMode.PreferredSize;
    /// <summary>Added to the text's size: x left + right, y top + bottom.</summary>
    public Vector2 extra;
    public Text? source;

    internal override void Apply()
    {
        var t = source ?? GetComponent<Text>() ?? GetComponentInChildren<Text>();
        if (t == null) return;
        var rt = rectTransform;
        float wrap = horizontalFit == FitMode.Unconstrained && t.horizontalOverflow == HorizontalWrapMode.Wrap
            ? MathF.Max(1f, rt.rect.width - extra.X) : float.PositiveInfinity;
        var size = t.GetPreferredSize(wrap) + extra;
        var cur = rt.rect.size;
        if (horizontalFit == FitMode.PreferredSize && MathF.Abs(cur.X - size.X) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        if (verticalFit == FitMode.PreferredSize && MathF.Abs(cur.Y - size.Y) > 0.01f) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }
}
