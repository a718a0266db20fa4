/// <summary>
/// Relays the string events of the clips played on this object to listeners registered by name.
/// A clip calls it with an event whose function is "AnimationStringEvent" and whose string is the name.
/// </summary>
public abstract class AnimationEventManager : Behaviour, IAnimationEventReceiver
{
    public const string EventFunction = "AnimationStringEvent";

    public abstract void AddGeneralEvent(string eventName, Action action);
    public abstract void RemoveEvent(string eventName, Action action);
    public abstract void AddOnceEvent(string eventName, Action action);
    public abstract void AnimationStringEvent(string name);

    void IAnimationEventReceiver.OnAnimationEvent(AnimationEvent e)
    {
        if (e.functionName == EventFunction) AnimationStringEvent(e.stringParameter);
    }
}

/// <summary>Named animation events with listeners called every time, or once.</summary>
public class AnimatorEventManager : AnimationEventManager
{
    public sealed class EventCell
    {
        public string eventName = "";
        /// <summary>Called at the next event of this name, then dropped.</summary>
        public List<Action> onceEvent = new();
        /// <summary>Called at every event of this name.</summary>
        public List<Action> generalEvent = new();
    }

    public List<EventCell> eventList = new();
    // Listeners being called: a listener may add or remove listeners of its own event meanwhile.
    private readonly List<Action> _calling = new();

    public override void AddGeneralEvent(string eventName, Action action)
    {
        if (string.IsNullOrEmpty(eventName) || action == null) return;
        Cell(eventName).generalEvent.Add(action);
    }

    public override void AddOnceEvent(string eventName, Action action)
    {
        if (string.IsNullOrEmpty(eventName) || action == null) return;
        Cell(eventName).onceEvent.Add(action);
    }

    public override void RemoveEvent(string eventName, Action action)
    {
        if (string.IsNullOrEmpty(eventName) || action == null) return;
        for (int i = 0; i < eventList.Count; i++)
        {
            var c = eventList[i];
            if (c.eventName != eventName) continue;
            c.onceEvent.Remove(action);
            c.generalEvent.Remove(action);
        }
    }

    public override void AnimationStringEvent(string name)
    {
        if (!enabled) return;
        for (int i = 0; i < eventList.Count; i++)
        {
            var c = eventList[i];
            if (c.eventName != name) continue;
            if (c.onceEvent.Count > 0)
            {
                int mark = _calling.Count;
                _calling.AddRange(c.onceEvent);
                c.onceEvent.Clear();
                Call(mark);
            }
            if (c.generalEvent.Count > 0)
            {
                int mark = _calling.Count;
                _calling.AddRange(c.generalEvent);
                Call(mark);
            }
        }
    }

    private void Call(int from)
    {
        for (int k = from; k < _calling.Count; k++)
        {
            try { _calling[k](); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        _calling.RemoveRange(from, _calling.Count - from);
    }

    private EventCell Cell(string eventName)
    {
        for (int i = 0; i < eventList.Count; i++)
            if (eventList[i].eventName == eventName) return eventList[i];
        var c = new EventCell { eventName = eventName };
        eventList.Add(c);
        return c;
    }

    protected override void OnCloned(Component source)
    {
        // The cloner copies the list but not the cells in it: give the copy cells of its own.
        var copy = new List<EventCell>(eventList.Count);
        foreach (var c in eventList)
            copy.Add(new EventCell { eventName = c.eventName, onceEvent = new List<Action>(c.onceEvent), generalEvent = new List<Action>(c.generalEvent) });
        eventList = copy;
    }
}
