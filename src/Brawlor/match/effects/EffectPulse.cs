namespace Brawlor;

/// <summary>A slow breathing of the object's scale, over and over (shield bubbles, light pillars).</summary>
public sealed class EffectPulse : EffectBase
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public EffectPulse() => complateTask = ComplateTask.Restart;

    public void Setup(float seconds, Vector3 small, Vector3 large)
    {
        duration = seconds;
        from = small;
        to = large;
    }

    protected override void OnStay(float selfTime)
    {
        float t = duration > 0f ? selfTime / duration : 1f;
        float s = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau);
        transform.localScale = Vector3.Lerp(from, to, s);
    }
}
