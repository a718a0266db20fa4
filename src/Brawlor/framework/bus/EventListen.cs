/// <summary>
/// Pointer adapter with one click action and one drag action; the start and end of a drag do nothing.
/// Sits on an object with a graphic that the pointer can hit.
/// </summary>
public class EventListen : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Action? onClick;
    public Action? onDrag;

    public void SetButtonClick(Action action) => onClick = action;
    public void RemoveButtonClick() => onClick = null;
    public void SetDrag(Action action) => onDrag = action;
    public void RemoveDrag() => onDrag = null;

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();
    public void OnBeginDrag(PointerEventData eventData) { }
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke();
    public void OnEndDrag(PointerEventData eventData) { }

    protected override void OnCloned(Component source)
    {
        // Actions belong to whoever set them on the source.
        onClick = null;
        onDrag = null;
    }
}
