/*
 * Maps a parameter value to at most two neighbouring clips and a blend factor. Animator reads the
 * parameter and calls Pick to sample, or LengthAt to measure; both need the children sorted by
 * threshold, which Add maintains.
 */
namespace Brawlor.Engine;

/// <summary>Clips placed at thresholds of one float parameter; the two around its value are blended.</summary>
public sealed class BlendTree1D : Motion
{
    internal readonly List<(AnimationClip clip, float threshold)> children = new();

    public BlendTree1D(string parameter) => this.parameter = parameter;

    public string parameter { get; }

    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        children.Add((clip, threshold));
        children.Sort(static (a, b) => a.threshold.CompareTo(b.threshold));
        return this;
    }

    /// <summary>
    /// Length and looping come from the child with the lowest threshold; LengthAt gives the length
    /// at a given value.
    /// </summary>
    public override float length => children.Count > 0 ? children[0].clip.length : 0f;
    public override bool isLooping => children.Count > 0 && children[0].clip.isLooping;

    /// <summary>The two children around <paramref name="v"/> and the blend between them.</summary>
    internal void Pick(float v, out int a, out int b, out float t)
    {
        int n = children.Count;
        a = b = 0; t = 0f;
        if (n <= 1) return;
        // Values outside the thresholds clamp to the first or last child.
        if (v <= children[0].threshold) return;
        if (v >= children[n - 1].threshold) { a = b = n - 1; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float t0 = children[i].threshold, t1 = children[i + 1].threshold;
            if (v >= t0 && v <= t1)
            {
                a = i; b = i + 1;
                // Thresholds 0, 2 and 6 with v 3 give children 1 and 2 and t 0.25. Equal
                // thresholds give 0, avoiding a division by zero.
                t = t1 - t0 > 1e-9f ? (v - t0) / (t1 - t0) : 0f;
                return;
            }
        }
    }

    internal float LengthAt(float v)
    {
        if (children.Count == 0) return 0f;
        Pick(v, out int a, out int b, out float t);
        return MathX.LerpUnclamped(children[a].clip.length, children[b].clip.length, t);
    }
}
