/*
 * Finds the console's commands by reflection over this assembly, binds each valid marked method to
 * a delegate, and collects the rejected ones as problem texts instead of throwing, so one bad
 * method does not cost the others.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace ExtensionX
{
    public partial class CommandService
    {
        private sealed record ScanResult(Command[] Commands, string[] Problems);

        /// <summary>
        /// Static, so later service instances reuse the result; the delegates bind static methods
        /// and hold no instance.
        /// </summary>
        private static ScanResult? _scan;

        /// <summary>Static methods of the game marked <see cref="CommandInfo"/>; found once per process.</summary>
        private static ScanResult ScanCommands()
        {
            var done = _scan;
            if (done != null) return done;
            var commands = new List<Command>();
            var problems = new List<string>();
            Type?[] types;
            // When some types cannot be loaded, the exception still carries the others, with null
            // in the failed places; the loop skips those.
            try { types = typeof(CommandService).Assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in types)
            {
                if (t == null) continue;
                foreach (var m in t.GetMethods(flags))
                {
                    if (!m.IsDefined(typeof(CommandInfo), false)) continue;
                    var info = m.GetCustomAttribute<CommandInfo>()!;
                    var ps = m.GetParameters();
                    var where = $"{t.FullName}.{m.Name}";
                    // Tested before binding, because CreateDelegate throws on a signature that
                    // does not fit.
                    if (m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(SerializedData) || m.ContainsGenericParameters)
                    {
                        problems.Add($"Console: command {where} must be a static void method taking one SerializedData; skipped");
                        continue;
                    }
                    var name = string.IsNullOrEmpty(info.Name) ? m.Name : info.Name;
                    // The first method found keeps the name. The comparison is case-sensitive, so
                    // "Lang" and "lang" are two commands.
                    if (commands.Exists(c => c.Name == name))
                    {
                        problems.Add($"Console: command name \"{name}\" is taken; {where} skipped");
                        continue;
                    }
                    commands.Add(new Command(name, info.Help, m.CreateDelegate<Action<SerializedData>>()));
                }
            }
            return _scan = new ScanResult(commands.ToArray(), problems.ToArray());
        }
    }
}
