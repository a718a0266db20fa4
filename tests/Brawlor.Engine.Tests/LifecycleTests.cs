/*
 * Pins down when the engine calls the hooks of behaviours and components, and what cloning,
 * reordering, destruction and routines do to them. Small recording classes add a line to a list
 * from each hook; a test builds objects in a TestRuntime, steps whole frames and compares the list
 * with the exact order expected. Two of these lists are static, so that many objects write into
 * one sequence, and a test has to clear them before the part it measures.
 */
namespace Brawlor.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The tag is read when a hook runs, not when the component is added, so hooks that fire inside
    /// AddComponent record an empty tag.
    /// </summary>
    internal sealed class Probe : Behaviour
    {
        public static readonly List<string> Calls = new();
        public string tag = "";
        public Probe? other;
        public List<int> numbers = new();
        protected internal override void Awake() => Calls.Add(tag + ":awake");
        protected internal override void OnEnable() => Calls.Add(tag + ":enable");
        protected internal override void Start() => Calls.Add(tag + ":start");
        protected internal override void Update() => Calls.Add(tag + ":update");
        protected internal override void LateUpdate() => Calls.Add(tag + ":late");
        protected internal override void OnDisable() => Calls.Add(tag + ":disable");
        protected internal override void OnDestroy() => Calls.Add(tag + ":destroy");
    }

    [Fact]
    public void Life_cycle_runs_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var t = new TestRuntime();
        Probe.Calls.Clear();
        var go = new SceneObject("a");
        var p = go.AddComponent<Probe>();
        p.tag = "a";
        // AddComponent runs both hooks before it returns, which is before the tag is set; hence
        // the bare names.
        Assert.Equal(new[] { ":awake", ":enable" }, Probe.Calls);
        Probe.Calls.Clear();
        t.Frames(1);
        // Start waits for the first frame and runs just ahead of the first update.
        Assert.Equal(new[] { "a:start", "a:update", "a:late" }, Probe.Calls);
        Probe.Calls.Clear();
        EngineObject.Destroy(go);
        Assert.True((bool)go); // still alive until the frame ends
        t.Frames(1);
        // Destroy only marks the object: it still gets its update and late update in this frame,
        // then is disabled and destroyed.
        Assert.Equal(new[] { "a:update", "a:late", "a:disable", "a:destroy" }, Probe.Calls);
        // The variable still holds the reference. The comparison with null and the conversion to
        // bool tell whether the object is alive, not whether the reference is set.
        Assert.True(go == null);
        Assert.False(go);
    }

    /// <summary>
    /// Moves its target once: the target is cleared after the move, so later frames leave the order
    /// alone.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public SceneObject? target;
        protected internal override void Update() { target?.MoveToEndOfStepOrder(); target = null; }
    }

    [Fact]
    public void A_tree_moved_to_the_end_of_the_step_order_steps_last_as_a_clone_made_then_would()
    {
        using var t = new TestRuntime();
        // Creation order is what the test measures, so the calls below fix the starting order a,
        // b, b2, c. A parent makes the new object part of that tree.
        Probe Make(string tag, Transform? parent = null)
        {
            var go = new SceneObject(tag);
            if (parent != null) go.transform.SetParent(parent, false);
            var p = go.AddComponent<Probe>();
            p.tag = tag;
            return p;
        }
        var a = Make("a");
        var mover = a.gameObject.AddComponent<Mover>();
        var b = Make("b");
        Make("b2", b.transform);
        var c = Make("c");
        t.Frames(1);

        // Moved during the frame step, from after the walk's place and from before it: neither steps again in
        // that walk (nor misses it), nothing starts or wakes again, and the late step that follows already
        // walks the new order: both come last, the tree depth first.
        mover.target = b.gameObject;
        // Added after c's probe, so c records its update before this mover sends a to the end.
        var late = c.gameObject.AddComponent<Mover>();
        late.target = a.gameObject;
        Probe.Calls.Clear();
        t.Frames(1);
        // The walk visits a, whose mover sends b's tree to the end, then c, whose mover sends a
        // behind that. So b and b2 get no update in this frame, a gets no second one, and the late
        // step already runs in the order c, b, b2, a.
        Assert.Equal(new[] { "a:update", "c:update", "c:late", "b:late", "b2:late", "a:late" }, Probe.Calls);
        Probe.Calls.Clear();
        t.Frames(1);
        Assert.Equal(new[] { "c:update", "b:update", "b2:update", "a:update", "c:late", "b:late", "b2:late", "a:late" }, Probe.Calls);
    }

    [Fact]
    public void Clone_copies_fields_and_points_internal_references_at_the_copies()
    {
        using var t = new TestRuntime();
        var template = SceneObject.CreateTemplate("tpl");
        var child = SceneObject.CreateTemplate("child");
        child.transform.SetParent(template.transform, false);
        var a = template.AddComponent<Probe>();
        var b = child.AddComponent<Probe>();
        // One field of each sort that matters to a copy: a plain value, a reference to a component
        // inside the same tree, and a list.
        a.tag = "A"; a.other = b; a.numbers.Add(7);
        Probe.Calls.Clear();
        var clone = EngineObject.Instantiate(template);
        var ca = clone.GetComponent<Probe>()!;
        var cb = clone.transform.Find("child")!.GetComponent<Probe>()!;
        Assert.Equal("A", ca.tag);
        // The reference leads to the clone's own child, not to the template's.
        Assert.Same(cb, ca.other);
        // The list is a new one with the same contents, so adding to the clone's list cannot
        // change the template.
        Assert.NotSame(a.numbers, ca.numbers);
        Assert.Equal(new[] { 7 }, ca.numbers);
        // The tag is already copied when the clone's Awake runs, unlike with AddComponent, where
        // it would still be empty.
        Assert.Contains("A:awake", Probe.Calls);
    }

    [Fact]
    public void Routines_wait_frames_and_game_seconds_and_stop_with_their_owner()
    {
        using var t = new TestRuntime();
        var go = new SceneObject("r");
        var p = go.AddComponent<Probe>();
        var log = new List<string>();
        System.Collections.IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        System.Collections.IEnumerator Body()
        {
            log.Add("0");
            yield return null;
            log.Add("1");
            yield return new WaitSeconds(0.5f);
            log.Add("half");
            // Yielding another enumerator runs it to its end before the outer routine goes on, so
            // "after" comes behind "inner-done".
            yield return Inner();
            log.Add("after");
            yield return new WaitSeconds(10f);
            log.Add("never");
        }
        p.StartRoutine(Body());
        // StartRoutine runs the body up to its first yield at once, without waiting for a frame.
        Assert.Equal(new[] { "0" }, log);
        t.Frames(1);
        Assert.Equal(new[] { "0", "1" }, log);
        // At 60 frames a second the half second takes 30 frames; the rest leaves room for the
        // one-frame wait of the inner routine.
        t.Frames(33);
        Assert.Equal(new[] { "0", "1", "half", "inner", "inner-done", "after" }, log);
        go.SetActive(false);
        go.SetActive(true);
        // 700 frames are more than 11 seconds, longer than the 10-second wait, so a routine that
        // survived the switch off and on would have written "never".
        t.Frames(700);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void A_behaviour_that_keeps_starting_short_routines_holds_only_about_those_still_running()
    {
        using var t = new TestRuntime();
        var p = new SceneObject("manager").AddComponent<Probe>();
        int ran = 0;
        System.Collections.IEnumerator Short() { yield return null; ran++; }
        System.Collections.IEnumerator Long() { while (true) yield return null; }
        var kept = p.StartRoutine(Long());
        for (int i = 0; i < 3000; i++)
        {
            p.StartRoutine(Short());
            p.StartRoutine(Short());
            t.Frames(1);
        }
        // Each short routine ends on the frame after it starts, so 3000 rounds of two give 6000.
        Assert.Equal(6000, ran);
        // Finished routines may linger for a while, so the bound is loose; a list that kept them
        // all would hold 6001.
        Assert.InRange(p.routines!.Count, 1, 16);
        // The one still running is still the owner's to stop.
        Assert.True(kept.IsRunning);
        p.StopAllRoutines();
        Assert.False(kept.IsRunning);
    }
}

public class ComponentHookTests
{
    /// <summary>
    /// Derives from Component rather than Behaviour, to show that activation also reaches
    /// components without frame steps.
    /// </summary>
    private sealed class Tracker : Component
    {
        public readonly List<bool> Changes = new();
        protected internal override void OnHierarchyActiveChanged(bool active) => Changes.Add(active);
    }

    [Fact]
    public void Plain_components_hear_activation_only_while_live()
    {
        using var t = new TestRuntime();
        var template = SceneObject.CreateTemplate("tpl");
        var inTemplate = template.AddComponent<Tracker>();
        template.SetActive(false);
        template.SetActive(true);
        Assert.Empty(inTemplate.Changes);

        var parent = new SceneObject("p");
        var clone = EngineObject.Instantiate(template, parent.transform);
        var tr = clone.GetComponent<Tracker>()!;
        // The clone hears one activation on joining the live scene, and none of the switching done
        // on its template.
        Assert.Equal(new[] { true }, tr.Changes);
        parent.SetActive(false);
        parent.SetActive(true);
        // Added after the parent was switched off and on, so it hears only its own activation.
        var added = parent.AddComponent<Tracker>();
        Assert.Equal(new[] { true, false, true }, tr.Changes);
        Assert.Equal(new[] { true }, added.Changes);
    }

    // Steps reach every behaviour whose type has them (declared on the type or on a base between it and
    // Behaviour), in creation order across types, and none reach a type without them.
    private abstract class StepBase : Behaviour
    {
        public static readonly List<string> Steps = new();
        public string tag = "";
        protected internal override void Update() => Steps.Add(tag + ":update");
    }

    /// <summary>
    /// Declares no step itself: its Update has to be found on the base class.
    /// </summary>
    private sealed class Inherits : StepBase { }

    private sealed class LateOnly : Behaviour
    {
        public string tag = "";
        protected internal override void LateUpdate() => StepBase.Steps.Add(tag + ":late");
        protected internal override void FixedUpdate() => StepBase.Steps.Add(tag + ":fixed");
    }

    private sealed class Overrides : StepBase
    {
        /// <summary>
        /// Calls the base as well, so one update leaves two entries, "own" before "update".
        /// </summary>
        protected internal override void Update() { StepBase.Steps.Add(tag + ":own"); base.Update(); }
        protected internal override void LateUpdate() => StepBase.Steps.Add(tag + ":late");
    }

    /// <summary>
    /// Counts its awakenings to prove that it is live, although no frame step should reach it.
    /// </summary>
    private sealed class NoSteps : Behaviour { public int awakes; protected internal override void Awake() => awakes++; }

    [Fact]
    public void Frame_steps_reach_exactly_the_types_that_have_them_in_creation_order()
    {
        using var t = new TestRuntime();
        StepBase.Steps.Clear();
        var go = new SceneObject("steps");
        go.AddComponent<LateOnly>().tag = "a";
        go.AddComponent<Inherits>().tag = "b";
        var quiet = go.AddComponent<NoSteps>();
        go.AddComponent<Overrides>().tag = "c";
        var off = go.AddComponent<Inherits>();
        off.tag = "d";
        off.enabled = false;
        t.Frames(1);
        // Each step runs over all objects before the next step begins, and creation order holds
        // within a step. The disabled d is missing.
        Assert.Equal(new[] { "a:fixed", "b:update", "c:own", "c:update", "a:late", "c:late" }, StepBase.Steps);
        Assert.Equal(1, quiet.awakes);

        // a destroyed behaviour leaves every list; one enabled again steps in its creation place
        EngineObject.Destroy(go.GetComponent<LateOnly>()!);
        off.enabled = true;
        // The destruction takes effect at the end of this frame, so its entries are thrown away
        // and only the frame after it is compared.
        t.Frames(1);
        StepBase.Steps.Clear();
        t.Frames(1);
        // d was created last, so its update follows c's, even though it was enabled much later.
        Assert.Equal(new[] { "b:update", "c:own", "c:update", "d:update", "c:late" }, StepBase.Steps);
    }
}
