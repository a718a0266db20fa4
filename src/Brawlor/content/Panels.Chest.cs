/*
 * Builds the node trees of the two chest panels in code. Register hands the two builders to
 * PanelKit, and each builder takes the panel component from the root, lays out the children and
 * writes the parts that change at runtime into the panel's fields. BuildChest also makes one
 * hidden box through BuildBox, which fills a ChestItem in the same way and gives it two animation
 * players. Both panels share the wooden art of BuildBoxArt. The clips find their targets by child
 * name, so "Chest" and "Lid" must stay as they are in the art and in the clip paths.
 */
using ExtensionX;

namespace Brawlor;

/// <summary>
/// The templates of the chest announcement ("UI/GetChestPanel") and the chest draw ("UI/ChestPanel"):
/// nine wooden boxes in a 3 × 3 grid, the key row, the best prize and the video, decline and close buttons.
/// </summary>
public static class PanelsChest
{
    /// <summary>
    /// KeyNoThanks (80) and KeyNoVideo (127) have the same numbers in PanelsCoinBox, so renumbering
    /// either one means changing both classes.
    /// </summary>
    public const int KeyTitle = 75, KeyTap = 77, KeyKeys = 78, KeyMoreKeys = 79, KeyNoThanks = 80, KeyBest = 81,
        KeyEarned = 82, KeyOpen = 76, KeyContinue = 86, KeyNoVideo = 127;

    /// <summary>
    /// These two sizes set the whole grid: BuildChest makes its parent 3 × 250 + 2 × 30 = 810 units
    /// square, and BuildBox uses BoxSize for the box itself. The art inside has fixed sizes and
    /// does not follow a change here.
    /// </summary>
    public const float BoxSize = 250f, BoxGap = 30f;

    /// <summary>
    /// Lid poses relative to the centre of "Chest". Opening lifts the lid by 102 units (48 to 150)
    /// and moves it 34 to the left. BuildBoxArt and BoxClips both read them, so the drawn lid and
    /// the first key of the open clip agree.
    /// </summary>
    private static readonly Vector3 LidShut = new(0f, 48f, 0f), LidOpen = new(-34f, 150f, 0f);
    private static readonly Vector3 LidOpenTilt = new(0f, 0f, 28f);

    /// <summary>
    /// The template names come from the panel class names, so renaming a class also renames its
    /// template.
    /// </summary>
    public static void Register()
    {
        PanelKit.Template(nameof(GetChestPanel), BuildGetChest);
        PanelKit.Template(nameof(ChestPanel), BuildChest);
    }

    private static void BuildGetChest(UINode p)
    {
        var panel = p.Get<GetChestPanel>();
        p.Node("Card", card =>
        {
            card.At(Anchor.Center, 0, 80, 900, 1100).Wide(w => w.At(Anchor.Center, 0, 0, 900, 880)).With<UIPopIn>();
            // Raycasts are off because the 1200-unit burst is larger than the card and would
            // otherwise take taps meant for what lies beneath it.
            card.Image("Rays", ShopSprites.Burst, r => r.At(Anchor.Center, 0, 80, 1200, 1200).Color(PanelKit.A(PanelKit.Gold, 0.45f)).Raycast(false).With<UISpin>(s => s.degreesPerSecond = 20f));
            card.Title("Title", KeyEarned, "You earned a chest!", 80, t => t.At(Anchor.Top, 0, -20, 960, 130).Color(PanelKit.Gold));
            card.Node("Chest", c =>
            {
                // The art is drawn for a box of about 240 units, so it is scaled up here: the
                // 200-wide body shows at 320 in portrait and at 240 in wide windows, where the
                // card is only 880 high. No clips are added, and the bob is the only motion given
                // to this chest.
                c.At(Anchor.Center, 0, 60, 460, 460).Scale(1.6f).Wide(w => w.At(Anchor.Center, 0, 20, 460, 460).Scale(1.2f)).With<UIBob>(b => b.height = 14f);
                BuildBoxArt(c, closed: true);
            });
            card.PrimaryButton("OpenBtn", KeyOpen, "Open", b =>
            {
                b.At(Anchor.Bottom, 0, 30, 560, 170).With<UIPulse>(u => u.amount = 1.06f);
                panel.openBtn = b.Get<Button>();
                Sounds.ClickOn(b.Get<Button>(), Sounds.ChestOpen);
            });
        });
    }

    private static void BuildChest(UINode p)
    {
        var panel = p.Get<ChestPanel>();
        p.Image("Bg", UISprites.White, b => b.Stretch().Color(PanelKit.A(PanelKit.Backdrop, 0.92f)).With<FullBleed>());
        // Wide windows: the boxes on the left, everything else in a column at the right.
        p.Title("Title", KeyTitle, "Chest Reward", 84, t => t.At(Anchor.Top, 0, -150, 960, 120).Wide(w => w.At(Anchor.TopRight, -40, -140, 460, 100)).Color(PanelKit.Gold));
        // The chip's number is found by its child name "Text". If that name changes, Find yields
        // null and the build throws here.
        p.GoldChip("Gold", g => { g.At(Anchor.TopRight, -40, -40, 330, 100).Wide(w => w.At(Anchor.TopRight, -40, -30, 330, 100)); panel.gold_text = g.rect.Find("Text")!.GetComponent<Text>(); });

        // The best prize, so the player knows what to hunt for.
        p.Image("Best", UISprites.Rounded, best =>
        {
            best.At(Anchor.Top, 0, -290, 620, 270).Wide(w => w.At(Anchor.TopRight, -40, -250, 460, 250)).Color(PanelKit.A(PanelKit.Ink, 0.7f));
            best.Label("Label", KeyBest, "Best prize", 40, l => l.At(Anchor.Top, 0, -12, 560, 60).Wide(w => w.At(Anchor.Top, 0, -12, 420, 60)).Color(PanelKit.Muted));
            best.Image("Glow", ShopSprites.Burst, g => g.At(Anchor.Center, 0, -28, 250, 250).Color(PanelKit.A(PanelKit.Gold, 0.55f)).Raycast(false).With<UISpin>(s => s.degreesPerSecond = 30f));
            // The icon gets no sprite here; the panel receives the Image so that it can show the
            // current prize. The check mark below is handed over still active, so hiding it until
            // it applies is up to the panel.
            best.Image("Icon", i => { i.At(Anchor.Center, 0, -28, 180, 180).Raycast(false); panel.best_reward_img = i.Get<Image>(); });
            best.Image("Hook", ShopSprites.Check, h => { h.At(Anchor.Center, 80, -90, 80, 80).Raycast(false); panel.hook = h.gameObject; });
            best.Image("StarL", KitSprites.Star, s => s.At(Anchor.Center, -210, -30, 80, 80).Wide(w => w.At(Anchor.Center, -170, -30, 70, 70)).Raycast(false).With<UIPulse>());
            best.Image("StarR", KitSprites.Star, s => s.At(Anchor.Center, 210, -30, 80, 80).Wide(w => w.At(Anchor.Center, 170, -30, 70, 70)).Raycast(false).With<UIPulse>());
        });

        // The parent is exactly as large as three 250-unit cells and two 30-unit gaps each way, so
        // nine boxes fill it as three full rows. It stays empty here and goes to the panel as
        // box_parent. In wide windows it moves 250 to the left to leave room for the right-hand
        // column.
        p.Node("Boxes", boxes =>
        {
            // Portrait: lower, clear of the best prize above and the keys below (not scaled: a scaled parent reads as a box still popping in).
            boxes.At(Anchor.Center, 0, -102, 3 * BoxSize + 2 * BoxGap, 3 * BoxSize + 2 * BoxGap)
                 .Wide(w => w.At(Anchor.Center, -250, 0, 3 * BoxSize + 2 * BoxGap, 3 * BoxSize + 2 * BoxGap))
                 .Grid(BoxSize, BoxSize, BoxGap, 3);
            panel.box_parent = boxes.rect;
        });
        // BuildBox must run first, because it fills the ChestItem that the panel then receives.
        // The template hangs under the panel root and not under "Boxes", so the grid never counts
        // it as a cell, and it is switched off so that it does not show.
        p.Node("BoxTemplate", t => { BuildBox(t); panel.box_template = t.Get<ChestItem>(); t.Active(false); });

        p.Node("Keys", k =>
        {
            // Wide: under the best prize in the right-hand column.
            k.At(Anchor.Bottom, 0, 150, 640, 200).Wide(w => w.At(Anchor.BottomRight, -40, 160, 460, 200));
            k.Label("Label", KeyTap, "Tap a chest to open it", 44, l => l.At(Anchor.Top, 0, 0, 900, 70).Wide(w => w.At(Anchor.Top, 0, 0, 460, 70)));
            k.Node("key_parent", kp =>
            {
                kp.At(Anchor.Bottom, 0, 0, 520, 130).Wide(w => w.At(Anchor.Bottom, 0, 0, 460, 130)).Row(40, TextAnchor.MiddleCenter);
                // One slot per key of a round. The grey key at half strength is the slot itself,
                // and the bright key lies above it in "Holder", so hiding the bright one leaves an
                // empty slot visible. The slot count follows KeysPerRound, but the "3" in the
                // video button's text does not.
                for (int i = 0; i < ChestPanel.KeysPerRound; i++)
                    kp.Image("Slot" + i, KitSprites.KeyGray, s => s.Size(130, 130).Color(1f, 1f, 1f, 0.5f).Raycast(false)
                        .Node("Holder", h => h.Stretch()
                            .Image("Key", KitSprites.Key, key => key.Stretch().Raycast(false))));
                panel.key_parent = kp.rect;
            });
        });

        // This button and "CloseBtn" take the same place in both layouts, so only one of them
        // should be active at a time. Both start hidden and wait for the panel to choose.
        p.VideoButton("AdBtn", KeyMoreKeys, "Get 3 more keys", b =>
        {
            b.At(Anchor.Bottom, 0, 185, 680, 170).Wide(w => w.At(Anchor.BottomRight, -40, 200, 460, 150)).With<UIPulse>(u => u.amount = 1.05f);
            // This overlay darkens the button and puts the "not ready" line below it. The dimming
            // image lets taps through, so it does not disable the button by itself; the panel gets
            // the node as ad_circle to switch it.
            b.Node("ad_circle", an =>
            {
                an.Image("Dim", UISprites.Rounded, d => d.Stretch().Color(0f, 0f, 0f, 0.45f).Raycast(false))
                  .Label("Text", KeyNoVideo, "Video not ready yet", 32, t => t.At(Anchor.Bottom, 0, -50, 620, 50).Color(PanelKit.Muted));
                panel.ad_circle = an.gameObject;
            });
            panel.ad_btn = b.Get<Button>();
            b.Active(false);
        });
        p.QuietButton("NoThanks", KeyNoThanks, "No, thanks", b =>
        {
            b.At(Anchor.Bottom, 0, 70, 480, 100).Wide(w => w.At(Anchor.BottomRight, -40, 60, 460, 100));
            panel.no_thank_btn = b.Get<Button>();
            b.Active(false);
        });
        p.PrimaryButton("CloseBtn", KeyContinue, "Continue", b =>
        {
            b.At(Anchor.Bottom, 0, 185, 560, 170).Wide(w => w.At(Anchor.BottomRight, -40, 200, 460, 150)).With<UIPopIn>();
            panel.normal_btn = b.Get<Button>();
            b.Active(false);
        });
        // Fully transparent, but unlike the decorations it keeps raycasts on. Added last, it lies
        // over the other nodes, so while active it swallows taps on the whole panel without
        // changing the picture.
        p.Image("Mask", UISprites.White, m => { m.Stretch().Color(0f, 0f, 0f, 0f).With<FullBleed>(); panel.mask = m.gameObject; m.Active(false); });
    }

    /// <summary>One box: "Chest" (the wooden box, with its lid and the idle and open motions), "Reward" (icon and amount), "Effect" (sparkle), and the button over all.</summary>
    private static void BuildBox(UINode b)
    {
        var item = b.Get<ChestItem>();
        b.rect.sizeDelta = new Vector2(BoxSize, BoxSize);
        // The background is also the button's target graphic. The wooden art above it has raycasts
        // off, so a tap on the chest reaches this image and with it the button.
        var bg = b.Get<Image>();
        bg.sprite = UISprites.Rounded; bg.type = ImageType.Sliced; bg.color = PanelKit.A(PanelKit.RowColor, 0.85f);
        var button = b.Get<Button>();
        button.targetGraphic = bg;
        // A box that a key opens is heard opening; one that stays shut only clicks. This runs before the
        // box's own listener, so "shut and a key left" is what is about to open.
        button.onClick.AddPersistentListener(go =>
        {
            // The box is looked up from the clicked object. A captured "item" would stay the one
            // built here, whichever box was clicked.
            var box = go.GetComponent<ChestItem>();
            // The tests run from left to right and stop at the first failure, so CanClick is asked
            // only for a shut box that has a panel. An opened box, or one without a panel, gives
            // the plain click. Without a SoundManager nothing plays.
            bool opens = box != null && !box.Opened && box.panel != null && box.panel.CanClick();
            SoundManager.Instance?.PlayEffectOneShot(opens ? Sounds.ChestOpen : Sounds.Click);
        });
        item.button = button;
        b.Node("Chest", c =>
        {
            // The y of -10 is also the resting height in IdleClips. Change both together, or the
            // box jumps when the idle motion starts.
            c.At(Anchor.Center, 0, -10, 240, 240);
            BuildBoxArt(c, closed: true);
            // This player sits on "Chest" and moves it through empty paths, while the one on the
            // box root reaches the same node as "Chest". Both drive its rotation and scale, so
            // running them together makes them fight over the same values.
            var idle = c.Get<AnimationPlayer>();
            idle.playAutomatically = false;
            foreach (var clip in IdleClips()) idle.AddClip(clip);
            item.idleAnmation = idle;
            item.chest_obj = c.gameObject;
        });
        // Built hidden, above the chest. The open clip only shrinks the chest and switches nothing
        // on or off, so swapping chest_obj for reward_obj is left to the code that holds the item.
        b.Node("Reward", r =>
        {
            r.Stretch();
            r.Image("Glow", ShopSprites.Burst, g => g.At(Anchor.Center, 0, 10, 300, 300).Color(PanelKit.A(PanelKit.Gold, 0.35f)).Raycast(false));
            r.Image("Icon", i => { i.At(Anchor.Center, 0, 20, 150, 150).Raycast(false); item.icon = i.Get<Image>(); });
            r.Number("Num", "0", 56, PanelKit.Gold, t => { t.At(Anchor.Bottom, 0, 14, 250, 70); item.reward_text = t.Get<Text>(); });
            item.reward_obj = r.gameObject;
            r.Active(false);
        });
        b.Node("Effect", e =>
        {
            e.Stretch();
            // Four stars a quarter turn apart on a circle of radius 105, turned by 0.6 radians so
            // that none sits straight above or beside the centre: the first lands near (87, 59),
            // the second near (-59, 87). They pop in 0.05 seconds apart. The delay reads the loop
            // variable, so With has to run its lambda at once.
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2f + 0.6f;
                e.Image("Spark" + i, KitSprites.Star, s => s.At(Anchor.Center, MathF.Cos(a) * 105f, MathF.Sin(a) * 105f, 56, 56).Raycast(false).With<UIPopIn>(u => u.delay = i * 0.05f));
            }
            e.Active(false);
        });
        var open = b.Get<AnimationPlayer>();
        open.playAutomatically = false;
        foreach (var clip in BoxClips()) open.AddClip(clip);
        item.boxAnmation = open;
    }

    /// <summary>The wooden box: "Body" and "Lid" (with its lock), drawn closed.</summary>
    private static void BuildBoxArt(UINode c, bool closed)
    {
        // The shut lid spans y 10 to 86 and the body -95 to 35, so the lid overlaps the body by 25
        // units and must be added after it to cover the seam.
        c.Image("Shadow", UISprites.Circle, s => s.At(Anchor.Center, 0, -96, 210, 40).Color(0f, 0f, 0f, 0.35f).Raycast(false))
         .Image("Body", UISprites.Rounded, body => body.At(Anchor.Center, 0, -30, 200, 130).Color(PanelsCoinBox.Wood).Raycast(false)
             .Image("Plank", UISprites.RoundedSmall, pl => pl.At(Anchor.StretchMiddle, 0, -6, 30, 8).Color(PanelsCoinBox.WoodDark).Raycast(false))
             .Image("BandL", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchLeft, 30, 0, 22, 0).Color(PanelsCoinBox.Band).Raycast(false))
             .Image("BandR", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchRight, -30, 0, 22, 0).Color(PanelsCoinBox.Band).Raycast(false)))
         .Image("Lid", UISprites.Rounded, lid =>
         {
             lid.At(Anchor.Center, LidShut.X, LidShut.Y, 214, 76).Color(PanelsCoinBox.WoodDark).Raycast(false)
                .Image("Top", UISprites.Rounded, t => t.Stretch(7, 12, 7, 7).Color(PanelsCoinBox.Wood).Raycast(false))
                .Image("BandL", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchLeft, 32, 0, 22, 0).Color(PanelsCoinBox.Band).Raycast(false))
                .Image("BandR", UISprites.RoundedSmall, bd => bd.At(Anchor.StretchRight, -32, 0, 22, 0).Color(PanelsCoinBox.Band).Raycast(false))
                .Image("Lock", UISprites.RoundedSmall, l => l.At(Anchor.Bottom, 0, -22, 44, 52).Color(PanelsCoinBox.Band).Raycast(false)
                    .Image("Hole", UISprites.Circle, h => h.At(Anchor.Center, 0, 3, 14, 14).Color(PanelKit.Ink).Raycast(false)));
             // The open pose is the same as the lid's last key in the open clip.
             if (!closed) lid.Pos(LidOpen.X, LidOpen.Y).Rotate(LidOpenTilt.Z);
         });
    }

    private static readonly Vector3 One = Vector3.One;

    /// <summary>The closed box's wait: a little hop and wobble, once per start (the panel staggers the starts).</summary>
    private static IEnumerable<AnimationClip> IdleClips()
    {
        // Played on "Chest" itself, hence the empty paths. The hop and wobble end at 0.3 seconds
        // and the scale settles by 0.4; every track ends on the value it began with, so a repeat
        // starts without a jump.
        yield return new AnimationClip(ChestItem.ClipIdle, ClipWrap.Once)
            .Position("", (0f, new Vector3(0f, -10f, 0f)), (0.15f, new Vector3(0f, 8f, 0f)), (0.3f, new Vector3(0f, -10f, 0f)), (0.4f, new Vector3(0f, -10f, 0f)))
            .Rotation("", (0f, Vector3.Zero), (0.08f, new Vector3(0f, 0f, 5f)), (0.2f, new Vector3(0f, 0f, -5f)), (0.3f, Vector3.Zero))
            .Scale("", (0f, One), (0.05f, new Vector3(1.06f, 0.94f, 1f)), (0.15f, new Vector3(0.96f, 1.05f, 1f)), (0.3f, new Vector3(1.04f, 0.96f, 1f)), (0.4f, One));
    }

    /// <summary>"A_box_close" shuts the lid; "A_box_open" shakes the box, flings the lid up and pops the box.</summary>
    private static IEnumerable<AnimationClip> BoxClips()
    {
        // Both lid keys hold the same pose, so the lid is shut from the first frame and only the
        // chest's scale moves. This also undoes the end of the open clip, which leaves the lid up
        // and the chest at 0.2.
        yield return new AnimationClip(ChestItem.ClipClose, ClipWrap.ClampForever)
            .Position("Chest/Lid", (0f, LidShut), (0.2f, LidShut))
            .Rotation("Chest/Lid", (0f, Vector3.Zero), (0.2f, Vector3.Zero))
            .Scale("Chest", (0f, new Vector3(0.8f, 0.8f, 1f)), (0.12f, new Vector3(1.05f, 1.05f, 1f)), (0.2f, One));
        // Until 0.24 seconds the lid is held shut while the box shakes. It then flies past its
        // goal to y 190 (150 + 40) at 0.4 and settles at 150 by 0.6. Meanwhile the chest swells to
        // 1.1 at 0.5 and shrinks to 0.2, where ClampForever keeps it.
        yield return new AnimationClip(ChestItem.ClipOpen, ClipWrap.ClampForever)
            .Rotation("Chest", (0f, Vector3.Zero), (0.06f, new Vector3(0f, 0f, 8f)), (0.12f, new Vector3(0f, 0f, -8f)), (0.18f, new Vector3(0f, 0f, 6f)), (0.24f, Vector3.Zero))
            .Scale("Chest", (0f, One), (0.24f, new Vector3(1.12f, 0.9f, 1f)), (0.36f, new Vector3(0.95f, 1.1f, 1f)), (0.5f, new Vector3(1.1f, 1.1f, 1f)), (0.6f, new Vector3(0.2f, 0.2f, 1f)))
            .Position("Chest/Lid", (0f, LidShut), (0.24f, LidShut), (0.4f, LidOpen + new Vector3(0f, 40f, 0f)), (0.6f, LidOpen))
            .Rotation("Chest/Lid", (0f, Vector3.Zero), (0.24f, Vector3.Zero), (0.6f, LidOpenTilt));
    }
}
