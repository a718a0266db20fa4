namespace Brawlor.Engine;

/// <summary>Small fast random source for visual effects (kept apart from the game's seeded source so
/// that effects never change gameplay).</summary>
internal struct FxRandom
{
    private uint _s;
    public FxRandom(uint seed) => _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        uint x = _s;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _s = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(in MinMax r) => r.min == r.max ? r.min : r.Lerp(Next());

    public Vector3 InsideUnitSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    public Vector3 OnUnitSphere()
    {
        var v = InsideUnitSphere();
        return v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
    }
}
