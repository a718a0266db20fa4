namespace Brawlor.Engine;

/// <summary>
/// A UI rectangle placed relative to its parent rectangle by anchors (fractions of the parent),
/// a pivot (fraction of itself), and offsets. The local position stays the truth for the scene graph:
/// the anchored position is the local position measured from the anchor reference point, which moves
/// with the parent's size. Units are canvas units (the canvas scaler maps them to pixels).
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    // Derived from the parent, kept current by Relayout.
    private Vector2 _anchorRef;
    private Vector2 _size = new(100f, 100f);

    /// <summary>Bumped when the rectangle's size or pivot changes (position changes bump <see cref="Transform.Version"/>).</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Raised after the rectangle's size changed (layout components listen).</summary>
    public event Action<RectTransform>? SizeChanged;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; RelayoutSelf(false); } }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; RelayoutSelf(false); } }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; RelayoutSelf(false); } }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; RelayoutSelf(false); } }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { var p = localPosition; return new Vector2(p.X - _anchorRef.X, p.Y - _anchorRef.Y); }
        set { var p = localPosition; localPosition = new Vector3(_anchorRef.X + value.X, _anchorRef.Y + value.Y, p.Z); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var p = localPosition; return new Vector3(p.X - _anchorRef.X, p.Y - _anchorRef.Y, p.Z); }
        set => localPosition = new Vector3(_anchorRef.X + value.X, _anchorRef.Y + value.Y, value.Z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            var ap = anchoredPosition;
            _sizeDelta -= d;
            RelayoutSelf(false);
            anchoredPosition = ap + d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            var ap = anchoredPosition;
            _sizeDelta += d;
            RelayoutSelf(false);
            anchoredPosition = ap + d * _pivot;
        }
    }

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public Rect rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 size => _size;

    /// <summary>Sets the size along one axis whatever the anchors (like resizing in an editor).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        int i = (int)axis;
        float span = (axis == Axis.Horizontal ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sd.X = value - span; else sd.Y = value - span;
        sizeDelta = sd;
    }

    /// <summary>Places the rectangle at an edge of its parent with a given inset and size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        float a = far ? 1f : 0f;
        if (horizontal)
        {
            _anchorMin.X = _anchorMax.X = a;
            _sizeDelta.X = size;
            RelayoutSelf(false);
            var ap = anchoredPosition;
            ap.X = far ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
            anchoredPosition = ap;
        }
        else
        {
            _anchorMin.Y = _anchorMax.Y = a;
            _sizeDelta.Y = size;
            RelayoutSelf(false);
            var ap = anchoredPosition;
            ap.Y = far ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
            anchoredPosition = ap;
        }
    }

    /// <summary>World positions of the four corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space (screen pixels under a canvas).</summary>
    public Rect WorldBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>True when a world point (z ignored) falls inside the rectangle, rotation and scale included.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var l = Vector3.Transform(new Vector3(world, 0f), inv);
        return rect.Contains(new Vector2(l.X, l.Y));
    }

    /// <summary>A world point (z ignored) in this rectangle's local space.</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return Vector2.Zero;
        var l = Vector3.Transform(new Vector3(world, 0f), inv);
        return new Vector2(l.X, l.Y);
    }

    /// <summary>Stretches over the parent with the given insets (all zero: fill the parent).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        RelayoutSelf(false);
        anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
    }

    // ---- layout ----

    private Vector2 ParentSize() => parent is RectTransform p ? p._size : Vector2.Zero;

    private void Compute(out Vector2 anchorRef, out Vector2 size)
    {
        if (parent is RectTransform p)
        {
            var ps = p._size;
            var pmin = new Vector2(-p._pivot.X * ps.X, -p._pivot.Y * ps.Y);
            size = ps * (_anchorMax - _anchorMin) + _sizeDelta;
            anchorRef = pmin + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        }
        else
        {
            size = _sizeDelta;
            anchorRef = Vector2.Zero;
        }
    }

    /// <summary>Recomputes size and anchor point; keeps the anchored position unless the local position is to stay.</summary>
    private void RelayoutSelf(bool keepLocalPosition)
    {
        Compute(out var newRef, out var newSize);
        var oldRef = _anchorRef;
        _anchorRef = newRef;
        if (!keepLocalPosition && newRef != oldRef)
        {
            var p = localPosition;
            localPosition = new Vector3(p.X + newRef.X - oldRef.X, p.Y + newRef.Y - oldRef.Y, p.Z);
        }
        bool sized = newSize != _size;
        _size = newSize;
        LayoutVersion++;
        // Children hang off this rectangle's corner; pivot and size both move them.
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.RelayoutSelf(false);
        if (sized) SizeChanged?.Invoke(this);
    }

    /// <summary>Re-reads the parent's rectangle (after a change there the engine cannot see).</summary>
    public void ForceUpdateRectTransforms() => RelayoutSelf(false);

    protected override void OnParentChanged(bool worldPositionStays) => RelayoutSelf(worldPositionStays);

    protected internal override void CopyPlacementFrom(Transform src)
    {
        base.CopyPlacementFrom(src);
        if (src is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
            _anchorRef = r._anchorRef;
            _size = r._size;
        }
        SizeChanged = null;
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }
}
