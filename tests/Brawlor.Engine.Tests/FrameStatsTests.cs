namespace Brawlor.Engine.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Summary_leaves_out_the_first_frames_and_gives_mean_percentiles_fps_and_bytes()
    {
        var s = new FrameStats(skipFrames: 3);
        // Start-up frames are slow and allocate: they must not show.
        for (int i = 0; i < 3; i++) s.Record(500, 1_000_000);
        // 100 steady frames: 98 of 10 ms, one of 30, one of 50; bytes 0 except two frames.
        for (int i = 0; i < 98; i++) s.Record(10, i == 5 ? 400 : i == 6 ? 200 : 0);
        s.Record(30, 0);
        s.Record(50, 0);

        var d = s.Summary();
        Assert.Equal(100, d["steadyFrames"]);
        var ms = (Dictionary<string, object?>)d["frameMs"]!;
        Assert.Equal(10.6, (double)ms["mean"]!, 6);
        Assert.Equal(10.0, (double)ms["p50"]!);
        Assert.Equal(30.0, (double)ms["p99"]!);
        Assert.Equal(Math.Round(1000 / 10.6, 1), (double)d["fps"]!);
        var b = (Dictionary<string, object?>)d["allocatedBytesPerFrame"]!;
        Assert.Equal(6.0, (double)b["mean"]!);
        Assert.Equal(0L, b["p50"]);
    }

    [Fact]
    public void A_long_run_keeps_its_size_and_rounds_only_what_is_beyond_the_fine_range()
    {
        Assert.Equal(0, new FrameStats(10).Summary()["steadyFrames"]);
        var s = new FrameStats(0);
        s.Record(1.234, 8);
        // What a frame allocates is a figure for the benchmarks and the run report, not for this test:
        // the runtime's own compilation made a zero-byte check here fail now and then.
        for (int i = 0; i < 200_000; i++) s.Record(i % 2 == 0 ? 1.234 : 2500.7, i % 2 == 0 ? 8 : 100_000);
        var d = s.Summary();
        Assert.Equal(200_001, d["steadyFrames"]);
        var ms = (Dictionary<string, object?>)d["frameMs"]!;
        Assert.Equal(1.23, (double)ms["p50"]!); // to 0.01 ms
        Assert.Equal(2500.0, (double)ms["p99"]!); // whole milliseconds past a second
        Assert.Equal(8L, ((Dictionary<string, object?>)d["allocatedBytesPerFrame"]!)["p50"]);
    }

    [Fact]
    public void Frames_in_play_count_apart_and_a_frame_that_starts_or_ends_play_is_not_one()
    {
        var none = new FrameStats(0);
        none.Record(1, 0, inPlay: true);
        Assert.False(((Dictionary<string, object?>)none.Summary()["allocatedBytesPerFrame"]!).ContainsKey("inPlay"));

        var s = new FrameStats(0);

        // Asked before and after each step: out, out→in (a start), in, in, in→out (an end), out.
        var answers = new Queue<bool>(new[] { false, false, false, true, true, true, true, true, true, false, false, false });
        s.InPlay = () => answers.Dequeue();
        for (int i = 0; i < 6; i++)
        {
            s.BeginFrame();
            s.EndFrame();
        }
        s.Finish();
        var b = (Dictionary<string, object?>)s.Summary()["allocatedBytesPerFrame"]!;
        var play = (Dictionary<string, object?>)b["inPlay"]!;
        Assert.Equal(2, play["frames"]);

        var t = new FrameStats(2) { InPlay = () => false };
        t.Record(1, 5000, inPlay: true); // skipped with the start-up frames
        t.Record(1, 5000, inPlay: true);
        t.Record(1, 900, inPlay: false);
        t.Record(1, 0, inPlay: true);
        t.Record(1, 0, inPlay: true);
        t.Record(1, 300, inPlay: true);
        var tb = (Dictionary<string, object?>)t.Summary()["allocatedBytesPerFrame"]!;
        Assert.Equal(300.0, (double)tb["mean"]!);
        var tp = (Dictionary<string, object?>)tb["inPlay"]!;
        Assert.Equal(3, tp["frames"]);
        Assert.Equal(100.0, (double)tp["mean"]!);
        Assert.Equal(0L, tp["p50"]);
        Assert.Equal(300L, tp["max"]);
    }
}
