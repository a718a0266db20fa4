namespace Brawlor.Engine;

/// <summary>Named sorting layers; the order of registration is the draw order (later draws on top).</summary>
public static class SortingLayer
{
    private static readonly List<string> Names = new() { "Default" };

    /// <summary>The id of a layer name, registering unknown names at the end.</summary>
    public static int NameToID(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return 0;
        name = name.Trim();
        lock (Names)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    public static string IDToName(int id)
    {
        lock (Names) return id >= 0 && id < Names.Count ? Names[id] : "Default";
    }

    /// <summary>Declares the layers in draw order (bottom first) before any name is used.</summary>
    public static void Define(params string[] order)
    {
        foreach (var n in order) NameToID(n);
    }
}
