namespace Brawlor.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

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

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Chooses the pixels-per-unit of a root canvas from the window size, so that a layout made for the
/// reference resolution fits any window: with match 0 the width fits, with 1 the height fits,
/// in between a logarithmic blend.
/// </summary>
public class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080, 1920);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight;
    /// <summary>Used by <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1f;
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1080f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1920f;
        float sw = MathF.Max(1f, screenWidth), sh = MathF.Max(1f, screenHeight);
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

/// <summary>Lets the pointer reach the graphics of the canvas it sits on (and of the canvases below it).</summary>
public class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics that do not face the viewer are skipped when set.</summary>
    public bool ignoreReversedGraphics = true;
}

/// <summary>Fades a whole sub-tree and switches its interaction and pointer blocking on or off.</summary>
public class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>When set, groups above this one are not consulted.</summary>
    public bool ignoreParentGroups;
}

/// <summary>
/// Something the UI pass does not draw (3D models in a list) that a <see cref="RectMask"/> clips anyway:
/// before each 3D pass the mask hands it its clip rectangle in the root canvas's space, or invalid
/// when the mask clips everything away (or is switched off).
/// </summary>
public interface IClippable
{
    void SetClipRect(Rect clipRect, bool validRect);
}

/// <summary>Clips every graphic below it to its rectangle (drawing and pointer hits alike).</summary>
public class RectMask : Behaviour
{
    private List<IClippable>? _clippables;
    private Rect _lastRect;
    private bool _lastValid, _pushed;

    public RectTransform rectTransform => (RectTransform)transform;
    /// <summary>Extra clip margin in canvas units (negative shrinks).</summary>
    public Vector4 padding;

    public int clippableCount => _clippables?.Count ?? 0;

    /// <summary>Registers a clippable (once); it gets the clip rectangle from the next frame on.</summary>
    public void AddClippable(IClippable clippable)
    {
        if (clippable == null) return;
        _clippables ??= new List<IClippable>();
        if (_clippables.Contains(clippable)) return;
        _clippables.Add(clippable);
        _pushed = false;
        UISystem.Get(EngineRuntime.Current).RegisterClipper(this);
    }

    /// <summary>Hands the rectangle out again at the next frame even if it has not changed (new renderers below a clippable).</summary>
    public void ForceClip() => _pushed = false;

    public void RemoveClippable(IClippable clippable)
    {
        if (_clippables == null || !_clippables.Remove(clippable)) return;
        if (_clippables.Count == 0) UISystem.Get(EngineRuntime.Current).UnregisterClipper(this);
    }

    /// <summary>The rectangle this mask and the masks above it leave visible, in world space.</summary>
    public Rect ClipWorldRect(out bool valid)
    {
        Rect clip = default;
        bool any = false;
        for (var t = transform; t != null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<RectMask>();
            if (m == null || !m.enabled || t is not RectTransform rt) continue;
            var b = rt.WorldBounds();
            var s = rt.lossyScale;
            var pad = m.padding;
            b = Rect.MinMax(b.x + pad.X * s.X, b.y + pad.Y * s.Y, b.xMax - pad.Z * s.X, b.yMax - pad.W * s.Y);
            clip = any ? Rect.Intersect(clip, b) : b;
            any = true;
        }
        valid = any && isActiveAndEnabled && clip.width > 0f && clip.height > 0f;
        return clip;
    }

    /// <summary>Hands the clip rectangle (root canvas space) to the clippables when it changed.</summary>
    internal void PerformClipping()
    {
        if (_clippables == null || _clippables.Count == 0) return;
        var world = ClipWorldRect(out bool valid);
        Rect rect = world;
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas != null && Matrix4x4.Invert(canvas.rootCanvas.transform.localToWorldMatrix, out var toRoot))
        {
            var a = Vector3.Transform(new Vector3(world.xMin, world.yMin, 0f), toRoot);
            var b = Vector3.Transform(new Vector3(world.xMax, world.yMax, 0f), toRoot);
            rect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        if (_pushed && rect == _lastRect && valid == _lastValid) return;
        _pushed = true;
        _lastRect = rect;
        _lastValid = valid;
        for (int i = _clippables.Count - 1; i >= 0; i--)
        {
            if (i >= _clippables.Count) continue;
            try { _clippables[i].SetClipRect(rect, valid); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    protected internal override void OnCloned(Component source)
    {
        _clippables = null; // clippables register with their own mask when they wake
        _pushed = false;
    }
}

/// <summary>
/// Converts between screen pixels (origin bottom-left, y up) and the UI's world space. Screen-space
/// canvases are laid out so that UI world units are screen pixels, so the conversion is a plain
/// mapping; the camera exists so that code that needs one has one.
/// </summary>
public class UICamera : Behaviour
{
    public Vector3 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y, 0f);
    public Vector3 ScreenToWorldPoint(Vector3 screen) => new(screen.X, screen.Y, screen.Z);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => new(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z);
    public Vector3 WorldToViewportPoint(Vector3 world)
        => new(world.X / MathF.Max(1, Screen.width), world.Y / MathF.Max(1, Screen.height), 0f);
    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * Screen.width, v.Y * Screen.height, v.Z);
    public Vector3 ScreenToViewportPoint(Vector3 s) => new(s.X / MathF.Max(1, Screen.width), s.Y / MathF.Max(1, Screen.height), s.Z);
}

/// <summary>Screen ↔ rectangle conversions.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in a rectangle's local space; false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, UICamera? cam, out Vector2 localPoint)
    {
        var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f)) : new Vector3(screenPoint, 0f);
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) { localPoint = default; return false; }
        var l = Vector3.Transform(world, inv);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, UICamera? cam, out Vector3 worldPoint)
    {
        worldPoint = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPoint, rect.position.Z)) : new Vector3(screenPoint, rect.position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, UICamera? cam = null)
    {
        var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f)) : new Vector3(screenPoint, 0f);
        return rect.ContainsWorldPoint(new Vector2(world.X, world.Y));
    }

    public static Vector2 WorldToScreenPoint(UICamera? cam, Vector3 world)
    {
        var s = cam != null ? cam.WorldToScreenPoint(world) : world;
        return new Vector2(s.X, s.Y);
    }
}
