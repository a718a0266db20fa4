/*
 * Exercises BehaviourTree as a live component: resuming, disabling, pausing and restarting,
 * failing tasks, condition aborts and shared variables. The trees are mostly built from Scripted
 * leaves whose last letter repeats, so a script ending in R keeps a branch running until something
 * interrupts it. Start, update and end steps go to the static TaskLog, which is cleared before the
 * stretch a test looks at. Errors are read through LogCapture, which has to exist before the
 * action that logs them.
 */
namespace Brawlor.Engine.Tests.BehaviourTrees;

public class TreeRuntimeTests
{
    /// <summary>
    /// Goes through one tree's life in stages, and a stage starts from the state the previous one
    /// left, so their order matters.
    /// </summary>
    [Fact]
    public void A_running_task_is_resumed_across_frames_and_disabling_stops_or_pauses_it()
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var root = TaskNode.Of<Sequence>(TreeFixture.Act("a", "RRS"), TreeFixture.Act("b", "S"), TreeFixture.Act("c", "R"));
        var bt = TreeFixture.Run(new BehaviourTreeAsset("seq", root));
        TaskLog.Clear();
        t.Frames(3);
        // a is started once and updated over three frames. In the third it succeeds, and b and c
        // get their turn within that same frame.
        Assert.Equal(new[] { "a:start", "a:update", "a:update", "a:update", "a:end", "b:start", "b:update", "b:end", "c:start", "c:update" },
                     TaskLog.Lines);
        Assert.Equal(TaskStatus.Running, bt.Status);

        // Disabled: the running task ends; enabled again: the tree starts over from the root.
        TaskLog.Clear();
        bt.enabled = false;
        // Checked before any further frame: disabling ends the running task at once rather than on
        // the next tick.
        Assert.Equal(new[] { "c:end" }, TaskLog.Lines);
        Assert.Equal(TaskStatus.Inactive, bt.Status);
        t.Frames(2);
        // Still just the "c:end" from above, so a disabled tree does not tick.
        Assert.Single(TaskLog.Lines);
        bt.enabled = true;
        // Scripted keeps its place in the script across passes. a is already at its final S, so it
        // succeeds at once and the tree is back at c within this frame.
        t.Frames(1);
        // Index 1, because "c:end" is still the first line of the log.
        Assert.Equal("a:start", TaskLog.Lines[1]);

        // Paused instead: nothing ends, and the same pass goes on.
        t.Frames(1);
        // Has to be set before disabling, as that is when the tree either ends its task or holds
        // it.
        bt.pauseWhenDisabled = true;
        TaskLog.Clear();
        bt.enabled = false;
        t.Frames(2);
        Assert.Empty(TaskLog.Lines);
        bt.enabled = true;
        t.Frames(1);
        // The first line is an update without a new start, so c was resumed and not begun again.
        Assert.Equal(new[] { "c:update" }, TaskLog.Lines.Take(1));
        Assert.DoesNotContain("a:start", TaskLog.Lines);

        // Restart interrupts and begins at the root on the next tick.
        TaskLog.Clear();
        bt.Restart();
        t.Frames(1);
        Assert.Equal(new[] { "c:end", "a:start" }, TaskLog.Lines.Take(2));
    }

    [Fact]
    public void A_task_that_throws_is_logged_with_its_place_and_fails_without_stopping_the_tree()
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var root = TaskNode.Of<Selector>(new TaskNode(typeof(Thrower), "bad"), TreeFixture.Act("next", "S"));
        var bt = TreeFixture.Run(new BehaviourTreeAsset("throwing", root), "thrower");
        using var log = new LogCapture();
        t.Frames(2);
        Assert.Equal(TaskStatus.Success, bt.Status);
        // The tree restarts on completion, so two frames make two full passes, and the exception
        // in the first does not hold up the second.
        Assert.Equal(2, bt.CompletedCount);
        // The entry names the owning object, the node's path in the tree, the step that failed and
        // the exception's own message.
        Assert.Contains(log.Errors, e => e.Contains("'thrower'") && e.Contains("Selector / [0] Thrower 'bad' threw in its update step") && e.Contains("boom"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_task_may_stop_or_restart_its_own_tree_mid_tick(bool restart)
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        // StopsOwnTree answers Running after its call, so both children are still running when the
        // tick is over and both need an end step.
        var root = TaskNode.Of<Parallel>(TreeFixture.Act("a", "R"), new TaskNode(typeof(StopsOwnTree), "stop").Set("restart", restart));
        var bt = TreeFixture.Run(new BehaviourTreeAsset("self-stop", root));
        TaskLog.Clear();
        t.Frames(1);
        // The tick finishes first, then every running task ends once.
        string Steps() => string.Join(" ", TaskLog.Lines.Where(l => !l.EndsWith(":update")));
        Assert.Equal("a:start stop:start a:end stop:end", Steps());
        Assert.Equal(TaskStatus.Inactive, bt.Status);
        // Only the case without restart disables the component.
        Assert.Equal(!restart, !bt.enabled);
        // After a restart the tree counts as running although its status is Inactive, because the
        // new pass begins on the next tick.
        Assert.Equal(restart, bt.IsRunning);
        t.Frames(1);
        // The restarting tree goes through the same four steps again in the second frame; the
        // disabled one adds nothing.
        Assert.Equal(restart ? "a:start stop:start a:end stop:end a:start stop:start a:end stop:end" : "a:start stop:start a:end stop:end", Steps());
    }

    /// <summary>
    /// Builds a selector that prefers "flee" while the alarm is on and otherwise falls back to
    /// "wander". Both leaves run without end, so a switch between them can come only from the
    /// condition being checked again.
    /// </summary>
    private static BehaviourTree AlarmTree(AbortType abort)
    {
        var guarded = TaskNode.Of<Sequence>(new TaskNode(typeof(Flag), "cond").Bind("value", "alarm"), TreeFixture.Act("flee", "R"))
            .Aborts(abort);
        var root = TaskNode.Of<Selector>(guarded, TreeFixture.Act("wander", "R"));
        return TreeFixture.Run(new BehaviourTreeAsset("alarm", root, new[] { new TreeVariable("alarm", typeof(SharedBool)) }));
    }

    /// <summary>
    /// The middle value is the alarm before the flip. Raising it needs LowerPriority, since the
    /// guarded branch has to interrupt the later "wander"; dropping it needs Self, since the branch
    /// interrupts its own "flee". Both covers either direction and None neither, so there the first
    /// task stays.
    /// </summary>
    [Theory]
    [InlineData(AbortType.None, false, "wander")]
    [InlineData(AbortType.Self, false, "wander")]
    [InlineData(AbortType.LowerPriority, false, "flee")]
    [InlineData(AbortType.Both, false, "flee")]
    [InlineData(AbortType.None, true, "flee")]
    [InlineData(AbortType.LowerPriority, true, "flee")]
    [InlineData(AbortType.Self, true, "wander")]
    [InlineData(AbortType.Both, true, "wander")]
    public void A_changed_condition_interrupts_the_branches_its_abort_type_covers(AbortType abort, bool alarmFirst, string runningAfterFlip)
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var bt = AlarmTree(abort);
        bt.SetVariableValue("alarm", alarmFirst);
        t.Frames(2);
        var before = alarmFirst ? "flee" : "wander";
        Assert.Equal(TaskStatus.Running, bt.FindTask(before)!.Status);

        TaskLog.Clear();
        bt.SetVariableValue("alarm", !alarmFirst);
        t.Frames(2);
        var other = runningAfterFlip == "flee" ? "wander" : "flee";
        Assert.Equal(TaskStatus.Running, bt.FindTask(runningAfterFlip)!.Status);
        Assert.NotEqual(TaskStatus.Running, bt.FindTask(other)!.Status);
        if (runningAfterFlip != before)
        {
            // The interrupted branch got its end step before the other began.
            Assert.True(TaskLog.Lines.IndexOf(before + ":end") < TaskLog.Lines.IndexOf(runningAfterFlip + ":start"));
            // Two frames have passed since the flip; a single start shows that the new branch is
            // not interrupted again while the condition stays the same.
            Assert.Equal(1, TaskLog.Lines.Count(l => l == runningAfterFlip + ":start"));
        }
        else Assert.DoesNotContain(other + ":start", TaskLog.Lines);
    }

    /// <summary>
    /// Writer puts (1, 2, 3) * 2 into "goal", and Reader sees it through its own binding to that
    /// name. The two clones differ only in speed, which decides how many frames they take.
    /// </summary>
    [Fact]
    public void Tasks_share_variables_by_name_and_every_clone_of_a_template_has_its_own()
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var root = TaskNode.Of<Sequence>(
            new TaskNode(typeof(Writer)).Bind("target", "goal").Set("point", new Vector3(1, 2, 3)).Set("times", 2),
            new TaskNode(typeof(Reader)).Bind("source", "goal").Bind("speed", "speed").Set("limit", 3f));
        var asset = new BehaviourTreeAsset("share", root,
            new[] { new TreeVariable("goal", typeof(SharedVector3)), new TreeVariable("speed", typeof(SharedFloat), 1f) },
            restartWhenComplete: false);
        var template = SceneObject.CreateTemplate("tree");
        template.AddComponent<BehaviourTree>().Asset = asset;
        template.GetComponent<BehaviourTree>()!.SetVariable("speed", (SharedFloat)3f); // template values go with each clone

        var fast = EngineObject.Instantiate(template, new SceneObject("r1").transform).GetComponent<BehaviourTree>()!;
        var slow = EngineObject.Instantiate(template, new SceneObject("r2").transform).GetComponent<BehaviourTree>()!;
        // Replaces the 3 inherited from the template. With a limit of 3 the fast clone finishes in
        // one frame (3), the slow one in three (1, 2, 3).
        slow.SetVariable("speed", (SharedFloat)1f);
        t.Frames(1);
        Assert.Equal(TaskStatus.Success, fast.Status);
        Assert.Equal(TaskStatus.Running, slow.Status);
        t.Frames(2);
        Assert.Equal(TaskStatus.Success, slow.Status);

        var reader = fast.FindTask<Reader>()!;
        Assert.Equal(new Vector3(2, 4, 6), reader.seen);
        // Binding shares the variable object itself, not a copy of its value, which is how a write
        // in one task reaches another.
        Assert.Same(fast.GetVariable("goal"), reader.source);
        Assert.Same(fast.GetVariable("goal"), fast.FindTask<Writer>()!.target);
        Assert.NotSame(reader.source, slow.FindTask<Reader>()!.source);
        Assert.Equal(new Vector3(2, 4, 6), slow.GetVariable<SharedVector3>("goal")!.Value);
        // The change made on the slow clone has not reached the template.
        Assert.Equal(3f, template.GetComponent<BehaviourTree>()!.GetVariable<SharedFloat>("speed")!.Value);
        // An unbound shared field holds a value of its own, never null.
        Assert.False(reader.limit.IsShared);
        // marker is neither set nor bound in this tree, so the object found here was supplied when
        // the tree was set up.
        Assert.NotNull(fast.FindTask<Writer>()!.marker);

        using var log = new LogCapture();
        fast.SetVariableValue("speed", "fast");
        fast.SetVariable("speed", (SharedVector3)Vector3.One);
        fast.SetVariableValue("nothing", 1f);
        // The three calls above are refused with a log entry instead of an exception: text for a
        // float, a variable of another type and an undeclared name. The old value stays.
        Assert.Equal(1f * 3f, fast.GetVariable<SharedFloat>("speed")!.Value);
        Assert.Equal(3, log.Errors.Count);
        // 'tree' is the template's name, which its clone keeps, and "share" is the name of the
        // asset.
        Assert.All(log.Errors, e => Assert.StartsWith("Behaviour tree 'tree' (share)", e));
        Assert.Contains(log.Errors, e => e.Contains("\"speed\" holds Single, not String"));
        Assert.Contains(log.Errors, e => e.Contains("declares no variable \"nothing\""));
    }
}
