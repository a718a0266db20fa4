/*
 * Builds the node tree of the three-box coin game in code and registers it with PanelKit. Build
 * lays out the card, the buttons and the gold counter, and stores the parts that change at runtime
 * in the fields of Panel001. It calls BuildBox for each of the three boxes, which draws the chest
 * and loads its player with the four clips from Clips. Nothing plays by itself: the clips carry
 * names defined in Panel001 and wait to be started by name. They address "Lid" and "zm" by child
 * name, so those names must match in both places.
 */
using ExtensionX;

namespace Brawlor;

/// <summary>The template of the free-coin box game, registered as "UI/Panel001".</summary>
public static class PanelsCoinBox
{
    /// <summary>
    /// Wood, WoodDark and Band also colour the chests in PanelsChest, so a change here shows in
    /// both games.
    /// </summary>
    public static readonly Color Wood = Color.FromHex("#8B4A2B");
    public static readonly Color WoodDark = Color.FromHex("#5E2F1A");
    public static readonly Color Band = Color.FromHex("#F4C542");
    public static readonly Color BandDark = Color.FromHex("#C8961E");
    public static readonly Color Coin = PanelKit.Gold;
    public static readonly Color CoinRim = PanelKit.GoldRim;

    // Language table keys of the labels.
    public const int KeyTitle = 97, KeyPick = 98, KeyPlayFree = 99, KeyWatchPlay = 125, KeyWatchGold = 126,
        KeyNoVideo = 127, KeyNoThanks = 80;

    /// <summary>Centre distance of neighbouring boxes.</summary>
    public const float BoxSpacing = 320f;

    // Lid poses, in the box's own units: lifted and tipped back while the gold shows, shut over the body.
    private static readonly Vector3 LidOpen = new(0f, 150f, 0f), LidShut = new(0f, 62f, 0f);
    /// <summary>
    /// The lid is drawn with this tilt and the close clip starts from it, so the first frame of
    /// closing matches the resting picture.
    /// </summary>
    private static readonly Vector3 LidOpenTilt = new(0f, 0f, 14f);

    public static void Register() => PanelKit.Template(nameof(Panel001), Build);

    private static void Build(UINode p)
    {
        var panel = p.Get<Panel001>();
        // A child call returns the parent it was made on, so the brackets decide the nesting:
        // everything from "Header" to "AdBtn" belongs to the card, while "GoldPill" and "NoBtn"
        // hang on the panel root and are placed against the whole panel.
        p.Image("Card", UISprites.Rounded, card => card.At(Anchor.Center, 0, 60, 1000, 1080).Wide(w => w.At(Anchor.Center, 0, 60, 1000, 760)).Color(PanelsMinor.Card)
            .Image("Header", UISprites.Rounded, h => h.At(Anchor.StretchTop, 0, -20, 40, 170).Color(PanelsMinor.Header)
                .Text("Title", "Lucky Boxes", 76, t => PanelKit.Localized(t.Stretch(30, 40, 30, 0).Font(76, FontStyle.Bold)
                    .Color(Coin).Outline(PanelsMinor.Ink, 4), KeyTitle))
                .Text("Sub", "Keep your eye on the gold!", 36, t => PanelKit.Localized(t.At(Anchor.StretchBottom, 0, 22, 60, 50)
                    .BestFit(22, 36).Color(Theme.Muted), KeyWatchGold)))
            .Image("Floor", UISprites.Rounded, f => f.At(Anchor.Center, 0, 40, 920, 440).Wide(w => w.At(Anchor.Center, 0, 10, 920, 380)).Color(PanelsMinor.Backdrop).Raycast(false))
            .Node("Boxes", boxes =>
            {
                boxes.At(Anchor.Center, 0, 40, 960, 420).Wide(w => w.At(Anchor.Center, 0, 10, 960, 380));
                var list = new RectTransform[3];
                for (int i = 0; i < 3; i++)
                {
                    // Each box gets its own copy of the counter, so the lambda keeps the right
                    // number whenever it runs. The names count from 1 and the array from 0: "Box1"
                    // is list[0].
                    int index = i;
                    boxes.Node("Box" + (i + 1), b =>
                    {
                        // The boxes stand at x -320, 0 and 320. With a width of 280 this leaves
                        // gaps of 40, and the outer edges at ±460 stay inside the 960-wide parent.
                        // A larger BoxSpacing soon pushes them out.
                        b.At(Anchor.Center, (index - 1) * BoxSpacing, -10, 280, 360);
                        BuildBox(b);
                        list[index] = b.rect;
                    });
                }
                // The panel receives the slots ordered from left to right. These are the outer
                // nodes, so moving one carries its chest and its click area along.
                panel._box = list;
            })
            .Text("Tips", "Pick a box!", 58, t =>
            {
                // Localized returns the node, so Active(false) at the end of the chain hides the
                // tip itself until the panel shows it.
                PanelKit.Localized(t.At(Anchor.Center, 0, -250, 860, 90).Wide(w => w.At(Anchor.Center, 0, -215, 860, 70)).Font(58, FontStyle.Bold).Color(Theme.TextColor)
                    .Outline(PanelsMinor.Ink, 3), KeyPick).Active(false);
                panel._tips = t.gameObject;
            })
            .Button("FreeBtn", "Play Free", b =>
            {
                // "FreeBtn" and "AdBtn" share one place in both layouts. The free one starts
                // visible and the video one hidden; the panel must keep them from showing
                // together.
                b.At(Anchor.Bottom, 0, 90, 560, 150).Wide(w => w.At(Anchor.Bottom, 0, 14, 560, 120)).Color(PanelsMinor.Green);
                // The button makes its own label, so it is fetched by the child name "Text" and
                // wrapped in a new UINode to be localized and styled. A different child name would
                // make this line throw.
                PanelKit.Localized(new UINode(b.rect.Find("Text")!.gameObject), KeyPlayFree).Font(60, FontStyle.Bold).BestFit(30, 60).Color(PanelsMinor.Ink);
                Sounds.ClickOn(b.Get<Button>());
                panel._freeBtn = b.Get<Button>();
            })
            .Button("AdBtn", "", b =>
            {
                b.At(Anchor.Bottom, 0, 90, 560, 150).Wide(w => w.At(Anchor.Bottom, 0, 14, 560, 120)).Color(Theme.Accent);
                // The down arrow turned by 90 degrees points right and serves as a play sign. The
                // label after it starts 140 units in, to stay clear of this 96-unit circle.
                b.Image("Play", UISprites.Circle, c => c.At(Anchor.Left, 30, 0, 96, 96).Color(PanelsMinor.Ink).Raycast(false)
                    .Image("Arrow", UISprites.ArrowDown, a => a.At(Anchor.Center, 6, 0, 56, 56).Rotate(90).Color(Theme.Accent).Raycast(false)));
                b.Text("Text", "Watch & Play", 54, t => PanelKit.Localized(t.Stretch(140, 8, 24, 8).Font(54, FontStyle.Bold)
                    .BestFit(30, 54).Color(Theme.OnAccent), KeyWatchPlay));
                // Darkens the button and adds the "not ready" line below it. The dimming image
                // lets taps through, so showing this node does not disable the button; that needs
                // its own step.
                b.Node("ad_an", an =>
                {
                    an.Image("Dim", UISprites.Rounded, d => d.Stretch().Color(0f, 0f, 0f, 0.45f).Raycast(false))
                      .Text("Text", "Video not ready yet", 34, t => PanelKit.Localized(t.At(Anchor.Bottom, 0, -56, 620, 50)
                          .BestFit(20, 34).Color(Theme.Muted), KeyNoVideo));
                    panel.ad_an = an.gameObject;
                });
                Sounds.ClickOn(b.Get<Button>());
                panel._adBtn = b.Get<Button>();
                b.Active(false);
            }))
         // Right over the home screen's gold counter (same place in every shape), so the two never show side by side.
         .Image("GoldPill", UISprites.Rounded, g => g.At(Anchor.TopRight, -30, -50, 320, 104).Wide(w => w.At(Anchor.TopRight, -36, -36, 340, 104)).Color(PanelsMinor.Ink.r, PanelsMinor.Ink.g, PanelsMinor.Ink.b, 0.85f)
             .Image("Coin", UISprites.Circle, c => CoinIcon(c.At(Anchor.Left, 14, 0, 76, 76)))
             .Text("Gold", "0", 56, t =>
             {
                 // The left inset of 104 keeps the number clear of the coin, which is 76 wide and
                 // starts at 14. BestFit shrinks a long amount from 56 down to 28 at the least
                 // before it no longer fits.
                 t.Stretch(104, 0, 24, 0).Align(TextAnchor.MiddleRight).Font(56, FontStyle.Bold).BestFit(28, 56).Color(Coin)
                  .Outline(PanelsMinor.Ink, 3);
                 panel._goldNumber = t.Get<Text>();
             }))
         .Button("NoBtn", "No, thanks", b =>
         {
             // Below the card, over whatever the home screen has there: on a dark pill of its own, so it reads alone.
             b.At(Anchor.Center, 0, -580, 420, 100).Wide(w => w.At(Anchor.Bottom, 0, 16, 420, 100)).Color(PanelsMinor.Ink.r, PanelsMinor.Ink.g, PanelsMinor.Ink.b, 0.9f);
             var label = new UINode(b.rect.Find("Text")!.gameObject);
             PanelKit.Localized(label.Font(46).Color(Theme.Muted), KeyNoThanks);
             Sounds.ClickOn(b.Get<Button>());
             // Unlike "AdBtn", this button is handed over active, so the panel has to hide it
             // whenever declining is not on offer.
             panel._noBtn = b.Get<Button>();
         });
    }

    /// <summary>
    /// Turns an already placed circle into a coin and returns it. The face is inset by 7 on each
    /// side, which leaves the rim: a 76-unit coin gets a 62-unit face. The mark stays 14 × 36 at
    /// every coin size.
    /// </summary>
    private static UINode CoinIcon(UINode c) => c.Color(CoinRim).Raycast(false)
        .Image("Face", UISprites.Circle, f => f.Stretch(7, 7, 7, 7).Color(Coin).Raycast(false)
            .Image("Mark", UISprites.RoundedSmall, m => m.At(Anchor.Center, 0, 0, 14, 36).Color(CoinRim).Raycast(false)));

    /// <summary>
    /// One treasure box: "Box" holds the chest and the gold ("zm", with the amount in "Num") and plays the
    /// box clips; "ClickBtn" covers it and points at it while a pick is open.
    /// </summary>
    private static void BuildBox(UINode b)
    {
        // The player sits on this inner node and not on the slot, so the clips can scale the chest
        // while the slot's position and the click area stay untouched.
        b.Node("Box", box =>
        {
            box.Image("Shadow", UISprites.Circle, s => s.At(Anchor.Center, 0, -150, 260, 50).Color(0f, 0f, 0f, 0.35f).Raycast(false))
               .Image("Body", UISprites.Rounded, body => body.At(Anchor.Center, 0, -50, 250, 180).Color(Wood).Raycast(false)
                   .Image("Plank", UISprites.RoundedSmall, pl => pl.At(Anchor.StretchMiddle, 0, 0, 40, 10).Color(WoodDark).Raycast(false))
                   .Image("BandL", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchLeft, 40, 0, 26, 0).Color(Band).Raycast(false))
                   .Image("BandR", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchRight, -40, 0, 26, 0).Color(Band).Raycast(false))
                   .Image("Rim", UISprites.RoundedSmall, r => r.At(Anchor.StretchTop, 0, -6, 0, 16).Color(BandDark).Raycast(false)))
               .Image("Lid", UISprites.Rounded, lid =>
               {
                   // Drawn open, because the gold is on show before the first round; this is the
                   // pose from which the close clip starts.
                   lid.At(Anchor.Center, LidOpen.X, LidOpen.Y, 266, 96).Rotate(LidOpenTilt.Z).Color(WoodDark).Raycast(false)
                      .Image("Top", UISprites.Rounded, t => t.Stretch(8, 14, 8, 8).Color(Wood).Raycast(false))
                      .Image("BandL", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchLeft, 40, 0, 26, 0).Color(Band).Raycast(false))
                      .Image("BandR", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchRight, -40, 0, 26, 0).Color(Band).Raycast(false))
                      .Image("Lock", UISprites.RoundedSmall, l => l.At(Anchor.Bottom, 0, -26, 54, 62).Color(Band).Raycast(false)
                          .Image("Hole", UISprites.Circle, h => h.At(Anchor.Center, 0, 4, 18, 18).Color(PanelsMinor.Ink).Raycast(false)));
               })
               .Node("zm", zm =>
               {
                   // The coins and the amount share one parent, so a single scale track on "zm"
                   // hides or shows them together.
                   zm.At(Anchor.Center, 0, 100, 260, 150);
                   // The order matters: the larger middle coin comes last and overlaps its
                   // neighbours. It spans x -45 to 45, while the left coin ends at -24.
                   zm.Image("Pile", UISprites.Circle, c => CoinIcon(c.At(Anchor.Center, -64, -30, 80, 80)))
                     .Image("Pile2", UISprites.Circle, c => CoinIcon(c.At(Anchor.Center, 64, -30, 80, 80)))
                     .Image("Pile3", UISprites.Circle, c => CoinIcon(c.At(Anchor.Center, 0, -14, 90, 90)))
                     .Text("Num", "0", 84, t => t.At(Anchor.Center, 0, 92, 260, 100).Font(84, FontStyle.Bold).BestFit(42, 84)
                         .Color(Coin).Outline(PanelsMinor.Ink, 5));
               });
            var player = box.Get<AnimationPlayer>();
            player.playAutomatically = false;
            foreach (var clip in Clips()) player.AddClip(clip);
        });
        b.Button("ClickBtn", "", c =>
        {
            // The button is invisible through zero alpha but still takes taps, as its raycasts are
            // not turned off. The arrow has its own colour and stays visible, so the whole node
            // must be switched off to end a pick.
            c.Stretch().Color(1f, 1f, 1f, 0f);
            c.Image("Arrow", UISprites.ArrowDown, a => a.At(Anchor.Top, 0, 70, 90, 90).Color(Theme.Accent).Raycast(false));
            Sounds.ClickOn(c.Get<Button>());
        });
    }

    /// <summary>
    /// Hidden flattens x and y only; z stays 1, as in Shown, so a change between them never touches
    /// depth.
    /// </summary>
    private static readonly Vector3 Shown = Vector3.One, Hidden = new(0f, 0f, 1f);

    /// <summary>The box clips: shut (gold hidden), a waiting bob, the picked box bursting open, the others settling.</summary>
    private static IEnumerable<AnimationClip> Clips()
    {
        // The gold is gone at 0.25 seconds and the lid lands at 0.35, so the lid does not close
        // over visible coins.
        yield return new AnimationClip(Panel001.ClipClose, ClipWrap.ClampForever)
            .Position("Lid", (0f, LidOpen), (0.35f, LidShut))
            .Rotation("Lid", (0f, LidOpenTilt), (0.35f, Vector3.Zero))
            .Scale("zm", (0f, Shown), (0.25f, Hidden));
        // The lid rises 8 units, from 62 to 70, and returns, so the last key equals the first and
        // the loop has no visible seam. The constant tracks keep the lid level and the gold
        // hidden, whatever pose came before.
        yield return new AnimationClip(Panel001.ClipIdle, ClipWrap.Loop)
            .Position("Lid", (0f, LidShut), (0.4f, LidShut + new Vector3(0f, 8f, 0f)), (0.8f, LidShut))
            .Rotation("Lid", (0f, Vector3.Zero), (0.8f, Vector3.Zero))
            .Scale("zm", (0f, Hidden), (0.8f, Hidden));
        // The lid overshoots to y 180 at 0.3 seconds and drops to 150 by 0.45. The gold stays
        // hidden until 0.2, when the lid is already well on its way, then swells to 1.25 and
        // settles at full size at 0.55.
        yield return new AnimationClip(Panel001.ClipOpen, ClipWrap.ClampForever)
            .Position("Lid", (0f, LidShut), (0.3f, LidOpen + new Vector3(0f, 30f, 0f)), (0.45f, LidOpen))
            .Rotation("Lid", (0f, Vector3.Zero), (0.45f, LidOpenTilt))
            .Scale("zm", (0f, Hidden), (0.2f, Hidden), (0.4f, new Vector3(1.25f, 1.25f, 1f)), (0.55f, Shown));
        // For the boxes that were not picked: the lid and gold tracks only hold them shut while
        // the empty path squashes the whole chest and leaves it at 0.92. ClampForever keeps that
        // size, and the other three clips have no key for the chest's own scale.
        yield return new AnimationClip(Panel001.ClipCloseOthers, ClipWrap.ClampForever)
            .Position("Lid", (0f, LidShut), (0.5f, LidShut))
            .Rotation("Lid", (0f, Vector3.Zero), (0.5f, Vector3.Zero))
            .Scale("zm", (0f, Hidden), (0.5f, Hidden))
            .Scale("", (0f, Shown), (0.15f, new Vector3(1.05f, 0.9f, 1f)), (0.35f, new Vector3(0.92f, 0.92f, 1f)));
    }
}
