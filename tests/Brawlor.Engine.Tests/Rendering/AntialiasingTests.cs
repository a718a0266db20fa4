/*
 * Renders a slanted white cube on black at different sample counts and judges the result from the
 * pixels of saved screenshots. One runtime and one scene serve three shots in turn (0, 4, then 0
 * samples), so the test also covers changing the setting while running. Two table tests check the
 * neighbouring rules without opening a window: which renderer names count as software, and how a
 * requested sample count is rounded.
 */
using Raylib_cs;

namespace Brawlor.Engine.Tests.Rendering;

/// <summary>The 3D pass's samples: edges blend with them, stay hard without them, and the UI still draws on top.</summary>
public sealed class AntialiasingTests
{
    private sealed class Overlay : IEngineSystem
    {
        public void RenderUI() => Raylib.DrawRectangle(0, 0, 16, 16, new Raylib_cs.Color(255, 255, 0, 255));
    }

    [DisplayFact]
    public void Edges_blend_only_with_samples_and_the_setting_changes_between_frames()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-msaa-").FullName;
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(160, 120, "msaa test"), DataDir = dir, EchoLog = false });
        try
        {
            rt.AddSystem(new Overlay());
            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            cam.backgroundColor = new Color(0, 0, 0);
            var go = Primitives.Create(Primitives.Kind.Cube, Color.white);
            // The turn is 0.5 radians about the view axis, so the outline crosses pixel rows and
            // columns at an angle; edges lined up with the pixel grid could leave nothing to
            // blend.
            go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f); // slanted edges
            go.transform.localScale = new Vector3(4f);
            // Unlit white over black leaves only red values near 0 or 255, so anything between
            // comes from edge blending.
            go.GetComponent<MeshRenderer>()!.sharedMaterial = Material.Unlit(Color.white, BlendMode.Opaque);

            (int partial, bool yellowCorner) Shot(int samples, string name)
            {
                QualitySettings.antiAliasing = samples;
                rt.Step();
                var path = Path.Combine(dir, name);
                rt.Backend.RequestScreenshot(path);
                // The picture is requested before this step and read after it, so the frame drawn
                // here must write the file.
                rt.Step();
                var img = Raylib.LoadImage(path);
                try
                {
                    int partial = 0;
                    for (int y = 20; y < img.Height; y++)
                    for (int x = 20; x < img.Width; x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        // A red of 128 counts as blended; 24 and below passes for background, 232
                        // and above for cube.
                        if (c.R > 24 && c.R < 232) partial++;
                    }
                    var corner = Raylib.GetImageColor(img, 4, 4);
                    // Low blue tells the overlay's yellow from the cube's white.
                    return (partial, corner.R > 230 && corner.G > 230 && corner.B < 30);
                }
                finally { Raylib.UnloadImage(img); }
            }

            var hard = Shot(0, "off.png");
            var smooth = Shot(4, "four.png");
            // Read before the next shot sets the count back to 0.
            int used = ((RaylibBackend)rt.Backend).AntiAliasingSamples;
            var again = Shot(0, "off-again.png");
            Assert.True(hard.partial < 4, $"no samples: hard edges ({hard.partial} blended pixels)");
            Assert.Equal(4, used);
            Assert.True(smooth.partial > 40, $"4 samples: blended edge pixels ({smooth.partial})");
            Assert.True(again.partial < 4, "off again at the next frame");
            Assert.True(hard.yellowCorner && smooth.yellowCorner, "the UI pass draws over the resolved picture");
        }
        finally { QualitySettings.Reset(); }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_by_their_name(string renderer, bool software)
        => Assert.Equal(software, SystemInfo.IsSoftwareRenderer(renderer));

    /// <summary>
    /// Between steps the lower one wins (3 gives 2), 8 is capped at 4, and 1 or a negative count
    /// means off.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(8, 4)]
    [InlineData(-1, 0)]
    public void The_sample_count_rounds_down_to_a_supported_one(int asked, int got)
    {
        QualitySettings.antiAliasing = asked;
        Assert.Equal(got, QualitySettings.antiAliasing);
        QualitySettings.Reset();
    }
}
