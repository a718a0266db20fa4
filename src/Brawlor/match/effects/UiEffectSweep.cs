/*
 * Slides both horizontal anchors across the parent in step with the run's progress, while
 * EffectBase keeps the time and calls OnExit at the end.
 */
namespace Brawlor;

/// <summary>Moves a UI rectangle from the left edge of its parent to the right edge, fading at both ends.</summary>
public sealed class UiEffectSweep : EffectBase
{
    [NotCloned] private Image? _image;

    public void Setup(float seconds, ComplateTask then)
    {
        duration = seconds;
        complateTask = then;
    }

    protected override void OnInitialize() => _image = gameObject.GetComponent<Image>();

    protected override void OnStay(float selfTime)
    {
        if (transform is not RectTransform rt) return;
        float t = duration > 0f ? selfTime / duration : 1f;
        rt.anchorMin = new Vector2(t, 0f);
        rt.anchorMax = new Vector2(t, 1f);
        if (_image != null)
        {
            var c = _image.color;
            // Zero at both edges and 1 midway; a quarter of the way gives about 0.71.
            c.a = MathF.Sin(t * MathF.PI);
            _image.color = c;
        }
    }

    protected override void OnExit()
    {
        if (_image == null) return;
        var c = _image.color;
        // EffectBase also exits when disabled mid-run, where the image would otherwise stay
        // visible.
        c.a = 0f;
        _image.color = c;
    }

    protected override void OnCloned(Component source) => _image = null;
}
