namespace Brawlor.Engine;

/// <summary>
/// One store keyed by resource path ("Configs/LevelConfig", "UI/HomePanel"). Entries are registered by code
/// (objects or factories made on first load) or read from files under the resource roots; a missing path answers null.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] FileExtensions = { ".bytes", ".json", ".txt", ".csv" };
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    private readonly List<string> _roots;

    internal ResourceStore(IEnumerable<string> roots)
    {
        _roots = new List<string>(roots);
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!_roots.Contains(shipped)) _roots.Add(shipped);
    }

    public IReadOnlyList<string> Roots => _roots;
    public void AddRoot(string folder) { if (!_roots.Contains(folder)) _roots.Insert(0, folder); }

    public void Register(string path, object asset) => _loaded[Normalize(path)] = asset;

    /// <summary>Registers a factory; it runs on the first load of the path and its result is kept.</summary>
    public void RegisterFactory(string path, Func<object?> factory)
    {
        var key = Normalize(path);
        _factories[key] = factory;
        _loaded.Remove(key);
    }

    public bool Unregister(string path)
    {
        var key = Normalize(path);
        return _loaded.Remove(key) | _factories.Remove(key);
    }

    public bool Exists(string path) => Load(path) != null;

    public object? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = Normalize(path);
        if (_loaded.TryGetValue(key, out var hit)) return hit is EngineObject eo && eo.IsDestroyed ? null : hit;
        if (_factories.TryGetValue(key, out var make))
        {
            object? made = null;
            try { made = make(); }
            catch (Exception ex) { Debug.LogException(ex); }
            if (made != null) _loaded[key] = made;
            return made;
        }
        foreach (var root in _roots)
            foreach (var ext in FileExtensions)
            {
                var file = Path.Combine(root, key + ext);
                if (!File.Exists(file)) continue;
                try
                {
                    var asset = new DataAsset(Path.GetFileName(key), File.ReadAllBytes(file));
                    _loaded[key] = asset;
                    return asset;
                }
                catch (IOException ex)
                {
                    Debug.LogError($"Cannot read resource file {file}: {ex.Message}");
                    return null;
                }
            }
        return null;
    }

    /// <summary>
    /// Loads a path as T; a template object answers for its own component types too, and a data file is
    /// decoded by the decoder registered for T (the decoded asset then takes the file's place).
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        var o = Load(path);
        if (o is T t) return t;
        if (o is SceneObject go && typeof(Component).IsAssignableFrom(typeof(T))) return go.GetComponent<T>();
        if (o is DataAsset data && Decoders.TryGetValue(typeof(T), out var decode))
        {
            var made = decode(this, path, data);
            if (made != null) _loaded[Normalize(path)] = made;
            return made as T;
        }
        return null;
    }

    // Data-file formats of the engine's own asset kinds; a decoder logs its faults and answers null.
    private static readonly Dictionary<Type, Func<ResourceStore, string, DataAsset, object?>> Decoders = new()
    {
        [typeof(BehaviourTreeAsset)] = BehaviourTreeAsset.Decode,
    };

    /// <summary>Every registered or cached path under a folder prefix ("Language/").</summary>
    public List<string> ListRegistered(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        var list = new List<string>();
        foreach (var k in _loaded.Keys) if (k.StartsWith(prefix, StringComparison.Ordinal)) list.Add(k);
        foreach (var k in _factories.Keys) if (k.StartsWith(prefix, StringComparison.Ordinal) && !list.Contains(k)) list.Add(k);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
