/*
 * Exercises the seven-day sign-in both through its static rules and by playing the panel inside a
 * HomeRig. The state under test is two stored preferences, the number of days claimed and the text
 * of the last claim time, read against the rig's clock. Because the count starts at zero, it
 * doubles as the index of the next day's reward row and tile. Tests that need a certain state
 * store it before opening the panel, then click buttons and let rig seconds pass for the delayed
 * visuals and pop-ups.
 */
using System.Globalization;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>The seven-day sign-in: when a day is due, what a claim grants, and the pop-ups that follow.</summary>
public class SignPanelTests
{
    /// <summary>
    /// Columns are days claimed, stored claim time, current time and whether a claim is due.
    /// Calendar dates decide, not elapsed hours: 08:00 to 23:59:59 on one date is not due, while
    /// 23:59:00 to 00:00:30 is due after only 90 seconds.
    /// </summary>
    public static TheoryData<int, string, string, bool> Due => new()
    {
        { 0, "", "03/14/2026 12:00:00", true },                      // never signed
        { 1, "03/14/2026 08:00:00", "03/14/2026 23:59:59", false },  // the same day
        { 1, "03/13/2026 23:59:00", "03/14/2026 00:00:30", true },   // the next calendar day
        { 3, "12/31/2025 10:00:00", "01/01/2026 09:00:00", true },   // over a year's end
        { 2, "03/10/2026 10:00:00", "03/14/2026 09:00:00", true },   // days missed: still due
        { 2, "03/15/2026 10:00:00", "03/14/2026 09:00:00", false },  // the clock set back
        { 6, "03/13/2026 10:00:00", "03/14/2026 09:00:00", true },   // day 7 is still to come
        { 7, "03/13/2026 10:00:00", "03/14/2026 09:00:00", false },  // all seven claimed: never again
    };

    [Theory]
    [MemberData(nameof(Due))]
    public void A_sign_in_is_due_on_a_later_calendar_day_until_seven_are_claimed(int days, string last, string now, bool due)
    {
        using var rig = new HomeRig();
        // The invariant "G" pattern reads month/day/year with a 24-hour time, the same shape as
        // the stored text, so the cases do not depend on the machine's culture.
        rig.Now = DateTime.ParseExact(now, "G", CultureInfo.InvariantCulture);
        Prefs.SetInt(SignPanel.DayKey, days);
        Prefs.SetString(SignPanel.TimeKey, last);
        Assert.Equal(due, SignPanel.CanSign());
        // Only the row with an empty stored time expects a first sign-in.
        Assert.Equal(last.Length == 0, SignPanel.IsFirst());
    }

    [Fact]
    public void Claim_on_a_due_day_grants_the_next_day_once_and_the_pop_up_leads_to_the_close_button()
    {
        using var rig = new HomeRig();
        rig.Now = new DateTime(2026, 3, 14, 23, 59, 0);
        Prefs.SetInt(SignPanel.DayKey, 3);
        Prefs.SetString(SignPanel.TimeKey, "03/10/2026 10:00:00"); // days missed
        int gold = HomeRig.Data.GetGold();
        var reward = GameDataHelp.Instance.gameConfig.signConfig[3].Rewards;
        // Guards the fixture: the pop-up number is later compared with the first entry's count,
        // which is only right while that entry is gold.
        Assert.Equal(SignReward.Gold, reward[0].kind);

        var p = rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, UIManager.ShowAnima);
        rig.Seconds(0.6f);
        // Checked after the opening has had time to run, so a grant made by showing the panel
        // would be caught here.
        Assert.Equal(3, Prefs.GetInt(SignPanel.DayKey, 0));        // opening alone grants nothing
        Assert.Equal(gold, HomeRig.Data.GetGold());
        Assert.False(GameSceneRig.Shown(p._closeBtn));
        rig.Click(p._receiveBtn!);
        Assert.False(GameSceneRig.Shown(p._receiveBtn));
        // Day count, gold and time are read straight after the click with no rig time in between,
        // so the claim must be stored at once and not wait for the stamp or pop-up.
        int claimed = Prefs.GetInt(SignPanel.DayKey, 0);
        Assert.Equal(4, claimed);                                  // only the next day, not one per missed day
        Assert.Equal(gold + reward[0].count, HomeRig.Data.GetGold());
        Assert.Equal("03/14/2026 23:59:00", Prefs.GetString(SignPanel.TimeKey, ""));
        Assert.True(GameSceneRig.Shown(p._items[0]._zz));
        Assert.False(GameSceneRig.Shown(p._items[3]._zz));
        Assert.False(GameSceneRig.Shown(p._closeBtn));

        rig.Seconds(1.6f);
        // The stamp on the claimed tile comes later than the grant: it was still hidden right
        // after the click.
        Assert.True(GameSceneRig.Shown(p._items[3]._zz));
        var pop = rig.Live<SignGetPanel>();
        Assert.NotNull(pop);
        Assert.Equal(reward[0].count.ToString(CultureInfo.InvariantCulture), pop!.Number!.text);
        Assert.False(GameSceneRig.Shown(p._closeBtn));
        rig.Seconds(0.4f);
        rig.Click(pop.GetBtn!);
        Assert.True(GameSceneRig.Shown(p._closeBtn));
        rig.Seconds(0.4f);
        rig.Click(p._closeBtn!);
        Assert.Null(rig.Live<SignPanel>());

        // The same day again: the calendar shows, grants nothing, and can be closed at once.
        var again = rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, null);
        Assert.Equal(4, Prefs.GetInt(SignPanel.DayKey, 0));
        Assert.Equal(gold + reward[0].count, HomeRig.Data.GetGold());
        Assert.True(GameSceneRig.Shown(again._closeBtn));
        Assert.Empty(rig.Ads.Errors);
    }

    [Theory]
    [InlineData(3, "03/13/2026 10:00:00", 3)]   // day 4 is due
    [InlineData(0, "", 0)]                      // a first sign-in
    [InlineData(3, "03/14/2026 08:00:00", -1)]  // already signed today: no day is marked
    public void The_day_a_claim_takes_stands_out_above_the_others_until_it_is_claimed(int signed, string last, int marked)
    {
        // No clock is set, so the cases rely on the rig starting on 14 March 2026; another start
        // date would break the due or the already-signed row.
        using var rig = new HomeRig();
        Prefs.SetInt(SignPanel.DayKey, signed);
        Prefs.SetString(SignPanel.TimeKey, last);
        var p = rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, UIManager.ShowAnima);
        rig.Seconds(0.8f);
        // Sums the three colour channels, giving 0 to 3 for ordinary colours, and ignores alpha.
        static float Light(SignItem i) { var c = i._tile!.color; return c.r + c.g + c.b; }
        for (int i = 0; i < SignPanel.Days; i++)
            Assert.Equal(i == marked, GameSceneRig.Shown(p._items[i]._today));
        // With -1 the loop above has already shown that no tile is marked, and indexing the tiles
        // with it below would throw.
        if (marked < 0) return;
        // Brighter than every other day of its row colour (the seventh has its own).
        for (int i = 0; i < SignPanel.Days - 1; i++)
            if (i != marked) Assert.True(Light(p._items[marked]) > Light(p._items[i]) + 0.1f, $"day {marked + 1} is not brighter than day {i + 1}");

        rig.Click(p._receiveBtn!);
        rig.Seconds(1.2f);
        Assert.False(GameSceneRig.Shown(p._items[marked]._today));
        // The modulo picks a neighbour among the first six tiles, so the differently coloured
        // seventh is never the reference: 3 compares with 4, and 0 with 1.
        Assert.Equal(Light(p._items[(marked + 1) % (SignPanel.Days - 1)]), Light(p._items[marked]), 3); // back to rest
    }

    [Fact]
    public void Each_row_of_days_keeps_a_gap_to_the_row_above_the_seventh_day_too()
    {
        using var rig = new HomeRig();
        var p = rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, null);
        rig.Seconds(0.8f);
        var rows = new[] { new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 6 } };
        var canvas = ((RectTransform)p.transform).WorldBounds().height / 1920f; // pixels per canvas unit, about
        for (int r = 1; r < rows.Length; r++)
        {
            // Takes the worst pair, the lowest bottom edge above against the highest top edge
            // below, with y growing upwards. At one pixel per unit, edges at 500 and 480 leave 20
            // and pass; 500 and 495 fail.
            float above = rows[r - 1].Min(i => ((RectTransform)p._items[i].transform).WorldBounds().yMin);
            float top = rows[r].Max(i => ((RectTransform)p._items[i].transform).WorldBounds().yMax);
            Assert.True(above - top >= 10f * canvas, $"row {r + 1} comes within {(above - top) / canvas:0} units of the row above");
        }
        // No tile's count is drawn over its prize.
        foreach (var item in p._items)
        {
            var icon = ((RectTransform)item._icon!.transform).WorldBounds();
            var num = ((RectTransform)item._num!.transform).WorldBounds();
            Assert.False(icon.Overlaps(num), $"{item.name}: the count {num} lies on the prize {icon}");
        }
    }

    [Theory]
    [InlineData(4)] // day 5: an item first, then its gold
    [InlineData(6)] // day 7 as well
    public void The_gold_pop_up_shows_the_gold_credited_not_the_tile_count_of_the_first_entry(int day)
    {
        using var rig = new HomeRig();
        Prefs.SetInt(SignPanel.DayKey, day);
        Prefs.SetString(SignPanel.TimeKey, "03/13/2026 10:00:00");
        var rewards = GameDataHelp.Instance.gameConfig.signConfig[day].Rewards;
        // Single throws unless the day holds exactly one gold entry, so the expected amount is
        // unambiguous.
        var gold = rewards.Single(r => r.kind == SignReward.Gold);
        Assert.NotEqual(SignReward.Gold, rewards[0].kind);
        int before = HomeRig.Data.GetGold();
        var p = rig.Ui.Show<SignPanel>(4, true, true, null, null);
        rig.Seconds(0.2f);
        rig.Click(p._receiveBtn!);
        Assert.Equal(before + gold.count, HomeRig.Data.GetGold());
        Assert.Equal(rewards[0].count.ToString(CultureInfo.InvariantCulture), p._items[day]._num!.text);
        rig.Seconds(1.6f);
        // An item pop-up can come before the gold one, so up to ten rounds of 0.2 seconds close it
        // and wait; if gold never appears, the null check below fails.
        for (int i = 0; i < 10 && rig.Live<SignGetPanel>() == null; i++)
        {
            if (rig.Live<GetPanel>() is { } item) rig.Ui.DestroyUI(item, null);
            rig.Seconds(0.2f);
        }
        var pop = rig.Live<SignGetPanel>();
        Assert.NotNull(pop);
        Assert.Equal(gold.count.ToString(CultureInfo.InvariantCulture), pop!.Number!.text);
    }

    [Fact]
    public void The_seventh_claim_finishes_the_calendar()
    {
        using var rig = new HomeRig();
        Prefs.SetInt(SignPanel.DayKey, 6);
        Prefs.SetString(SignPanel.TimeKey, "03/13/2026 10:00:00");
        var p = rig.Ui.Show<SignPanel>(PanelLayer.Home, true, true, null, null);
        rig.Seconds(0.2f);
        rig.Click(p._receiveBtn!);
        Assert.Equal(7, Prefs.GetInt(SignPanel.DayKey, 0));
        // Moving to the next date rules out the same-day rule, leaving the seven claims as the
        // reason nothing is due.
        rig.Now = rig.Now.AddDays(1);
        Assert.False(SignPanel.CanSign());
        rig.Ads.Settle(3);
    }
}
