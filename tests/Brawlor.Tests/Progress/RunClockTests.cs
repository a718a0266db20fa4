namespace Brawlor.Tests.Progress;

/// <summary>The run clock on game time: seconds and the calendar follow the frames, never the machine's clock.</summary>
public class RunClockTests
{
    [Fact]
    public void On_game_time_the_calendar_is_the_virtual_date_plus_game_time_and_wall_time_comes_back_after()
    {
        using (var t = new TestRuntime())
        {
            RunClock.UseGameTime(t.Rt, new DateTime(2026, 3, 2, 23, 59, 0));
            Assert.True(RunClock.GameTime);
            Assert.Equal(new DateTime(2026, 3, 2, 23, 59, 0), GameClock.Now());
            for (int i = 0; i < 60 * 90; i++) t.Rt.Step(); // 90 s at 60 frames a second: past midnight
            Assert.Equal(90.0, RunClock.Seconds(), 3);
            var now = GameClock.Now();
            Assert.Equal(new DateTime(2026, 3, 3), now.Date);
            Assert.Equal(30.0, (now - new DateTime(2026, 3, 3)).TotalSeconds, 2);
            // A paused game still moves the network's clock: it counts unscaled time.
            t.Rt.Time.timeScale = 0f;
            for (int i = 0; i < 60; i++) t.Rt.Step();
            Assert.Equal(91.0, RunClock.Seconds(), 3);
        }
        // The runtime's end hands the clocks back.
        Assert.False(RunClock.GameTime);
        Assert.InRange((GameClock.Now() - DateTime.Now).Duration().TotalMinutes, 0, 1);
    }
}
