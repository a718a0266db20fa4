using Raylib_cs;

namespace Brawlor.Engine.Tests.Rendering;

/// <summary>Sun shadows flattened onto the ground plane, checked by the pixels of a real frame.</summary>
public sealed class GroundShadowTests
{
    private static MeshRenderer Unlit(Primitives.Kind kind, Color c, Vector3 pos, Vector3 scale)
    {
        var go = Primitives.Create(kind, c);
        go.transform.position = pos;
        go.transform.localScale = scale;
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = Material.Unlit(c, BlendMode.Opaque);
        return r;
    }

    [DisplayFact]
    public void Casters_darken_the_ground_along_the_sun_once_where_shadows_overlap_and_only_for_cameras_that_ask()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-shadow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(320, 240, "shadow test"), DataDir = dir, EchoLog = false });
        try
        {
            // Light travels along +x and down at 45°: a point h above the ground falls h further along x.
            RenderSettings.sunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));
            RenderSettings.groundShadowStrength = 0.3f;
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 12, 0);
            cam.transform.rotation = MathX.FromEuler(90f, 0f, 0f);
            cam.backgroundColor = new Color(0, 0, 1);
            cam.groundShadows = true;
            var ground = Unlit(Primitives.Kind.Cube, Color.white, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            ground.castShadows = false;
            // Two cubes floating one unit up, side by side in z, their shadows overlapping in the middle.
            Unlit(Primitives.Kind.Cube, Color.red, new Vector3(0, 1.5f, 0), Vector3.One);
            Unlit(Primitives.Kind.Cube, Color.red, new Vector3(0, 1.5f, 0.6f), Vector3.One);
            var skip = Unlit(Primitives.Kind.Cube, Color.red, new Vector3(-5, 1.5f, 0), Vector3.One);
            skip.castShadows = false;

            (int r, int g, int b) Shot(string name, Vector3[] points, out (int, int, int)[] at)
            {
                var shot = Path.Combine(dir, name);
                for (int i = 0; i < 2; i++) rt.Step();
                rt.Backend.RequestScreenshot(shot);
                rt.Step();
                var img = Raylib.LoadImage(shot);
                try
                {
                    at = points.Select(p =>
                    {
                        var s = cam.WorldToScreenPoint(p);
                        var c = Raylib.GetImageColor(img, (int)s.X, img.Height - 1 - (int)s.Y);
                        return ((int)c.R, (int)c.G, (int)c.B);
                    }).ToArray();
                }
                finally { Raylib.UnloadImage(img); }
                return at[0];
            }

            var points = new[]
            {
                new Vector3(2.2f, 0, 0),     // the first cube's shadow only (its top casts 1.5 further along x)
                new Vector3(2.2f, 0, 0.3f),  // both shadows
                new Vector3(-3f, 0, 0),      // where the cube that casts none would throw it
                new Vector3(4.5f, 0, 0),     // beyond every shadow
            };
            Shot("on.png", points, out var on);
            static void Near(int want, (int r, int g, int b) got, string what)
                => Assert.True(Math.Abs(got.r - want) <= 14 && Math.Abs(got.g - want) <= 14 && Math.Abs(got.b - want) <= 14, $"{what}: expected grey {want}, got {got}");
            Near(178, on[0], "one shadow darkens the ground by its strength");
            Near(178, on[1], "two overlapping shadows darken it once");
            Near(255, on[2], "a renderer that casts no shadow leaves the ground lit");
            Near(255, on[3], "the ground beyond the shadows");

            cam.groundShadows = false;
            Shot("off.png", points, out var off);
            Near(255, off[0], "a camera without ground shadows draws none");
        }
        finally
        {
            RenderSettings.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Shadows draw a coarser level of the caster with a program of their own; when that level is later drawn
    /// as the model itself, its copies still get their per-copy values ("_Multiple" 1 here: without it an
    /// unlit copy comes out black).
    /// </summary>
    [DisplayFact]
    public void A_level_first_drawn_as_a_shadow_draws_its_lit_copies_whole_later()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-shadow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(320, 240, "shadow level test"), DataDir = dir, EchoLog = false });
        try
        {
            RenderSettings.sunDirection = Vector3.Normalize(new Vector3(1f, -1f, 0f));
            RenderSettings.groundShadowStrength = 0.3f;
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 12, 0);
            cam.transform.rotation = MathX.FromEuler(90f, 0f, 0f);
            cam.backgroundColor = new Color(0, 0, 1);
            cam.groundShadows = true;
            var ground = Unlit(Primitives.Kind.Cube, Color.white, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            ground.castShadows = false;
            var balls = new[] { new Vector3(-3, 2, 0), new Vector3(3, 2, 0) }.Select(p => Unlit(Primitives.Kind.Sphere, Color.red, p, new Vector3(5f))).ToArray();
            balls[1].sharedMaterial = balls[0].sharedMaterial; // one batch of two copies
            for (int i = 0; i < 3; i++) rt.Step();
            Assert.Same(Primitives.Sphere, balls[0].drawnMesh); // big: the shadows alone drew the next level

            foreach (var b in balls) b.transform.localScale = new Vector3(1.2f);
            var shot = Path.Combine(dir, "small.png");
            rt.Step();
            rt.Backend.RequestScreenshot(shot);
            rt.Step();
            Assert.Same(Primitives.Sphere.lowDetail, balls[0].drawnMesh);
            var img = Raylib.LoadImage(shot);
            try
            {
                foreach (var b in balls)
                {
                    var s = cam.WorldToScreenPoint(b.transform.position);
                    var c = Raylib.GetImageColor(img, (int)s.X, img.Height - 1 - (int)s.Y);
                    Assert.True(c.R > 230 && c.G < 25 && c.B < 25, $"the ball at {b.transform.position} is ({c.R}, {c.G}, {c.B}), not red");
                }
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            RenderSettings.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
