/*
 * Turns the mouse state into UI events, one step per Route call. Route finds the top-most graphic
 * under the pointer in _entries, then runs press, hover, drag, release and scroll in that order,
 * handing one shared PointerEventData through them. Press records on it which objects own the
 * press and the drag; DragStep and Release read those fields back, and Release clears them.
 * _wasDown carries the button state from call to call, while _hovered and _selected hold the
 * current hover and selection.
 */
namespace Brawlor.Engine;

public sealed partial class UISystem
{

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Entries are kept in drawing order, bottom first, so walking backwards meets the top-most
        // graphic first and the first hit can be returned.
        for (int i = _entryCount - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            var g = e.graphic;
            if (g == null || !e.hittable || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (e.clipped && !e.clip.Contains(screen)) continue;
            if (g.Raycast(screen)) return g;
        }
        return null;
    }

    /// <summary>Every raycast target under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        // Appends without clearing, so a caller that reuses its list has to empty it first.
        for (int i = _entryCount - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            var g = e.graphic;
            if (g == null || !e.hittable || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (e.clipped && !e.clip.Contains(screen)) continue;
            if (g.Raycast(screen)) results.Add(g);
        }
    }

    /// <summary>Graphics in drawing order (bottom first), for tests and tools.</summary>
    public int DrawCount => _entryCount;
    /// <summary>
    /// Valid from 0 to DrawCount - 1; the array can be longer than that, so its own bounds check
    /// does not guard the limit.
    /// </summary>
    public Graphic GetDrawn(int index) => _entries[index].graphic;

    private void Route()
    {
        var input = _rt.Input;
        var d = _pointer;
        var pos = input.mousePosition;
        // Taken before position is overwritten: a move from (100, 50) to (104, 50) gives (4, 0).
        d.delta = pos - d.position;
        d.position = pos;
        d.button = 0;
        var hitGraphic = Raycast(pos);
        var hit = hitGraphic != null ? hitGraphic.gameObject : null;
        d.pointerCurrentRaycast = hit;

        bool down = input.GetMouseButton(0);
        bool pressed = down && !_wasDown;
        bool released = !down && _wasDown;
        _wasDown = down;

        if (pressed) Press(d, hit);

        // Hover follows the pointer, but while pressed the press target keeps its state.
        UpdateHover(d, hit);

        // The call that sees the press is skipped, so a drag begins on a later call at the
        // earliest.
        if (down && !pressed) DragStep(d);

        if (released) Release(d, hit);

        if (input.scrollDelta != 0f && hit != null)
        {
            d.scrollDelta = new Vector2(0f, input.scrollDelta);
            ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.scrollHandler);
        }
    }

    private void UpdateHover(PointerEventData d, SceneObject? hit)
    {
        if (_hovered == hit && (hit is null || !hit.IsDestroyed)) return;
        // A destroyed object is treated as no object, so it is sent no exit event.
        var old = _hovered is null || _hovered.IsDestroyed ? null : _hovered;
        var oldEnter = ExecuteEvents.GetEventHandler<IPointerExitHandler>(old);
        var newEnter = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(hit);
        // Stored before the events go out, so a handler that reads hoveredObject already sees the
        // new object.
        _hovered = hit;
        d.pointerEnter = hit;
        // The handlers are compared, not the hit objects: moving between two objects that resolve
        // to the same handler raises neither exit nor enter.
        if (oldEnter != null && oldEnter != newEnter) ExecuteEvents.Execute(oldEnter, d, ExecuteEvents.pointerExitHandler);
        if (newEnter != null && oldEnter != newEnter) ExecuteEvents.Execute(newEnter, d, ExecuteEvents.pointerEnterHandler);
    }

    private void Press(PointerEventData d, SceneObject? hit)
    {
        d.used = false;
        d.pressPosition = d.position;
        d.delta = Vector2.Zero;
        d.pointerPressRaycast = hit;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;

        // Pressing elsewhere ends the current selection (an input field stops editing).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (_selected != null && _selected != selectable) SetSelectedGameObject(null, d);

        // The object that took pointer-down owns the press; if none did, the click handler owns
        // it, so an object that only handles clicks can still be clicked.
        var press = ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = _rt.Time.unscaledTime;
        if (press != null && press == d.pointerPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.rawPointerPress = hit;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        // Comes last, after the pointer-down and potential-drag events. If the object is already
        // selected, SetSelectedGameObject returns without sending anything.
        if (selectable != null) SetSelectedGameObject(selectable, d);
    }

    private void DragStep(PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        if (!d.dragging)
        {
            // Squared lengths are compared, which saves a root. With a threshold of 10, a move of
            // (6, 8) gives 100 and starts the drag; (6, 7) gives 85 and waits.
            bool far = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= dragThreshold * dragThreshold;
            if (!far) return;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
            // A drag taken by another object cancels the press (a button inside a scroll view).
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                // Pointer-up is sent while the button is still down, so the pressed object can
                // leave its pressed state; clearing pointerPress then keeps Release from sending
                // it again.
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
        }
        if (d.dragging && d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData d, SceneObject? hit)
    {
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        // A click needs the release to land on the same handler that owns the press, and no other
        // object to have taken the drag meanwhile.
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        if (d.dragging)
        {
            // The drop target is told before the dragged object hears that its drag has ended.
            if (hit != null) ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.dropHandler);
            if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        }
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }
}
