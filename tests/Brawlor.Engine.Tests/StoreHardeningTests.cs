/*
 * Puts the stores, the data folder lock and the choice of data folder through damaged files and
 * refused operations. Failures are mostly injected through the static AtomicFile.Fault hook, which
 * is given an operation name and a path and returns an exception to raise or null to proceed.
 * Tests usually set the hook, open a store or runtime, clear the hook, and then check both the
 * live values and what a fresh store reads from disk. A store that cannot save keeps working in
 * memory and reports this through StorageStatus. ReadOnlyFolder and its fact attribute repeat the
 * scenario with a real folder that refuses writes.
 */
using System.Text;

namespace Brawlor.Engine.Tests;

/// <summary>Stores never lose what the player earned: bad, unreadable and unwritable files.</summary>
public class StoreHardeningTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case works in its own empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-harden-").FullName;

    public void Dispose()
    {
        // The fault is cleared first so that it cannot disturb the runtime's shutdown. The runtime
        // goes next, since it holds the lock on its data folder, and the folder is deleted last.
        AtomicFile.Fault = null;
        EngineRuntime.CurrentOrNull?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FileIn(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The file name picks the store type, so one theory can cover both formats. Any path that does
    /// not end in save.json opens as a preference store.
    /// </summary>
    private static JsonStoreFile Open(string path)
        => path.EndsWith("save.json", StringComparison.Ordinal) ? new SaveStore(path) : new PreferenceStore(path);

    /// <summary>
    /// Writes the one value that ReadBack looks for: true in a save store, 3 in a preference store.
    /// The two methods have to be changed together.
    /// </summary>
    private static void Write(JsonStoreFile s)
    {
        if (s is SaveStore save) save.SetBool("k", true);
        else ((PreferenceStore)s).SetInt("k", 3);
    }

    /// <summary>
    /// Opens a new store on the path, so a true result means that the value reached the disk.
    /// </summary>
    private static bool ReadBack(string path)
        => path.EndsWith("save.json", StringComparison.Ordinal) ? new SaveStore(path).GetBool("k") : new PreferenceStore(path).GetInt("k") == 3;

    /// <summary>
    /// The rows cover repeated keys at the top level and inside an entry, bytes that are not valid
    /// UTF-8, unpaired surrogate escapes in a value and in a key, an array as the root, and text
    /// that ends too early. Several are acceptable JSON to a lenient parser, so parsing alone is
    /// not enough to accept a file.
    /// </summary>
    public static TheoryData<string, byte[]> Unusable => new()
    {
        { "prefs.json", Encoding.UTF8.GetBytes("{\"key_gold\":{\"int\":1},\"key_gold\":{\"int\":2}}") },
        { "save.json", Encoding.UTF8.GetBytes("{\"get_chest_flag\":{\"bool\":true},\"get_chest_flag\":{\"bool\":false}}") },
        { "prefs.json", Encoding.UTF8.GetBytes("{\"a\":{\"int\":1},\"b\":{\"x\":1,\"x\":2}}") },
        { "prefs.json", new byte[] { (byte)'{', (byte)'"', (byte)'k', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        { "prefs.json", Encoding.UTF8.GetBytes("{\"channel\":{\"string\":\"\\ud800\"}}") },
        { "save.json", Encoding.UTF8.GetBytes("{\"\\udc00\":{\"bool\":true}}") },
        { "prefs.json", Encoding.UTF8.GetBytes("[1,2]") },
        { "save.json", Encoding.UTF8.GetBytes("{\"a\":") },
        { "prefs.json", new byte[] { 0x7B, 0x22, 0xFF, 0x00, 0x13 } },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_file_that_parses_but_cannot_serve_is_set_aside_and_the_store_works(string name, byte[] content)
    {
        var path = FileIn(name);
        File.WriteAllBytes(path, content);
        int errors = Debug.ErrorCount;
        var store = Open(path);
        Assert.True(Debug.ErrorCount > errors);
        // The set-aside copy must match the original byte for byte, so nothing in it is lost or
        // rewritten.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        Assert.True(store.Writable);
        Write(store);
        Assert.True(ReadBack(path));
    }

    [Fact]
    public void A_byte_order_mark_is_not_corruption()
    {
        var path = FileIn("prefs.json");
        // The preamble is the UTF-8 byte order mark, placed in front of an otherwise valid file.
        File.WriteAllBytes(path, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"key_gold\":{\"int\":5}}")).ToArray());
        var p = new PreferenceStore(path);
        Assert.Equal(5, p.GetInt("key_gold"));
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void Plain_values_are_read_as_what_they_are_and_others_are_logged_by_key_and_kept()
    {
        var prefsPath = FileIn("prefs.json");
        // Bare values stand next to entries wrapped with a type name. In this file, odd has a type
        // that preferences do not hold, bad has text where a number belongs, and nan has a number
        // too large for a float.
        File.WriteAllText(prefsPath, "{\"key_first_login\":7,\"vol\":0.5,\"name\":\"Ana\",\"odd\":true,\"bad\":{\"int\":\"x\"},\"nan\":{\"float\":1e999}}");
        var savePath = FileIn("save.json");
        File.WriteAllText(savePath, "{\"flag\":true,\"owned\":[1,4],\"weird\":\"yes\",\"mixed\":{\"list\":[1,\"a\"]}}");
        // The error log is shared, so its length is noted first and only entries added by opening
        // these two stores are examined.
        var before = Debug.Errors.Length;
        var p = new PreferenceStore(prefsPath);
        var s = new SaveStore(savePath);
        var logged = Debug.Errors.Skip(before).ToArray();

        Assert.Equal(7, p.GetInt("key_first_login"));
        Assert.Equal(0.5f, p.GetFloat("vol"));
        Assert.Equal("Ana", p.GetString("name"));
        // An entry that cannot be read behaves like a missing one and returns the caller's
        // default, here 9.
        Assert.Equal(9, p.GetInt("bad", 9));
        Assert.Equal(2f, p.GetFloat("nan", 2f));
        Assert.True(s.GetBool("flag"));
        Assert.Equal(new[] { 1, 4 }, s.GetIntList("owned"));
        // A bare list carries no hint of whether it was a list or an array, so both getters must
        // accept it.
        Assert.Equal(new[] { 1, 4 }, s.GetIntArray("owned"));
        foreach (var key in new[] { "odd", "bad", "nan", "weird", "mixed" })
            Assert.Contains(logged, e => e.Contains($"\"{key}\""));
        foreach (var key in new[] { "key_first_login", "vol", "name", "flag", "owned" })
            Assert.DoesNotContain(logged, e => e.Contains($"\"{key}\""));

        // Nothing was dropped: writing another key keeps the entries it could not read.
        p.SetInt("key_gold", 1);
        Assert.Contains("\"odd\"", File.ReadAllText(prefsPath));
        Assert.Equal(7, new PreferenceStore(prefsPath).GetInt("key_first_login"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_aside_before_anything_is_written()
    {
        var path = FileIn("prefs.json");
        File.WriteAllText(path, "{\"key_gold\":{\"int\":500}}");
        // Only reading this one file fails. Other operations get null and proceed, so the store is
        // still able to move the file aside.
        AtomicFile.Fault = (op, p) => op == "read" && p == path ? new IOException("Input/output error") : null;
        var store = new PreferenceStore(path);
        AtomicFile.Fault = null;
        store.SetInt("key_gold", 1);
        // The content was valid and only the read failed, so the set-aside copy opens as a normal
        // store and still holds the 500.
        Assert.Equal(500, new PreferenceStore(path + ".corrupt").GetInt("key_gold"));
    }

    [Fact]
    public void A_file_too_large_to_be_a_store_is_set_aside_without_reading_it()
    {
        var path = FileIn("save.json");
        // The length is one byte over the limit, the smallest size that must be refused. Setting
        // the length avoids writing any real content.
        using (var fs = new FileStream(path, FileMode.Create)) fs.SetLength(JsonStoreFile.MaxFileBytes + 1); // sparse
        var store = new SaveStore(path);
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Equal(JsonStoreFile.MaxFileBytes + 1, new FileInfo(path + ".corrupt").Length);
        store.SetBool("k", true);
        Assert.True(new SaveStore(path).GetBool("k"));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        // (operation refused, what is in the file)
        { "read", "{\"key_gold\":{\"int\":500}}" },   // a file the user cannot read
        { "move", "{not json" },                     // a corrupt file in a folder that cannot be changed
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_cannot_be_read_or_moved_is_left_untouched_and_the_store_runs_in_memory(string refused, string content)
    {
        var path = FileIn("prefs.json");
        File.WriteAllText(path, content);
        // The refused operation fails for every path, so with a refused move the corrupt file
        // cannot be set aside either.
        AtomicFile.Fault = (op, p) => op == refused ? new UnauthorizedAccessException("Permission denied") : null;
        var status = new StorageStatus();
        string? told = null;
        // The handler is attached before the store is built, because the notice is raised while
        // the constructor runs.
        status.SavingStopped += r => told = r;
        var store = new PreferenceStore(path, status);
        AtomicFile.Fault = null;

        Assert.False(store.Writable);
        Assert.True(status.InMemory);
        Assert.NotNull(told);
        Assert.Contains("nothing is saved", told);
        // The fault is already cleared, so a write could succeed here. The store must still leave
        // the file alone, because its contents were never taken in and would be overwritten.
        store.SetInt("key_gold", 1);
        Assert.Equal(1, store.GetInt("key_gold"));
        Assert.Equal(content, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_stale_temp_file_that_cannot_be_removed_does_not_stop_the_store()
    {
        var path = FileIn("prefs.json");
        File.WriteAllText(path + ".tmp", "half");
        // Opening a store tries to delete a leftover temporary file. Only that deletion is
        // refused, so the following write shows that the leftover does no harm.
        AtomicFile.Fault = (op, _) => op == "delete" ? new UnauthorizedAccessException("Permission denied") : null;
        var store = new PreferenceStore(path);
        AtomicFile.Fault = null;
        store.SetInt("k", 3);
        Assert.True(ReadBack(path));
    }

    [Fact]
    public void A_full_disk_is_told_once_and_every_change_keeps_trying()
    {
        var path = FileIn("prefs.json");
        var status = new StorageStatus();
        int told = 0;
        status.SavingStopped += _ => told++;
        var store = new PreferenceStore(path, status);
        store.SetInt("key_gold", 1);

        // Every write fails from here on, while reading still works, so a fresh store can be used
        // to see what is on disk.
        AtomicFile.Fault = (op, _) => op == "write" ? new IOException("No space left on device", 28) : null;
        int errors = Debug.ErrorCount;
        for (int i = 2; i <= 6; i++) store.SetInt("key_gold", i);
        store.SetString("name", "Ana");
        // Five changes of the number and one of the name make six failed writes, which together
        // may raise one notice and log one error.
        Assert.Equal(1, told);
        Assert.Equal(errors + 1, Debug.ErrorCount);
        Assert.False(status.Saving);
        Assert.Contains("disk is full", status.Problem);
        // The failed writes leave the last good file in place, so the disk still holds 1 while the
        // live store has moved on to 6.
        Assert.Equal(1, new PreferenceStore(path).GetInt("key_gold"));

        AtomicFile.Fault = null;
        // A successful write stores the full contents, not just the changed key. Setting key_level
        // therefore also saves the pending 6 and the name, and turns saving back on.
        store.SetInt("key_level", 3);
        Assert.True(status.Saving);
        var reopened = new PreferenceStore(path);
        Assert.Equal(6, reopened.GetInt("key_gold"));
        Assert.Equal("Ana", reopened.GetString("name"));

        // A failing last write gets one more chance at quit.
        AtomicFile.Fault = (op, _) => op == "write" ? new IOException("No space left on device", 28) : null;
        store.SetInt("key_gold", 7);
        AtomicFile.Fault = null;
        // No setter is called after the fault is cleared, so the 7 can reach the disk only through
        // Flush.
        store.Flush();
        Assert.Equal(7, new PreferenceStore(path).GetInt("key_gold"));
        // Saving recovered and then failed a second time, yet the notice count stays at one.
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_write_also_flushes_the_folder_so_the_rename_is_durable()
    {
        int before = AtomicFile.FolderSyncs;
        new PreferenceStore(FileIn("prefs.json")).SetInt("k", 1);
        // The counter is static, so it is compared with its earlier value. The check binds only on
        // Linux and passes elsewhere whatever the count is.
        Assert.True(AtomicFile.FolderSyncs > before || !OperatingSystem.IsLinux());
    }

    [Fact]
    public void One_runtime_per_data_folder()
    {
        // The lock excludes a second holder even within the same process, and creating a runtime
        // on the folder takes the same lock. Both attempts must fail until the first holder is
        // disposed.
        using (var first = DataFolderLock.Acquire(_dir))
        {
            var ex = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir));
            Assert.Contains(_dir, ex.Message);
            Assert.Throws<DataFolderInUseException>(() => EngineRuntime.Create(new EngineOptions { DataDir = _dir, EchoLog = false }));
        }
        using (var again = DataFolderLock.Acquire(_dir)) { }
        using var rt = EngineRuntime.Create(new EngineOptions { DataDir = _dir, EchoLog = false });
        Assert.True(rt.Storage.Saving);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir));
        // Disposing here releases the lock so that the next line can take it. The using
        // declaration disposes the runtime again when the method ends, so Dispose has to accept a
        // second call.
        rt.Dispose();
        using var free = DataFolderLock.Acquire(_dir);
    }

    /// <summary>
    /// Either creating the folder or locking it can be refused, and both must lead to the same
    /// in-memory mode.
    /// </summary>
    public static TheoryData<string> FolderRefusals => new() { "mkdir", "lock" };

    [Theory]
    [MemberData(nameof(FolderRefusals))]
    public void A_data_folder_that_cannot_be_written_gives_a_game_that_runs_in_memory_and_says_so(string refused)
    {
        var dir = Path.Combine(_dir, "sub", "data");
        Directory.CreateDirectory(dir);
        // The folder and file are created before the fault is set, so there is a saved value to
        // load even though the runtime may not write.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"key_gold\":{\"int\":40}}");
        AtomicFile.Fault = (op, _) => op == refused ? new UnauthorizedAccessException("Permission denied") : null;
        using var rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, EchoLog = false });
        // The fault covers only startup. The runtime must stay in memory afterwards, which is why
        // the file still holds 40 at the end although writes would now succeed.
        AtomicFile.Fault = null;
        Assert.True(rt.Storage.InMemory);
        Assert.Contains(dir, rt.Storage.Problem);
        Assert.Contains(Debug.Errors, e => e.Contains("not saved"));
        Assert.Equal(40, Prefs.GetInt("key_gold")); // what could be read is there
        Prefs.SetInt("key_gold", 41);
        rt.Step();
        Assert.Equal(41, Prefs.GetInt("key_gold"));
        Assert.Equal(40, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt("key_gold"));
    }

    [ReadOnlyFolderFact]
    public void A_real_read_only_folder_is_survived()
    {
        var dir = Path.Combine(_dir, "ro");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{broken");
        File.WriteAllText(Path.Combine(dir, "save.json.tmp"), "stale");
        // The files have to be planted before this call, since nothing can be created afterwards.
        // The finally block lifts the restriction so that the test folder can be deleted.
        Assert.True(ReadOnlyFolder.TryMake(dir));
        try
        {
            using var rt = EngineRuntime.Create(new EngineOptions { DataDir = dir, EchoLog = false });
            Assert.True(rt.Storage.InMemory);
            Prefs.SetInt("key_gold", 2);
            SaveFile.SetBool("flag", true);
            rt.Step();
            Assert.Equal("{broken", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally { ReadOnlyFolder.Undo(dir); }
    }

    /// <summary>
    /// An empty or relative XDG_DATA_HOME is ignored in favour of .local/share under the home
    /// folder. If the home folder is also missing, empty or relative, there is no default at all.
    /// </summary>
    public static TheoryData<string?, string?, string?> Homes => new()
    {
        // XDG_DATA_HOME, home folder, expected data folder (null: none, progress not saved)
        { "/x/data", "/home/a", "/x/data/brawlor" },
        { null, "/home/a", "/home/a/.local/share/brawlor" },
        { "", "/home/a", "/home/a/.local/share/brawlor" },
        { "relative/dir", "/home/a", "/home/a/.local/share/brawlor" },
        { null, null, null },
        { null, "", null },
        { "rel", "also-rel", null },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void The_default_data_folder_is_never_a_shared_temporary_one(string? xdg, string? home, string? expected)
    {
        // The environment and home lookups are passed in as functions, so the result does not
        // depend on the machine running the test.
        var got = DataFolders.DefaultDataDir("brawlor", n => n == "XDG_DATA_HOME" ? xdg : null, () => home, out var problem);
        Assert.Equal(expected, got);
        // Exactly one of the two results is present: either a folder or a problem text. The text
        // must mention the option that lets the player choose a folder.
        Assert.Equal(expected == null, problem != null);
        if (problem != null) Assert.Contains("--data-dir", problem);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("/abs")]
    public void A_data_folder_name_that_is_not_one_plain_folder_is_refused(string name)
    {
        // The lookups return usable absolute paths, so the name is the only thing that can cause
        // the refusal.
        var e = Assert.Throws<ArgumentException>(() => DataFolders.DefaultDataDir(name, _ => "/x/data", () => "/home/a", out _));
        Assert.Contains("one plain folder name", e.Message);
    }
}

/// <summary>A test that needs a folder that refuses writes; skipped with the reason where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip while the attribute is constructed makes xUnit report the test as skipped with
    /// this reason. The probe uses its own folder, so it does not depend on the test class.
    /// </summary>
    public ReadOnlyFolderFactAttribute()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-ro-probe-").FullName;
        try
        {
            if (!ReadOnlyFolder.TryMake(dir)) Skip = "cannot make a read-only folder here (running as root without chattr +i support)";
        }
        finally
        {
            // The restriction must be lifted before the delete, or the folder could not be
            // removed. This runs whether or not the attempt worked.
            ReadOnlyFolder.Undo(dir);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Makes a folder refuse writes, even for root (chattr +i) where chmod does not bind.</summary>
internal static class ReadOnlyFolder
{
    /// <summary>
    /// Tries the permission bits first and the immutable flag second, testing after each whether a
    /// write is really refused. Returns false with the folder restored when neither works, and at
    /// once on anything but Linux, where the caller then skips its test.
    /// </summary>
    public static bool TryMake(string dir)
    {
        if (!OperatingSystem.IsLinux()) return false;
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Refuses(dir)) return true;
        Run("chattr", "+i", dir);
        if (Refuses(dir)) return true;
        Undo(dir);
        return false;
    }

    public static void Undo(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The flag has to go before the mode is restored, because an immutable folder does not
        // accept a mode change. Clearing a flag that was never set does no harm, so callers need
        // not know which method worked.
        Run("chattr", "-i", dir);
        try { File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
    }

    /// <summary>
    /// Attempts a real write instead of reading the mode, because root can write despite the
    /// permission bits. When the write succeeds the probe file is removed again, leaving the folder
    /// as it was.
    /// </summary>
    private static bool Refuses(string dir)
    {
        var probe = Path.Combine(dir, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return true; }
    }

    /// <summary>
    /// Failure is not reported: a command that cannot be started is ignored, and the exit code is
    /// not read. TryMake learns the outcome by calling Refuses afterwards. The wait is limited to
    /// five seconds so that a stuck command cannot block the test run.
    /// </summary>
    private static void Run(string file, params string[] args)
    {
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi);
            p?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
