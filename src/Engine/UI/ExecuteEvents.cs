namespace Brawlor.Engine;

/// <summary>Delivers events to handler components: on one object, or on the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    [ThreadStatic] private static Stack<List<Component>>? _lists;

    /// <summary>
    /// Calls every enabled handler of type T on <paramref name="target"/>; true when one was found. The
    /// handlers are the ones enabled when the event arrives: one that hides the object (a button closing
    /// its screen) does not keep the event from the others on it.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        var lists = _lists ??= new Stack<List<Component>>();
        var handlers = lists.Count > 0 ? lists.Pop() : new List<Component>(4);
        try
        {
            var comps = target.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not T || comps[i].IsDestroyed) continue;
                if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
                handlers.Add(comps[i]);
            }
            for (int i = 0; i < handlers.Count; i++)
            {
                if (target == null) break; // destroyed by a handler
                if (handlers[i].IsDestroyed) continue;
                try { call((T)(object)handlers[i], data); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            lists.Push(handlers);
        }
    }

    /// <summary>Delivers to the first object from <paramref name="start"/> upwards that handles T; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(start);
        if (handler == null) return null;
        Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.transform; t != null; t = t.parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject go) where T : class, IEventSystemHandler
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T || comps[i].IsDestroyed) continue;
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            return true;
        }
        return false;
    }

    public static readonly Action<IPointerEnterHandler, PointerEventData?> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d!);
    public static readonly Action<IPointerExitHandler, PointerEventData?> pointerExitHandler = static (h, d) => h.OnPointerExit(d!);
    public static readonly Action<IPointerDownHandler, PointerEventData?> pointerDownHandler = static (h, d) => h.OnPointerDown(d!);
    public static readonly Action<IPointerUpHandler, PointerEventData?> pointerUpHandler = static (h, d) => h.OnPointerUp(d!);
    public static readonly Action<IPointerClickHandler, PointerEventData?> pointerClickHandler = static (h, d) => h.OnPointerClick(d!);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData?> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d!);
    public static readonly Action<IBeginDragHandler, PointerEventData?> beginDragHandler = static (h, d) => h.OnBeginDrag(d!);
    public static readonly Action<IDragHandler, PointerEventData?> dragHandler = static (h, d) => h.OnDrag(d!);
    public static readonly Action<IEndDragHandler, PointerEventData?> endDragHandler = static (h, d) => h.OnEndDrag(d!);
    public static readonly Action<IDropHandler, PointerEventData?> dropHandler = static (h, d) => h.OnDrop(d!);
    public static readonly Action<IScrollHandler, PointerEventData?> scrollHandler = static (h, d) => h.OnScroll(d!);
    public static readonly Action<ISelectHandler, PointerEventData?> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, PointerEventData?> deselectHandler = static (h, d) => h.OnDeselect(d);
}
