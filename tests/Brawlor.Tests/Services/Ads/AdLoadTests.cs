/*
 * Follows the ad network's loading schedule on a clock moved by hand: first loads, the check a
 * minute later, the back-off after failures, and a network that cannot start. An entry is due once
 * rig.Now has passed its loadTime, and Step, Settle or StepUntil give the network frames to act
 * in. The two schedule tests set AutoStep to 0, so that time moves only where they change rig.Now
 * and loadTime can be compared exactly.
 */
namespace Brawlor.Tests.Ads;

public class AdLoadTests
{
    [Fact]
    public void Two_registered_ids_are_loaded_on_consecutive_frames_and_checked_again_a_minute_later()
    {
        using var rig = new AdRig();
        rig.AutoStep = 0;
        rig.Step(); // the placement service registers both ids at start
        double t0 = rig.Now;
        Assert.Equal(t0, rig.InfoOf(rig.RewardId).loadTime);
        Assert.Equal(t0, rig.InfoOf(rig.InterstitialId).loadTime);

        // Moves the clock just past both load times. Although both entries are now due, each frame
        // starts only one load, in order of registration.
        rig.Now += 0.001;
        rig.Step();
        Assert.Equal(new[] { "load:" + rig.RewardId }, Loads(rig));
        rig.Step();
        Assert.Equal(new[] { "load:" + rig.RewardId, "load:" + rig.InterstitialId }, Loads(rig));
        rig.StepUntil(() => rig.InfoOf(rig.RewardId).HasReady && rig.InfoOf(rig.InterstitialId).HasReady, "both loads");
        double loadedAt = rig.Now;
        Assert.Equal(loadedAt + 60, rig.InfoOf(rig.RewardId).loadTime);

        // A minute later each entry is due again; loaded ones are not loaded twice.
        rig.Now = loadedAt + 60.001;
        rig.Step(3);
        Assert.Equal(2, Loads(rig).Length);
        // The next check counts from this one, not from the load, and both entries get the same
        // time because the clock stands still during the three steps.
        Assert.Equal(loadedAt + 60.001 + 60, rig.InfoOf(rig.RewardId).loadTime);
        Assert.Equal(loadedAt + 60.001 + 60, rig.InfoOf(rig.InterstitialId).loadTime);
    }

    [Theory]
    [InlineData("""{ "load_delay": 0.002, "failure_rate": 1, "seed": 1 }""")] // network errors
    [InlineData("""{ "load_delay": 0.002, "failure_rate": 0, "fill_rate": 0, "seed": 1 }""")] // no fill
    public void Failed_loads_retry_after_1_2_4_seconds_and_a_success_resets_the_back_off(string settings)
    {
        using var rig = new AdRig(settings);
        rig.AutoStep = 0;
        rig.Step();
        var video = rig.InfoOf(rig.RewardId);
        rig.Now += 0.001;
        for (int n = 0; n < 4; n++)
        {
            int failures = n + 1;
            rig.StepUntil(() => video.times == failures, $"failure {failures}");
            double failedAt = rig.Now;
            // n runs from 0 to 3, so the waits are 1, 2, 4 and 8 seconds, each counted from the
            // moment of the failure.
            double retryAt = failedAt + Math.Pow(2, n);
            Assert.Equal(retryAt, video.loadTime);
            Assert.False(video.HasReady);
            // Not before the back-off has passed...
            int loads = LoadsOf(rig, rig.RewardId);
            // The clock stops 0.01 seconds short of the retry and later goes 0.01 past it, which
            // pins the wait from both sides.
            rig.Now = retryAt - 0.01;
            rig.Settle(3);
            Assert.Equal(loads, LoadsOf(rig, rig.RewardId));
            if (n == 3)
            {
                // ...and right after it; this time the network has an ad.
                rig.Network.Settings.FailureRate = 0;
                rig.Network.Settings.FillRate = 1;
            }
            rig.Now = retryAt + 0.01;
            rig.StepUntil(() => LoadsOf(rig, rig.RewardId) == loads + 1, $"retry {n + 1}");
        }
        rig.StepUntil(() => video.HasReady, "a load that succeeds");
        // Success clears the failure count and returns the entry to the ordinary one-minute check.
        Assert.Equal(0, video.times);
        Assert.Equal(rig.Now + 60, video.loadTime);
    }

    [Fact]
    public void A_network_that_fails_to_start_never_shows_anything()
    {
        using var rig = new AdRig("""{ "load_delay": 0.002, "init_fails": true, "debug": true }""");
        rig.Settle(30);
        Assert.False(rig.Ad.CanVideoAd("gi_rev_rew"));
        Assert.False(rig.Ad.CanInterstitialAd("gi_gameover_ins"));
        var answers = new List<bool>();
        // A show request that cannot be served still answers its callback, with false, so a caller
        // waiting for the answer is not left hanging.
        rig.Ad.ShowVideo("gi_bigger_rew", answers.Add);
        rig.Ad.ShowInterstitial("gi_chest_ins", answers.Add);
        rig.Step();
        Assert.Equal(new[] { false, false }, answers);
        Assert.Contains(rig.LogLines, l => l.Contains("initialisation failed"));
    }

    [Fact]
    public void AutoLoad_ignores_banners_and_ids_already_registered()
    {
        using var rig = new AdRig();
        rig.Step();
        var net = rig.Net;
        var info = rig.InfoOf(rig.RewardId);
        // The id is already registered as a rewarded video, so the different type is ignored and
        // the entry stays the same object.
        net.AutoLoad(rig.RewardId, (int)AdNetworkManager.AdType.Interstitial);
        net.AutoLoad("bannerid000000", (int)AdNetworkManager.AdType.Banner);
        Assert.Same(info, rig.InfoOf(rig.RewardId));
        Assert.Equal(AdNetworkManager.AdType.Reward, info.AdType);
        lock (AdNetworkManager.Sync) Assert.Equal(2, AdNetworkManager.ads.Count);
    }

    /// <summary>
    /// Matching from the start of the text leaves out the banner-load calls.
    /// </summary>
    private static string[] Loads(AdRig rig) => rig.Sdk.Calls.Select(c => c.call).Where(c => c.StartsWith("load:")).ToArray();
    private static int LoadsOf(AdRig rig, string id) => rig.Sdk.Count("load:" + id);
}
