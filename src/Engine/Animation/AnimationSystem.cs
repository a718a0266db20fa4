namespace Brawlor.Engine;

/// <summary>Steps every enabled animator and clip player once per frame, after the late frame step.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private static EngineRuntime? _cachedRt;
    private static AnimationSystem? _cachedSys;
    private readonly EngineRuntime _rt;
    private readonly List<Animator> _animators = new();
    private readonly List<AnimationPlayer> _players = new();

    private AnimationSystem(EngineRuntime rt) => _rt = rt;

    /// <summary>The animation system of <paramref name="rt"/>, made and registered on first use.</summary>
    public static AnimationSystem Get(EngineRuntime rt)
    {
        if (_cachedRt == rt && _cachedSys != null) return _cachedSys;
        var s = rt.GetSystem<AnimationSystem>();
        if (s == null) { s = new AnimationSystem(rt); rt.AddSystem(s); }
        _cachedRt = rt;
        _cachedSys = s;
        return s;
    }

    /// <summary>The animation system of the running engine, made on first use; null when no engine runs.</summary>
    public static AnimationSystem? ForCurrent()
    {
        var rt = EngineRuntime.CurrentOrNull;
        return rt == null ? null : Get(rt);
    }

    /// <summary>Before tweens' consumers and the renderer's particles and trails, which follow bones.</summary>
    public int Order => -100;
    public int AnimatorCount => _animators.Count;
    /// <summary>Whether clip poses that only the picture shows may be left out (nothing is drawn, and the runtime was asked to).</summary>
    internal bool SkipsUnseenPoses => _rt.SkipUnseenPoses && !_rt.Backend.HasGraphics;

    internal void Register(Animator a)
    {
        if (a.registeredIn != null) return;
        a.registeredIn = this;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.registeredIn != this) return;
        _animators.Remove(a);
        a.registeredIn = null;
    }

    internal void Register(AnimationPlayer p)
    {
        if (p.registeredIn != null) return;
        p.registeredIn = this;
        _players.Add(p);
    }

    internal void Unregister(AnimationPlayer p)
    {
        if (p.registeredIn != this) return;
        _players.Remove(p);
        p.registeredIn = null;
    }

    public void PreRender()
    {
        var t = _rt.Time;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            try { a.Step(a.useUnscaledTime ? t.unscaledDeltaTime : t.deltaTime); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            try { p.Step(p.useUnscaledTime ? t.unscaledDeltaTime : t.deltaTime); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    public void Shutdown()
    {
        if (_cachedSys == this) { _cachedSys = null; _cachedRt = null; }
    }
}
