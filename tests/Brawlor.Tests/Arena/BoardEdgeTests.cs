namespace Brawlor.Tests.Arena;

/// <summary>The skateboard's speed near the shore: a rider still steers away from the water in time.</summary>
public class BoardEdgeTests
{
    [Theory]
    [InlineData(false, 3f)]
    [InlineData(true, 3f)]   // a new player's speed
    [InlineData(true, 5.5f)] // past the last speed upgrade
    public void A_rider_heading_for_the_water_turns_back_from_two_steps_off_the_shore_and_stays_dry(bool board, float speed)
    {
        using var m = new Brawlor.Tests.Match.MatchRig();
        var p = m.StartMatch();
        m.RunFor(m.Cfg.immunoTime + 0.2f);
        p.BaseSpeed = p.Speed = speed;
        if (board) Assert.True(p.BuffControl!.AddBuff(AddMoveSpeed2.Id, null));
        Assert.Equal(board ? speed * 1.5f : speed, p.Speed, 4);
        var lp = (LocalPlayBehaviour)p.Behaviour!;
        // Straight east at the water, which starts at x = 8; the stick turns the rider round two steps before.
        p.transform.SetPositionAndRotation(Vector3.Zero, MathX.LookRotation(Vector3.UnitX, Vector3.UnitY));
        lp.SetForward(Vector3.UnitX);
        float reached = 0f;
        bool turned = false;
        for (int i = 0; i < 240 && p.Alive; i++)
        {
            if (!turned && p.transform.position.X >= 6f) { lp.SetForward(-Vector3.UnitX); turned = true; }
            reached = MathF.Max(reached, p.transform.position.X);
            m.Frames(1);
        }
        Assert.True(turned);
        Assert.True(p.Alive, $"the rider drowned (reached x = {reached} at speed {p.Speed})");
        Assert.InRange(reached, 6f, 7f);
        Assert.Equal(0, m.Count(MsgType.PlayerDead));
    }
}
