/*
 * Drives an image's alpha and its object's scale from one half sine wave over the run, so both
 * peak midway and return. EffectBase supplies the clock and the completion task, which decides
 * between one pulse and a loop.
 */
namespace Brawlor;

/// <summary>Fades a UI image in and out once (or over and over), swelling a little.</summary>
public sealed class UiEffectPulse : EffectBase
{
    public float minAlpha;
    public float maxAlpha = 1f;
    public float swell = 1.08f;
    [NotCloned] private Image? _image;
    /// <summary>
    /// Negative means no image was found at initialization; OnStay then uses 1.
    /// </summary>
    private float _baseAlpha = -1f;

    public void Setup(float seconds, ComplateTask then, float low, float high, float grow)
    {
        duration = seconds;
        complateTask = then;
        minAlpha = low;
        maxAlpha = high;
        swell = grow;
    }

    protected override void OnInitialize()
    {
        _image = gameObject.GetComponent<Image>();
        if (_image != null) _baseAlpha = _image.color.a;
    }

    protected override void OnStay(float selfTime)
    {
        if (_image == null) return;
        float t = duration > 0f ? selfTime / duration : 1f;
        float k = MathF.Sin(t * MathF.PI);
        var c = _image.color;
        // The image's initial alpha scales the result: 0.8 with limits 0 and 1 peaks at 0.8.
        c.a = (_baseAlpha < 0f ? 1f : _baseAlpha) * MathX.Lerp(minAlpha, maxAlpha, k);
        _image.color = c;
        float s = MathX.Lerp(1f, swell, k);
        transform.localScale = new Vector3(s, s, 1f);
    }

    protected override void OnCloned(Component source) => _image = null;
}
