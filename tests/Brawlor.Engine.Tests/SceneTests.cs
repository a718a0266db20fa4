/*
 * Checks additive scene loading, parent and child placement, and the world values that transforms
 * derive from local ones. The loading test runs a routine that yields on the load and unload
 * operations, so it exercises routines and scenes together and steps frames to let each stage
 * happen. The transform tests step no frames: they set local values and read world values straight
 * back, which also catches a cached value that was not refreshed. Each test opens its own runtime
 * and disposes it at the end.
 */
namespace Brawlor.Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so the count carries over between tests; a test has to set it to zero before it
        /// loads anything.
        /// </summary>
        public static int Awakened;
        protected internal override void Awake() => Awakened++;
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Each yielded operation holds the routine back until it is done, which is why op.Scene
        /// can be read right after the first yield.
        /// </summary>
        public System.Collections.IEnumerator LoadThenUnload()
        {
            var op = EngineRuntime.Current.Scenes.LoadAdditive("Map01");
            yield return op;
            Log.Add("loaded:" + op.Scene!.rootCount);
            yield return EngineRuntime.Current.Scenes.Unload("Map01");
            Log.Add("unloaded");
        }
    }

    [Fact]
    public void A_routine_waits_for_an_additive_load_and_unload_and_the_roots_keep_scene_order()
    {
        using var t = new TestRuntime();
        var scenes = t.Rt.Scenes;
        scenes.Register("Map01", s =>
        {
            new SceneObject("Range");
            var map = new SceneObject("Map");
            // Water becomes a child of Map, so five objects are built but only four are roots,
            // which is the number the routine logs.
            new SceneObject("Water").transform.SetParent(map.transform);
            new SceneObject("Collider").AddComponent<Marker>();
            new SceneObject("RobotRange");
        });
        Scene? loaded = null;
        scenes.sceneLoaded += s => loaded = s;
        Marker.Awakened = 0;
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.StartRoutine(loader.LoadThenUnload());
        t.Frames(1);
        Assert.NotNull(loaded);
        Assert.Equal(new[] { "Range", "Map", "Collider", "RobotRange" }, loaded!.GetRootGameObjects().Select(g => g.name));
        Assert.Equal(1, Marker.Awakened); // components of a loaded scene wake once it is live
        Assert.NotNull(SceneObject.Find("Map/Water"));
        // The first frame finished the load; the routine needs further ones to resume, unload the
        // scene and resume again.
        t.Frames(3);
        Assert.Equal(new[] { "loaded:4", "unloaded" }, loader.Log);
        Assert.Null(SceneObject.Find("Map"));
        Assert.Null(scenes.GetSceneByName("Map01"));
    }

    [Fact]
    public void Loading_an_unknown_scene_completes_with_an_error_instead_of_hanging()
    {
        using var t = new TestRuntime();
        var op = t.Rt.Scenes.LoadAdditive("Nowhere");
        t.Frames(1);
        Assert.True(op.isDone);
        Assert.Contains("Nowhere", op.Error);
    }

    [Fact]
    public void World_placement_follows_the_parent_and_survives_reparenting()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = MathX.FromEuler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // The parent's scale stretches the local z of 1 to 2, its 90° turn about Y carries +z to
        // +x, and its position adds 10, so x is 12.
        AssertNear(new Vector3(12, 0, 0), child.position);
        // Passing true keeps the world placement, so the scale and turn that came from the parent
        // move into the child's own local values.
        child.SetParent(null, true);
        AssertNear(new Vector3(12, 0, 0), child.position);
        AssertNear(new Vector3(2, 2, 2), child.localScale);
        Assert.Equal(90f, child.eulerAngles.Y, 2);
        Assert.Equal(1, child.GetSiblingIndex());
    }

    // The world matrix is built from the local values without multiplying whole matrices; the numbers must
    // be exactly those of scale × rotation × translation times the parent's, so nothing downstream moves.
    [Fact]
    public void World_matrices_are_exactly_the_products_of_the_local_placements()
    {
        using var t = new TestRuntime();
        // The fixed seed makes a failing round come up again on the next run.
        var rnd = new Random(11);
        float R(float a) => (float)(rnd.NextDouble() * 2 * a - a);
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform, false);
        for (int i = 0; i < 200; i++)
        {
            var pp = new Vector3(R(50), R(50), R(50));
            var pr = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
            // Every fifth parent and every fourth child gets a scale of exactly one, so unit and
            // uneven scales meet in all four combinations. Some scales are negative, which covers
            // mirrored axes as well.
            var ps = i % 5 == 0 ? Vector3.One : new Vector3(0.1f + R(2) * R(2), 0.5f + R(1) * R(1), 1f + R(0.5f));
            var cp = new Vector3(R(5), R(5), R(5));
            var cr = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
            var cs = i % 4 == 0 ? Vector3.One : new Vector3(0.2f + R(3) * R(3), 1f, -1f + R(0.2f));
            parent.transform.localPosition = pp; parent.transform.localRotation = pr; parent.transform.localScale = ps;
            child.transform.localPosition = cp; child.transform.localRotation = cr; child.transform.localScale = cs;
            // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
            // then rotation, then translation, and below the child's matrix before its parent's.
            static Matrix4x4 Local(Transform x) => Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
            // read in turns so that each cached world value goes stale while the others are fresh
            if (i % 2 == 1) Assert.Equal(ps * cs, child.transform.lossyScale);
            var want = Local(child.transform) * Local(parent.transform);
            Assert.Equal(want, child.transform.localToWorldMatrix);
            Assert.Equal(want.Translation, child.transform.position);
            Assert.Equal(ps * cs, child.transform.lossyScale);
            // Changes ps along with the transform, so the next line expects the new scale just
            // after the old one was read from the child.
            if (i % 3 == 0) parent.transform.localScale = ps *= 1.5f;
            Assert.Equal(ps * cs, child.transform.lossyScale);
        }

        // only the scale looked at since the last move: a new scale above must still reach it
        parent.transform.localPosition = Vector3.One;
        var before = child.transform.lossyScale;
        parent.transform.localScale *= 2f;
        Assert.Equal(before * 2f, child.transform.lossyScale);
    }

    /// <summary>
    /// The tolerance takes up the rounding of rotations; the matrix test above does without it
    /// because it demands equal numbers.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
