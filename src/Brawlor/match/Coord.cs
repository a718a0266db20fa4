/// <summary>
/// A bounded response curve: x in minX..maxX is mapped onto 0..1, read through the curve and stretched
/// onto minY..maxY. Values outside minX..maxX are what the curve gives outside 0..1.
/// </summary>
public sealed class Coord
{
    public float minX;
    public float maxX = 1f;
    public float minY;
    public float maxY = 1f;
    public AnimationCurve curve = new();

    public float MinY => minY;

    public float GetValue(float x)
    {
        float width = maxX - minX;
        // A range of zero width would divide by zero and hand NaN to whoever reads the value (the camera
        // zoom); treat it as a step at minX instead.
        float t = width != 0f ? (x - minX) / width : x < minX ? 0f : 1f;
        return minY + curve.Evaluate(t) * (maxY - minY);
    }
}
