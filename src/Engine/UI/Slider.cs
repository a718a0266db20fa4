/*
 * Value changes from code or the pointer end in Set, which limits and stores the value, redraws,
 * and only then notifies. A press or drag becomes a 0 to 1 fraction of the track and goes through
 * normalizedValue. UpdateVisuals works the other way, turning the value into anchors of the fill
 * and handle inside their parents. The limits and direction are plain fields, so changing them
 * redraws nothing until the next Set, UpdateVisuals or enable.
 */
namespace Brawlor.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle and a
/// handle; dragging or pressing on it sets the value when interactable.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits give 0 instead of a division by zero. Limits in falling order also work:
        // from 10 to 0, the value 2.5 gives -7.5 / -10 = 0.75.
        get => Math.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((_value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through Clamp and, being unequal to itself, would count as a change on
        // each call.
        if (float.IsNaN(v)) v = minValue;
        // The limits are sorted because Math.Clamp throws when the lower one exceeds the upper.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Redraws even when the value is unchanged, since the limits may have moved.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and handle for the current value (anchors, so any size works).</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // For n = 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, p);
            // Equal anchors pin the handle to one point along the axis, while across it the handle
            // stretches with its parent.
            SetAxis(ref max, axis, p);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    private void SetFromPointer(PointerEventData d)
    {
        // The handle's parent comes first because the handle's anchors are fractions of that same
        // area, so it follows the pointer.
        var area = (handleRect?.parent as RectTransform) ?? (fillRect?.parent as RectTransform) ?? rectTransform;
        var local = area.WorldToLocal(d.position);
        var r = area.rect;
        // Subtracting r.x measures from the rectangle's edge: with r.x = -100, width 200 and
        // local.X = 50, t is 0.75. An area of no size gives 0.
        float t = Horizontal ? (r.width > 0 ? (local.X - r.x) / r.width : 0) : (r.height > 0 ? (local.Y - r.y) / r.height : 0);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.button == 0) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.button == 0) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        var src = (Slider)source;
        _value = src._value;
        // The clone gets its own event holding the same listeners, so adding or removing one later
        // affects only one slider.
        var e = new UIEvent<float>();
        e.CopyFrom(src.onValueChanged);
        onValueChanged = e;
    }
}
