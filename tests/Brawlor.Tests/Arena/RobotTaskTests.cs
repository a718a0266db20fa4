/*
 * Tests the tasks of the robots' behaviour trees, first one by one and then as a whole tree. Tree
 * wraps a task in a BehaviourTree bound to the fighter as "self"; a test fills "other" or "pos",
 * calls Tick itself and reads the status, the output variable or the order left on the
 * RobotBehaviour. Tasks only give orders: the fighter moves while frames run, so tests that need
 * movement alternate Frames and Tick. The last two tests cover the choice of tree by quality and a
 * small hunt-or-wander tree.
 */
using GameAI;

namespace Brawlor.Tests.Arena;

public class RobotTaskTests
{
    /// <summary>
    /// The names that Bind refers to in the tests' tasks. The finder tasks write their result to
    /// "other", while the chase, flee and reach tasks read their target from it.
    /// </summary>
    private static readonly TreeVariable[] Vars =
    {
        new("self", typeof(SharedRole)),
        new("other", typeof(SharedRole)),
        new("pos", typeof(SharedVector3)),
    };

    /// <summary>A tree of one task (or a small composite) bound to "self", ticked by hand.</summary>
    private static BehaviourTree Tree(BaseRole self, TaskNode root)
    {
        RobotTasks.Register();
        var go = new SceneObject("tree");
        go.transform.SetParent(self.transform, false);
        var tree = go.AddComponent<BehaviourTree>();
        // Keeps the rig's frames from ticking the tree too, so a test knows exactly how many ticks
        // have run.
        tree.tickManually = true;
        tree.Asset = new BehaviourTreeAsset("test", root, Vars);
        tree.SetVariableValue("self", self);
        return tree;
    }

    /// <summary>
    /// Works only for fighters driven by a RobotBehaviour; another kind of controller makes the
    /// cast throw.
    /// </summary>
    private static RobotBehaviour Controller(BaseRole r) => (RobotBehaviour)r.Behaviour!;

    [Fact]
    public void Nearest_robot_and_nearest_role_pick_the_first_of_equal_distances_and_skip_self_player_and_the_dead()
    {
        using var a = new ArenaRig();
        var player = a.Fighter(new Vector3(1, 0, 0), robot: false, local: true);
        var self = a.Fighter(Vector3.Zero);
        var robotTree = Tree(self, TaskNode.Of<FindNearestRobot>().Bind("self", "self").Bind("robot", "other"));
        var roleTree = Tree(self, TaskNode.Of<FindNearestRole>().Bind("self", "self").Bind("role", "other"));
        // A dead fighter put in the output beforehand, so that an untouched output can be told
        // from one cleared to null.
        var marker = a.Fighter(new Vector3(9, 0, 9));
        marker.alive = false;
        robotTree.SetVariableValue("other", marker);

        // Only the player, the robot itself and a dead one: nothing qualifies, the output stays as it was.
        robotTree.Tick();
        Assert.Equal(TaskStatus.Failure, robotTree.Status);
        Assert.Same(marker, robotTree.GetVariable<SharedRole>("other")!.Value);
        // The player, at distance 1, counts as a role but not as a robot, so this search succeeds
        // where the other one failed.
        roleTree.Tick();
        Assert.Same(player, roleTree.GetVariable<SharedRole>("other")!.Value);

        var first = a.Fighter(new Vector3(0, 0, 3));
        var second = a.Fighter(new Vector3(3, 0, 0)); // exactly as far
        robotTree.Tick();
        Assert.Equal(TaskStatus.Success, robotTree.Status);
        // Both are exactly 3 away. A later fighter must be strictly nearer to replace an earlier
        // one, so the first added wins.
        Assert.Same(first, robotTree.GetVariable<SharedRole>("other")!.Value);

        first.alive = false;
        robotTree.Tick();
        Assert.Same(second, robotTree.GetVariable<SharedRole>("other")!.Value);

        // A distance limit keeps farther fighters out.
        var near = Tree(self, TaskNode.Of<FindNearestRobot>().Bind("self", "self").Bind("robot", "other").Set("distance", 2f));
        // The only living robot left is 3 away, beyond the limit of 2; the player at 1 is nearer
        // but isn't a robot.
        near.Tick();
        Assert.Equal(TaskStatus.Failure, near.Status);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_chase_renews_its_order_every_tick_and_succeeds_once_the_target_is_down()
    {
        using var a = new ArenaRig();
        var self = a.Fighter(Vector3.Zero);
        var prey = a.Fighter(new Vector3(6, 0, 0));
        var tree = Tree(self, TaskNode.Of<RobotFollowRole>().Bind("robot", "self").Bind("target", "other"));
        tree.Tick();
        Assert.Equal(TaskStatus.Failure, tree.Status); // no target yet
        tree.SetVariableValue("other", prey);
        tree.Tick();
        Assert.Equal(TaskStatus.Running, tree.Status);
        Assert.Equal(prey.transform.position, Controller(self).target);
        prey.transform.position = new Vector3(6, 0, 5);
        tree.Tick();
        // The order holds a position, not the fighter, so without a renewal on each tick the robot
        // would run to where its prey used to be.
        Assert.Equal(prey.transform.position, Controller(self).target);
        Assert.True(Controller(self).IsMoving);

        prey.alive = false;
        tree.Tick();
        // A dead target ends the chase with Success, whereas a missing one gave Failure above. A
        // tree that builds on this task has to tell the two apart.
        Assert.Equal(TaskStatus.Success, tree.Status);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void Moving_to_the_robots_own_position_fails_at_once_and_to_another_point_runs_until_arrival()
    {
        using var a = new ArenaRig();
        var self = a.Fighter(new Vector3(2, 0, 2), speed: 10);
        // The controller must be enabled for the frames below to carry the order out.
        Controller(self).enabled = true;
        var tree = Tree(self, TaskNode.Of<RobotMoveToPos>().Bind("robot", "self").Bind("targetPos", "pos"));
        tree.SetVariableValue("pos", new Vector3(2, 0, 2));
        tree.Tick();
        Assert.Equal(TaskStatus.Failure, tree.Status);

        tree.SetVariableValue("pos", new Vector3(2, 0, 6));
        tree.Tick();
        Assert.Equal(TaskStatus.Running, tree.Status);
        int ticks = 0;
        // The cap on ticks makes a task that never ends fail the test instead of hanging it.
        while (tree.Status == TaskStatus.Running && ticks++ < 200)
        {
            a.Frames(1);
            tree.Tick();
        }
        Assert.Equal(TaskStatus.Failure, tree.Status); // arrival reports Failure
        // Since both a refusal at the start and an arrival report Failure, only the position shows
        // that the walk took place.
        Assert.True(Vector3.Distance(self.transform.position, new Vector3(2, 0, 6)) < 0.1f);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void Fleeing_gives_a_new_order_only_when_the_last_one_is_reached_and_ends_after_its_time()
    {
        using var a = new ArenaRig();
        var self = a.Fighter(Vector3.Zero, speed: 2);
        var threat = a.Fighter(new Vector3(-3, 0, 0));
        var tree = Tree(self, TaskNode.Of<AvoidTargetRole>().Bind("robot", "self").Bind("target", "other").Set("time", 1f));
        tree.SetVariableValue("other", threat);
        tree.Tick();
        Assert.Equal(TaskStatus.Running, tree.Status);
        var c = Controller(self);
        var order = c.target;
        // Away from the threat (within 90° either side), at most speed × time, inside the arena.
        Assert.True(order.X >= -1e-3f);
        // Speed 2 for 1 second allows 2 units at most; the upper bound leaves a little room for
        // rounding.
        Assert.InRange(Vector3.Distance(order, Vector3.Zero), 1.5f, 2.01f);

        a.Frames(1);
        tree.Tick();
        Assert.Equal(order, c.target); // still under way: no new order
        // Clearing the flag by hand plays the part of arrival, as the task goes by it and not by
        // the distance left.
        c.isMoving = false;             // reached
        tree.Tick();
        Assert.NotEqual(order, c.target);

        // Its time is the game time it has been ticked for.
        for (int i = 0; i < 70 && tree.Status == TaskStatus.Running; i++)
        {
            a.Frames(1);
            tree.Tick();
        }
        Assert.Equal(TaskStatus.Success, tree.Status);
        // The first tick came before any frame, so the game clock reads the time spent fleeing,
        // about the 1 second that was set.
        Assert.InRange(a.G.Rt.Time.time, 0.95f, 1.1f);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void The_moving_and_stopped_conditions_read_the_controller()
    {
        using var a = new ArenaRig();
        var self = a.Fighter(Vector3.Zero);
        var moving = Tree(self, TaskNode.Of<RobotMoving>().Bind("robot", "self"));
        var stopped = Tree(self, TaskNode.Of<IsRobotStop>().Bind("robot", "self"));
        // Each state is given to both conditions, which must always answer with opposite results.
        foreach (var m in new[] { false, true })
        {
            Controller(self).isMoving = m;
            moving.Tick();
            stopped.Tick();
            Assert.Equal(m ? TaskStatus.Success : TaskStatus.Failure, moving.Status);
            Assert.Equal(m ? TaskStatus.Failure : TaskStatus.Success, stopped.Status);
        }
    }

    /// <summary>
    /// Reach works out as weapon length times body size, with the size capped at 2. In the first
    /// case 1.5 - 1 = 0.5 exceeds the margin. In the fourth the target reaches 1 x 2 against 1. The
    /// last case proves the cap: 1 x 2 against 2 is no advantage, while an uncapped size would give
    /// 3 against 2.
    /// </summary>
    [Theory]
    // own (length, size), target (length, size) → target out-reaches by more than 0.3
    [InlineData(1f, 1f, 1.5f, 1f, true)]
    [InlineData(1f, 1f, 1.2f, 1f, false)]   // within the margin
    [InlineData(1f, 1.5f, 1.2f, 1f, false)] // a bigger body carries a longer weapon
    [InlineData(1f, 1f, 1f, 3f, true)]      // size counts only up to the shown limit (2)
    [InlineData(2f, 1f, 1f, 3f, false)]
    public void The_longer_reach_condition_compares_weapon_length_at_the_shown_size(float ownLen, float ownSize, float len, float size, bool longer)
    {
        using var a = new ArenaRig();
        var self = a.Fighter(Vector3.Zero);
        var other = a.Fighter(new Vector3(3, 0, 0));
        (self.weaponSize, self.bodySize, other.weaponSize, other.bodySize) = (ownLen, ownSize, len, size);
        var tree = Tree(self, TaskNode.Of<IsTargetLongerReach>().Bind("robot", "self").Bind("target", "other"));
        tree.SetVariableValue("other", other);
        tree.Tick();
        Assert.Equal(longer ? TaskStatus.Success : TaskStatus.Failure, tree.Status);
    }

    [Fact]
    public void A_strong_robot_gets_the_strong_tree_once_the_roster_has_told_it_its_quality()
    {
        using var a = new ArenaRig();
        RobotTasks.Register();
        SceneObject Template(string name) => BehaviourTree.CreateTemplate(name,
            new BehaviourTreeAsset(name, TaskNode.Of<IsRobotStop>().Bind("robot", "self"), Vars));
        // The order matters: the robot's quality picks the template, 0 for the weak tree and 1 for
        // the strong one.
        a.Cfg.aiTreeTemplates = new SceneObject?[] { Template("weak"), Template("strong") };
        var self = a.Fighter(Vector3.Zero);
        var c = Controller(self);
        c.Init(self); // prepared before its quality is known: the weak tree
        var weak = c.tree!;
        Assert.Equal("weak", weak.Asset!.name);

        c.Quality = 1;
        RobotTrees.Fit(self);
        Assert.Equal("strong", c.tree!.Asset!.name);
        // Variable values belong to a tree, so the replacement has to be bound to the robot again
        // or its tasks would have no fighter to act on.
        Assert.Same(self, c.tree.GetVariable<SharedRole>("self")!.Value);
        Assert.Same(self.transform, c.tree.transform.parent);
        var strong = c.tree;
        RobotTrees.Fit(self); // already right: kept
        Assert.Same(strong, c.tree);
        // The replaced tree is destroyed only as the frame runs, so the check needs one.
        a.Frames(1);
        Assert.True(weak.gameObject.IsDestroyed);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_robot_tree_on_a_tiny_arena_wanders_then_hunts_a_fighter_that_comes_near_and_wanders_again_after_the_kill()
    {
        // A fixed seed makes the wander points the same on each run.
        using var a = new ArenaRig(seed: 3);
        // The arena's size comes from this scale: 6 across gives -3 to 3 on both axes, the bounds
        // checked for the wander point below.
        a.World.range!.localScale = new Vector3(6, 1, 6);
        RobotTasks.Register();
        // hunt what is within 4 units, else wander
        var asset = new BehaviourTreeAsset("tiny",
            TaskNode.Of<Selector>(
                TaskNode.Of<Sequence>(
                    TaskNode.Of<FindNearestRole>().Bind("self", "self").Bind("role", "other").Set("distance", 4f),
                    TaskNode.Of<RobotFollowRole>().Bind("robot", "self").Bind("target", "other")),
                TaskNode.Of<RobotMoveToRandomPos>().Bind("robot", "self")),
            Vars);
        var template = BehaviourTree.CreateTemplate("RobotTree", asset);
        // Set on the template, so that the copy which Init makes for the robot is ticked by hand
        // as well.
        template.GetComponent<BehaviourTree>()!.tickManually = true;
        a.Cfg.aiTreeTemplates = new SceneObject?[] { template };

        var self = a.Fighter(Vector3.Zero, speed: 3);
        var c = Controller(self);
        c.Init(self);
        c.enabled = true;
        var tree = c.tree!;
        Assert.Same(self, tree.GetVariable<SharedRole>("self")!.Value);

        tree.Tick();
        var wander = c.target;
        Assert.InRange(wander.X, -3f, 3f);
        Assert.InRange(wander.Z, -3f, 3f);
        Assert.Equal(TaskStatus.Running, tree.Status);
        // Orders are gathered as distinct points; repeats of the same order while the robot is
        // under way add nothing.
        var seen = new HashSet<Vector3> { wander };
        for (int i = 0; i < 240; i++)
        {
            a.Frames(1);
            tree.Tick();
            seen.Add(c.target);
        }
        Assert.True(seen.Count >= 3, "it keeps picking new points");

        // Two units away, well inside the hunt's limit of 4 even if the robot still walks on a
        // little.
        var prey = a.Fighter(self.transform.position + new Vector3(2, 0, 0));
        // The running wander finishes first (arrival or its travel time), then the hunt takes over.
        for (int i = 0; i < 240 && c.target != prey.transform.position; i++)
        {
            a.Frames(1);
            tree.Tick();
        }
        Assert.Equal(prey.transform.position, c.target);
        prey.alive = false;
        tree.Tick();
        // Two ticks are needed: the first lets the chase notice the death and end with Success,
        // the second starts the tree afresh, where the search skips the dead fighter and wandering
        // gives a new order.
        tree.Tick();
        Assert.NotEqual(prey.transform.position, c.target);
        Assert.Empty(a.Errors);
    }
}
