namespace ExtensionX
{
    /// <summary>
    /// The framework event manager: 32-bit event ids with one argument, each subscription with a random
    /// 64-bit handle and a call budget. A send walks the subscriptions newest first.
    /// </summary>
    public class EventMgr : NormalSingleScript<EventMgr>
    {
        public sealed class EventData
        {
            public Action<object?>? m_event;
            /// <summary>Remaining calls; negative means unlimited, 0 means spent.</summary>
            public int frequency;
            public long id;
            public long keyID;
            // The send that last called it, so a walk shifted by removals never calls it twice.
            internal int sendStamp;

            public void DoEvent(object? arg)
            {
                if (frequency >= 1)
                {
                    if (m_event == null) return;
                    m_event(arg);
                    // Spent only once the call went through: an action that throws keeps its budget.
                    if (frequency >= 1 && --frequency == 0) m_event = null;
                }
                else if (frequency == 0)
                {
                    m_event = null;
                }
                else
                {
                    m_event?.Invoke(arg);
                }
            }
        }

        public readonly Dictionary<long, List<EventData>> events = new();
        public readonly Dictionary<long, EventData> events_id = new();
        private int _stamp;

        static EventMgr()
        {
            // As with the match bus: a later runtime in the same process starts with no subscriptions.
            EngineRuntime.ApplicationQuit += () => Instance.RemoveAll();
        }

        public long Add(long key, Action<object?> act, int frequncy = -1)
        {
            var data = new EventData { keyID = key, frequency = frequncy, m_event = act };
            long id;
            do id = Util.GenerateId(); while (id == 0 || events_id.ContainsKey(id));
            data.id = id;
            if (!events.TryGetValue(key, out var list))
            {
                list = new List<EventData>();
                events.Add(key, list);
            }
            list.Add(data);
            events_id.Add(id, data);
            return id;
        }

        public void Send(int key, object? arg = null)
        {
            if (!events.TryGetValue(key, out var list)) return;
            int stamp = ++_stamp;
            if (stamp == 0) stamp = ++_stamp;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // Actions may remove subscriptions: read the list as it is now.
                if (i >= list.Count)
                {
                    i = list.Count;
                    continue;
                }
                var e = list[i];
                if (e.sendStamp == stamp) continue;
                e.sendStamp = stamp;
                e.DoEvent(arg);
            }
        }

        public void SendSingle(long id, object? arg = null)
        {
            if (events_id.TryGetValue(id, out var e)) e.DoEvent(arg);
        }

        public void RemoveSingle(long id)
        {
            if (!events_id.Remove(id, out var e)) return;
            if (events.TryGetValue(e.keyID, out var list)) list.Remove(e);
        }

        public void Remove(int key)
        {
            if (!events.TryGetValue(key, out var list)) return;
            for (int i = list.Count - 1; i >= 0; i--) events_id.Remove(list[i].id);
            // Emptied too, so a send of this key that is running stops here.
            list.Clear();
            events.Remove(key);
        }

        public void RemoveAll()
        {
            foreach (var list in events.Values) list.Clear();
            events.Clear();
            events_id.Clear();
        }
    }
}
