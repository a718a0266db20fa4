/// <summary>
/// The typed match-flow bus. Listeners of a type run in ascending priority; among equal priorities the
/// newest registration runs first. Removals during a dispatch of the same type are deferred to its end.
/// </summary>
public class MsgCenter : Singleton<MsgCenter>
{
    public sealed class Info
    {
        /// <summary>Listeners in call order: ascending priority, newest first among equals.</summary>
        public readonly List<(EventListenerDelegate listener, int priority)> funcs = new();
        /// <summary>Listeners whose removal was asked for while a dispatch of this type ran.</summary>
        public readonly List<EventListenerDelegate> removing = new();
        /// <summary>Registrations made while a dispatch of this type ran; they join when it ends.</summary>
        internal readonly List<(EventListenerDelegate listener, int priority)> adding = new();
        /// <summary>Nesting depth of running dispatches of this type.</summary>
        internal int depth;

        public bool isExecute => depth > 0;
    }

    public readonly Dictionary<MsgType, Info> notifications = new();

    static MsgCenter()
    {
        // Listeners belong to the run that registered them: a runtime ends without disabling its objects,
        // and a later runtime in the same process must not call into the dead one's screens and world.
        EngineRuntime.ApplicationQuit += () => Instance.RemoveAllObservers();
    }

    /// <summary>Same listener: the same method bound on the same target object.</summary>
    internal static bool SameListener(EventListenerDelegate a, EventListenerDelegate b)
        => ReferenceEquals(a, b) || (ReferenceEquals(a.Target, b.Target) && a.Method == b.Method);

    private static int IndexOf(List<(EventListenerDelegate listener, int priority)> list, EventListenerDelegate d)
    {
        for (int i = 0; i < list.Count; i++)
            if (SameListener(list[i].listener, d)) return i;
        return -1;
    }

    private static int IndexOf(List<EventListenerDelegate> list, EventListenerDelegate d)
    {
        for (int i = 0; i < list.Count; i++)
            if (SameListener(list[i], d)) return i;
        return -1;
    }

    public void RegisterObserver(MsgType type, EventListenerDelegate listener, int priority = 0)
    {
        if (listener == null)
        {
            Debug.LogError("registerObserver: listener不能为空");
            return;
        }
        if (!notifications.TryGetValue(type, out var info))
        {
            info = new Info();
            notifications.Add(type, info);
        }
        if (info.isExecute)
        {
            // The running walk must not shift under itself: the newcomer joins when the dispatch ends.
            // Still in the list (a removal pending included): already registered, nothing to do. A listener
            // removed earlier in this dispatch is therefore skipped for the rest of it and taken out at its end.
            if (IndexOf(info.funcs, listener) >= 0 || IndexOf(info.adding, listener) >= 0) return;
            info.adding.Add((listener, priority));
            return;
        }
        if (IndexOf(info.funcs, listener) >= 0) return;
        Insert(info.funcs, listener, priority);
    }

    private static void Insert(List<(EventListenerDelegate listener, int priority)> funcs, EventListenerDelegate listener, int priority)
    {
        int place = funcs.Count;
        while (place > 0 && funcs[place - 1].priority >= priority) place--;
        funcs.Insert(place, (listener, priority));
    }

    public void RemoveObserver(MsgType type, EventListenerDelegate listener)
    {
        if (listener == null)
        {
            Debug.LogError("removeObserver: listener不能为空");
            return;
        }
        if (!notifications.TryGetValue(type, out var info)) return;
        if (info.isExecute)
        {
            int a = IndexOf(info.adding, listener);
            if (a >= 0)
            {
                info.adding.RemoveAt(a);
                return;
            }
            int f = IndexOf(info.funcs, listener);
            if (f < 0 || IndexOf(info.removing, listener) >= 0) return;
            info.removing.Add(info.funcs[f].listener);
            return;
        }
        int i = IndexOf(info.funcs, listener);
        if (i >= 0) info.funcs.RemoveAt(i);
    }

    public void RemoveAllObservers()
    {
        foreach (var info in notifications.Values)
        {
            if (info.isExecute)
            {
                info.adding.Clear();
                for (int i = 0; i < info.funcs.Count; i++)
                    if (IndexOf(info.removing, info.funcs[i].listener) < 0) info.removing.Add(info.funcs[i].listener);
            }
            else
            {
                info.funcs.Clear();
            }
        }
    }

    public void SendMsg(MsgType type, params object[] arguments)
    {
        if (!notifications.TryGetValue(type, out var info)) return;
        info.depth++;
        var funcs = info.funcs;
        int count = funcs.Count;
        int i = 0;
        try
        {
            for (; i < count; i++)
            {
                var listener = funcs[i].listener;
                if (info.removing.Count > 0 && IndexOf(info.removing, listener) >= 0) continue;
                listener(type, arguments);
            }
        }
        catch (Exception ex)
        {
            Settle(info);
            throw new Exception("Error dispatching event" + type + ": " + ex.Message + " " + ex.StackTrace, ex);
        }
        Settle(info);
    }

    private static void Settle(Info info)
    {
        if (--info.depth > 0) return;
        var removing = info.removing;
        for (int r = 0; r < removing.Count; r++)
        {
            int at = IndexOf(info.funcs, removing[r]);
            if (at >= 0) info.funcs.RemoveAt(at);
        }
        removing.Clear();
        var adding = info.adding;
        for (int a = 0; a < adding.Count; a++)
            if (IndexOf(info.funcs, adding[a].listener) < 0) Insert(info.funcs, adding[a].listener, adding[a].priority);
        adding.Clear();
    }
}
