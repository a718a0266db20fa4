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
    public void Storage_grows_past_the_expected_count_and_an_empty_run_says_so()
    {
        Assert.Equal(0, new FrameStats(10).Summary()["steadyFrames"]);
        var s = new FrameStats(0, expectedFrames: 10);
        for (int i = 0; i < 5000; i++) s.Record(i % 2 == 0 ? 1 : 3, 8);
        var d = s.Summary();
        Assert.Equal(5000, d["steadyFrames"]);
        Assert.Equal(2.0, (double)((Dictionary<string, object?>)d["frameMs"]!)["mean"]!, 6);
        Assert.Equal(8L, ((Dictionary<string, object?>)d["allocatedBytesPerFrame"]!)["p50"]);
    }
}
