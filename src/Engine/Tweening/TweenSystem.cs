/*
 * Owns the running tweens and the pool they come from. Rent appends a tween to the active list,
 * FrameStep advances the list and then compacts it, returning stopped tweens to the pool. Killing
 * only clears the active flag, so entries keep their index until that compaction and callbacks may
 * kill or create tweens during a step.
 */
namespace Brawlor.Engine;

/// <summary>
/// Steps every tween once per frame by game time, right after the components' frame step. A tween
/// made during a frame starts moving in the next one. Tweens of a destroyed transform stop silently.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    /// <summary>
    /// Remembers the last runtime and its system, so repeated calls to Get skip the lookup.
    /// </summary>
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

    /// <summary>
    /// Stopped tweens stay listed until the next compaction, so the list's length would count too
    /// many.
    /// </summary>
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
        // FrameStep compares this with the current frame to leave a new tween alone until the next
        // one.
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
            // An exception from a setter or callback is logged and stops that tween alone; the
            // rest still step.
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

    /// <summary>
    /// Moves one tween by dt seconds: waits out the delay, finishes as many passes as the time
    /// covers, then writes the eased value.
    /// </summary>
    private static void Advance(Tween t, float dt)
    {
        if (t.delay > 0f)
        {
            t.delay -= dt;
            if (t.delay > 0f) return;
            // Time beyond the delay is not lost: a delay of 0.1 and a dt of 0.25 leave 0.15 for
            // the movement.
            dt = -t.delay;
            t.delay = 0f;
            // The target may have moved during the delay, so the start value is read again.
            t.from = t.Read();
        }
        t.started = true;
        t.elapsed += dt;
        while (true)
        {
            if (t.duration <= 0f || t.elapsed >= t.duration)
            {
                t.loopsDone++;
                // With loops 3, the third finished pass ends the tween; 0 and 1 both give one
                // pass.
                bool more = t.loops < 0 || t.loopsDone < t.loops;
                if (!more)
                {
                    t.Write(End(t));
                    // Cleared before the callbacks, so a Kill from inside them does nothing and
                    // cannot invoke them twice.
                    t.active = false;
                    t.onComplete?.Invoke();
                    t.onKill?.Invoke();
                    return;
                }
                // Carries the excess into the next pass: at duration 1, an elapsed of 1.2 becomes
                // 0.2.
                t.elapsed = t.duration > 0f ? t.elapsed - t.duration : 0f;
                // After the swap, to is the old start, so a two-pass Yoyo from 0 to 10 ends on 0.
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

    /// <summary>
    /// Does nothing on a stopped tween. Without complete the value stays where it is; onKill runs
    /// either way.
    /// </summary>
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

    /// <summary>
    /// Matches by reference the object given to SetTarget or the animated transform, and returns
    /// how many tweens it stopped.
    /// </summary>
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
        // Clears the cache only when it points to this system, so another runtime's entry
        // survives.
        if (_cachedSys == this) { _cachedSys = null; _cachedRt = null; }
    }
}
