namespace Brawlor.Engine;

/// <summary>Holds any object; for values whose type has no shared-variable class of its own.</summary>
public class SharedObject : SharedVariable<object?>
{
    public static implicit operator SharedObject(EngineObject? v) => new() { Value = v };
}
