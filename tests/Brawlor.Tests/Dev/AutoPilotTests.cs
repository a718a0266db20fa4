namespace Brawlor.Tests.Dev;

public class AutoPilotTests
{
    [Fact]
    public void The_bot_sees_only_what_the_camera_shows()
    {
        using var g = new GameRuntime();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // Above the origin, looking straight down from 12 units: a few units either way are on screen.
        cam.transform.position = new Vector3(0, 12, 0);
        cam.transform.rotation = MathX.FromEuler(90f, 0f, 0f);
        Assert.True(AutoPilot.Seen(cam, Vector3.Zero));
        Assert.True(AutoPilot.Seen(cam, new Vector3(2f, 0, 3f)));
        Assert.False(AutoPilot.Seen(cam, new Vector3(14f, 0, 0)));
        Assert.False(AutoPilot.Seen(cam, new Vector3(0, 0, -14f)));
        Assert.False(AutoPilot.Seen(cam, new Vector3(0, 20f, 0))); // behind the camera
        Assert.True(AutoPilot.Seen(null, new Vector3(100f, 0, 100f))); // no camera, no screen to be off
    }

    [Theory]
    [InlineData("novice")]
    [InlineData("expert")]
    public void Every_skill_plays_a_seeded_match_the_same_way_twice(string skill)
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-skill-").FullName;
        try
        {
            string Run(string name)
            {
                var report = Path.Combine(dir, name + ".json");
                Assert.Equal(0, GameHost.Run(new[] { "--headless", "--autoplay", "--autoplay-skill", skill, "--seed", "7", "--level", "2",
                    "--matches", "1", "--frames", "9000", "--data-dir", Path.Combine(dir, name), "--report", report }));
                using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
                return doc.RootElement.GetProperty("matches").GetRawText();
            }
            Assert.Equal(Run("a"), Run("b"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
