/// <summary>
/// A resource path the game names ("Mount/P_Mount02", "Guide/FirstRunGuide"). Each is declared once, as a
/// static field of the lowest layer that uses it (a table's path is its ConfigInfo attribute); content
/// registers its asset under that same field, and a test loads every declared key once the content is built.
/// </summary>
public readonly record struct ResKey(string Path)
{
    /// <summary>The store and the pools are keyed by the path itself.</summary>
    public static implicit operator string(ResKey key) => key.Path;

    public override string ToString() => Path;
}

/// <summary>
/// The common beginning of a family of resource paths whose last part comes from data (a skin's model,
/// a table, a map): "Role/Role_Prefabs/" + the name of the row.
/// </summary>
public readonly record struct ResFolder(string Prefix)
{
    public ResKey this[string name] => new(Prefix + name);

    public override string ToString() => Prefix;
}
