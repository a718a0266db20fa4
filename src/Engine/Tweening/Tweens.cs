namespace Brawlor.Engine;

/// <summary>Starting and stopping tweens.</summary>
public static class Tweens
{
    private static TweenHandle Start(Tween t, Vector3 end, float duration)
    {
        t.to = end;
        t.duration = MathF.Max(0f, duration);
        t.from = t.Read();
        return new TweenHandle(t);
    }

    private static Tween Make(TweenKind kind, Transform? tr)
    {
        var t = TweenSystem.Get(EngineRuntime.Current).Rent();
        t.kind = kind;
        t.transform = tr;
        t.target = tr;
        return t;
    }

    public static TweenHandle Scale(Transform t, Vector3 end, float duration) => Start(Make(TweenKind.Scale, t), end, duration);
    public static TweenHandle LocalMove(Transform t, Vector3 end, float duration) => Start(Make(TweenKind.LocalPosition, t), end, duration);
    public static TweenHandle Move(Transform t, Vector3 end, float duration) => Start(Make(TweenKind.Position, t), end, duration);
    /// <summary>Local Euler angles in degrees, interpolated per axis (no shortest-path wrap).</summary>
    public static TweenHandle LocalRotate(Transform t, Vector3 endEuler, float duration) => Start(Make(TweenKind.LocalEuler, t), endEuler, duration);

    /// <summary>A UI rectangle's anchored position.</summary>
    public static TweenHandle AnchorPos(RectTransform t, Vector2 end, float duration) => Start(Make(TweenKind.AnchoredPosition, t), new Vector3(end, 0f), duration);

    /// <summary>Any Vector3 value through a getter / setter pair.</summary>
    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = Make(TweenKind.Vector3, null);
        t.getV3 = getter;
        t.setV3 = setter;
        return Start(t, end, duration);
    }

    /// <summary>Any Vector2 value (UI anchored positions) through a getter / setter pair.</summary>
    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = Make(TweenKind.Vector2, null);
        t.getV2 = getter;
        t.setV2 = setter;
        return Start(t, new Vector3(end, 0f), duration);
    }

    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = Make(TweenKind.Float, null);
        t.getF = getter;
        t.setF = setter;
        return Start(t, new Vector3(end, 0f, 0f), duration);
    }

    /// <summary>Kills every tween of a target (a transform, or what was given to SetTarget); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Get(EngineRuntime.Current).Kill(target, complete);
    public static void KillAll() => TweenSystem.Get(EngineRuntime.Current).KillAll();
    public static int ActiveCount => TweenSystem.Get(EngineRuntime.Current).ActiveCount;
}
