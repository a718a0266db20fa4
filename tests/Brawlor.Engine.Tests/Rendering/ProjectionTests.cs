/*
 * Checks camera projection maths and the bookkeeping of renderers, without reading any drawn
 * pixels. The projection tests place a camera with MakeCamera, convert points between world,
 * screen and viewport space, and compare results through AssertNear. The registration tests watch
 * the render system's renderer count while objects are disabled, cloned and destroyed, then check
 * who owns materials and property blocks. Each test class holds its own runtime and disposes it
 * after the test, which lets the renderer counts be asserted as exact numbers.
 */
namespace Brawlor.Engine.Tests.Rendering;

public sealed class ProjectionTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The orthographic size and the field of view are both set, and the ortho flag decides which
    /// one matters. Without a rect the camera keeps its default viewport.
    /// </summary>
    private static Camera MakeCamera(Vector3 pos, Vector3 euler, bool ortho, Vector4? rect = null)
    {
        var go = new SceneObject("cam");
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.orthographic = ortho;
        c.orthographicSize = 4f;
        c.fieldOfView = 50f;
        if (rect is { } r) c.viewportRect = r;
        return c;
    }

    /// <summary>
    /// Each row is camera position, camera Euler angles, orthographic flag and world point. The
    /// rows cover a plain pitch, a large yaw, an orthographic view and a view with roll, and each
    /// point must lie in front of its camera.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, Vector3> RoundTrips => new()
    {
        { new Vector3(0, 10, -10), new Vector3(45, 0, 0), false, new Vector3(1.5f, 0, 2f) },
        { new Vector3(3, 7, -4), new Vector3(40, 150, 0), false, new Vector3(4f, 1f, -8f) },
        { new Vector3(0, 0, -5), Vector3.Zero, true, new Vector3(2.5f, -1f, 3f) },
        { new Vector3(-1, 2, 0), new Vector3(10, -70, 20), false, new Vector3(-6f, 1.5f, 2f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_screen_and_viewport_points_round_trip(Vector3 camPos, Vector3 camEuler, bool ortho, Vector3 world)
    {
        // An off-centre viewport smaller than the screen makes a conversion that ignores the
        // rectangle's offset or size fail the round trip.
        var cam = MakeCamera(camPos, camEuler, ortho, new Vector4(0.1f, 0.2f, 0.7f, 0.6f));
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        AssertNear(world, cam.ScreenToWorldPoint(screen), 1e-3f);
        var vp = cam.WorldToViewportPoint(world);
        AssertNear(world, cam.ViewportToWorldPoint(vp), 1e-3f);
        AssertNear(screen, cam.ViewportToScreenPoint(vp), 1e-2f);
        // The ray through the screen point passes through the world point.
        var ray = cam.ScreenPointToRay(screen);
        // With a unit direction, the dot product is the distance along the ray to the spot closest
        // to the world point. That spot equals the point only if the ray really passes through it.
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        AssertNear(world, ray.GetPoint(along), 1e-3f);
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_bottom_left_with_the_camera_right_on_the_right()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, false);
        int w = _t.Rt.Backend.Width, h = _t.Rt.Backend.Height;
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The camera looks along +Z from z = -10, so the origin lands in the middle of the screen
        // with its distance, 10, as the depth.
        AssertNear(new Vector3(w / 2f, h / 2f, 10f), centre, 1e-3f);
        var right = cam.WorldToScreenPoint(cam.transform.right);
        var up = cam.WorldToScreenPoint(Vector3.UnitY);
        Assert.True(right.X > centre.X, "the camera's right (+X) shows to the right");
        Assert.True(up.Y > centre.Y, "up shows higher, y grows upwards");
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -20)).Z < 0, "behind the camera the depth is negative");
    }

    [Fact]
    public void A_view_offset_moves_the_picture_but_not_the_transform()
    {
        var cam = MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 0, 0), false);
        var target = new Vector3(0, 0, 0);
        var before = cam.WorldToScreenPoint(target);
        // The offset combines a shift of half a unit to the right with a 3 degree roll. Only the
        // picture may change, so the transform is compared exactly on the next line.
        cam.SetViewOffset(cam.transform.right * 0.5f, MathX.FromEuler(0, 0, 3f));
        Assert.Equal(new Vector3(0, 5, -10), cam.transform.position);
        var shaken = cam.WorldToScreenPoint(target);
        Assert.True(shaken.X < before.X - 1f, "moving the view right moves the scene left on screen");
        cam.ResetViewOffset();
        AssertNear(before, cam.WorldToScreenPoint(target), 1e-3f);
    }

    /// <summary>
    /// The tolerance grows with the length of the expected vector but never falls below tol. For a
    /// screen point of about (160, 120, 10), whose length is near 200, a tol of 1e-3 allows an
    /// error of about 0.2.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol)
    {
        var tolScaled = tol * MathF.Max(1f, expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolScaled, $"expected {expected}, got {actual}");
    }
}

public sealed class RendererRegistrationTests : IDisposable
{
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    private RenderSystem Sys => RenderSystem.Get(_t.Rt);

    [Fact]
    public void Renderers_are_listed_only_while_enabled_and_active_in_a_live_scene()
    {
        var parent = new SceneObject("parent");
        var go = Primitives.Create(Primitives.Kind.Cube, Color.red, "cube", parent.transform);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Equal(1, Sys.RendererCount);
        // Only the parent is switched off here, so the child's renderer has to leave the list
        // because of its ancestor, with its own enabled flag untouched.
        parent.SetActive(false);
        Assert.Equal(0, Sys.RendererCount);
        parent.SetActive(true);
        r.enabled = false;
        Assert.Equal(0, Sys.RendererCount);
        r.enabled = true;
        Assert.Equal(1, Sys.RendererCount);

        var template = SceneObject.CreateTemplate("tpl");
        var tr = template.AddComponent<MeshRenderer>();
        tr.mesh = Primitives.Sphere;
        Assert.Equal(1, Sys.RendererCount); // templates never draw
        // Instantiating the template yields a live object, so the clone counts although its source
        // does not: the cube plus the clone make 2.
        var clone = EngineObject.Instantiate(template);
        Assert.Equal(2, Sys.RendererCount);
        var cloneRenderer = clone.GetComponent<MeshRenderer>()!;
        Assert.NotSame(tr, cloneRenderer);

        EngineObject.Destroy(go);
        // The count is read after a frame has run, so the test does not require Destroy to take
        // effect at once.
        _t.Frames(1);
        Assert.Equal(1, Sys.RendererCount);
        EngineObject.Destroy(clone);
        _t.Frames(1);
        Assert.Equal(0, Sys.RendererCount);
    }

    [Fact]
    public void Property_blocks_are_copied_per_renderer_and_an_empty_block_removes_them()
    {
        var shared = Material.Lit(Color.white);
        var a = Primitives.Create(Primitives.Kind.Cube, Color.white, "a").GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Multiple", 2.5f);
        a.SetPropertyBlock(block);
        block.SetFloat("_Multiple", 9f); // the renderer kept its own copy
        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(2.5f, read.GetFloat("_Multiple"));

        // The clone starts with a property block like its source's. Clearing it on the clone must
        // leave the source's block in place.
        var b = EngineObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.True(b.HasPropertyBlock());
        b.SetPropertyBlock(new MaterialPropertyBlock());
        Assert.False(b.HasPropertyBlock());
        Assert.True(a.HasPropertyBlock(), "the clone's block is its own");

        // .material copies for this renderer; .sharedMaterial stays shared.
        a.material!.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // Changes made through the shared material must be visible on the clone, which still
        // refers to that same instance.
        shared.SetVector("_ClipRect", new Vector4(0, 0, 1, 1));
        shared.EnableKeyword("ENABLE_CLIP_RECT");
        Assert.True(b.sharedMaterial!.IsKeywordEnabled("ENABLE_CLIP_RECT"));
    }
}
