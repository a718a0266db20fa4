/*
 * Keeps bools and whole-number lists in one JSON object, Root, held by the base class. Setters
 * wrap the value in a one-member object named "bool", "list" or "array" and call Persist; getters
 * accept that form or a bare value and otherwise return the default. Lists and arrays share
 * ReadInts and ToArray and differ only in the member name, so a key saved as one is not found as
 * the other.
 */
using System.Text.Json.Nodes;

namespace Brawlor.Engine;

/// <summary>The typed save file: bools, int lists and int arrays by key, written through on every change.</summary>
public sealed class SaveStore : JsonStoreFile
{
    public SaveStore(string path, StorageStatus? status = null, bool writable = true) : base(path, "save", status, writable) { }

    /// <summary>
    /// Only logs what does not fit and leaves the entry in Root, where the getters cope with it on
    /// their own.
    /// </summary>
    protected override void Validate(JsonObject root)
    {
        foreach (var (key, node) in root)
        {
            bool ok = node switch
            {
                JsonValue v => v.TryGetValue<bool>(out _),
                JsonArray a => Ints(a) != null,
                JsonObject o => o.Count == 1 && ((o["bool"] is JsonValue b && b.TryGetValue<bool>(out _))
                    || (o["list"] is JsonArray l && Ints(l) != null) || (o["array"] is JsonArray r && Ints(r) != null)),
                _ => false,
            };
            if (!ok) LogUnusable(key, node, "a bool or a list of whole numbers");
        }
    }

    public bool HasKey(string key) => Root.ContainsKey(key);

    public bool GetBool(string key, bool defaultValue = false)
    {
        var v = Root[key] switch
        {
            JsonObject o => o["bool"] as JsonValue,
            JsonValue plain => plain,
            _ => null,
        };
        return v != null && v.TryGetValue<bool>(out var b) ? b : defaultValue;
    }

    public void SetBool(string key, bool value) => Set(key, "bool", JsonValue.Create(value));

    /// <summary>
    /// The caller gets a new list even when the default is used, so editing the result changes
    /// neither the store nor the default passed in.
    /// </summary>
    public List<int> GetIntList(string key, List<int>? defaultValue = null)
        => ReadInts(key, "list") is { } a ? new List<int>(a) : defaultValue != null ? new List<int>(defaultValue) : new List<int>();

    public void SetIntList(string key, IEnumerable<int> values) => Set(key, "list", ToArray(values));

    public int[] GetIntArray(string key, int[]? defaultValue = null)
        => ReadInts(key, "array") ?? (defaultValue != null ? (int[])defaultValue.Clone() : Array.Empty<int>());

    public void SetIntArray(string key, int[] values) => Set(key, "array", ToArray(values));

    private int[]? ReadInts(string key, string type)
    {
        var arr = Root[key] switch
        {
            JsonObject o => o[type] as JsonArray,
            JsonArray plain => plain,
            _ => null,
        };
        if (arr == null) return null;
        var result = new int[arr.Count];
        for (int i = 0; i < arr.Count; i++)
            result[i] = arr[i] is JsonValue v && v.TryGetValue<int>(out var x) ? x : 0;
        return result;
    }

    /// <summary>
    /// A test rather than a conversion: the empty array only means that the elements are ints, and
    /// null that one is not. ReadInts fetches the values.
    /// </summary>
    private static int[]? Ints(JsonArray a)
    {
        foreach (var n in a)
            if (n is not JsonValue v || !v.TryGetValue<int>(out _)) return null;
        return Array.Empty<int>();
    }

    private static JsonArray ToArray(IEnumerable<int> values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    private void Set(string key, string type, JsonNode value)
    {
        // Replaces the whole entry, so a key holds one type at a time: SetBool on a key that held
        // a list discards the list.
        Root[key] = new JsonObject { [type] = value };
        Persist();
    }

    public void DeleteKey(string key)
    {
        if (Root.Remove(key)) Persist();
    }

    /// <summary>Deletes the file; every key then reads as its default.</summary>
    public void DeleteFile()
    {
        // Memory is cleared first, so keys read as defaults even when the store is not writable or
        // the deletion below fails and is logged.
        Root = new JsonObject();
        if (!Writable) return;
        try
        {
            AtomicFile.Check("delete", FilePath);
            if (File.Exists(FilePath)) File.Delete(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot delete the save file {FilePath}: {ex.Message}");
        }
    }
}
