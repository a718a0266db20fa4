namespace Brawlor.Engine;

/// <summary>
/// The root of a screen-space widget tree, or, with <see cref="overrideSorting"/>, a nested tree that
/// sorts on its own. Canvases draw after the 3D pass: lower sorting orders first; within a canvas,
/// children in hierarchy order (later siblings on top).
/// A root canvas owns its rectangle: it covers the window, scaled by its <see cref="CanvasScaler"/>.
/// </summary>
public class Canvas : Behaviour
{
    private int _sortingOrder;
    internal int registeredSequence;

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera that converts between screen and UI space (null: the screen itself).</summary>
    public UICamera? worldCamera;
    /// <summary>When set, a nested canvas sorts by its own order instead of drawing inline with its parent.</summary>
    public bool overrideSorting;

    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Pixels per canvas unit, as the scaler chose it at the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"canvas {name} needs a RectTransform (make it with SceneObject.CreateWith<RectTransform>)");

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas top = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) top = c;
            }
            return top;
        }
    }

    /// <summary>True when this canvas starts its own sorting group.</summary>
    internal bool SortsOnItsOwn => overrideSorting || isRootCanvas;

    protected internal override void OnEnable() => UISystem.Get(EngineRuntime.Current).Register(this);
    protected internal override void OnDisable() => UISystem.Get(EngineRuntime.Current).Unregister(this);
    protected internal override void OnCloned(Component source) => registeredSequence = 0;
}
