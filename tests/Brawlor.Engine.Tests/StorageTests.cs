/*
 * Checks that the preference and save stores keep typed values on disk, survive a failed write and
 * fall back to defaults when their file is garbage. No test calls a save method: setting a value
 * writes the file, and opening a second store on the same path stands for a restart. The failed
 * write is injected through the static hook AtomicFile.BeforeRename, which has to be null again
 * before other writes can succeed.
 */
namespace Brawlor.Engine.Tests;

public class StorageTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("brawlor-store-").FullName;

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var dir = TempDir();
        var prefs = new PreferenceStore(Path.Combine(dir, "prefs.json"));
        prefs.SetInt("gold", 30);
        prefs.SetFloat("vol", 0.25f);
        prefs.SetString("name", "Zoë 勇者");
        var save = new SaveStore(Path.Combine(dir, "save.json"));
        save.SetBool("flag", true);
        // The repeated 1 checks that a list keeps its duplicates and its order.
        save.SetIntList("owned", new[] { 1, 1, 4 });
        save.SetIntArray("tasks", new[] { 0, 3 });

        var p2 = new PreferenceStore(Path.Combine(dir, "prefs.json"));
        Assert.Equal(30, p2.GetInt("gold"));
        Assert.Equal(0.25f, p2.GetFloat("vol"));
        Assert.Equal("Zoë 勇者", p2.GetString("name"));
        Assert.Equal(7, p2.GetInt("name", 7)); // a key of another type reads as the default
        var s2 = new SaveStore(Path.Combine(dir, "save.json"));
        Assert.True(s2.GetBool("flag"));
        Assert.Equal(new[] { 1, 1, 4 }, s2.GetIntList("owned"));
        Assert.Equal(new[] { 0, 3 }, s2.GetIntArray("tasks"));

        s2.DeleteFile();
        Assert.False(new SaveStore(Path.Combine(dir, "save.json")).HasKey("flag"));
        p2.DeleteKey("gold");
        Assert.False(new PreferenceStore(Path.Combine(dir, "prefs.json")).HasKey("gold"));
    }

    [Fact]
    public void A_store_writes_the_same_readable_text_as_its_serialisation_and_a_changed_value_replaces_the_old()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        var prefs = new PreferenceStore(file);
        prefs.SetString("name", "Zoë \"勇者\" <b>&</b>");
        prefs.SetInt("gold", 30);
        prefs.SetFloat("vol", 0.25f);
        prefs.SetInt("gold", 31); // in place: same entry, new value
        prefs.SetString("gold", "x"); // another type: a new entry
        prefs.SetInt("level", 2);
        var written = File.ReadAllBytes(file);
        // Comparing bytes and not strings also catches a byte order mark or another encoding in
        // the file.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(JsonStoreFile.Serialize(prefs.Snapshot())), written);
        // Letters outside ASCII and the angle brackets stand as they are; only the quotes gain a
        // backslash.
        Assert.Contains("Zoë \\\"勇者\\\" <b>&</b>", System.Text.Encoding.UTF8.GetString(written));
        var again = new PreferenceStore(file);
        // Gold now holds a string, so reading it as a number gives the default 0 and not the
        // earlier 31.
        Assert.Equal(("x", 0, 2), (again.GetString("gold"), again.GetInt("gold"), again.GetInt("level")));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_value()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "prefs.json");
        var prefs = new PreferenceStore(file);
        prefs.SetInt("gold", 10);
        // The hook runs when the temp file is written but has not yet replaced the real one, so
        // throwing here leaves both on disk.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        int errors = Debug.ErrorCount;
        try { prefs.SetInt("gold", 99); } // a failed write is logged, not thrown at the game
        finally { AtomicFile.BeforeRename = null; }
        Assert.Equal(errors + 1, Debug.ErrorCount);
        Assert.True(File.Exists(file + ".tmp"));
        // Opening the store also removes the temp file, so the check that the file exists has to
        // come before this line.
        Assert.Equal(10, new PreferenceStore(file).GetInt("gold"));
        Assert.False(File.Exists(file + ".tmp")); // the stale temp file is cleaned on open
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("save.json")]
    public void A_garbage_file_is_quarantined_and_the_game_starts_with_defaults(string fileName)
    {
        var dir = TempDir();
        // The bytes are no valid JSON, and they must be in place before the runtime starts,
        // because it reads its stores then.
        File.WriteAllBytes(Path.Combine(dir, fileName), new byte[] { 0x7B, 0x22, 0xFF, 0x00, 0x13 });
        using var t = new TestRuntime(dataDir: dir);
        Assert.Equal(0, Prefs.GetInt("key_gold"));
        Assert.False(SaveFile.GetBool("get_chest_flag"));
        Assert.True(File.Exists(Path.Combine(dir, fileName + ".corrupt")));
        Assert.Contains(Debug.Errors, e => e.Contains(fileName) && e.Contains(".corrupt"));
        // After the bad file is set aside, its name must be free for a new one, so writing has to
        // work again in the same run.
        Prefs.SetInt("key_gold", 5);
        SaveFile.SetBool("get_chest_flag", true);
        t.Rt.Step();
        Assert.Equal(5, new PreferenceStore(Path.Combine(dir, "prefs.json")).GetInt("key_gold"));
    }
}

public class DataAssetTests
{
    [Fact]
    public void Text_drops_a_byte_order_mark()
    {
        var withBom = new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' };
        // The three mark bytes must not come through as a leading character, which would make this
        // text differ from the plain one below.
        Assert.Equal("{}", new DataAsset("a", withBom).text);
        Assert.Equal("{}", new DataAsset("b", new[] { (byte)'{', (byte)'}' }).text);
    }
}
