/*
 * Keeps the list of loaded scenes, builds and tears them down, and searches their objects.
 * LoadAdditive and Unload just queue an operation; ProcessPending later runs the queue through
 * DoLoad and DoUnload, while LoadAdditiveNow skips the queue. Lifecycle wakes and destroys the
 * objects of the scenes. Both paths finish their operation on failure as well, with the reason in
 * op.Error.
 */
namespace Brawlor.Engine;

/// <summary>The loaded scenes of a runtime, and the registry of scenes that can be loaded by name.</summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _rt;
    private readonly List<Scene> _loaded = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<(SceneOperation op, bool load)> _pending = new();
    /// <summary>
    /// Handles are not reused, so two loads of the same scene name can be told apart.
    /// </summary>
    private int _nextHandle = 1;

    internal SceneManager(EngineRuntime rt)
    {
        _rt = rt;
        GameScene = new Scene("Game", _nextHandle++) { isLoaded = true };
        _loaded.Add(GameScene);
        ActiveScene = GameScene;
    }

    /// <summary>The scene that lives for the whole run.</summary>
    public Scene GameScene { get; }
    /// <summary>Where objects made with <c>new SceneObject()</c> go.</summary>
    public Scene ActiveScene { get; set; }
    /// <summary>
    /// Set while a scene's builder runs, so CreationScene directs new objects into that scene and
    /// not the active one.
    /// </summary>
    internal Scene? buildTarget;
    internal Scene CreationScene => buildTarget ?? ActiveScene;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int sceneCount => _loaded.Count;

    /// <summary>Raised after an additively loaded scene is built and live.</summary>
    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    /// <summary>Registers the code that builds a named scene.</summary>
    public void Register(string sceneName, Action<Scene> build) => _builders[sceneName] = build;
    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>
    /// Names need not be unique among loaded scenes; the one loaded first wins, also for Unload.
    /// </summary>
    public Scene? GetSceneByName(string sceneName)
    {
        foreach (var s in _loaded) if (s.name == sceneName) return s;
        return null;
    }

    /// <summary>Queues an additive load; the scene is built at the start of the next frame.</summary>
    public SceneOperation LoadAdditive(string sceneName)
    {
        var op = new SceneOperation(sceneName);
        _pending.Add((op, true));
        return op;
    }

    /// <summary>Queues an unload; the scene's objects are destroyed at the start of the next frame.</summary>
    public SceneOperation Unload(string sceneName)
    {
        var op = new SceneOperation(sceneName);
        _pending.Add((op, false));
        return op;
    }

    internal void ProcessPending()
    {
        if (_pending.Count == 0) return;
        // Works on a copy, so loads and unloads requested by callbacks wait for the next call.
        // Operations run in the order they were queued.
        var work = _pending.ToArray();
        _pending.Clear();
        foreach (var (op, load) in work)
        {
            if (load) DoLoad(op); else DoUnload(op);
        }
    }

    /// <summary>Builds a registered scene at once (used at start-up and by tests).</summary>
    public Scene? LoadAdditiveNow(string sceneName)
    {
        var op = new SceneOperation(sceneName);
        DoLoad(op);
        return op.Scene;
    }

    private void DoLoad(SceneOperation op)
    {
        if (!_builders.TryGetValue(op.SceneName, out var build))
        {
            op.Error = $"Scene '{op.SceneName}' is not registered";
            Debug.LogError(op.Error);
            op.Finish();
            return;
        }
        var scene = new Scene(op.SceneName, _nextHandle++);
        // Saved and restored in finally, so a builder that loads another scene gets its own target
        // back, and a throwing one does not leave new objects going to its scene.
        var prev = buildTarget;
        buildTarget = scene;
        try { build(scene); }
        catch (Exception ex)
        {
            op.Error = $"Scene '{op.SceneName}' failed to build: {ex.Message}";
            Debug.LogException(ex);
        }
        finally { buildTarget = prev; }
        // From here a failed build takes the same path as a good one: what was built so far is
        // listed and woken, and op.Error tells the caller.
        scene.isLoaded = true;
        _loaded.Add(scene);
        op.Scene = scene;
        // The scene is already listed, so Awake callbacks can find it by name. The roots are
        // copied because those callbacks may add or remove some.
        var roots = scene.roots.ToArray();
        foreach (var r in roots) _rt.Lifecycle.MakeLive(r);
        // A throwing handler is logged, so the operation still finishes.
        try { sceneLoaded?.Invoke(scene); } catch (Exception ex) { Debug.LogException(ex); }
        op.Finish();
    }

    private void DoUnload(SceneOperation op)
    {
        var scene = GetSceneByName(op.SceneName);
        if (scene == null || scene == GameScene)
        {
            op.Error = scene == null ? $"Scene '{op.SceneName}' is not loaded" : "The game scene cannot be unloaded";
            Debug.LogWarning(op.Error);
            op.Finish();
            return;
        }
        // Destroys at once, without waiting for ProcessDestroys; the copy is needed because each
        // destroyed root removes itself from scene.roots.
        foreach (var r in scene.roots.ToArray()) _rt.Lifecycle.DestroyNow(r);
        scene.roots.Clear();
        scene.isLoaded = false;
        _loaded.Remove(scene);
        // Without this, new objects would go on being created in the unloaded scene.
        if (ActiveScene == scene) ActiveScene = GameScene;
        op.Scene = scene;
        try { sceneUnloaded?.Invoke(scene); } catch (Exception ex) { Debug.LogException(ex); }
        op.Finish();
    }

    /// <summary>
    /// Finds active objects only. A plain name matches at any depth; a path must start at a root,
    /// so "UI/Panel/Title" takes the root UI and looks up "Panel/Title" under it. If one root of
    /// that name lacks the rest, the search goes on with the next.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        foreach (var s in _loaded)
        {
            foreach (var r in s.roots)
            {
                if (!r.activeInHierarchy) continue;
                if (slash >= 0)
                {
                    if (!nameOrPath.AsSpan(0, slash).SequenceEqual(r.name)) continue;
                    var t = r.transform.Find(nameOrPath[(slash + 1)..]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
                else
                {
                    var f = FindActiveByName(r.transform, nameOrPath);
                    if (f != null) return f.gameObject;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children. An inactive object cuts off its whole subtree.
    /// </summary>
    private static Transform? FindActiveByName(Transform t, string n)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.name == n) return t;
        for (int i = 0; i < t.children.Count; i++)
        {
            var f = FindActiveByName(t.children[i], n);
            if (f != null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in _loaded)
            foreach (var r in s.roots)
            {
                r.CollectInChildren(list, includeInactive);
                if (list.Count > 0)
                {
                    if (includeInactive) return list[0];
                    // Being on an active object is not enough for a behaviour, which must be
                    // enabled as well. Other components need an active object, and a match that is
                    // no component is accepted as it is.
                    foreach (var c in list)
                        if (c is Behaviour b ? b.isActiveAndEnabled : c is not Component cc || cc.gameObject.activeInHierarchy) return c;
                    // Rejected matches are dropped so that the next root is judged on its own.
                    list.Clear();
                }
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in _loaded)
            foreach (var r in s.roots) r.CollectInChildren(list, includeInactive);
        if (!includeInactive)
            list.RemoveAll(c => c is Behaviour b && !b.enabled);
        return list;
    }
}
