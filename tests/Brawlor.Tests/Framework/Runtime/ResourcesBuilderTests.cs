/*
 * Tests spawning through the shared ResourcesBuilder and the InstancePool it keeps for a resource
 * path. A test registers a template under a path, then asks for instances directly or through
 * queued requests, and recycles them for reuse. GameRuntime supplies the frames, which matter
 * because destruction and queued requests complete when a frame runs. The last test covers clones
 * made ahead of need and the order in which they wake and update.
 */
namespace Brawlor.Tests.Framework;

public class ResourcesBuilderTests
{
    private sealed class Marker : Behaviour { public int value; }

    /// <summary>
    /// The value 42 set on the template shows up on spawned instances, proving that component
    /// fields are copied.
    /// </summary>
    private static void RegisterBox(string path = "Test/Box")
    {
        var tpl = SceneObject.CreateTemplate("Box");
        tpl.AddComponent<Marker>().value = 42;
        Resources.Register(path, tpl);
    }

    [Fact]
    public void Spawned_instances_are_distinct_and_a_recycled_one_comes_back_inactive()
    {
        using var g = new GameRuntime();
        RegisterBox();
        var b = ResourcesBuilder.Instance;
        var first = b.GetSceneObject("Test/Box")!;
        var second = b.GetSceneObject("Test/Box")!;
        Assert.NotSame(first, second);
        Assert.Equal(42, first.GetComponent<Marker>()!.value);
        // Without a parent argument an instance hangs under an object named after its path, which
        // is itself a child of the builder.
        Assert.Equal("Test/Box", first.transform.parent!.name);
        Assert.Same(b.transform, first.transform.parent.parent);

        b.Recycle(first);
        Assert.False(first.activeSelf);
        var again = b.GetSceneObject("Test/Box")!;
        Assert.Same(first, again);
        Assert.False(again.activeSelf); // spawning does not activate

        var parent = new SceneObject("holder").transform;
        var third = b.GetSceneObject("Test/Box", parent)!;
        Assert.Same(parent, third.transform.parent);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void A_missing_path_logs_once_per_call_and_registers_no_pool()
    {
        using var g = new GameRuntime();
        var b = ResourcesBuilder.Instance;
        Assert.Null(b.GetSceneObject("Nope/Thing"));
        Assert.Null(b.GetSceneObject("Nope/Thing"));
        // The failure is not remembered: the second call looks again and logs again.
        Assert.Equal(new[] { "Nope/Thing 资源不存在!", "Nope/Thing 资源不存在!" }, g.Errors);
        Assert.Null(b.CreatePool("Nope/Thing", 2));
    }

    [Fact]
    public void Recycling_twice_through_the_builder_destroys_and_the_pool_never_hands_it_out_again()
    {
        using var g = new GameRuntime();
        RegisterBox();
        var b = ResourcesBuilder.Instance;
        var obj = b.GetSceneObject("Test/Box")!;
        b.Recycle(obj);
        b.Recycle(obj); // unknown now: destroyed (at the end of the frame)
        var next = b.GetSceneObject("Test/Box")!; // same frame: must not be the doomed one
        Assert.NotSame(obj, next);
        g.Frames(1);
        // The variable still holds a reference; the engine's own equality makes a destroyed object
        // compare equal to null.
        Assert.True(obj == null);
        Assert.True(next);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void InstancePool_rejects_a_second_recycle_and_a_second_template()
    {
        using var g = new GameRuntime();
        var tpl = SceneObject.CreateTemplate("Orb");
        var pool = new InstancePool();
        int built = 0, spawned = 0, recycled = 0;
        // The callbacks are set before CreatePool so that the two instances built up front are
        // counted.
        pool.Builded = _ => built++;
        pool.Spawned = _ => spawned++;
        pool.Recycled = _ => recycled++;
        pool.CreatePool(tpl, 2);
        Assert.Equal(2, built);
        // The second template is refused with an error and builds nothing, so the built count is
        // still 2 below.
        pool.CreatePool(SceneObject.CreateTemplate("Other"), 1);
        Assert.Same(tpl, pool.Template);

        var o = pool.Spawn()!;
        Assert.True(pool.Recycle(o));
        Assert.False(pool.Recycle(o));
        Assert.Equal(new[] { "Other has already been created!", "Orb not belong to pool!" }, g.Errors);
        Assert.Equal((1, 1, 2), (spawned, recycled, built));

        // a destroyed idle instance is skipped
        var a = pool.Spawn()!;
        pool.Recycle(a);
        // Destroyed behind the pool's back while idle, so the pool still lists it and has to pass
        // over it when spawning.
        EngineObject.DestroyImmediate(a);
        var fresh = pool.Spawn()!;
        Assert.True(fresh);
        Assert.NotSame(a, fresh);

        // The instance held in fresh was never recycled, yet it is destroyed along with the idle
        // ones.
        pool.Destroy(true);
        g.Frames(1);
        Assert.True(fresh == null);
        Assert.Equal(0, pool.FreeCount + pool.UsedCount);
    }

    [Fact]
    public void Queued_requests_are_served_in_a_later_frame_and_can_be_cancelled()
    {
        using var g = new GameRuntime();
        RegisterBox();
        var b = ResourcesBuilder.Instance;
        var got = new List<(SceneObject? obj, object[] args)>();
        uint first = b.GetRequest("Test/Box", (o, a) => got.Add((o, a)), 1, "a");
        uint second = b.GetRequest("Test/Box", (o, a) => got.Add((o, a)), 2);
        uint missing = b.GetRequest("Nope/Box", (o, a) => got.Add((o, a)));
        // Ids count up from 1, and a request for a missing path gets one like the others.
        Assert.Equal((1u, 2u, 3u), (first, second, missing));
        b.CanceRequest(second);
        Assert.Empty(got);
        g.Frames(1);
        // Three requests less the cancelled one. The missing path still calls back, with a null
        // object, so a caller is not left waiting.
        Assert.Equal(2, got.Count);
        Assert.NotNull(got[0].obj);
        Assert.Equal(new object[] { 1, "a" }, got[0].args);
        Assert.Null(got[1].obj);
        Assert.Equal(0, b.PendingRequests);
        b.Recycle(got[0].obj); // the builder knows it
        Assert.False(got[0].obj!.activeSelf);
    }

    private sealed class Stepper : Behaviour
    {
        /// <summary>
        /// Static, so it gathers the steps of all instances in one order; the test clears it before
        /// use.
        /// </summary>
        public static readonly List<string> Log = new();
        public string tag = "";
        protected override void Awake() => Log.Add(tag + ":awake");
        protected override void Update() => Log.Add(tag + ":update");
    }

    [Fact]
    public void Clones_made_ahead_sleep_until_handed_out_where_a_new_clone_would_be_and_then_step_like_one()
    {
        using var g = new GameRuntime();
        var tpl = SceneObject.CreateTemplate("Stepper");
        tpl.AddComponent<Stepper>().tag = "pooled";
        Resources.Register("Test/Stepper", tpl);
        var b = ResourcesBuilder.Instance;
        Stepper.Log.Clear();
        Assert.Equal(3, b.Reserve("Test/Stepper", 3));
        // The number is a target, not an addition: three spares already cover the two asked for.
        Assert.Equal(0, b.Reserve("Test/Stepper", 2));
        // The path already has a pool, so this returns that one with its three spares and adds
        // nothing.
        var pool = b.CreatePool("Test/Stepper", 0)!;
        Assert.Equal((3, 0, 0), (pool.SpareCount, pool.FreeCount, pool.UsedCount));
        // Making sleeping clones must leave the template itself active.
        Assert.True(tpl.activeSelf);
        g.Frames(1);
        Assert.Empty(Stepper.Log); // made ahead: nothing of them wakes or steps

        var laterObject = new SceneObject("later");
        // Kept inactive until its tag is set, otherwise Awake would log an empty tag.
        laterObject.SetActive(false);
        laterObject.AddComponent<Stepper>().tag = "later";
        laterObject.SetActive(true);
        var first = b.GetSceneObject("Test/Stepper")!;
        // A clone made ahead comes out active, like a new one, whereas a recycled object comes
        // back inactive.
        Assert.True(first.activeSelf);
        Assert.Equal(new[] { "later:awake", "pooled:awake" }, Stepper.Log);
        Stepper.Log.Clear();
        g.Frames(1);
        // The pooled one was made before "later" but is handed out after it: it steps after it, as a clone made now.
        Assert.Equal(new[] { "later:update", "pooled:update" }, Stepper.Log);

        // An idle object goes out before one made ahead, as it would have without them.
        b.Recycle(first);
        Assert.Same(first, b.GetSceneObject("Test/Stepper"));
        // The recycled object was reused, so two spares remain and the peak of objects out at once
        // is still 1.
        Assert.Equal((2, 1), (pool.SpareCount, pool.Peak));
        var second = b.GetSceneObject("Test/Stepper")!;
        Assert.NotSame(first, second);
        Assert.Equal((1, 2), (pool.SpareCount, pool.Peak));
        // Two are out and one is spare, three in all; a peak of 2 plus 2 asks for four, so one
        // more is made.
        Assert.Equal(1, b.ReserveAbovePeaks(2)); // 2 out at most so far: room for 4
        Assert.Equal(4, pool.Capacity);
        Assert.Equal(0, b.Reserve("Nope/Thing", 2)); // nothing to make ahead, and nothing to say yet
        Assert.Empty(g.Errors);
    }
}
