/*
 * Plays out fights between fighters on the rig's small arena and checks deaths, mounts, kill
 * streaks and growth. Robots normally go through Begin and wait out their immunity before a touch
 * can count. Touches are then reported through MatchRig.Strike, which calls the weapon's trigger
 * handler directly, except in the first test, where moved bodies let the physics report them. The
 * rig works through shared singletons, so the tests create their own and dispose of it at the end.
 */
namespace Brawlor.Tests.Match;

public class FighterTests
{
    /// <summary>
    /// A skin id for which the tables must name a mount; the test checks that one was built before
    /// it relies on it.
    /// </summary>
    private const int Mounted = 34;

    [Fact]
    public void Two_weapons_touching_in_one_step_kill_only_the_one_reported_second()
    {
        using var m = new MatchRig();
        m.UntilBuilt();
        // Face to face, each weapon reaching into the other's body: one physics step sees both touches.
        var a = m.Robot(1, 1, new Vector3(-6, 0, -6), 0f, length: 1.2f);
        var b = m.Robot(2, 1, new Vector3(6, 0, -6), 180f, length: 1.2f);
        a.Begin();
        b.Begin();
        // The robots wait far apart until their immunity has run out, since a touch before that
        // would kill nobody.
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        int deaths = 0;
        // Died is a static event, so the handler is kept in a variable and removed in the finally
        // block; otherwise it would go on counting deaths after this test.
        Action<BaseRole, string> died = (_, _) => deaths++;
        BaseRole.Died += died;
        try
        {
            a.transform.position = new Vector3(0, 0, -0.7f);
            b.transform.position = new Vector3(0, 0, 0.7f);
            m.Frames(2);
        }
        finally { BaseRole.Died -= died; }
        Assert.Equal(1, deaths);
        Assert.True(a.Alive ^ b.Alive, "exactly one survives");
        // Either robot may be the one reported first, so the test works out the winner instead of
        // expecting a fixed one.
        var (winner, loser) = a.Alive ? (a, b) : (b, a);
        Assert.Equal(1, winner.curKill);
        Assert.Equal(0, loser.curKill);
        Assert.False(loser.weapon!.Armed);
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void A_mounted_fighter_that_is_hit_loses_the_mount_and_is_immune_again()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        var rider = m.Robot(Mounted, 2, new Vector3(0, 0, 3));
        Assert.NotNull(rider.MountGo);
        rider.Begin();
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        Assert.Equal((int)GameLayer.Role, rider.mountPoint!.boneRoot!.gameObject.layer);
        float grown = player.bodySize;
        int kills = player.curKill;

        MatchRig.Strike(player, rider);
        Assert.True(rider.Alive);
        Assert.Equal("", rider.MountRes);
        Assert.Null(rider.MountGo);
        Assert.Equal((int)GameLayer.Immuno, rider.mountPoint.boneRoot.gameObject.layer);
        // The killer grows by a kill's worth, but counts no kill and announces none.
        Assert.Equal(grown + 0.01f, player.bodySize, 5);
        Assert.Equal(kills, player.curKill);
        Assert.Equal(0, player.killstreaks);
        Assert.Equal(0, m.Count(MsgType.KillEnemy));

        MatchRig.Strike(player, rider); // immune: the body is not on the fighter layer
        Assert.True(rider.Alive);
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        Assert.Equal((int)GameLayer.Role, rider.mountPoint.boneRoot.gameObject.layer);
        MatchRig.Strike(player, rider);
        Assert.False(rider.Alive);
        Assert.Equal(kills + 1, player.curKill);
        Assert.Equal(1, m.Count(MsgType.KillEnemy));
        Assert.Empty(m.Errors);
    }

    /// <summary>
    /// Times are seconds after the start. Kills at 0, 2.9 and 5.8 still make a streak because the
    /// interval runs from the previous kill, not the first; in the last row the gap of 3.5 s breaks
    /// it and the third kill counts as 1 again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f, 2f }, true)]
    [InlineData(new[] { 0f, 2.9f, 5.8f }, true)]
    [InlineData(new[] { 0f, 1f, 4.5f }, false)]
    public void Three_kills_each_within_the_streak_interval_show_the_streak_until_it_lapses(float[] at, bool shown)
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        // Far above the three kills made here, so that reaching the level's goal does not
        // interfere with the streak.
        player.killNum = 99;
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        float start = m.Now;
        for (int i = 0; i < at.Length; i++)
        {
            // The wait is worked out from the common start, so frames that overshoot one kill time
            // do not push the later ones back.
            m.RunFor(start + at[i] - m.Now);
            // Fighting skips the new robot's immunity, which would otherwise use up the time
            // between kills.
            MatchRig.Strike(player, m.Fighting(m.Robot(3 + i, 1, new Vector3(2 * i - 2, 0, 5))));
        }
        Assert.Equal(shown, player.killstreaksEffect != null);
        Assert.Equal(shown ? 3 : 1, player.killstreaks);
        var kill = m.Sent.Last(s => s.type == MsgType.KillEnemy).args;
        Assert.Equal(new object[] { 3, player.killstreaks, player.weaponGrowth * 2f, 0 }, kill);
        if (!shown) return;
        // Looks 0.2 s before the interval ends and again 0.2 s after it, which leaves room for
        // frame rounding on both sides.
        m.RunFor(m.Cfg.killstreaksInterval - 0.2f);
        Assert.NotNull(player.killstreaksEffect);
        m.RunFor(0.4f);
        Assert.Null(player.killstreaksEffect);
        Assert.Equal(3, player.killstreaks); // the counter waits for the next kill
    }

    [Fact]
    public void Growth_shows_at_most_the_size_limit_while_the_zoom_follows_the_whole_size()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        // From 1 the size becomes 2.4, but the transform stops at 2, while the zoom is looked up
        // with 2.4.
        player.AddGrowWeapon(1.4f);
        m.Frames(1);
        Assert.Equal(2.4f, player.bodySize, 4);
        Assert.Equal(new Vector3(2f), player.transform.localScale);
        Assert.Equal(m.World.coord2.GetValue(2.4f), m.Cam.zoom, 3);
        // The loss comes off the whole size: 2.4 - 1.9 gives 0.5, where taking it from the shown 2
        // would give 0.1.
        player.AddGrowWeapon(-1.9f);
        Assert.Equal(0.5f, player.transform.localScale.X, 4);
    }

    [Fact]
    public void A_weapon_touching_its_own_body_or_the_dead_does_nothing()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        var robot = m.Robot(5, 3, new Vector3(0, 0, 3));
        robot.Begin();
        m.RunFor(m.Cfg.immunoTime + 0.5f);
        MatchRig.Strike(player, player);
        Assert.True(player.Alive);
        // The robot is stopped only after its starting immunity has passed, so that immunity
        // cannot be the reason the strike counts for nothing.
        robot.Stop();
        MatchRig.Strike(player, robot);
        Assert.Equal(0, player.curKill);
        Assert.Equal(0, m.Count(MsgType.KillEnemy));
    }
}
