namespace Brawlor.Engine;

/// <summary>
/// Places the active children of its rectangle one after another (rows, columns or a grid), keeping
/// their sizes; with <see cref="fitContent"/> it also sizes itself to its children (scroll contents).
/// </summary>
public abstract class LayoutGroup : LayoutController
{
    public RectOffset padding;
    /// <summary>Gap between children in canvas units (default 0).</summary>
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
