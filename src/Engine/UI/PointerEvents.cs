namespace Brawlor.Engine;

/// <summary>Marks a component that receives pointer or selection events.</summary>
public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? eventData); }

/// <summary>The state of the one pointer (mouse = single touch), in screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public int button;
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public float clickTime;
    public int clickCount;
    public bool dragging;
    public bool eligibleForClick;
    public bool useDragThreshold = true;
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used;
    /// <summary>The object under the pointer (the hit graphic's object).</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press (down or click handler).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object hit when the press began, whether it handled it or not.</summary>
    public SceneObject? rawPointerPress;
    /// <summary>The object receiving drag events.</summary>
    public SceneObject? pointerDrag;
    public SceneObject? pointerCurrentRaycast;
    public SceneObject? pointerPressRaycast;
    public UICamera? pressEventCamera;
    public UICamera? enterEventCamera;

    public void Use() => used = true;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

/// <summary>Delivers events to handler components: on one object, or on the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every enabled handler of type T on <paramref name="target"/>; true when one was found.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData? data, Action<T, PointerEventData?> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target.activeInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i].IsDestroyed) continue;
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            any = true;
            try { call(h, data); }
            catch (Exception ex) { Debug.LogException(ex); }
            if (target == null) break; // destroyed by the handler
        }
        return any;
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

/// <summary>
/// A list of callbacks without arguments (button clicks...). Persistent calls receive the widget's
/// object, so a template can bind to the panel that a clone of it will belong to.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    private readonly List<Action<SceneObject>> _persistent = new();
    internal SceneObject? owner;

    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    /// <summary>Removes the runtime listeners; persistent calls stay, like calls set on an asset.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count + _persistent.Count;

    /// <summary>A call that survives cloning: it is given the object of the widget that fires.</summary>
    public void AddPersistentListener(Action<SceneObject> call) { if (call != null) _persistent.Add(call); }

    public void Invoke()
    {
        // Listeners may add or remove listeners while running.
        int p = _persistent.Count;
        for (int i = 0; i < p && i < _persistent.Count; i++)
        {
            if (owner == null) break;
            try { _persistent[i](owner); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    internal void CopyFrom(UIEvent other)
    {
        _listeners.Clear(); _listeners.AddRange(other._listeners);
        _persistent.Clear(); _persistent.AddRange(other._persistent);
    }
}

/// <summary>A list of callbacks with one argument (toggle state, slider value, typed text...).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    internal void CopyFrom(UIEvent<T> other) { _listeners.Clear(); _listeners.AddRange(other._listeners); }
}
