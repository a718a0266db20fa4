namespace Brawlor.Engine.Tests.Rendering;

/// <summary>A renderer drawn swollen about a pivot while its transform, and so its colliders, stay as they are.</summary>
public sealed class DrawScaleTests
{
    [DisplayFact]
    public void A_draw_scale_moves_the_picture_and_its_shadow_about_the_pivot_and_nothing_else()
    {
        using var stage = new SunStage("draw scale test", cameraHeight: 14, groundSize: 30);
        // A one-unit cube whose centre is 2 along x and 2 up from the pivot at the origin.
        var pivot = new SceneObject("pivot").transform;
        var go = Primitives.Create(Primitives.Kind.Cube, Color.red);
        go.transform.SetParent(pivot, false);
        go.transform.localPosition = new Vector3(2f, 2f, 0f);
        var cube = go.GetComponent<MeshRenderer>()!;
        cube.sharedMaterial = Material.Unlit(Color.red, BlendMode.Opaque);
        var collider = go.AddComponent<BoxCollider>();
        var before = collider.bounds;

        (int r, int g, int b)[] Shot(string name, params Vector3[] points) => stage.Colours(name, 2, points);
        static bool Red((int r, int g, int b) c) => c.r > 200 && c.g < 60 && c.b < 60;
        static bool Shade((int r, int g, int b) c) => c.r is > 150 and < 205 && Math.Abs(c.r - c.g) < 14 && Math.Abs(c.r - c.b) < 14;

        // Twice the size about the origin: the cube spans 3 to 5 along x and up, its shadow 6 to 10 along x.
        cube.drawPivot = pivot;
        cube.drawScale = 2f;
        var big = Shot("big.png", new Vector3(4.7f, 5f, 0f), new Vector3(2f, 2f, 0f), new Vector3(8f, 0f, 0f), new Vector3(4f, 0f, 0f));
        Assert.True(Red(big[0]), $"the swollen cube reaches 4.7 along x: {big[0]}");
        Assert.False(Red(big[1]), $"and has left its true place: {big[1]}");
        Assert.True(Shade(big[2]), $"its shadow swells with it: {big[2]}");
        Assert.False(Shade(big[3]), $"and leaves the true one's place: {big[3]}");
        Assert.Equal(new Vector3(2f, 2f, 0f), go.transform.position);
        Assert.Equal(Vector3.One, go.transform.lossyScale);
        Assert.Equal(before.size, collider.bounds.size);

        // Back to 1 (or without a pivot) the cube is drawn where its transform is.
        cube.drawScale = 1f;
        var rest = Shot("rest.png", new Vector3(2f, 2.5f, 0f), new Vector3(4f, 0f, 0f), new Vector3(8f, 0f, 0f));
        Assert.True(Red(rest[0]), $"at rest the cube is at its place: {rest[0]}");
        Assert.True(Shade(rest[1]), $"with its shadow: {rest[1]}");
        Assert.False(Red(rest[2]) || Shade(rest[2]), $"and nothing beyond: {rest[2]}");
        cube.drawScale = 2f;
        cube.drawPivot = null;
        Assert.True(Red(Shot("nopivot.png", new Vector3(2f, 2.5f, 0f))[0]), "a scale without a pivot draws nothing differently");

        // A copy of the renderer starts at rest: a swell belongs to the one object.
        cube.drawPivot = pivot;
        var copy = EngineObject.Instantiate(go).GetComponent<MeshRenderer>()!;
        Assert.Equal(1f, copy.drawScale);
        Assert.Null(copy.drawPivot);
    }
}
