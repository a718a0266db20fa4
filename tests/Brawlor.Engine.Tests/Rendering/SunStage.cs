using Raylib_cs;

namespace Brawlor.Engine.Tests.Rendering;

/// <summary>
/// A real window looking straight down on a white, unlit ground under a sun that travels along +x and down at
/// 45° (a point h above the ground throws its shadow h further along x), for tests that read shadows off pixels.
/// </summary>
internal sealed class SunStage : IDisposable
{
    private readonly string _dir;
    public readonly EngineRuntime Runtime;
    public readonly Camera Camera;
    public readonly MeshRenderer Ground;

    public SunStage(string title, float cameraHeight, float groundSize)
    {
        _dir = Path.Combine(Path.GetTempPath(), "brawlor-sun-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Runtime = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(320, 240, title), DataDir = _dir, EchoLog = false });
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        RenderSettings.groundShadowStrength = 0.3f;
        Camera = new SceneObject("cam").AddComponent<Camera>();
        Camera.transform.position = new Vector3(0, cameraHeight, 0);
        Camera.transform.rotation = MathX.FromEuler(90f, 0f, 0f);
        Camera.backgroundColor = new Color(0, 0, 1);
        Camera.groundShadows = true;
        Ground = Unlit(Primitives.Kind.Cube, Color.white, new Vector3(0, -0.5f, 0), new Vector3(groundSize, 1, groundSize));
        Ground.castShadows = false;
    }

    /// <summary>A primitive drawn in its flat colour (no lighting to blur the shades the tests read).</summary>
    public static MeshRenderer Unlit(Primitives.Kind kind, Color c, Vector3 pos, Vector3 scale)
    {
        var go = Primitives.Create(kind, c);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = Material.Unlit(c, BlendMode.Opaque);
        return r;
    }

    /// <summary>Steps <paramref name="settle"/> frames, saves the next one and reads its colour at each world point.</summary>
    public (int r, int g, int b)[] Colours(string name, int settle, params Vector3[] points)
    {
        var shot = Path.Combine(_dir, name);
        for (int i = 0; i < settle; i++) Runtime.Step();
        Runtime.Backend.RequestScreenshot(shot);
        Runtime.Step();
        var img = Raylib.LoadImage(shot);
        try
        {
            return points.Select(p =>
            {
                var s = Camera.WorldToScreenPoint(p);
                var c = Raylib.GetImageColor(img, (int)s.X, img.Height - 1 - (int)s.Y);
                return ((int)c.R, (int)c.G, (int)c.B);
            }).ToArray();
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        RenderSettings.Reset();
        Runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
