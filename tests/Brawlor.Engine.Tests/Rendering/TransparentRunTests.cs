namespace Brawlor.Engine.Tests.Rendering;

/// <summary>See-through copies drawn back to front: neighbours in that order share one instanced call, and the blend order stays.</summary>
public sealed class TransparentRunTests
{
    [DisplayFact]
    public void Neighbouring_copies_share_a_call_and_blend_in_the_same_order_as_one_call_each()
    {
        using var stage = new SunStage("transparent runs", cameraHeight: 12, groundSize: 20);
        stage.Camera.groundShadows = false;
        var rs = RenderSystem.Get(stage.Runtime);
        var red = Material.Unlit(new Color(1, 0, 0, 0.5f), BlendMode.Alpha, null, "red");
        var blue = Material.Unlit(new Color(0, 0, 1, 0.5f), BlendMode.Alpha, null, "blue");
        MeshRenderer Sheet(Material m, float x, float y)
        {
            var r = SunStage.Unlit(Primitives.Kind.Plane, Color.white, new Vector3(x, y, 0), new Vector3(0.3f, 1, 0.3f)); // one face, 3 across
            r.sharedMaterial = m;
            r.castShadows = false;
            return r;
        }
        // Left: three red sheets stacked. Right: red, blue, red from the bottom up.
        Sheet(red, -4, 1); Sheet(red, -4, 2); Sheet(red, -4, 3);
        var low = Sheet(red, 4, 1.1f); Sheet(blue, 4, 2.1f); Sheet(red, 4, 3.1f);

        var at = stage.Colours("runs.png", 2, new Vector3(-4, 3, 0), new Vector3(4, 3.1f, 0));
        static void Near((int r, int g, int b) want, (int r, int g, int b) got, string what)
            => Assert.True(Math.Abs(got.r - want.r) <= 6 && Math.Abs(got.g - want.g) <= 6 && Math.Abs(got.b - want.b) <= 6, $"{what}: expected {want}, got {got}");
        Near((255, 32, 32), at[0], "three halves of red over white");
        Near((191, 32, 96), at[1], "red, then blue, then red over white");
        // Back to front the sheets go red, red, red, blue, red, red (left and right interleave by height): the ground,
        // the reds below the blue, the blue, the reds above it. Four calls where one each would be seven.
        Assert.Equal(4, rs.DrawCalls);

        // A copy whose block changes only its colour stays in the run; its own colour still shows.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 1, 0, 0.5f));
        low.SetPropertyBlock(block);
        at = stage.Colours("block.png", 1, new Vector3(4, 3.1f, 0));
        Near((159, 64, 96), at[0], "green, then blue, then red over white");
        Assert.Equal(4, rs.DrawCalls);
    }
}
