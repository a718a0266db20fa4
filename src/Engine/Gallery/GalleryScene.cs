namespace Brawlor.Engine;

/// <summary>
/// The engine's test scene: primitives on a foggy floor with blob shadows, lit by the sun.
/// Shown by <c>--gallery FILE</c>, which saves frame <see cref="ShotFrame"/> as a PNG.
/// </summary>
public static class GalleryScene
{
    /// <summary>The frame saved by the gallery run (late enough for a ragdoll to be mid-fall and particles to fill in).</summary>
    public const int ShotFrame = 45;

    public static void Build(EngineRuntime rt)
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.62f, 0.74f, 0.86f);
        RenderSettings.fogMode = FogMode.ExponentialSquared;
        RenderSettings.fogDensity = 0.045f;

        var camGo = new SceneObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.isMainCamera = true;
        cam.backgroundColor = RenderSettings.fogColor;
        cam.fieldOfView = 50f;
        camGo.transform.position = new Vector3(0, 7.5f, -11f);
        camGo.transform.LookAt(new Vector3(0, 1f, 1.5f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.rotation = MathX.FromEuler(50f, -30f, 0f);
        sun.color = new Color(1f, 0.95f, 0.85f);
        sun.intensity = 0.85f;

        var floor = Primitives.Create(Primitives.Kind.Plane, new Color(0.45f, 0.62f, 0.4f), "Floor");
        floor.transform.localScale = new Vector3(6, 1, 6);

        var kinds = new[] { Primitives.Kind.Cube, Primitives.Kind.Sphere, Primitives.Kind.Capsule, Primitives.Kind.Cylinder, Primitives.Kind.Cone, Primitives.Kind.Torus };
        var colors = new[] { new Color(0.9f, 0.3f, 0.25f), new Color(0.25f, 0.55f, 0.95f), new Color(0.95f, 0.8f, 0.2f), new Color(0.6f, 0.35f, 0.85f), new Color(0.2f, 0.8f, 0.7f), new Color(0.95f, 0.55f, 0.2f) };
        for (int i = 0; i < kinds.Length; i++)
        {
            var go = Primitives.Create(kinds[i], colors[i]);
            float x = -5f + i * 2f;
            float y = kinds[i] switch { Primitives.Kind.Capsule or Primitives.Kind.Cylinder => 1f, Primitives.Kind.Torus => 0.6f, _ => 0.5f };
            go.transform.position = new Vector3(x, y, 3.5f);
            if (kinds[i] == Primitives.Kind.Torus) go.transform.rotation = MathX.FromEuler(70f, 0, 0);
            if (kinds[i] == Primitives.Kind.Cube) go.transform.rotation = MathX.FromEuler(0, 30f, 0);
            var sh = go.AddComponent<BlobShadow>();
            sh.radius = 0.6f;
        }
    }
}
