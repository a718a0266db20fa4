/*
 * Uses reflection to find the settable fields of task classes and to judge whether a setting fits
 * one of them. Find and SharedFields walk from the task class up to the first engine base and keep
 * their results in static caches, each guarded by a lock on itself. Check picks its rule by the
 * setting's source and returns a message instead of throwing. CopyValue is separate from the
 * checks and gives a caller its own array or list.
 */
using System.Collections;
using System.Reflection;
namespace Brawlor.Engine;

/// <summary>Field look-up and value checks shared by the file reader and the asset builder.</summary>
internal static class TreeFields
{
    /// <summary>
    /// Failed look-ups are stored as null too, so an unknown name costs one search per task type.
    /// </summary>
    private static readonly Dictionary<(Type, string), FieldInfo?> Cache = new();
    private static readonly Dictionary<Type, FieldInfo[]> SharedCache = new();
    /// <summary>
    /// DeclaredOnly limits each query to one class. Reflection does not return a base class's
    /// private fields through a derived type, so the callers climb BaseType themselves.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A settable field of a task class by name; the engine's abstract bases keep their own state to themselves.</summary>
    public static FieldInfo? Find(Type taskType, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((taskType, name), out var hit)) return hit;
            FieldInfo? found = null;
            // The search starts at the most derived class, so a field that hides a base field of
            // the same name wins.
            for (var t = taskType; t != null && !IsEngineBase(t); t = t.BaseType)
            {
                var f = t.GetField(name, Flags);
                // Readonly fields are passed over, and so are the backing fields of
                // auto-properties, whose generated names contain '<'.
                if (f != null && !f.IsInitOnly && !f.Name.Contains('<')) { found = f; break; }
            }
            Cache[(taskType, name)] = found;
            return found;
        }
    }

    /// <summary>Fields of a shared-variable type, to fill with fresh unshared instances where the class left them empty.</summary>
    public static FieldInfo[] SharedFields(Type taskType)
    {
        // Callers receive the cached array itself, so they must not change its elements.
        lock (SharedCache)
        {
            if (SharedCache.TryGetValue(taskType, out var hit)) return hit;
            var list = new List<FieldInfo>();
            for (var t = taskType; t != null && !IsEngineBase(t); t = t.BaseType)
                foreach (var f in t.GetFields(Flags))
                    if (typeof(SharedVariable).IsAssignableFrom(f.FieldType) && CanCreate(f.FieldType)) list.Add(f);
            hit = list.ToArray();
            SharedCache[taskType] = hit;
            return hit;
        }
    }

    /// <summary>
    /// Ends the climb at object or at an abstract class of the engine's assembly. Concrete engine
    /// tasks do not end it: Wait is searched, so its waitTime can be found.
    /// </summary>
    private static bool IsEngineBase(Type t)
        => t == typeof(object) || t.IsAbstract && t.Assembly == typeof(BehaviourTask).Assembly;

    /// <summary>
    /// Non-public constructors count, so code that creates such a type has to allow them as well.
    /// </summary>
    public static bool CanCreate(Type t)
        => !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    /// <summary>The T of a SharedVariable&lt;T&gt; class, or null for the untyped base.</summary>
    public static Type? SharedValueType(Type sharedType)
    {
        // For SharedFloat the first step finds no generic type, the second finds
        // SharedVariable<float>, and the result is float.
        for (var t = sharedType; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SharedVariable<>)) return t.GetGenericArguments()[0];
        return null;
    }

    public static bool IsSceneReference(Type t)
        => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    public static string TypeName(Type t)
    {
        // Array and generic names are built recursively, cutting the arity suffix: a List<float[]>
        // reads as "List<Single[]>".
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            var args = t.GetGenericArguments();
            var names = new string[args.Length];
            for (int i = 0; i < args.Length; i++) names[i] = TypeName(args[i]);
            var baseName = t.Name[..t.Name.IndexOf('`')];
            return $"{baseName}<{string.Join(", ", names)}>";
        }
        return t.Name;
    }

    /// <summary>Checks one setting against the field; null when it fits, else the problem.</summary>
    public static string? Check(FieldInfo f, FieldSetting s, IReadOnlyDictionary<string, Type> variables)
    {
        var ft = f.FieldType;
        bool isShared = typeof(SharedVariable).IsAssignableFrom(ft);
        switch (s.Source)
        {
            case FieldSource.Variable:
                if (!isShared) return $"field \"{f.Name}\" is a plain {TypeName(ft)}, not a shared variable; give it a value instead of a variable";
                var name = s.Value as string ?? "";
                if (!variables.TryGetValue(name, out var vt)) return $"field \"{f.Name}\" is bound to variable \"{name}\", which the tree does not declare";
                // A field declared as a base class accepts a variable of a derived class: a plain
                // SharedVariable field takes a SharedInt.
                if (!ft.IsAssignableFrom(vt)) return $"field \"{f.Name}\" needs a {TypeName(ft)} but variable \"{name}\" is a {TypeName(vt)}";
                return null;
            case FieldSource.ScenePath:
                // The untyped SharedVariable has no inner type, so target is null and a scene path
                // is refused.
                var target = isShared ? SharedValueType(ft) : ft;
                if (target == null || !IsSceneReference(target))
                    return $"field \"{f.Name}\" ({TypeName(ft)}) cannot take a scene path; only objects, transforms and components can";
                // A path needs an unshared instance to hold the object found; a type that cannot
                // be created can only be bound.
                if (isShared && !CanCreate(ft)) return $"field \"{f.Name}\" is a {TypeName(ft)}; bind it to a variable";
                return null;
            default:
                // Null passes here for a shared field, since its class is a reference type, and
                // does not reach the inner type test below.
                if (Fits(ft, s.Value)) return null;
                if (isShared)
                {
                    var inner = SharedValueType(ft);
                    if (!CanCreate(ft)) return $"field \"{f.Name}\" is a {TypeName(ft)}; bind it to a variable";
                    // The raw value may match what the variable holds: 2f fits a SharedFloat field
                    // through its inner type float.
                    if (inner != null && Fits(inner, s.Value)) return null;
                    return $"field \"{f.Name}\" holds {TypeName(inner ?? typeof(object))}, not {Describe(s.Value)}";
                }
                return $"field \"{f.Name}\" is a {TypeName(ft)}, not {Describe(s.Value)}";
        }
    }

    /// <summary>
    /// No conversion is tried: an int 1 does not fit a float field. Null fits reference types and
    /// Nullable&lt;T&gt; only.
    /// </summary>
    public static bool Fits(Type t, object? v)
        => v == null ? !t.IsValueType || Nullable.GetUnderlyingType(t) != null : t.IsInstanceOfType(v);

    private static string Describe(object? v) => v == null ? "null" : "a " + TypeName(v.GetType());

    /// <summary>A copy for one instance where the value is mutable (arrays, lists); the value itself otherwise.</summary>
    public static object? CopyValue(object? v)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // Both copies are shallow, so elements that are references remain common to the copy
            // and the source.
            case Array a: return a.Clone();
            // Only an exact List<T> is copied; a class derived from it falls through to the
            // default and is returned as is.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item);
                return copy;
            default: return v;
        }
    }
}
