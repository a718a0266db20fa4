namespace Brawlor.Tests.Host;

/// <summary>A quick match in the window: straight into the match, with the match HUD a person watches.</summary>
public class QuickMatchWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brawlor-quick-").FullName;

    public void Dispose()
    {
        GameHost.WindowFactory = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A landscape window without a display that notes, frame by frame, what of the HUD is on screen.</summary>
    private sealed class WatchingWindow : IBackend
    {
        public bool SawHud, SawKillBar, SawPlayerLabel, SawHome;
        public bool HasGraphics => false;
        public bool ShouldClose => false;
        public int Width => 1280;
        public int Height => 720;
        public Color ClearColor { get; set; }
        public string? LastScreenshot => null;
        public void Open(EngineRuntime runtime) { }
        public void BeginDraw() { }
        public void EndDraw() { }
        public void SetTargetFrameRate(int fps) { }
        public bool RequestScreenshot(string path) => false;
        public void Close() { }

        public float BeginFrame(InputState input)
        {
            input.screenWidth = Width;
            input.screenHeight = Height;
            var panel = EngineObject.FindObjectOfType<MatchHudPanel>();
            if (panel != null && panel.gameObject.activeInHierarchy && panel.hud is { } hud)
            {
                SawHud = true;
                SawKillBar |= hud.kill_bar != null && hud.kill_bar.activeInHierarchy;
                foreach (var label in hud.names_map.Values)
                    SawPlayerLabel |= label.activeInHierarchy && label.GetComponentInChildren<Text>()?.text == PlayerData.Instance.GetPlayerName();
            }
            SawHome |= EngineObject.FindObjectOfType<HomePanel>() is { } h && h.gameObject.activeInHierarchy;
            return 1f / 60f;
        }
    }

    [Fact]
    public void The_match_hud_shows_its_kill_bar_and_the_players_label_without_the_home_screen()
    {
        var window = new WatchingWindow();
        GameHost.WindowFactory = () => window;
        // The bot plays (a bot run waits on game time: no ad-network thread outlives the run in this process).
        Assert.Equal(0, GameHost.Run(new[] { "--quick-match", "--autoplay", "--frames", "600", "--seed", "4", "--data-dir", Path.Combine(_dir, "data") }));
        Assert.True(window.SawHud, "the HUD panel");
        Assert.True(window.SawKillBar, "the kill bar");
        Assert.True(window.SawPlayerLabel, "the player's own name over the fighter");
        Assert.False(window.SawHome, "a quick match shows no home screen");
    }
}
