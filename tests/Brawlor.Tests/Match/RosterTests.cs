/*
 * Checks how RoleManager fills a match with robots, replaces the dead, dresses the player and
 * builds models ahead of use. Level makes a configuration by hand, SceneInit gives it to the
 * roster, and InitSceneRobots then starts the line-up. Watch runs the match for a while and
 * returns the robots created meanwhile with their times. The local player has to exist first,
 * through StartMatch or, for the dressing test, the BackHome message alone.
 */
using ExtensionX;

namespace Brawlor.Tests.Match;

public class RosterTests
{
    /// <summary>
    /// The private fields are set by name through reflection, so renaming one in LevelConfig makes
    /// the test fail at run time, not at compile time. In special the second number is the chance,
    /// where 1000 is certain, and the third the number of tries.
    /// </summary>
    private static LevelConfig Level(int ai, int strong, int[] special, int kills = 5)
    {
        var c = new LevelConfig();
        MatchRig.Set(c, "_Map", "Map_Meadow");
        MatchRig.Set(c, "_killNum", kills);
        MatchRig.Set(c, "_AINum", ai);
        MatchRig.Set(c, "_StrongNum", strong);
        // Strong robots draw from AI configurations 3 and 4, weak ones from 1 and 2. The model
        // test lists the ids 1 to 4 itself and must change along with these ranges.
        MatchRig.Set(c, "_StrongNumRange", new[] { 3, 4 });
        MatchRig.Set(c, "_WeakNumRange", new[] { 1, 2 });
        MatchRig.Set(c, "_SpecialAiInfo", special);
        return c;
    }

    /// <summary>
    /// Sees only robots created while it runs, so call it straight after the step that sets them
    /// off. RobotCreated is static, hence the removal in a finally block even when a frame throws.
    /// </summary>
    private static List<(float at, BaseRole robot)> Watch(MatchRig m, float seconds)
    {
        var made = new List<(float, BaseRole)>();
        Action<BaseRole> seen = r => made.Add((m.Now, r));
        RoleManager.RobotCreated += seen;
        try { m.RunFor(seconds); }
        finally { RoleManager.RobotCreated -= seen; }
        return made;
    }

    /// <summary>
    /// The count ai covers strong and weak robots together, and specials come on top: 5 with 2
    /// strong leaves 3 weak, and three sure tries bring the second row to 8.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 0, 3, 2, 3, 0)]    // no chance: no special robot
    [InlineData(5, 2, 1000, 3, 2, 3, 3)] // a sure chance: one special per try
    [InlineData(4, 0, 1000, 1, 0, 4, 1)]
    public void The_opening_line_up_comes_a_fifth_of_a_second_apart(int ai, int strong, int chance, int tries, int strongMade, int weakMade, int specials)
    {
        using var m = new MatchRig();
        m.StartMatch();
        m.Roster.SceneInit(Level(ai, strong, new[] { 12, chance, tries }));
        float start = m.Now;
        m.Roster.InitSceneRobots();
        // Allows 0.2 s for each robot and each try, plus half a second in which a surplus robot
        // would show up: 2.1 s for the second row.
        var made = Watch(m, 0.2f * (ai + tries) + 0.5f);
        Assert.Equal(strongMade + weakMade + specials, made.Count);
        for (int i = 0; i < made.Count; i++)
        {
            // A wait ends on the first frame at or past its time: each gap is 0.2 s, give or take a frame.
            float gap = made[i].at - (i == 0 ? start : made[i - 1].at);
            Assert.InRange(gap, 0.2f - 0.001f, 0.2f + 1f / 60f + 0.001f);
            var ctl = (RobotBehaviour)made[i].robot.behaviour!;
            // The order is strong, weak, special. In the second row indexes 0 and 1 are strong, 2
            // to 4 weak and 5 to 7 special; specials share the strong quality and differ by their
            // Flag.
            bool isStrong = i < strongMade || i >= strongMade + weakMade;
            Assert.Equal(isStrong ? 1 : 0, ctl.Quality);
            Assert.Equal(i >= strongMade + weakMade ? 1 : 0, made[i].robot.Flag);
            Assert.Equal("robot", made[i].robot.name);
            Assert.True(made[i].robot.Alive);
            // Two to four kills short of finishing the level.
            Assert.InRange(made[i].robot.curKill, 5 - 4, 5 - 2);
        }
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void A_dead_special_robot_is_replaced_after_the_interval_by_a_strong_plain_one()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        // No ordinary robots and one certain try, so the only robot made is the special one.
        m.Roster.SceneInit(Level(0, 0, new[] { 12, 1000, 1 }));
        m.Roster.InitSceneRobots();
        var special = Watch(m, 0.5f).Single().robot;
        Assert.Equal(1, special.Flag);
        special.Kill();
        m.Frames(1);
        Assert.DoesNotContain(special, m.Roster.roles);
        // The dead robot leaves just its quality in the waiting list, not its Flag, which is why
        // the replacement comes back strong but plain.
        Assert.Equal(new[] { 1 }, m.Roster.qualitys);
        var next = Watch(m, m.Cfg.robotAddInterval + 0.1f);
        var replacement = Assert.Single(next).robot;
        Assert.Equal(1, ((RobotBehaviour)replacement.behaviour!).Quality);
        Assert.Equal(0, replacement.Flag);
        // Creating the replacement has used up the waiting entry, so one death brings one robot.
        Assert.Empty(m.Roster.qualitys);
        Assert.Same(p, m.Roster.localPlayer);
    }

    [Fact]
    public void Re_dressing_with_the_stored_choices_rebinds_nothing_and_a_new_skin_rebinds_the_body()
    {
        using var m = new MatchRig();
        m.UntilBuilt();
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        var p = m.Roster.localPlayer!;
        var body = p.Body;
        var weapon = p.Weapon;
        // Only the speed level changes, so the message has to update the speed while body and
        // weapon stay the very same objects.
        PlayerData.Instance.SetMoveSpeedAttLevel(5);
        MsgCenter.Instance.SendMsg(MsgType.UpAbility, Ability.Speed);
        Assert.Same(body, p.Body);
        Assert.Same(weapon, p.Weapon);
        Assert.Equal(GameDataHelp.Instance.GetMoveSpeedAtt(5).att, p.speed);

        MsgCenter.Instance.SendMsg(MsgType.ChangeSkinOrWeapon, Ability.Skin, 7);
        Assert.NotSame(body, p.Body);
        Assert.Equal(GameDataHelp.Instance.GetRoleConfig(7)!.model, p.Res);
        Assert.Same(weapon, p.Weapon);
        // The kept weapon must have moved to the hand of the new body; left on the old one's
        // weapon point it would no longer follow the fighter.
        Assert.Same(p.mountPoint!.weaponPoint, p.Weapon!.transform.parent);
        MsgCenter.Instance.SendMsg(MsgType.ChangeSkinOrWeapon, Ability.Weapon, 9);
        Assert.Equal(GameDataHelp.Instance.GetWeponresConfig(9)!.res, p.WeaponRes);
        Assert.Same(p.mountPoint.weaponPoint, p.Weapon!.transform.parent);
        // Back to what is stored.
        MsgCenter.Instance.SendMsg(MsgType.ChangeSkinOrWeapon, Ability.None);
        Assert.Equal(GameDataHelp.Instance.GetRoleConfig(PlayerData.Instance.GetCurrentSkin())!.model, p.Res);
        m.Frames(2);
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void The_models_a_level_can_dress_its_robots_in_are_built_ahead_one_a_frame()
    {
        using var m = new MatchRig();
        m.StartMatch();
        var level = Level(5, 2, new[] { 12, 0, 0 });
        m.Roster.SceneInit(level);
        int queued = m.Roster.ModelsToBuild;
        var help = GameDataHelp.Instance;
        // RoleResRange holds the first and last skin, both included, hence the + 1: a range of 3
        // to 5 gives three skins. Distinct drops skins shared by several configurations.
        var bodies = new[] { 1, 2, 3, 4 }.Select(help.GetAiConfig).SelectMany(ai => Enumerable.Range(ai!.RoleResRange[0], ai.RoleResRange[1] - ai.RoleResRange[0] + 1))
            .Distinct().Select(s => help.GetRoleConfig(s)!.model).ToList();
        // The queue must be longer than the list of bodies, because it also holds other models the
        // robots need.
        Assert.True(queued > bodies.Count, $"{queued} models queued for {bodies.Count} bodies");
        m.Frames(1);
        Assert.Equal(queued - 1, m.Roster.ModelsToBuild); // spread over frames, not all in one
        m.Frames(queued);
        Assert.Equal(0, m.Roster.ModelsToBuild);
        // Built: a robot wearing any of them costs no model any more (a build allocates hundreds of kilobytes).
        foreach (var path in bodies)
        {
            // Counts bytes allocated on this thread instead of measuring time, so the result does
            // not depend on the machine's speed. The load sits between the two readings, and 4096
            // bytes leave room for a lookup but not for a build.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.NotNull(Resources.Load(path));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4096, path + " was built on demand");
        }
        // A second level set-up queues nothing already built.
        m.Roster.SceneInit(level);
        Assert.Equal(0, m.Roster.ModelsToBuild);
        Assert.Empty(m.Errors);
    }
}
