using System.Collections;

namespace ExtensionX
{
    /// <summary>An open or close animation of a panel: a frame-stepped routine that calls back when done.</summary>
    public interface IUIAnimation
    {
        IEnumerator OnAnimation(BaseUI panel, Action? callback);
    }

    /// <summary>Opens a panel by scaling it up from zero with a back-out overshoot.</summary>
    public class UIScaleAnimationShowImp : IUIAnimation
    {
        public float _duration = 0.3f;
        public Ease _ease = Ease.OutBack;

        public IEnumerator OnAnimation(BaseUI panel, Action? callback)
        {
            if (panel == null) yield break;
            var t = panel.transform;
            var scale = t.localScale;
            t.localScale = Vector3.Zero;
            var tween = Tweens.Scale(t, scale, _duration).SetEase(_ease);
            yield return new WaitSeconds(_duration);
            // Land on the end value whether or not the tween took its last step yet this frame.
            tween.Kill(true);
            callback?.Invoke();
        }
    }

    /// <summary>Closes a panel by scaling it down to zero with a back-in pull; the scale is restored at the end.</summary>
    public class UIScaleAnimationHideImp : IUIAnimation
    {
        public float _duration = 0.3f;
        public Ease _ease = Ease.InBack;

        public IEnumerator OnAnimation(BaseUI panel, Action? callback)
        {
            if (panel == null) yield break;
            var t = panel.transform;
            var scale = t.localScale;
            var tween = Tweens.Scale(t, Vector3.Zero, _duration).SetEase(_ease);
            yield return new WaitSeconds(_duration);
            tween.Kill(true);
            if (t != null) t.localScale = scale;
            callback?.Invoke();
        }
    }
}
