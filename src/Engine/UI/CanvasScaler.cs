namespace Brawlor.Engine;

/// <summary>
/// Chooses the pixels-per-unit of a root canvas from the window size, so that a layout made for the
/// reference resolution fits any window: with match 0 the width fits, with 1 the height fits,
/// in between a logarithmic blend.
/// </summary>
public class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    /// <summary>The canvas size in canvas units that the layout is made for (default 1080 × 1920).</summary>
    public Vector2 referenceResolution = new(1080, 1920);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight;
    /// <summary>Used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;
    /// <summary>
    /// A second reference for windows at least <see cref="wideFromAspect"/> wide (width / height); zero: none.
    /// With it both references are fitted whole (<see cref="ScreenMatchMode.Expand"/>), so a layout made for
    /// one always has at least that many canvas units on each side.
    /// </summary>
    public Vector2 wideReferenceResolution;
    public float wideFromAspect = 0.75f;

    /// <summary>True when the window is wide enough for <see cref="wideReferenceResolution"/>.</summary>
    public bool IsWide(float screenWidth, float screenHeight)
        => wideReferenceResolution.X > 0 && wideReferenceResolution.Y > 0 && MathF.Max(1f, screenWidth) / MathF.Max(1f, screenHeight) >= wideFromAspect;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1080f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1920f;
        float sw = MathF.Max(1f, screenWidth), sh = MathF.Max(1f, screenHeight);
        if (wideReferenceResolution.X > 0 && wideReferenceResolution.Y > 0)
        {
            var r = IsWide(sw, sh) ? wideReferenceResolution : new Vector2(rw, rh);
            return MathF.Min(sw / r.X, sh / r.Y);
        }
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sw / rw, sh / rh);
            case ScreenMatchMode.Shrink: return MathF.Max(sw / rw, sh / rh);
            default:
                float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                float lw = MathF.Log2(sw / rw), lh = MathF.Log2(sh / rh);
                return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }
}
