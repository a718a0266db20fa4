using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brawlor.Engine;

/// <summary>
/// Compiles the physics library's hottest methods ahead, on a background thread. They ask for full optimisation,
/// which precompiled images leave out, so each was compiled at its first call: the first contact between two
/// moving bodies (usually the first ragdoll, well into a match) cost a 20-60 ms frame. Compiling touches no
/// simulation state, so it may run beside the game.
/// </summary>
internal static class SolverWarmup
{
    private static int _started;

    /// <summary>Starts the compilation once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var t = new Thread(Run) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
        t.Start();
    }

    /// <summary>The methods of the physics library that are compiled at first call whatever the build; internal for tests.</summary>
    internal static List<MethodInfo> Methods()
    {
        var list = new List<MethodInfo>();
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = typeof(Jitter2.World).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(x => x != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(all))
                if ((m.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !m.IsAbstract && !m.ContainsGenericParameters)
                    list.Add(m);
        }
        return list;
    }

    private static void Run()
    {
        try
        {
            foreach (var m in Methods())
            {
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException) { }
            }
        }
        catch (Exception ex) { Debug.LogWarning("Physics warm-up stopped: " + ex.Message); }
    }
}
