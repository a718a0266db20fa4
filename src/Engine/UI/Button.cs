namespace Brawlor.Engine;

/// <summary>A clickable widget: <see cref="onClick"/> runs on a press and release over it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();

    protected internal override void OnAttached() => onClick.owner ??= gameObject;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        var e = new UIEvent();
        e.CopyFrom(((Button)source).onClick);
        e.owner = gameObject;
        onClick = e;
    }
}
