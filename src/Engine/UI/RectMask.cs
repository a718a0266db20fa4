namespace Brawlor.Engine;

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
