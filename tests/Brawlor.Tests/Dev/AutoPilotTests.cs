using Brawlor.Tests.Match;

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

    [Fact]
    public void A_fighter_that_leaves_the_screen_stays_in_mind_where_it_was_for_a_moment_and_one_seen_dying_is_forgotten()
    {
        using var m = new MatchRig();
        var me = m.Fighting(m.StartMatch());
        var view = m.Cam.Main;
        var near = me.transform.position + new Vector3(2f, 0f, 1f);
        var robot = m.Fighting(m.Robot(2, 2, near));
        var bot = new SceneObject("bot").AddComponent<AutoPilot>();
        Assert.True(AutoPilot.Seen(view, near));
        float t0 = m.Now;
        bot.Look(me, view, t0);
        Assert.True(Assert.Single(bot.Known).OnScreen);

        // Gone out of view: still there in mind, where it was last seen, until the memory runs out.
        var far = me.transform.position + new Vector3(60f, 0f, 0f);
        robot.transform.position = far;
        Assert.False(AutoPilot.Seen(view, far));
        bot.Look(me, view, t0 + bot.memory * 0.8f);
        var kept = Assert.Single(bot.Known);
        Assert.False(kept.OnScreen);
        Assert.True(Vector3.Distance(near, kept.Position) < 1e-3f, $"remembered at {kept.Position}, not where it went");
        bot.Look(me, view, t0 + bot.memory * 1.2f);
        Assert.Empty(bot.Known);

        // Seen again, then seen dying: nothing left to steer round.
        robot.transform.position = near;
        bot.Look(me, view, t0 + 2f);
        Assert.Single(bot.Known);
        robot.alive = false;
        bot.Look(me, view, t0 + 2.1f);
        Assert.Empty(bot.Known);
    }

    [Theory]
    [InlineData(false, true)]  // armed, shorter weapon: it runs at it
    [InlineData(true, false)]  // still flashing: it keeps away until the flash ends
    public void The_bot_chases_a_fighter_it_out_reaches_only_once_that_fighter_can_be_struck(bool flashing, bool closesIn)
    {
        using var m = new MatchRig();
        var me = m.Fighting(m.StartMatch());
        me.weaponSize = 2f;
        // In the middle, where an idle bot has nowhere else to go.
        me.transform.position = m.World.CenterPos;
        // West of it, away from the rig's water strip in the east.
        var at = me.transform.position + new Vector3(-2.5f, 0f, 0f);
        var robot = m.Robot(2, 2, at, length: 1f);
        if (flashing)
        {
            robot.alive = true;
            BaseRole.SetLayer(robot.mountPoint!.boneRoot!, (int)GameLayer.Immuno);
        }
        else m.Fighting(robot);
        robot.speed = 0f;
        Assert.Equal(flashing, AutoPilot.Flashing(robot));
        var headings = new List<Vector3>();
        var deliver = m.Stick.OnInput!;
        m.Stick.OnInput = v => { headings.Add(v); deliver(v); };
        new SceneObject("bot").AddComponent<AutoPilot>();
        m.Frames(12);
        Assert.NotEmpty(headings);
        var to = -Vector3.UnitX;
        float toward = Vector3.Dot(headings[^1], to);
        Assert.True(closesIn ? toward > 0.7f : toward < 0.3f, $"heading {headings[^1]} against the robot's way {to}");
    }
}
