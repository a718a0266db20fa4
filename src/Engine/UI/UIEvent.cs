namespace Brawlor.Engine;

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
