/*
 * Clones a scene object and its descendants in passes that must keep their order. CopyTree builds
 * the new objects and records each source and its copy in a map; RemapFields then uses the
 * finished map to redirect references and copy collections. After that each component gets
 * OnCloned, the root is placed under a parent or in the creation scene, and only then is it made
 * live. FieldsOf supplies the fields to remap from a cache kept per type.
 */
using System.Collections;
using System.Reflection;

namespace Brawlor.Engine;

/// <summary>
/// Copies an object tree with its components. Field values are copied; references to objects or
/// components inside the copied tree are pointed at their copies; arrays and lists are copied so that
/// the clone owns its own; everything else is shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
    {
        if (original is null || original.destroyed) throw new ArgumentNullException(nameof(original), "cannot clone a null or destroyed object");
        // Cloning a component clones its whole object, children included; the matching component
        // is picked from the map at the end.
        SceneObject srcRoot = original switch
        {
            SceneObject go => go,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot clone {original.GetType().Name}"),
        };
        // Keys compare by identity, so an Equals override cannot make two source objects share one
        // entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(srcRoot, map);
        // Waits until the whole tree is copied, because a component may refer to an object that
        // comes later in it. Transforms are left out, as CopyTree has already linked them.
        foreach (var pair in map)
            if (pair.Value is Component dst && dst is not Transform) RemapFields(dst, map);
        // A second loop, so that OnCloned finds the fields of every copied component already
        // remapped.
        foreach (var pair in map)
            if (pair.Value is Component dst) dst.OnCloned((Component)pair.Key);

        var rt = EngineRuntime.CurrentOrNull;
        if (parent != null)
        {
            root.transform.SetParentDetached(parent);
        }
        else if (rt != null)
        {
            // Without a parent the copy becomes a root of the creation scene; without a runtime
            // either, it stays detached.
            var scene = rt.Scenes.CreationScene;
            SetScene(root, scene);
            scene.AddRoot(root);
        }
        // Comes last, so life-cycle work starts on a copy that is remapped and placed.
        if (root.IsLive) rt!.Lifecycle.MakeLive(root);
        else if (root.scene != null && parent != null) { /* joining a scene that is still being built */ }
        return original is SceneObject ? (T)(EngineObject)root : (T)map[original];
    }

    /// <summary>
    /// Sets the scene on the object and, recursively, on its descendants.
    /// </summary>
    private static void SetScene(SceneObject go, Scene? s)
    {
        go.scene = s;
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) SetScene(kids[i].gameObject, s);
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        // Created from the source's runtime type, so a class derived from Transform is kept; it
        // needs a public constructor without arguments.
        var t = (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var dst = SceneObject.CreateDetached(src.name, t);
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.layer = src.layer;
        t.CopyPlacementFrom(src.transform);
        map[src] = dst;
        map[src.transform] = t;
        // Index 0 is skipped because the transform was made above: with three components, only 1
        // and 2 are copied here.
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            // Destroyed components get no map entry, so references to them are not redirected.
            if (c.destroyed) continue;
            var copy = (Component)c.ShallowCopy();
            copy.owner = dst;
            copy.destroyed = false;
            // The copy must go through its own Awake, enable and Start, and must not hold the
            // source's routines.
            if (copy is Behaviour b) b.ResetLifecycleState();
            dst.components.Add(copy);
            map[c] = copy;
        }
        var kids = src.transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var childCopy = CopyTree(kids[i].gameObject, map);
            childCopy.transform.parentRef = t;
            t.children.Add(childCopy.transform);
        }
        // OnAttached runs once the children exist but before RemapFields, so it must not rely on
        // references between copied components.
        for (int i = 1; i < dst.components.Count; i++) dst.components[i].OnAttached();
        return dst;
    }

    private static void RemapFields(Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var v = f.GetValue(dst);
            if (v == null) continue;
            switch (v)
            {
                case EngineObject eo:
                    // An object outside the cloned tree is not in the map, so the field keeps
                    // pointing at it.
                    if (map.TryGetValue(eo, out var mapped)) f.SetValue(dst, mapped);
                    break;
                case string:
                    break;
                case Array arr:
                    var copy = (Array)arr.Clone();
                    // Value-type elements are complete after Clone. Only direct elements are
                    // redirected; an array nested in this one is not entered.
                    if (!arr.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    f.SetValue(dst, copy);
                    break;
                // Other collections, such as dictionaries or classes derived from List<T>, match
                // no case and remain shared with the source.
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var item in list)
                        newList.Add(item is EngineObject e2 && map.TryGetValue(e2, out var m2) ? m2 : item);
                    f.SetValue(dst, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // Stops before the engine's own bases, so owner and life-cycle state are not remapped.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    if (f.GetCustomAttribute<NotClonedAttribute>() != null) continue;
                    var ft = f.FieldType;
                    // These types need no redirecting or copying here. It also means that
                    // references inside a struct field are not remapped.
                    if (ft.IsValueType || ft == typeof(string) || typeof(Delegate).IsAssignableFrom(ft)) continue;
                    list.Add(f);
                }
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
