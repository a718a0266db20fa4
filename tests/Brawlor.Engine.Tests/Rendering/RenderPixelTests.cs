/*
 * Renders small scenes in a real window and compares pixel colours with the values that
 * projection, blending and fog should give. The first test lays out one object per feature, steps
 * the runtime, saves a screenshot and samples it at positions computed by the same camera.
 * OverlaySystem adds a UI pass that draws a panel and then renders a second camera over it. The
 * second test renders a camera into a texture and reads that directly. Both use a unique temporary
 * folder as the data folder and try to delete it at the end.
 */
using Raylib_cs;

namespace Brawlor.Engine.Tests.Rendering;

/// <summary>Frames drawn in a real window (under Xvfb in CI) and checked by their pixels.</summary>
public sealed class RenderPixelTests
{
    /// <summary>
    /// Draws during the UI pass, so whatever it paints must cover the 3D picture. The model camera
    /// is null until the test assigns it, and until then only the rectangles are drawn.
    /// </summary>
    private sealed class OverlaySystem : IEngineSystem
    {
        public Camera? modelCamera;

        public void RenderUI()
        {
            Raylib.DrawRectangle(0, 0, 16, 16, new Raylib_cs.Color(255, 255, 0, 255));
            // A panel, then a 3D model drawn over it by a camera the 3D pass skips.
            Raylib.DrawRectangle(0, 200, 60, 40, new Raylib_cs.Color(0, 255, 0, 255));
            modelCamera?.Render();
        }
    }

    /// <summary>
    /// The unlit opaque material lets a sampled pixel be compared with the material colour itself,
    /// with no shading to account for. The material is assigned per object, so later changes to one
    /// do not reach the others.
    /// </summary>
    private static MeshRenderer Unlit(Primitives.Kind kind, Color c, Vector3 pos, float scale = 1f)
    {
        var go = Primitives.Create(kind, c);
        go.transform.position = pos;
        go.transform.localScale = new Vector3(scale);
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = Material.Unlit(c, BlendMode.Opaque);
        r.sharedMaterial.doubleSided = false;
        return r;
    }

    [DisplayFact]
    public void A_frame_shows_what_the_projection_predicts_with_layers_overrides_clipping_fog_and_an_overlay()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "frame.png");
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(320, 240, "render test"), DataDir = dir, EchoLog = false });
        try
        {
            var overlay = new OverlaySystem();
            rt.AddSystem(overlay);
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            // The main objects sit about 10 units from the camera, before the fog starts, so their
            // colours stay pure. Anything beyond 60 units takes the fog colour completely.
            RenderSettings.fogStartDistance = 50f;
            RenderSettings.fogEndDistance = 60f;
            RenderSettings.fogColor = new Color(1f, 0f, 1f);

            var cam = new SceneObject("cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            cam.backgroundColor = new Color(0, 0, 1);
            cam.fieldOfView = 60f;
            // The mask has every bit set except bit 7, so the green cube placed on layer 7 must
            // leave the blue background visible.
            cam.cullingMask = ~(1 << 7);

            var red = Unlit(Primitives.Kind.Cube, new Color(1, 0, 0), new Vector3(2.5f, 1.5f, 0));
            var hidden = Unlit(Primitives.Kind.Cube, new Color(0, 1, 0), new Vector3(-2.5f, -1.5f, 0));
            hidden.gameObject.layer = 7;
            var grey = Unlit(Primitives.Kind.Cube, new Color(0.25f, 0.25f, 0.25f), new Vector3(-2.5f, 1.5f, 0));
            var block = new MaterialPropertyBlock();
            // The factor doubles a grey of 0.25 to 0.5, which is about 128 of 255 in the
            // screenshot.
            block.SetFloat("_Multiple", 2f);
            grey.SetPropertyBlock(block);
            var clipped = Unlit(Primitives.Kind.Cube, new Color(1, 1, 1), new Vector3(2.5f, -1.5f, 0), 1.5f);
            // The rectangle ends at x = 2.5, through the middle of a cube that spans 1.75 to 3.25.
            // The samples at x = 2.2 and x = 2.9 therefore fall on either side of the cut.
            clipped.sharedMaterial!.SetVector("_ClipRect", new Vector4(-100f, -100f, 2.5f, 100f));
            clipped.sharedMaterial.EnableKeyword("ENABLE_CLIP_RECT");
            // White at half opacity over the blue background gives (128, 128, 255): red and green
            // rise halfway while blue is already full.
            var glass = Unlit(Primitives.Kind.Quad, new Color(1, 1, 1, 0.5f), new Vector3(0, 0, -1f), 1.2f);
            glass.sharedMaterial!.blendMode = BlendMode.Alpha;
            // The cube is 30 units wide and centred at y = -18, z = 100, so its front face lies at
            // z = 85. That is 95 units in front of the camera, well past the end of the fog.
            var far = Unlit(Primitives.Kind.Cube, new Color(0, 1, 0), new Vector3(0, -60f * 0.3f, 100f), 30f);
            // A model on layer 5 seen only by a camera the UI pass draws, over the green panel at the bottom left.
            var uiCam = new SceneObject("ui cam").AddComponent<Camera>();
            // A disabled camera is skipped by the normal 3D pass, so the overlay's explicit Render
            // call is what draws it.
            uiCam.enabled = false;
            uiCam.transform.position = new Vector3(100, 0, -10);
            // Clearing only depth keeps the green panel's colour around the model, while the model
            // is not hidden by depth left over from the 3D pass.
            uiCam.clearFlags = CameraClearFlags.Depth;
            uiCam.cullingMask = 1 << 5;
            // A quarter of 320 by 240 is an 80 by 60 pixel area at the bottom left. Its centre is
            // 40 pixels from the left and 210 from the top, which is where the red model is
            // sampled.
            uiCam.viewportRect = new Vector4(0, 0, 0.25f, 0.25f);
            overlay.modelCamera = uiCam;
            var model = Unlit(Primitives.Kind.Cube, new Color(1, 0, 0), new Vector3(100, 0, 0), 2f);
            model.gameObject.layer = 5;
            cam.cullingMask &= ~(1 << 5);
            var speck = Unlit(Primitives.Kind.Sphere, new Color(1, 1, 1), new Vector3(-3f, -2f, 20f), 0.2f);
            var near = Unlit(Primitives.Kind.Sphere, new Color(1, 1, 1), new Vector3(0f, -2.2f, -6f), 1.5f);

            for (int i = 0; i < 3; i++) rt.Step();
            // The request is made between steps, and the following Step produces the file, so the
            // image can be loaded only after that step.
            rt.Backend.RequestScreenshot(shot);
            rt.Step();
            Assert.Equal(shot, rt.Backend.LastScreenshot);
            Assert.Same(Primitives.Sphere, near.drawnMesh);
            Assert.Same(Primitives.Sphere.lowDetail!.lowDetail, speck.drawnMesh); // a few pixels wide: the coarsest level

            var img = Raylib.LoadImage(shot);
            try
            {
                int h = img.Height;
                (int r, int g, int b) At(Vector3 world)
                {
                    // Screen points count y upwards from the bottom while image rows count down
                    // from the top, hence the flip. In an image 240 rows high, screen y = 0 is row
                    // 239.
                    var s = cam.WorldToScreenPoint(world);
                    var c = Raylib.GetImageColor(img, (int)s.X, h - 1 - (int)s.Y);
                    return (c.R, c.G, c.B);
                }
                (int r, int g, int b) Pixel(int x, int yFromTop)
                {
                    var c = Raylib.GetImageColor(img, x, yFromTop);
                    return (c.R, c.G, c.B);
                }
                // Each channel may differ by up to 12 of 255, which leaves room for rounding and
                // small differences in blending.
                static void Near((int r, int g, int b) want, (int r, int g, int b) got, string what)
                    => Assert.True(Math.Abs(want.r - got.r) <= 12 && Math.Abs(want.g - got.g) <= 12 && Math.Abs(want.b - got.b) <= 12, $"{what}: expected {want}, got {got}");

                var front = new Vector3(0, 0, -0.5f); // on the faces that look at the camera
                Near((255, 0, 0), At(red.transform.position + front), "cube where the projection puts it (right and up)");
                Near((0, 0, 255), At(hidden.transform.position + front), "a layer outside the culling mask is not drawn");
                Near((128, 128, 128), At(grey.transform.position + front), "_Multiple brightens by its factor");
                Near((255, 255, 255), At(new Vector3(2.2f, -1.5f, -0.75f)), "inside the clip rectangle");
                Near((0, 0, 255), At(new Vector3(2.9f, -1.5f, -0.75f)), "outside the clip rectangle");
                Near((128, 128, 255), At(new Vector3(0, 0, -1f)), "a half-transparent quad blends over the background");
                Near((255, 0, 255), At(new Vector3(0, -16f, 85f)), "far away, fog wins");
                Near((255, 255, 0), Pixel(4, 4), "the UI pass draws over the 3D pass");
                Near((0, 255, 0), Pixel(2, 210), "the UI panel");
                Near((255, 0, 0), Pixel(40, 210), "a camera rendered from the UI pass draws over the panel in its viewport");
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            // Render settings are static and would carry the fog into later tests if they were not
            // reset, even when an assertion failed.
            RenderSettings.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [DisplayFact]
    public void A_camera_renders_an_icon_into_a_texture_with_a_clear_background()
    {
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-icon-" + Guid.NewGuid().ToString("N"));
        using var rt = EngineRuntime.Create(new EngineOptions { Backend = new RaylibBackend(160, 120, "icon test"), DataDir = dir, EchoLog = false });
        try
        {
            var cam = new SceneObject("icon cam").AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -4);
            cam.backgroundColor = Color.clear;
            // The unit cube spans x = 0.1 to 1.1, entirely right of the view centre, so a mirrored
            // picture would fail the checks on both sides.
            Unlit(Primitives.Kind.Cube, new Color(1, 0, 0), new Vector3(0.6f, 0, 0));
            rt.Step();
            var tex = cam.RenderToTexture(64, 48);
            Assert.NotNull(tex);
            Assert.Equal((64, 48), (tex!.width, tex.height));
            // The middle of the 64 by 48 texture is (32, 24). This sample is 8 pixels to the right
            // of it, and the later one at x = 12 is 20 pixels to the left.
            var centreRight = tex.GetPixel(40, 24);
            Assert.True(centreRight.r > 0.9f && centreRight.g < 0.1f && centreRight.a > 0.9f, $"the cube, right of centre: {centreRight}");
            Assert.True(tex.GetPixel(2, 2).a < 0.05f, "the background stays transparent");
            Assert.True(tex.GetPixel(12, 24).a < 0.05f, "nothing left of centre");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
