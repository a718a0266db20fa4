namespace Brawlor.Engine;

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
