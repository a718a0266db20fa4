/// <summary>Frame-driven timers on game time. Ids start at 1; 0 is never a valid id.</summary>
public class Timer : MonoSingleton<Timer>
{
    public sealed class Info
    {
        /// <summary>Game time at which it fires next.</summary>
        public float time;
        /// <summary>Remaining firings; 1 is the last; 0 or less fires until removed.</summary>
        public int count;
        /// <summary>Interval in seconds.</summary>
        public float delayed;
        public Action? func;
        public Action<object?>? func1;
        public object? arg;
    }

    private readonly Dictionary<int, Info> infos = new();
    private readonly List<int> temp = new();
    private int id;

    public int Count => infos.Count;

    public int AddTimer(float delayed, Action<object?> func, object? arg) => Add(delayed, 1, null, func, arg);
    public int AddTimer(float delayed, Action func) => Add(delayed, 1, func, null, null);
    public int AddTimer(float delayed, int count, Action<object?> func, object? arg) => Add(delayed, count, null, func, arg);
    public int AddTimer(float delayed, int count, Action func) => Add(delayed, count, func, null, null);

    private int Add(float delayed, int count, Action? func, Action<object?>? func1, object? arg)
    {
        if (func == null && func1 == null) return 0;
        if (++id <= 0) id = 1; // after wrapping around, never hand out 0 or a negative id
        while (infos.ContainsKey(id)) id++;
        infos.Add(id, new Info
        {
            time = Time.time + delayed,
            count = count,
            delayed = delayed,
            func = func,
            func1 = func1,
            arg = arg,
        });
        return id;
    }

    public bool RemoveTimer(int timerId) => infos.Remove(timerId);

    /// <summary>Starts <paramref name="func"/> after <paramref name="delayed"/> seconds, in place of the timer <paramref name="timerId"/> still holds (−1: none).</summary>
    public void Restart(ref int timerId, float delayed, Action func)
    {
        if (timerId >= 0) RemoveTimer(timerId);
        timerId = AddTimer(delayed, func);
    }

    protected override void Update() => Step(Time.time);

    /// <summary>Fires every timer due at <paramref name="now"/>.</summary>
    internal void Step(float now)
    {
        temp.Clear();
        foreach (var pair in infos)
            if (pair.Value.time <= now) temp.Add(pair.Key);
        for (int i = 0; i < temp.Count; i++)
        {
            int key = temp[i];
            if (!infos.TryGetValue(key, out var info)) continue; // removed by an earlier callback
            try
            {
                if (info.func != null) info.func();
                else info.func1?.Invoke(info.arg);
            }
            catch (Exception ex)
            {
                // One faulty callback must not stall the others or leave its timer due every frame.
                Debug.LogException(ex, this);
            }
            if (!infos.TryGetValue(key, out var still) || !ReferenceEquals(still, info)) continue;
            if (info.count == 1)
            {
                infos.Remove(key);
            }
            else
            {
                if (info.count > 1) info.count--;
                info.time = now + info.delayed;
            }
        }
        temp.Clear();
    }
}
