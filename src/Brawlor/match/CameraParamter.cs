/// <summary>
/// A camera view: distance to the target, direction (yaw about the vertical, pitch about the horizontal)
/// and how fast the camera may chase and turn. The pitch goes into the rotation negated, and in this
/// engine a positive turn about the horizontal axis tips the view down, so records that put the camera
/// above the arena carry a negative pitch.
/// </summary>
public sealed class CameraParamter
{
    public float zoom = 10f;
    public float yaw = 150f;
    public float pitch = 45f;
    /// <summary>Units per second² by which the follow speed builds up.</summary>
    public float acceleration = 10f;
    /// <summary>Top follow speed, units per second.</summary>
    public float speed = 60f;
    /// <summary>Top turning rate, degrees per second.</summary>
    public float angleSpeed = 120f;

    public CameraParamter Clone() => (CameraParamter)MemberwiseClone();
}
