using System.Reflection;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Brawlor.Tests.Progress;

/// <summary>
/// Records the disk as it stands just before every store write of a run (a kill there loses nothing the
/// kernel has; the folder flushes make the same order hold for a power cut), grouped by the step writing.
/// <see cref="Verify"/> restarts from each and demands exactly the disk before or after that step.
/// </summary>
internal sealed class StoreWriteRecorder : IDisposable
{
    private static readonly string[] StoreFiles = { "prefs.json", "save.json", StoreJournal.FileName };
    private readonly string _data;
    private readonly string _work;
    private readonly List<Op> _ops = new();
    private string _step = "(start)";
    private int _n, _commit;

    private sealed record Op(int Commit, string Step, string What, string Snapshot);

    public StoreWriteRecorder(string data, string work)
    {
        _data = Path.GetFullPath(data);
        _work = Directory.CreateDirectory(Path.Combine(work, "rec" + Guid.NewGuid().ToString("N"))).FullName;
        Hooks.Set(Record, name =>
        {
            _commit++;
            _step = name.Length == 0 ? "(one change)" : name;
        });
    }

    public void Dispose() => Hooks.Set(null, null);

    private Exception? Record(string op, string path)
    {
        if (op is not ("write" or "rename" or "renamed" or "delete" or "move")) return null;
        if (Path.GetDirectoryName(path) != _data || !IsStoreFile(path)) return null;
        var snap = Path.Combine(_work, $"k{_n++}");
        Directory.CreateDirectory(snap);
        foreach (var f in Directory.GetFiles(_data))
            if (IsStoreFile(f)) File.Copy(f, Path.Combine(snap, Path.GetFileName(f)));
        _ops.Add(new Op(_commit, _step, $"{op} {Path.GetFileName(path)}", snap));
        return null;
    }

    private static bool IsStoreFile(string path) => StoreFiles.Any(f => Path.GetFileName(path).StartsWith(f, StringComparison.Ordinal));

    /// <summary>Every step seen, with the keys each occurrence changed; fails at the first kill point that restarts off a step boundary.</summary>
    public (Dictionary<string, List<string>> Steps, int Points) Verify()
    {
        Hooks.Set(null, null);
        var groups = _ops.GroupBy(o => o.Commit).Select(g => (Step: g.First().Step, Ops: g.ToList())).ToList();
        var final = Restart(CopyOf(_data));
        var seen = new Dictionary<string, List<string>>();
        int points = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            var (name, ops) = groups[g];
            var before = Restart(CopyOf(ops[0].Snapshot));
            var after = g + 1 < groups.Count ? Restart(CopyOf(groups[g + 1].Ops[0].Snapshot)) : final;
            foreach (var op in ops)
            {
                var state = Restart(op.Snapshot);
                points++;
                Assert.True(Same(state, before) || Same(state, after),
                    $"killed at \"{op.What}\" of the step \"{name}\": it restarts with {Diff(state, before)} changed from before and {Diff(state, after)} short of after");
            }
            if (!seen.TryGetValue(name, out var list)) seen[name] = list = new List<string>();
            list.Add(Diff(before, after));
        }
        return (seen, points);
    }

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

    private string CopyOf(string dir)
    {
        var copy = Path.Combine(_work, "c" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(dir))
            if (IsStoreFile(f)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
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

/// <summary>
/// The real game, played by the UI bot, killed at every single store write it makes: after a restart each
/// crash state reads exactly as the disk stood before or after the step that was writing — never half of
/// a player action — and each action is one step holding everything it stores.
/// </summary>
public class DurableStepTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-steps-").FullName;
    private readonly ITestOutputHelper _out;

    public DurableStepTests(ITestOutputHelper output)
    {
        _out = output;
        GameClock.Now = () => new DateTime(2026, 3, 14, 12, 0, 0);
    }

    public void Dispose()
    {
        GameClock.Now = () => DateTime.Now;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static readonly Dictionary<string, string[]> Expected = new()
    {
        ["upgrade"] = new[] { "prefs:key_gold", "_att_level" },
        ["match won"] = new[] { "prefs:key_current_level", "prefs:key_win_time", "prefs:key_gold" },
        ["sign-in claim"] = new[] { "prefs:sign_day", "prefs:sign_time" },
        ["buy weapon"] = new[] { "prefs:key_gold", "prefs:key_buy_skin_time", "save:key_player_get_weapon_id" },
        ["buy skin"] = new[] { "prefs:key_gold", "prefs:key_buy_skin_time", "save:key_player_get_skin_id" },
    };

    public static TheoryData<int, int, int, string> Sessions => new()
    {
        // seed, frames, starting gold, the actions the session must contain
        { 5, 4000, 100000, "upgrade,sign-in claim" },
        { 1, 16000, 0, "match won,upgrade" }, // a session that wins its first level and then upgrades
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_kill_at_any_store_write_of_a_played_session_restarts_on_a_step_boundary_and_each_action_is_one_step(int seed, int frames, int gold, string actions)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        if (gold > 0) File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"key_gold\":{{\"int\":{gold}}}}}");

        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int rc;
        var recorder = new StoreWriteRecorder(data, _dir);
        try { rc = GameHost.Run(new[] { "--headless", "--autoplay", "--ui", "--frames", frames.ToString(), "--seed", seed.ToString(), "--data-dir", data }); }
        finally { Console.SetError(old); recorder.Dispose(); }
        Assert.True(rc == GameHost.ExitOk, err.ToString());

        var (seen, points) = recorder.Verify();
        foreach (var (name, changes) in seen) _out.WriteLine($"{name} x{changes.Count}: {changes[0]}");
        _out.WriteLine($"{points} kill points checked");
        foreach (var action in actions.Split(',')) Assert.True(seen.ContainsKey(action), $"the session has no \"{action}\" step");
        // Whatever the bot did, each action it did stored everything it stores in one step.
        foreach (var (action, keys) in Expected)
            if (seen.TryGetValue(action, out var changes))
                foreach (var key in keys) Assert.Contains(key, changes[0]);
        Assert.True(points > 50, $"only {points} kill points");

        // What the session told the analytics back end: no unlock events (defined, never sent by the game),
        // and a chest's unlock event without an unlock id.
        var events = File.ReadLines(Path.Combine(data, "analytics_events.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.NotEmpty(events);
        Assert.DoesNotContain(events, e => ((string)e["event"]!).EndsWith("_unluck", StringComparison.Ordinal));
        foreach (var e in events.Where(e => (string)e["event"]! == "game_cr_unlock"))
            Assert.Equal("", (string?)e["params"]?["unluck_id"] ?? "");
    }
}
