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
