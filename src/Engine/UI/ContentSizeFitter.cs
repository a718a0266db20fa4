namespace Brawlor.Engine;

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
