/*
 * Builds the shop screen, the new-item pop-up and the trial offer, and registers a builder for
 * each with PanelKit. The shop is split into helpers for tabs, pager, item cell, bottom area and
 * open-card layer, which write what they create into the same SkinPanel. The page, dot and item
 * nodes are models: they are built once, stored in the panel and switched off, to be copied for
 * the real content. The helpers rely on callbacks running before the creating call returns, since
 * references set inside them are used right after it.
 */
using ExtensionX;

namespace Brawlor;

/// <summary>
/// The templates of the shop ("UI/SkinPanel"), the item pop-up ("UI/GetPanel") and the trial offer
/// ("UI/TrialPanel"). The shop leaves the upper part of the screen open: the fighter stands there at
/// the shop spot, wearing what is selected.
/// </summary>
public static class PanelsShop
{
    // Language table keys.
    public const int KeySkins = 103, KeyWeapons = 61, KeyUnlockRandom = 63, KeyWatchVideo = 64, KeyReceive = 65,
        KeyEquipped = 66, KeyChestHint = 68, KeyVideoHint = 69, KeyAchievementHint = 70, KeyNewItem = 71, KeyGet = 72,
        KeyTryFree = 73, KeyTry = 74, KeyOpen = 76, KeyNoThanks = 80, KeyFreeTrial = 116, KeyNoVideo = 127;

    /// <summary>
    /// The part of the sheet above the screen's lower edge in the normal layout. The node itself is
    /// 30 units taller.
    /// </summary>
    public const float SheetHeight = 1050f;
    /// <summary>
    /// Room for two rows of cells: 6 of top padding + 250 + 20 + 250 = 526. A larger Cell or
    /// CellGap needs a larger height here, or the viewport's mask cuts the second row.
    /// </summary>
    public const float GridHeight = 530f;
    public const float Cell = 250f, CellGap = 20f;

    public static readonly Color Sheet = Color.FromHex("#182042");
    public static readonly Color Cellface = Color.FromHex("#2A3558");
    public static readonly Color CellOwned = Color.FromHex("#34457A");

    /// <summary>
    /// The template names follow the class names through nameof, so a renamed panel class changes
    /// the name it is opened by.
    /// </summary>
    public static void Register()
    {
        PanelKit.Template(nameof(SkinPanel), BuildShop);
        PanelKit.Template(nameof(GetPanel), BuildGet);
        PanelKit.Template(nameof(TrialPanel), BuildTrial);
    }

    /// <summary>
    /// The order of the parts is the order in which they cover each other: shade and top buttons,
    /// sheet, input block, then the open-card layer.
    /// </summary>
    private static void BuildShop(UINode p)
    {
        var panel = p.Get<SkinPanel>();
        // A soft shade at the top keeps the gold and the close button readable over the arena.
        p.Image("TopShade", UISprites.White, s => s.At(Anchor.StretchTop, 0, 0, 0, 260).Color(0f, 0f, 0f, 0.25f).Raycast(false));
        p.CloseButton("CloseBtn", b => { b.At(Anchor.TopLeft, 90, -100, 130, 130); panel._closeBtn = b.Get<Button>(); });
        // In wide windows the sheet takes the right side, so the chip moves to the left under the
        // close button. That button ends at -100 - 130 = -230 and the chip starts at -250.
        p.GoldChip("Gold", g => { g.At(Anchor.TopRight, -40, -100, 330, 100).Wide(w => w.At(Anchor.TopLeft, 40, -250, 280, 100)); panel._goldText = g.rect.Find("Text")!.GetComponent<Text>(); });

        p.Image("Sheet", UISprites.Rounded, sheet =>
        {
            // The sheet is 1080 high and starts 30 below the screen, so 1050 show and the lower
            // rounded corners are hidden; the negative side margin takes the sides past the screen
            // as well. Pos repeats the -30 after Pivot, because a position is measured from the
            // pivot.
            sheet.At(Anchor.StretchBottom, 0, -30, -20, SheetHeight + 30).Pivot(0.5f, 0f).Pos(0, -30).Color(PanelKit.A(Sheet, 0.97f));
            // Wide windows have not the sheet's height: it stands at the right, the whole height, a little tighter.
            sheet.Wide(w => w.Anchors(1, 0, 1, 1).Pivot(1f, 0.5f).Size(SkinPanel.PageWidth + 16, -20).Pos(-16, 0));
            sheet.Image("Rim", UISprites.Rounded, r => r.At(Anchor.StretchTop, 0, -6, 24, 10).Color(1f, 1f, 1f, 0.08f).Raycast(false));
            BuildTabs(sheet, panel);
            BuildPager(sheet, panel);
            BuildBottom(sheet, panel);
        });

        p.Node("Templates", t =>
        {
            // The holder stays active and only the item inside it is switched off, so the model is
            // hidden by its own flag.
            t.Active(true);
            t.Child("Item", item => BuildItem(item, panel));
        });

        // A clear layer that keeps its raycast, so while active it catches presses meant for the
        // sheet and the top buttons. It is added before OpenCard and therefore does not cover that
        // layer.
        p.Image("Block", UISprites.White, b => { b.Stretch().Color(0f, 0f, 0f, 0f).With<FullBleed>().Active(false); panel._block = b.gameObject; });
        p.Node("OpenCard", oc => BuildOpenCard(oc, panel));
    }

    private static void BuildTabs(UINode sheet, SkinPanel panel)
    {
        sheet.Node("Tabs", tabs =>
        {
            // The ToggleGroup has to be on this node before the tabs are made, because Tab fetches
            // it from here to make the two exclude each other. Offsets of 236 with a width of 450
            // leave 22 units between the tabs.
            tabs.At(Anchor.Top, 0, -30, 940, 112).Wide(w => w.At(Anchor.Top, 0, -18, 940, 112)).With<ToggleGroup>();
            Tab(tabs, "WeaponsTab", -236, KeyWeapons, "Weapons", KitSprites.Sword, panel, weapons: true);
            Tab(tabs, "SkinsTab", 236, KeySkins, "Skins", KitSprites.Crown, panel, weapons: false);
        });
    }

    /// <summary>
    /// Makes one tab with two complete looks, of which one is visible at a time. The weapons flag
    /// decides two things: which set of panel fields is filled, and which tab starts selected.
    /// </summary>
    private static void Tab(UINode tabs, string name, float x, int key, string fallback, Sprite icon, SkinPanel panel, bool weapons)
    {
        tabs.Child(name, t =>
        {
            t.At(Anchor.Center, x, 0, 450, 108);
            var hit = t.Get<Image>();
            // The image has an alpha of 0 and serves as the press area. The visible parts are
            // children with their raycast off, so the toggle is hit in the same way in both looks.
            hit.sprite = UISprites.Rounded; hit.type = ImageType.Sliced; hit.color = new Color(1f, 1f, 1f, 0f);
            var toggle = t.Get<TogglePro>();
            toggle.group = tabs.gameObject.GetComponent<ToggleGroup>();
            toggle.targetGraphic = hit;
            // Filled inside the callbacks below and read straight after them, which works only
            // because the callbacks run at once.
            SceneObject? on = null, off = null;
            t.Image("True", UISprites.Rounded, n =>
            {
                // The bright face ends 10 units above the bottom of the darker base, which leaves
                // a lip and makes the selected tab look raised. The icon and the label are lifted
                // to match.
                n.Stretch().Color(PanelKit.OrangeDark).Raycast(false)
                 .Image("Face", UISprites.Rounded, f => f.Stretch(0, 10, 0, 0).Color(PanelKit.Orange).Raycast(false))
                 .Image("Icon", icon, i => i.At(Anchor.Left, 40, 5, 84, 84).Raycast(false))
                 .Title("Label", key, fallback, 56, l => l.Stretch(130, 10, 20, 0).Color(PanelKit.Ink));
                n.RedDot("RedDot", d => d.At(Anchor.TopRight, 10, 10, 50, 50));
                on = n.gameObject;
            });
            t.Image("False", UISprites.Rounded, n =>
            {
                n.Stretch().Color(PanelKit.RowColor).Raycast(false)
                 .Image("Icon", icon, i => i.At(Anchor.Left, 40, 0, 76, 76).Color(1f, 1f, 1f, 0.7f).Raycast(false))
                 .Title("Label", key, fallback, 52, l => l.Stretch(130, 0, 20, 0).Color(PanelKit.Muted));
                n.RedDot("RedDot", d => d.At(Anchor.TopRight, 10, 10, 50, 50));
                off = n.gameObject;
            });
            toggle._true = on;
            toggle._false = off;
            // Sets the start state without calling listeners, so nothing reacts while the panel is
            // half built. The two looks are set by hand on the next lines to agree with it.
            toggle.SetIsOnWithoutNotify(weapons);
            on!.SetActive(weapons);
            off!.SetActive(!weapons);
            // Each look has its own dot, as a dot in the hidden look cannot be seen. Both have to
            // be set together, or the mark would vanish when the tab is switched. Fields ending in
            // _1 belong to the selected look and those ending in _2 to the other.
            var onDot = on.transform.Find("RedDot")!.gameObject;
            var offDot = off.transform.Find("RedDot")!.gameObject;
            if (weapons) { panel._weaponToggle = toggle; panel._redPoint2_1 = onDot; panel._redPoint2_2 = offDot; }
            else { panel._skinsToggle = toggle; panel._redPoint1_1 = onDot; panel._redPoint1_2 = offDot; }
        });
    }

    /// <summary>
    /// Nests a masked viewport, a content strip and one model page inside the scroll area, and adds
    /// a row of page dots under it. The panel gets the parents and the models and fills both rows
    /// itself.
    /// </summary>
    private static void BuildPager(UINode sheet, SkinPanel panel)
    {
        sheet.Child("Scroll", s =>
        {
            s.At(Anchor.Top, 0, -160, SkinPanel.PageWidth, GridHeight).Wide(w => w.At(Anchor.Top, 0, -136, SkinPanel.PageWidth, GridHeight));
            var bg = s.Get<Image>();
            // Invisible, yet it gives the whole scroll area a surface to start a drag on, also
            // between the cells.
            bg.color = new Color(0f, 0f, 0f, 0f);
            var scroll = s.Get<SkinPanelScroll>();
            scroll.horizontal = true;
            scroll.vertical = false;
            // Without inertia the strip stops where the finger leaves it, so coming to rest on a
            // whole page is up to other code.
            scroll.inertia = false;
            scroll.movementType = MovementType.Elastic;
            panel._scroll = scroll;
            s.Node("Viewport", v =>
            {
                v.Stretch().With<RectMask>();
                scroll.viewport = v.rect;
                v.Node("Content", ct =>
                {
                    // Pinned to the viewport's left edge over its full height, with the pivot at
                    // the top left, so a larger width extends the strip to the right and leaves
                    // the first page in place.
                    ct.rect.anchorMin = new Vector2(0, 0);
                    ct.rect.anchorMax = new Vector2(0, 1);
                    ct.rect.pivot = new Vector2(0, 1);
                    ct.rect.sizeDelta = new Vector2(SkinPanel.ContentBaseWidth, 0);
                    ct.rect.anchoredPosition = Vector2.Zero;
                    scroll.content = ct.rect;
                    panel._pageParent = ct.rect;
                    ct.Child("PageTemplate", page =>
                    {
                        // A page has a fixed size measured from the strip's top left corner. Only
                        // its x has to change to put a copy next to the previous one.
                        page.rect.anchorMin = new Vector2(0, 1);
                        page.rect.anchorMax = new Vector2(0, 1);
                        page.rect.pivot = new Vector2(0, 1);
                        page.rect.sizeDelta = new Vector2(SkinPanel.PageWidth, GridHeight);
                        page.rect.anchoredPosition = Vector2.Zero;
                        panel._pageTemplate = page.Get<PageData>();
                        // Three columns take 3 * 250 + 2 * 20 = 790 units, and with 111 on each
                        // side 1012. Cell, CellGap and this padding have to be changed together to
                        // keep the grid centred in PageWidth.
                        page.Node("Grid", g => g.Stretch().Grid(Cell, Cell, CellGap, 3).Padding(111, 111, 6, 0));
                        page.Active(false);
                    });
                });
            });
        });
        sheet.Node("Dots", d =>
        {
            d.At(Anchor.Top, 0, -700, 600, 36).Wide(w => w.At(Anchor.Top, 0, -670, 600, 30)).Row(22, TextAnchor.MiddleCenter);
            panel._pointParent = d.rect;
            d.Image("DotTemplate", UISprites.Circle, dot =>
            {
                // The lit look is a child that reaches 4 units past the dot on each side, 34
                // against 26. It can be switched without changing the dot's own size, so the row
                // does not shift.
                dot.Size(26, 26).Color(PanelKit.A(Color.white, 0.25f)).Raycast(false)
                   .Image("On", UISprites.Circle, on => on.Stretch(-4, -4, -4, -4).Color(PanelKit.Gold).Raycast(false).Active(false));
                panel._pointTemplate = dot.gameObject;
                dot.Active(false);
            });
        });
    }

    /// <summary>
    /// Builds the model cell of the grid and connects its parts to SkinItem. Lock, Used, Progress,
    /// Select and Random are left switched on, so code that fills a copy has to set each of them
    /// and cannot count on a hidden start.
    /// </summary>
    private static void BuildItem(UINode item, SkinPanel panel)
    {
        item.At(Anchor.TopLeft, 0, 0, Cell, Cell);
        var bg = item.Get<Image>();
        bg.sprite = UISprites.Rounded; bg.type = ImageType.Sliced; bg.color = Cellface;
        var button = item.Get<Button>();
        // The button tints its background image only; the icon and the marks on top keep their
        // colours.
        button.targetGraphic = bg;
        Sounds.ClickOn(button);
        var si = item.Get<SkinItem>();
        si._selectButton = button;
        item.Image("Shine", UISprites.Rounded, s => s.At(Anchor.StretchTop, 0, -8, 24, 70).Color(1f, 1f, 1f, 0.06f).Raycast(false))
            .Image("Icon", i => { i.At(Anchor.Center, 0, 8, 210, 210).Raycast(false); si._mainIcon = i.Get<Image>(); })
            .Node("Lock", l =>
            {
                l.Stretch();
                // Still a card: its face stays as bright as an owned one's, with a light rim; the icon is a little
                // greyed (SkinItem) and the lock sits in its own disc.
                l.Image("Rim", ShopSprites.FrameThin, r => r.Stretch(-2, -2, -2, -2).Color(1f, 1f, 1f, 0.16f).Raycast(false))
                 .Image("Disc", UISprites.Circle, d => d.At(Anchor.TopRight, -6, -6, 74, 74).Color(PanelKit.A(PanelKit.Ink, 0.85f)).Raycast(false)
                     .Image("Badge", KitSprites.Lock, b => b.Stretch(10, 10, 10, 10).Raycast(false)));
                si._lockMark = l.gameObject;
            })
            .Image("Used", ShopSprites.Check, u =>
            {
                // The check sits at the top left because the lock's disc and the red dot use the
                // top right corner.
                u.At(Anchor.TopLeft, 10, -10, 64, 64).Raycast(false);
                si._usedMark = u.gameObject;
            })
            .Bar("Progress", PanelKit.Video, b =>
            {
                b.At(Anchor.StretchBottom, 0, 14, 34, 44).Raycast(false);
                b.Number("Text", "0/0", 34, Color.white, t => t.Stretch(0, 0, 0, 0));
                si._progress = b.Get<Slider>();
                si._progressText = b.rect.Find("Text")!.GetComponent<Text>();
            })
            .Image("Select", ShopSprites.Frame, s =>
            {
                // Reaches 6 units past the cell, 262 against 250, and the Random frame below
                // reaches 14, which makes 278. The two outlines therefore stay apart when both are
                // shown on one cell.
                s.Stretch(-6, -6, -6, -6).Color(PanelKit.Gold).Raycast(false);
                si._selectMark = s.gameObject;
            })
            .Image("Random", ShopSprites.Frame, r =>
            {
                r.Stretch(-14, -14, -14, -14).Color(Color.white).Raycast(false).With<UIPulse>(u => u.amount = 1.05f);
                si._randomSelect = r.gameObject;
            })
            .RedDot("RedDot", d => { d.At(Anchor.TopRight, 8, 8, 54, 54); si._redPoint = d.gameObject; });
        // The model is stored through its SkinItem and not its object, so a copy comes with its
        // part references at hand.
        panel._itemTemplate = si;
        item.Active(false);
    }

    /// <summary>
    /// Four pages lie in the same rectangle, one for each way to get an item: gold, chest keys,
    /// videos and achievements. None is hidden here, so the panel has to show one and switch the
    /// other three off.
    /// </summary>
    private static void BuildBottom(UINode sheet, SkinPanel panel)
    {
        sheet.Node("Bottom", bottom =>
        {
            // The area's top is 110 + 230 = 340 above the sheet's bottom, or 740 from the top of
            // the 1080-unit sheet, and the page dots end at 736. Only 4 units are left, so neither
            // can grow alone. In wide windows the dots end at 700 and this area needs 200, so the
            // sheet has to be at least 900 high.
            bottom.At(Anchor.StretchBottom, 0, 110, 60, 230).Wide(w => w.At(Anchor.StretchBottom, 0, 14, 60, 186));

            bottom.Node("GoldPage", g =>
            {
                g.Stretch();
                g.PrimaryButton("BuyBtn", KeyUnlockRandom, "Unlock Random", b =>
                {
                    b.At(Anchor.Center, 0, 0, 620, 180);
                    var label = b.rect.Find("Text") as RectTransform;
                    // Lifts the caption by 80 units to make room for the price chip, whose top is
                    // at 26 + 64 = 90. A missing caption is skipped here, while a missing
                    // "Price/Text" below would stop the build.
                    label?.Stretch(30, 80, 30, 4);
                    b.PriceChip("Price", c => c.At(Anchor.Bottom, -10, 26, 230, 64), 48);
                    b.RedDot("RedDot", d => { d.At(Anchor.TopRight, 14, 14, 60, 60); panel._goldBuyRedPoint = d.gameObject; });
                    panel._goldBuyBtn = b.Get<Button>();
                    panel._goldBuyValueText = b.rect.Find("Price/Text")!.GetComponent<Text>();
                });
                panel._goldBuyPage = g.gameObject;
            });

            bottom.Node("ChestPage", c =>
            {
                c.Stretch();
                c.Label("Hint", KeyChestHint, "Win chests to get these", 44, l => l.At(Anchor.Top, 0, 0, 900, 64).Color(PanelKit.Text));
                c.Image("KeyRow", UISprites.Rounded, r => r.At(Anchor.Center, 0, -35, 640, 140).Color(PanelKit.A(PanelKit.Ink, 0.55f)).Raycast(false));
                // The slots are the only children of this node, with the backing kept outside as a
                // sibling, so the child index is the slot number. Four keys of 112 with gaps of 30
                // take 538 of the 600 units. No field points at them, so they are reached from
                // _chestPage.
                c.Node("key", keys =>
                {
                    keys.At(Anchor.Center, 0, -35, 600, 130).Row(30, TextAnchor.MiddleCenter);
                    // Each slot is a grey key; its first child, the gold key over it, lights up per win.
                    for (int i = 0; i < 4; i++)
                        keys.Image("Slot" + i, KitSprites.KeyGray, s => s.Size(112, 112).Color(1f, 1f, 1f, 0.6f).Raycast(false)
                            .Image("On", KitSprites.Key, k => k.Stretch().Raycast(false)));
                });
                panel._chestPage = c.gameObject;
            });

            bottom.Node("ADPage", a =>
            {
                a.Stretch();
                a.Label("Hint", KeyVideoHint, "Watch videos to unlock", 44, l => l.At(Anchor.Top, 0, 0, 900, 64).Color(PanelKit.Text));
                a.VideoButton("AdBtn", KeyWatchVideo, "Watch Video", b =>
                {
                    b.At(Anchor.Center, 0, -35, 600, 140);
                    // Dims the button and gives the reason below it when there is no video. It
                    // starts switched on, so the panel has to hide it once one can be shown.
                    b.Node("ad_an", an =>
                    {
                        an.Image("Dim", UISprites.Rounded, d => d.Stretch().Color(0f, 0f, 0f, 0.45f).Raycast(false))
                          .Label("Text", KeyNoVideo, "Video not ready yet", 32, t => t.At(Anchor.Bottom, 0, -50, 620, 50).Color(PanelKit.Muted));
                        panel._adBtnAn = an.gameObject;
                    });
                    panel._adBuyBtn = b.Get<Button>();
                });
                panel._aDPage = a.gameObject;
            });

            bottom.Node("AchievementPage", a =>
            {
                a.Stretch();
                // Progress and the receive button below occupy the same place and are
                // alternatives: the first while the goal is open, the second when the item can be
                // claimed. Both start switched on.
                a.Node("Progress", pr =>
                {
                    pr.Stretch();
                    pr.Text("Title", "", 46, t =>
                    {
                        t.At(Anchor.Top, 0, -6, 940, 70).Font(46, FontStyle.Bold).BestFit(24, 46).Color(PanelKit.Text).Outline(PanelKit.Ink, 3);
                        // Kept as LocalizationText so that the goal can be set as a language key
                        // with its numbers as arguments.
                        panel._achievementBuyProgressTitle = t.Get<LocalizationText>();
                    });
                    pr.Bar("Bar", PanelKit.Teal, b =>
                    {
                        b.At(Anchor.Center, 0, -30, 760, 70);
                        b.Number("Text", "0/0", 42, Color.white, t => t.Stretch());
                        panel._achievementBuyProgressValue = b.Get<Slider>();
                        panel._achievementBuyProgressText = b.rect.Find("Text")!.GetComponent<Text>();
                    });
                    panel._achievementBuyProgressMain = pr.gameObject;
                });
                a.PrimaryButton("ReceiveBtn", KeyReceive, "Receive", b =>
                {
                    b.At(Anchor.Center, 0, -30, 540, 150).With<UIPulse>(u => u.amount = 1.06f);
                    panel._achievementBuyReceiveBtn = b.Get<Button>();
                });
                panel._achievementPage = a.gameObject;
            });
        });
    }

    /// <summary>
    /// Covers the whole shop with a dimmed layer that shows a face-down card and waits for the open
    /// button. It begins hidden, and its reference is stored before it is switched off.
    /// </summary>
    private static void BuildOpenCard(UINode oc, SkinPanel panel)
    {
        oc.Stretch();
        oc.Dim(0.72f);
        oc.Image("Rays", ShopSprites.Burst, r => r.At(Anchor.Center, 0, 120, 1100, 1100).Color(PanelKit.A(PanelKit.Gold, 0.45f)).Raycast(false).With<UISpin>(s => s.degreesPerSecond = 18f));
        oc.Title("Title", KeyUnlockRandom, "Unlock Random", 76, t => t.At(Anchor.Center, 0, 560, 960, 110).Wide(w => w.At(Anchor.Center, 0, 370, 960, 100)).Color(PanelKit.Gold));
        // The card's top is 120 + 365 = 485 and the title's box starts at 505; in the wide layout
        // these are 300 and 320. The bob of 16 fits into that gap of 20, so check the title before
        // raising it.
        oc.Image("Card", ShopSprites.CardBack, c => c.At(Anchor.Center, 0, 120, 520, 730).Wide(w => w.At(Anchor.Center, 0, 20, 400, 560)).Raycast(false).With<UIBob>(b => b.height = 16f));
        oc.PrimaryButton("OpenBtn", KeyOpen, "Open", b =>
        {
            b.At(Anchor.Center, 0, -400, 560, 170).Wide(w => w.At(Anchor.Center, 0, -350, 520, 140)).With<UIPulse>(u => u.amount = 1.06f);
            panel._openBtn = b.Get<Button>();
        });
        panel._openCardPanel = oc.gameObject;
        oc.Active(false);
    }

    // ---- the item pop-up ----

    private static void BuildGet(UINode p)
    {
        // The panel sets the icon's sprite and plays the reveal; the builder only prepares both.
        // "Card" is a bare node here, without a backing, so the rays can spread far beyond its 760
        // units.
        var panel = p.Get<GetPanel>();
        p.Dim(0.7f);
        p.Node("Card", card =>
        {
            card.At(Anchor.Center, 0, 60, 760, 980).Wide(w => w.At(Anchor.Center, 0, -20, 760, 820));
            card.Image("Rays", ShopSprites.Burst, r => r.At(Anchor.Center, 0, 60, 1200, 1200).Color(PanelKit.A(PanelKit.Gold, 0.5f)).Raycast(false).With<UISpin>(s => s.degreesPerSecond = 24f));
            card.Title("Title", KeyNewItem, "New Item!", 84, t => t.At(Anchor.Top, 0, 10, 900, 120).Color(PanelKit.Gold));
            card.Image("Face", UISprites.Rounded, f =>
            {
                // The white face shows as a border of 16 units around the darker inner panel. The
                // icon is a child of the face, so it is squeezed and widened along with it.
                f.At(Anchor.Center, 0, 60, 560, 620).Wide(w => w.At(Anchor.Center, 0, 40, 460, 480)).Color(Color.white).Raycast(false)
                 .Image("Inner", UISprites.Rounded, i => i.Stretch(16, 16, 16, 16).Color(Color.FromHex("#2E3A66")).Raycast(false))
                 .Image("Icon", ic => { ic.At(Anchor.Center, 0, 0, 440, 440).Raycast(false); panel.icon = ic.Get<Image>(); });
            });
            card.PrimaryButton("GetBtn", KeyGet, "Get", b =>
            {
                b.At(Anchor.Bottom, 0, 0, 520, 170);
                panel._button = b.Get<Button>();
            });
            // The player sits on the card, so its track paths start at the card's children, such
            // as "Face/Icon", and not with "Card/". Nothing plays until the panel asks for it.
            var player = card.Get<AnimationPlayer>();
            player.playAutomatically = false;
            // The tracks overlap on purpose of order: the title is full size by 0.45 s, the face
            // by 0.5 s, the icon by 0.66 s and the button by 0.75 s. The button has a scale of
            // zero for the first half second, so it cannot be pressed before the item is seen.
            player.AddClip(new AnimationClip(GetPanel.RevealClip, ClipWrap.ClampForever)
                // The card turns over: edge-on, then wide with a little overshoot, then the icon jumps.
                .Scale("Face", (0f, new Vector3(0.02f, 1f, 1f)), (0.18f, new Vector3(0.02f, 1f, 1f)), (0.38f, new Vector3(1.12f, 1.04f, 1f)), (0.5f, Vector3.One))
                .Scale("Face/Icon", (0f, Vector3.Zero), (0.36f, Vector3.Zero), (0.52f, new Vector3(1.25f, 1.25f, 1f)), (0.66f, Vector3.One))
                .Scale("Title", (0f, Vector3.Zero), (0.3f, new Vector3(1.15f, 1.15f, 1f)), (0.45f, Vector3.One))
                .Scale("GetBtn", (0f, Vector3.Zero), (0.5f, Vector3.Zero), (0.65f, new Vector3(1.1f, 1.1f, 1f)), (0.75f, Vector3.One)));
            panel.reveal = player;
        });
    }

    // ---- the trial offer ----

    private static void BuildTrial(UINode p)
    {
        // Offers an item for a video. The panel receives the icon image and the two buttons; the
        // layout is fixed apart from the tighter version for wide windows.
        var panel = p.Get<TrialPanel>();
        p.Card("Card", card =>
        {
            card.At(Anchor.Center, 0, 40, 900, 1080).Wide(w => w.At(Anchor.Center, 0, 0, 900, 880));
            card.Header(KeyFreeTrial, "Free Trial");
            card.Label("Ask", KeyTryFree, "Try it for free?", 54, l => l.At(Anchor.Top, 0, -230, 820, 90).Wide(w => w.At(Anchor.Top, 0, -190, 820, 80)));
            card.Image("Rays", ShopSprites.Burst, r => r.At(Anchor.Center, 0, 60, 700, 700).Wide(w => w.At(Anchor.Center, 0, 50, 520, 520)).Color(PanelKit.A(PanelKit.Gold, 0.35f)).Raycast(false).With<UISpin>(s => s.degreesPerSecond = 20f));
            // Created without a sprite, so the panel has to set the offered item's picture before
            // it is shown. It shares its centre with the rays in both layouts.
            card.Image("Icon", ic => { ic.At(Anchor.Center, 0, 60, 420, 420).Wide(w => w.At(Anchor.Center, 0, 50, 300, 300)).Raycast(false); panel.icon = ic.Get<Image>(); });
            card.VideoButton("AdBtn", KeyTry, "Try", b =>
            {
                // Starts 170 above the card's bottom, while the refuse button ends at 40 + 100 =
                // 140. The gap of 30 shrinks to 16 in wide windows, where the values are 140 and
                // 124.
                b.At(Anchor.Bottom, 0, 170, 600, 170).Wide(w => w.At(Anchor.Bottom, 0, 140, 560, 150)).With<UIPulse>(u => u.amount = 1.05f);
                panel.adBtn = b.Get<Button>();
            });
            // Stored as closeBtn, since refusing is the only way out that this card offers besides
            // the video. Unlike the one in the revive offer, it is visible from the start.
            card.QuietButton("NoBtn", KeyNoThanks, "No, thanks", b =>
            {
                b.At(Anchor.Bottom, 0, 40, 480, 100).Wide(w => w.At(Anchor.Bottom, 0, 24, 480, 100));
                panel.closeBtn = b.Get<Button>();
            });
        });
    }
}
