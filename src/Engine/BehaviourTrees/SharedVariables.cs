namespace Brawlor.Engine;

/// <summary>
/// A named value that tasks of one tree share. A task field of a shared-variable type is either bound to
/// a tree variable by name (all bound tasks see the same instance) or holds its own unshared value.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The variable's name in its tree; empty for a task's own unshared value.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>True for a variable of a tree's blackboard.</summary>
    public bool IsShared { get; internal set; }

    /// <summary>Type of the value it holds.</summary>
    public abstract Type ValueType { get; }

    public abstract object? GetValue();

    /// <summary>Sets from an untyped value; false (and no change) when the value's type does not fit.</summary>
    public abstract bool TrySetValue(object? value);

    public void SetValue(object? value)
    {
        if (!TrySetValue(value))
            throw new ArgumentException($"shared variable '{Name}' holds {ValueType.Name}, not {value?.GetType().Name ?? "null"}");
    }

    public override string ToString() => $"{(Name.Length > 0 ? Name : "(local)")} = {GetValue() ?? "null"}";
}

/// <summary>A shared variable holding a value of type T.</summary>
public class SharedVariable<T> : SharedVariable
{
    private T _value = default!;

    public T Value
    {
        get => _value;
        set => _value = value;
    }

    public override Type ValueType => typeof(T);
    public override object? GetValue() => _value;

    public override bool TrySetValue(object? value)
    {
        switch (value)
        {
            case T t: _value = t; return true;
            case null when default(T) is null: _value = default!; return true;
            default: return false;
        }
    }
}

public class SharedFloat : SharedVariable<float>
{
    public static implicit operator SharedFloat(float v) => new() { Value = v };
}

public class SharedInt : SharedVariable<int>
{
    public static implicit operator SharedInt(int v) => new() { Value = v };
}

public class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool v) => new() { Value = v };
}

public class SharedString : SharedVariable<string>
{
    public SharedString() => Value = "";
    public static implicit operator SharedString(string v) => new() { Value = v };
}

public class SharedVector2 : SharedVariable<Vector2>
{
    public static implicit operator SharedVector2(Vector2 v) => new() { Value = v };
}

public class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 v) => new() { Value = v };
}

public class SharedSceneObject : SharedVariable<SceneObject?>
{
    public static implicit operator SharedSceneObject(SceneObject? v) => new() { Value = v };
}

public class SharedTransform : SharedVariable<Transform?>
{
    public static implicit operator SharedTransform(Transform? v) => new() { Value = v };
}

/// <summary>Holds any object; for values whose type has no shared-variable class of its own.</summary>
public class SharedObject : SharedVariable<object?>
{
    public static implicit operator SharedObject(EngineObject? v) => new() { Value = v };
}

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
