namespace Brawlor;

/// <summary>
/// Moves the shore's water: the foam along the ground breathes in and out, and a wave line runs out
/// from the shore, sinking under the see-through surface as it goes, then starts again. Looks only.
/// </summary>
public sealed class Shore : Behaviour
{
    /// <summary>The foam hugging the ground and the wave line running out from it.</summary>
    public Transform? foam, wave;
    /// <summary>Half the ground's width: the wave's scale grows from the shore by <see cref="reach"/> units.</summary>
    public float halfSize = 16f;
    public float reach = 2.2f;
    public float period = 3.2f;
    public float surface;

    protected override void Update()
    {
        float t = Time.time;
        if (foam != null)
        {
            float s = 1f + 0.012f * MathF.Sin(t * 1.7f);
            foam.localScale = new Vector3(s, 1f, s);
        }
        if (wave != null)
        {
            float k = t / period % 1f;
            float s = 1f + reach * k / MathF.Max(halfSize, 1f);
            wave.localScale = new Vector3(s, 1f, s);
            wave.localPosition = new Vector3(wave.localPosition.X, surface + 0.03f - 0.35f * k * k, wave.localPosition.Z);
        }
    }
}
