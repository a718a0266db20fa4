namespace Brawlor.Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a layer and an ordered list of components,
/// the first of which is always its transform.
/// Objects made with <c>new SceneObject(...)</c> join the scene currently receiving objects;
/// templates made with <see cref="CreateTemplate"/> belong to no scene and never run.
/// </summary>
public class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Scene? scene;
    internal bool activeSelfFlag = true;
    /// <summary>
    /// Cached result of RecomputeActive, so reads need no walk up the parents. It stays false while
    /// scene is null, which is why the searches below test scene as well.
    /// </summary>
    internal bool activeInHierarchyFlag;
    private int _layer;

    public Transform transform { get; }

    /// <summary>
    /// Without a running engine the scene is null, and the object then behaves like a template.
    /// </summary>
    public SceneObject(string name = "New Object") : this(name, new Transform(), EngineRuntime.CurrentOrNull?.Scenes.CreationScene) { }

    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// The transform gets its owner and its place at index 0 before AddRoot exposes the object to
    /// the scene. A new object has no parent and its own flag is set, so having a scene is enough
    /// to make it active.
    /// </summary>
    private protected SceneObject(string name, Transform transform, Scene? scene)
    {
        this.name = name;
        this.transform = transform;
        transform.owner = this;
        components.Add(transform);
        this.scene = scene;
        activeInHierarchyFlag = scene != null;
        scene?.AddRoot(this);
    }

    /// <summary>Makes an object with a transform of a chosen kind (for example a UI rectangle).</summary>
    public static SceneObject CreateWith<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new()
    {
        var scene = parent != null ? parent.gameObject.scene : EngineRuntime.CurrentOrNull?.Scenes.CreationScene;
        // With a parent, null is passed so that the child is not registered as a scene root;
        // SetParent then links it into the tree.
        var go = new SceneObject(name, new TTransform(), parent == null ? scene : null);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    internal static SceneObject CreateDetached(string name, Transform t) => new(name, t, null);

    /// <summary>Makes a template root: outside every scene, so its components never run until cloned.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, new Transform(), null);

    public static SceneObject CreateTemplateWith<TTransform>(string name) where TTransform : Transform, new()
        => new(name, new TTransform(), null);

    public Scene? Scene => scene;
    /// <summary>True when the object is part of a loaded scene (not a template).</summary>
    public bool IsLive => scene != null && scene.isLoaded && !destroyed;

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;

    public int layer
    {
        get => _layer;
        set
        {
            // The cast turns negatives into huge numbers, so one comparison checks both ends: -1
            // becomes 4294967295 and is rejected.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (_layer == value) return;
            _layer = value;
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    /// <summary>
    /// From now on the behaviours of this tree step after all others, in the order a clone made now would
    /// have: for an object made ahead of time into a pool, handed out in place of a new clone.
    /// </summary>
    public void MoveToEndOfStepOrder() => EngineRuntime.CurrentOrNull?.Lifecycle.Renew(this);

    public void SetActive(bool value)
    {
        // Setting the same value again triggers no refresh, and a destroyed object ignores the
        // call.
        if (activeSelfFlag == value || destroyed) return;
        activeSelfFlag = value;
        EngineRuntime.Lifecycle_RefreshHierarchy(this);
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transform types are refused because the constructor has already supplied the object's
        // transform.
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// The owner and the list entry are set before OnAttached, so that callback can already reach
    /// its object and siblings; the runtime hears of the component only afterwards.
    /// </summary>
    internal Component AddComponentInstance(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed object {name}");
        c.owner = this;
        components.Add(c);
        c.OnAttached();
        EngineRuntime.Lifecycle_ComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, since only a
    /// reference type is required.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    internal void CollectOwn<T>(List<T> list) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The scene test lets templates be searched, as their hierarchy flag is false even when
        // nothing was switched off.
        if (!includeInactive && !activeInHierarchyFlag && scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = transform.children;
        // Depth first: a child's whole subtree is searched before its next sibling. The child's
        // own flag is enough here, because its ancestors were checked on the way down.
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].gameObject;
            if (!includeInactive && !go.activeSelfFlag) continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (emptied first) with the components of this object and its children; allocates nothing once the list has room.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // An inactive object cuts off its whole subtree. Only flags from the starting object
        // downwards count.
        if (!includeInactive && !activeSelfFlag) return;
        CollectOwn(list);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            // Skips just this object; the walk goes on to its parent, which may still be active.
            if (!includeInactive && !go.activeInHierarchyFlag && go.scene != null) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Results run from this object outwards, so the nearest matches come first.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchyFlag && go.scene != null) continue;
            go.CollectOwn(list);
        }
        return list.ToArray();
    }

    /// <summary>Finds an active object by name, or by a path "a/b/c" from a root, in the loaded scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => EngineRuntime.Current.Scenes.Find(nameOrPath);

    /// <summary>
    /// Updates this object only, so parents must be recomputed before their children for
    /// parentActive to be right.
    /// </summary>
    internal void RecomputeActive(bool parentActive)
    {
        activeInHierarchyFlag = scene != null && activeSelfFlag && parentActive;
    }
}
