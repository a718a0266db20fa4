/*
 * Builds four pop-up panels of the match end in code and hands their builder methods to PanelKit
 * under the panel class names. Each builder receives a root node, asks it for the panel component,
 * and adds child nodes through nested callbacks. Along the way it stores the buttons, texts and
 * objects that the panel works with in that component's fields. Node names are part of the
 * contract, because lookups with Find and the animation tracks address children by path. Wide
 * callbacks hold the second layout, for wide windows, next to the normal one.
 */
using ExtensionX;

namespace Brawlor;

/// <summary>
/// Templates of the end of a match: the revive offer, the result screen (victory and defeat), the
/// interstitial pause and the reward pop-up, registered as "UI/" + class name.
/// </summary>
public static class PanelsResult
{
    // Language table keys of the labels.
    public const int KeyNoThanks = 80, KeyVictory = 83, KeyDefeated = 84, KeyRevive = 85, KeyContinue = 86, KeyHome = 87,
        KeyNextLevel = 88, KeyClaimX3 = 89, KeyGold = 90, KeyReviveNow = 91, KeyGet = 72, KeyKeys = 78, KeyNoVideo = 127,
        KeyLevel = 100, KeyKills = 106, KeyLoading = 131,
        KeyKillToUpgrade = RevivePanel.KeyKillToUpgrade, KeyKillsToUpgrade = RevivePanel.KeyKillsToUpgrade;

    /// <summary>
    /// Ties each template name to its class through nameof, so renaming a panel class also renames
    /// its template. A new panel needs a builder and a line here.
    /// </summary>
    public static void Register()
    {
        PanelKit.Template(nameof(RevivePanel), BuildRevive);
        PanelKit.Template(nameof(VictoryPanel), BuildVictory);
        PanelKit.Template(nameof(InsPanel), BuildIns);
        PanelKit.Template(nameof(SignGetPanel), BuildSignGet);
    }

    /// <summary>
    /// Fills the fields of RevivePanel while the tree is built. The ring and the waiting badge
    /// share one spot, and the refuse button hangs on the root instead of the card, so nothing done
    /// to panel.card moves or hides it.
    /// </summary>
    private static void BuildRevive(UINode p)
    {
        // The component is fetched first because the callbacks below capture it and write their
        // references into it.
        var panel = p.Get<RevivePanel>();
        // No card over a dimmed view: the arena stays visible in the middle, darker towards the edges, and the
        // offer stands on its own ribbon, a halo of rays and a strip for the level's progress.
        p.Dim(0.3f);
        // Purely decorative, so its raycast is off and presses are not caught by it; the same goes
        // for the rays, halo and ribbon below.
        p.Image("Vignette", KitSprites.Vignette, v => v.Stretch().Color(PanelKit.A(PanelKit.Ink, 0.9f)).Raycast(false).With<FullBleed>());
        p.Node("Card", card =>
        {
            // Wide windows: the ring on the left, the progress and the buttons on the right.
            card.At(Anchor.Center, 0, 190, 960, 1160).Wide(w => w.At(Anchor.Center, 0, 30, 1300, 820));
            panel.card = card.rect;
            card.Image("Rays", ShopSprites.Burst, r => r.At(Anchor.Center, 0, 130, 820, 820).Wide(w => w.At(Anchor.Center, -330, -40, 640, 640))
                    .Color(PanelKit.A(PanelKit.Video, 0.45f)).Raycast(false).With<UISpin>(u => u.degreesPerSecond = 14f))
                .Image("Halo", KitSprites.Glow, g => g.At(Anchor.Center, 0, 130, 640, 640).Wide(w => w.At(Anchor.Center, -330, -40, 520, 520))
                    .Color(PanelKit.A(PanelKit.Video, 0.55f)).Raycast(false))
                .Image("Ribbon", KitSprites.RibbonVideo, r => r.At(Anchor.Top, 0, 30, 900, 230).Wide(w => w.At(Anchor.Top, 0, 40, 900, 210)).Raycast(false)
                    .Title("Title", KeyReviveNow, "Revive now?", 84, t => t.At(Anchor.Center, 0, 14, 620, 120)));
            card.Node("_progressMain", pm =>
            {
                // Three stacked discs make the ring. With a size of 460, the insets of 14 and 44
                // give a coloured disc of 432 and a face of 372, so a band of 30 units shows
                // between them, inside a dark rim of 14. In the wide layout the band stays 30, as
                // the insets do not scale.
                pm.At(Anchor.Center, 0, 130, 460, 460).Wide(w => w.At(Anchor.Center, -330, -40, 400, 400))
                  .Image("Back", UISprites.Circle, b => b.Stretch().Color(PanelKit.Ink).Raycast(false))
                  .Image("circle", UISprites.Circle, c =>
                  {
                      c.Stretch(14, 14, 14, 14).Color(PanelKit.Video).Raycast(false);
                      var img = c.Get<Image>();
                      // fillAmount only has an effect on an image of the Filled type, so the type
                      // is set with it. Starting at 0 leaves the ring empty until fillAmount is
                      // raised.
                      img.type = ImageType.Filled;
                      img.fillMethod = FillMethod.Radial360;
                      img.fillAmount = 0f;
                      panel.circle = img;
                  })
                  .Image("Face", UISprites.Circle, f => f.Stretch(44, 44, 44, 44).Color(PanelKit.CardColor).Raycast(false)
                      .Image("Shine", KitSprites.Glow, g => g.Stretch(20, 20, 20, 20).Color(PanelKit.A(PanelKit.Video, 0.25f)).Raycast(false))
                      .Number("Count", "10", 170, Color.white, t => { t.At(Anchor.Center, 0, 0, 300, 210); panel._countText = t.Get<Text>(); }));
                panel._progressMain = pm.gameObject;
            });
            // In the ring's place once the count-down is over: the offer still stands, so the play badge asks for it.
            card.Image("_waiting", UISprites.Circle, w =>
            {
                // Uses the ring's centre in both layouts, (0, 130) and (-330, -40), so that
                // swapping the two objects does not make the picture jump. Move one and the other
                // has to follow. It starts hidden while the ring starts visible.
                w.At(Anchor.Center, 0, 130, 400, 400).Wide(n => n.At(Anchor.Center, -330, -40, 350, 350)).Color(PanelKit.Ink).Raycast(false)
                 .Image("Fill", UISprites.Circle, f => f.Stretch(14, 14, 14, 14).Color(PanelKit.Video).Raycast(false)
                     .Image("Play", KitSprites.Video, v => v.Stretch(70, 70, 70, 70).Raycast(false)))
                 .With<UIPulse>(u => { u.amount = 1.06f; u.period = 0.9f; })
                 .Active(false);
                panel._waiting = w.gameObject;
            });
            card.Image("Progress", UISprites.Rounded, pr =>
            {
                pr.At(Anchor.Center, 0, -220, 840, 210).Wide(w => w.At(Anchor.Center, 300, 90, 620, 210)).Color(PanelKit.A(PanelKit.Ink, 0.78f)).Raycast(false)
                  .Badge("Cur", KitSprites.Star, PanelKit.Green, b => b.At(Anchor.TopLeft, 24, -18, 110, 110))
                  .Badge("Next", KitSprites.Star, PanelKit.Orange, b => b.At(Anchor.TopRight, -24, -18, 110, 110))
                  .Bar("_upgradeProgress", PanelKit.Green, s => s.At(Anchor.StretchTop, 0, -48, 300, 50));
                foreach (var side in new[] { "Cur", "Next" })
                {
                    // The badge comes with a sprite icon inside its "Fill" child. The icon is
                    // hidden and a number takes its place, which gives a level badge in the same
                    // style. A renamed child in the badge would make Find return null and stop the
                    // build here.
                    var fill = pr.rect.Find(side + "/Fill")!;
                    fill.Find("Icon")!.gameObject.SetActive(false);
                    new UINode(fill.gameObject).Number("Num", "1", 56, Color.white, t => t.Stretch());
                }
                // These paths exist only after the loop above has added "Num" to both badges, so
                // the lookups have to stay below it.
                panel._currentLevelText = pr.rect.Find("Cur/Fill/Num")!.GetComponent<Text>();
                panel._targetLevelText = pr.rect.Find("Next/Fill/Num")!.GetComponent<Text>();
                panel._upgradeProgress = pr.rect.Find("_upgradeProgress")!.GetComponent<Slider>();
                pr.Number("_tipsText", "5 kills to upgrade", 44, PanelKit.Gold, t =>
                {
                    t.At(Anchor.StretchBottom, 0, 14, 60, 64);
                    // The localized text takes the number as an argument, and the 5 here matches
                    // the 5 in the fallback text. Code that changes the count must set args as
                    // well as choose between the singular and the plural key.
                    t.With<LocalizationText>(l => { l.key = KeyKillsToUpgrade; l.args = new object?[] { 5 }; });
                    panel._tipsText = t.Get<Text>();
                });
            });
            card.VideoButton("ReviveBtn", KeyRevive, "Revive", b =>
            {
                b.At(Anchor.Bottom, 0, 40, 640, 190).Wide(w => w.At(Anchor.Center, 300, -150, 580, 170)).With<UIPulse>(u => { u.amount = 1.05f; u.period = 1f; });
                // BestFit lets a long translation shrink from 84 down to 40 rather than run out of
                // the button.
                PanelKit.LabelOf(b).Font(84, FontStyle.Bold).BestFit(40, 84);
                panel.revive_btn = b.Get<Button>();
            }, 84);
        });
        p.QuietButton("no_thanks", KeyNoThanks, "No, thanks", b =>
        {
            // Placed from the centre of the root. The normal card ends at 190 - 580 = -390 and
            // this button begins at -470 + 55 = -415, so it sits 25 units below the card. In the
            // wide layout it falls inside the card's area instead, under the revive button. It
            // starts hidden, so the panel has to switch it on.
            b.At(Anchor.Center, 0, -470, 520, 110).Wide(w => w.At(Anchor.Center, 300, -300, 480, 100)).Active(false);
            // A dark pill under the quiet label: it reads over bright ground and water alike.
            b.Sprite(UISprites.Rounded, true).Color(PanelKit.A(PanelKit.Ink, 0.55f));
            panel.no_thanks = b.Get<Button>();
        });
    }

    /// <summary>
    /// This Zero is not Vector3.Zero: it is a scale of 0.01 in x and y, which turns the 220-unit
    /// crown into a speck of 2.2 units. It suits scale tracks only; the rotation tracks use
    /// Vector3.Zero.
    /// </summary>
    private static readonly Vector3 One = Vector3.One, Zero = new(0.01f, 0.01f, 1f);

    /// <summary>
    /// Serves both results with one tree. The "win" and "die" groups hold what differs, while
    /// stats, gold, keys and buttons are shared. Positions are hand-placed from the card's edges,
    /// so a changed height has to be carried through the rows below it.
    /// </summary>
    private static void BuildVictory(UINode p)
    {
        var panel = p.Get<VictoryPanel>();
        p.Dim(0.3f);
        p.Image("Vignette", KitSprites.Vignette, v => v.Stretch().Color(PanelKit.A(PanelKit.Ink, 0.9f)).Raycast(false).With<FullBleed>());
        p.Card("Card", card =>
        {
            // Wide windows: a wider, lower card in two columns (the match on the left, keys and buttons on the right).
            card.At(Anchor.Center, 0, 40, 920, 1300).Wide(w => w.At(Anchor.Center, 0, 40, 1280, 800));
            card.Image("Frame", ShopSprites.FrameThin, f => f.Stretch(-4, -4, -4, -4).Color(PanelKit.A(Color.white, 0.12f)).Raycast(false));
            // "win" and "die" both fill the card and put a ribbon in the same place, so just one
            // of them should be active. The tree starts with "win" on and "die" off; showing a
            // defeat means switching both.
            card.Node("win", w => w.Stretch()
                .Image("Rays", ShopSprites.Burst, r => r.At(Anchor.Top, 0, 320, 560, 560).Wide(n => n.At(Anchor.TopLeft, -75, 100, 420, 420))
                    .Color(PanelKit.A(PanelKit.Gold, 0.4f)).Raycast(false).With<UISpin>(u => u.degreesPerSecond = 16f))
                .Image("Crown", KitSprites.Crown, c => c.At(Anchor.Top, 0, 150, 220, 220).Wide(n => n.At(Anchor.TopLeft, 50, -24, 170, 170)).Raycast(false))
                .Image("Ribbon", KitSprites.Ribbon, r => r.At(Anchor.Top, 0, 0, 860, 240).Raycast(false)
                    .Title("Title", KeyVictory, "Victory!", 96, t => t.At(Anchor.Center, 0, 14, 600, 130))));
            card.Node("die", d => d.Stretch()
                .Badge("Skull", KitSprites.Skull, PanelKit.RowColor, b => b.At(Anchor.Top, 0, 150, 200, 200).Wide(n => n.At(Anchor.TopLeft, 50, -24, 170, 170)))
                .Image("Ribbon", KitSprites.Ribbon, r => r.At(Anchor.Top, 0, 0, 860, 240).Color(PanelKit.Muted).Raycast(false)
                    .Title("Title", KeyDefeated, "Defeated", 96, t => t.At(Anchor.Center, 0, 14, 600, 130)))
                .Active(false));
            // Looked up by name once both groups have been added, since the chained calls return
            // the parent and not the new child.
            panel.win = card.rect.Find("win")!.gameObject;
            panel.die = card.rect.Find("die")!.gameObject;
            // Two tiles, each with its label over its number: the level and the kills of the match.
            card.Node("Stats", s =>
            {
                // Rows are stacked by distance from the card's top: stats 250 to 420, gold 440 to
                // 610, keys label 630 to 686, keys 690 to 860. The video button's top lies 230 +
                // 160 = 390 above the bottom of the 1300-unit card, which is 910 from the top, so
                // 50 units stay free.
                s.At(Anchor.Top, 0, -250, 800, 170).Wide(n => n.At(Anchor.Top, -300, -240, 580, 170));
                s.Image("Level", UISprites.Rounded, l => l.Stretch().Color(PanelKit.RowColor)
                    .Label("LevelLabel", KeyLevel, "Level", 38, t => t.At(Anchor.StretchTop, 0, -10, 30, 50).Color(PanelKit.Muted))
                    .Number("_levelText", "1", 80, Color.white, t => { t.At(Anchor.StretchBottom, 0, 8, 30, 100); panel._levelText = t.Get<Text>(); }));
                s.Image("Kills", UISprites.Rounded, k => k.Stretch().Color(PanelKit.RowColor)
                    .Label("KillsLabel", KeyKills, "Kills", 38, t => t.At(Anchor.StretchTop, 0, -10, 30, 50).Color(PanelKit.Muted))
                    .Image("Skull", KitSprites.Skull, i => i.At(Anchor.Bottom, -60, 14, 84, 84).Raycast(false))
                    .Number("kill_text", "0", 80, Color.white, t => { t.At(Anchor.Bottom, 50, 8, 150, 100).Align(TextAnchor.MiddleLeft); panel.kill_text = t.Get<Text>(); }));
            });
            // Runs after both tiles exist, because it finds them by name, and it replaces the full
            // stretch they were given above.
            StatsHalves(card.rect.Find("Stats")!);
            card.Image("GoldBox", UISprites.Rounded, g =>
            {
                g.At(Anchor.Top, 0, -440, 800, 170).Wide(n => n.At(Anchor.Top, -300, -430, 580, 170)).Color(PanelKit.A(PanelKit.Ink, 0.7f))
                 .Image("Glow", KitSprites.Glow, c => c.At(Anchor.Left, 130, 0, 240, 240).Wide(n => n.At(Anchor.Left, 40, 0, 220, 220)).Color(PanelKit.A(PanelKit.Gold, 0.35f)).Raycast(false))
                 .Image("Coin", KitSprites.Coin, c => c.At(Anchor.Left, 150, 0, 130, 130).Wide(n => n.At(Anchor.Left, 60, 0, 130, 130)).Raycast(false))
                 .Number("gold_text", "0", 110, PanelKit.Gold, t => { t.At(Anchor.Left, 300, 0, 400, 150).Wide(n => n.At(Anchor.Left, 210, 0, 350, 150)).Align(TextAnchor.MiddleLeft); panel.gold_text = t.Get<Text>(); });
            });
            card.Label("KeysLabel", KeyKeys, "Keys", 40, t => t.At(Anchor.Top, 0, -630, 400, 56).Wide(n => n.At(Anchor.Top, 300, -244, 400, 56)).Color(PanelKit.Text));
            card.Node("keys", row =>
            {
                row.At(Anchor.Top, 0, -690, 720, 170).Wide(n => n.At(Anchor.Top, 300, -300, 640, 140));
                var keys = new AnimationPlayer[4];
                for (int i = 0; i < 4; i++)
                {
                    // A for loop has one variable shared by its passes, so a callback that ran
                    // after the loop would see i as 4. The copy gives each key its own number,
                    // which the Wide callback needs too.
                    int index = i;
                    row.Image("key" + i, UISprites.Circle, k =>
                    {
                        // Subtracting 1.5 centres four keys on the row: the offsets are -258, -86,
                        // 86 and 258. Circles of 156 at a step of 172 leave gaps of 16 and span
                        // 672 of the 720 units. A different number of keys needs a different
                        // middle value.
                        k.At(Anchor.Center, (index - 1.5f) * 172, 0, 156, 156).Wide(n => n.At(Anchor.Center, (index - 1.5f) * 152, 0, 130, 130)).Color(PanelKit.RowColor).Raycast(false)
                         .Image("Off", KitSprites.KeyGray, o => o.Stretch(18, 18, 18, 18).Color(PanelKit.A(Color.white, 0.7f)).Raycast(false))
                         .Node("On", o => o.Stretch()
                             .Image("Glow", KitSprites.Glow, g => g.Stretch(-26, -26, -26, -26).Color(PanelKit.A(PanelKit.Gold, 0.55f)).Raycast(false))
                             .Image("Back", UISprites.Circle, b => b.Stretch().Color(PanelKit.GoldRim).Raycast(false))
                             .Image("Face", UISprites.Circle, b => b.Stretch(8, 8, 8, 8).Color(PanelKit.Gold).Raycast(false))
                             .Image("Key", KitSprites.Key, b => b.Stretch(14, 14, 14, 14).Color(Color.white).Raycast(false)));
                        var anim = k.Get<AnimationPlayer>();
                        anim.playAutomatically = false;
                        // This clip and the next are poses rather than movements. Both keyframes
                        // hold the same scale, and ClampForever keeps it, so playing one sets the
                        // key to its grey or its lit look almost at once.
                        anim.AddClip(new AnimationClip(VictoryPanel.KeyGray, ClipWrap.ClampForever).Scale("On", (0f, Zero), (0.01f, Zero)));
                        anim.AddClip(new AnimationClip(VictoryPanel.KeyActive, ClipWrap.ClampForever).Scale("On", (0f, One), (0.01f, One)));
                        // The gold face stays a speck for half a second, overshoots to 1.6 at 0.75
                        // s and settles at 1 s, while it swings from -40 degrees past 0 to 12 and
                        // back. The last track adds a small swell that peaks at 0.85 s, so the
                        // whole clip lasts 1.1 s.
                        anim.AddClip(new AnimationClip(VictoryPanel.KeyEarned, ClipWrap.ClampForever)
                            .Scale("On", (0f, Zero), (0.5f, Zero), (0.75f, new Vector3(1.6f, 1.6f, 1f)), (1.0f, One))
                            .Rotation("On", (0f, new Vector3(0, 0, -40)), (0.5f, new Vector3(0, 0, -40)), (0.85f, new Vector3(0, 0, 12)), (1.05f, Vector3.Zero))
                            .Scale("", (0f, One), (0.75f, One), (0.85f, new Vector3(1.15f, 1.15f, 1f)), (1.1f, One)));
                        // The array index follows the position from left to right, so keys[0] is
                        // the leftmost key.
                        keys[index] = anim;
                    });
                }
                panel.keys = keys;
            });
            card.VideoButton("_adBtn", KeyClaimX3, "Claim x3", b =>
            {
                b.At(Anchor.Bottom, 0, 230, 640, 160).Wide(n => n.At(Anchor.Bottom, 300, 190, 560, 150)).With<UIPulse>(u => { u.amount = 1.05f; u.period = 1f; });
                PanelKit.LabelOf(b).Font(66, FontStyle.Bold).BestFit(36, 66);
                // An overlay for the time without a video: it darkens the button and writes the
                // reason under its lower edge. It starts hidden and is added after the button's
                // own label, so it lies over it.
                b.Node("ad_btn_an", an => an
                    .Image("Dim", UISprites.Rounded, d => d.Stretch().Color(0f, 0f, 0f, 0.55f))
                    .Label("Text", KeyNoVideo, "Video not ready yet", 34, t => t.At(Anchor.Bottom, 0, -50, 620, 50).Color(PanelKit.Muted))
                    .Active(false));
                panel.ad_btn_an = b.rect.Find("ad_btn_an")!.gameObject;
                panel._adBtn = b.Get<Button>();
            }, 66);
            card.SecondaryButton("HomeBtn", KeyHome, "Home", b =>
            {
                // Home covers -400 to -20 and Next 20 to 400, a gap of 40 around the card's
                // middle. In the wide layout both are centred on 300, the middle of the right
                // column, with a gap of 20.
                b.At(Anchor.Bottom, -210, 50, 380, 150).Wide(n => n.At(Anchor.Bottom, 130, 30, 320, 140));
                b.RedDot("red_point", d => d.At(Anchor.TopRight, 8, 8, 52, 52).Active(false));
                panel.red_point = b.rect.Find("red_point")!.gameObject;
                panel.home_btn = b.Get<Button>();
            });
            card.PrimaryButton("NextBtn", KeyNextLevel, "Next Level", b =>
            {
                b.At(Anchor.Bottom, 210, 50, 380, 150).Wide(n => n.At(Anchor.Bottom, 470, 30, 320, 140));
                panel.next_btn = b.Get<Button>();
                // The panel receives the LocalizationText and not the plain Text, so the caption
                // can be changed by language key.
                panel.next_text = b.rect.Find("Text")!.GetComponent<LocalizationText>();
            }, 52);
            // The player sits on the root, so its tracks start with "Card/". Renaming Card, win,
            // Crown, die or Skull breaks the match between track and node.
            var anim = p.Get<AnimationPlayer>();
            anim.playAutomatically = false;
            // The crown stays tiny until 0.35 s and pops up while the card is settling at 0.4 s,
            // so the two movements read one after the other.
            anim.AddClip(new AnimationClip(VictoryPanel.WinClip, ClipWrap.ClampForever)
                .Scale("Card", (0f, Zero), (0.25f, new Vector3(1.08f, 1.08f, 1f)), (0.4f, One))
                .Scale("Card/win/Crown", (0f, Zero), (0.35f, Zero), (0.55f, new Vector3(1.3f, 1.3f, 1f)), (0.7f, One)));
            // The card drops from 900 to 10, then springs back to 40. That 40 is the y which both
            // layouts give the card, so the clip ends at its resting place; change one and the
            // other has to change with it. The skull begins to rock at 0.4 s, just after the
            // landing.
            anim.AddClip(new AnimationClip(VictoryPanel.DefeatClip, ClipWrap.ClampForever)
                .Position("Card", (0f, new Vector3(0, 900, 0)), (0.35f, new Vector3(0, 10, 0)), (0.45f, new Vector3(0, 40, 0)), (0.55f, new Vector3(0, 40, 0)))
                .Rotation("Card/die/Skull", (0f, Vector3.Zero), (0.4f, Vector3.Zero), (0.5f, new Vector3(0, 0, 12)), (0.6f, new Vector3(0, 0, -12)), (0.7f, Vector3.Zero)));
            panel.anim = anim;
        });
        // Invisible, but its raycast is not switched off as it is for the decorations. Added last,
        // it lies over the card and catches presses while it is active.
        p.Image("mask", m => m.Stretch().Color(0f, 0f, 0f, 0f).With<FullBleed>().Active(false));
        panel.mask = p.rect.Find("mask")!.gameObject;
    }

    /// <summary>The two stat tiles side by side, 20 units apart, in any width the row gets.</summary>
    private static void StatsHalves(Transform row)
    {
        var level = (RectTransform)row.Find("Level")!;
        var kills = (RectTransform)row.Find("Kills")!;
        // Each tile is anchored to one half of the row and pulled back 10 units from the middle. A
        // row of 800 gives two tiles of 390, and the wide row of 580 gives two of 280, without any
        // code running on a resize.
        level.anchorMin = new Vector2(0f, 0f); level.anchorMax = new Vector2(0.5f, 1f); level.pivot = new Vector2(0.5f, 0.5f);
        kills.anchorMin = new Vector2(0.5f, 0f); kills.anchorMax = new Vector2(1f, 1f); kills.pivot = new Vector2(0.5f, 0.5f);
        level.offsetMin = Vector2.Zero; level.offsetMax = new Vector2(-10f, 0f);
        kills.offsetMin = new Vector2(10f, 0f); kills.offsetMax = Vector2.Zero;
    }

    private static void BuildIns(UINode p)
    {
        // The result is dropped: the call matters only for having the InsPanel component on the
        // root. No references are handed over, as the panel shows just a fixed text.
        p.Get<InsPanel>();
        p.Image("Card", UISprites.Rounded, c => c.At(Anchor.Center, 0, 0, 600, 200).Color(PanelKit.CardColor)
            .Title("Text", KeyLoading, "Loading...", 60, t => t.Stretch(20, 0, 20, 0))
            .With<UIPulse>(u => { u.amount = 1.04f; u.period = 1f; }));
    }

    /// <summary>
    /// The pop-up for a gold amount. The panel gets the card, the number text and the button; the
    /// number starts at "0" and has to be set when the reward is known.
    /// </summary>
    private static void BuildSignGet(UINode p)
    {
        var panel = p.Get<SignGetPanel>();
        p.Card("Card", card =>
        {
            card.At(Anchor.Center, 0, 60, 760, 720);
            panel.card = card.rect;
            // Each call in this chain returns the card, so the parts become siblings, and their
            // order decides what lies on top: the pale star comes first to stay behind the coin.
            card.Header(KeyGold, "Gold", 150)
                .Image("Rays", KitSprites.Star, r => r.At(Anchor.Center, 0, 60, 420, 420).Color(PanelKit.A(PanelKit.Gold, 0.25f)).Raycast(false)
                    .With<UIPulse>(u => { u.amount = 1.1f; u.period = 1.4f; }))
                .Image("Coin", KitSprites.Coin, c => c.At(Anchor.Center, 0, 80, 240, 240).Raycast(false))
                .Number("_number", "0", 110, PanelKit.Gold, t => { t.At(Anchor.Center, 0, -100, 600, 140); panel._number = t.Get<Text>(); })
                .PrimaryButton("_getBtn", KeyGet, "Get", b =>
                {
                    b.At(Anchor.Bottom, 0, 50, 460, 150);
                    panel._getBtn = b.Get<Button>();
                });
        });
    }
}
