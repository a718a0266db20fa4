namespace Brawlor;

/// <summary>
/// Rocks a floating prop up and down and side to side around where it was placed; a ripple also drifts
/// to and fro along itself, so the water reads as moving.
/// </summary>
public sealed class Bob : Behaviour
{
    public Vector3 origin;
    public float turn;
    public float strength = 1f;
    /// <summary>How far (units) the prop drifts either way along its heading.</summary>
    public float drift;
    private float _phase;

    internal void Set(Vector3 at, float heading, float amount)
    {
        origin = at;
        turn = heading;
        strength = amount;
        _phase = (at.X * 0.37f + at.Z * 0.61f) % MathF.Tau;
    }

    protected override void Update()
    {
        float t = Time.time * 1.3f + _phase;
        var along = drift > 0f ? Vector3.Transform(Vector3.UnitX, MathX.FromEuler(0f, turn, 0f)) * (MathF.Sin(t * 0.35f) * drift) : Vector3.Zero;
        transform.localPosition = origin + along + new Vector3(0f, MathF.Sin(t) * 0.08f * strength, 0f);
        transform.localRotation = MathX.FromEuler(MathF.Sin(t * 0.8f) * 2.5f * strength, turn, MathF.Cos(t * 0.7f) * 3f * strength);
    }
}
