/// <summary>Static helpers on the scene graph and on wall-clock time.</summary>
public static class Util
{
    private static readonly long Epoch2000Ticks = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Local).Ticks;

    /// <summary>Wall-clock milliseconds at which <see cref="Util"/> was first used.</summary>
    public static readonly long BeginTime = NowMilliseconds();

    private static long NowMilliseconds() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Wall-clock seconds since <see cref="Util"/> was first used; keeps running while the game is paused.</summary>
    public static float GetCurrentTime() => (NowMilliseconds() - BeginTime) / 1000f;

    /// <summary>Whole seconds since 1 January 2000, 00:00 local time.</summary>
    public static long CurrentTimeToSeconds() => (DateTime.Now.Ticks - Epoch2000Ticks) / TimeSpan.TicksPerSecond;

    public static T AddMissingComponent<T>(SceneObject go) where T : Component, new()
        => go.GetComponent<T>() ?? go.AddComponent<T>();

    public static T AddMissingComponent<T>(Component c) where T : Component, new()
        => AddMissingComponent<T>(c.gameObject);

    /// <summary>Sets the layer of the object and of every descendant, parent before children.</summary>
    public static void ChangeLayer(SceneObject go, int layer) => ChangeLayer(go.transform, layer);

    public static void ChangeLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        var count = t.childCount;
        for (int i = 0; i < count; i++) ChangeLayer(t.GetChild(i), layer);
    }

    public static void Normalize(SceneObject go) => Normalize(go.transform);

    /// <summary>Resets the local placement; a UI rectangle is also stretched to fill its parent exactly.</summary>
    public static void Normalize(Transform t)
    {
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        if (t is RectTransform rt)
        {
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
    }
}

public static class SceneObjectUtility
{
    /// <summary>The child at a path "a/b/c" below the object (inactive children included), or null.</summary>
    public static SceneObject? FindChild(SceneObject go, string path)
    {
        if (go == null || string.IsNullOrEmpty(path)) return null;
        var t = go.transform.Find(path);
        return t != null ? t.gameObject : null;
    }
}

public static class TransformUtility
{
    /// <summary>Depth-first search by name, the transform itself first, then its children in order.</summary>
    public static Transform? FindChildByName(Transform t, string name)
    {
        if (t == null) return null;
        if (t.name == name) return t;
        var count = t.childCount;
        for (int i = 0; i < count; i++)
        {
            var found = FindChildByName(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
