namespace Brawlor.Engine;

/// <summary>A sprite (or a plain colour without one), stretched, 9-sliced or partly filled.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private float _fillAmount = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetVerticesDirty(); } }
    }

    /// <summary>Used by sliced images drawn from a sprite without borders (keeps corners crisp at any size).</summary>
    public ImageType type
    {
        get => _type;
        set { _type = value; SetVerticesDirty(); }
    }

    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left / 1 right. Vertical: 0 bottom / 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin = 2;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Canvas units per sprite pixel for 9-slice borders (2 = borders drawn twice as large).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set { var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); if (v != _fillAmount) { _fillAmount = v; SetVerticesDirty(); } }
    }

    public Texture2D? mainTexture => _sprite?.texture;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        rectTransform.sizeDelta = _sprite.rect.size / _sprite.pixelsPerUnit;
    }

    internal override void Draw(UIPainter p, float alpha)
    {
        var c = drawColor;
        c.a *= alpha;
        if (c.a <= 0f) return;
        var rt = rectTransform;
        var r = rt.rect;
        var m = rt.localToWorldMatrix;
        var s = _sprite;
        if (s != null && preserveAspect && s.rect.height > 0 && _type != ImageType.Sliced)
            r = FitAspect(r, s.rect.width / s.rect.height);
        switch (_type)
        {
            case ImageType.Sliced when s != null && s.HasBorder:
                p.NineSlice(m, r, s, pixelsPerUnitMultiplier, c);
                break;
            case ImageType.Filled:
                DrawFilled(p, m, r, s, c);
                break;
            default:
                p.Quad(m, r, s, c);
                break;
        }
    }

    private void DrawFilled(UIPainter p, in Matrix4x4 m, Rect r, Sprite? s, Color c)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        if (fillMethod == FillMethod.Radial360)
        {
            p.Radial(m, r, s, c, f, fillOrigin, fillClockwise);
            return;
        }
        // A partial rectangle with matching texture coordinates.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        var part = r;
        if (fillMethod == FillMethod.Horizontal)
        {
            part.width = r.width * f;
            if (fillOrigin == 1) { part.x = r.xMax - part.width; u0 = 1 - f; } else u1 = f;
        }
        else
        {
            part.height = r.height * f;
            if (fillOrigin == 1) { part.y = r.yMax - part.height; v0 = 1 - f; } else v1 = f;
        }
        // A bordered sprite shrinks like a sliced bar, so its rounded ends stay round.
        if (s != null && s.HasBorder) p.NineSlice(m, part, s, pixelsPerUnitMultiplier, c);
        else p.QuadPart(m, part, s, c, u0, v0, u1, v1);
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0f || r.height <= 0f) return r;
        float ra = r.width / r.height;
        if (ra > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
