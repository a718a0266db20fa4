/// <summary>The match's own tuning values: the death view and the robots' behaviour-tree templates.</summary>
public partial class GameOtherConfig
{
    /// <summary>The camera view while the local player's body flies after a hit.</summary>
    public CameraParamter deadCameraParamter = new() { zoom = 9f, yaw = 180f, pitch = -60f, acceleration = 6f, speed = 20f, angleSpeed = 60f };

    /// <summary>
    /// No robot (first wave or replacement) appears closer than this to the living local player, units:
    /// beyond the camera's half-width, so the player sees it coming.
    /// </summary>
    public float robotSafeRadius = 12f;

    /// <summary>Tree objects (each with a <see cref="BehaviourTree"/>) indexed by robot quality: 0 weak, 1 strong.</summary>
    public SceneObject?[] aiTreeTemplates = Array.Empty<SceneObject?>();
}
