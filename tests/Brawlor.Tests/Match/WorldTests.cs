/*
 * Checks how the game world reacts to match messages and where it places the player and the
 * robots. Messages go through the MsgCenter singleton, and the tests then read the world, roster,
 * camera, stick and saved player data. State such as Running changes within the send, while a
 * level rebuild and the end of a drowning need frames to pass first. Whether the world is running
 * decides if Revive and Fail are obeyed, so the order in which they are sent matters.
 */
namespace Brawlor.Tests.Match;

public class WorldTests
{
    [Theory]
    [InlineData(3, 4, true)]   // the next level is on another map: the map scene is swapped
    [InlineData(1, 2, false)]  // same map: only the roles and pick-ups are rebuilt
    [InlineData(36, 36, false)] // the last level is played again
    public void A_win_advances_the_level_and_rebuilds_the_arena(int level, int next, bool swapped)
    {
        using var m = new MatchRig(level: level);
        // The third case relies on 36 being the last level; with a longer table it would advance
        // to 37 instead of repeating.
        Assert.Equal(36, GameDataHelp.Instance.LevelMax);
        m.StartMatch();
        var map = m.World.map;
        // Starting the match has already built an arena, so the test compares with this count and
        // expects exactly one more.
        int built = m.Count(MsgType.SceneInitComplete);
        MsgCenter.Instance.SendMsg(MsgType.Win, 5, 0);
        Assert.False(m.World.Running);
        // The match stops at once on the win, but the rebuild is spread over frames, and twelve
        // are allowed for it.
        m.Frames(12);
        Assert.Equal(GameWorld.SceneState.SceneCreated, m.World.State);
        Assert.Equal(built + 1, m.Count(MsgType.SceneInitComplete));
        Assert.Equal(next, PlayerData.Instance.GetCurrentLevel());
        Assert.Equal(GameDataHelp.Instance.GetLevelConfig(next).Map, m.World.sceneName);
        Assert.Equal(swapped, map != m.World.map);
        Assert.Empty(m.Roster.roles); // until the player comes home again
        // The rebuilt arena's water must have its handler attached again, or drowning would go
        // unnoticed on the next level.
        Assert.NotNull(m.World.waters!.GetChild(0).gameObject.GetComponent<Water>()!.TriggerEnter);
        Assert.Empty(m.Errors);
    }

    [Fact]
    public void Revive_and_fail_are_refused_while_running_and_death_is_honoured_any_time()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        // Had this been obeyed, the roster would have lost its player; the same message succeeds
        // below once the match has stopped.
        MsgCenter.Instance.SendMsg(MsgType.Fail);
        Assert.Same(p, m.Roster.localPlayer);
        MsgCenter.Instance.SendMsg(MsgType.Revive);
        Assert.True(m.World.Running);
        // No fighter has been struck: the message alone stops a running match, and that is what
        // lets the next Fail through.
        MsgCenter.Instance.SendMsg(MsgType.PlayerDead, 0);
        Assert.False(m.World.Running);
        Assert.False(m.Stick.Interactable);
        MsgCenter.Instance.SendMsg(MsgType.Fail);
        Assert.Null(m.Roster.localPlayer);
        Assert.Empty(m.Roster.roles);
    }

    [Fact]
    public void Drowning_moves_the_revive_point_eight_units_towards_the_centre_and_revive_plays_on_from_there()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        m.RunFor(0.1f);
        var at = new Vector3(12f, 0f, 16f); // 20 units from the centre
        p.transform.position = at;
        var ctl0 = (LocalPlayBehaviour)p.behaviour!;
        // Read before the fall, because drowning turns the heading round and the check after the
        // revive needs the earlier value.
        var heading = ctl0.forward;
        p.OnEnterWater();
        Assert.Equal(1, m.Count(MsgType.PlayerDead));
        m.RunFor(1.6f);
        var over = m.Sent.Single(s => s.type == MsgType.GameOver).args;
        Assert.Equal("drop", over[2]);
        var ctl = (LocalPlayBehaviour)p.behaviour!;
        // From (12, 16), 20 units out, eight units inward leave 12. That is 12 / 20 = 0.6 of the
        // way, so the expected point is (7.2, 9.6).
        Assert.True(Vector3.Distance(new Vector3(12f * 0.6f, 0f, 16f * 0.6f), ctl.RevivePos) < 1e-4f, $"revive point {ctl.RevivePos}");

        MsgCenter.Instance.SendMsg(MsgType.Revive);
        Assert.True(m.World.Running && p.Alive);
        Assert.True(Vector3.Distance(ctl.RevivePos, p.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(-heading, ctl.forward) < 1e-4f, $"the fall reversed the heading {heading}; after the revive it is {ctl.forward}");
        Assert.Same(p.transform, m.Cam.target);
        // A revived fighter is immune again, as at the start of a match, and its bones go back to
        // that layer.
        Assert.Equal((int)GameLayer.Immuno, p.mountPoint!.boneRoot!.gameObject.layer);
    }

    [Theory]
    [InlineData(1f, 2.4f)] // a long weapon on a small body: framed by the weapon
    [InlineData(2.4f, 1f)] // a big body with a short weapon: framed by the body
    public void The_zoom_is_the_larger_of_the_body_and_weapon_responses(float body, float length)
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        p.bodySize = body;
        p.weaponSize = length;
        m.Frames(1);
        // The expectation reads the world's own two curves, so retuning them does not break the
        // test; only the choice of the larger is fixed here.
        float expected = MathF.Max(m.World.coord2.GetValue(body), m.World.coord.GetValue(length));
        Assert.Equal(expected, m.Cam.zoom, 4);
        // Makes sure the larger size really widened the view, which the comparison above would not
        // show if both curves were flat.
        Assert.True(m.Cam.zoom > m.World.coord2.GetValue(1f) + 1f);
    }

    [Fact]
    public void The_start_uses_up_one_trial_match_and_home_puts_the_player_at_the_born_point()
    {
        using var m = new MatchRig();
        // Set to two so that one start leaves one, which tells a single deduction from a reset to
        // zero.
        PlayerData.Instance.SetFreeTimes(2);
        m.UntilBuilt();
        m.World.born_pos!.position = new Vector3(2f, 5f, -3f);
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        var p = m.Roster.localPlayer!;
        Assert.Equal("localPlayer", p.name);
        // The born point's height of 5 is dropped: the player takes its x and z but stands at
        // ground level.
        Assert.Equal(new Vector3(2f, 0f, -3f), p.transform.position);
        Assert.Same(m.World.born_look_at_pos, m.Cam.target);
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        Assert.Equal(1, PlayerData.Instance.GetFreeTimes());
        Assert.Same(p.transform, m.Cam.target);
        Assert.True(m.Stick.Interactable);
    }

    [Fact]
    public void Water_entered_by_something_that_is_no_fighter_is_reported_and_ignored()
    {
        using var m = new MatchRig();
        m.UntilBuilt();
        var stone = new SceneObject("stone");
        var c = stone.AddComponent<SphereCollider>();
        // The handler is called directly with a collider that has no fighter behind it. One error
        // must be reported and nothing thrown.
        m.World.OnEnterWater(c);
        Assert.Equal(new[] { GameWorld.WaterError }, m.Errors);
    }

    [Fact]
    public void Drowning_during_the_special_power_with_the_kills_reached_is_a_defeat_and_never_also_a_victory()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        // The result is asserted because without the buff nothing would hold the victory back, and
        // the rest would test another situation.
        Assert.True(p.GetComponent<BuffControl>()!.AddBuff(AIAdvanceBuff.Id, null));
        Assert.True(p.ProtectionState);
        p.curKill = p.killNum;
        p.CheckPass();
        Assert.True(p.Alive); // the power holds the victory back
        // Drowning stops the buffs, and the power's end reaches the controller before its own stop.
        p.OnEnterWater();
        Assert.False(p.ProtectionState);
        // Eight seconds leave time for a delayed victory to send its message, so a Win that had
        // only been postponed would be counted.
        m.RunFor(8f);
        Assert.Equal(0, m.Count(MsgType.Win));
        Assert.Equal(1, m.Count(MsgType.GameOver));
    }

    [Fact]
    public void No_robot_appears_within_the_safe_radius_of_the_living_player_while_a_spawn_box_lies_beyond_it()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        p.transform.position = Vector3.Zero;
        m.Cfg.robotSafeRadius = 6f;
        // The rig's box lies 3–5 units from the player; three more lie well beyond the radius.
        var range = m.World.generateRange!;
        // These boxes reach no nearer than (8, 8), about 11.3 units out, so any point in them
        // satisfies the radius of 6.
        foreach (var c in new[] { new Vector3(-9, 0, -9), new Vector3(9, 0, -9), new Vector3(-9, 0, 9) })
        {
            var box = new SceneObject("Far");
            box.transform.SetParent(range, false);
            var bc = box.AddComponent<BoxCollider>();
            // The disabled collider takes no part in physics but still marks out a spawn area.
            bc.enabled = false;
            bc.center = c;
            bc.size = new Vector3(2, 1, 2);
        }
        static float Flat(Vector3 a) => MathF.Sqrt(a.X * a.X + a.Z * a.Z);
        // Positions are random, so 200 draws are taken to make a rare breach likely to appear.
        // Distance is measured on the ground plane.
        var guarded = Enumerable.Range(0, 200).Select(_ => Flat(m.World.GetRobotRandomPos())).ToList();
        Assert.All(guarded, d => Assert.True(d >= 6f, $"a robot {d:0.0} units from the player"));

        // A dead player needs no room: the spawn boxes are drawn from plainly, the near one included.
        p.isDead = true;
        var free = Enumerable.Range(0, 200).Select(_ => Flat(m.World.GetRobotRandomPos())).ToList();
        // One near spot is enough to show that the radius no longer applies once the player is
        // dead.
        Assert.Contains(free, d => d < 6f);
    }

    [Fact]
    public void Robots_keep_out_of_the_safe_radius_even_when_nearly_every_spawn_box_lies_near_the_player()
    {
        using var m = new MatchRig();
        var p = m.StartMatch();
        p.transform.position = Vector3.Zero;
        m.Cfg.robotSafeRadius = 6f;
        // Nine more boxes beside the rig's one (3–5 units away), and a single small one far off: most
        // rounds of draws find no point beyond the radius.
        var range = m.World.generateRange!;
        void Box(Vector3 c, float size)
        {
            var box = new SceneObject("Box");
            box.transform.SetParent(range, false);
            var bc = box.AddComponent<BoxCollider>();
            bc.enabled = false;
            bc.center = c;
            bc.size = new Vector3(size, 1, size);
        }
        // The centres run from x = -2 to 2 at z = -3. The farthest corner, (2.5, -3.5), is about
        // 4.3 units out, so none of these boxes can give a valid spot.
        for (int i = 0; i < 9; i++) Box(new Vector3(-2 + i * 0.5f, 0, -3), 1f);
        Box(new Vector3(9, 0, 9), 1f);
        var spots = Enumerable.Range(0, 200).Select(_ => m.World.GetRobotRandomPos()).ToList();
        Assert.All(spots, q => Assert.True(MathF.Sqrt(q.X * q.X + q.Z * q.Z) >= 6f, $"a robot at {q}"));
        // Inside the far box (its corner at the most), not beyond it.
        Assert.All(spots, q => Assert.True(q.X is >= 8.5f and <= 9.5f && q.Z is >= 8.5f and <= 9.5f, $"a robot at {q}"));
    }
}
