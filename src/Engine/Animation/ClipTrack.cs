/*
 * Animates one property of one bone with three curves, one per component; PoseRig resolves the
 * path and treats sampled rotations as Euler angles.
 */
namespace Brawlor.Engine;

internal sealed class ClipTrack
{
    public readonly string path;
    public readonly AnimatedProperty property;
    public readonly AnimationCurve x, y, z;

    public ClipTrack(string path, AnimatedProperty property, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        this.path = path;
        this.property = property;
        this.x = x;
        this.y = y;
        this.z = z;
    }

    /// <summary>
    /// Time of the latest last key among the curves, or 0 when all are empty.
    /// </summary>
    public float EndTime
    {
        get
        {
            float e = 0f;
            if (x.length > 0) e = MathF.Max(e, x[x.length - 1].time);
            if (y.length > 0) e = MathF.Max(e, y[y.length - 1].time);
            if (z.length > 0) e = MathF.Max(e, z[z.length - 1].time);
            return e;
        }
    }

    public Vector3 Sample(float t) => new(x.Evaluate(t), y.Evaluate(t), z.Evaluate(t));
}
