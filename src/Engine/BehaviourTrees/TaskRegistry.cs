using System.Reflection;

namespace Brawlor.Engine;

/// <summary>
/// Names by which tree files refer to task and shared-variable classes. The engine's own are registered
/// from the start; a game assembly registers its classes (<see cref="RegisterAssembly"/>) before loading trees.
/// A class answers to its full name ("GameAI.FindLocalPlayer") and, while no other class claims it, to its short name.
/// </summary>
public static class TaskRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> Tasks = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> Variables = new(StringComparer.Ordinal);
    // Short names claimed by more than one class: only the full names work for them.
    private static readonly Dictionary<string, List<Type>> Ambiguous = new(StringComparer.Ordinal);

    static TaskRegistry()
    {
        foreach (var t in EngineClasses) Register(t);
    }

    /// <summary>
    /// The engine's own task and shared-variable classes, named here: looking them up by reflection loaded
    /// every type of the engine (and the window and physics libraries with them) at the start of every run.
    /// </summary>
    internal static readonly Type[] EngineClasses =
    {
        typeof(Sequence), typeof(Selector), typeof(Parallel), typeof(RandomSelector), typeof(RandomSequence),
        typeof(Inverter), typeof(Repeater), typeof(ReturnFailure), typeof(ReturnSuccess), typeof(UntilFailure), typeof(UntilSuccess),
        typeof(Idle), typeof(Wait),
        typeof(SharedBool), typeof(SharedFloat), typeof(SharedInt), typeof(SharedString), typeof(SharedObject),
        typeof(SharedSceneObject), typeof(SharedTransform), typeof(SharedVector2), typeof(SharedVector3),
    };

    /// <summary>Registers every public concrete task and shared-variable class of an assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = Array.FindAll(ex.Types, t => t != null)!; }
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition || !t.IsVisible) continue;
            if (typeof(BehaviourTask).IsAssignableFrom(t) || typeof(SharedVariable).IsAssignableFrom(t)) Register(t);
        }
    }

    public static void Register<T>() => Register(typeof(T));

    public static void Register(Type type)
    {
        bool isTask = typeof(BehaviourTask).IsAssignableFrom(type);
        if (!isTask && !typeof(SharedVariable).IsAssignableFrom(type))
            throw new ArgumentException($"{type.FullName} is neither a behaviour task nor a shared variable", nameof(type));
        if (type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} needs to be concrete with a constructor without arguments", nameof(type));
        lock (Gate)
        {
            var map = isTask ? Tasks : Variables;
            map[type.FullName ?? type.Name] = type;
            if (type.FullName == type.Name) return; // a class outside any namespace: its full name is its short name
            var shortName = ShortKey(isTask, type.Name);
            if (Ambiguous.TryGetValue(shortName, out var claimants))
            {
                if (!claimants.Contains(type)) claimants.Add(type);
                return;
            }
            if (map.TryGetValue(type.Name, out var other) && other != type)
            {
                if (other.FullName == type.Name) return; // held by a class outside any namespace
                map.Remove(type.Name);
                Ambiguous[shortName] = new List<Type> { other, type };
                return;
            }
            map[type.Name] = type;
        }
    }

    public static bool TryResolveTask(string name, out Type type, out string? problem) => Resolve(true, name, out type, out problem);

    public static bool TryResolveVariable(string name, out Type type, out string? problem) => Resolve(false, name, out type, out problem);

    private static bool Resolve(bool task, string name, out Type type, out string? problem)
    {
        lock (Gate)
        {
            var map = task ? Tasks : Variables;
            if (map.TryGetValue(name, out type!))
            {
                problem = null;
                return true;
            }
            if (Ambiguous.TryGetValue(ShortKey(task, name), out var claimants))
            {
                var names = new List<string>();
                foreach (var c in claimants) names.Add(c.FullName ?? c.Name);
                problem = $"{(task ? "task type" : "variable type")} \"{name}\" is ambiguous; use one of {string.Join(", ", names)}";
                return false;
            }
            problem = task
                ? $"unknown task type \"{name}\" (is its assembly registered with TaskRegistry?)"
                : $"unknown variable type \"{name}\"";
            return false;
        }
    }

    private static string ShortKey(bool task, string name) => (task ? "t:" : "v:") + name;
}
