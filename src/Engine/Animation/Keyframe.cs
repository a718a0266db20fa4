namespace Brawlor.Engine;

public struct Keyframe
{
    /// <summary>Position of the key on the curve, in seconds.</summary>
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = outTangent = float.NaN; // filled in smoothly by the curve
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
