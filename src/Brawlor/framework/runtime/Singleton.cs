/// <summary>Plain process-wide single instance, made with T's parameterless constructor on first access.</summary>
public class Singleton<T> where T : class, new()
{
    private static T? _instance;

    public static T Instance => _instance ??= new T();
}

/// <summary>A plain single instance whose creation is guarded by a lock, for classes reached from several threads.</summary>
public class SingletonObjectAsync<T> where T : class, new()
{
    private static readonly object Gate = new();
    private static volatile T? _instance;

    public static T Instance
    {
        get
        {
            var i = _instance;
            if (i != null) return i;
            lock (Gate)
            {
                return _instance ??= new T();
            }
        }
    }
}

namespace ExtensionX
{
    /// <summary>Plain single instance of the framework (tables, event manager, translations), made on first access.</summary>
    public class NormalSingleScript<T> where T : class, new()
    {
        private static T? _instance;

        public static T Instance => _instance ??= new T();
    }
}
