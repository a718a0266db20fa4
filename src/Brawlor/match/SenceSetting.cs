/// <summary>Per-map scene setting: the map's fog colour, applied when the map starts.</summary>
public sealed class SenceSetting : Behaviour
{
    public Color fogColor = new(0.5f, 0.5f, 0.5f);

    protected override void Start() => RenderSettings.fogColor = fogColor;
}
