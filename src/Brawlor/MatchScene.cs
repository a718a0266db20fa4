namespace Brawlor;

/// <summary>
/// The match's part of the game scene: the tuning object, the world with its views and zoom curves,
/// the roster, the main camera with its follow and shake, the UI root with its camera, the joystick
/// and the finger trail, and the collision matrix of the arena's layers.
/// </summary>
internal static class MatchScene
{
    /// <summary>The camera during play (the world reads it from the camera at start).</summary>
    public static CameraParamter PlayView => new() { zoom = 17f, yaw = 180f, pitch = -56f, acceleration = 12f, speed = 60f, angleSpeed = 120f };
    /// <summary>At home: close in front of the fighter, a little from above.</summary>
    public static CameraParamter HomeView => new() { zoom = 8.5f, yaw = 180f, pitch = -20f, acceleration = 14f, speed = 60f, angleSpeed = 180f };
    /// <summary>In the shop: closer still, the fighter a little left of centre.</summary>
    public static CameraParamter ShopView => new() { zoom = 7f, yaw = 195f, pitch = -16f, acceleration = 14f, speed = 60f, angleSpeed = 180f };

    public static void Build(EngineRuntime rt)
    {
        GameLayers.Apply();
        BuildConfig();
        var cam = BuildCamera();
        BuildWorld();
        new SceneObject("RoleManager").AddComponent<RoleManager>();
        BuildUi(cam);
    }

    private static void BuildConfig()
    {
        var go = new SceneObject("GameOtherConfig");
        go.SetActive(false);
        var c = go.AddComponent<GameOtherConfig>();
        // A soft pulse between see-through and full brightness, four times over the immunity.
        c.effectCurve = new AnimationCurve(
            new Keyframe(0f, 1f), new Keyframe(0.125f, 0.35f), new Keyframe(0.25f, 1f), new Keyframe(0.375f, 0.35f),
            new Keyframe(0.5f, 1f), new Keyframe(0.625f, 0.35f), new Keyframe(0.75f, 1f), new Keyframe(0.875f, 0.5f), new Keyframe(1f, 1f));
        c.deadCameraParamter = new CameraParamter { zoom = 11f, yaw = 180f, pitch = -68f, acceleration = 8f, speed = 25f, angleSpeed = 60f };
        ArenaContent.Configure(c); // pick-up and trap paths, trap ranges, robot trees
        go.SetActive(true);
    }

    private static Camera BuildCamera()
    {
        var go = new SceneObject("Main Camera");
        go.SetActive(false);
        var cam = go.AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.groundShadows = true;
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 400f;
        var control = go.AddComponent<CameraControl>();
        control.SetParamter(PlayView);
        var shake = go.AddComponent<CameraShake>();
        shake.camera = cam;
        shake.enabled = false;
        go.transform.position = control.GoalPosition(Vector3.Zero);
        go.transform.rotation = control.GoalRotation;
        go.SetActive(true);
        return cam;
    }

    private static void BuildWorld()
    {
        var go = new SceneObject("GameWorld");
        go.SetActive(false);
        var w = go.AddComponent<GameWorld>();
        // Body size 1 frames the fighter at the play distance with room to see who comes; a fighter 2.5 times as
        // big is seen from 65 % farther.
        w.coord2 = new Coord { minX = 1f, maxX = 2.5f, minY = 17f, maxY = 28f, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        // A long pole needs room ahead of the fighter: the weapon-length response rises past the body's at about 1.5.
        w.coord = new Coord { minX = 1f, maxX = 2.5f, minY = 15f, maxY = 23f, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        w.born_pos = Point("born_pos", go.transform, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        // Looking at the fighter's knees puts it in the upper half of a portrait screen, clear of the home
        // screen's cards and start button.
        w.born_look_at_pos = Point("born_look_at_pos", go.transform, new Vector3(0f, 0.35f, 0f), Quaternion.Identity);
        // Below the fighter: the shop camera looks under it, so the fighter stands in the open top part of the shop screen.
        w.shop_pos = Point("shop_pos", go.transform, new Vector3(0f, -0.95f, 0f), Quaternion.Identity);
        w.idleCameraParamter = HomeView;
        w.shopCameraParamter = ShopView;
        go.AddComponent<ShowcasePose>();
        go.SetActive(true);
    }

    private static Transform Point(string name, Transform parent, Vector3 at, Quaternion rot)
    {
        var t = new SceneObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        t.localRotation = rot;
        return t;
    }

    private static void BuildUi(Camera main)
    {
        var root = UI.Canvas("UIRoot", 0, 0.5f);
        ExtensionX.ScreenShape.Configure(root.gameObject.GetComponent<CanvasScaler>()!);
        var uiCamera = root.gameObject.GetComponent<UICamera>()!;
        // The UI camera lives on its own child so that "UIRoot/UICamera" finds it; the canvas points at it.
        var camGo = SceneObject.CreateWith<RectTransform>("UICamera", root.rect);
        var childCam = camGo.AddComponent<UICamera>();
        root.gameObject.GetComponent<Canvas>()!.worldCamera = childCam;
        EngineObject.DestroyImmediate(uiCamera);

        UINode? handle = null, dot = null;
        var stick = new UINode(SceneObject.CreateWith<RectTransform>("InputControl", root.rect));
        stick.Stretch();
        stick.gameObject.SetActive(false);
        var mask = stick.gameObject.AddComponent<Image>();
        mask.color = new Color(1f, 1f, 1f, 0f);
        stick.Image("handle", UISprites.Circle, h =>
        {
            h.At(Anchor.BottomLeft, 0, 0, 260, 260).Color(0.08f, 0.1f, 0.16f, 0.35f).Raycast(false);
            h.Pivot(0.5f, 0.5f);
            h.Image("ring", UISprites.Ring, r => r.Stretch().Color(1f, 1f, 1f, 0.55f).Raycast(false));
            h.Image("dot", UISprites.Circle, d => { d.At(Anchor.Center, 0, 0, 120, 120).Color(1f, 1f, 1f, 0.85f).Raycast(false); dot = d; });
            handle = h;
        });
        var input = stick.gameObject.AddComponent<InputControl>();
        input.mask = mask;
        input.handle = handle!.rect;
        input.dot = dot!.rect;
        input.uiCamera = childCam;
        input.limit = 90f;
        stick.gameObject.AddComponent<DesktopStick>();
        stick.gameObject.SetActive(true);

        // The finger trail: a short fading line a few units in front of the main camera.
        var trail = new SceneObject("FingerTrail");
        trail.SetActive(false);
        trail.transform.SetParent(main.transform, false);
        trail.transform.localPosition = new Vector3(0f, 0f, 4f);
        var line = trail.AddComponent<LineRenderer>();
        line.startWidth = 0.09f;
        line.endWidth = 0.01f;
        line.startColor = new Color(1f, 1f, 1f, 0.8f);
        line.endColor = new Color(1f, 1f, 1f, 0f);
        trail.AddComponent<MouseTrail>().camera = main;
        trail.SetActive(true);
    }
}
