/*
 * Covers the scene-tree helpers and the clock functions of the utility classes. The tree tests
 * open a GameRuntime, build the same small hierarchy through Tree and compare what the helpers
 * return or change with the known nodes. The clock test needs no runtime, since it compares with
 * the system time.
 */
namespace Brawlor.Tests.Framework;

public class UtilTests
{
    private sealed class Tag : Behaviour { }

    /// <summary>
    /// Builds root with the children mid and side, in that order, and leaf under mid. The order
    /// matters: a depth-first search visits mid and leaf before side. Call it only after a
    /// GameRuntime has been created.
    /// </summary>
    private static (SceneObject root, SceneObject mid, SceneObject leaf, SceneObject side) Tree()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        var side = new SceneObject("side");
        mid.transform.SetParent(root.transform, false);
        leaf.transform.SetParent(mid.transform, false);
        side.transform.SetParent(root.transform, false);
        return (root, mid, leaf, side);
    }

    [Theory]
    [InlineData("root", "root")]
    [InlineData("leaf", "root/mid/leaf")]
    [InlineData("side", "root/side")]
    [InlineData("nothing", null)]
    public void FindChildByName_is_depth_first_and_includes_the_root(string name, string? expectedPath)
    {
        using var g = new GameRuntime();
        var (root, mid, leaf, side) = Tree();
        // Maps the expected path to the node itself, so the check is on identity and not merely on
        // an equal name.
        var byPath = new Dictionary<string, Transform> { ["root"] = root.transform, ["root/mid/leaf"] = leaf.transform, ["root/side"] = side.transform };
        var found = TransformUtility.FindChildByName(root.transform, name);
        if (expectedPath == null) Assert.Null(found);
        else Assert.Same(byPath[expectedPath], found);
    }

    [Fact]
    public void Depth_first_finds_a_deep_match_before_a_later_sibling()
    {
        using var g = new GameRuntime();
        var (root, mid, _, side) = Tree();
        // A second "side", placed under mid, comes before root's own child in depth-first order.
        // FindChildByName therefore returns the deep one, while FindChild returns the direct
        // child.
        var deepTwin = new SceneObject("side");
        deepTwin.transform.SetParent(mid.transform, false);
        Assert.Same(deepTwin.transform, TransformUtility.FindChildByName(root.transform, "side"));
        Assert.Same(side, SceneObjectUtility.FindChild(root, "side"));
        Assert.Null(SceneObjectUtility.FindChild(root, "mid/nope"));
    }

    [Fact]
    public void AddMissingComponent_adds_once_ChangeLayer_reaches_every_node_Normalize_resets()
    {
        using var g = new GameRuntime();
        var (root, mid, leaf, side) = Tree();
        // Called once with the object and once with its transform; both overloads must arrive at
        // the same single component.
        var t1 = Util.AddMissingComponent<Tag>(root);
        var t2 = Util.AddMissingComponent<Tag>(root.transform);
        Assert.Same(t1, t2);
        Assert.Single(root.GetComponents<Tag>());

        // The leaf is switched off first, which proves that ChangeLayer also walks into inactive
        // nodes.
        leaf.SetActive(false);
        Util.ChangeLayer(root, 16);
        Assert.All(new[] { root, mid, leaf, side }, o => Assert.Equal(16, o.layer));

        // All three values are moved away from their defaults, so each assertion after Normalize
        // would fail if that value were not reset.
        mid.transform.localPosition = new Vector3(1, 2, 3);
        mid.transform.localEulerAngles = new Vector3(0, 90, 0);
        mid.transform.localScale = new Vector3(2, 2, 2);
        Util.Normalize(mid);
        Assert.Equal(Vector3.Zero, mid.transform.localPosition);
        Assert.Equal(Quaternion.Identity, mid.transform.localRotation);
        Assert.Equal(Vector3.One, mid.transform.localScale);
    }

    [Fact]
    public void Clocks_follow_the_wall_clock()
    {
        // Milliseconds since BeginTime divided by 1000 give seconds; a second of slack either way
        // covers the time between the two clock reads.
        float expectedNow = (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - Util.BeginTime) / 1000f;
        Assert.InRange(Util.GetCurrentTime(), expectedNow - 1f, expectedNow + 1f);
        // Counts from the start of 2000 in local time, not UTC, and cuts off the fraction, hence
        // the tolerance of two seconds.
        long expected = (long)(DateTime.Now - new DateTime(2000, 1, 1)).TotalSeconds;
        Assert.InRange(Util.CurrentTimeToSeconds(), expected - 2, expected + 2);
    }
}
