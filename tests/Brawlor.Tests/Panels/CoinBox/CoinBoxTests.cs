/*
 * Checks the coin box's rules frame by frame: the amounts drawn, the free game of the day, the
 * swaps, the payout and the way in through a rewarded video. Each test builds its own CoinBoxRig
 * and, where the day matters, sets the rig's clock and the stored date before opening the panel,
 * because the offer is read straight after opening. It then presses buttons through the rig or
 * calls the panel's methods directly, steps frames, and compares gold, stored prefs, events and
 * log lines.
 */
using System.Globalization;
using ExtensionX;

namespace Brawlor.Tests.Panels;

public class CoinBoxTests
{
    [Fact]
    public void Amounts_lie_in_their_ranges_are_shown_and_are_drawn_again_for_each_panel()
    {
        using var rig = new CoinBoxRig();
        // Inclusive bounds by box index: the first box holds 10 to 34, the second 5 to 29 and the
        // third 55 to 79.
        var (lo, hi) = (new[] { 10, 5, 55 }, new[] { 34, 29, 79 });
        var seen = new HashSet<string>();
        for (int n = 0; n < 30; n++)
        {
            var p = rig.Open();
            Assert.Equal(3, p.amounts.Length);
            for (int i = 0; i < 3; i++)
            {
                Assert.InRange(p.amounts[i], lo[i], hi[i]);
                Assert.Equal(p.amounts[i].ToString(CultureInfo.InvariantCulture), CoinBoxRig.NumText(p, i));
                Assert.False(CoinBoxRig.ClickShown(p, i)); // nothing to pick before a game
            }
            seen.Add(string.Join(",", p.amounts));
            // A few frames later the texts must still match, so nothing that runs after opening
            // may overwrite them.
            rig.Ads.Step(3);
            Assert.Equal(string.Join(",", p.amounts), string.Join(",", CoinBoxRig.NumText(p, 0), CoinBoxRig.NumText(p, 1), CoinBoxRig.NumText(p, 2)));
            // The panel has to go before the next Open, so that each round reads the amounts of a
            // new instance.
            rig.Ui.DestroyUI(p, null);
            rig.Ads.Step();
        }
        // Each range has 25 whole values, which allows up to 15,625 triples, so 30 panels should
        // hardly repeat. More than 20 distinct ones leaves room for chance, while amounts kept
        // from panel to panel would give just 1.
        Assert.True(seen.Count > 20, "the amounts are not drawn afresh per panel");
    }

    /// <summary>
    /// Columns are the stored date text, the clock at opening, and whether the free game is
    /// offered. The calendar date decides and not the hours passed: two minutes across midnight are
    /// enough, almost 24 hours within one day are not.
    /// </summary>
    public static TheoryData<string, string, bool> Days => new()
    {
        { "", "03/14/2026 12:00:00", true },                    // first start
        { "03/13/2026 23:59:00", "03/14/2026 00:01:00", true }, // a new calendar day, two minutes later
        { "03/14/2026 00:01:00", "03/14/2026 23:59:00", false },// the same day
        { "12/31/2025 10:00:00", "01/01/2026 09:00:00", true }, // over a year's end
        { "03/15/2026 08:00:00", "03/14/2026 12:00:00", false },// a clock set back: not yet a later day
        { "not a date", "03/14/2026 12:00:00", true },          // unreadable: no free game taken today
        { "14.03.2026 08:00:00", "03/14/2026 12:00:00", true }, // another culture's text: unreadable as well
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_free_game_is_offered_once_per_calendar_day(string stored, string now, bool free)
    {
        using var rig = new CoinBoxRig();
        // The invariant "G" format reads as month/day/year with a 24-hour time, the same form the
        // panel writes when it pays a free game.
        rig.Now = DateTime.ParseExact(now, "G", CultureInfo.InvariantCulture);
        Prefs.SetString(Panel001.FreeGoldKey, stored);
        var p = rig.Open();
        // The free button and the video button stand in for each other: one of them shows, never
        // both.
        Assert.Equal(free, GameSceneRig.Shown(p._freeBtn));
        Assert.Equal(!free, GameSceneRig.Shown(p._adBtn));
    }

    [Fact]
    public void A_free_game_swaps_the_boxes_pays_the_picked_box_and_reopens_for_video_games_until_the_next_day()
    {
        using var rig = new CoinBoxRig();
        // One minute before midnight, so the later jump to 00:01 changes the date although only
        // two minutes pass.
        rig.Now = new DateTime(2026, 3, 14, 23, 59, 0);
        var p = rig.Open();
        var start = p._box.Select(b => b.anchoredPosition).ToArray();
        int gold = PlayerData.Instance.GetGold();

        rig.Ads.Click(p._freeBtn!.GetComponent<RectTransform>()!);
        Assert.False(GameSceneRig.Shown(p._freeBtn));
        Assert.False(Prefs.HasKey(Panel001.FreeGoldKey)); // used up with the gold it pays, in one step
        rig.Ads.Step();
        Assert.False(GameSceneRig.Shown(p._noBtn));

        var pairs = new List<(int, int)>();
        int swaps = 0;
        for (int i = 0; i < 900 && !CoinBoxRig.ClickShown(p, 0); i++)
        {
            rig.Ads.Step();
            // Notes the pair as it stands on the frame where the count moves. A game has six
            // swaps, and checking the count at the end shows that the loop did not run out first.
            if (p.SwapsDone != swaps) { swaps = p.SwapsDone; pairs.Add((p._index1, p._index2)); }
        }
        Assert.Equal(6, p.SwapsDone);
        Assert.All(pairs, pr => Assert.NotEqual(pr.Item1, pr.Item2));
        Assert.True(GameSceneRig.Shown(p._tips!.transform));
        // Every box ended exactly on a starting place, each place taken once.
        var end = p._box.Select(b => b.anchoredPosition).ToArray();
        // Sorted by X because the boxes have changed places among themselves: only the set of
        // positions must be the same, not which box holds which.
        Assert.Equal(start.OrderBy(v => v.X), end.OrderBy(v => v.X));
        for (int i = 0; i < 3; i++) Assert.True(CoinBoxRig.ClickShown(p, i));

        // Take whichever box now stands in the middle.
        int middle = Array.FindIndex(end, v => Math.Abs(v.X - start[1].X) < 0.001f);
        // Amounts belong to the box and not to the place. If the first box ended in the middle,
        // the index is 0 and amounts[0] is what must be paid.
        int amount = p.amounts[middle];
        rig.Ads.Click(p._box[middle].Find("ClickBtn")!.GetComponent<RectTransform>()!);
        Assert.Equal(gold + amount, PlayerData.Instance.GetGold());
        Assert.Equal("03/14/2026 23:59:00", Prefs.GetString(Panel001.FreeGoldKey));
        Assert.Equal(1, rig.FreeGoldEvents);
        Assert.Equal(PlayerData.Instance.GetGold().ToString(CultureInfo.InvariantCulture), p._goldNumber!.text);
        for (int i = 0; i < 3; i++) Assert.False(CoinBoxRig.ClickShown(p, i));
        // A second tap cannot pay twice.
        p.TakeBox(middle);
        Assert.Equal(gold + amount, PlayerData.Instance.GetGold());

        // Long enough for the played panel to close and a new one to open by itself.
        rig.Ads.Step(70);
        var next = rig.Live;
        Assert.NotNull(next);
        Assert.NotSame(p, next);
        // The variable still holds a reference, so this is true only because the engine's equality
        // treats a destroyed object as null.
        Assert.True(p == null, "the played panel is gone");
        Assert.Single(rig.Ui.FindUIs<Panel001>());
        Assert.Equal((int)PanelLayer.Home, rig.Ui.FindUILayerInfo(next));
        Assert.True(rig.Ui.Mask!.activeSelf);
        Assert.False(GameSceneRig.Shown(next!._freeBtn)); // today's free game is used
        Assert.True(GameSceneRig.Shown(next._adBtn));

        rig.Ui.DestroyUI(next, null);
        rig.Ads.Step();
        // Two minutes later but on the next date: a newly opened panel offers the free game again.
        rig.Now = new DateTime(2026, 3, 15, 0, 1, 0);
        Assert.True(GameSceneRig.Shown(rig.Open()._freeBtn));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_game_starts_only_after_a_watched_video(bool watchToEnd)
    {
        using var rig = new CoinBoxRig();
        // Marks today's free game as taken, so that the panel opens with the video button.
        Prefs.SetString(Panel001.FreeGoldKey, rig.Now.ToString("G", CultureInfo.InvariantCulture));
        var p = rig.Open();
        Assert.True(GameSceneRig.Shown(p._adBtn));
        rig.Ads.StepUntil(() => rig.Ads.Ad.CanVideoAd(Panel001.Placement), "a rewarded video to load");
        rig.Ads.Step();
        // The ad_an object shows while no video is ready and hides once one has loaded.
        Assert.False(p.ad_an!.activeSelf);
        int gold = PlayerData.Instance.GetGold();

        rig.Ads.Click(p._adBtn!.GetComponent<RectTransform>()!);
        Assert.False(GameSceneRig.Shown(p._adBtn));
        rig.Ads.StepUntil(() => rig.Ads.View.IsShowingRewardedVideo, "the video");
        Assert.True(p.ad_an.activeSelf); // the video in use is no longer ready
        // These frames carry the short test video to its end. Without them the close button is
        // pressed early, which must earn nothing.
        if (watchToEnd) rig.Ads.Step(40);
        rig.Ads.Click(rig.Ads.View.CloseButton!);
        rig.Ads.Settle(10);

        Assert.Equal(watchToEnd, p.isPlayAD);
        Assert.Equal(!watchToEnd, GameSceneRig.Shown(p._adBtn));
        Assert.Equal(!watchToEnd, GameSceneRig.Shown(p._noBtn));
        if (watchToEnd)
        {
            rig.PlayToPick(p);
            Assert.Equal(6, p.SwapsDone);
        }
        else
        {
            // Far longer than a swap needs to begin, so a game started by mistake would be
            // noticed.
            rig.Ads.Step(300);
            Assert.Equal(0, p.SwapsDone);
            Assert.False(CoinBoxRig.ClickShown(p, 0));
        }
        // Watching the video only opens the game. Gold and the free-gold event stay untouched here
        // because no box has been taken.
        Assert.Equal(gold, PlayerData.Instance.GetGold());
        Assert.Equal(0, rig.FreeGoldEvents);
        // The event's name is the third word of the log line, hence index 2. The lists are
        // compared in order, so the opportunity must be logged before the click and the click
        // before the completion.
        var reported = rig.Ads.LogLines.Where(l => l.StartsWith("Analytics event reward_", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[2]).ToArray();
        var expected = new List<string> { "reward_opportunity", "reward_btn_click" };
        if (watchToEnd) expected.Add("reward_ad_complete");
        Assert.Equal(expected, reported);
    }

    [Fact]
    public void A_swap_never_pairs_a_box_with_itself_and_reaches_every_pair()
    {
        using var rig = new CoinBoxRig();
        var p = rig.Open();
        var pairs = new HashSet<(int, int)>();
        for (int i = 0; i < 300; i++)
        {
            p.PickPair();
            Assert.NotEqual(p._index1, p._index2);
            Assert.InRange(p._index1, 0, 2);
            Assert.InRange(p._index2, 0, 2);
            // The smaller index goes first so that direction does not count: (2, 0) and (0, 2) are
            // both stored as (0, 2). Three boxes have just three such pairs, and 300 draws make
            // missing one all but impossible.
            pairs.Add((Math.Min(p._index1, p._index2), Math.Max(p._index1, p._index2)));
        }
        Assert.Equal(3, pairs.Count);
    }

    [Fact]
    public void The_decline_button_closes_the_panel_and_it_does_not_come_back()
    {
        using var rig = new CoinBoxRig();
        var p = rig.Open();
        rig.Ads.Click(p._noBtn!.GetComponent<RectTransform>()!);
        // More frames than the 70 after which a played panel has been replaced, so a panel that
        // wrongly reopened would be there by now.
        rig.Ads.Step(80);
        Assert.True(p == null);
        Assert.Null(rig.Live);
        Assert.False(rig.Ui.Mask!.activeSelf);
    }
}
