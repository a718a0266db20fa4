using ExtensionX;

namespace Brawlor.Tests.Match;

/// <summary>The special-power gauge runs in the match: no home screen or HUD is needed to fill it.</summary>
public class PowerGaugeTests
{
    [Fact]
    public void Special_kills_fill_the_gauge_in_a_match_without_a_hud_and_the_power_goes_to_the_fighter()
    {
        using var m = new MatchRig();
        var player = m.StartMatch();
        var control = (LocalPlayBehaviour)player.behaviour!;
        var data = PlayerData.Instance;
        int need = MetaRules.SpecialNeed;
        data.SetSpecialNum(need - 2);
        var plain = m.Robot(1, 1, new Vector3(5, 0, 5));
        var special = m.Robot(1, 1, new Vector3(-5, 0, 5));
        special.Flag = MetaRules.StrongFlag;
        var charges = new List<int>();
        Action<int> seen = charges.Add;
        PowerGauge.Charged += seen;
        try
        {
            control.OnKillRole(plain);
            Assert.Equal(need - 2, data.GetSpecialNum()); // an ordinary robot charges nothing
            control.OnKillRole(special);
            m.Frames(1);
            Assert.Equal(need - 1, data.GetSpecialNum());
            var buffs = player.GetComponent<BuffControl>()!;
            Assert.False(buffs.CheckHasSuchBuff(MetaRules.SpecialBuff));

            control.OnKillRole(special);
            Assert.Equal(need, data.GetSpecialNum()); // full until the fighter's next frame step
            m.Frames(1);
            Assert.True(buffs.CheckHasSuchBuff(MetaRules.SpecialBuff));
            Assert.Equal(0, data.GetSpecialNum());
            Assert.True(control.gauge.PowerRunning);

            control.OnKillRole(special); // no charge while the power runs
            Assert.Equal(0, data.GetSpecialNum());
            Assert.Equal(new[] { need - 1, need }, charges);
        }
        finally { PowerGauge.Charged -= seen; }
        Assert.Empty(m.Errors);
    }
}
