/*
 * Answers a colour for a position from 0 to 1 out of two separate key lists, one for colour and
 * one for alpha. The setters copy and sort the lists by time, and Evaluate relies on that order
 * and on neither list being empty. It finds the segment around the position in each list, then
 * joins the two results.
 */
namespace Brawlor.Engine;

/// <summary>A colour over 0..1 from colour keys and alpha keys, linear between keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colors = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colors.Clone();
        // Null or empty input becomes a single white key, so Evaluate can index the first and last
        // key.
        set { _colors = value is { Length: > 0 } ? (GradientColorKey[])value.Clone() : new[] { new GradientColorKey(Color.white, 0f) }; Array.Sort(_colors, static (a, b) => a.time.CompareTo(b.time)); }
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphas.Clone();
        set { _alphas = value is { Length: > 0 } ? (GradientAlphaKey[])value.Clone() : new[] { new GradientAlphaKey(1f, 0f) }; Array.Sort(_alphas, static (a, b) => a.time.CompareTo(b.time)); }
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = colors;
        alphaKeys = alphas;
    }

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient Between(Color a, Color b)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(a, 0f), new GradientColorKey(b, 1f) }, new[] { new GradientAlphaKey(a.a, 0f), new GradientAlphaKey(b.a, 1f) });
        return g;
    }

    public Color Evaluate(float t)
    {
        t = MathX.Clamp01(t);
        Color c = _colors[^1].color;
        if (t <= _colors[0].time) c = _colors[0].color;
        else
            for (int i = 0; i < _colors.Length - 1; i++)
            {
                if (t > _colors[i + 1].time) continue;
                float span = _colors[i + 1].time - _colors[i].time;
                // Keys at 0.2 and 0.6 with t = 0.3 give a fraction of 0.25. A span of 1e-6 or less
                // jumps to the later key instead of dividing by almost nothing.
                c = Color.Lerp(_colors[i].color, _colors[i + 1].color, span > 1e-6f ? (t - _colors[i].time) / span : 1f);
                break;
            }
        float a = _alphas[^1].alpha;
        if (t <= _alphas[0].time) a = _alphas[0].alpha;
        else
            for (int i = 0; i < _alphas.Length - 1; i++)
            {
                if (t > _alphas[i + 1].time) continue;
                float span = _alphas[i + 1].time - _alphas[i].time;
                a = MathX.Lerp(_alphas[i].alpha, _alphas[i + 1].alpha, span > 1e-6f ? (t - _alphas[i].time) / span : 1f);
                break;
            }
        // Replaces the alpha blended from the colour keys.
        c.a = a;
        return c;
    }
}
