namespace Brawlor;

/// <summary>Applies a map's light, ambient and fog density, and paints the main camera's sky, when the map starts.</summary>
public sealed class MapAtmosphere : Behaviour
{
    public float fogDensity = 0.01f;
    public Color ambient = new(0.55f, 0.58f, 0.65f);
    public Color ambientGround = new(0.35f, 0.33f, 0.3f);
    public Color sky = new(0.7f, 0.75f, 0.8f);

    protected override void Start()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.ambientLight = ambient;
        RenderSettings.ambientGroundColor = ambientGround;
        var cam = Camera.main;
        if (cam != null) cam.backgroundColor = sky;
    }
}
