/*
 * Checks that changes made to the preference and save stores inside one journal step reach the
 * disk together or not at all. Open follows the start-up order, so calling it again on the same
 * folder stands for a restart, and Seeded provides a known state to compare with. Faults enter
 * through the static hook AtomicFile.Fault, which has to be cleared before a folder is reopened as
 * a healthy one. The remaining classes check links, pipes, devices and folders used as store or
 * output paths, and a folder lock on a full disk.
 */
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Brawlor.Engine.Tests;

/// <summary>A process that dies at one file operation: that one and every later one fail as a crash would.</summary>
internal sealed class CrashAt
{
    /// <summary>
    /// Counted from zero: 0 fails the first operation that changes the disk.
    /// </summary>
    private readonly int _target;
    /// <summary>
    /// Counts only operations that change the disk, so reads do not shift the crash point.
    /// </summary>
    private int _seen;

    public CrashAt(int target) => _target = target;

    public bool Crashed { get; private set; }
    public string? Where { get; private set; }

    // Every operation that changes the disk is a point where the power can go.
    private static bool Writes(string op) => op is "write" or "rename" or "renamed" or "delete" or "move";

    /// <summary>
    /// Has the shape of the AtomicFile.Fault hook: a returned exception makes the operation fail,
    /// null lets it go on. With a target of 2, two writing operations pass and the third one
    /// crashes.
    /// </summary>
    public Exception? Fault(string op, string path)
    {
        // A dead process does nothing more, so after the crash reads fail too, and no clean-up
        // code can tidy the folder before the restart.
        if (Crashed) return new SimulatedCrash();
        // The order of the two tests matters: the counter goes up only when the operation is a
        // writing one.
        if (!Writes(op) || _seen++ != _target) return null;
        Crashed = true;
        // The crash test matches on this text, for example "rename prefs.json", so its wording is
        // part of that check.
        Where = $"{op} {Path.GetFileName(path)}";
        return new SimulatedCrash();
    }
}

/// <summary>
/// A type of its own lets the test catch just this crash and see any other failure. It is not an
/// IOException, which the stores take as a failed write to report and live with.
/// </summary>
internal sealed class SimulatedCrash : Exception
{
    public SimulatedCrash() : base("simulated crash") { }
}

/// <summary>One player action across both stores is one durable step, whatever instant the process dies at.</summary>
public class StoreJournalTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("brawlor-journal-").FullName;
    private readonly ITestOutputHelper _out;

    public StoreJournalTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // The hook is static, so one left set by a test that failed halfway would break the tests
        // after it.
        AtomicFile.Fault = null;
        // A runtime still open after a failed test has to go first, since its data folder is
        // deleted next.
        EngineRuntime.CurrentOrNull?.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private sealed class Stores
    {
        public required PreferenceStore Prefs;
        public required SaveStore Save;
        public required StoreJournal Journal;
    }

    // The same start as the runtime's: finish an interrupted step, read the stores, attach them.
    private static Stores Open(string dir, StorageStatus? status = null)
    {
        // Both stores and the journal report to one status object, so a test that passes its own
        // can ask it whether saving still works.
        status ??= new StorageStatus();
        // Has to run before the stores are built, because it may bring their files up to date and
        // the constructors read those files. The names listed are the only stores a journal may
        // speak of.
        var pending = StoreJournal.Recover(dir, new[] { "prefs.json", "save.json" }, writable: true);
        var s = new Stores
        {
            Prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"), status),
            Save = new SaveStore(Path.Combine(dir, "save.json"), status),
            Journal = new StoreJournal(Path.Combine(dir, StoreJournal.FileName), status),
        };
        s.Journal.Attach(s.Prefs);
        s.Journal.Attach(s.Save);
        // Comes last, when both stores that the recovered step may concern are attached.
        s.Journal.Adopt(pending);
        return s;
    }

    /// <summary>
    /// Leaves a folder with gold 1000, speed level 1 and skin 1. These changes are made outside any
    /// step and so are written at once, which lets a test open the folder again without closing
    /// anything.
    /// </summary>
    private string Seeded(string name)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        var s = Open(dir);
        s.Prefs.SetInt("key_gold", 1000);
        s.Prefs.SetInt("key_move_speed_att_level", 1);
        s.Save.SetIntList("key_player_get_skin_id", new[] { 1 });
        return dir;
    }

    // Buying a skin: gold and a counter in one file, ownership in the other.
    private static void Buy(Stores s) => s.Journal.Run("buy skin", () =>
    {
        // The changes go to one store, then the other, then the first again, so a step written
        // file by file without a journal would show up as a mix.
        s.Prefs.SetInt("key_gold", 210);
        var owned = s.Save.GetIntList("key_player_get_skin_id");
        owned.Add(4);
        s.Save.SetIntList("key_player_get_skin_id", owned);
        s.Prefs.SetInt("key_buy_skin_time", 2);
    });

    // Upgrading: both keys in the same file.
    private static void Upgrade(Stores s) => s.Journal.Run("upgrade", () =>
    {
        // The save file has no part in this action, which covers a step that touches a single
        // store.
        s.Prefs.SetInt("key_gold", 210);
        s.Prefs.SetInt("key_move_speed_att_level", 2);
    });

    /// <summary>
    /// Puts every key the two actions change into one line, so a half-done action equals neither
    /// reference. The buy counter is not seeded and reads as 1: a fresh folder gives "gold 1000
    /// speed 1 skins [1] buys 1".
    /// </summary>
    private static string State(Stores s)
        => $"gold {s.Prefs.GetInt("key_gold")} speed {s.Prefs.GetInt("key_move_speed_att_level")} "
         + $"skins [{string.Join(",", s.Save.GetIntList("key_player_get_skin_id"))}] buys {s.Prefs.GetInt("key_buy_skin_time", 1)}";

    public static TheoryData<string> Actions => new() { "buy", "upgrade" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_crash_at_any_write_leaves_all_of_the_action_or_none_of_it_after_a_restart(string action)
    {
        Action<Stores> act = action == "buy" ? Buy : Upgrade;
        // Both references come from runs without faults and are read through a reopened folder, so
        // they describe the disk and not the memory of a running store.
        string before = State(Open(Seeded("ref-before-" + action)));
        var done = Open(Seeded("ref-after-" + action));
        act(done);
        string after = State(Open(Path.GetDirectoryName(done.Prefs.FilePath)!));
        // If the action changed nothing, every crash would count as all and as none, and the loop
        // would prove nothing.
        Assert.NotEqual(before, after);

        var outcomes = new List<string>();
        // The loop needs no known number of write points: round k crashes at point k, and the
        // first round that gets through without a crash ends it.
        for (int k = 0; ; k++)
        {
            // Every round gets a folder of its own, so nothing left by one crash can help or harm
            // the next.
            var dir = Seeded($"{action}-{k}");
            var s = Open(dir);
            var crash = new CrashAt(k);
            // Set only after Open, so that point 0 is the first write of the action and not one
            // made while opening.
            AtomicFile.Fault = crash.Fault;
            try { act(s); }
            catch (SimulatedCrash) { }
            // The crashed hook goes on failing every operation, so it has to go before the restart
            // can read anything.
            AtomicFile.Fault = null;
            if (!crash.Crashed) break; // past the last write point: the action ran whole

            var restarted = Open(dir);
            var state = State(restarted);
            Assert.True(state == before || state == after, $"crash at {crash.Where}: {state}");
            outcomes.Add($"{crash.Where} -> {(state == after ? "all" : "none")}");
            // Whether the step was replayed or dropped, opening the folder must leave no journal
            // that a later start would apply again.
            Assert.False(File.Exists(Path.Combine(dir, StoreJournal.FileName)), "the journal is finished at start");
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt"));
        }
        foreach (var o in outcomes) _out.WriteLine(o);
        // Both sides happen: early points lose the whole action, late ones keep it whole.
        Assert.Contains(outcomes, o => o.EndsWith("none"));
        Assert.Contains(outcomes, o => o.EndsWith("all"));
        // When the crash hits the rename of prefs.json, the journal is already complete, so the
        // restart replays the whole purchase. This pins the order: journal first, stores after it.
        if (action == "buy") Assert.Contains(outcomes, o => o.StartsWith("rename prefs.json") && o.EndsWith("all"));
    }

    [Fact]
    public void A_step_that_throws_keeps_none_of_its_changes_in_memory_or_on_disk()
    {
        var dir = Seeded("throws");
        var s = Open(dir);
        // The exception still reaches the caller, but only after the changes to both stores have
        // been taken back.
        Assert.Throws<InvalidOperationException>(() => s.Journal.Run("buy", () =>
        {
            s.Prefs.SetInt("key_gold", 1);
            s.Save.SetBool("get_chest_flag", true);
            throw new InvalidOperationException("panel gone");
        }));
        Assert.Equal(1000, s.Prefs.GetInt("key_gold"));
        Assert.False(s.Save.HasKey("get_chest_flag"));
        s.Prefs.SetInt("other", 1); // a later change writes only itself
        var again = Open(dir);
        Assert.Equal(1000, again.Prefs.GetInt("key_gold"));
        Assert.False(again.Save.HasKey("get_chest_flag"));
        Assert.Equal(1, again.Prefs.GetInt("other"));
    }

    [Fact]
    public void Steps_inside_a_step_join_it_and_changes_outside_any_step_are_written_at_once()
    {
        var dir = Seeded("nested");
        var s = Open(dir);
        s.Journal.Run("match end", () =>
        {
            s.Prefs.SetInt("key_current_level", 5);
            // The inner step is not written when it ends; its gold waits with the level and the
            // chest flag for the outer step.
            s.Journal.Run("gold", () => s.Prefs.SetInt("key_gold", 1200));
            Assert.Equal(1000, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt("key_gold")); // held until the end
            s.Save.SetBool("get_chest_flag", true);
        });
        // One reopened folder shows all three changes, although they came from two steps and
        // belong to two files.
        var r = Open(dir);
        Assert.Equal((5, 1200, true), (r.Prefs.GetInt("key_current_level"), r.Prefs.GetInt("key_gold"), r.Save.GetBool("get_chest_flag")));
        s.Prefs.SetInt("vol", 3);
        Assert.Equal(3, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt("vol"));
    }

    [Fact]
    public void A_hold_keeps_writes_in_memory_until_its_release_writes_them_as_one_step()
    {
        var dir = Seeded("hold");
        var s = Open(dir);
        // Reads through a new store each time, because the open one would answer from memory.
        int OnDisk(string key) => new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt(key);
        var steps = new List<string>();
        // Receives the name of each step that is written, which lets the test count the writes. It
        // is static, so the finally block clears it.
        StoreJournal.StepWriting = steps.Add;
        try
        {
            var hold = s.Journal.Hold("start");
            s.Prefs.SetInt("vol", 3);
            s.Prefs.SetInt("key_gold", 1100);
            // A step that ends inside the hold is not written either; it joins the changes already
            // waiting.
            s.Journal.Run("upgrade", () => s.Prefs.SetInt("key_move_speed_att_level", 2));
            // A step that fails inside the hold drops its own changes only.
            Assert.Throws<InvalidOperationException>(() => s.Journal.Run("buy", () =>
            {
                s.Prefs.SetInt("key_gold", 1);
                s.Save.SetBool("get_chest_flag", true);
                throw new InvalidOperationException("panel gone");
            }));
            // Gold goes back to 1100, the value held before the failed step, and not to the 1000
            // still on disk.
            Assert.Equal((3, 1100, 2, false), (s.Prefs.GetInt("vol"), s.Prefs.GetInt("key_gold"), s.Prefs.GetInt("key_move_speed_att_level"), s.Save.HasKey("get_chest_flag")));
            // The key vol was never written, so it reads as the default 0, while the other two
            // still show their seeded values.
            Assert.Equal((0, 1000, 1), (OnDisk("vol"), OnDisk("key_gold"), OnDisk("key_move_speed_att_level")));
            Assert.Empty(steps);

            hold.Dispose();
            hold.Dispose(); // a second release does nothing
            // One entry under the hold's name: the upgrade step inside it caused no write of its
            // own.
            Assert.Equal(new[] { "start" }, steps);
            var r = Open(dir);
            Assert.Equal((3, 1100, 2, false), (r.Prefs.GetInt("vol"), r.Prefs.GetInt("key_gold"), r.Prefs.GetInt("key_move_speed_att_level"), r.Save.HasKey("get_chest_flag")));
            s.Prefs.SetInt("vol", 4); // after the release every change is written at once again
            Assert.Equal(4, OnDisk("vol"));

            // Held changes still reach the disk when the run ends inside the hold.
            var quitting = s.Journal.Hold("start");
            s.Prefs.SetInt("vol", 5);
            // Flush writes what is held while the hold is still open, and releasing the hold
            // afterwards has to work as well.
            s.Journal.Flush();
            Assert.Equal(5, OnDisk("vol"));
            quitting.Dispose();
        }
        finally { StoreJournal.StepWriting = null; }
    }

    [Fact]
    public void A_full_disk_in_the_middle_of_a_step_keeps_it_whole_for_the_next_step_and_the_next_start()
    {
        var dir = Seeded("full");
        var status = new StorageStatus();
        var s = Open(dir, status);
        // The journal is written, then the first store fails: the step is on disk only in the journal.
        AtomicFile.Fault = (op, p) => op == "write" && p.EndsWith("prefs.json") ? new IOException("No space left on device", 28) : null;
        // Returns normally in spite of the failed write: the error shows in the status and not as
        // an exception.
        Buy(s);
        AtomicFile.Fault = null;
        Assert.False(status.Saving);
        Assert.True(File.Exists(Path.Combine(dir, StoreJournal.FileName)));
        // The restart finds the complete journal and brings both files up to date from it, the one
        // that failed included.
        var restarted = Open(dir);
        Assert.Equal("gold 210 speed 1 skins [1,4] buys 2", State(restarted));

        // Or the game goes on: the next change, even of one file, carries the whole step with it.
        var dir2 = Seeded("full2");
        var status2 = new StorageStatus();
        var s2 = Open(dir2, status2);
        // Here every write fails, the journal's too, so the whole step exists only in the memory
        // of s2.
        AtomicFile.Fault = (op, _) => op == "write" ? new IOException("No space left on device", 28) : null;
        Buy(s2);
        AtomicFile.Fault = null;
        // Opens the folder beside s2 just to look at the disk; s2 keeps its unsaved step and
        // writes it with the change below.
        Assert.Equal("gold 1000 speed 1 skins [1] buys 1", State(Open(dir2)));
        s2.Prefs.SetInt("vol", 1);
        // A write that succeeds sets the status back, so a passing shortage does not leave it
        // reporting failure.
        Assert.True(status2.Saving);
        Assert.Equal("gold 210 speed 1 skins [1,4] buys 2", State(Open(dir2)));
    }

    [Fact]
    public void A_journal_that_could_not_be_removed_is_rewritten_by_every_later_step_so_it_never_replays_old_values()
    {
        var dir = Seeded("stuck");
        var s = Open(dir);
        // Only the removal of the journal fails, so both stores are written but the finished
        // step's journal stays behind. UnauthorizedAccessException does not derive from
        // IOException, so this also covers the other kind of file error.
        AtomicFile.Fault = (op, p) => op == "delete" && p.EndsWith(StoreJournal.FileName) ? new UnauthorizedAccessException("Permission denied") : null;
        Buy(s);
        // If this wrote prefs.json alone, the next start would replay the old journal and put gold
        // back to 210.
        s.Prefs.SetInt("key_gold", 5); // one file only, but the old journal still stands
        AtomicFile.Fault = null;
        Assert.Equal(5, Open(dir).Prefs.GetInt("key_gold"));
    }

    /// <summary>
    /// Each entry fails at a different stage: text that does not parse, a missing stores object, a
    /// store name that is not on the list given to Recover, and a store whose content has the wrong
    /// type.
    /// </summary>
    public static TheoryData<string, string> BadJournals => new()
    {
        { "not json", "{\"stores\":" },
        { "no stores", "{\"step\":\"x\"}" },
        { "an unknown store", "{\"stores\":{\"../evil.json\":{}}}" },
        { "a store that is no object", "{\"stores\":{\"prefs.json\":[1]}}" },
    };

    [Theory]
    [MemberData(nameof(BadJournals))]
    public void A_journal_that_cannot_be_used_is_set_aside_and_the_stores_load_as_they_are(string why, string content)
    {
        var dir = Seeded("bad-" + why.Replace(' ', '-'));
        // Written after Seeded has finished with the folder, so that the Open below is the first
        // to meet it.
        File.WriteAllText(Path.Combine(dir, StoreJournal.FileName), content);
        int errors = Debug.ErrorCount;
        var s = Open(dir);
        Assert.True(Debug.ErrorCount > errors);
        Assert.Equal(1000, s.Prefs.GetInt("key_gold"));
        // The rejected journal is kept under another name with its text unchanged, so it can still
        // be examined and is not tried again.
        Assert.Equal(content, File.ReadAllText(Path.Combine(dir, StoreJournal.FileName + ".corrupt")));
        // The name with ".." would resolve to the folder above this one, which is _root.
        Assert.False(File.Exists(Path.Combine(_root, "evil.json")));
    }

    [Fact]
    public void A_run_that_cannot_write_takes_an_interrupted_step_from_the_journal_in_memory_and_leaves_every_file_as_it_is()
    {
        var dir = Seeded("memory-only");
        // Store contents in a journal have the form of the store files themselves: a key, then its
        // type, then the value.
        var journal = "{\"step\":\"upgrade\",\"stores\":{\"prefs.json\":{\"key_gold\":{\"int\":210},\"key_move_speed_att_level\":{\"int\":2}}}}";
        File.WriteAllText(Path.Combine(dir, StoreJournal.FileName), journal);
        var prefsBefore = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        using (var rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, EchoLog = false, MemoryOnlyStorage = true }))
        {
            Assert.True(rt.Storage.InMemory);
            Assert.Equal(210, Prefs.GetInt("key_gold"));
            Assert.Equal(2, Prefs.GetInt("key_move_speed_att_level"));
            // The step starts from the journal's gold of 210 and changes memory only.
            StoreSteps.Run("buy", () => { Prefs.SetInt("key_gold", 10); SaveFile.SetBool("flag", true); });
            Assert.Equal(10, Prefs.GetInt("key_gold"));
        }
        // Compared after the runtime is disposed, so a write made during shutdown would be caught
        // too.
        Assert.Equal(prefsBefore, File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.Equal(journal, File.ReadAllText(Path.Combine(dir, StoreJournal.FileName)));
        // The next run that can write finishes it.
        Assert.Equal("gold 210 speed 2 skins [1] buys 1", State(Open(dir)));
    }

    [Fact]
    public void The_runtime_finishes_an_interrupted_step_before_the_stores_load_and_keeps_the_old_file_format()
    {
        var dir = Seeded("runtime");
        var journal = new JsonObject
        {
            ["step"] = "upgrade",
            ["stores"] = new JsonObject
            {
                ["prefs.json"] = JsonNode.Parse("{\"key_gold\":{\"int\":210},\"key_move_speed_att_level\":{\"int\":2}}"),
                ["save.json"] = JsonNode.Parse("{\"key_player_get_skin_id\":{\"list\":[1,4]}}"),
            },
        };
        // In place before the runtime is created, so the values read below can only come from
        // recovery during its start.
        File.WriteAllText(Path.Combine(dir, StoreJournal.FileName), journal.ToJsonString());
        using (var rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, EchoLog = false }))
        {
            Assert.Equal(210, Prefs.GetInt("key_gold"));
            Assert.Equal(new[] { 1, 4 }, SaveFile.GetIntList("key_player_get_skin_id"));
            // A step run after recovery must work as usual and replace the recovered gold of 210
            // with 410.
            StoreSteps.Run("claim", () => { Prefs.SetInt("key_gold", 410); SaveFile.SetBool("get_chest_flag", false); });
        }
        Assert.False(File.Exists(Path.Combine(dir, StoreJournal.FileName)));
        // The files are what an earlier build wrote and reads: one typed entry per key.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
        // Reads the raw JSON and not a store, so a change of the file format fails here even if
        // the stores could still read it.
        Assert.Equal(410, (int)prefs["key_gold"]!["int"]!);
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "save.json")))!.AsObject();
        Assert.False((bool)save["get_chest_flag"]!["bool"]!);
    }
}

/// <summary>Store and output paths that are not plain files: links are followed, the rest is never replaced.</summary>
public class StorePathKindTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-kinds-").FullName;

    public void Dispose()
    {
        // Clears the static hook first, so that no fault set in this process outlives the test.
        AtomicFile.Fault = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static bool MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        // Waiting ensures that the pipe exists when the caller goes on, and ExitCode can be read
        // only once the process has ended.
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public void A_linked_store_stays_a_link_and_its_target_keeps_updating()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        var target = Path.Combine(elsewhere, "real-prefs.json");
        File.WriteAllText(target, "{\"key_gold\":{\"int\":40}}");
        var link = Path.Combine(_dir, "prefs.json");
        File.CreateSymbolicLink(link, target);

        var p = new PreferenceStore(link);
        Assert.Equal(40, p.GetInt("key_gold"));
        p.SetInt("key_gold", 41);
        // A rename onto the link itself would have turned it into a plain file and left the target
        // at 40.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal(41, new PreferenceStore(target).GetInt("key_gold"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_fifo_or_a_folder_named_as_a_store_is_refused_like_an_unreadable_file_without_waiting_on_it()
    {
        var fifo = Path.Combine(_dir, "prefs.json");
        Assert.True(MakeFifo(fifo));
        Directory.CreateDirectory(Path.Combine(_dir, "save.json"));
        int errors = Debug.ErrorCount;
        var p = new PreferenceStore(fifo); // would hang here if the FIFO were opened
        var s = new SaveStore(Path.Combine(_dir, "save.json"));
        // Each of the two stores has to report at least one error of its own.
        Assert.True(Debug.ErrorCount >= errors + 2);
        // Moving the pipe aside keeps its kind and frees the name for a regular file, which the
        // writes below then create.
        Assert.Equal(FileKind.Special, AtomicFile.KindOf(fifo + ".corrupt"));
        Assert.Equal(FileKind.Directory, AtomicFile.KindOf(Path.Combine(_dir, "save.json.corrupt")));
        p.SetInt("key_gold", 3);
        s.SetBool("flag", true);
        Assert.Equal(3, new PreferenceStore(fifo).GetInt("key_gold"));
        Assert.True(new SaveStore(Path.Combine(_dir, "save.json")).GetBool("flag"));
    }

    [Fact]
    public void An_atomic_write_never_replaces_what_is_not_a_regular_file()
    {
        var fifo = Path.Combine(_dir, "out.fifo");
        Assert.True(MakeFifo(fifo));
        // A rename would succeed on a pipe and quietly put a file in its place, so the kind has to
        // be checked before writing.
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(fifo, "x"));
        Assert.Contains("not a regular file", e.Message);
        Assert.Equal(FileKind.Special, AtomicFile.KindOf(fifo));
        // The path is the test folder itself, which must be refused just like the pipe.
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(_dir, "x"));
        Assert.Equal(FileKind.Special, AtomicFile.KindOf("/dev/null"));
    }

    [Fact]
    public async Task An_output_goes_straight_into_a_device_or_a_pipe_and_atomically_into_a_file()
    {
        AtomicFile.WriteOutput("/dev/null", "report"u8.ToArray());
        // Had the output been written by renaming a temp file, the device would now be a regular
        // file and its kind would differ.
        Assert.Equal(FileKind.Special, AtomicFile.KindOf("/dev/null"));
        // Linux fails every write to /dev/full with "no space left", so this shows that the error
        // reaches the caller.
        Assert.Throws<IOException>(() => AtomicFile.WriteOutput("/dev/full", "report"u8.ToArray()));
        Assert.Equal(FileKind.Special, AtomicFile.KindOf("/dev/full"));

        var fifo = Path.Combine(_dir, "report.fifo");
        Assert.True(MakeFifo(fifo));
        // Opening a pipe for writing waits until someone reads from it, so the reader has to be
        // started on another thread first.
        var reader = Task.Run(() => File.ReadAllText(fifo));
        AtomicFile.WriteOutput(fifo, "{\"frames\":60}"u8.ToArray());
        Assert.Equal("{\"frames\":60}", await reader);

        var file = Path.Combine(_dir, "r.json");
        AtomicFile.WriteOutput(file, "{}"u8.ToArray());
        Assert.Equal("{}", File.ReadAllText(file));
    }
}

/// <summary>A test that needs a really full file system (a small tmpfs, mounted as root); skipped where none can be made.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// Runs when xUnit reads the attribute, so it makes a trial mount and undoes it at once; the
    /// test mounts its own. A non-null Skip makes xUnit report the test as skipped, with this text
    /// as the reason.
    /// </summary>
    public FullDiskFactAttribute()
    {
        var dir = FullDisk.TryMake();
        if (dir == null) Skip = "cannot mount a small tmpfs here (needs root)";
        else FullDisk.Undo(dir);
    }
}

/// <summary>
/// Makes and removes a tiny in-memory file system. Every folder TryMake returns has to go to Undo,
/// or the mount outlives the test.
/// </summary>
internal static class FullDisk
{
    /// <summary>A mounted folder with no space left, or null.</summary>
    public static string? TryMake()
    {
        // Mounting needs root, so anyone else gets null without a process being started.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var dir = Directory.CreateTempSubdirectory("brawlor-full-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir) != 0)
        {
            // Nothing was mounted, so the folder is still empty and a plain delete is enough.
            Directory.Delete(dir);
            return null;
        }
        try
        {
            using var fs = new FileStream(Path.Combine(dir, "fill"), FileMode.Create);
            // 64 KB has room for at most 16 blocks of 4096 bytes, so the endless loop soon ends in
            // the IOException caught below, which is its normal way out.
            var block = new byte[4096];
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        return dir;
    }

    public static void Undo(string dir)
    {
        // Has to come before the delete, since a folder cannot be removed while something is
        // mounted on it; the fill file goes with the mount.
        Run("umount", dir);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the exit code, or -1 when the program cannot be started, so a missing mount command
    /// looks to the caller like a failed one.
    /// </summary>
    private static int Run(string file, params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            // Each argument is passed on its own and no shell is involved, so a path with spaces
            // needs no quoting.
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.WaitForExit(10000);
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}

public class FullDiskTests
{
    [FullDiskFact]
    public void A_lock_whose_note_cannot_be_written_on_a_full_disk_still_holds_and_closes_without_throwing()
    {
        var dir = FullDisk.TryMake()!;
        try
        {
            var held = DataFolderLock.Acquire(dir);
            // The second attempt comes from the same process and must still be refused, although
            // the full disk left no room for the note.
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir));
            // Record.Exception returns null when the call throws nothing. The lock must be closed
            // before the folder is unmounted, because an open file would keep the mount busy.
            Assert.Null(Record.Exception(held.Dispose));
        }
        finally { FullDisk.Undo(dir); }
    }
}
