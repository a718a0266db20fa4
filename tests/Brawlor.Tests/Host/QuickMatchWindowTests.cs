namespace Brawlor.Tests.Host;

/// <summary>A quick match in the window: straight into the match, with the match HUD a person watches.</summary>
public class QuickMatchWindowTests
{
    [Fact]
    public void The_match_hud_shows_its_kill_bar_and_the_players_label_without_the_home_screen()
    {
        // The game scene as a quick match has it: no entry panel, the match after match flow with the HUD on.
        using var rig = new GameSceneRig(new GameScene.Parts { Analytics = false, Main = false });
        var flow = new SceneObject("MatchFlow").AddComponent<MatchFlow>();
        flow.showHud = true;
        flow.restartDelay = 1.5f;
        bool hudShown = false, killBar = false, label = false;
        for (int i = 0; i < 600 && !(killBar && label); i++)
        {
            rig.Rt.Step();
            var panel = rig.Ui.FindUI<MatchHudPanel>();
            if (panel == null || !panel.gameObject.activeInHierarchy || panel.hud is not { } hud) continue;
            hudShown = true;
            killBar |= hud.kill_bar != null && hud.kill_bar.activeInHierarchy;
            foreach (var l in hud.names_map.Values)
                label |= l.activeInHierarchy && l.GetComponentInChildren<Text>()?.text == PlayerData.Instance.GetPlayerName();
        }
        Assert.True(hudShown, "the HUD panel");
        Assert.True(killBar, "the kill bar");
        Assert.True(label, "the player's own name over the fighter");
        Assert.Null(rig.Ui.FindUI<HomePanel>());
    }
}
