namespace Brawlor.Engine;

/// <summary>
/// The named variables of one tree instance. Look-ups are by exact name; reading and writing do not allocate
/// (beyond boxing in the untyped calls).
/// </summary>
public sealed class Blackboard
{
    private readonly Dictionary<string, SharedVariable> _byName = new(StringComparer.Ordinal);
    private readonly List<SharedVariable> _ordered = new();

    public int Count => _ordered.Count;
    public IReadOnlyList<SharedVariable> Variables => _ordered;

    public SharedVariable? Get(string name) => name != null && _byName.TryGetValue(name, out var v) ? v : null;

    public bool Contains(string name) => name != null && _byName.ContainsKey(name);

    internal void Add(SharedVariable v)
    {
        v.IsShared = true;
        _byName[v.Name] = v;
        _ordered.Add(v);
    }

    /// <summary>A blackboard with the same names, types and current values (a clone's own copy).</summary>
    internal Blackboard Copy()
    {
        var b = new Blackboard();
        foreach (var v in _ordered)
        {
            var c = (SharedVariable)Activator.CreateInstance(v.GetType(), nonPublic: true)!;
            c.Name = v.Name;
            c.TrySetValue(v.GetValue());
            b.Add(c);
        }
        return b;
    }
}
