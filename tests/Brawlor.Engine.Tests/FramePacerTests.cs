namespace Brawlor.Engine.Tests;

public class FramePacerTests
{
    /// <summary>Microsecond ticks that move only when the pacer sleeps or spins, or a frame "works".</summary>
    private sealed class FakeClock : IPaceClock
    {
        public long Now { get; set; }
        public long Frequency => 1_000_000;
        /// <summary>How late every sleep wakes (a loaded machine).</summary>
        public long Oversleep;
        public long Slept, Spun;
        public int Sleeps;

        public void Sleep(long ticks)
        {
            Sleeps++;
            Slept += ticks;
            Now += ticks + Oversleep;
        }

        public void Spin()
        {
            Spun++;
            Now += 1;
        }
    }

    /// <summary>Runs frames of the given work (µs) and gives the time each one was let go.</summary>
    private static long[] Run(FramePacer pacer, FakeClock clock, params long[] work)
    {
        var ends = new long[work.Length];
        for (int i = 0; i < work.Length; i++)
        {
            clock.Now += work[i];
            pacer.Wait();
            ends[i] = clock.Now;
        }
        return ends;
    }

    public static TheoryData<string, long[]> FittingRuns => new()
    {
        { "steady", new long[] { 10_000, 10_000, 10_000, 10_000, 10_000, 10_000 } },
        // A frame over budget is made up by the next ones: nothing is lost.
        { "one late frame", new long[] { 10_000, 22_000, 8_000, 10_000, 10_000, 10_000 } },
        { "two late in a row", new long[] { 10_000, 25_000, 25_000, 2_000, 2_000, 10_000, 10_000 } },
        { "just under budget", new long[] { 16_600, 16_600, 16_600, 16_600, 16_600 } },
    };

    [Theory]
    [MemberData(nameof(FittingRuns))]
    public void Frames_that_fit_on_average_keep_the_rate_exactly(string name, long[] work)
    {
        var clock = new FakeClock { Now = 5_000_000 };
        var pacer = new FramePacer(clock) { Target = 60 };
        long period = 1_000_000 / 60;
        clock.Now += 1000;
        pacer.Wait(); // anchors the schedule where the first frame ends
        long anchor = clock.Now;

        var ends = Run(pacer, clock, work);

        // The last frame ends on the schedule, so the run averages 60 frames a second to the tick.
        Assert.True(ends[^1] == anchor + work.Length * period, $"{name}: ended at {ends[^1] - anchor} µs, schedule {work.Length * period}");
        Assert.Equal(0, pacer.Restarts);
        for (int i = 0; i < ends.Length; i++)
            Assert.True(ends[i] >= anchor + (i + 1) * period, $"{name}: frame {i} let go before its slot ended");
    }

    [Fact]
    public void Most_of_a_wait_is_slept_and_a_late_wake_does_not_shift_the_schedule()
    {
        var clock = new FakeClock { Oversleep = 200 };
        var pacer = new FramePacer(clock) { Target = 50 };
        pacer.Wait();
        long anchor = clock.Now;
        var ends = Run(pacer, clock, 4_000, 4_000, 4_000);
        Assert.Equal(new[] { anchor + 20_000, anchor + 40_000, anchor + 60_000 }, ends);
        // 16 ms of each 20 ms slot were to wait; all but the spin margin (300 µs) asleep, the rest spun.
        Assert.Equal(3, clock.Sleeps);
        Assert.Equal(3 * (16_000 - pacer.SpinTicks), clock.Slept);
        Assert.True(clock.Spun <= 3 * pacer.SpinTicks, $"spun {clock.Spun} µs");

        // A sleep that wakes past the deadline spins not at all and the next slot still ends on time.
        clock.Oversleep = 1_000;
        clock.Spun = 0;
        ends = Run(pacer, clock, 4_000, 4_000);
        Assert.Equal(0, clock.Spun);
        Assert.Equal(anchor + 80_000 + 700, ends[0]);
        Assert.Equal(anchor + 100_000 + 700, ends[1]);
    }

    [Fact]
    public void A_stall_starts_a_new_schedule_instead_of_a_burst_of_catch_up_frames()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { Target = 100 }; // 10 ms slots
        pacer.Wait();
        long anchor = clock.Now;

        // Behind by two slots: still made up.
        var ends = Run(pacer, clock, 30_000, 1_000, 1_000, 1_000);
        Assert.Equal(0, pacer.Restarts);
        Assert.Equal(anchor + 40_000, ends[^1]);

        // Behind by more (a resize, a screenshot): the slow frame ends a slot and the next waits its full slot.
        ends = Run(pacer, clock, 250_000, 1_000, 1_000);
        Assert.Equal(1, pacer.Restarts);
        long stallEnd = anchor + 40_000 + 250_000;
        Assert.Equal(new[] { stallEnd, stallEnd + 10_000, stallEnd + 20_000 }, ends);
    }

    [Fact]
    public void No_cap_never_waits_and_a_new_rate_starts_its_own_schedule()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { Target = 0 };
        var ends = Run(pacer, clock, 1_000, 1_000, 1_000);
        Assert.Equal(new long[] { 1_000, 2_000, 3_000 }, ends);
        Assert.Equal(0, clock.Sleeps + clock.Spun);

        pacer.Target = -5; // anything below 1 is no cap
        Assert.Equal(0, pacer.Target);
        Assert.False(pacer.Wait());

        pacer.Target = 100;
        Run(pacer, clock, 0, 5_000);
        long anchor = clock.Now - 10_000;
        // From 100 to 50 a second: the next slot is 20 ms from the last frame, not from the old schedule.
        pacer.Target = 50;
        ends = Run(pacer, clock, 1_000, 1_000);
        Assert.Equal(anchor + 10_000 + 1_000, ends[0]); // anchors where it is
        Assert.Equal(ends[0] + 20_000, ends[1]);
    }
}
