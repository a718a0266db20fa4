using System.Globalization;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The home screen and the HUD: keys, upgrades, the kill handler and the routing of a match's end.</summary>
public class HomePanelTests
{
    public static TheoryData<int, int, int> Keys => new()
    {
        { 0, 0, 0 }, { 1, 0, 1 }, { 3, 0, 3 }, { 4, 1, 4 }, { 4, 0, 0 }, { 5, 0, 1 }, { 8, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void The_home_key_row_lights_one_key_per_win_of_the_cycle(int wins, int chest, int lit)
    {
        using var rig = new HomeRig();
        HomeRig.Data.AddWinTime(wins);
        HomeRig.Data.SetChestTime(chest);
        Assert.Equal(lit, MetaRules.LitKeys(HomeRig.Data.GetWinTime(), chest));
        var home = rig.OpenHome();
        int shown = home.keys.Count(k => k.transform.GetChild(1).gameObject.activeSelf);
        Assert.Equal(MetaRules.LitKeys(HomeRig.Data.GetWinTime(), chest), shown);
    }

    [Theory]
    [InlineData(0)]   // exactly the price
    [InlineData(-1)]  // one short
    public void A_gold_upgrade_at_the_price_and_one_short(int extra)
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var speed = home.attItems[0];
        int price = speed.GetConfig(1).gold;
        HomeRig.Data.AddGold(price + extra - HomeRig.Data.GetGold(), false);
        rig.Ads.Step(2);
        bool affordable = extra >= 0;
        if (affordable) Assert.True(HomeRig.Shown(speed.gold_text) && speed.btn!.interactable);
        speed.OnGoldUp(); // the gold path, whatever the button offers
        rig.Ads.Step(2);
        Assert.Equal(affordable ? 2 : 1, HomeRig.Data.GetMoveSpeedAttLevel());
        Assert.Equal(affordable ? 0 : price - 1, HomeRig.Data.GetGold());
        Assert.Equal(affordable ? 1 : 0, rig.Sent.Count(m => m == MsgType.UpAbility));
        if (!affordable) Assert.Equal("Not enough gold!", Toast.toast!.tip!.text);
    }

    [Fact]
    public void An_upgrade_bought_through_the_pointer_and_one_by_video_when_gold_is_short()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var growth = home.attItems[1];
        int price = growth.GetConfig(1).gold;
        HomeRig.Data.AddGold(price, false);
        rig.Ads.Step(2);
        rig.Click(growth.btn!);
        Assert.Equal(2, HomeRig.Data.GetWeaponGrowthAttLevel());
        Assert.Equal(0, HomeRig.Data.GetGold());

        rig.WaitForAds(growth.AdPos);
        rig.Ads.Step(2);
        Assert.True(HomeRig.Shown(growth.ad_node));
        Assert.False(HomeRig.Shown(growth.gold_text));
        rig.Click(growth.btn!);
        rig.Video(toEnd: false); // closed early: no level
        Assert.Equal(2, HomeRig.Data.GetWeaponGrowthAttLevel());
        rig.WaitForAds(growth.AdPos);
        rig.Ads.Step(2);
        rig.Click(growth.btn!);
        rig.Video(toEnd: true);
        Assert.Equal(3, HomeRig.Data.GetWeaponGrowthAttLevel());
        Assert.Empty(rig.Ads.Errors);
    }

    [Fact]
    public void The_last_level_shows_max_and_offers_nothing()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var length = home.attItems[2];
        int max = length.GetAttMaxLevel();
        HomeRig.Data.SetWeaponlengthAttLevel(max);
        HomeRig.Data.AddGold(100000, false);
        rig.WaitForAds(length.AdPos);
        rig.Ads.Step(2);
        Assert.Equal("Max", length.gold_text!.text);
        Assert.Equal(length.GetConfig(max).att.ToString(CultureInfo.InvariantCulture), length.att_text!.text);
        Assert.False(length.btn!.interactable);
        Assert.False(HomeRig.Shown(length.ad_node));
        length.OnGoldUp();
        Assert.Equal(max, HomeRig.Data.GetWeaponlengthAttLevel());
    }

    [Fact]
    public void Kills_update_the_bar_streak_texts_and_never_show_a_negative_count()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        home.game_panel!.SetActive(true);
        home.home_panel!.SetActive(false);
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1, 1, 0.02f, 0);
        Assert.True(HomeRig.Shown(home.kill));
        Assert.False(HomeRig.Shown(home.kill_panel));
        Assert.Equal(0.2f, home.top_bar!.value, 3);
        Assert.Equal("+0.02", home.kill_text_ani!.text);
        var p = home.kill_obj_ani!.transform.localPosition;
        Assert.InRange(p.X, -350f, 280f);
        Assert.InRange(p.Y, -400f, 300f);

        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 7, 7, 0.02f, 0);
        Assert.True(HomeRig.Shown(home.kill_panel));
        Assert.Equal(home.kill_string[4], home.kill_text!.key); // a streak of 7 reads like 5
        rig.Ads.Step(1);
        Assert.Equal("0 more kills to level up", home.top_text!.GetComponent<Text>()!.text);
        rig.Seconds(2.2f);
        Assert.False(HomeRig.Shown(home.kill_panel));
    }

    [Fact]
    public void The_fourth_win_sets_the_chest_and_routes_to_the_result_with_the_earned_key()
    {
        using var rig = new HomeRig();
        HomeRig.Data.AddWinTime(3);
        var home = rig.OpenHome();
        MsgCenter.Instance.SendMsg(MsgType.Win, 5, 12);
        Assert.Equal(4, HomeRig.Data.GetWinTime());
        Assert.Equal(1, HomeRig.Data.GetChestTime());
        var result = rig.Live<VictoryPanel>();
        Assert.NotNull(result);
        Assert.True(result!.keys[3].IsPlaying(VictoryPanel.KeyEarned));
        Assert.True(HomeRig.Data.GetChestFlag());
        Assert.True(HomeRig.Shown(home)); // the HUD stays under a victory
    }

    [Fact]
    public void An_edited_name_is_the_player_name_as_soon_as_editing_ends()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var field = home.name_text!.GetComponentInParent<InputField>()!;
        field.text = "Zed";
        field.onEndEdit.Invoke(field.text);
        Assert.Equal("Zed", HomeRig.Data.GetPlayerName());
        Assert.Equal("Zed", GameOtherConfig.Instance.player_name);
    }

    [Fact]
    public void Strong_kills_fill_the_special_gauge_and_a_full_gauge_starts_over()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        int need = GameOtherConfig.Instance.aiCount;
        HomeRig.Data.SetSpecialNum(need - 2);
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1, 1, 0.02f, 0); // an ordinary robot: no charge
        rig.Ads.Step(2);
        Assert.Equal(need - 2, HomeRig.Data.GetSpecialNum());
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 2, 1, 0.02f, 1);
        rig.Ads.Step(2);
        Assert.Equal((float)(need - 1) / need, home.specialSlider!.value, 3);
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 3, 1, 0.02f, 1);
        rig.Ads.Step(2);
        Assert.Equal(0, HomeRig.Data.GetSpecialNum()); // full: the power goes to the fighter and the count starts over
        Assert.Equal(1f, home.specialSlider.value, 3);
    }
}
