/*
 * Checks states, layers, blend trees, cross-fades, clip events, the by-name clip player and curve
 * sampling by stepping a test runtime and reading the result back. Most animator tests build a
 * controller from clips that hold one bone at a fixed Z angle, mount it with Rig, advance with
 * _t.Frames and read the bone through ArmZ, so the angle alone tells which state or mix is in
 * force. A frame is a sixtieth of a second, which is how frame counts turn into clip times here.
 * Scene objects join the running engine, so the runtime field has to exist before a test creates
 * any.
 */
namespace Brawlor.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts its own
    /// runtime and Dispose ends it before the next one starts.
    /// </summary>
    private readonly TestRuntime _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>A rig with one bone "arm"; clip "down" holds it at 0°, clip "up" at 90° about Z.</summary>
    private static (Animator anim, Transform arm) Rig(AnimatorController ctl)
    {
        var root = new SceneObject("rig");
        // The name has to match the "arm" path that the clips from Hold animate, or the tracks
        // would find no bone.
        var arm = new SceneObject("arm");
        arm.transform.SetParent(root.transform, false);
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = ctl;
        return (anim, arm.transform);
    }

    /// <summary>
    /// Both keys hold the same angle, so the pose does not depend on the clip time; the second key
    /// is there to give the clip its length.
    /// </summary>
    private static AnimationClip Hold(string name, float z, float length, ClipWrap wrap = ClipWrap.Loop)
    {
        var c = new AnimationClip(name, wrap).Rotation("arm", (0f, new Vector3(0, 0, z)), (length, new Vector3(0, 0, z)));
        return c;
    }

    /// <summary>
    /// Maps the angle to -180..180, so that a bone a hair below zero reads as -0.1 rather than
    /// 359.9 and the range checks around 0 hold.
    /// </summary>
    private static float ArmZ(Transform arm)
    {
        var z = arm.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// The expected angle is the weight times 90, as the base layer holds 0° and the upper one 90°:
    /// a weight of 0.5 gives 45°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void A_layer_blends_over_the_base_layer_by_its_weight(float weight, float expectedZ)
    {
        var ctl = new AnimatorController();
        ctl.baseLayer.AddState("idle", Hold("down", 0f, 1f));
        ctl.AddLayer("Mount Layer").AddState("Mount_run", Hold("up", 90f, 1f));
        var (anim, arm) = Rig(ctl);
        int layer = anim.GetLayerIndex("Mount Layer");
        Assert.Equal(1, layer);
        // An added layer starts without influence, so playing a state on it shows nothing until
        // its weight is raised.
        Assert.Equal(0f, anim.GetLayerWeight(layer));
        anim.Play("Mount_run", layer);
        anim.SetLayerWeight(layer, weight);
        _t.Frames(2);
        Assert.Equal(weight, anim.GetLayerWeight(layer));
        Assert.InRange(ArmZ(arm), expectedZ - 0.5f, expectedZ + 0.5f);
        // Nothing played "idle": the base layer enters the first state added to it, and playing on
        // layer 1 leaves it there.
        Assert.Equal("idle", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(anim.GetCurrentAnimatorStateInfo(layer).IsName("Mount_run"));
    }

    /// <summary>
    /// Only clone b is told to play "up"; a must stay in the first state, "down". Shared state or
    /// shared bone references would move both arms or the template's.
    /// </summary>
    [Fact]
    public void Clones_of_a_template_animate_their_own_bones_from_their_own_state()
    {
        var ctl = new AnimatorController();
        ctl.baseLayer.AddState("down", Hold("down", 0f, 1f));
        ctl.baseLayer.AddState("up", Hold("up", 90f, 1f));
        var tpl = SceneObject.CreateTemplate("rig");
        var arm = new SceneObject("arm");
        arm.transform.SetParent(tpl.transform, false);
        tpl.AddComponent<Animator>().runtimeAnimatorController = ctl;

        var a = EngineObject.Instantiate(tpl);
        var b = EngineObject.Instantiate(tpl);
        b.GetComponent<Animator>()!.Play("up");
        _t.Frames(2);
        Assert.InRange(ArmZ(a.transform.Find("arm")!), -0.5f, 0.5f);
        Assert.InRange(ArmZ(b.transform.Find("arm")!), 89.5f, 90.5f);
        Assert.Equal(0f, arm.transform.localEulerAngles.Z); // the template never runs
    }

    /// <summary>
    /// The one-shot lasts 0.5 s, or 30 frames. After 20 frames it still holds 90°; after 40 frames
    /// (0.67 s) both the clip and the 0.1 s fade are over, so the arm is fully back at 0°.
    /// </summary>
    [Fact]
    public void A_one_shot_state_with_a_next_state_hands_over_when_it_has_run_once()
    {
        var ctl = new AnimatorController();
        ctl.baseLayer.AddState("walk", Hold("walk", 0f, 1f));
        var flourish = ctl.baseLayer.AddState("idle03", Hold("idle03", 90f, 0.5f, ClipWrap.Once));
        flourish.next = "walk";
        flourish.nextFade = 0.1f;
        var (anim, arm) = Rig(ctl);
        anim.Play("idle03");
        _t.Frames(20);
        Assert.Equal("idle03", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.InRange(ArmZ(arm), 89.5f, 90.5f);
        _t.Frames(20);
        Assert.Equal("walk", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.InRange(ArmZ(arm), -0.5f, 0.5f);
    }

    [Fact]
    public void Clip_and_state_lengths_are_read_by_name()
    {
        var ctl = new AnimatorController();
        ctl.baseLayer.AddState("win01", Hold("win01", 0f, 1.2f, ClipWrap.Once));
        // Reuses the clip name "win01" with another length, so that a lookup by clip (0.8) and a
        // lookup by state (1.2) give different answers.
        var fast = ctl.baseLayer.AddState("win01_fast", Hold("win01", 0f, 0.8f, ClipWrap.Once));
        fast.speed = 2f;
        // The thresholds are 0 and 4, so a speed of 2 weighs both clips by half: 0.5 × 1 + 0.5 ×
        // 0.5 = 0.75 s.
        ctl.baseLayer.AddState("walk", new BlendTree1D("speed").Add(Hold("walk", 0, 1f), 0f).Add(Hold("run", 0, 0.5f), 4f));
        ctl.AddParameter("speed");
        var (anim, _) = Rig(ctl);

        Assert.Equal(0.8f, ctl.GetClipLength("win01")!.Value, 4); // the last clip of that name
        // An unknown clip gives null, while an unknown state, asked at the end of this test, gives
        // 0.
        Assert.Null(ctl.GetClipLength("win03"));
        Assert.Equal(1.2f, anim.GetStateLength("win01"), 4);
        // A state's length is its clip's length divided by its speed: 0.8 / 2 = 0.4 s.
        Assert.Equal(0.4f, anim.GetStateLength("win01_fast"), 4);
        anim.SetFloat("speed", 2f);
        Assert.Equal(0.75f, anim.GetStateLength("walk"), 4); // halfway between the two clips
        Assert.Equal(0f, anim.GetStateLength("nope"));
    }

    [Fact]
    public void Play_switches_at_once_replaying_the_current_state_does_not_restart_and_cross_fades_blend()
    {
        var ctl = new AnimatorController();
        ctl.baseLayer.AddState("down", Hold("down", 0f, 1f));
        ctl.baseLayer.AddState("up", Hold("up", 90f, 1f));
        var (anim, arm) = Rig(ctl);
        _t.Frames(30);
        float t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Assert.InRange(t, 0.45f, 0.55f);
        anim.Play("down");                     // already playing: keeps its time
        _t.Frames(1);
        // A restart would put the time back near 1/60, far below the half pass reached before.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > t);

        anim.CrossFade("up", 0.5f);
        _t.Frames(15);                         // halfway through the fade
        // The fade takes 30 frames, about 3° each, so the range around 45° leaves room for a few
        // frames' difference in where it starts.
        Assert.InRange(ArmZ(arm), 35f, 55f);
        Assert.True(anim.IsInTransition(0));
        _t.Frames(20);
        Assert.False(anim.IsInTransition(0));
        Assert.InRange(ArmZ(arm), 89.5f, 90.5f);

        anim.enabled = false;                  // ragdoll: the animator lets go of the bones
        arm.localRotation = Quaternion.Identity;
        _t.Frames(3);
        // Had the disabled animator still written its pose, the arm would be back at 90° after
        // these frames.
        Assert.Equal(Quaternion.Identity, arm.localRotation);
    }

    [Fact]
    public void The_clip_player_plays_by_name_and_a_one_shot_clip_stops_at_its_end()
    {
        var go = new SceneObject("ui");
        var player = go.AddComponent<AnimationPlayer>();
        // Keeps the clips from starting by themselves, so that each one runs only from its Play
        // call. The empty track path below means the player's own object.
        player.playAutomatically = false;
        var pop = new AnimationClip("pop").Scale("", (0f, Vector3.Zero), (0.25f, new Vector3(1.2f)), (0.5f, Vector3.One));
        var spin = new AnimationClip("spin", ClipWrap.Loop).Rotation("", (0f, Vector3.Zero), (1f, new Vector3(0, 180, 0)), (2f, new Vector3(0, 360, 0)));
        player.AddClip(pop);
        player.AddClip(spin);
        Assert.Equal(0.5f, player.GetClipLength("pop"), 4);
        Assert.False(player.Play("missing"));

        Assert.True(player.Play("pop"));
        Assert.True(player.IsPlaying("pop"));
        // Play applies the first key at once; without that the object would show at full size
        // until the next step.
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        // 15 frames reach the 1.2 key at 0.25 s; the 20 after them pass the end at 0.5 s, where
        // the scale must rest on the last key.
        _t.Frames(15);
        Assert.True(go.transform.localScale.X > 1f, "overshoots on the way");
        _t.Frames(20);
        Assert.False(player.isPlaying);
        Assert.Equal(Vector3.One, go.transform.localScale);

        player.Play("spin");
        _t.Frames(200);
        Assert.True(player.IsPlaying("spin"), "looping clips keep playing");
        player.Stop();
        Assert.False(player.isPlaying);
    }

    /// <summary>
    /// The event sits at 0.25 s of a 0.5 s loop, so one second fires it at 0.25 and 0.75; the next
    /// would come at 1.25.
    /// </summary>
    [Fact]
    public void Clip_events_reach_receivers_once_per_pass()
    {
        var ctl = new AnimatorController();
        var clip = Hold("swing", 0f, 0.5f);
        clip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "AnimationStringEvent", stringParameter = "hit" });
        ctl.baseLayer.AddState("swing", clip);
        var (anim, _) = Rig(ctl);
        var rec = anim.gameObject.AddComponent<Receiver>();
        _t.Frames(60); // two loops of 0.5 s
        Assert.Equal(new[] { "hit", "hit" }, rec.got);
    }

    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> got = new();
        public void OnAnimationEvent(AnimationEvent e) => got.Add(e.stringParameter);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(3f, 2f)]   // clamps after the last key
    public void Curves_pass_through_their_keys(float time, float expected)
    {
        var c = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 2));
        // Both keys get a slope of 2, equal to the rise between them, which makes the curve a
        // straight line: 0.5 reads 1.
        c.keys = new[] { new Keyframe(0, 0, 2, 2), new Keyframe(1, 2, 2, 2) };
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    // A curve remembers the segment it was last evaluated in; whatever the order of the times asked
    // (forwards, backwards, jumps, wraps, on a key), it must answer what a curve asked only once does.
    [Fact]
    public void Curves_answer_the_same_whatever_order_their_times_come_in()
    {
        // The 0.6 to 0.61 segment is narrower than the 0.013 step used below, so the forward walk
        // can jump right over a segment.
        var keys = new[] { new Keyframe(0f, 0f), new Keyframe(0.1f, 2f), new Keyframe(0.15f, -1f), new Keyframe(0.6f, 0.5f), new Keyframe(0.61f, 3f), new Keyframe(1.4f, 1f) };
        var times = new List<float>();
        for (float x = -0.2f; x < 3f; x += 0.013f) times.Add(x);        // forwards across every key and the loop
        for (float x = 3f; x > -0.5f; x -= 0.071f) times.Add(x);        // backwards
        // A fixed seed repeats the same jumps on each run, over times from -1 to 3.
        var rnd = new Random(5);
        for (int i = 0; i < 300; i++) times.Add((float)(rnd.NextDouble() * 4.0 - 1.0));
        times.AddRange(keys.Select(k => k.time));
        foreach (var wrap in new[] { CurveWrap.Clamp, CurveWrap.Loop, CurveWrap.PingPong })
        {
            var kept = new AnimationCurve(keys) { preWrapMode = wrap, postWrapMode = wrap };
            foreach (var x in times)
            {
                var fresh = new AnimationCurve(keys) { preWrapMode = wrap, postWrapMode = wrap };
                // Compares exactly, without a tolerance: the remembered segment may not change
                // even the last bit.
                Assert.Equal(fresh.Evaluate(x), kept.Evaluate(x));
            }
        }
    }

    // A clip's length is remembered, but a key added later to one of its curves, a new track or a new
    // event still moves it.
    [Fact]
    public void A_clip_length_follows_later_keys_tracks_and_events()
    {
        // Kept in a variable because the later key is added straight to the curve, not through the
        // clip, which still has to notice it.
        var x = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        var clip = new AnimationClip("c");
        // The other two axes end at 0.5 s, so the length of 1 shows that the longest curve
        // decides.
        clip.SetCurve("a", AnimatedProperty.LocalPosition, x, AnimationCurve.Constant(0f, 0.5f, 0f), AnimationCurve.Constant(0f, 0.5f, 0f));
        Assert.Equal(1f, clip.length);
        x.AddKey(2.5f, 0f);
        Assert.Equal(2.5f, clip.length);
        clip.Position("b", (0f, Vector3.Zero), (3f, Vector3.One));
        Assert.Equal(3f, clip.length);
        clip.AddEvent(new AnimationEvent { time = 4f });
        Assert.Equal(4f, clip.length);
        Assert.Equal(0.5f, clip.WrapTime(0.5f));
    }
}
