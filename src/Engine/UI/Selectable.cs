/*
 * Pointer handlers record hover and press in two flags, then call UpdateVisual, which derives a
 * single state from those flags and the interactability and passes it to DoStateTransition. A
 * state equal to the last one shown is skipped unless the change is instant. _shown holds that
 * last state, with -1 meaning that nothing has been shown yet, and Update compares against it so
 * that changes made without an event also appear. Subclasses that override the handlers or
 * lifecycle methods need to call the base versions to keep the flags and the tint right.
 */
namespace Brawlor.Engine;

/// <summary>
/// Base of the interactive widgets: tracks pointer hover and press, and shows the state through a
/// colour transition on its target graphic. Not interactable when switched off or inside a canvas
/// group that is not interactable.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pointerInside, _pointerDown;
    private SelectionState _shown = (SelectionState)(-1);

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic? targetGraphic;

    public bool interactable
    {
        get => _interactable;
        // Switching off drops a held press, so switching back on does not show Pressed again. The
        // hover flag is kept, so the widget can return straight to Highlighted.
        set { if (_interactable != value) { _interactable = value; if (!value) _pointerDown = false; UpdateVisual(false); } }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    public bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object up to the root. A group's own flag is checked before
        // ignoreParentGroups, so such a group shields the widget from the groups above it but can
        // still block it itself.
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState currentSelectionState
    {
        get
        {
            // The order is the priority: a pressed widget under the pointer is Pressed, not
            // Highlighted, and Disabled beats both.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected bool IsPressed() => isActiveAndEnabled && IsInteractable() && _pointerDown;
    protected bool IsHighlighted() => isActiveAndEnabled && IsInteractable() && _pointerInside;

    protected internal override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateVisual(true);

    protected internal override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
        // Together with the cleared flags, this makes the next enable start afresh instead of from
        // an old press or hover.
        _shown = (SelectionState)(-1);
        if (targetGraphic != null) targetGraphic.tint = Color.white;
    }

    protected internal override void Update()
    {
        // A canvas group may have changed interactability since the last event.
        if (currentSelectionState != _shown) UpdateVisual(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _pointerDown = true;
        UpdateVisual(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        _pointerDown = false;
        UpdateVisual(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; UpdateVisual(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; UpdateVisual(false); }

    private void UpdateVisual(bool instant)
    {
        var state = currentSelectionState;
        // An instant call goes through even for an unchanged state, so OnEnable can rely on the
        // tint being set.
        if (state == _shown && !instant) return;
        _shown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Applies a state's look; subclasses (labels that change colour) extend it.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || targetGraphic == null) return;
        var c = state switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        // With no current engine runtime the tint is set at once instead of faded.
        if (EngineRuntime.CurrentOrNull == null || instant) { targetGraphic.tint = c; return; }
        targetGraphic.CrossFadeColor(c, colors.fadeDuration, true, true);
    }

    protected internal override void OnCloned(Component source)
    {
        // A clone starts without the source's hover or press, and resetting _shown makes its next
        // refresh apply the look.
        _pointerDown = _pointerInside = false;
        _shown = (SelectionState)(-1);
    }
}
