/// <summary>
/// Pointer adapter with one click action and one drag action; the start and end of a drag do nothing.
/// </summary>
public class EventListen : Behaviour
{
    public Action? onClick;
    public Action? onDrag;

    public void SetButtonClick(Action action) => onClick = action;
    public void RemoveButtonClick() => onClick = null;
    public void SetDrag(Action action) => onDrag = action;
    public void RemoveDrag() => onDrag = null;

    // TODO: implement the UI toolkit's pointer click / drag interfaces once src/Engine/UI has them.
    public void OnPointerClick() => onClick?.Invoke();
    public void OnBeginDrag() { }
    public void OnDrag() => onDrag?.Invoke();
    public void OnEndDrag() { }
}
