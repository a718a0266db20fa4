namespace Brawlor.Engine;

/// <summary>
/// Scene-wide lighting and fog. The sun is the brightest enabled directional <see cref="Light"/>, or the
/// values here when there is none.
/// </summary>
public static class RenderSettings
{
    public static bool fog;
    public static Color fogColor;
    public static FogMode fogMode;
    public static float fogDensity;
    public static float fogStartDistance;
    public static float fogEndDistance;
    /// <summary>Ambient light from above; <see cref="ambientGroundColor"/> from below.</summary>
    public static Color ambientLight;
    public static Color ambientGroundColor;
    public static Vector3 sunDirection;
    public static Color sunColor;
    /// <summary>Height of the ground plane that sun shadows fall on.</summary>
    public static float groundShadowHeight;
    /// <summary>Darkness of sun shadows, 0..1.</summary>
    public static float groundShadowStrength;

    static RenderSettings() => Reset();

    /// <summary>Back to the defaults (a new runtime starts from these).</summary>
    public static void Reset()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f);
        fogMode = FogMode.ExponentialSquared;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientLight = new Color(0.55f, 0.58f, 0.65f);
        ambientGroundColor = new Color(0.32f, 0.3f, 0.28f);
        sunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));
        sunColor = new Color(0.75f, 0.72f, 0.66f);
        groundShadowHeight = 0.015f;
        groundShadowStrength = 0.3f;
    }
}
