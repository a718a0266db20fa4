/*
 * Plays the end of a match through a headless HomeRig. A test opens the home screen, then either
 * opens VictoryPanel directly through Result or sends GameOver or Win through MsgCenter and lets
 * the routing pick the panel. It then steps simulated time, clicks widgets and checks texts, gold
 * and the messages recorded in rig.Sent. Ads have to be loaded with WaitForAds before an offer
 * that depends on them is triggered. Gold checks compare with a balance read beforehand, not with
 * a fixed sum. KeyClips and CountPasses are static rules and are tested without a rig.
 */
using System.Globalization;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The end of a match: routing, the revive offer, the result screen's gold and keys, the interstitial rule.</summary>
public class ResultPanelTests
{
    /// <summary>
    /// Columns are total wins, chest state, whether this match was won, the four expected clips and
    /// whether the chest is earned. At a multiple of four wins the chest state decides how the row
    /// reads: 4 wins with chest 0 is an empty row, 8 wins with chest 1 a full one. Otherwise the
    /// count restarts after four, so 5 wins light one key.
    /// </summary>
    public static TheoryData<int, int, bool, string, bool> KeyRows => new()
    {
        { 0, 0, false, "gray gray gray gray", false },             // a new player's first defeat
        { 1, 0, true, "A_Key gray gray gray", false },             // the first win lights the first key
        { 3, 0, false, "ative ative ative gray", false },          // a defeat keeps the keys won
        { 4, 1, true, "ative ative ative A_Key", true },           // the fourth win earns the chest
        { 4, 0, false, "gray gray gray gray", false },             // chest taken: the row starts again
        { 5, 0, true, "A_Key gray gray gray", false },             // the next cycle's first key
        { 8, 1, false, "ative ative ative ative", false },         // a defeat never earns the chest
    };

    [Theory]
    [MemberData(nameof(KeyRows))]
    public void The_key_row_follows_wins_and_the_chest_state(int wins, int chest, bool won, string expected, bool reward)
    {
        // The win count passed in already includes the match just finished: 1 win with won set
        // lights the first key as newly earned, not the second.
        var clips = VictoryPanel.KeyClips(wins, chest, won, out bool chestReward);
        // Stripping "A_Key_" shortens the resting clips to "gray" and "ative", while the earned
        // clip "A_Key" has no trailing underscore and stays whole. The spelling "ative" is
        // compared as it stands, so it must match the clip names.
        Assert.Equal(expected, string.Join(" ", clips.Select(c => c.Replace("A_Key_", ""))));
        Assert.Equal(reward, chestReward);
    }

    /// <summary>
    /// The rows pin three cases of the first argument. Negative passes whatever the count here (7);
    /// zero passes at count 0 but not at 3; a positive one passes when it divides the count, so 2
    /// accepts 4 and rejects 3, and 1 accepts 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 7, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 3, false)]
    [InlineData(2, 4, true)]
    [InlineData(2, 3, false)]
    [InlineData(1, 5, true)]
    public void The_play_count_test_of_the_interstitial_rule(int v, int n, bool passes)
        => Assert.Equal(passes, VictoryPanel.CountPasses(v, n));

    /// <summary>
    /// Opens the result screen on layer 5 without sending Win or GameOver, so the routing and the
    /// revive offer are bypassed. The arguments travel as an untyped array, so their order (type,
    /// kills, gold, kind) and their types must match what the panel reads.
    /// </summary>
    private static VictoryPanel Result(HomeRig rig, Victorytype type, int kills, int gold, string? kind = null)
        => rig.Open<VictoryPanel>(5, new object?[] { type, kills, gold, kind });

    /// <summary>
    /// The panel opens at level 3 in each row; "after" is the stored level once it is open. Only a
    /// win whose level has moved on, 3 to 4, may change the number.
    /// </summary>
    [Theory]
    [InlineData(Victorytype.Win, 4, "3", "4")]   // the world moves on after the screen read the level won
    [InlineData(Victorytype.Win, 3, "3", "3")]   // the last level: nothing to spring to
    [InlineData(Victorytype.Die, 3, "3", "3")]
    public void A_won_levels_number_springs_up_to_the_next_once_the_card_is_open(Victorytype type, int after, string first, string then)
    {
        using var rig = new HomeRig();
        rig.OpenHome();
        HomeRig.Data.SetCurrentLevel(3);
        // The level is changed only after Show returns and before any time passes. The first text
        // check therefore proves that the panel keeps the level it read while opening and does not
        // follow the store at once.
        var p = rig.Ui.Show<VictoryPanel>(5, false, true, new object?[] { type, 2, 0, null }, null);
        HomeRig.Data.SetCurrentLevel(after);
        Assert.Equal(first, p._levelText!.text);
        Assert.Equal("2", p.kill_text!.text);
        // Stops a tenth of a second past the delay, when the text has already changed but the
        // number is still enlarged. A longer step here could land after the spring and miss the
        // scale check; the 0.6 seconds further down let it settle back to 1.
        rig.Seconds(VictoryPanel.LevelSpringDelay + 0.1f);
        Assert.Equal(then, p._levelText.text);
        if (first != then) Assert.True(p._levelText.transform.localScale.X > 1.05f, "the new number does not spring");
        rig.Seconds(0.6f);
        Assert.Equal(1f, p._levelText.transform.localScale.X, 2);
    }

    /// <summary>
    /// With a level reward of 50, the screen shows 50 + 12 = 62 and the video raises it to 186. The
    /// pop-up and the credit are 50 + 2 × 62 = 174, which is 186 less the 12 that count as paid
    /// during play.
    /// </summary>
    [Fact]
    public void A_won_match_shows_level_reward_plus_collected_gold_and_a_video_triples_it_before_crediting()
    {
        using var rig = new HomeRig();
        rig.OpenHome();
        rig.WaitForAds(VictoryPanel.Placement);
        Prefs.SetString(SignPanel.TimeKey, rig.Now.ToString("G", CultureInfo.InvariantCulture)); // no sign-in today
        int before = HomeRig.Data.GetGold();
        int reward = GameDataHelp.Instance.GetLevelConfig(1).GoldLevel;
        var p = Result(rig, Victorytype.Win, 5, 12);
        Assert.Equal($"{reward + 12}", p.gold_text!.text); // the level's reward plus the 12 picked up
        Assert.True(GameSceneRig.Shown(p.win));
        Assert.False(GameSceneRig.Shown(p.die));

        rig.Click(p._adBtn!);
        rig.Video(toEnd: true);
        Assert.Equal($"{3 * (reward + 12)}", p.gold_text.text);
        var pop = rig.Live<SignGetPanel>();
        Assert.NotNull(pop);
        Assert.Equal($"{reward + 2 * (reward + 12)}", pop!.Number!.text); // the 12 were credited on pick-up
        rig.Click(pop.GetBtn!);
        Assert.Null(rig.Live<SignGetPanel>());

        // The balance is read only after leaving the screen and letting the rig settle, so this
        // test fixes the total credited but not the moment of crediting.
        rig.Click(p.home_btn!);
        rig.Ads.Settle(5);
        Assert.Equal(before + reward + 2 * (reward + 12), HomeRig.Data.GetGold());
        Assert.Null(rig.Live<VictoryPanel>());
        // Fail is expected here although the match was won: the message also goes out when a won
        // result is left for home, so it must not be read as "defeat" alone.
        Assert.Contains(MsgType.Fail, rig.Sent);
        Assert.Empty(rig.Ads.Errors);
    }

    /// <summary>
    /// The -1 entries are markers replaced by the level's failGoldLevel before use. Shown and
    /// credited gold differ on purpose: 9 collected shows 9 and credits 0, while 0 collected shows
    /// and credits the consolation.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 0)]      // gold picked up was credited already
    [InlineData(0, -1, -1)]    // nothing picked up: the level's consolation (-1: its failGoldLevel)
    public void A_defeat_credits_the_consolation_only_when_nothing_was_picked_up(int collected, int shownGold, int credited)
    {
        // Read before the rig exists, so the level configuration has to be loadable without a
        // running scene.
        int consolation = GameDataHelp.Instance.GetLevelConfig(1).failGoldLevel;
        string shown = (shownGold < 0 ? consolation : shownGold).ToString(CultureInfo.InvariantCulture);
        if (credited < 0) credited = consolation;
        using var rig = new HomeRig();
        rig.OpenHome();
        Prefs.SetString(SignPanel.TimeKey, rig.Now.ToString("G", CultureInfo.InvariantCulture)); // no sign-in today
        int before = HomeRig.Data.GetGold();
        var p = Result(rig, Victorytype.Die, 1, collected, "drop");
        Assert.Equal(shown, p.gold_text!.text);
        Assert.True(GameSceneRig.Shown(p.die));
        rig.Click(p.home_btn!);
        rig.Ads.Settle(5);
        Assert.Equal(before + credited, HomeRig.Data.GetGold());
    }

    /// <summary>
    /// Covers the path where the reward callback must not pay: the offer returns, the shown amount
    /// is still the single reward, and leaving by the next button credits that reward exactly once.
    /// </summary>
    [Fact]
    public void A_triple_gold_video_closed_early_pays_nothing_and_the_button_comes_back()
    {
        using var rig = new HomeRig();
        rig.OpenHome();
        rig.WaitForAds(VictoryPanel.Placement);
        int before = HomeRig.Data.GetGold();
        int reward = GameDataHelp.Instance.GetLevelConfig(1).GoldLevel;
        var p = Result(rig, Victorytype.Win, 5, 0);
        rig.Click(p._adBtn!);
        // The button is hidden from the press until the video is over, so the later check that it
        // is shown again proves the early close restored it.
        Assert.False(GameSceneRig.Shown(p._adBtn));
        rig.Video(toEnd: false);
        Assert.True(GameSceneRig.Shown(p._adBtn));
        Assert.Equal($"{reward}", p.gold_text!.text);
        Assert.Null(rig.Live<SignGetPanel>());
        rig.Click(p.next_btn!);
        rig.Ads.Settle(5);
        Assert.Equal(before + reward, HomeRig.Data.GetGold());
    }

    /// <summary>
    /// Two analytics facts are checked in one match: the revive offer is reported under the scene
    /// "settlement", and a video button's click carries ad_ready 1 when its own placement is
    /// loaded. Both placements are therefore awaited before the match ends.
    /// </summary>
    [Fact]
    public void The_result_screens_report_their_video_offers_as_settlement_and_buttons_report_whether_a_video_is_ready()
    {
        using var rig = new HomeRig();
        var built = new List<(string name, Dictionary<string, object?> param)>();
        Action<string, Dictionary<string, object?>> note = (n, p) => built.Add((n, p));
        // Analytics.Built is a static event, so the handler would outlive this test and go on
        // collecting from later ones if the finally block did not remove it.
        Analytics.Built += note;
        try
        {
            var home = rig.OpenHome();
            rig.WaitForAds(HomePanel.RevivePlacement);
            rig.WaitForAds(home.attItems[0].AdPos);
            MsgCenter.Instance.SendMsg(MsgType.GameOver, 2, 0, "drop");
            rig.Seconds(0.5f);
            Assert.NotNull(rig.Live<RevivePanel>());
            // The list is taken before the next button is used and compared whole, so a second
            // offer reported by any screen up to this point fails the test.
            var offers = built.Where(e => e.name == "reward_opportunity").Select(e => (string?)e.param["scene"]).ToList();
            Assert.Equal(new[] { "settlement" }, offers);

            // The handler is called directly because the home screen is hidden while the revive
            // offer stands.
            home.attItems[0].OnAD_Up();
            var click = built.Last(e => e.name == "reward_btn_click");
            // The value is compared as a boxed int, so ad_ready must be stored as the int 1; a
            // bool true or a long 1 would not be equal.
            Assert.Equal(("HomePanel", (object?)1), ((string?)click.param["scene"], click.param["ad_ready"]));
        }
        finally { Analytics.Built -= note; }
    }

    /// <summary>
    /// The times add up from the death: at 0.5 s the offer is up without its decline button, at 3.2
    /// s the button and the ring are shown, and at 10.7 s the ring has run out. The offer itself
    /// stays until the player chooses.
    /// </summary>
    [Fact]
    public void Revive_offer_counts_down_shows_the_decline_late_and_a_granted_revive_resumes_the_hud()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        rig.WaitForAds(HomePanel.RevivePlacement);
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 2, 0, "drop");
        rig.Seconds(0.5f);
        var revive = rig.Live<RevivePanel>();
        Assert.NotNull(revive);
        Assert.False(GameSceneRig.Shown(home));
        Assert.False(GameSceneRig.Shown(revive!.no_thanks));
        // Two kills made: the tip counts what level 1 still needs.
        Assert.Equal($"{GameDataHelp.Instance.GetLevelConfig(1).killNum - 2}", revive._tipsText!.text.Split(' ')[0]);

        rig.Seconds(2.7f);
        Assert.True(GameSceneRig.Shown(revive.no_thanks));
        Assert.True(GameSceneRig.Shown(revive._progressMain));
        // The ring's bounds are taken while it is still shown, since the badge that replaces it is
        // compared with this place after the ring has gone.
        var ring = ((RectTransform)revive._progressMain!.transform).WorldBounds();
        rig.Seconds(7.5f);
        Assert.False(GameSceneRig.Shown(revive._progressMain)); // the count-down ran out and decided nothing
        Assert.NotNull(rig.Live<RevivePanel>());
        // The ring's place is not left empty while the offer waits: the play badge stands there.
        Assert.True(GameSceneRig.Shown(revive._waiting));
        var badge = ((RectTransform)revive._waiting!.transform).WorldBounds();
        Assert.True(ring.Contains(badge.center), $"the waiting badge {badge} stands outside the ring's place {ring}");

        rig.Click(revive.revive_btn!);
        // The offer closes on the press itself, before the video is played, and the home screen is
        // checked only once the video has ended.
        Assert.Null(rig.Live<RevivePanel>());
        rig.Video(toEnd: true);
        Assert.True(GameSceneRig.Shown(home));
        Assert.True(home.is_revive);
        Assert.True(home.is_game_start);
        Assert.True(GameSceneRig.Shown(home.game_panel));
        // A revive continues the same match, so Revive must be sent and GameStart must not: a
        // GameStart would announce a new match.
        Assert.Contains(MsgType.Revive, rig.Sent);
        Assert.DoesNotContain(MsgType.GameStart, rig.Sent);

        // A second death in the same match goes straight to the result screen.
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 3, 0, "drop");
        // No step lies between the message and these checks, so the routing must choose and open
        // the result screen while the message is being sent.
        Assert.Null(rig.Live<RevivePanel>());
        Assert.NotNull(rig.Live<VictoryPanel>());
        Assert.Empty(rig.Ads.Errors);
    }

    /// <summary>
    /// Each row fixes the kills left, not the kills made, so the expected text does not depend on
    /// the level's configured target. With a target of 5 and 3 left, the message reports 2 kills.
    /// </summary>
    [Theory]
    [InlineData(Language.EN, 1, "1 kill to upgrade")]
    [InlineData(Language.EN, 3, "3 kills to upgrade")]
    [InlineData(Language.RU, 1, "Ещё 1 убийство до нового уровня")]
    [InlineData(Language.RU, 3, "Убийств до нового уровня: 3")] // no noun agreeing with the number
    [InlineData(Language.DE, 3, "Noch 3 Gegner bis zur nächsten Stufe")]
    public void The_revive_tip_counts_the_kills_left_in_the_players_language_with_its_plural(Language language, int left, string expected)
    {
        using var rig = new HomeRig();
        rig.OpenHome();
        // The language is switched before the death, so the revive panel is opened with it already
        // in force.
        LocalizationManager.Instance.SetLanguage(language);
        rig.WaitForAds(HomePanel.RevivePlacement);
        int target = GameDataHelp.Instance.GetLevelConfig(1).killNum;
        // Guards the subtraction below: a target smaller than the kills left would send a negative
        // kill count and make the text check meaningless.
        Assert.True(target >= left, $"level 1 needs only {target} kills");
        MsgCenter.Instance.SendMsg(MsgType.GameOver, target - left, 0, "drop");
        rig.Seconds(0.5f);
        Assert.Equal(expected, rig.Live<RevivePanel>()!._tipsText!.text);
    }

    /// <summary>
    /// The video loads but fails once it is asked for. The player must not be left without a
    /// screen: the result opens, Fail is sent, and no Revive goes out.
    /// </summary>
    [Fact]
    public void A_revive_video_that_fails_falls_back_to_the_result_and_gives_the_match_up()
    {
        using var rig = new HomeRig(HomeRig.FailingVideos);
        rig.OpenHome();
        rig.WaitForAds(HomePanel.RevivePlacement);
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 0, 0, "drop");
        rig.Seconds(0.5f);
        var revive = rig.Live<RevivePanel>()!;
        rig.Click(revive.revive_btn!);
        // The failure arrives after an unspecified number of steps, so the test waits for the
        // screen instead of a fixed time.
        rig.Ads.StepUntil(() => rig.Live<VictoryPanel>() != null, "the result screen");
        Assert.Contains(MsgType.Fail, rig.Sent);
        Assert.DoesNotContain(MsgType.Revive, rig.Sent);
        // Here a logged error is part of the expected outcome, and it has to name the panel whose
        // video failed.
        Assert.Contains(rig.Ads.Errors, e => e.Contains("RevivePanel"));
    }

    [Fact]
    public void Declining_the_revive_shows_the_defeat_and_the_first_return_home_opens_the_sign_in()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        Assert.Null(rig.Live<SignPanel>()); // a new player has never signed: not at creation
        rig.WaitForAds(HomePanel.RevivePlacement);
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 0, 0, "drop");
        // The decline button is hidden at first and is shown by 3.2 seconds, so a shorter wait
        // would click a button that is not there yet.
        rig.Seconds(3.2f);
        rig.Click(rig.Live<RevivePanel>()!.no_thanks!);
        rig.Seconds(0.8f);
        var result = rig.Live<VictoryPanel>()!;
        Assert.True(GameSceneRig.Shown(result.die));
        // Counted before the home button is pressed: declining alone gives the match up, and it
        // must do so exactly once.
        Assert.Equal(1, rig.Sent.Count(m => m == MsgType.Fail));
        rig.Click(result.home_btn!);
        rig.PassInterstitial();
        Assert.True(GameSceneRig.Shown(home.home_panel));
        Assert.NotNull(rig.Live<SignPanel>());
    }

    /// <summary>
    /// Follows one long chain in which each step needs the one before: decline, result, pause
    /// panel, interstitial, calendar, claim, pop-up, close, and only then a start. The calendar is
    /// requested on the way home but has to wait until the interstitial is closed.
    /// </summary>
    [Fact]
    public void After_the_first_defeat_the_calendar_waits_for_the_interstitial_then_stays_on_top_and_home_refuses_until_it_closes()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        rig.WaitForAds(HomePanel.RevivePlacement, VictoryPanel.InterstitialPlacement);
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 0, 0, "drop");
        rig.Seconds(3.2f);
        rig.Click(rig.Live<RevivePanel>()!.no_thanks!);
        rig.Seconds(0.8f);
        rig.Click(rig.Live<VictoryPanel>()!.home_btn!);
        Assert.True(GameSceneRig.Shown(rig.Live<InsPanel>()));
        Assert.Null(rig.Live<SignPanel>());                          // asked for, waiting for the pause

        rig.Ads.StepUntil(() => rig.Ads.View.IsShowingInterstitial, "the interstitial");
        rig.Ads.StepUntil(() => rig.Ads.View.HasFinished, "the end of the interstitial");
        rig.Ads.Click(rig.Ads.View.CloseButton!);                   // the close click, through the pointer
        rig.Ads.StepUntil(() => rig.Live<SignPanel>() != null, "the calendar");
        rig.Seconds(0.6f);
        var sign = rig.Live<SignPanel>()!;
        Assert.True(GameSceneRig.Shown(home.home_panel));
        Assert.True(GameSceneRig.Shown(sign));
        Assert.Same(home.transform.parent, sign.transform.parent);
        // Siblings are drawn in order, later ones on top. Home below the mask and the calendar
        // above it means the mask covers the home buttons while the calendar stays usable.
        Assert.True(home.transform.GetSiblingIndex() < rig.Ui.Mask!.transform.GetSiblingIndex());
        Assert.True(rig.Ui.Mask.transform.GetSiblingIndex() < sign.transform.GetSiblingIndex());
        Assert.Equal(0, Prefs.GetInt(SignPanel.DayKey, 0));          // nothing claimed without a press on Claim

        // The match start is seen by its first step (the start hint); the rig has no arena to play in.
        var start = home.home_panel!.transform.Find("StartBtn")!;
        int reached = 0;
        // The extra listener counts the clicks that really reach the button, which separates a
        // click stopped by the mask from one that arrives and is then refused.
        start.GetComponent<Button>()!.onClick.AddListener(() => reached++);
        Assert.False(GameSceneRig.Shown(home.start_guide));
        rig.Click(start);                                            // under the calendar's mask: never reached
        Assert.Equal(0, reached);
        home.StartGame();                                            // and refused when asked directly
        Assert.False(GameSceneRig.Shown(home.start_guide));

        Assert.True(GameSceneRig.Shown(sign._receiveBtn), "claim shown");
        Assert.True(sign._receiveBtn!.interactable, "claim interactable");
        Assert.Same(sign, rig.Live<SignPanel>());
        rig.Click(sign._receiveBtn!);
        Assert.False(GameSceneRig.Shown(sign._receiveBtn), "claim pressed");
        Assert.Equal(1, Prefs.GetInt(SignPanel.DayKey, 0));
        rig.Ads.StepUntil(() => rig.Live<SignGetPanel>() is { } p && GameSceneRig.Shown(p.GetBtn), "the gold pop-up");
        rig.Seconds(0.5f);
        rig.Click(rig.Live<SignGetPanel>()!.GetBtn!);
        rig.Ads.StepUntil(() => GameSceneRig.Shown(sign._closeBtn), "the close button");
        rig.Seconds(0.5f);
        rig.Click(sign._closeBtn!);
        Assert.Null(rig.Live<SignPanel>());
        rig.Ads.Settle(5);
        // This interstitial may or may not play, so both outcomes are accepted; if it does, it
        // must be closed before the home screen can take clicks.
        if (rig.Ads.View.IsShowing)                                  // the calendar's own interstitial
        {
            rig.Ads.StepUntil(() => rig.Ads.View.HasFinished, "the end of the calendar's interstitial");
            rig.Ads.Click(rig.Ads.View.CloseButton!);
            rig.Ads.Settle(10);
        }
        Assert.False(rig.Ui.ModalOpen);
        rig.Click(start);
        // Exactly one also shows that the earlier blocked click was dropped and not delivered
        // late.
        Assert.Equal(1, reached);
        Assert.True(GameSceneRig.Shown(home.start_guide));
    }

    [Fact]
    public void The_fourth_win_sets_the_chest_and_routes_to_the_result_with_the_earned_key()
    {
        using var rig = new HomeRig();
        // Three wins are stored first, so the Win message below makes the fourth: the counter
        // becomes 4, the chest state 1, and the row matches the KeyRows case of 4 wins with chest
        // 1.
        HomeRig.Data.AddWinTime(3);
        var home = rig.OpenHome();
        MsgCenter.Instance.SendMsg(MsgType.Win, 5, 12);
        Assert.Equal(4, HomeRig.Data.GetWinTime());
        Assert.Equal(1, HomeRig.Data.GetChestTime());
        var result = rig.Live<VictoryPanel>();
        Assert.NotNull(result);
        // The keys are indexed from zero, so index 3 is the fourth key, the one that plays the
        // earned clip.
        Assert.True(result!.keys[3].IsPlaying(VictoryPanel.KeyEarned));
        Assert.True(HomeRig.Data.GetChestFlag());
        Assert.True(GameSceneRig.Shown(home)); // the HUD stays under a victory
    }
}
