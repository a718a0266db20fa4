namespace Brawlor;

/// <summary>The viewing mode of <c>--map NAME</c>: one map loaded under a camera that frames the whole arena.</summary>
internal static class MapView
{
    public static void Build(EngineRuntime rt, string name)
    {
        rt.Backend.SetTargetFrameRate(60);
        Maps.Register(rt);
        // The map brings its own fog and sun.
        var cam = Stage.MainCamera(50f);
        cam.farClipPlane = 600f;
        var control = cam.gameObject.AddComponent<CameraControl>();
        var scene = rt.Scenes.LoadAdditiveNow(name);
        Transform? range = null;
        if (scene != null)
            foreach (var root in scene.Roots)
                if (root.name == "Range") range = root.transform;
        var layout = Maps.LoadLayout(name);
        control.target = range;
        control.SetParamter(new CameraParamter { zoom = layout.OverviewZoom, yaw = layout.viewYaw, pitch = layout.viewPitch });
        control.SkipAnimation();
    }
}
