/// <summary>The shop's pager: a scroll view that tells the panel when a drag begins and ends, after its own handling.</summary>
public class SkinPanelScroll : ScrollRect
{
    public Action<PointerEventData>? StartDrag;
    public Action<PointerEventData>? EndDrag;

    protected override void Awake()
    {
        base.Awake();
        onBeginDrag.AddListener(e => StartDrag?.Invoke(e));
        onEndDrag.AddListener(e => EndDrag?.Invoke(e));
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        StartDrag = null;
        EndDrag = null;
    }
}
