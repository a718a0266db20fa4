using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The match HUD under the home screen: the kill handler's texts and bar, and the special gauge.</summary>
public class MatchHudTests
{
    [Fact]
    public void Kills_update_the_bar_streak_texts_and_never_show_a_negative_count()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        home.game_panel!.SetActive(true);
        home.home_panel!.SetActive(false);
        var hud = home.hud!;
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1, 1, 0.02f, 0);
        Assert.True(GameSceneRig.Shown(hud.kill));
        Assert.False(GameSceneRig.Shown(hud.kill_panel));
        Assert.Equal(1f / GameDataHelp.Instance.GetLevelConfig(1).killNum, hud.top_bar!.value, 3);
        Assert.Equal("+0.02", hud.kill_text_ani!.text);
        int target = GameDataHelp.Instance.GetLevelConfig(1).killNum;
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, target - 1, 1, 0.02f, 0);
        rig.Ads.Step(1);
        Assert.Equal("1 more kill to level up", hud.top_text!.GetComponent<Text>()!.text); // one, not "1 more kills"
        var p = hud.kill_obj_ani!.transform.localPosition;
        Assert.InRange(p.X, -350f, 280f);
        Assert.InRange(p.Y, -400f, 300f);

        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 7, 7, 0.02f, 0);
        Assert.True(GameSceneRig.Shown(hud.kill_panel));
        Assert.Equal(hud.kill_string[4], hud.kill_text!.key); // a streak of 7 reads like 5
        rig.Ads.Step(1);
        Assert.Equal("0 more kills to level up", hud.top_text!.GetComponent<Text>()!.text);
        rig.Seconds(2.2f);
        Assert.False(GameSceneRig.Shown(hud.kill_panel));
    }

    [Fact]
    public void The_hud_shows_the_match_gauge_and_a_full_gauge_before_the_match_empties_it()
    {
        using var rig = new HomeRig();
        var hud = rig.OpenHome().hud!;
        // A gauge of several steps (the shipped one fills at one special kill).
        GameOtherConfig.Instance.aiCount = 10;
        int need = GameOtherConfig.Instance.aiCount;
        HomeRig.Data.SetSpecialNum(need - 2);
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1, 1, 0.02f, 1); // the message alone charges nothing: the match does
        rig.Ads.Step(2);
        Assert.Equal(need - 2, HomeRig.Data.GetSpecialNum());
        var gauge = new PowerGauge();
        gauge.OnKill(0); // an ordinary robot: no charge
        rig.Ads.Step(2);
        Assert.Equal(need - 2, HomeRig.Data.GetSpecialNum());
        gauge.OnKill(1);
        rig.Ads.Step(2);
        Assert.Equal((float)(need - 1) / need, hud.specialSlider!.value, 3);
        gauge.OnKill(1);
        gauge.Step(null); // the match takes the power first; the HUD still shows what filled it
        Assert.Equal(0, HomeRig.Data.GetSpecialNum());
        rig.Ads.Step(2);
        Assert.Equal(1f, hud.specialSlider.value, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_match_clears_the_hud_before_the_result_shows(bool won)
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var hud = home.hud!;
        home.home_panel!.SetActive(false);
        home.game_panel!.SetActive(true);
        home.BeforeStartGame();
        hud.is_game_start = true;
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 2, 1, 0.02f, 0);
        Assert.True(hud.top_bar!.value > 0f);

        if (won) MsgCenter.Instance.SendMsg(MsgType.Win, 2, 7);
        else MsgCenter.Instance.SendMsg(MsgType.GameOver, 2, 7, "drop");
        Assert.False(hud.is_game_start);
        Assert.False(home.is_game_start);
        Assert.Empty(hud.names_map);
        Assert.False(GameSceneRig.Shown(hud.kill_bar));
        Assert.Equal(0f, hud.top_bar.value);
        // A win keeps the HUD up under the result; a death hides the whole screen under it.
        Assert.Equal(won, GameSceneRig.Shown(home));
        Assert.True(rig.Live<VictoryPanel>() != null || rig.Live<RevivePanel>() != null);
    }
}
