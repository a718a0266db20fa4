/*
 * Checks the bot that works the game's screens, at two scales. Two tests start the whole game as a
 * child process and read its report: which panels came up, how many presses were made and whether
 * the run ended after its matches. The others build the home screen in a HomeRig and look at
 * single decisions: whether a button can be reached, in what order the bot clears what lies over
 * the home screen, and which steps it holds. In the rig nothing moves until the test steps it, so
 * each change is followed by a step before its effect is checked.
 */
using System.Text.Json;
using Brawlor.Tests.Ads;
using Brawlor.Tests.Panels;
using ExtensionX;

namespace Brawlor.Tests.Dev;

/// <summary>The bot that plays the screens: through the pointer, from the loading panel into a match and back.</summary>
public class UiBotTests
{
    [Fact]
    public async Task A_headless_run_goes_from_loading_to_home_into_a_match_and_reports_the_screens()
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-uibot-").FullName;
        try
        {
            // A fresh data directory gives the game no stored progress, so the run starts from the
            // same state each time.
            var data = Path.Combine(dir, "data");
            var report = Path.Combine(dir, "r.json");
            // A game of its own: the ad network's thread must not outlive its engine inside the test host.
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { typeof(GameHost).Assembly.Location, "--headless", "--autoplay", "--ui", "--seed", "1", "--frames", "2400", "--data-dir", data, "--report", report })
                psi.ArgumentList.Add(a);
            using var game = System.Diagnostics.Process.Start(psi)!;
            // Reading both pipes starts before the wait; otherwise a full pipe could stall the
            // game and look like a run that does not end.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            using var cut = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try { await game.WaitForExitAsync(cut.Token); }
            catch (OperationCanceledException)
            {
                // The whole tree is killed, so that no child process keeps files open in the
                // directory deleted below.
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game did not end within two minutes");
            }
            await output;
            Assert.True(game.ExitCode == 0, await errors);
            using var doc = JsonDocument.Parse(await File.ReadAllTextAsync(report));
            var r = doc.RootElement;
            var panels = r.GetProperty("panels").EnumerateArray().Select(e => e.GetString()).ToArray();
            // The list is in order of appearance and mixes panel names with the entry "match", so
            // its first three entries trace the way into play.
            Assert.Equal(new[] { "LoadingPanel", "HomePanel", "match" }, panels.Take(3));
            Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
            Assert.True(r.GetProperty("uiPresses").GetInt32() >= 1);
            // Other error messages are let through; only those about creating a UI, a panel or the
            // bot itself fail the test.
            foreach (var e in r.GetProperty("errorMessages").EnumerateArray())
                Assert.DoesNotMatch("UI创建失败|Panel|UiBot", e.GetString()!);
        }
        finally
        {
            // A file still held by the ended process must not fail the test or hide the assertion
            // that failed before it.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_bot_presses_a_button_only_when_nothing_lies_over_it()
    {
        using var rig = new HomeRig();
        var home = rig.OpenHome();
        var start = home.home_panel!.transform.Find("StartBtn")!.GetComponent<Button>()!;
        Assert.Same(start, BotSight.Ready(start));
        // A cover above every panel, where a banner or a stray modal would lie: the press would land on it.
        var cover = UI.Canvas("Cover", 30000);
        // The veil is half transparent, so the button still shows through it. What decides is
        // where a press would land, not what can be seen.
        cover.Image("veil", c => c.Stretch().Color(0f, 0f, 0f, 0.5f));
        rig.Ads.Step(2);
        Assert.Null(BotSight.Ready(start));
        cover.gameObject.SetActive(false);
        rig.Ads.Step(2);
        Assert.Same(start, BotSight.Ready(start));
    }

    [Fact]
    public void The_bot_claims_the_reward_closes_the_calendar_and_buys_what_it_can_afford()
    {
        // Unattended, as in a bot run: finished ads close by themselves (the calendar's interstitial).
        using var rig = new HomeRig(AdRig.FastSettings.Replace("\"debug\": true", "\"debug\": true, \"auto_close\": true"));
        var home = rig.OpenHome();
        // Day 0 together with this stored time leaves a claim open in the calendar, which the
        // first expected press takes.
        Prefs.SetString(SignPanel.TimeKey, "03/13/2026 10:00:00");
        Prefs.SetInt(SignPanel.DayKey, 0);
        var bot = new SceneObject("UiBot").AddComponent<UiBot>();
        bot.homeWait = 1000f; // keep it on the home screen
        rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, UIManager.ShowAnima);
        int price = home.attItems[0].GetConfig(1).gold;
        // Adds just the price of the first attribute's step 1, so the upgrade does not depend on
        // how much the sign-in reward pays.
        HomeRig.Data.AddGold(price, false);
        rig.Ads.StepUntil(() => bot.upgrades == 1, "an upgrade", 20);
        Assert.Null(rig.Live<SignPanel>());
        Assert.Equal(1, bot.signDays);
        Assert.Equal(2, HomeRig.Data.GetMoveSpeedAttLevel());
        // The order matters: the calendar and its pop-up lie over the home screen and have to be
        // gone before the upgrade can be pressed. StepUntil returns once the upgrade is counted,
        // so the list ends there.
        Assert.Equal(new[] { "sign-in: claim", "reward pop-up: get", "sign-in: close", "home: upgrade" }, bot.presses);
        Assert.Contains("SignPanel", bot.panels);
    }

    /// <summary>
    /// The second amount is 47 below the largest int (2147483647), so a credit of 48 or more would
    /// pass the end of the range. The first is plain wealth, with much to buy before the next
    /// match.
    /// </summary>
    [Theory]
    [InlineData(100000)]
    [InlineData(2147483600)]
    public void With_any_amount_of_gold_the_bot_gets_back_to_a_match_and_the_run_ends(int gold)
    {
        var dir = Directory.CreateTempSubdirectory("brawlor-rich-bot-").FullName;
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
            // Written before the game starts, so that it loads the gold as stored progress. The
            // doubled braces are literal ones: the file reads {"key_gold":{"int":100000}}.
            File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"key_gold\":{{\"int\":{gold}}}}}");
            // A game of its own, as the other bot runs through the screens.
            var r = MatchRunTests.RunProcess(dir, "r", "--ui", "--matches", "2", "--frames", "30000", "--seed", "1", "--data-dir", data);
            Assert.True(r.GetProperty("frames").GetInt32() < 30000, "the run stopped at the frame limit, not after its matches");
            Assert.InRange(r.GetProperty("panels").EnumerateArray().Count(p => p.GetString() == "match"), 2, 3); // it may start one more before it quits
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Each_bot_keeps_its_own_steps_so_a_second_install_repeats_none()
    {
        using var rig = new HomeRig();
        var first = UiBot.Install(0);
        var second = UiBot.Install(0);
        // Read after the second install: had both bots filled one shared list, the first would now
        // show each name twice.
        var names = first.Steps.Select(s => s.name).ToArray();
        Assert.Equal(names.Distinct(), names);
        Assert.Equal(names, second.Steps.Select(s => s.name));
        Assert.Contains("shop: buy", names);
        Assert.Equal("home: start", names[^1]);
    }
}
