/*
 * Moves a content rectangle within a view by writing its anchoredPosition, from pointer events and
 * from LateUpdate. OnBeginDrag records where pointer and content stood, OnDrag places the content
 * relative to those, and OnEndDrag hands the motion back to LateUpdate, which springs or coasts it
 * by _velocity. While _dragging is set, LateUpdate only samples the speed for the coming fling.
 * Offset supplies the edge correction for drag, wheel and spring, but the normalized setters
 * bypass it.
 */
namespace Brawlor.Engine;

/// <summary>
/// A scroll view: dragging moves <see cref="content"/> inside <see cref="viewport"/> (clip it with a
/// <see cref="RectMask"/>), with inertia and an elastic edge. The content position can be set by code
/// at any time (<see cref="normalizedPosition"/>, or the content's anchored position) for paging;
/// <see cref="onBeginDrag"/> and <see cref="onEndDrag"/> tell page snappers when a finger starts and stops.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Smoothing time in seconds of the spring back of an over-scrolled view (default 0.1).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the fling speed left after one second (default 0.135).</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch (default 30).</summary>
    public float scrollSensitivity = 30f;
    public UIEvent<Vector2> onValueChanged = new();
    public UIEvent<PointerEventData> onBeginDrag = new();
    public UIEvent<PointerEventData> onEndDrag = new();

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// _pointerStart is in the view's local space; the other two are anchored positions, and
    /// _prevPosition is where the last LateUpdate left the content.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;
    public RectTransform rectTransform => (RectTransform)transform;
    private RectTransform View => viewport ?? rectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Content bounds in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (content == null) return default;
        var w = content.WorldBounds();
        var v = View;
        var a = v.WorldToLocal(w.min);
        var b = v.WorldToLocal(w.max);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>How far the content must move to be back inside the allowed range.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        // These are the bounds of the content where it stands now, so delta must be the planned
        // move from there, not an absolute position.
        var c = ContentBounds();
        var view = View.rect;
        var min = c.min + delta;
        var max = c.max + delta;
        var off = Vector2.Zero;
        // With a view from 0 to 100, content from 20 to 320 gives -20 and content from -230 to 70
        // gives 30; a disabled axis stays 0.
        if (horizontal)
        {
            if (c.width <= view.width) off.X = view.x - min.X; // smaller than the view: keep its left edge at the left
            else if (min.X > view.xMin) off.X = view.xMin - min.X;
            else if (max.X < view.xMax) off.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (c.height <= view.height) off.Y = view.yMax - max.Y; // smaller: keep its top at the top
            else if (max.Y < view.yMax) off.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) off.Y = view.yMin - min.Y;
        }
        return off;
    }

    /// <summary>
    /// Damps a pull past the edge: 20 units in a view 100 wide become 100 * (1 - 1 / 1.11), about
    /// 9.9. The result grows with the pull, with viewSize as its limit.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretch);

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // A begin refused here leaves _dragging false, so OnDrag and OnEndDrag ignore the rest of
        // that gesture.
        if (eventData.button != 0 || !isActiveAndEnabled || content == null) return;
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        _pointerStart = View.WorldToLocal(eventData.pressPosition);
        _contentStart = content.anchoredPosition;
        _dragging = true;
        onBeginDrag.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null || eventData.button != 0) return;
        var local = View.WorldToLocal(eventData.position);
        var pos = _contentStart + (local - _pointerStart);
        var off = Offset(pos - content.anchoredPosition);
        // This puts an overshooting position exactly at the edge; Clamped leaves it there, while
        // Elastic gives back the damped part below.
        pos += off;
        if (movementType == MovementType.Elastic)
        {
            var view = View.rect;
            if (off.X != 0) pos.X -= Rubber(off.X, view.width);
            if (off.Y != 0) pos.Y -= Rubber(off.Y, view.height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != 0) return;
        // _velocity is kept, so with inertia on the next LateUpdate carries the motion on as a
        // fling.
        _dragging = false;
        onEndDrag.Invoke(eventData);
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        var d = eventData.scrollDelta * scrollSensitivity;
        if (!vertical && horizontal) d = new Vector2(-d.Y, 0); // the wheel pages a horizontal-only view
        var pos = content.anchoredPosition + new Vector2(horizontal ? d.X : 0, vertical ? -d.Y : 0);
        // Only Clamped is corrected at once; with Elastic the overshoot stands until LateUpdate
        // springs it back.
        if (movementType == MovementType.Clamped) pos += Offset(pos - content.anchoredPosition);
        SetContentPosition(pos);
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) pos.X = cur.X;
        if (!vertical) pos.Y = cur.Y;
        if (pos == cur) return;
        content.anchoredPosition = pos;
    }

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        // Unscaled time keeps springs and flings running while the game's time scale is 0.
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (!_dragging && dt > 0)
        {
            var off = Offset(Vector2.Zero);
            var p = pos;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? off.X : off.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float x = axis == 0 ? p.X : p.Y;
                // Decided per axis, so one can spring back while the other still coasts; the
                // spring runs even with inertia off.
                if (movementType == MovementType.Elastic && o != 0)
                {
                    // Spring back to the edge.
                    float target = x + o;
                    x = SmoothDamp(x, target, ref v, elasticity, dt);
                    if (MathF.Abs(target - x) < 0.5f) { x = target; v = 0; }
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: with 0.135, a speed of
                    // 1000 drops to 135 after one second, however many frames that takes.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    x += v * dt;
                }
                else v = 0;
                if (axis == 0) { p.X = x; _velocity.X = v; } else { p.Y = x; _velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped) p += Offset(p - pos);
            SetContentPosition(p);
        }
        else if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            var fresh = (pos - _prevPosition) / dt;
            // Blending over several frames keeps one uneven frame from deciding the fling; at dt
            // 0.02 a fifth of the new sample is taken.
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        var now = content.anchoredPosition;
        // Comparing positions here also reports moves made by code, at most once per LateUpdate;
        // the first pass fires regardless.
        if (!_hasPrev || now != _prevPosition) onValueChanged.Invoke(normalizedPosition);
        _prevPosition = now;
        _hasPrev = true;
    }

    /// <summary>
    /// Steps a critically damped spring, with exp approximating e^-x. From rest at 0 towards 10,
    /// with smoothTime 0.1 and dt 0.02, omega is 20, x is 0.4 and exp about 0.67, so it returns
    /// about 0.62 and leaves velocity near 53.6.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary>0 = left / bottom edge of the content in view, 1 = right / top edge.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var c = ContentBounds();
            var v = View.rect;
            float range = c.width - v.width;
            // Content 300 wide in a view of 100 has a range of 200; with 50 hidden on the left the
            // result is 0.25. Content no wider than the view reports just 0 or 1.
            return range <= 0 ? (v.xMin > c.xMin ? 1 : 0) : (v.xMin - c.xMin) / range;
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var c = ContentBounds();
            var v = View.rect;
            float range = c.height - v.height;
            return range <= 0 ? (v.yMin > c.yMin ? 1 : 0) : (v.yMin - c.yMin) / range;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Solves the getters' formula for the content's lower edge: value 0.25 with a range of 200
    /// puts it 50 below the view's. The value is not clamped, and the position is written directly,
    /// so this also moves an axis whose scrolling is disabled. Both axes lose their velocity.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (content == null) return;
        var c = ContentBounds();
        var v = View.rect;
        float range = axis == 0 ? c.width - v.width : c.height - v.height;
        float wantMin = (axis == 0 ? v.xMin : v.yMin) - value * range;
        float delta = wantMin - (axis == 0 ? c.xMin : c.yMin);
        var pos = content.anchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        content.anchoredPosition = pos;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnCloned(Component source)
    {
        var src = (ScrollRect)source;
        // The clone needs its own event objects, filled with the source's current listeners; with
        // shared ones, a listener added to one widget would also fire for the other.
        onValueChanged = new UIEvent<Vector2>(); onValueChanged.CopyFrom(src.onValueChanged);
        onBeginDrag = new UIEvent<PointerEventData>(); onBeginDrag.CopyFrom(src.onBeginDrag);
        onEndDrag = new UIEvent<PointerEventData>(); onEndDrag.CopyFrom(src.onEndDrag);
        _dragging = false;
        _hasPrev = false;
        _velocity = Vector2.Zero;
    }
}
