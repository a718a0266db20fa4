/*
 * Builds the node tree of the sign-in calendar and wires it to its components. Register hands
 * Build to PanelKit as the builder; Build fills a card with the day tiles, a Claim button and a
 * close button. As each part is made, its reference is stored in a field of SignPanel or of that
 * tile's SignItem. No sign-in state or reward is decided here: the today frame, shade, star and
 * check are made inactive. Most positions come twice, the plain At and a Wide one for wide
 * windows, so change them as a pair.
 */
using ExtensionX;

namespace Brawlor;

/// <summary>The template of the seven-day sign-in calendar, registered as "UI/SignPanel".</summary>
public static class PanelsSign
{
    public const int KeyDailyReward = 92, KeyDay = 93, KeyClaim = 94;

    /// <summary>
    /// The name follows the class, so renaming SignPanel also changes what the template is
    /// registered under.
    /// </summary>
    public static void Register() => PanelKit.Template(nameof(SignPanel), Build);

    private static void Build(UINode p)
    {
        var panel = p.Get<SignPanel>();
        p.Card("Card", card =>
        {
            // Wide windows: two rows of three days on the left, the seventh day and Claim on the right.
            card.At(Anchor.Center, 0, 130, 1000, 1300).Wide(w => w.At(Anchor.Center, 0, 0, 1300, 840));
            panel.card = card.rect;
            card.Header(KeyDailyReward, "Daily Reward", 160);
            card.Node("Days", days =>
            {
                // The rows need 280 + 20 + 280 + 20 + 250 = 850 of the 860 height; wide windows
                // keep two rows here, 580 of 600.
                days.At(Anchor.Top, 0, -190, 940, 860).Wide(w => w.At(Anchor.Top, -160, -180, 940, 600));
                var items = new SignItem[SignPanel.Days];
                // The layout only fits seven days: with eight, index 6 would get y = -730, the
                // same row as the last tile, and overlap it.
                for (int i = 0; i < SignPanel.Days; i++)
                {
                    // A for loop shares one i among its closures; this copy gives each tile's
                    // callback its own index.
                    int day = i;
                    bool last = i == SignPanel.Days - 1;
                    // Three rows: 3, 3, and the big seventh day across the bottom, each 20 below the one above.
                    float x = last ? 0 : (i % 3 - 1) * 310;
                    float y = last ? -730 : -(i / 3) * 300 - 130;
                    days.Image("day" + i, UISprites.Rounded, t =>
                    {
                        // Adding 130 cancels the offset in y, so the tile tops lie at 0, -300 and
                        // -600.
                        t.At(Anchor.Top, x, y + 130, last ? 900 : 290, last ? 250 : 280);
                        // Days sits at -160 in wide windows, so 640 puts this tile at 480 in the
                        // card, directly above Claim.
                        if (last) t.Wide(w => w.At(Anchor.Top, 640, 0, 290, 440));
                        t.Color(last ? PanelKit.VideoDark : PanelKit.RowColor);
                        var item = t.Get<SignItem>();
                        item._tile = t.Get<Image>();
                        // The day a press on Claim takes: a brighter tile in a breathing gold frame.
                        t.Image("_today", ShopSprites.Frame, f =>
                        {
                            f.Stretch(-10, -10, -10, -10).Color(PanelKit.Gold).Raycast(false).With<UIPulse>(u => { u.amount = 1.04f; u.period = 1f; }).Active(false);
                            item._today = f.gameObject;
                        });
                        t.Text("Day", "Day " + (day + 1), 36, d =>
                        {
                            d.At(Anchor.Top, 0, -6, 260, 54).Font(36, FontStyle.Bold).BestFit(20, 36).Color(PanelKit.Muted);
                            // Labels count from 1 while items counts from 0: items[6] shows day 7.
                            d.With<LocalizationText>(l => { l.key = KeyDay; l.args = new object?[] { day + 1 }; });
                            item._day = d.Get<Text>();
                        })
                        .Image("_icon", KitSprites.Coin, ic =>
                        {
                            ic.At(Anchor.Center, 0, 0, 130, 130).Raycast(false);
                            // The wide seventh tile puts the prize beside its count, not on it; the tall one of wide windows stacks them.
                            if (last) ic.At(Anchor.Center, -90, -14, 140, 140).Wide(w => w.At(Anchor.Center, 0, 0, 150, 150));
                            item._icon = ic.Get<Image>();
                        })
                        .Number("_num", "100", 48, PanelKit.Gold, n =>
                        {
                            n.At(Anchor.Bottom, 0, 6, 260, 66);
                            // The icon spans -160 to -20 and the number -8 to 132, leaving 12
                            // between them.
                            if (last) n.At(Anchor.Center, 62, -14, 140, 80).Wide(w => w.At(Anchor.Bottom, 0, 6, 260, 66));
                            item._num = n.Get<Text>();
                        })
                        .Image("_zz", UISprites.Rounded, z => { z.Stretch().Color(0f, 0f, 0f, 0.55f).Raycast(false).Active(false); item._zz = z.gameObject; })
                        .Image("_P_Effect_Dagou_01", KitSprites.Star, e => { e.At(Anchor.Center, 0, 0, 260, 260).Color(PanelKit.A(PanelKit.Gold, 0.8f)).Raycast(false).Active(false); item._P_Effect_Dagou_01 = e.gameObject; })
                        .Image("_check", UISprites.Circle, c =>
                        {
                            c.At(Anchor.Center, 0, 0, 120, 120).Color(PanelKit.Green).Raycast(false)
                             .Image("Mark", UISprites.Checkmark, m => m.Stretch(16, 16, 16, 16).Color(PanelKit.Ink).Raycast(false))
                             .Active(false);
                            item._check = c.gameObject;
                        });
                        items[day] = item;
                    });
                }
                panel._items = items;
            });
            card.PrimaryButton("_receiveBtn", KeyClaim, "Claim", b =>
            {
                b.At(Anchor.Bottom, 0, 50, 520, 160).Wide(w => w.At(Anchor.Bottom, 480, 40, 300, 150));
                panel._receiveBtn = b.Get<Button>();
            });
            card.CloseButton("_closeBtn", b =>
            {
                b.At(Anchor.TopRight, 30, 30, 120, 120).Wide(w => w.At(Anchor.TopRight, 10, 10, 110, 110));
                panel._closeBtn = b.Get<Button>();
            });
        });
    }
}
