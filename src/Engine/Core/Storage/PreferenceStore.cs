using System.Text.Json.Nodes;

namespace Brawlor.Engine;

/// <summary>The key/value preference store (ints, floats, strings), written through on every change.</summary>
public sealed class PreferenceStore : JsonStoreFile
{
    public PreferenceStore(string path, StorageStatus? status = null, bool writable = true) : base(path, "preferences", status, writable) { }

    // Each key is stored as {"int": 5}, {"float": 1.5} or {"string": "x"} so its type survives. A plain
    // value written by hand ("key": 7) is read as what it plainly is.
    private JsonValue? Entry(string key, string type)
        => Root[key] switch
        {
            JsonObject o => o[type] as JsonValue,
            JsonValue v => v,
            _ => null,
        };

    protected override void Validate(JsonObject root)
    {
        foreach (var (key, node) in root)
        {
            switch (node)
            {
                case JsonValue v when v.TryGetValue<string>(out _) || v.TryGetValue<double>(out _):
                    break;
                case JsonObject o when o.Count == 1 && Readable(o):
                    break;
                default:
                    LogUnusable(key, node, "an int, a float or a string");
                    break;
            }
        }
    }

    private static bool Readable(JsonObject o)
        => (o["int"] is JsonValue i && i.TryGetValue<int>(out _))
        || (o["float"] is JsonValue f && f.TryGetValue<float>(out var x) && float.IsFinite(x))
        || (o["string"] is JsonValue s && s.TryGetValue<string>(out _));

    public bool HasKey(string key) => Root.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        // After SetFloat("k", 1.5f) the entry has no "int" member, so GetInt("k") gives the
        // default; a handwritten 7 serves both GetInt and GetFloat.
        var v = Entry(key, "int");
        return v != null && v.TryGetValue<int>(out var i) ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var v = Entry(key, "float");
        return v != null && v.TryGetValue<float>(out var f) && float.IsFinite(f) ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        var v = Entry(key, "string");
        return v != null && v.TryGetValue<string>(out var s) ? s : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, "int", JsonValue.Create(value));
    /// <summary>
    /// JSON has no NaN or infinity, so such a value is stored as 0 and later reads as 0, not as the
    /// default.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, "float", float.IsFinite(value) ? JsonValue.Create(value) : JsonValue.Create(0f));
    public void SetString(string key, string value) => Set(key, "string", JsonValue.Create(value ?? ""));

    private void Set(string key, string type, JsonNode value)
    {
        // An entry that holds this type already takes the new value in place (no new entry object per change).
        if (Root[key] is JsonObject entry && entry.Count == 1 && entry.ContainsKey(type)) entry[type] = value;
        else Root[key] = new JsonObject { [type] = value };
        Persist();
    }

    public void DeleteKey(string key)
    {
        // An absent key changes nothing, so no write is made.
        if (Root.Remove(key)) Persist();
    }

    public void DeleteAll()
    {
        Root.Clear();
        Persist();
    }

    /// <summary>
    /// The array is a snapshot, so a caller can delete keys while looping over it.
    /// </summary>
    public IEnumerable<string> Keys => Root.Select(p => p.Key).ToArray();
}
