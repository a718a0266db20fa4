namespace Brawlor.Engine;

public enum LoopType { Restart, Yoyo }

internal enum TweenKind : byte { Scale, LocalPosition, Position, LocalEuler, AnchoredPosition, Vector3, Vector2, Float }

/// <summary>
/// One running interpolation. Tweens are pooled: hold the <see cref="TweenHandle"/> a call returns, not
/// the tween; a handle of a finished or killed tween is inert.
/// </summary>
public sealed class Tween
{
    internal int generation;
    internal TweenKind kind;
    internal Transform? transform;
    internal Func<Vector3>? getV3;
    internal Action<Vector3>? setV3;
    internal Func<Vector2>? getV2;
    internal Action<Vector2>? setV2;
    internal Func<float>? getF;
    internal Action<float>? setF;
    internal Vector3 from, to;
    internal float duration, delay, elapsed, overshoot;
    internal Ease ease;
    internal int loops, loopsDone;
    internal LoopType loopType;
    internal bool unscaled, started, killed, active;
    internal int createdFrame;
    internal object? target;
    internal Action? onComplete;
    internal Action? onKill;

    internal void Reset()
    {
        generation++;
        transform = null;
        getV3 = null; setV3 = null; getV2 = null; setV2 = null; getF = null; setF = null;
        from = to = default;
        duration = delay = elapsed = 0f;
        overshoot = Easing.DefaultOvershoot;
        ease = Ease.OutQuad;
        loops = 1; loopsDone = 0;
        loopType = LoopType.Restart;
        unscaled = started = killed = active = false;
        target = null;
        onComplete = null;
        onKill = null;
    }

    internal Vector3 Read() => kind switch
    {
        TweenKind.Scale => transform!.localScale,
        TweenKind.LocalPosition => transform!.localPosition,
        TweenKind.Position => transform!.position,
        TweenKind.LocalEuler => transform!.localEulerAngles,
        TweenKind.AnchoredPosition => new Vector3(((RectTransform)transform!).anchoredPosition, 0f),
        TweenKind.Vector3 => getV3!(),
        TweenKind.Vector2 => new Vector3(getV2!(), 0f),
        _ => new Vector3(getF!(), 0f, 0f),
    };

    internal void Write(Vector3 v)
    {
        switch (kind)
        {
            case TweenKind.Scale: transform!.localScale = v; break;
            case TweenKind.LocalPosition: transform!.localPosition = v; break;
            case TweenKind.Position: transform!.position = v; break;
            case TweenKind.LocalEuler: transform!.localRotation = MathX.FromEuler(v); break;
            case TweenKind.AnchoredPosition: ((RectTransform)transform!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Vector3: setV3!(v); break;
            case TweenKind.Vector2: setV2!(new Vector2(v.X, v.Y)); break;
            default: setF!(v.X); break;
        }
    }

    internal bool TargetGone => transform is not null && transform.destroyed;
}

/// <summary>A reference to a tween that stays safe after the tween has finished and its slot was reused.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _t;
    private readonly int _gen;

    internal TweenHandle(Tween t)
    {
        _t = t;
        _gen = t.generation;
    }

    private Tween? Live => _t != null && _t.generation == _gen && _t.active ? _t : null;

    /// <summary>Still running (or waiting for its delay).</summary>
    public bool IsActive => Live != null;

    public TweenHandle SetEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        if (Live is { } t) { t.ease = ease; t.overshoot = overshoot; }
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Repeats; −1 loops forever.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } t) { t.loops = loops; t.loopType = type; }
        return this;
    }

    /// <summary>Steps by unscaled time (runs while the game is paused).</summary>
    public TweenHandle SetUpdate(bool unscaledTime)
    {
        if (Live is { } t) t.unscaled = unscaledTime;
        return this;
    }

    /// <summary>Groups the tween under an object so that <see cref="Tweens.Kill(object, bool)"/> finds it.</summary>
    public TweenHandle SetTarget(object target)
    {
        if (Live is { } t) t.target = target;
        return this;
    }

    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } t) t.onComplete = callback;
        return this;
    }

    public TweenHandle OnKill(Action callback)
    {
        if (Live is { } t) t.onKill = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and calls its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t) TweenSystem.KillTween(t, complete);
    }
}

/// <summary>
/// Steps every tween once per frame by game time, right after the components' frame step. A tween
/// made during a frame starts moving in the next one. Tweens of a destroyed transform stop silently.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private static EngineRuntime? _cachedRt;
    private static TweenSystem? _cachedSys;
    private readonly EngineRuntime _rt;
    private readonly List<Tween> _active = new(64);
    private readonly Stack<Tween> _pool = new(64);

    private TweenSystem(EngineRuntime rt) => _rt = rt;

    /// <summary>The tween system of <paramref name="rt"/>, made and registered on first use.</summary>
    public static TweenSystem Get(EngineRuntime rt)
    {
        if (_cachedRt == rt && _cachedSys != null) return _cachedSys;
        var s = rt.GetSystem<TweenSystem>();
        if (s == null) { s = new TweenSystem(rt); rt.AddSystem(s); }
        _cachedRt = rt;
        _cachedSys = s;
        return s;
    }

    /// <summary>The tween system of the running engine, made on first use; null when no engine runs.</summary>
    public static TweenSystem? ForCurrent()
    {
        var rt = EngineRuntime.CurrentOrNull;
        return rt == null ? null : Get(rt);
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].active) n++;
            return n;
        }
    }

    internal Tween Rent()
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Reset();
        t.active = true;
        t.createdFrame = _rt.Time.frameCount;
        _active.Add(t);
        return t;
    }

    public void FrameStep()
    {
        var time = _rt.Time;
        int frame = time.frameCount;
        int n = _active.Count; // tweens made by callbacks wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (!t.active || t.createdFrame == frame) continue;
            if (t.TargetGone) { t.active = false; continue; }
            try { Advance(t, t.unscaled ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception ex) { Debug.LogException(ex); t.active = false; }
        }
        // Compact, keeping order; finished tweens go back to the pool.
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.active) _active[w++] = t;
            else { t.Reset(); _pool.Push(t); }
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private static void Advance(Tween t, float dt)
    {
        if (t.delay > 0f)
        {
            t.delay -= dt;
            if (t.delay > 0f) return;
            dt = -t.delay;
            t.delay = 0f;
            t.from = t.Read();
        }
        t.started = true;
        t.elapsed += dt;
        while (true)
        {
            if (t.duration <= 0f || t.elapsed >= t.duration)
            {
                t.loopsDone++;
                bool more = t.loops < 0 || t.loopsDone < t.loops;
                if (!more)
                {
                    t.Write(End(t));
                    t.active = false;
                    t.onComplete?.Invoke();
                    t.onKill?.Invoke();
                    return;
                }
                t.elapsed = t.duration > 0f ? t.elapsed - t.duration : 0f;
                if (t.loopType == LoopType.Yoyo) (t.from, t.to) = (t.to, t.from);
                if (t.duration <= 0f) continue;
                continue;
            }
            float k = Easing.Evaluate(t.ease, t.elapsed / t.duration, t.overshoot);
            t.Write(t.from + (t.to - t.from) * k);
            return;
        }
    }

    private static Vector3 End(Tween t) => t.to;

    internal static void KillTween(Tween t, bool complete)
    {
        if (!t.active) return;
        t.active = false;
        if (complete && !t.TargetGone)
        {
            t.Write(t.to);
            t.onComplete?.Invoke();
        }
        t.onKill?.Invoke();
    }

    internal int Kill(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.active) continue;
            if (ReferenceEquals(t.target, target) || (target is Transform tr && ReferenceEquals(t.transform, tr)))
            {
                KillTween(t, complete);
                n++;
            }
        }
        return n;
    }

    internal void KillAll()
    {
        for (int i = 0; i < _active.Count; i++) if (_active[i].active) KillTween(_active[i], false);
    }

    public void Shutdown()
    {
        if (_cachedSys == this) { _cachedSys = null; _cachedRt = null; }
    }
}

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

public static class TweenExtensions
{
    public static TweenHandle TweenScale(this Transform t, Vector3 end, float duration) => Tweens.Scale(t, end, duration);
    public static TweenHandle TweenScale(this Transform t, float end, float duration) => Tweens.Scale(t, new Vector3(end), duration);
    public static TweenHandle TweenLocalMove(this Transform t, Vector3 end, float duration) => Tweens.LocalMove(t, end, duration);
    public static TweenHandle TweenMove(this Transform t, Vector3 end, float duration) => Tweens.Move(t, end, duration);
    public static TweenHandle TweenLocalRotate(this Transform t, Vector3 endEuler, float duration) => Tweens.LocalRotate(t, endEuler, duration);
    public static int TweenKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    public static TweenHandle TweenAnchorPos(this RectTransform t, Vector2 end, float duration) => Tweens.AnchorPos(t, end, duration);
}
