/// <summary>
/// A resource path the game names ("Configs/LevelConfig", "Mount/P_Mount02"). Each is declared once, as a
/// static field of the lowest layer that uses it; content registers its asset under that same field, and
/// a test loads every declared key once the content is built.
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

    /// <summary>Whether <paramref name="path"/> is one of this family.</summary>
    public bool Holds(string? path) => path != null && path.StartsWith(Prefix, StringComparison.Ordinal);

    public override string ToString() => Prefix;
}
