/*
 * Follows a show request from ShowVideo or ShowInterstitial to its callback, and checks that each
 * caller gets one answer, with the right value and at the right time. A test waits until an ad is
 * loaded, asks for it, acts on the placeholder view by click, Esc or a direct close, and then
 * steps more frames to catch a second answer. Nothing moves unless the rig steps, so an assertion
 * right after a call sees the state before any later frame. The rig's Events list holds watch
 * events and callbacks together, which is how their order is checked.
 */
namespace Brawlor.Tests.Ads;

public class AdShowTests
{
    [Theory]
    [InlineData(true, false)]   // watched to the end, then closed with the button
    [InlineData(false, false)]  // closed at once with the button
    [InlineData(false, true)]   // left at once with Esc
    public void Rewarded_video_pays_only_when_watched_to_the_end_and_answers_once_on_the_main_thread(bool watchToEnd, bool byKey)
    {
        using var rig = new AdRig();
        rig.StepUntil(() => rig.Ad.CanVideoAd("gi_rev_rew"), "a rewarded video to load");
        // One id serves every rewarded placement.
        Assert.True(rig.Ad.CanVideoAd("gi_chest_rew"));

        var answers = new List<bool>();
        int thread = -1;
        // The callback records its thread and its place among the events, besides the result, for
        // the three checks at the end.
        rig.Ad.ShowVideo("gi_rev_rew", r => { answers.Add(r); rig.Events.Add("callback"); thread = Environment.CurrentManagedThreadId; });
        Assert.Empty(answers); // never from inside the call
        // Readiness drops at the request itself, before the video appears, and for both placements
        // because they share one id.
        Assert.False(rig.Ad.CanVideoAd("gi_rev_rew"));
        Assert.False(rig.Ad.CanVideoAd("gi_chest_rew"));
        rig.StepUntil(() => rig.View.IsShowingRewardedVideo, "the video placeholder");
        Assert.True(rig.View.FullScreen!.activeSelf);
        Assert.True(rig.View.CloseButton!.gameObject.activeInHierarchy); // a video may be left early

        if (watchToEnd) rig.Step(40); // 0.67 s of frames against a 0.5 s video
        // HasFinished separates the two outcomes: closing the view while it is false gives the
        // caller false and raises no watch event.
        Assert.Equal(watchToEnd, rig.View.HasFinished);
        if (byKey) rig.PressEscape(); else rig.Click(rig.View.CloseButton!);
        Assert.False(rig.View.IsShowing);
        rig.StepUntil(() => answers.Count > 0, "the answer");
        // Twenty more frames give a duplicate answer time to arrive before the list is compared.
        rig.Settle();

        Assert.Equal(new[] { watchToEnd }, answers);
        Assert.Equal(rig.MainThread, thread);
        // The watch event must come before the callback, and must be absent when the video was
        // left early.
        Assert.Equal(watchToEnd ? new[] { "watch", "callback" } : new[] { "callback" }, rig.Events);
        // Closing makes the id due again: it is reloaded without waiting for the next minute.
        rig.StepUntil(() => rig.Ad.CanVideoAd("gi_rev_rew"), "the video to reload");
    }

    /// <summary>
    /// Each row gives the settings and the placement to ask for. Only the first is a matter of
    /// supply; the other two are mistakes by the caller, made while ads do load.
    /// </summary>
    public static TheoryData<string, string> NotShown => new()
    {
        { """{ "load_delay": 0.005, "fill_rate": 0, "debug": true }""", "gi_rev_rew" },   // nothing loads
        { AdRig.FastSettings, "gi_no_such_place" },                                   // not in the table
        { AdRig.FastSettings, "gi_chest_ins" },                                       // an interstitial asked for as a video
    };

    [Theory]
    [MemberData(nameof(NotShown))]
    public void A_video_that_cannot_show_answers_false_in_the_next_late_step(string settings, string placement)
    {
        using var rig = new AdRig(settings);
        // Ten frames are about 0.17 s against a load delay of 0.005 s, so the first loads have
        // been answered before the request.
        rig.Settle(10);
        var answers = new List<bool>();
        rig.Ad.ShowVideo(placement, r => answers.Add(r));
        Assert.Empty(answers);
        // A single step must be enough: the refusal waits for the next frame but for no network
        // answer or timer.
        rig.Step();
        Assert.Equal(new[] { false }, answers);
        rig.Settle();
        Assert.Single(answers);
        Assert.Equal(0, rig.WatchAds);
        Assert.False(rig.View.IsShowing);
        // The two caller mistakes must also log an error that names the placement. No such line is
        // asked of the case where nothing loaded.
        if (placement != "gi_rev_rew") Assert.Contains(rig.Errors, e => e.Contains(placement));
    }

    [Fact]
    public void A_shown_ad_takes_the_clicks_meant_for_the_panels_below_it()
    {
        using var rig = new AdRig();
        int clicks = 0;
        UI.Canvas("Panels", 900).Button("play", "Play", b => b.At(Anchor.Center, 0, 0, 600, 300).OnClick(() => clicks++));
        var play = (RectTransform)SceneObject.Find("Panels")!.transform.Find("play")!;
        rig.StepUntil(() => rig.Ad.CanInterstitialAd("gi_gameover_ins"), "an interstitial");
        // This click shows that the button can be reached without an ad; otherwise an unchanged
        // count later would prove nothing.
        rig.Click(play);
        Assert.Equal(1, clicks);

        rig.Ad.ShowInterstitial("gi_gameover_ins", null);
        rig.StepUntil(() => rig.View.IsShowing, "the interstitial");
        rig.Click(play);
        Assert.Equal(1, clicks);
        // Only a few frames of the 0.25 s countdown have passed and the close button is still
        // hidden, so the view is closed by a direct call.
        rig.View.ClickClose();
        rig.Step();
        rig.Click(play);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_failing_callback_does_not_cost_the_next_caller_its_answer()
    {
        // With a fill rate of 0 nothing can load, so both requests are refused and their answers
        // fall due in the same step.
        using var rig = new AdRig("""{ "load_delay": 0.005, "fill_rate": 0 }""");
        bool second = false;
        rig.Ad.ShowVideo("gi_rev_rew", _ => throw new InvalidOperationException("panel bug"));
        // Inverted, so that the flag turns true only on a false answer; a missing answer and a
        // true one both leave it false.
        rig.Ad.ShowInterstitial("gi_gameover_ins", r => second = !r);
        rig.Step();
        Assert.True(second);
        Assert.Contains(rig.Errors, e => e.Contains("panel bug"));
    }

    /// <summary>
    /// A show failure rate of 0 lets the interstitial appear and 1 makes the show fail, although
    /// the load succeeded in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Interstitial_closes_after_its_countdown_or_fails_to_show(float showFailureRate, bool expected)
    {
        using var rig = new AdRig($$"""
            { "load_delay": 0.005, "fill_rate": 1, "failure_rate": 0, "interstitial_seconds": 0.25,
              "show_failure_rate": {{showFailureRate}} }
            """);
        rig.StepUntil(() => rig.Ad.CanInterstitialAd("gi_skin_ins"), "an interstitial to load");
        Assert.True(rig.Ad.CanInterstitialAd("gi_sign_ins"));
        var answers = new List<bool>();
        rig.Ad.ShowInterstitial("gi_sign_ins", r => { answers.Add(r); rig.Events.Add("callback"); });
        if (expected)
        {
            rig.StepUntil(() => rig.View.IsShowingInterstitial, "the interstitial placeholder");
            Assert.False(rig.View.CloseButton!.gameObject.activeInHierarchy); // not before the countdown
            // Esc must have no effect during the countdown, unlike in a video, which may be left
            // at any time.
            rig.PressEscape();
            Assert.True(rig.View.IsShowingInterstitial);
            rig.StepUntil(() => rig.View.HasFinished, "the countdown");
            Assert.True(rig.View.CloseButton!.gameObject.activeInHierarchy);
            rig.View.ClickClose();
        }
        rig.StepUntil(() => answers.Count > 0, "the answer");
        rig.Settle();
        Assert.Equal(new[] { expected }, answers);
        Assert.Equal(expected ? new[] { "watch", "callback" } : new[] { "callback" }, rig.Events);
    }

    [Fact]
    public void A_show_request_that_replaces_a_pending_one_still_answers_the_first_caller()
    {
        using var rig = new AdRig();
        rig.StepUntil(() => rig.Ad.CanVideoAd("gi_rev_rew"), "a rewarded video");
        var first = new List<bool>();
        var second = new List<bool>();
        rig.Ad.ShowVideo("gi_rev_rew", first.Add);
        rig.StepUntil(() => rig.View.IsShowingRewardedVideo, "the first video");
        // A load that lands while the first video plays makes the id ready again.
        rig.Ad.LoadVideo("gi_rev_rew");
        rig.StepUntil(() => rig.Ad.CanVideoAd("gi_rev_rew"), "a second video");
        // The request replaces the first caller's pending callback, so that caller is answered
        // false although its video is still on screen.
        rig.Ad.ShowVideo("gi_rev_rew", second.Add);
        rig.StepUntil(() => first.Count > 0 && second.Count > 0, "both answers");
        // Forty frames, 0.67 s, take the first video past its 0.5 s, so the close below is one
        // that would otherwise have paid.
        rig.Step(40);
        rig.View.ClickClose(); // the first video, watched: its caller has had its answer already
        rig.Settle();
        Assert.Equal(new[] { false }, first);
        Assert.Equal(new[] { false }, second); // the network does not stack full-screen ads
        Assert.Equal(0, rig.WatchAds);
    }

    [Theory]
    [InlineData(false)] // the network never reports: the grace timer answers
    [InlineData(true)]  // the network reports within the grace: one answer, no second from the timer
    public void Returning_to_the_foreground_answers_a_silent_show_after_the_grace_time(bool reportsInTime)
    {
        using var rig = new AdRig();
        rig.StepUntil(() => rig.Ad.CanVideoAd("gi_rev_rew"), "a rewarded video");
        var answers = new List<bool>();
        rig.Ad.ShowVideo("gi_rev_rew", answers.Add);
        rig.StepUntil(() => rig.View.IsShowingRewardedVideo, "the video");
        rig.Step(40);
        rig.Net.OnApplicationPause(true);
        // Freezes the wrapper's clock while frames go on, so the grace time passes only where the
        // test adds to Now. The network runs on game time and can still report.
        rig.AutoStep = 0;
        rig.Net.OnApplicationPause(false);
        if (reportsInTime)
        {
            rig.View.ClickClose();
            rig.StepUntil(() => answers.Count > 0, "the network's answer");
        }
        rig.Settle(5);
        Assert.Equal(reportsInTime ? 1 : 0, answers.Count);
        // Stops 0.01 s short of timeOut, where the timer may not have answered yet. The next 0.02
        // s ends 0.01 s past it, so the two steps enclose the limit.
        rig.Now += rig.Net.timeOut - 0.01;
        rig.Step();
        Assert.Equal(reportsInTime ? 1 : 0, answers.Count);
        rig.Now += 0.02;
        rig.Step();
        // The close reported in time gives true, since the video had played for 40 frames; the
        // timer gives false.
        Assert.Equal(new[] { reportsInTime }, answers);
        if (!reportsInTime) rig.View.ClickClose(); // a late close finds no caller
        rig.Settle();
        Assert.Equal(new[] { reportsInTime }, answers);
    }
}
