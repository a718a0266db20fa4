namespace Brawlor.Engine;

/// <summary>
/// Base of everything that lives in the scene graph. A destroyed object compares equal to null,
/// so game code written as "if (obj == null)" treats destroyed objects as gone.
/// Note: the ?. and ?? operators bypass this and only see real nulls.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool destroyed;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed => destroyed;

    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>Clones a template (an object, or the object that owns a component) into the active scene.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var clone = Cloner.Instantiate(original, parent);
        var t = clone is SceneObject go ? go.transform : ((Component)(object)clone).transform;
        t.position = position;
        t.rotation = rotation;
        return clone;
    }

    /// <summary>Destroys the object (or the component) at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.Current.Lifecycle.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once; only for objects outside the frame loop (templates, tests, shutdown).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.Current.Lifecycle.DestroyNow(obj);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}
