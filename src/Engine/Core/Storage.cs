/*
 * Keeps preferences and save data as JSON files that are rewritten whole on each change. A store
 * loads its file once, in its constructor, into a JSON tree that answers all reads from then on. A
 * setter replaces one entry in that tree and calls Persist, which serialises the whole tree and
 * passes it to AtomicFile for a temp-file-and-rename write. The static Prefs and SaveFile classes
 * forward to the stores of the current engine, so they need a running one.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawlor.Engine;

/// <summary>
/// Writes files so that a crash at any instant leaves either the old or the new content:
/// temp file, flush to disk, rename over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temp file is flushed and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string content) => WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    public static void WriteAllBytes(string path, byte[] content)
    {
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory would reject.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // The temp file sits beside the target so that the move is a rename within one folder, not
        // a copy between volumes.
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            // Passing true pushes the data through the system's buffers to the disk. Without it
            // the rename could land before the content does.
            fs.Flush(true);
        }
        BeforeRename?.Invoke(tmp);
        // Runs after the using block has closed the stream, since the handle was opened without
        // sharing and could block the move.
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside as NAME.corrupt (keeping earlier ones) and returns the new path.</summary>
    public static string Quarantine(string path)
    {
        var target = path + ".corrupt";
        // For save.json the names tried are save.json.corrupt, save.json.1.corrupt,
        // save.json.2.corrupt and so on, until one is free.
        for (int i = 1; File.Exists(target); i++) target = $"{path}.{i}.corrupt";
        File.Move(path, target);
        return target;
    }
}

/// <summary>Shared loading of a JSON store file: a broken file is logged, moved aside and the store starts empty.</summary>
public abstract class JsonStoreFile
{
    protected JsonStoreFile(string path)
    {
        FilePath = path;
        // A leftover temp file comes from a write that never reached its rename. Failing to delete
        // it is tolerated because the next write recreates it.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); } catch (IOException) { }
    }

    public string FilePath { get; }

    protected JsonObject LoadOrEmpty(string what)
    {
        if (!File.Exists(FilePath)) return new JsonObject();
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(FilePath));
            if (node is JsonObject o) return o;
            // Caught just below, so valid JSON of the wrong shape, such as a list or a bare null,
            // is handled like a syntax error.
            throw new JsonException("the top level is not an object");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or DecoderFallbackException)
        {
            string moved;
            // If the move fails, the variable carries the reason instead of a path, so the log
            // line still reads properly.
            try { moved = AtomicFile.Quarantine(FilePath); }
            catch (IOException io) { moved = $"(could not move it aside: {io.Message})"; }
            Debug.LogError($"The {what} file {FilePath} is unreadable ({ex.Message}); it was moved to {moved} and the {what} starts empty.");
            return new JsonObject();
        }
        catch (IOException ex)
        {
            Debug.LogError($"The {what} file {FilePath} cannot be read ({ex.Message}); the {what} starts empty.");
            return new JsonObject();
        }
    }

    /// <summary>
    /// A failed write is logged and not thrown. The tree keeps the change in memory, and the next
    /// successful write includes it because the whole tree is written.
    /// </summary>
    protected void Persist(JsonObject root, string what)
    {
        try { AtomicFile.WriteAllText(FilePath, root.ToJsonString(JsonOpts)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot write the {what} file {FilePath}: {ex.Message}");
        }
    }

    // Plain UTF-8 so people can read their own files.
    private static readonly JsonSerializerOptions JsonOpts = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}

/// <summary>The key/value preference store (ints, floats, strings), written through on every change.</summary>
public sealed class PreferenceStore : JsonStoreFile
{
    private const string What = "preferences";
    private readonly JsonObject _root;

    public PreferenceStore(string path) : base(path)
    {
        _root = LoadOrEmpty(What);
    }

    // Each key is stored as {"int": 5}, {"float": 1.5} or {"string": "x"} so its type survives.
    private JsonNode? Entry(string key, string type) => _root[key] is JsonObject o ? o[type] : null;

    /// <summary>
    /// Ignores the type: a key stored as a float exists here, yet GetInt returns its default for
    /// it.
    /// </summary>
    public bool HasKey(string key) => _root.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        var n = Entry(key, "int");
        // The number must fit the type as well: a hand-edited {"int": 1.5} fails TryGetValue and
        // gives the default.
        return n is JsonValue v && v.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var n = Entry(key, "float");
        return n is JsonValue v && v.TryGetValue<float>(out var f) ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        var n = Entry(key, "string");
        return n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, "int", JsonValue.Create(value));
    /// <summary>
    /// JSON has no form for NaN or infinity and the serialiser would throw on them, so they are
    /// stored as 0.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, "float", float.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(0f));
    public void SetString(string key, string value) => Set(key, "string", JsonValue.Create(value ?? ""));

    private void Set(string key, string type, JsonNode value)
    {
        // Replaces the whole entry, so a key holds one type at a time: SetFloat after SetInt drops
        // the int.
        _root[key] = new JsonObject { [type] = value };
        Persist(_root, What);
    }

    public void DeleteKey(string key)
    {
        // Removing an unknown key changes nothing, so the disk write is skipped.
        if (_root.Remove(key)) Persist(_root, What);
    }

    public void DeleteAll()
    {
        _root.Clear();
        Persist(_root, What);
    }

    /// <summary>
    /// The array is a snapshot, so a caller can delete keys while looping over it.
    /// </summary>
    public IEnumerable<string> Keys => _root.Select(p => p.Key).ToArray();
}

/// <summary>The typed save file: bools, int lists and int arrays by key, written through on every change.</summary>
public sealed class SaveStore : JsonStoreFile
{
    private const string What = "save";
    /// <summary>
    /// Not readonly, because DeleteFile swaps in a new tree.
    /// </summary>
    private JsonObject _root;

    public SaveStore(string path) : base(path)
    {
        _root = LoadOrEmpty(What);
    }

    public bool HasKey(string key) => _root.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue = false)
        => _root[key] is JsonObject o && o["bool"] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : defaultValue;

    public void SetBool(string key, bool value) => Set(key, "bool", JsonValue.Create(value));

    /// <summary>
    /// The caller receives a fresh list, even for the default, so changing it affects neither the
    /// store nor the passed default. Changes are saved only through SetIntList.
    /// </summary>
    public List<int> GetIntList(string key, List<int>? defaultValue = null)
        => ReadInts(key, "list") is { } a ? new List<int>(a) : defaultValue != null ? new List<int>(defaultValue) : new List<int>();

    public void SetIntList(string key, IEnumerable<int> values) => Set(key, "list", ToArray(values));

    /// <summary>
    /// The default is cloned for the same reason as in GetIntList.
    /// </summary>
    public int[] GetIntArray(string key, int[]? defaultValue = null)
        => ReadInts(key, "array") ?? (defaultValue != null ? (int[])defaultValue.Clone() : Array.Empty<int>());

    public void SetIntArray(string key, int[] values) => Set(key, "array", ToArray(values));

    /// <summary>
    /// Null means the key is missing or holds another type, which lets callers tell it from a
    /// stored empty array. Elements that are not ints become 0 so the others keep their positions:
    /// [3, "x", 5] reads as [3, 0, 5].
    /// </summary>
    private int[]? ReadInts(string key, string type)
    {
        if (_root[key] is not JsonObject o || o[type] is not JsonArray arr) return null;
        var result = new int[arr.Count];
        for (int i = 0; i < arr.Count; i++)
            result[i] = arr[i] is JsonValue v && v.TryGetValue<int>(out var x) ? x : 0;
        return result;
    }

    /// <summary>
    /// Copies the values, so later changes to the caller's collection do not leak into the store.
    /// </summary>
    private static JsonArray ToArray(IEnumerable<int> values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    private void Set(string key, string type, JsonNode value)
    {
        _root[key] = new JsonObject { [type] = value };
        Persist(_root, What);
    }

    public void DeleteKey(string key)
    {
        if (_root.Remove(key)) Persist(_root, What);
    }

    /// <summary>Deletes the file; every key then reads as its default.</summary>
    public void DeleteFile()
    {
        // Memory is cleared first, so keys read as defaults even if the deletion fails. The next
        // setter creates the file again.
        _root = new JsonObject();
        try { if (File.Exists(FilePath)) File.Delete(FilePath); }
        catch (IOException ex) { Debug.LogError($"Cannot delete the save file {FilePath}: {ex.Message}"); }
    }
}

/// <summary>The running engine's preference store.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call and not cached, so it follows whichever engine is current.
    /// </summary>
    private static PreferenceStore S => EngineRuntime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
}

/// <summary>The running engine's typed save file.</summary>
public static class SaveFile
{
    private static SaveStore S => EngineRuntime.Current.Save;
    public static bool HasKey(string key) => S.HasKey(key);
    public static bool GetBool(string key, bool defaultValue = false) => S.GetBool(key, defaultValue);
    public static void SetBool(string key, bool value) => S.SetBool(key, value);
    public static List<int> GetIntList(string key, List<int>? defaultValue = null) => S.GetIntList(key, defaultValue);
    public static void SetIntList(string key, IEnumerable<int> values) => S.SetIntList(key, values);
    public static int[] GetIntArray(string key, int[]? defaultValue = null) => S.GetIntArray(key, defaultValue);
    public static void SetIntArray(string key, int[] values) => S.SetIntArray(key, values);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteFile() => S.DeleteFile();
}
