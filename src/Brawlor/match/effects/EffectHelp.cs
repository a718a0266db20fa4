/// <summary>One playing effect: where it was put and when it goes back to its pool.</summary>
public struct EffectInfo
{
    public string path;
    public Vector3 pos;
    public Quaternion rotation;
    public Transform? parent;
    /// <summary>Game time at which the effect is returned.</summary>
    public float recycleTime;
    public SceneObject effect;
}

/// <summary>
/// Plays pooled particle effects by resource path for a life time, then returns them to their pool.
/// A life of <see cref="float.MaxValue"/> keeps an effect until it is recycled by hand.
/// </summary>
public class EffectHelp : MonoSingleton<EffectHelp>
{
    /// <summary>The playing effects in start order.</summary>
    public readonly List<EffectInfo> effects = new();

    public SceneObject? PlayEffect(string path, Vector3 pos, float life)
        => Play(path, pos, Quaternion.Identity, null, life);

    public SceneObject? PlayEffect(string path, Transform parent, float life)
    {
        if (parent == null) return Play(path, Vector3.Zero, Quaternion.Identity, null, life);
        return Play(path, parent.position, parent.rotation, parent, life);
    }

    public SceneObject? PlayEffect(string path, Vector3 pos, Transform parent, float life)
        => Play(path, pos, parent != null ? parent.rotation : Quaternion.Identity, parent, life);

    public SceneObject? PlayEffect(string path, Vector3 pos, Vector3 forward, float life, Transform? parent)
    {
        // A zero forward has no heading: keep the identity rather than a NaN rotation.
        var rot = forward.LengthSquared() > 1e-12f ? MathX.LookRotation(forward, Vector3.UnitY) : Quaternion.Identity;
        return Play(path, pos, rot, parent, life);
    }

    public SceneObject? PlayEffect(string path, Vector3 pos, Quaternion rotation, float life, Transform? parent)
        => Play(path, pos, rotation, parent, life);

    private SceneObject? Play(string path, Vector3 pos, Quaternion rotation, Transform? parent, float life)
    {
        var go = ResourcesBuilder.Instance.GetSceneObject(path);
        if (go == null) return null; // the builder has said which path is missing
        var t = go.transform;
        t.position = pos;
        t.rotation = rotation;
        if (parent != null) t.SetParent(parent, true);
        go.SetActive(true);
        effects.Add(new EffectInfo
        {
            path = path,
            pos = pos,
            rotation = rotation,
            parent = parent,
            recycleTime = Time.time + life,
            effect = go,
        });
        return go;
    }

    /// <summary>Returns a playing effect to its pool now; an effect that is not playing is left alone.</summary>
    public void Recycle(SceneObject? effect)
    {
        if (effect is null) return;
        for (int i = 0; i < effects.Count; i++)
        {
            if (!ReferenceEquals(effects[i].effect, effect)) continue;
            effects.RemoveAt(i);
            Return(effect);
            return;
        }
    }

    protected override void LateUpdate()
    {
        float now = Time.time;
        int keep = 0;
        for (int i = 0; i < effects.Count; i++)
        {
            var info = effects[i];
            if (info.recycleTime <= now)
            {
                Return(info.effect);
                continue;
            }
            if (keep != i) effects[keep] = info;
            keep++;
        }
        if (keep < effects.Count) effects.RemoveRange(keep, effects.Count - keep);
    }

    private static void Return(SceneObject effect)
    {
        // An effect destroyed with its parent cannot go back; the pool only forgets it.
        if (effect == null) ResourcesBuilder.Instance.Destroy(effect);
        else ResourcesBuilder.Instance.Recycle(effect);
    }
}
