namespace Brawlor.Engine;

/// <summary>
/// Fields that any part of the game adds to the run report. Each field is read when the report is
/// written at exit, so it shows the state the run ended in; the host writes them after its own.
/// </summary>
public static class RunReport
{
    private static readonly object Gate = new();
    private static readonly List<KeyValuePair<string, Func<object?>>> Fields = new();

    /// <summary>Adds the field <paramref name="name"/>, or replaces its reader if it is already there (same place in the order).</summary>
    public static void Set(string name, Func<object?> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        lock (Gate)
        {
            for (int i = 0; i < Fields.Count; i++)
            {
                if (Fields[i].Key != name) continue;
                Fields[i] = new(name, read);
                return;
            }
            Fields.Add(new(name, read));
        }
    }

    public static bool Remove(string name)
    {
        lock (Gate) return Fields.RemoveAll(f => f.Key == name) > 0;
    }

    /// <summary>The field names in the order they were first added.</summary>
    public static string[] Names
    {
        get { lock (Gate) return Fields.Select(f => f.Key).ToArray(); }
    }

    /// <summary>Reads every field into <paramref name="report"/>, in order; a field may overwrite an earlier entry of its name.</summary>
    public static void WriteInto(IDictionary<string, object?> report)
    {
        KeyValuePair<string, Func<object?>>[] fields;
        lock (Gate) fields = Fields.ToArray();
        foreach (var (name, read) in fields) report[name] = read();
    }
}
