/// <summary>
/// Scene component single instance. The first T created becomes the instance (and runs <see cref="Init"/>);
/// one reached before any exists is looked up in the scene or made under the host object "SuperManager".
/// The reference is dropped when the application quits, so a later runtime never sees a stale component.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private static T? _instance;
    // The runtime that owned the instance: a component of a runtime that has gone is stale even if not destroyed.
    private static EngineRuntime? _owner;

    static MonoSingleton()
    {
        EngineRuntime.ApplicationQuit += Forget;
    }

    private static void Forget()
    {
        _instance = null;
        _owner = null;
    }

    private static bool HasLiveInstance => _instance != null && ReferenceEquals(_owner, EngineRuntime.CurrentOrNull);

    public static T Instance
    {
        get
        {
            if (HasLiveInstance) return _instance!;
            Forget();
            var found = EngineObject.FindObjectOfType<T>();
            if (found != null)
            {
                Adopt(found);
                return found;
            }
            var host = SceneObject.Find("SuperManager") ?? new SceneObject("SuperManager");
            var go = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
            var made = (T)go.AddComponent(typeof(T));
            go.transform.SetParent(host.transform, false);
            if (!HasLiveInstance) Adopt(made); // the creation step normally did this already
            return _instance!;
        }
    }

    /// <summary>True when an instance exists now (without creating one).</summary>
    public static bool HasInstance => HasLiveInstance;

    private static void Adopt(T t)
    {
        _instance = t;
        _owner = EngineRuntime.CurrentOrNull;
    }

    protected override void Awake()
    {
        if (HasLiveInstance) return;
        Adopt((T)this);
        Init();
    }

    /// <summary>Runs once when this component becomes the instance.</summary>
    public virtual void Init() { }
}

namespace ExtensionX
{
    /// <summary>
    /// Scene component single instance where the newest component created takes over; one reached before
    /// any exists is looked up in the scene or made on a new object.
    /// </summary>
    public abstract class NormalSingleMono<T> : Behaviour where T : NormalSingleMono<T>
    {
        private static T? _instance;
        private static EngineRuntime? _owner;

        static NormalSingleMono()
        {
            // Not needed in a real run (the process ends), but a later runtime in the same process must start clean.
            EngineRuntime.ApplicationQuit += () => { _instance = null; _owner = null; };
        }

        private static bool HasLiveInstance => _instance != null && ReferenceEquals(_owner, EngineRuntime.CurrentOrNull);

        public static T Instance
        {
            get
            {
                if (HasLiveInstance) return _instance!;
                _instance = null;
                var found = EngineObject.FindObjectOfType<T>();
                if (found != null)
                {
                    _instance = found;
                    _owner = EngineRuntime.CurrentOrNull;
                    return found;
                }
                var made = (T)new SceneObject().AddComponent(typeof(T));
                if (!HasLiveInstance) { _instance = made; _owner = EngineRuntime.CurrentOrNull; }
                return _instance!;
            }
        }

        public static bool HasInstance => HasLiveInstance;

        protected override void Awake()
        {
            _instance = (T)this;
            _owner = EngineRuntime.CurrentOrNull;
        }
    }
}

/// <summary>Scene component single instance made under a lock on the object "Main"; the first T to register stays.</summary>
public abstract class SingletonMonoAsync<T> : Behaviour where T : SingletonMonoAsync<T>
{
    private static readonly object Gate = new();
    private static T? _instance;
    private static EngineRuntime? _owner;

    static SingletonMonoAsync()
    {
        EngineRuntime.ApplicationQuit += () => { lock (Gate) { _instance = null; _owner = null; } };
    }

    private static bool HasLiveInstance => _instance != null && ReferenceEquals(_owner, EngineRuntime.CurrentOrNull);

    public static T instance
    {
        get
        {
            lock (Gate)
            {
                if (HasLiveInstance) return _instance!;
                _instance = null;
                var found = EngineObject.FindObjectOfType<T>();
                if (found == null)
                {
                    var host = SceneObject.Find("Main") ?? new SceneObject("Main");
                    found = (T)host.AddComponent(typeof(T));
                }
                if (!HasLiveInstance) { _instance = found; _owner = EngineRuntime.CurrentOrNull; }
                return _instance!;
            }
        }
    }

    protected override void Awake()
    {
        lock (Gate)
        {
            if (HasLiveInstance) return;
            _instance = (T)this;
            _owner = EngineRuntime.CurrentOrNull;
        }
    }
}
