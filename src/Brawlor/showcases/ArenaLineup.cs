namespace Brawlor;

/// <summary>
/// The arena's pick-ups and traps on a patch of lawn, seen from the play camera's angle a little farther
/// out, a fighter riding the super-speed board, and both off-screen markers on the screen's rim. Shown by
/// <c>--items FILE</c>.
/// </summary>
public static class ArenaLineup
{
    /// <summary>The frame the run saves: the clips are mid-motion (axe swung out, spears up).</summary>
    public const int ShotFrame = 85;

    public static void Build(EngineRuntime rt)
    {
        ArenaContent.Register(rt);
        Fighters.Register(rt);
        rt.Backend.SetTargetFrameRate(60);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.66f, 0.86f, 0.94f);
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.006f;
        RenderSettings.ambientLight = new Color(0.44f, 0.51f, 0.6f);
        RenderSettings.ambientGroundColor = new Color(0.3f, 0.32f, 0.22f);

        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.backgroundColor = RenderSettings.fogColor;
        cam.fieldOfView = 50f;
        cam.farClipPlane = 200f;
        // The play camera's pitch (56° down), from 22 units instead of 15 to take in the whole set.
        var look = new Vector3(0, 0, 2.2f);
        camGo.transform.position = look + new Vector3(0, MathF.Sin(56f * MathX.Deg2Rad), -MathF.Cos(56f * MathX.Deg2Rad)) * 22f;
        camGo.transform.LookAt(look);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.FromEuler(55f, 35f, 0f);
        sun.color = new Color(1f, 0.94f, 0.84f);
        sun.intensity = 0.8f;

        var lawn = new SceneObject("Lawn").AddComponent<MeshRenderer>();
        var b = new MeshBuilder();
        for (int x = -5; x < 5; x++)
            for (int z = -4; z < 8; z++)
            {
                b.Color(((x + z) & 1) == 0 ? Sculpt.Hex("7ccf52") : Sculpt.Hex("6bbd45"));
                b.At(new Vector3(x * 2f + 1f, 0f, z * 2f + 1f)).Plane(new Vector2(2f, 2f));
            }
        lawn.mesh = b.Build("Lawn");
        lawn.sharedMaterial = Material.Lit(Color.white, "Lawn");

        for (int i = 0; i < ArenaItems.JewelPaths.Length; i++) Place(ArenaItems.JewelPaths[i], new Vector3(-2.7f + i * 1.8f, 0, -3.6f), 20f * i);
        Place(ArenaItems.GoldPath, new Vector3(-2.7f, 0, -1.2f), 25f);
        Place(ArenaItems.MedalPath, new Vector3(-0.9f, 0, -1.2f), 180f); // face to the camera, as the medal keeps it
        Place(ArenaItems.SuperSpeedPath, new Vector3(0.9f, 0, -1.2f), 0f);
        Place(ArenaItems.RotatePath, new Vector3(2.7f, 0, -1.2f), 0f);

        // A fighter on the board it rides during super speed.
        var rider = Place(Fighters.BodyPath(3), new Vector3(-1.6f, 0, 1.5f), 200f);
        var point = rider.GetComponent<MountPoint>()?.effectPoint;
        if (point != null)
        {
            var board = Place(ArenaItems.BoardPath, point.position, 0f);
            board.transform.SetPositionAndRotation(point.position, point.rotation);
            board.transform.SetParent(point, true);
        }
        Place(Fighters.BodyPath(12), new Vector3(1.8f, 0, 1.5f), 160f);

        Place(ArenaTraps.BladeFramePath, new Vector3(-2.2f, 0, 4.6f), 0f);
        Place(ArenaTraps.SpearLauncherPath, new Vector3(2.6f, 0, 4.6f), 0f);
        Place(ArenaTraps.GreatAxePath, new Vector3(-2.4f, 0, 8.4f), 20f);
        Place(ArenaTraps.SawBladePath, new Vector3(2.4f, 0, 8.6f), -15f);

        // The two marker kinds pinned to the rim, arrows pointing off screen.
        var canvas = UI.Canvas("HUD", 10);
        Marker(canvas.rect, 0, new Vector2(-440f, 260f), new Vector2(-1f, 0.3f));
        Marker(canvas.rect, 1, new Vector2(440f, -120f), new Vector2(1f, -0.5f));
    }

    private static SceneObject Place(string path, Vector3 at, float yaw)
    {
        var template = Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException(path + " is not registered");
        var go = EngineObject.Instantiate(template, null);
        go.transform.position = at;
        go.transform.rotation = MathX.FromEuler(0f, yaw, 0f);
        go.SetActive(true);
        return go;
    }

    private static void Marker(RectTransform parent, int kind, Vector2 at, Vector2 towards)
    {
        var m = EngineObject.Instantiate(Resources.Load<SceneObject>(ArenaMarkers.MarkerPath)!, parent);
        var t = (RectTransform)m.transform;
        t.anchoredPosition = at;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(i == kind);
        var arrow = t.GetChild(kind).GetChild(0);
        arrow.localEulerAngles = new Vector3(0, 0, MathF.Atan2(towards.Y, towards.X) * MathX.Rad2Deg + 90f);
    }
}
