using System.Reflection;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Brawlor.Tests.Progress;

/// <summary>
/// The real game, played by the UI bot, killed at every single store write it makes: each crash state is
/// the disk as it stood just before one file operation (a kill loses nothing the kernel has; the folder
/// flushes make the same order hold for a power cut). After a restart every one of them must read exactly
/// as the disk stood before or after the step that was writing — never half of a player action.
/// </summary>
public class DurableStepTests : IDisposable
{
    private static readonly string[] StoreFiles = { "prefs.json", "save.json", StoreJournal.FileName };
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-steps-").FullName;
    private readonly ITestOutputHelper _out;

    public DurableStepTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        Hooks.Set(null, null);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed record Op(int Commit, string Step, string What, string Snapshot);

    /// <summary>Both stores as one map "file:key" → stored JSON, after the same start the game makes.</summary>
    private static Dictionary<string, string> Restart(string dir)
    {
        var prefs = Path.Combine(dir, "prefs.json");
        var save = Path.Combine(dir, "save.json");
        var status = new StorageStatus();
        var pending = StoreJournal.Recover(dir, new[] { "prefs.json", "save.json" }, writable: true);
        var p = new PreferenceStore(prefs, status);
        var s = new SaveStore(save, status);
        var j = new StoreJournal(Path.Combine(dir, StoreJournal.FileName), status);
        j.Attach(p);
        j.Attach(s);
        j.Adopt(pending);
        j.Flush();
        var state = new Dictionary<string, string>();
        foreach (var (name, path) in new[] { ("prefs", prefs), ("save", save) })
        {
            if (!File.Exists(path)) continue;
            foreach (var (k, v) in JsonNode.Parse(File.ReadAllText(path))!.AsObject()) state[$"{name}:{k}"] = v?.ToJsonString() ?? "null";
        }
        return state;
    }

    private static string Diff(Dictionary<string, string> a, Dictionary<string, string> b)
        => string.Join(", ", a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k)).OrderBy(k => k));

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) => Diff(a, b).Length == 0;

    public static TheoryData<int, int, int, string> Sessions => new()
    {
        // seed, frames, starting gold, the actions the session must contain (each checked for what it stores)
        { 5, 4000, 100000, "upgrade,sign-in claim,buy weapon" },
        { 1, 16000, 0, "match won,match lost,chest box,upgrade,sign-in claim" },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_kill_at_any_store_write_of_a_played_session_restarts_on_a_step_boundary_and_each_action_is_one_step(int seed, int frames, int gold, string actions)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        if (gold > 0) File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"key_gold\":{{\"int\":{gold}}}}}");

        var ops = new List<Op>();
        string step = "(start)";
        int n = 0, commit = 0;
        Hooks.Set(
            (op, path) =>
            {
                if (op is not ("write" or "rename" or "renamed" or "delete" or "move")) return null;
                if (Path.GetDirectoryName(path) != data || !StoreFiles.Any(f => Path.GetFileName(path).StartsWith(f, StringComparison.Ordinal))) return null;
                var snap = Path.Combine(_dir, $"k{n}");
                Directory.CreateDirectory(snap);
                foreach (var f in Directory.GetFiles(data))
                    if (StoreFiles.Any(s => Path.GetFileName(f).StartsWith(s, StringComparison.Ordinal))) File.Copy(f, Path.Combine(snap, Path.GetFileName(f)));
                n++;
                ops.Add(new Op(commit, step, $"{op} {Path.GetFileName(path)}", snap));
                return null;
            },
            name =>
            {
                commit++;
                step = name.Length == 0 ? "(one change)" : name;
            });

        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int rc;
        try { rc = GameHost.Run(new[] { "--headless", "--autoplay", "--ui", "--frames", frames.ToString(), "--seed", seed.ToString(), "--data-dir", data }); }
        finally { Console.SetError(old); Hooks.Set(null, null); }
        Assert.True(rc == GameHost.ExitOk, err.ToString());

        // Group the operations by the step that made them; a group's "before" is the disk at its first one.
        var groups = ops.GroupBy(o => o.Commit).Select(g => (Step: g.First().Step, Ops: g.ToList())).ToList();
        var final = Restart(CopyOf(data));
        var seen = new Dictionary<string, string>();
        int checkedPoints = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            var (name, groupOps) = groups[g];
            var before = Restart(CopyOf(groupOps[0].Snapshot));
            var after = g + 1 < groups.Count ? Restart(CopyOf(groups[g + 1].Ops[0].Snapshot)) : final;
            foreach (var op in groupOps)
            {
                var state = Restart(op.Snapshot);
                checkedPoints++;
                Assert.True(Same(state, before) || Same(state, after),
                    $"killed at \"{op.What}\" of the step \"{name}\": it restarts with {Diff(state, before)} changed from before and {Diff(state, after)} short of after");
            }
            seen.TryAdd(name, Diff(before, after));
        }
        foreach (var (name, changed) in seen) _out.WriteLine($"{name}: {changed}");
        _out.WriteLine($"{checkedPoints} kill points checked in {groups.Count} steps");

        // The actions of the session, each with everything it stores in one step.
        var expected = new Dictionary<string, string[]>
        {
            ["upgrade"] = new[] { "prefs:key_gold", "_att_level" },
            ["match won"] = new[] { "prefs:key_current_level", "prefs:key_win_time", "prefs:key_gold" },
            ["match lost"] = new[] { "prefs:key_gold" },
            ["sign-in claim"] = new[] { "prefs:sign_day", "prefs:sign_time" },
            ["buy weapon"] = new[] { "prefs:key_gold", "prefs:key_buy_skin_time", "save:key_player_get_weapon_id" },
            ["video pick"] = new[] { "save:key_task_data" },
            ["chest box"] = new[] { "prefs:key_chest_opened" },
        };
        foreach (var action in actions.Split(','))
        {
            Assert.True(seen.ContainsKey(action), $"the session has no \"{action}\" step");
            foreach (var key in expected[action]) Assert.Contains(key, seen[action]);
        }
        Assert.True(checkedPoints > 50, $"only {checkedPoints} kill points");
    }

    private string CopyOf(string dir)
    {
        var copy = Path.Combine(_dir, "c" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(dir))
            if (StoreFiles.Any(s => Path.GetFileName(f).StartsWith(s, StringComparison.Ordinal))) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    /// <summary>The engine's test hooks, reached as the host tests reach its fault hook.</summary>
    private static class Hooks
    {
        private static readonly FieldInfo Fault = typeof(AtomicFile).GetField("Fault", BindingFlags.Static | BindingFlags.NonPublic)!;
        private static readonly FieldInfo Writing = typeof(StoreJournal).GetField("StepWriting", BindingFlags.Static | BindingFlags.NonPublic)!;

        public static void Set(Func<string, string, Exception?>? fault, Action<string>? writing)
        {
            Fault.SetValue(null, fault);
            Writing.SetValue(null, writing);
        }
    }
}
