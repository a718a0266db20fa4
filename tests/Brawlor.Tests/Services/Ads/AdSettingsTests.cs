/*
 * Checks how ad settings are merged from defaults, the ads.json file and environment variables,
 * and that rejected or secret values stay out of the log. The first test runs a whole rig through
 * its logging paths and searches the collected lines; the others call AdSettings.Load directly on
 * a temporary folder with a fake environment lookup. Those tests listen to the static log event
 * only around the load and delete their folder in a finally block, so a failed assertion leaves
 * nothing behind for the next test.
 */
using SDK;

namespace Brawlor.Tests.Ads;

public class AdSettingsTests
{
    /// <summary>
    /// The five values are distinct and unlike ordinary log text, so finding one in a line can only
    /// mean that the setting itself was written there.
    /// </summary>
    private const string AppId = "q1w2e3r4t5y6u7";
    private const string AppKey = "0123456789abcdef0123456789abcdef";
    private const string Banner = "zz11yy22xx33ww";
    private const string Interstitial = "aa99bb88cc77dd";
    private const string Reward = "mm55nn44oo33pp";

    [Fact]
    public void Credentials_and_placement_ids_from_the_settings_never_reach_the_log()
    {
        using var rig = new AdRig($$"""
            { "app_id": "{{AppId}}", "app_key": "{{AppKey}}", "banner_placement": "{{Banner}}",
              "interstitial_placement": "{{Interstitial}}", "reward_placement": "{{Reward}}",
              "load_delay": 0.002, "fill_rate": 1, "failure_rate": 0, "video_seconds": 0.1,
              "interstitial_seconds": 0.05, "auto_close": true, "debug": true }
            """);
        // Proves that the file's values are in use; without this the search at the end would pass
        // even if the settings had been ignored.
        Assert.Equal(AppKey, rig.Net.appKey);
        Assert.Equal(AppId, rig.Net.appId);
        Assert.Equal(Reward, rig.Ad.idsMap["gi_rev_rew"]);
        // Every path that logs: start-up, loads, a video and an interstitial played out, a banner, failures.
        rig.StepUntil(() => rig.Ad.CanVideoAd("gi_rev_rew") && rig.Ad.CanInterstitialAd("gi_chest_ins"), "both loads");
        // Both shows add to one list, so its length tells which show has been answered and its
        // order is the order of the calls.
        var answers = new List<bool>();
        rig.Ad.ShowVideo("gi_rev_rew", answers.Add);
        rig.StepUntil(() => answers.Count == 1, "the video, closed by itself");
        rig.Ad.ShowInterstitial("gi_chest_ins", answers.Add);
        rig.StepUntil(() => answers.Count == 2, "the interstitial");
        rig.Ad.ShowVideo("gi_chest_ins", answers.Add); // a caller error: an error line
        rig.Ad.ShowBannerAuto();
        rig.StepUntil(() => rig.Ad.IsShowBanner(), "the banner");
        // Set on the live settings object after the earlier loads succeeded, so the next load
        // fails and produces the "load failed" line that is checked below.
        rig.Network.Settings.FailureRate = 1;
        rig.Ad.LoadInterstitial("gi_chest_ins");
        rig.Settle(20);
        // The video and the interstitial each answer true, and the interstitial placement asked
        // for as a video answers false.
        Assert.Equal(new[] { true, true, false }, answers);

        var lines = rig.LogLines;
        // These two lines prove that the success and failure paths did log, so the absence of
        // secrets is not just the absence of output.
        Assert.Contains(lines, l => l.Contains("rewarded video closed with the reward"));
        Assert.Contains(lines, l => l.Contains("load failed"));
        foreach (var secret in new[] { AppId, AppKey, Banner, Interstitial, Reward })
            Assert.DoesNotContain(lines, l => l.Contains(secret));
    }

    [Fact]
    public void A_bad_value_is_reported_by_key_and_place_without_its_text_and_the_earlier_value_stays()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-ads-").FullName;
        try
        {
            // One good key, one malformed id, one number out of range, one good number and one
            // misspelt name: each must be judged on its own, without spoiling its neighbours.
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), $$"""
                { "app_key": "{{AppKey}}", "app_id": "NOT-AN-ID-9999", "fill_rate": 2, "load_delay": 0.5, "flll_rate": 1 }
                """);
            // The bad key has 32 characters, as many as the valid one, so it is its characters and
            // not its length that must get it rejected.
            var env = new Dictionary<string, string>
            {
                ["BRAWLOR_AD_APP_KEY"] = "secretbutnothex-secretbutnothex!",
                ["BRAWLOR_AD_LOAD_DELAY"] = "0.25",
                ["BRAWLOR_AD_AUTO_CLOSE"] = "1",
            };
            var log = new List<string>();
            Action<string, string, LogType> onLog = (m, _, _) => log.Add(m);
            Debug.logMessageReceived += onLog;
            AdSettings s;
            // The lookup returns null for a name that is not in the dictionary, which stands for a
            // variable that is not set. The inner finally unsubscribes even if Load throws.
            try { s = AdSettings.Load(dir, k => env.GetValueOrDefault(k)); }
            finally { Debug.logMessageReceived -= onLog; }

            Assert.Equal(AppKey, s.AppKey);             // the environment's bad key did not replace the file's
            Assert.Equal(new AdSettings().AppId, s.AppId);
            // The file's 2 lies outside 0 to 1, so the default of 0.9 stays.
            Assert.Equal(0.9f, s.FillRate);
            Assert.Equal(0.25f, s.LoadDelay);           // the environment wins over the file
            Assert.True(s.AutoClose);
            Assert.Contains(log, l => l.Contains("\"app_id\"") && l.Contains(AdSettings.FileName));
            Assert.Contains(log, l => l.Contains("\"fill_rate\"") && l.Contains("from 0 to 1"));
            Assert.Contains(log, l => l.Contains("BRAWLOR_AD_APP_KEY"));
            Assert.Contains(log, l => l.Contains("\"flll_rate\"") && l.Contains("unknown"));
            Assert.DoesNotContain(log, l => l.Contains("NOT-AN-ID") || l.Contains("secretbutnothex") || l.Contains(AppKey));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each escape is half of a surrogate pair on its own: valid JSON syntax that cannot be turned
    /// into a string. The fill_rate comes after it, so reading 0.5 proves that loading went on past
    /// the bad value.
    /// </summary>
    [Theory]
    [InlineData("{\"channel\": \"\\ud800\", \"fill_rate\": 0.5}", "\"channel\"")]
    [InlineData("{\"channel\": \"\\udc00x\", \"fill_rate\": 0.5}", "\"channel\"")]
    public void A_value_that_is_not_valid_text_is_reported_by_key_and_the_rest_still_applies(string json, string key)
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-ads-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), json);
            var log = new List<string>();
            Action<string, string, LogType> onLog = (m, _, _) => log.Add(m);
            Debug.logMessageReceived += onLog;
            AdSettings s;
            try { s = AdSettings.Load(dir, _ => null); }
            finally { Debug.logMessageReceived -= onLog; }
            Assert.Equal(new AdSettings().Channel, s.Channel);
            Assert.Equal(0.5f, s.FillRate);
            Assert.Contains(log, l => l.Contains(key) && l.Contains("not valid text"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_reported_by_position_only()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-ads-").FullName;
        try
        {
            // The value is unquoted and starts with a digit, so the parser fails in the middle of
            // the key; an error message that quoted the input would leak part of it.
            File.WriteAllText(Path.Combine(dir, AdSettings.FileName), "{ \"app_key\": 3f0d9b6o6m5e7637ug13s0n4y7u7beyf }");
            var log = new List<string>();
            Action<string, string, LogType> onLog = (m, _, _) => log.Add(m);
            Debug.logMessageReceived += onLog;
            AdSettings s;
            try { s = AdSettings.Load(dir, _ => null); }
            finally { Debug.logMessageReceived -= onLog; }
            Assert.Equal(new AdSettings().AppKey, s.AppKey);
            // Exactly one line is allowed, so the failure may not be followed by further reports
            // for single keys.
            var line = Assert.Single(log);
            Assert.Contains("not valid JSON (line 1", line);
            Assert.DoesNotContain("3f9a", line);
        }
        finally { Directory.Delete(dir, true); }
    }
}
