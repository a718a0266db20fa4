namespace Brawlor;

/// <summary>How a showcase is lit and seen: its fog, the main camera and the sun.</summary>
public sealed class StageLook
{
    public Color fogColor = new(0.7f, 0.75f, 0.8f);
    /// <summary>Density of the exponential-squared fog, per world unit.</summary>
    public float fogDensity = 0.02f;
    public Color ambient = new(0.55f, 0.58f, 0.65f);
    public Color ambientGround = new(0.35f, 0.33f, 0.3f);
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;
    public Vector3 cameraAt = new(0, 10, -10);
    public Vector3 lookAt = Vector3.Zero;
    /// <summary>Sun turn in degrees: pitch down from the horizon, then yaw.</summary>
    public float sunPitch = 50f, sunYaw = 30f;
    public Color sunColor = new(1f, 0.96f, 0.9f);
    public float sunIntensity = 1f;
}

/// <summary>
/// The stage every 3D showcase stands on: a steady 60 frames a second (so a saved frame shows the same
/// moment on any machine), the fog and ambient light, the main camera painted in the fog colour, the sun.
/// </summary>
public static class Stage
{
    /// <summary>The main camera of the showcase, with the fog colour as its sky.</summary>
    public static Camera Build(EngineRuntime rt, StageLook look)
    {
        rt.Backend.SetTargetFrameRate(60);
        RenderSettings.fog = true;
        RenderSettings.fogColor = look.fogColor;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = look.fogDensity;
        RenderSettings.ambientLight = look.ambient;
        RenderSettings.ambientGroundColor = look.ambientGround;

        var cam = MainCamera(look.fieldOfView);
        cam.backgroundColor = RenderSettings.fogColor;
        cam.transform.position = look.cameraAt;
        cam.transform.LookAt(look.lookAt);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.FromEuler(look.sunPitch, look.sunYaw, 0f);
        sun.color = look.sunColor;
        sun.intensity = look.sunIntensity;
        return cam;
    }

    /// <summary>Just the main camera, for a showcase whose scene brings its own fog and sun (a map).</summary>
    public static Camera MainCamera(float fieldOfView)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.fieldOfView = fieldOfView;
        return cam;
    }
}
