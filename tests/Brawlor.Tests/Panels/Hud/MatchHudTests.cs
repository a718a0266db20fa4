/*
 * Drives the match HUD with the messages a match would send and reads back its bar, texts, special
 * gauge and floating growth texts. Three of the tests use the HomeRig, where no match runs: they
 * switch the panels by hand and set the match state themselves. The last one plays the real game
 * scene, because its texts are placed over a living fighter seen through the scene's camera.
 * Messages take effect at once on some widgets, while others are read only after a frame has been
 * stepped.
 */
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
        // Brings the HUD up without starting a match, so no real kill can disturb the numbers.
        home.game_panel!.SetActive(true);
        home.home_panel!.SetActive(false);
        var hud = home.hud!;
        // The values are the kills so far, the streak, the growth and the kind of enemy, where 1
        // is a special one and 0 an ordinary one. A streak of 1 shows the growth text but not the
        // streak panel.
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1, 1, 0.02f, 0);
        Assert.True(GameSceneRig.Shown(hud.kill));
        Assert.False(GameSceneRig.Shown(hud.kill_panel));
        Assert.Equal(1f / GameDataHelp.Instance.GetLevelConfig(1).killNum, hud.top_bar!.value, 3);
        Assert.Equal("+0.02", hud.kill_text_ani!.text);
        int target = GameDataHelp.Instance.GetLevelConfig(1).killNum;
        // One below the level's target, which is the single case where the text needs the
        // singular.
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, target - 1, 1, 0.02f, 0);
        rig.Ads.Step(1);
        Assert.Equal("1 more kill to level up", hud.top_text!.GetComponent<Text>()!.text); // one, not "1 more kills"
        var p = hud.kill_obj_ani!.transform.localPosition;
        // Without a fighter in the scene the text may land anywhere in this wide area. With one,
        // the same limits are used at a quarter of their size.
        Assert.InRange(p.X, -350f, 280f);
        Assert.InRange(p.Y, -400f, 300f);

        // The total is now at or past the target, and the remaining count must stop at 0.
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
        // Starts at 8 of 10, so that two special kills fill the gauge exactly.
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
        // One special kill brings 8 to 9, so the slider stands at 0.9.
        Assert.Equal((float)(need - 1) / need, hud.specialSlider!.value, 3);
        gauge.OnKill(1);
        gauge.Step(null); // the match takes the power first; the HUD still shows what filled it
        Assert.Equal(0, HomeRig.Data.GetSpecialNum());
        // The stored charge is already 0 when the HUD gets its frame. A HUD that read only that
        // number would never show the gauge full.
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
        // Set by hand since no match is running, so that the checks below can see the flag being
        // cleared.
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
        // Either screen is accepted, because a death may offer a revive before it shows the
        // result.
        Assert.True(rig.Live<VictoryPanel>() != null || rig.Live<RevivePanel>() != null);
    }

    [Fact]
    public void The_growth_texts_rise_and_fade_over_the_fighter_that_grew_and_leave_with_the_match()
    {
        using var rig = new GameSceneRig();
        HomePanel? home = null;
        // Waits for both the home panel and the built scene, for 600 frames at most. HasInstance
        // is asked first, as the manager may not exist during the early frames.
        for (int i = 0; i < 600 && (home == null || GameWorld.Instance.State != GameWorld.SceneState.SceneCreated); i++)
        {
            rig.Play(1);
            home = UIManager.HasInstance ? UIManager.Instance.FindUI<HomePanel>() : null;
        }
        Assert.NotNull(home);
        home!.StartGame();
        rig.Play(30);
        var hud = home.hud!;
        var player = RoleManager.Instance.LocalPlayer!;
        var cam = Camera.main!;
        var area = (RectTransform)hud.bean!.transform.parent!;
        var ui = area.GetComponentInParent<Canvas>()!.rootCanvas.worldCamera;
        // Takes the fighter's mount point from the world to the screen with the scene camera, then
        // into the space of the text's parent with the canvas camera. Only there can it be
        // compared with the text's local position.
        Vector2 Over(BaseRole r)
        {
            var s = cam.WorldToScreenPoint(r.MountPoint!.hud!.position);
            Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(area, new Vector2(s.X, s.Y), ui, out var at));
            return at;
        }
        Vector2 At(SceneObject go) => new(go.transform.localPosition.X, go.transform.localPosition.Y);

        MsgCenter.Instance.SendMsg(MsgType.PickBean, 0.02f);
        var bean = hud.bean_float!;
        Assert.True(GameSceneRig.Shown(hud.bean));
        Assert.Equal("+0.02", hud.bean_text!.text);
        var start = At(hud.bean);
        var over = Over(player);
        // Level with the fighter to within 1 unit sideways, and above the mount point by less than
        // 120.
        Assert.True(MathF.Abs(start.X - over.X) < 1f && start.Y > over.Y && start.Y < over.Y + 120f, $"the text starts over the fighter: {start} against {over}");
        var heights = new List<float>();
        var alphas = new List<float>();
        // Samples before it steps, so the first entry is the frame on which the text appeared. The
        // loop ends with the text itself, and the cap only guards against one that never goes.
        for (int frame = 0; bean.Showing && frame < 600; frame++)
        {
            // Height is taken against the fighter's present place, so its own movement is not
            // mistaken for the text rising.
            heights.Add(At(hud.bean).Y - Over(player).Y);
            alphas.Add(bean.group!.alpha);
            rig.Play(1);
        }
        // One sample per frame at 60 frames a second, give or take two: a bean_time of 1 would
        // allow 58 to 62.
        Assert.InRange(heights.Count, (int)(hud.bean_time * 60) - 2, (int)(hud.bean_time * 60) + 2);
        for (int i = 1; i < heights.Count; i++)
        {
            // The small allowance absorbs rounding when the text holds still between two frames.
            Assert.True(heights[i] >= heights[i - 1] - 1e-3f, $"it only rises (frame {i})");
            Assert.True(alphas[i] <= alphas[i - 1] + 1e-4f, $"and only fades (frame {i})");
        }
        Assert.True(heights[^1] - heights[0] > 80f, $"it climbs well clear of the fighter ({heights[^1] - heights[0]} canvas units)");
        Assert.Equal(1f, alphas[0]);
        Assert.True(alphas[^1] < 0.1f, $"and is nearly gone at its end ({alphas[^1]})");
        Assert.False(GameSceneRig.Shown(hud.bean));

        // A kill's text starts over the fighter too, scattered a little, and the end of the match takes it at once.
        MsgCenter.Instance.SendMsg(MsgType.KillEnemy, 1, 1, 0.02f, 0);
        Assert.True(GameSceneRig.Shown(hud.kill_obj_ani));
        var kill = At(hud.kill_obj_ani!);
        over = Over(player);
        // A quarter of the wide area plus 1 unit of slack: from -88.5 to 71 sideways, and on the
        // next line from -11 to 166 upwards around a lift of 90.
        Assert.InRange(kill.X - over.X, -350f * 0.25f - 1f, 280f * 0.25f + 1f);
        Assert.InRange(kill.Y - over.Y, 90f - 100f - 1f, 90f + 75f + 1f);
        // Starts the bean text again, so both kinds of text are showing when the match ends.
        MsgCenter.Instance.SendMsg(MsgType.PickBean, 0.02f);
        rig.Play(3);
        MsgCenter.Instance.SendMsg(MsgType.GameOver, 1, 0, "drop");
        // Gone, not merely hidden with the screen: a revive shows the screen again.
        Assert.False(hud.kill_float!.Showing || hud.kill_obj_ani!.activeSelf);
        // Reads the object's own active flag, because a visibility check would pass merely through
        // the hidden screen above it.
        Assert.False(bean.Showing || hud.bean.activeSelf);
        Assert.Empty(rig.Errors);
    }
}
