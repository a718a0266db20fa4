/*
 * Plays a one-second clip on a prop's child and reads the child's height to tell whether its pose
 * was written. Prop builds the rig, a test hangs something or nothing below the bone, and the
 * event count and the clip's end are checked apart from the pose, since they must not depend on
 * it. Objects join the runtime started last, so that is the one to step.
 */
namespace Brawlor.Engine.Tests.Animation;

/// <summary>
/// A headless runtime asked to skip unseen poses leaves out what only the picture would show, and
/// nothing else: clip time, events and ends go on, and bones that physics or UI layout follow are posed.
/// </summary>
public sealed class UnseenPoseTests : IDisposable
{
    private readonly TestRuntime _t = new(options: o => o.SkipUnseenPoses = true);
    public void Dispose() => _t.Dispose();

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public int got;
        public void OnAnimationEvent(AnimationEvent e) => got++;
    }

    /// <summary>A prop whose child "model" rises from 0 to 1 over a second; an event at half way.</summary>
    private static (AnimationPlayer player, Transform model, Receiver events) Prop(bool rect = false)
    {
        var root = new SceneObject("prop");
        var model = rect ? SceneObject.CreateWith<RectTransform>("model") : new SceneObject("model");
        model.transform.SetParent(root.transform, false);
        var events = root.AddComponent<Receiver>();
        // The height equals the clip time in seconds, so a height read later also tells how far
        // the clip has run.
        var clip = new AnimationClip("rise").Position("model", (0f, Vector3.Zero), (1f, Vector3.UnitY));
        clip.AddEvent(new AnimationEvent { time = 0.5f });
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.Play("rise");
        return (player, model.transform, events);
    }

    public enum Below { Nothing, Collider, Body, UiRect }

    [Theory]
    [InlineData(Below.Nothing, false)]
    [InlineData(Below.Collider, true)]
    [InlineData(Below.Body, true)]
    [InlineData(Below.UiRect, true)]
    public void Only_bones_that_nothing_but_the_picture_follows_go_unposed(Below below, bool posed)
    {
        var (player, model, events) = Prop(rect: below == Below.UiRect);
        // The UiRect case needs no extra part, because Prop has already made the bone itself a
        // RectTransform.
        if (below != Below.Nothing && below != Below.UiRect)
        {
            var part = new SceneObject("part");
            part.transform.SetParent(model, false);
            // A trigger and a kinematic body are the mildest kinds of physics part, and even they
            // must keep the bone posed.
            if (below == Below.Collider) part.AddComponent<SphereCollider>().isTrigger = true;
            else part.AddComponent<Rigidbody>().isKinematic = true;
        }
        _t.Frames(30);
        // After 30 frames a posed bone is near 0.5 and a skipped one still at 0, so 0.3 separates
        // them clearly.
        Assert.Equal(posed, model.localPosition.Y > 0.3f);
        Assert.Equal(1, events.got);
        _t.Frames(40);
        Assert.False(player.isPlaying, "the clip still ends");
        Assert.Equal(posed ? 1f : 0f, model.localPosition.Y, 3);
    }

    [Fact]
    public void A_collider_added_under_a_bone_later_brings_the_poses_back()
    {
        var (_, model, _) = Prop();
        _t.Frames(10);
        Assert.Equal(0f, model.localPosition.Y);
        var part = new SceneObject("part");
        part.transform.SetParent(model, false);
        part.AddComponent<BoxCollider>();
        _t.Frames(10);
        // Ten frames alone would lift the bone only to about 0.17; passing 0.2 shows that the clip
        // time also ran on while the poses were skipped.
        Assert.True(model.localPosition.Y > 0.2f);
    }

    [Fact]
    public void Without_the_option_every_pose_is_taken()
    {
        // Started after the class's own runtime, so the prop belongs to this one, which has the
        // option off.
        using var plain = new TestRuntime();
        var (_, model, _) = Prop();
        plain.Frames(30);
        Assert.True(model.localPosition.Y > 0.3f);
    }
}
