/*
 * Lets callers start and kill tweens directly from a transform. Each method forwards to Tweens,
 * and the starting ones return a TweenHandle whose setters can be chained.
 */
namespace Brawlor.Engine;

public static class TweenExtensions
{
    public static TweenHandle TweenScale(this Transform t, Vector3 end, float duration) => Tweens.Scale(t, end, duration);
    /// <summary>
    /// One number scales all axes alike: 2 becomes (2, 2, 2).
    /// </summary>
    public static TweenHandle TweenScale(this Transform t, float end, float duration) => Tweens.Scale(t, new Vector3(end), duration);
    public static TweenHandle TweenLocalMove(this Transform t, Vector3 end, float duration) => Tweens.LocalMove(t, end, duration);
    public static TweenHandle TweenMove(this Transform t, Vector3 end, float duration) => Tweens.Move(t, end, duration);
    public static TweenHandle TweenLocalRotate(this Transform t, Vector3 endEuler, float duration) => Tweens.LocalRotate(t, endEuler, duration);
    public static int TweenKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    /// <summary>
    /// Needs a RectTransform, the type Tween casts to for anchoredPosition.
    /// </summary>
    public static TweenHandle TweenAnchorPos(this RectTransform t, Vector2 end, float duration) => Tweens.AnchorPos(t, end, duration);
}
