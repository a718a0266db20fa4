/*
 * Covers the home screen's key row, its three ability upgrades by gold or by video, the keyboard's
 * default button, the player name and the equipment loan. Each test builds a HomeRig and works on
 * the shared PlayerData, setting levels and gold there and then stepping a few frames so that the
 * widgets catch up. Some actions go through the pointer and others call the widget's method
 * directly, to reach a path that the button itself might not offer at that moment.
 */
using System.Globalization;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The home screen: keys, upgrades and the player name.</summary>
public class HomePanelTests
{
    /// <summary>
    /// Columns are wins, chest value and lit keys. The row repeats every four wins, so 5 wins light
    /// 1 key. At a full cycle the chest value decides: 4 wins light all 4 keys with chest 1 and
    /// none with chest 0.
    /// </summary>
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
        // A key is lit when its second child is active, so the panel's own objects are counted and
        // compared with the rule.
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
        // Adds the difference to the present balance, so the result is exact whatever the player
        // starts with. With a price of 100, a balance of 30 and one short, it adds 69 and leaves
        // 99.
        HomeRig.Data.AddGold(price + extra - HomeRig.Data.GetGold(), false);
        rig.Ads.Step(2);
        bool affordable = extra >= 0;
        if (affordable) Assert.True(GameSceneRig.Shown(speed.gold_text) && speed.btn!.interactable);
        speed.OnGoldUp(); // the gold path, whatever the button offers
        rig.Ads.Step(2);
        Assert.Equal(affordable ? 2 : 1, HomeRig.Data.GetMoveSpeedAttLevel());
        // A refused purchase must take nothing, so the balance stays one below the price. It must
        // also send no UpAbility message.
        Assert.Equal(affordable ? 0 : price - 1, HomeRig.Data.GetGold());
        Assert.Equal(affordable ? 1 : 0, rig.Sent.Count(m => m == MsgType.UpAbility));
        if (!affordable) Assert.Equal("Not enough gold!", Toast.toast!.tip!.text);
    }

    [Fact]
    public void The_upgrade_burst_shows_for_a_moment_and_goes_even_when_a_second_upgrade_restarts_it()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var speed = home.attItems[0];
        // Pays for both steps, from level 1 to 2 and from 2 to 3, so that the second press is not
        // refused for want of gold.
        HomeRig.Data.AddGold(speed.GetConfig(1).gold + speed.GetConfig(2).gold, false);
        var star = speed.upEff!.GetComponent<Image>()!;
        float alpha = star.color.a;
        speed.OnGoldUp();
        rig.Seconds(0.2f);
        Assert.True(GameSceneRig.Shown(speed.upEff));
        speed.OnGoldUp(); // mid-fade: starts again from full
        rig.Seconds(0.3f);
        Assert.True(GameSceneRig.Shown(speed.upEff));
        // Half a second after the first purchase but only 0.3 seconds after the second. A fade
        // left running from the first burst would have dimmed the star by now.
        Assert.Equal(alpha, star.color.a, 3);
        rig.Seconds(1f);
        Assert.False(GameSceneRig.Shown(speed.upEff));
        Assert.Equal(alpha, star.color.a, 3); // the next burst starts as bright as the first
        Assert.Equal(3, HomeRig.Data.GetMoveSpeedAttLevel());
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

        // The purchase above left no gold, so once a video has loaded the same button changes from
        // the price to the ad.
        rig.WaitForAds(growth.AdPos);
        rig.Ads.Step(2);
        Assert.True(GameSceneRig.Shown(growth.ad_node));
        Assert.False(GameSceneRig.Shown(growth.gold_text));
        rig.Click(growth.btn!);
        rig.Video(toEnd: false); // closed early: no level
        Assert.Equal(2, HomeRig.Data.GetWeaponGrowthAttLevel());
        // The video just shown is used up, so another has to load before the button can offer one
        // again.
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
        // With plenty of gold and a loaded video, only the level cap can be the reason that
        // nothing is offered.
        rig.WaitForAds(length.AdPos);
        rig.Ads.Step(2);
        Assert.Equal("Max", length.gold_text!.text);
        Assert.Equal(length.GetConfig(max).att.ToString(CultureInfo.InvariantCulture), length.att_text!.text);
        Assert.False(length.btn!.interactable);
        Assert.False(GameSceneRig.Shown(length.ad_node));
        // Calls the purchase past the disabled button: the method itself must also refuse to go
        // beyond the last level.
        length.OnGoldUp();
        Assert.Equal(max, HomeRig.Data.GetWeaponlengthAttLevel());
    }

    [Fact]
    public void Enter_and_Space_press_the_top_dialogs_default_button_never_the_screen_under_it_nor_while_a_name_is_typed()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var keys = rig.Ads.Scene.Pointer;
        var start = home.home_panel!.transform.Find("StartBtn")!.GetComponent<Button>()!;
        int started = 0;
        // Counts presses of Start for the whole test. The count must stay 0 through every dialog
        // and reach 1 only at the end.
        start.onClick.AddListener(() => started++);

        // A space typed into the name is a space, not a match.
        var field = home.name_text!.GetComponentInParent<InputField>()!;
        rig.Click(field);
        Assert.True(field.isFocused);
        keys.Tap(Key.Space);
        Assert.Equal(0, started);
        // Ends the typing, since a focused field keeps the keys from the default buttons that the
        // next stages press.
        keys.Tap(Key.Escape);
        Assert.False(field.isFocused);

        // The calendar over the home screen: Enter claims the day, never the Start under its mask.
        rig.Ui.ShowDialog<SignPanel>(PanelLayer.Home, null, null);
        rig.Seconds(0.6f);
        var sign = rig.Live<SignPanel>()!;
        keys.Tap(Key.Enter);
        // A stored day of 1 shows that the claim went through, from 0 before.
        Assert.Equal(1, Prefs.GetInt(SignPanel.DayKey, 0));
        Assert.Equal(0, started);

        // Its gold pop-up on top: Space takes it, and the calendar under it is left alone.
        rig.Ads.StepUntil(() => rig.Live<SignGetPanel>() is { } p && GameSceneRig.Shown(p.GetBtn), "the gold pop-up");
        rig.Seconds(0.5f);
        keys.Tap(Key.Space);
        Assert.Null(rig.Live<SignGetPanel>());
        Assert.NotNull(rig.Live<SignPanel>());

        // Claimed, the calendar's default is its close button.
        rig.Ads.StepUntil(() => GameSceneRig.Shown(sign._closeBtn), "the close button");
        // Lets the button's appearing motion finish before the key is sent.
        rig.Seconds(0.5f);
        keys.Tap(Key.Enter);
        rig.Ads.Settle(5);
        Assert.Null(rig.Live<SignPanel>());
        if (rig.Ads.View.IsShowing)                                  // the calendar's own interstitial
        {
            keys.Tap(Key.Enter);                                     // the ad is on top: nothing under it is pressed
            Assert.Equal(0, started);
            rig.Ads.StepUntil(() => rig.Ads.View.HasFinished, "the end of the calendar's interstitial");
            rig.Ads.Click(rig.Ads.View.CloseButton!);
            rig.Ads.Settle(10);
        }
        Assert.False(rig.Ui.ModalOpen);
        Assert.Equal(0, started);

        // Nothing over the home screen: Enter is Start.
        keys.Tap(Key.Enter);
        Assert.Equal(1, started);
    }

    [Fact]
    public void An_edited_name_is_the_player_name_as_soon_as_editing_ends()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var field = home.name_text!.GetComponentInParent<InputField>()!;
        field.text = "Zed";
        // Raises the end-of-edit event by hand, without focus or keys. The name must reach both
        // the saved player data and the match's configuration.
        field.onEndEdit.Invoke(field.text);
        Assert.Equal("Zed", HomeRig.Data.GetPlayerName());
        Assert.Equal("Zed", GameOtherConfig.Instance.player_name);
    }

    [Fact]
    public void A_loan_after_its_video_stores_its_matches_and_its_item_in_one_step()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        // The true argument also finds the loan widget while its object is inactive.
        var loan = home.GetComponentInChildren<FreeEquip>(true)!;
        rig.WaitForAds(loan.adID);
        // The loan on offer is held in static fields, so it is set before the widget is used: item
        // 2 of the weapons, the number read back below.
        FreeEquip.free_use_id = 2;
        FreeEquip.free_type = ChestType.Weapon;
        var work = Directory.CreateTempSubdirectory("brawlor-loan-steps-").FullName;
        // Started after the ads have loaded and before the loan is taken, so the steps it records
        // are those of the loan and its video. It is verified before it is disposed.
        var recorder = new Brawlor.Tests.Progress.StoreWriteRecorder(rig.Ads.DataDir, work);
        loan.OnFreeEquip();
        rig.Video(toEnd: true);
        var (steps, _) = recorder.Verify();
        recorder.Dispose();
        try { Directory.Delete(work, true); } catch (IOException) { }
        Assert.Equal(2, HomeRig.Data.GetFreeWeapon());
        Assert.True(HomeRig.Data.GetFreeTimes() > 0);
        // There must be exactly one write step named "loan" and it must hold both keys. Two
        // separate writes could be cut apart and leave matches without an item, or an item without
        // matches.
        var changed = Assert.Single(steps["loan"]);
        Assert.Contains("prefs:key_player_free_times", changed);
        Assert.Contains("prefs:key_player_free_weapon", changed);
    }
}
