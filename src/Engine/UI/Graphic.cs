namespace Brawlor.Engine;

/// <summary>
/// Something drawn on a canvas: a rectangle's picture or text with a colour. A graphic with
/// <see cref="raycastTarget"/> set catches the pointer over its rectangle (alpha does not matter,
/// so a transparent full-screen image blocks what lies behind it).
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    /// <summary>Multiplied with <see cref="color"/>; driven by selectable transitions.</summary>
    internal Color tint = Color.white;
    public bool raycastTarget = true;
    /// <summary>Pixels per unit of the canvas this graphic was last laid out in (0: not yet).</summary>
    internal float canvasScale;
    /// <summary>Bumped when what is drawn changes.</summary>
    public int DirtyVersion { get; protected set; }

    public virtual Color color
    {
        get => _color;
        set { if (_color != value) { _color = value; SetVerticesDirty(); } }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on {name} needs a RectTransform (make the object with SceneObject.CreateWith<RectTransform>)");

    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    public void SetVerticesDirty() => DirtyVersion++;
    public virtual void SetAllDirty() => DirtyVersion++;

    /// <summary>The colour actually drawn: colour × transition tint.</summary>
    public Color drawColor => _color * tint;

    /// <summary>True when a world point hits this graphic (clip rectangles are checked by the caller).</summary>
    public virtual bool Raycast(Vector2 worldPoint) => rectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Fades the transition tint to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        if (!useAlpha) target.a = tint.a;
        if (duration <= 0f || !isActiveAndEnabled) { tint = target; _fadeLeft = 0f; return; }
        _fadeFrom = tint;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeLeft = duration;
        _fadeUnscaled = ignoreTimeScale;
        UISystem.Get(EngineRuntime.Current).AddFade(this);
    }

    private Color _fadeFrom, _fadeTo;
    private float _fadeDuration, _fadeLeft;
    private bool _fadeUnscaled;

    /// <summary>Advances a running cross-fade; false once it is done.</summary>
    internal bool StepFade(float scaledDt, float unscaledDt)
    {
        if (_fadeLeft <= 0f) return false;
        _fadeLeft -= _fadeUnscaled ? unscaledDt : scaledDt;
        float k = _fadeLeft <= 0f ? 1f : 1f - _fadeLeft / _fadeDuration;
        tint = Color.Lerp(_fadeFrom, _fadeTo, k);
        return _fadeLeft > 0f;
    }

    /// <summary>Draws with a window. <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    internal abstract void Draw(UIPainter painter, float alpha);

    protected internal override void OnCloned(Component source)
    {
        _fadeLeft = 0f;
        tint = Color.white;
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
/// <summary>Where a fill starts: for horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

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

/// <summary>A whole texture (or a region of it) without sprite data.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    /// <summary>Normalised region of the texture, origin bottom-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? texture
    {
        get => _texture;
        set { if (!ReferenceEquals(_texture, value)) { _texture = value; SetVerticesDirty(); } }
    }

    public void SetNativeSize()
    {
        if (_texture != null) rectTransform.sizeDelta = new Vector2(_texture.width * uvRect.width, _texture.height * uvRect.height);
    }

    internal override void Draw(UIPainter p, float alpha)
    {
        var c = drawColor;
        c.a *= alpha;
        if (c.a <= 0f) return;
        var rt = rectTransform;
        p.TextureQuad(rt.localToWorldMatrix, rt.rect, _texture, c, uvRect.x, uvRect.y, uvRect.xMax, uvRect.yMax);
    }
}
