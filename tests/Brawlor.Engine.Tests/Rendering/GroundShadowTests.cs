namespace Brawlor.Engine.Tests.Rendering;

/// <summary>Sun shadows flattened onto the ground plane, checked by the pixels of a real frame.</summary>
public sealed class GroundShadowTests
{
    [DisplayFact]
    public void Casters_darken_the_ground_along_the_sun_once_where_shadows_overlap_and_only_for_cameras_that_ask()
    {
        using var stage = new SunStage("shadow test", cameraHeight: 12, groundSize: 20);
        // Two cubes floating one unit up, side by side in z, their shadows overlapping in the middle.
        SunStage.Unlit(Primitives.Kind.Cube, Color.red, new Vector3(0, 1.5f, 0), Vector3.One);
        SunStage.Unlit(Primitives.Kind.Cube, Color.red, new Vector3(0, 1.5f, 0.6f), Vector3.One);
        var skip = SunStage.Unlit(Primitives.Kind.Cube, Color.red, new Vector3(-5, 1.5f, 0), Vector3.One);
        skip.castShadows = false;

        var points = new[]
        {
            new Vector3(2.2f, 0, 0),     // the first cube's shadow only (its top casts 1.5 further along x)
            new Vector3(2.2f, 0, 0.3f),  // both shadows
            new Vector3(-3f, 0, 0),      // where the cube that casts none would throw it
            new Vector3(4.5f, 0, 0),     // beyond every shadow
        };
        var on = stage.Colours("on.png", 2, points);
        static void Near(int want, (int r, int g, int b) got, string what)
            => Assert.True(Math.Abs(got.r - want) <= 14 && Math.Abs(got.g - want) <= 14 && Math.Abs(got.b - want) <= 14, $"{what}: expected grey {want}, got {got}");
        Near(178, on[0], "one shadow darkens the ground by its strength");
        Near(178, on[1], "two overlapping shadows darken it once");
        Near(255, on[2], "a renderer that casts no shadow leaves the ground lit");
        Near(255, on[3], "the ground beyond the shadows");

        stage.Camera.groundShadows = false;
        var off = stage.Colours("off.png", 2, points);
        Near(255, off[0], "a camera without ground shadows draws none");
    }

    [DisplayFact]
    public void Casters_of_different_meshes_share_one_shadow_call()
    {
        using var stage = new SunStage("shadow merge test", cameraHeight: 12, groundSize: 20);
        var kinds = new[] { Primitives.Kind.Cube, Primitives.Kind.Sphere, Primitives.Kind.Cylinder };
        for (int i = 0; i < kinds.Length; i++) SunStage.Unlit(kinds[i], Color.red, new Vector3(0, 1.5f, -3 + 3 * i), Vector3.One);
        // Each shadow's middle lands 1.5 along x from its caster (its centre 1.5 up, the sun at 45°).
        var shade = stage.Colours("merged.png", 2, kinds.Select((_, i) => new Vector3(1.6f, 0, -3 + 3 * i)).Append(new Vector3(1.6f, 0, -1.5f)).ToArray());
        for (int i = 0; i < kinds.Length; i++)
            Assert.True(Math.Abs(shade[i].r - 178) <= 14 && Math.Abs(shade[i].b - 178) <= 14, $"{kinds[i]}'s shadow: {shade[i]}");
        Assert.True(shade[^1].r > 240, $"between the shadows the ground is lit: {shade[^1]}");
        // The ground, the three casters (one call per mesh), and every shadow in one.
        int withShadows = RenderSystem.Get(stage.Runtime).DrawCalls;
        stage.Camera.groundShadows = false;
        stage.Colours("none.png", 1);
        Assert.Equal(1, withShadows - RenderSystem.Get(stage.Runtime).DrawCalls);
    }

    /// <summary>
    /// Shadows draw a coarser level of the caster with a program of their own; when that level is later drawn
    /// as the model itself, its copies still get their per-copy values ("_Multiple" 1 here: without it an
    /// unlit copy comes out black).
    /// </summary>
    [DisplayFact]
    public void A_level_first_drawn_as_a_shadow_draws_its_lit_copies_whole_later()
    {
        using var stage = new SunStage("shadow level test", cameraHeight: 12, groundSize: 40);
        var rt = stage.Runtime;
        var balls = new[] { new Vector3(-3, 2, 0), new Vector3(3, 2, 0) }.Select(p => SunStage.Unlit(Primitives.Kind.Sphere, Color.red, p, new Vector3(5f))).ToArray();
        balls[1].sharedMaterial = balls[0].sharedMaterial; // one batch of two copies
        for (int i = 0; i < 3; i++) rt.Step();
        Assert.Same(Primitives.Sphere, balls[0].drawnMesh); // big: the shadows alone drew the next level

        foreach (var b in balls) b.transform.localScale = new Vector3(1.2f);
        var at = stage.Colours("small.png", 1, balls.Select(b => b.transform.position).ToArray());
        Assert.Same(Primitives.Sphere.lowDetail, balls[0].drawnMesh);
        for (int i = 0; i < balls.Length; i++)
            Assert.True(at[i].r > 230 && at[i].g < 25 && at[i].b < 25, $"the ball at {balls[i].transform.position} is {at[i]}, not red");
    }
}
