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
