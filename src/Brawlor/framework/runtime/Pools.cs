namespace qzmk
{
    /// <summary>A stack of idle objects with optional get / release callbacks.</summary>
    public class ObjectPool<T> where T : class, new()
    {
        private readonly Stack<T> m_Stack = new();
        private readonly Action<T>? m_ActionOnGet;
        private readonly Action<T>? m_ActionOnRelease;

        public int countAll { get; private set; }
        public int countActive => countAll - countInactive;
        public int countInactive => m_Stack.Count;

        public ObjectPool(Action<T>? actionOnGet = null, Action<T>? actionOnRelease = null)
        {
            m_ActionOnGet = actionOnGet;
            m_ActionOnRelease = actionOnRelease;
        }

        public T Get()
        {
            T element;
            if (m_Stack.Count == 0)
            {
                element = new T();
                countAll++;
            }
            else
            {
                element = m_Stack.Pop();
            }
            m_ActionOnGet?.Invoke(element);
            return element;
        }

        public void Release(T element)
        {
            if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            {
                // Pushing it again would hand the same object to two users later.
                Debug.LogError("Internal error. Trying to destroy object that is already released to pool.");
                return;
            }
            m_ActionOnRelease?.Invoke(element);
            m_Stack.Push(element);
        }
    }

    /// <summary>One shared pool of lists; a released list is emptied.</summary>
    public static class ListPool<T>
    {
        private static readonly ObjectPool<List<T>> s_ListPool = new(null, l => l.Clear());

        public static List<T> Get() => s_ListPool.Get();
        public static void Release(List<T> toRelease) => s_ListPool.Release(toRelease);
    }
}

namespace VqExtension
{
    /// <summary>
    /// Double buffer for handing items from producer threads to one consumer: producers fill one queue,
    /// the consumer switches the two under the lock and drains the other.
    /// </summary>
    public class QueueAsync<T>
    {
        private readonly Queue<T> _a = new();
        private readonly Queue<T> _b = new();
        private readonly object _gate = new();
        private int _switchCount = 1;

        public QueueAsync() { }

        /// <summary>Starts the switch counter elsewhere (to check the wrap-around).</summary>
        internal QueueAsync(int switchCount) => _switchCount = switchCount;

        /// <summary>Runs 1 … 2147483646 and back to 1, so its parity keeps alternating.</summary>
        public int SwitchCount => _switchCount;

        private Queue<T> Input => (_switchCount & 1) == 1 ? _a : _b;
        private Queue<T> Output => (_switchCount & 1) == 1 ? _b : _a;

        public void Enqueue(T item)
        {
            lock (_gate) Input.Enqueue(item);
        }

        /// <summary>Consumer side: makes the items queued so far available to <see cref="TryDequeue"/>.</summary>
        public void Switch()
        {
            lock (_gate)
            {
                if (Output.Count > 0) return; // drain what was handed over first, keeping order
                _switchCount = _switchCount >= 2147483646 ? 1 : _switchCount + 1;
            }
        }

        /// <summary>Consumer side: takes the next handed-over item.</summary>
        public bool TryDequeue(out T item)
        {
            var output = Output;
            if (output.Count > 0)
            {
                item = output.Dequeue();
                return true;
            }
            item = default!;
            return false;
        }

        public int OutputCount => Output.Count;
    }
}
