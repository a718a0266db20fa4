namespace Brawlor;

/// <summary>Deterministic noise for decoration placement (kept apart from the game's random source).</summary>
internal sealed class Hash
{
    private uint _s;
    public Hash(uint seed) => _s = seed * 2654435761u + 0x9E3779B9u;

    /// <summary>Next value in 0..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s & 0xFFFFFF) / 16777216f;
    }

    /// <summary>A stable value in −1..1 for a point (same point, same value).</summary>
    public static float At(Vector3 p, uint salt)
    {
        uint h = (uint)MathF.Round(p.X * 1000f) * 73856093u ^ (uint)MathF.Round(p.Y * 1000f) * 19349663u ^ (uint)MathF.Round(p.Z * 1000f) * 83492791u ^ salt * 2246822519u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
