/*
 * Builds the home screen's node tree in code and hands the components on it the references they
 * work with. Register passes Build to PanelKit, and Build receives the root node, puts HomePanel
 * on it and then lets the helpers hang their nodes below while they fill HomePanel's fields. Some
 * references are taken inside a node's own callback, others by a Find path once the node exists,
 * so node names and creation order matter as much as the layout numbers. The upgrade cards, the
 * free trial and the size button carry components of their own, which get their parts the same
 * way. Looping clips are attached with automatic play off, and optional parts such as glows, red
 * dot and guides start inactive.
 */
using ExtensionX;

namespace Brawlor;

/// <summary>
/// The template of the home screen, registered as "UI/HomePanel": the home group (level, name, gold,
/// keys, the three upgrades, start, the side buttons), the match-start hint and, in the in-match
/// group's place, the match HUD built by <see cref="PanelsHud"/>; the match's end routing sits on the root.
/// </summary>
public static class PanelsHome
{
    // Language table keys of the labels.
    public const int KeyLevel = 100, KeyDrag = 101, KeyStart = 102, KeySkins = 103, KeyFreeCoins = 105,
        KeySpeed = 109, KeyGrowth = 110, KeyLength = 111, KeyFreeTrial = 116, KeyBigger = 117;

    /// <summary>
    /// Build is handed over as a delegate, not called here. The name comes from the class, so
    /// renaming HomePanel also changes the name the template is registered under.
    /// </summary>
    public static void Register() => PanelKit.Template(nameof(HomePanel), Build);

    private static void Build(UINode p)
    {
        // Comes before the groups because their callbacks and the Build helpers write into this
        // component's fields.
        var panel = p.Get<HomePanel>();
        // Called for its effect alone: Get puts the component on the root, and nothing here needs
        // a reference to it.
        p.Get<MatchEnd>();
        p.Node("home_panel", home =>
        {
            panel.home_panel = home.gameObject;
            BuildTop(home, panel);
            BuildSides(home, panel);
            BuildUpgrades(home, panel);
            home.PrimaryButton("StartBtn", KeyStart, "Start", b =>
            {
                // The handler receives its HomePanel as an argument instead of capturing the local
                // panel, so it isn't tied to the instance being built. The other HomePanel clicks
                // here follow the same rule.
                b.At(Anchor.Bottom, 0, 140, 560, 170).Wide(w => w.At(Anchor.Bottom, 0, 28, 520, 160)).OnClick<HomePanel>(h => h.StartGame()).With<UIPulse>(u => { u.amount = 1.05f; u.period = 1.2f; });
                PanelKit.LabelOf(b).Font(84, FontStyle.Bold).BestFit(44, 84).Outline(PanelKit.A(Color.white, 0.5f), 2);
            }, 92);
        });
        p.Node("game_panel", game =>
        {
            panel.game_panel = game.gameObject;
            // The HUD is complete and its reference stored before the group is switched off, so
            // the screen begins with the home group showing and the HUD ready.
            panel.hud = PanelsHud.Build(game);
            game.Active(false);
        });
        // The guide hangs on the root beside the two groups, not inside either, so switching
        // home_panel or game_panel off doesn't take it along.
        BuildStartGuide(p, panel);
    }

    // ---- home group ----

    private static void BuildTop(UINode home, HomePanel panel)
    {
        home.Button("SettingBtn", "", b =>
        {
            // The gear ignores raycasts, so a press on the picture belongs to the button beneath
            // it. Decorative images on the other buttons are set up alike.
            b.At(Anchor.TopLeft, 36, -40, 120, 120).Wide(w => w.At(Anchor.TopLeft, 36, -28, 120, 120)).Sprite(UISprites.Circle).Color(PanelKit.A(PanelKit.Ink, 0.85f))
             .Image("Gear", KitSprites.Gear, g => g.Stretch(14, 14, 14, 14).Raycast(false))
             .With<UIPressScale>().OnClick<HomePanel>(h => h.OpenSettingPanel());
            Sounds.ClickOn(b.Get<Button>());
        });
        home.GoldChip("Gold", g =>
        {
            // Portrait: narrow enough to keep clear of the level box in the middle.
            g.At(Anchor.TopRight, -30, -50, 320, 104).Wide(w => w.At(Anchor.TopRight, -36, -36, 340, 104));
            // GoldChip makes the child named "Text". The ! only silences the null warning: if that
            // name changed, Find would give null and the build would throw here. This holds for
            // the other Find lookups too.
            panel.gold_text = g.rect.Find("Text")!.GetComponent<Text>();
        });
        home.Image("LevelCard", UISprites.Rounded, c =>
        {
            c.At(Anchor.Top, 0, -40, 340, 170).Wide(w => w.At(Anchor.Top, 0, -16, 380, 170)).Color(PanelKit.A(PanelKit.Ink, 0.85f))
             .Label("Label", KeyLevel, "Level", 40, t => t.At(Anchor.Top, 0, -8, 300, 56).Color(PanelKit.Muted))
             .Number("now_lv_text", "1/30", 76, PanelKit.Gold, t =>
             {
                 t.At(Anchor.Bottom, 0, 12, 340, 100);
                 panel.now_lv_text = t.Get<Text>();
             });
        });
        home.InputField("NameField", "", "", f =>
        {
            f.At(Anchor.Top, 0, -230, 520, 96).Wide(w => w.At(Anchor.Top, 0, -196, 480, 96)).Color(PanelKit.A(PanelKit.Ink, 0.7f));
            // The input field creates this nested text itself, so it is looked up and wrapped in a
            // new UINode, which styles the existing object instead of adding another.
            var text = f.rect.Find("Text Area/Text")!;
            new UINode(text.gameObject).Align(TextAnchor.MiddleCenter).Font(44, FontStyle.Bold).Color(PanelKit.Green);
            panel.name_text = text.GetComponent<Text>();
            f.Image("Pen", KitSprites.Hand, i => i.At(Anchor.Right, -12, 0, 56, 56).Color(PanelKit.A(Color.white, 0.5f)).Raycast(false));
        });
        home.Node("keys", row =>
        {
            // Wide: a tighter row in the left column, under the side buttons, clear of the fighter.
            // Near-square: a little tighter again, so the last key stays clear of the pulsing Start.
            row.At(Anchor.Top, 0, -360, 600, 130).Wide(w => w.At(Anchor.Left, 40, -320, 380, 100)).Square(w => w.At(Anchor.Left, 30, -320, 360, 100));
            // Filled by the slot callbacks below, in order from left to right, and handed to the
            // panel after the loop.
            var keys = new SceneObject[4];
            for (int i = 0; i < 4; i++)
            {
                // A C# for loop has one shared variable, so a layout lambda that ran after the
                // loop would read i as 4. The copy gives each round its own value.
                int index = i;
                // Subtracting 1.5 centres four slots on the row: with a step of 140 they sit at
                // -210, -70, 70 and 210. The outer circles then reach 210 + 58 = 268, inside the
                // row's half width of 300. The wide layout reaches 142.5 + 44 = 186.5 of 190, the
                // near-square one 127.5 + 40 = 167.5 of 180, so a larger step or circle needs a
                // wider row.
                row.Image("bg" + i, UISprites.Circle, bg => bg.At(Anchor.Center, (index - 1.5f) * 140, 0, 116, 116)
                    .Wide(w => w.At(Anchor.Center, (index - 1.5f) * 95, 0, 88, 88)).Square(w => w.At(Anchor.Center, (index - 1.5f) * 85, 0, 80, 80))
                    .Color(PanelKit.A(PanelKit.Ink, 0.8f)).Raycast(false));
                // The slot shows the grey key; its first two children light it up.
                row.Image("key" + i, KitSprites.KeyGray, slot =>
                {
                    // Negative insets push a child past its parent's edges: the glow of a 90-unit
                    // slot is 90 + 2 * 18 = 126 wide. Glow and Key start inactive and must remain
                    // the first two children, in this order; put further children after them.
                    slot.At(Anchor.Center, (index - 1.5f) * 140, 0, 90, 90).Wide(w => w.At(Anchor.Center, (index - 1.5f) * 95, 0, 70, 70)).Square(w => w.At(Anchor.Center, (index - 1.5f) * 85, 0, 64, 64)).Raycast(false)
                        .Image("Glow", UISprites.Circle, g => g.Stretch(-18, -18, -18, -18).Color(PanelKit.A(PanelKit.Gold, 0.35f)).Raycast(false).Active(false))
                        .Image("Key", KitSprites.Key, k => k.Stretch(-4, -4, -4, -4).Raycast(false).Active(false));
                    keys[index] = slot.gameObject;
                });
            }
            panel.keys = keys;
        });
    }

    /// <summary>
    /// Shared shape of the side buttons: an icon badge above an outlined caption. The optional
    /// build adds what differs, and wide gives a second placement for wide windows. The caption is
    /// 220 wide on a 180-wide button, so it may run 20 units over on either side; keep that room
    /// free between neighbours.
    /// </summary>
    private static void SideButton(UINode home, string name, Anchor anchor, float x, float y, Sprite icon, Color color, int key, string fallback, Action<UINode>? build = null, (Anchor a, float x, float y)? wide = null)
        => home.Button(name, "", b =>
        {
            // The button's own picture is fully transparent, so what shows is the badge and the
            // caption.
            b.At(anchor, x, y, 180, 200).Color(0f, 0f, 0f, 0f);
            // Without a wide placement the button keeps its place relative to its parent. The two
            // buttons inside wrapper nodes rely on this, as their wrapper does the moving.
            if (wide is { } w) b.Wide(n => n.At(w.a, w.x, w.y, 180, 200));
            b
             .Badge("Icon", icon, color, i => i.At(Anchor.Top, 0, 0, 150, 150))
             .Label("Text", key, fallback, 36, t => t.At(Anchor.Bottom, 0, 0, 220, 56).Font(36, FontStyle.Bold).Outline(PanelKit.Ink, 3))
             .With<UIPressScale>();
            Sounds.ClickOn(b.Get<Button>());
            // Runs last, so the callback can already find the badge's children and place its own
            // nodes after them.
            build?.Invoke(b);
        });

    /// <summary>
    /// In portrait two buttons stand at each side edge, at heights 270 and 20. In a wide window the
    /// four form a block at the left, with columns at 40 and 240 and rows at 130 and -120, so
    /// moving one there means checking its neighbours.
    /// </summary>
    private static void BuildSides(UINode home, HomePanel panel)
    {
        SideButton(home, "Skins_Btn", Anchor.Left, 50, 270, KitSprites.Crown, PanelKit.Video, KeySkins, "Skins", b =>
        {
            b.OnClick<HomePanel>(h => h.OnOpenSkin());
            b.RedDot("red_point", d => d.At(Anchor.TopRight, -10, -4, 52, 52).Active(false));
            panel.red_point = b.rect.Find("red_point")!.gameObject;
            var wobble = b.Get<AnimationPlayer>();
            wobble.playAutomatically = false;
            // The icon swings for 0.4 seconds and rests until 1.6, then the loop repeats. The
            // track finds its target by the name "Icon", which SideButton gives the badge.
            // Automatic play is off, so it has to be started through the reference stored below.
            wobble.clip = new AnimationClip("A_skins_wobble", ClipWrap.Loop)
                .Rotation("Icon", (0f, Vector3.Zero), (0.1f, new Vector3(0, 0, 10)), (0.2f, new Vector3(0, 0, -10)),
                    (0.3f, new Vector3(0, 0, 6)), (0.4f, Vector3.Zero), (1.6f, Vector3.Zero));
            wobble.AddClip(wobble.clip);
            // Despite its name this field holds the animation player, not a Button, unlike
            // open001_Btn below.
            panel.Skins_Btn = wobble;
        }, (Anchor.Left, 40, 130));
        SideButton(home, "open001_Btn", Anchor.Right, -50, 270, KitSprites.Gift, PanelKit.Orange, KeyFreeCoins, "Free Coins", b =>
        {
            b.OnClick<HomePanel>(h => h.OpenPanel001());
            b.Image("Play", KitSprites.Video, v => v.At(Anchor.TopRight, -8, -4, 60, 60).Raycast(false));
            panel.open001_Btn = b.Get<Button>();
        }, (Anchor.Left, 240, 130));
        home.Node("FreeEquip", fe =>
        {
            // The wrapper carries the component and both placements, while the button sits at its
            // centre. ADBigButton below is built the same way.
            fe.At(Anchor.Left, 50, 20, 180, 220).Wide(w => w.At(Anchor.Left, 40, -120, 180, 220));
            var equip = fe.Get<FreeEquip>();
            SideButton(fe, "freeEquipBtn", Anchor.Center, 0, 0, KitSprites.Star, PanelKit.Teal, KeyFreeTrial, "Free Trial", b =>
            {
                b.Image("Play", KitSprites.Video, v => v.At(Anchor.TopRight, -8, -4, 60, 60).Raycast(false));
                equip.freeEquipBtn = b.Get<Button>();
                // A badge nests its picture: the outer "Icon" is the name SideButton passes,
                // "Fill" lies inside it, and the inner "Icon" is the Image to swap.
                equip.freeEquipIcon = b.rect.Find("Icon/Fill/Icon")!.GetComponent<Image>();
            });
        });
        home.Node("ADBigButton", ab =>
        {
            ab.At(Anchor.Right, -50, 20, 180, 220).Wide(w => w.At(Anchor.Left, 240, -120, 180, 220));
            var big = ab.Get<ADBigButton>();
            SideButton(ab, "adBtn", Anchor.Center, 0, 0, KitSprites.ArrowUp, PanelKit.Green, KeyBigger, "Get Bigger", b =>
            {
                b.Image("Play", KitSprites.Video, v => v.At(Anchor.TopRight, -8, -4, 60, 60).Raycast(false));
                big.adBtn = b.Get<Button>();
            });
            panel.adBigBtn = big;
        });
    }

    private static void BuildUpgrades(UINode home, HomePanel panel)
    {
        var items = new AttItem[3];
        // The position in this array decides a card's place and its index in attItems. Its length
        // has to agree with the items array and the loop bound, and the spacing below is worked
        // out for three cards.
        var kinds = new[] { (Ability.Speed, KeySpeed, "Speed", PanelKit.Sky), (Ability.Growth, KeyGrowth, "Growth", PanelKit.Green), (Ability.Length, KeyLength, "Length", PanelKit.Orange) };
        home.Node("attItems", row =>
        {
            // Wide: a column at the right, beside the fighter.
            row.At(Anchor.Bottom, 0, 330, 1020, 250).Wide(w => w.At(Anchor.Right, -30, -40, 260, 660));
            for (int i = 0; i < 3; i++)
            {
                int index = i;
                var (kind, key, fallback, color) = kinds[i];
                row.Card("att" + i, card =>
                {
                    // In portrait the cards sit at -336, 0 and 336, leaving 20 units between them.
                    // In the wide column they sit at 220, 0 and -220, first kind on top; scaled by
                    // 0.82 a card is about 259 by 205, which leaves gaps of 15 and fills 645 of
                    // the row's 660 height.
                    card.At(Anchor.Center, (index - 1) * 336, 0, 316, 250).Wide(w => w.At(Anchor.Center, 0, (1 - index) * 220, 316, 250).Scale(0.82f));
                    var item = card.Get<AttItem>();
                    item.type = kind;
                    card.Image("eff", UISprites.Rounded, e => e.Stretch(-10, -10, -10, -10).Color(PanelKit.A(color, 0.35f)).Raycast(false)
                            .With<UIPulse>(u => { u.amount = 1.03f; u.period = 1.1f; }).Active(false))
                        .Label("Title", key, fallback, 38, t => t.At(Anchor.Top, 0, -8, 290, 50).Font(38, FontStyle.Bold).Color(color))
                        .Badge("Icon", kind switch { Ability.Speed => KitSprites.ArrowUp, Ability.Growth => KitSprites.Star, _ => KitSprites.Sword }, color,
                            b => b.At(Anchor.Center, -62, 14, 90, 90))
                        .Number("att_text", "1", 50, Color.white, t => t.At(Anchor.Center, 56, 14, 150, 76))
                        .Image("jt_node", KitSprites.ArrowUp, a => a.At(Anchor.Center, 126, 60, 44, 44).Raycast(false).With<UIBob>(b => { b.height = 10f; }))
                        .KitButton("btn", PanelKit.Green, PanelKit.GreenDark, PanelKit.Ink, 0, "", 40, b =>
                        {
                            b.At(Anchor.Bottom, 0, 12, 280, 84);
                            b.PriceChip("gold_text", c => c.At(Anchor.Center, 0, 4, 220, 64), 42);
                            // Shares the button's area with the price chip and starts inactive, so
                            // a new card shows its price. The two overlap and are meant to be
                            // shown in turn.
                            b.Node("ad_node", an => an.Stretch()
                                .Image("Play", KitSprites.Video, v => v.At(Anchor.Center, -70, 6, 64, 64).Raycast(false))
                                .Label("Text", 115, "Free", 40, t => t.At(Anchor.Center, 30, 6, 150, 60).Font(40, FontStyle.Bold).Color(PanelKit.Ink))
                                .Active(false));
                            item.btn = b.Get<Button>();
                        })
                        .Image("upEff", KitSprites.Star, s => s.At(Anchor.Center, 0, 30, 240, 240).Color(PanelKit.A(Color.white, 0.9f)).Raycast(false).Active(false));
                    var chip = card.rect.Find("btn/gold_text")!;
                    item.gold_text = chip.Find("Text")!.GetComponent<Text>();
                    // The price's number is what the item shows and hides: the coin goes with it.
                    chip.Find("Coin")!.SetParent(chip.Find("Text")!, true);
                    // Find also reaches inactive nodes, which these lookups need: ad_node, eff and
                    // upEff are already switched off at this point.
                    item.ad_node = card.rect.Find("btn/ad_node")!.gameObject;
                    item.att_text = card.rect.Find("att_text")!.GetComponent<Text>();
                    item.jt_node = card.rect.Find("jt_node")!.gameObject;
                    item.eff = card.rect.Find("eff")!.gameObject;
                    item.upEff = card.rect.Find("upEff")!.gameObject;
                    // The pointing hand is built for the Speed card alone, so ability_guide is
                    // left unset on the other two items and has to be checked before use.
                    if (kind == Ability.Speed)
                    {
                        card.Image("ability_guide", KitSprites.Hand, h =>
                        {
                            h.At(Anchor.Bottom, 90, -40, 120, 120).Raycast(false).Active(false);
                            var guide = h.Get<AnimationPlayer>();
                            guide.playAutomatically = false;
                            // The empty path animates the hand's own node. First and last keys are
                            // equal, so the loop has no jump.
                            guide.clip = new AnimationClip("A_point", ClipWrap.Loop)
                                .Scale("", (0f, Vector3.One), (0.3f, new Vector3(0.85f, 0.85f, 1f)), (0.6f, Vector3.One));
                            guide.AddClip(guide.clip);
                            item.ability_guide = guide;
                        });
                    }
                    items[index] = item;
                });
            }
        });
        panel.attItems = items;
    }

    private static void BuildStartGuide(UINode p, HomePanel panel)
    {
        p.Node("start_guide", g =>
        {
            // Wide: higher, so the caption stays above the banner's strip.
            g.At(Anchor.Center, 0, -420, 700, 360).Wide(w => w.At(Anchor.Center, 0, -220, 700, 360))
             .Image("Track", UISprites.Rounded, t => t.At(Anchor.Center, 0, 40, 520, 24).Color(PanelKit.A(Color.white, 0.35f)).Raycast(false))
             .Image("Hand", KitSprites.Hand, h => h.At(Anchor.Center, 0, 0, 170, 170).Raycast(false))
             .Title("Text", KeyDrag, "Drag to move", 64, t => t.At(Anchor.Bottom, 0, 0, 680, 90))
             .Active(false);
            var player = g.Get<AnimationPlayer>();
            player.playAutomatically = false;
            // The hand travels 220 units to either side of the centre, staying 40 short of the
            // ends of the 520-wide track. It shrinks to 0.9 in the first tenth of a second and
            // grows back in the last, like a finger pressing and lifting. The position keys also
            // hold y at 0, matching where Hand is built, so a new height has to be changed in both
            // places.
            player.clip = new AnimationClip("A_start_guide", ClipWrap.Loop)
                .Position("Hand", (0f, new Vector3(-220, 0, 0)), (0.8f, new Vector3(220, 0, 0)), (1.6f, new Vector3(-220, 0, 0)))
                .Scale("Hand", (0f, Vector3.One), (0.1f, new Vector3(0.9f, 0.9f, 1f)), (1.5f, new Vector3(0.9f, 0.9f, 1f)), (1.6f, Vector3.One));
            player.AddClip(player.clip);
            panel.start_guide = player;
        });
    }
}
