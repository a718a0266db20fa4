namespace Brawlor.Tests.Match;

public class WholeMatchTests
{
    [Fact]
    public void A_match_steered_by_touch_alone_ends_in_a_win_and_the_next_level()
    {
        using var m = new MatchRig();
        m.UntilBuilt();
        m.World.born_pos!.position = new Vector3(0, 0, -8);
        MsgCenter.Instance.SendMsg(MsgType.BackHome);
        var p = m.Roster.localPlayer!;
        p.killNum = 1; // a tiny level: one kill wins
        MsgCenter.Instance.SendMsg(MsgType.GameStart);
        // One robot ahead, looking away; it has no tree, so it stands.
        var robot = m.Robot(12, 8, new Vector3(3, 0, 6), 0f);
        m.Roster.roles.Remove(robot);
        m.Roster.roles.Add(robot);
        robot.Begin();
        // Both immunities run out first: a weapon armed while already inside a body would not strike it.
        m.RunFor(m.Cfg.immunoTime + 0.2f);

        var stick = m.Stick;
        var press = new Vector2(270, 240);
        stick.FingerDown(press);
        float start = m.Now;
        while (m.Count(MsgType.Win) == 0 && m.Now - start < 20f)
        {
            var to = robot.transform.position - p.transform.position;
            to.Y = 0;
            if (p.Alive && to.LengthSquared() > 1e-4f)
            {
                var knob = AutoPilot.ToKnob(Vector3.Normalize(to), m.Cam.transform);
                stick.Input(press + knob * stick.screenLimit * 0.7f);
            }
            m.Frames(1);
        }
        stick.FingerUp(press);
        Assert.Equal(1, m.Count(MsgType.KillEnemy));
        Assert.Equal(new object[] { 1, 0 }, m.Sent.Single(s => s.type == MsgType.Win).args);
        Assert.Equal(new object[] { robot }, m.Sent.First(s => s.type == MsgType.AnyOneDie).args);
        m.Frames(15);
        Assert.Equal(2, PlayerData.Instance.GetCurrentLevel());
        Assert.Equal(GameWorld.SceneState.SceneCreated, m.World.State);
        Assert.Empty(m.Errors);
    }
}
