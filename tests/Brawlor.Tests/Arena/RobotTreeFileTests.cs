using GameAI;

namespace Brawlor.Tests.Arena;

/// <summary>The shipped robot trees (content/ai), loaded from the game's assets and ticked on a small arena.</summary>
public sealed class RobotTreeFileTests : IDisposable
{
    private readonly ArenaRig _a = new(seed: 7);

    public void Dispose() => _a.Dispose();

    [Fact]
    public void Both_tree_files_load_with_the_robot_tasks_and_give_one_template_per_quality()
    {
        RobotTasks.Register();
        foreach (var path in ArenaContent.TreePaths)
        {
            var asset = BehaviourTreeAsset.Load(path);
            Assert.NotNull(asset);
        }
        var templates = ArenaContent.TreeTemplates();
        Assert.Equal(2, templates.Length);
        foreach (var t in templates)
        {
            var tree = t!.GetComponent<BehaviourTree>()!;
            Assert.NotNull(tree.Asset);
        }
        Assert.Empty(_a.Errors);
    }

    private (BaseRole robot, RobotBehaviour c, BehaviourTree tree) Robot(int quality)
    {
        ArenaContent.Configure(_a.Cfg);
        foreach (var t in _a.Cfg.aiTreeTemplates) t!.GetComponent<BehaviourTree>()!.tickManually = true;
        var robot = _a.Fighter(Vector3.Zero, speed: 3);
        var c = (RobotBehaviour)robot.Behaviour!;
        c.Quality = quality;
        c.Init(robot);
        c.enabled = true;
        return (robot, c, c.tree!);
    }

    private void Tick(BehaviourTree tree, int n)
    {
        for (int i = 0; i < n; i++)
        {
            _a.Frames(1);
            tree.Tick();
        }
    }

    [Theory]
    [InlineData(0, 2.5f, true)]  // a weak robot snaps at a fighter right beside it
    [InlineData(0, 5f, false)]   // and lets one a few steps off be
    [InlineData(1, 6.5f, true)]  // a strong robot hunts across a good part of the arena
    [InlineData(1, 11f, false)]
    public void A_robot_chases_a_fighter_within_the_reach_of_its_quality(int quality, float distance, bool chases)
    {
        var (robot, c, tree) = Robot(quality);
        var prey = _a.Fighter(new Vector3(distance, 0, 0), robot: false);
        bool chased = false;
        tree.Tick();
        for (int i = 0; i < 30 && !chased; i++)
        {
            chased = c.target == prey.transform.position;
            Tick(tree, 1);
        }
        Assert.Equal(chases, chased);
        Assert.Empty(_a.Errors);
    }

    [Fact]
    public void A_weak_robot_gives_up_a_lunge_and_stands_a_moment_before_it_snaps_again()
    {
        var (robot, c, tree) = Robot(0);
        var prey = _a.Fighter(new Vector3(2, 0, 0), robot: false);
        tree.Tick();
        Assert.Equal(prey.transform.position, c.target);

        // Past the lunge (0.9 s) the robot no longer follows the prey about...
        Tick(tree, 80);
        prey.transform.position = robot.transform.position + new Vector3(0, 0, 1.5f);
        Tick(tree, 20);
        Assert.NotEqual(prey.transform.position, c.target);
        // ...and once it has caught its breath (1.4 s) it goes for it again.
        Tick(tree, 60);
        Assert.Equal(prey.transform.position, c.target);
    }

    [Fact]
    public void With_nobody_near_a_robot_keeps_wandering_inside_the_arena()
    {
        foreach (int quality in new[] { 0, 1 })
        {
            var (robot, c, tree) = Robot(quality);
            var seen = new HashSet<Vector3>();
            tree.Tick();
            for (int i = 0; i < 600; i++)
            {
                Tick(tree, 1);
                seen.Add(c.target);
                Assert.InRange(c.target.X, -10f, 10f);
                Assert.InRange(c.target.Z, -10f, 10f);
            }
            Assert.True(seen.Count >= 3, $"quality {quality} picked only {seen.Count} points in ten seconds");
            robot.alive = false;
            _a.Roles.Remove(robot);
        }
        Assert.Empty(_a.Errors);
    }
}
