namespace Brawlor.Engine;

/// <summary>A value drawn uniformly between two bounds (equal bounds: a constant).</summary>
public struct MinMax
{
    public float min, max;
    public MinMax(float value) { min = max = value; }
    public MinMax(float min, float max) { this.min = min; this.max = max; }
    public static implicit operator MinMax(float v) => new(v);
    public readonly float Lerp(float t) => min + (max - min) * t;
}
