using SDK;

namespace Brawlor.Tests.Ads;

/// <summary>The network on game time: no thread of its own, answers after its delays counted in frames.</summary>
public class AdClockTests
{
    private const string SlowSettings = """
        { "load_delay": 0.5, "fill_rate": 1, "failure_rate": 0, "video_seconds": 0.5,
          "interstitial_seconds": 0.25, "seed": 3 }
        """;

    /// <summary>The frame in which the rewarded video is first ready.</summary>
    private static int FrameReady()
    {
        using var rig = new AdRig(SlowSettings);
        Assert.True(rig.Network.OnGameTime);
        int start = rig.Rt.Time.frameCount;
        rig.StepUntil(() => { lock (AdNetworkManager.Sync) return AdNetworkManager.ads.TryGetValue(rig.RewardId, out var i) && i.HasReady; },
            "rewarded video loaded", 10);
        return rig.Rt.Time.frameCount - start;
    }

    [Fact]
    public void On_game_time_a_load_answers_after_its_delay_in_frames_the_same_frame_every_time()
    {
        int a = FrameReady();
        int b = FrameReady();
        Assert.Equal(a, b);
        // Initialising and loading take half a second each, at 60 frames a second.
        Assert.InRange(a, 60, 90);
    }
}
