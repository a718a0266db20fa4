/*
 * Drives the Timer singleton through a GameRuntime whose clock moves only when a test calls
 * RunUntil. Timers are added first, the clock is run past their due times, and then the recorded
 * callbacks are checked. RemoveTimer serves as the probe for life: it returns true only while the
 * id is still registered.
 */
namespace Brawlor.Tests.Framework;

public class TimerTests
{
    /// <summary>
    /// Length of one simulated frame in seconds, used as the tolerance for firing times.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// In the third row, an interval of 2 over a run of 9 seconds comes due near 2, 4, 6 and 8,
    /// hence four firings with the timer still registered. In the second row the count of 3 is used
    /// up near 6, so removal at 7 returns false.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 3f, 1, false)]
    [InlineData(3, 2f, 7f, 3, false)]
    [InlineData(0, 2f, 9f, 4, true)]   // 0 or less: fires until removed
    [InlineData(-1, 2f, 9f, 4, true)]
    public void Fires_count_times_at_the_interval_then_goes(int count, float interval, float run, int fires, bool alive)
    {
        using var g = new GameRuntime();
        var times = new List<float>();
        int id = Timer.Instance.AddTimer(interval, count, () => times.Add(Time.time));
        g.RunUntil(run);
        Assert.Equal(fires, times.Count);
        for (int i = 0; i < times.Count; i++)
        {
            // each firing is the first frame at or after its due time; drift is at most a frame per firing
            Assert.InRange(times[i], (i + 1) * interval - 1e-4f, (i + 1) * (interval + Frame) + 1e-4f);
        }
        Assert.Equal(alive, Timer.Instance.RemoveTimer(id));
    }

    [Fact]
    public void One_shot_with_argument_fires_once_then_RemoveTimer_is_false()
    {
        using var g = new GameRuntime();
        object? got = null;
        int calls = 0;
        int id = Timer.Instance.AddTimer(1.0f, a => { got = a; calls++; }, "x");
        Assert.True(id > 0);
        // Stops two frames short of the due time, so rounding in the summed clock cannot make this
        // check fail.
        g.RunUntil(1f - 2 * Frame);
        Assert.Equal(0, calls);
        g.RunUntil(3f);
        Assert.Equal(1, calls);
        Assert.Equal("x", got);
        Assert.False(Timer.Instance.RemoveTimer(id));
    }

    [Fact]
    public void Callbacks_may_remove_their_own_or_another_due_timer_and_new_timers_wait_a_frame()
    {
        using var g = new GameRuntime();
        var timer = Timer.Instance;
        var log = new List<string>();
        // Declared ahead of the callbacks because the lambdas capture the variables and read the
        // ids only when they fire, after both have been assigned.
        int self = 0, other = 0;
        // Both repeating timers come due in the same frame; the one added first removes the other
        // before its turn, so "other" never reaches the log.
        self = timer.AddTimer(0.5f, 0, () => { log.Add("self"); timer.RemoveTimer(self); timer.RemoveTimer(other); });
        other = timer.AddTimer(0.5f, 0, () => log.Add("other"));
        int frameOfAdd = -1, frameOfFire = -1;
        timer.AddTimer(0.5f, () =>
        {
            frameOfAdd = Time.frameCount;
            timer.AddTimer(0f, () => frameOfFire = Time.frameCount);
        });
        g.RunUntil(3f);
        Assert.Equal(new[] { "self" }, log);
        Assert.Equal(frameOfAdd + 1, frameOfFire);
    }

    [Fact]
    public void A_null_callback_makes_no_timer_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var g = new GameRuntime();
        // An id of 0 means that no timer was made; real ids are above 0.
        Assert.Equal(0, Timer.Instance.AddTimer(1f, (Action)null!));
        Assert.Equal(0, Timer.Instance.AddTimer(1f, 2, (Action<object?>)null!, null));
        int ok = 0;
        int bad = Timer.Instance.AddTimer(0.1f, () => throw new InvalidOperationException("x"));
        Timer.Instance.AddTimer(0.1f, () => ok++);
        g.RunUntil(1f);
        Assert.Equal(1, ok);
        Assert.False(Timer.Instance.RemoveTimer(bad)); // a one-shot that threw is still spent
        Assert.Single(g.Errors);
    }
}
