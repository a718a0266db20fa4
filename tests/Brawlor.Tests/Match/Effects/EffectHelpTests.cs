/*
 * Exercises the effect pool behind EffectHelp: playing, timed return, return by hand and loss of a
 * node along with its parent. Each test creates a runtime, registers an inactive template under
 * one path and plays it through the shared instance. PlayEffect adds a record to the effects list,
 * and advancing time past the record's recycle time removes it and switches the node off for
 * reuse. The tests follow both sides, the list and the node, since they must agree.
 */
using Brawlor.Tests.Framework;

namespace Brawlor.Tests.Effects;

public class EffectHelpTests
{
    private const string Path = "Test/Effect";

    private static void RegisterEffect()
    {
        var tpl = SceneObject.CreateTemplate("Spark");
        // The template is inactive, so the active nodes seen in the tests show that PlayEffect
        // switches on what it hands out.
        tpl.SetActive(false);
        tpl.AddComponent<ParticleSystem>();
        Resources.Register(Path, tpl);
    }

    [Fact]
    public void A_played_effect_goes_back_to_its_pool_when_its_life_is_over_and_is_handed_out_again()
    {
        using var g = new GameRuntime();
        RegisterEffect();
        var fx = EffectHelp.Instance;
        var e = fx.PlayEffect(Path, new Vector3(1, 2, 3), 0.5f)!;
        var container = e.transform.parent;
        Assert.True(e.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), e.transform.position);
        // The record stores the absolute time of return, not the time left: the current time plus
        // the life of 0.5 s.
        Assert.Equal(0.5f, fx.effects[0].recycleTime - g.Rt.Time.time, 4);

        // The two stops lie on either side of the 0.5 s life: at 0.45 the effect still plays, at
        // 0.52 it is inactive and has no record.
        g.RunUntil(0.45f);
        Assert.True(e.activeSelf);
        Assert.Single(fx.effects);
        g.RunUntil(0.52f);
        Assert.False(e.activeSelf);
        Assert.Empty(fx.effects);
        Assert.Same(container, e.transform.parent);

        // Life 0 is over in the late step of the same frame; the pool hands the same node out again.
        var again = fx.PlayEffect(Path, Vector3.Zero, 0f)!;
        // Being the same object proves reuse; a fresh instance would look alike in the other
        // checks.
        Assert.Same(e, again);
        Assert.True(again.activeSelf);
        g.Frames(1);
        Assert.False(again.activeSelf);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_five_forms_place_and_parent_as_asked_and_a_parent_keeps_the_world_pose()
    {
        using var g = new GameRuntime();
        RegisterEffect();
        var fx = EffectHelp.Instance;
        var holder = new SceneObject("holder").transform;
        // The holder is moved, turned and scaled, so that a local pose taken for a world pose, or
        // the reverse, shows up in the checks below.
        holder.position = new Vector3(5, 0, 5);
        holder.rotation = MathX.FromEuler(0, 90, 0);
        holder.localScale = new Vector3(2f);

        // With only a position the effect gets no rotation and isn't placed under the holder.
        var a = fx.PlayEffect(Path, new Vector3(1, 0, 0), 1f)!;
        Assert.Equal(Quaternion.Identity, a.transform.rotation);
        Assert.NotSame(holder, a.transform.parent);

        var b = fx.PlayEffect(Path, holder, 1f)!;
        Assert.Same(holder, b.transform.parent);
        AssertNear(holder.position, b.transform.position);
        Assert.True(Quaternion.Dot(holder.rotation, b.transform.rotation) > 0.9999f);
        AssertNear(Vector3.One, b.transform.lossyScale); // world pose kept, so the holder's scale does not grow it

        // Here the holder supplies the rotation only: the position is in world space, so the
        // result is (0, 3, 0) and not an offset from (5, 0, 5).
        var c = fx.PlayEffect(Path, new Vector3(0, 3, 0), holder, 1f)!;
        AssertNear(new Vector3(0, 3, 0), c.transform.position);
        Assert.True(Quaternion.Dot(holder.rotation, c.transform.rotation) > 0.9999f);

        var d = fx.PlayEffect(Path, new Vector3(0, 1, 0), new Vector3(1, 0, 0), 1f, null)!;
        // The second vector is a direction, and the node's forward axis ends up along it.
        AssertNear(new Vector3(1, 0, 0), d.transform.forward);
        AssertNear(new Vector3(0, 1, 0), d.transform.up);

        var rot = MathX.FromEuler(10, 20, 30);
        var e = fx.PlayEffect(Path, new Vector3(2, 2, 2), rot, 1f, holder)!;
        Assert.Same(holder, e.transform.parent);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. The rotation asked for is a world rotation, although the holder is itself
        // turned by 90 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, e.transform.rotation)) > 0.9999f);
        // No frame has run since the first call, so all five records are still in the list.
        Assert.Equal(5, fx.effects.Count);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Recycling_by_hand_returns_once_leaves_untracked_nodes_alone_and_endless_effects_stay()
    {
        using var g = new GameRuntime();
        RegisterEffect();
        var fx = EffectHelp.Instance;
        // A life of float.MaxValue serves as endless: 120 frames later the effect still plays, and
        // it ends only through Recycle.
        var endless = fx.PlayEffect(Path, Vector3.Zero, float.MaxValue)!;
        var other = fx.PlayEffect(Path, Vector3.Zero, float.MaxValue)!;
        g.Frames(120);
        Assert.True(endless.activeSelf);

        fx.Recycle(endless);
        Assert.False(endless.activeSelf);
        Assert.Single(fx.effects);
        fx.Recycle(endless); // no record any more: nothing happens, nothing is destroyed
        g.Frames(1);
        Assert.False(endless == null);

        var stranger = new SceneObject("stranger");
        // A node that EffectHelp didn't play has no record, so it is neither switched off nor
        // destroyed, and the record of the other effect stays.
        fx.Recycle(stranger);
        g.Frames(1);
        Assert.True(stranger.activeSelf);
        Assert.False(stranger == null);
        Assert.Same(other, fx.effects[0].effect);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void An_effect_destroyed_with_its_parent_is_dropped_and_never_handed_out_again()
    {
        using var g = new GameRuntime();
        RegisterEffect();
        var fx = EffectHelp.Instance;
        var holder = new SceneObject("fighter");
        var e = fx.PlayEffect(Path, holder.transform, 0.2f)!;
        EngineObject.Destroy(holder);
        g.Frames(1);
        // The comparison with null is true for a destroyed engine object even though the variable
        // still holds a reference, which is why NotSame can use it below.
        Assert.True(e == null);
        // The life of 0.2 s runs out after the node is gone; the record must then be dropped
        // without putting the dead node into the pool, or the next PlayEffect would return it.
        g.RunUntil(0.3f);
        Assert.Empty(fx.effects);
        var next = fx.PlayEffect(Path, Vector3.Zero, 1f)!;
        Assert.False(next == null);
        Assert.NotSame(e, next);
        Assert.Empty(g.Errors);
    }

    /// <summary>
    /// Compares by distance, since poses that pass through a turned and scaled parent pick up
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 want, Vector3 got)
        => Assert.True(Vector3.Distance(want, got) < 1e-4f, $"want {want}, got {got}");
}
