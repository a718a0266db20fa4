/*
 * Replaces the autoLoad list before the first step reads it, then checks that a rewarded placement
 * listed as Interstitial keeps its listed type, with its index and type in the log, and that a
 * banner entry registers nothing.
 */
namespace Brawlor.Tests.Ads;

public class AdAutoLoadTests
{
    [Fact]
    public void Each_entry_registers_under_its_own_type_and_banner_entries_are_skipped()
    {
        using var rig = new AdRig();
        rig.Ad.autoLoad.Clear();
        rig.Ad.autoLoad.Add(new AD.Info(AD.ADType.Interstitial, "gi_rev_rew")); // a rewarded placement, listed as interstitial
        rig.Ad.autoLoad.Add(new AD.Info(AD.ADType.Banner, "gi_chest_ins"));     // banner entries are not preloaded
        rig.Step();
        Assert.Equal(AdNetworkManager.AdType.Interstitial, rig.InfoOf(rig.RewardId).AdType);
        lock (AdNetworkManager.Sync)
        {
            Assert.False(AdNetworkManager.ads.ContainsKey(rig.InterstitialId));
            Assert.Single(AdNetworkManager.ads);
        }
        Assert.Contains(rig.LogLines, l => l.Contains("autoLoad[0]") && l.Contains("Interstitial"));
    }
}
