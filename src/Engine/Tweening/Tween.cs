/*
 * Holds the state of one interpolation and moves values to and from what it animates. TweenSystem
 * rents, steps and recycles these objects; kind decides whether Read and Write use the transform
 * or one of the delegate pairs. Reset raises the generation, which is how a TweenHandle notices
 * that its tween was reused.
 */
namespace Brawlor.Engine;

/// <summary>
/// One running interpolation. Tweens are pooled: hold the <see cref="TweenHandle"/> a call returns, not
/// the tween; a handle of a finished or killed tween is inert.
/// </summary>
public sealed class Tween
{
    internal int generation;
    /// <summary>
    /// Not touched by Reset, so it must be set after each rent.
    /// </summary>
    internal TweenKind kind;
    internal Transform? transform;
    internal Func<Vector3>? getV3;
    internal Action<Vector3>? setV3;
    internal Func<Vector2>? getV2;
    internal Action<Vector2>? setV2;
    internal Func<float>? getF;
    internal Action<float>? setF;
    /// <summary>
    /// Narrower kinds use only the first components: a float lives in X, a Vector2 in X and Y.
    /// </summary>
    internal Vector3 from, to;
    /// <summary>
    /// The delay counts down to 0 before elapsed starts to count up; elapsed covers the current
    /// pass only.
    /// </summary>
    internal float duration, delay, elapsed, overshoot;
    internal Ease ease;
    /// <summary>
    /// A negative loops repeats without end; loopsDone counts finished passes.
    /// </summary>
    internal int loops, loopsDone;
    internal LoopType loopType;
    internal bool unscaled, started, killed, active;
    internal int createdFrame;
    internal object? target;
    internal Action? onComplete;
    /// <summary>
    /// Runs on a natural end too, after onComplete.
    /// </summary>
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
            // Angles are interpolated per component and turned into a rotation only here.
            case TweenKind.LocalEuler: transform!.localRotation = MathX.FromEuler(v); break;
            case TweenKind.AnchoredPosition: ((RectTransform)transform!).anchoredPosition = new Vector2(v.X, v.Y); break;
            case TweenKind.Vector3: setV3!(v); break;
            case TweenKind.Vector2: setV2!(new Vector2(v.X, v.Y)); break;
            default: setF!(v.X); break;
        }
    }

    /// <summary>
    /// Delegate tweens have no transform, so they never count as gone.
    /// </summary>
    internal bool TargetGone => transform is not null && transform.destroyed;
}
