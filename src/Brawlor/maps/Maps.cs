namespace Brawlor;

/// <summary>
/// The arena map scenes. Each map is a layout file (content/maps/&lt;name&gt;.json, shipped as the resource
/// "Maps/&lt;name&gt;") read when its scene loads and built into the roots the match looks up: "Range"
/// (the arena square, scaled to its size), "Map" (ground, props, light, fog), "Collider" (ground and the
/// child "Water" holding the kill volumes) and "RobotRange" (the boxes robots appear in). A layout with a
/// fault is reported with its file and field, and the scene is built as a plain empty arena instead.
/// </summary>
public static class Maps
{
    /// <summary>The map layouts, data files named after their map.</summary>
    public static readonly ResFolder Folder = new("Maps/");
    public static readonly string[] Names = { "Map_Meadow", "Map_Harbor", "Map_Desert", "Map_Glacier", "Map_Volcano", "Map_Temple" };

    /// <summary>Collision layer of the ground (GameLayer Terrain).</summary>
    public const int TerrainLayer = 8;
    /// <summary>
    /// Collision layer of the water volumes: a layer of their own, so that they report fighters' bodies but
    /// not pick-ups (a jewel flung into the sea is no fighter) nor weapons (a blade held out over the water
    /// must not drown its owner), while the ground still holds pick-ups up.
    /// </summary>
    public const int WaterLayer = 4;
    private const int ItemLayer = 9, WeaponLayer = 10;

    public static void Register(EngineRuntime rt)
    {
        Physics.IgnoreLayerCollision(WaterLayer, ItemLayer);
        Physics.IgnoreLayerCollision(WaterLayer, WeaponLayer);
        Physics.IgnoreLayerCollision(WaterLayer, TerrainLayer);
        foreach (var name in Names)
        {
            var n = name;
            rt.Scenes.Register(n, _ => Build(n));
        }
    }

    /// <summary>Reads a map's layout; a missing or broken file is logged and answers the empty arena.</summary>
    public static MapLayout LoadLayout(string name)
    {
        var file = Folder[name] + ".json";
        var asset = Resources.Load<DataAsset>(Folder[name]);
        if (asset == null)
        {
            Debug.LogError($"{file}: the map layout is missing; building an empty arena");
            return MapLayout.Empty();
        }
        try { return MapLayout.Parse(asset.text, file); }
        catch (MapLayoutException ex)
        {
            Debug.LogError(ex.Message + "; building an empty arena");
            return MapLayout.Empty();
        }
    }

    /// <summary>Builds the roots of a map into the scene being loaded.</summary>
    public static void Build(string name)
    {
        var layout = LoadLayout(name);
        try { MapBuilder.Build(layout); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException or OutOfMemoryException)
        {
            Debug.LogError($"{Folder[name]}.json: the arena cannot be built ({ex.GetType().Name}: {ex.Message}); building an empty arena");
            MapBuilder.Build(MapLayout.Empty());
        }
    }
}
