/*
 * Builds the node trees of four small panels and stores in each panel's component the controls it
 * drives. Register ties a builder to each class name, and a builder puts the component on the root
 * first, then fills its fields from the callbacks of one long chained expression. The callbacks
 * run as the chain is built, and the toast depends on that order. Parts that show on demand, such
 * as the tip card and the banner strip, start inactive.
 */
using ExtensionX;

namespace Brawlor;

/// <summary>
/// Templates of the small panels: settings, start-up loading, the toast and the banner backdrop,
/// registered as "UI/" + class name.
/// </summary>
public static class PanelsMinor
{
    /// <summary>
    /// These repeat PanelKit's palette under short names, so a shade is changed there. Text, muted
    /// and accent tones are read from Theme directly.
    /// </summary>
    public static readonly Color Backdrop = PanelKit.Backdrop;
    public static readonly Color Card = PanelKit.CardColor;
    public static readonly Color Header = PanelKit.HeaderColor;
    public static readonly Color RowColor = PanelKit.RowColor;
    public static readonly Color Ink = PanelKit.Ink;
    public static readonly Color Green = PanelKit.Green;
    public static readonly Color Red = PanelKit.Red;
    public static readonly Color Teal = PanelKit.Teal;

    // Language table keys of the labels.
    public const int KeySettings = 104, KeyLanguage = 128, KeySound = 129, KeyLoading = 131, KeyOn = 132, KeyOff = 133;

    /// <summary>The panel the loading panel opens when it is done.</summary>
    public const string AfterLoading = "HomePanel";

    /// <summary>
    /// The names come from the classes, so renaming a panel class also changes the name its
    /// template is registered under.
    /// </summary>
    public static void Register()
    {
        PanelKit.Template(nameof(SettingPanel), BuildSettings);
        PanelKit.Template(nameof(LoadingPanel), BuildLoading);
        PanelKit.Template(nameof(Toast), BuildToast);
        PanelKit.Template(nameof(BannerPanel), BuildBanner);
    }

    /// <summary>
    /// The three rows start 210, 410 and 610 units below the card's top and are 170 high, which
    /// leaves 30 between them. The last ends at 780 of the card's 840, so a further row needs a
    /// taller card.
    /// </summary>
    private static void BuildSettings(UINode p)
    {
        var panel = p.Get<SettingPanel>();
        p.Image("Card", UISprites.Rounded, card => card.At(Anchor.Center, 0, -100, 900, 840).Color(Card)
            .Image("Header", UISprites.Rounded, h => h.At(Anchor.StretchTop, 0, -20, 40, 150).Color(Header)
                .Text("Title", "Settings", 68, t => PanelKit.Localized(t.Stretch(40, 0, 160, 0).Font(68, FontStyle.Bold)
                    .Color(Theme.TextColor).Outline(Ink, 3), KeySettings)))
            .Button("Close", "X", b =>
            {
                // Reaches 42 + 110 = 152 units in from the card's right edge. The title's right
                // inset of 160 keeps long translations out from under it.
                b.At(Anchor.TopRight, -42, -40, 110, 110).Color(Red).Font(56, FontStyle.Bold).TextColor(Color.white)
                    .OnClick<SettingPanel>(s => s.Close());
                Sounds.ClickOn(b.Get<Button>());
            })
            .Image("LanguageRow", UISprites.Rounded, row => row.At(Anchor.StretchTop, 0, -210, 80, 170).Color(RowColor)
                .Text("Label", "Language", 48, t => PanelKit.Localized(t.At(Anchor.Left, 40, 0, 320, 100)
                    .Align(TextAnchor.MiddleLeft).BestFit(28, 48).Color(Theme.Muted), KeyLanguage))
                .Dropdown("language", Array.Empty<string>(), 0, d =>
                {
                    // Created with an empty option list, so there is nothing to choose until
                    // entries are added through panel.language.
                    d.At(Anchor.Right, -30, 0, 420, 110);
                    var dd = d.Get<Dropdown>();
                    dd.itemHeight = 84;
                    dd.bottomMargin = ScreenShape.Reserve; // the open list stays clear of the banner
                    panel.language = dd;
                }))
            .Image("SoundRow", UISprites.Rounded, row => row.At(Anchor.StretchTop, 0, -410, 80, 170).Color(RowColor)
                .Text("Label", "Sound", 48, t => PanelKit.Localized(t.At(Anchor.Left, 40, 0, 320, 100)
                    .Align(TextAnchor.MiddleLeft).BestFit(28, 48).Color(Theme.Muted), KeySound))
                .Child("muteToogle", c =>
                {
                    c.At(Anchor.Right, -30, 0, 250, 110);
                    var bg = c.Get<Image>();
                    bg.sprite = UISprites.Rounded;
                    // Sliced drawing keeps the rounded corners in shape when the sprite is
                    // stretched to 250 by 110.
                    bg.type = ImageType.Sliced;
                    bg.color = Backdrop; // the off state: a dark track
                    var toggle = c.Get<TogglePro>();
                    toggle.targetGraphic = bg;
                    // Despite the field's name, its True look reads "On" in the row captioned
                    // "Sound". Code that turns this value into a mute flag has to invert it.
                    panel.muteToogle = toggle;
                    // The green track covers the dark background while this node is active. The
                    // text is inset by 110 on the knob's side: the knob takes 12 + 86 = 98 units
                    // there, which leaves 12 between them.
                    c.Node("True", on => on
                        .Image("Track", UISprites.Rounded, tr => tr.Stretch().Color(Green).Raycast(false))
                        .Text("Text", "On", 44, t => PanelKit.Localized(t.Stretch(24, 0, 110, 0).Font(44, FontStyle.Bold).BestFit(22, 44).Color(Theme.OnAccent), KeyOn))
                        .Image("Knob", UISprites.Circle, k => k.At(Anchor.Right, -12, 0, 86, 86).Color(Color.white).Raycast(false)));
                    // Mirrors the True node, with knob and inset on the left. It has no track of
                    // its own, so the dark background shows through, and it starts inactive
                    // because the switch is built in its on look.
                    c.Node("False", off => off
                        .Text("Text", "Off", 44, t => PanelKit.Localized(t.Stretch(110, 0, 24, 0).Font(44, FontStyle.Bold).BestFit(22, 44).Color(Theme.Muted), KeyOff))
                        .Image("Knob", UISprites.Circle, k => k.At(Anchor.Left, 12, 0, 86, 86).Color(Theme.Muted).Raycast(false))
                        .Active(false));
                }))
            // Antialiasing of the 3D picture; the options are filled when the panel opens.
            .Image("MsaaRow", UISprites.Rounded, row => row.At(Anchor.StretchTop, 0, -610, 80, 170).Color(RowColor)
                .Text("Label", "MSAA", 48, t => t.At(Anchor.Left, 40, 0, 320, 100)
                    .Align(TextAnchor.MiddleLeft).BestFit(28, 48).Color(Theme.Muted))
                .Dropdown("msaa", Array.Empty<string>(), 0, d =>
                {
                    // Same set-up as the language list. The caption of this row isn't passed
                    // through PanelKit.Localized, so it reads the same in every language.
                    d.At(Anchor.Right, -30, 0, 420, 110);
                    var dd = d.Get<Dropdown>();
                    dd.itemHeight = 84;
                    dd.bottomMargin = ScreenShape.Reserve; // the open list stays clear of the banner
                    panel.msaa = dd;
                })));
    }

    private static void BuildLoading(UINode p)
    {
        var panel = p.Get<LoadingPanel>();
        // AfterLoading is a plain string that has to equal the name PanelsHome registers; renaming
        // the HomePanel class would not update it.
        panel.openPanel = AfterLoading;
        // The level is built within a few frames; the bar still shows long enough to be seen.
        // A wide window leaves the panel 918 units of height over the banner's strip: the emblem, title, text
        // and bar close up to fit in it.
        panel.loadingTime = 0.8f;
        // Wide layout, measured from the middle of 918 units: the emblem spans 340 to 40, the
        // title 35 to -135, the loading text -175 to -245, and the bar -268 to -332. Emblem and
        // title are just 5 units apart, so neither can grow without moving the other.
        p.Image("Background", bg => bg.Stretch().Color(Backdrop).With<FullBleed>())
         .Image("Glow", UISprites.Circle, g => g.At(Anchor.Center, 0, 220, 1300, 1300).Color(Header).Raycast(false))
         .Image("Emblem", UISprites.Circle, e => e.At(Anchor.Center, 0, 420, 300, 300).Wide(w => w.At(Anchor.Center, 0, 190, 300, 300)).Color(Theme.Accent).Raycast(false)
             .Image("Inner", UISprites.Circle, i => i.Stretch(22, 22, 22, 22).Color(Card).Raycast(false)
                 .Image("Rod", UISprites.RoundedSmall, r => r.At(Anchor.Center, 0, 0, 26, 200).Rotate(-35).Color(Theme.TextColor).Raycast(false)
                     .Image("Head", UISprites.Circle, h => h.At(Anchor.Top, 0, 10, 70, 70).Color(Theme.Accent).Raycast(false)))))
         .Text("Title", "BRAWLOR", 150, t => t.At(Anchor.Center, 0, 120, 1000, 200).Wide(w => w.At(Anchor.Center, 0, -50, 1000, 170)).Font(150, FontStyle.Bold).BestFit(90, 150)
             .Color(Theme.TextColor).Outline(Ink, 6))
         .Text("Loading", "Loading...", 48, t => PanelKit.Localized(t.At(Anchor.Bottom, 0, 480, 800, 80).Wide(w => w.At(Anchor.Bottom, 0, 214, 800, 70)).Color(Theme.Muted), KeyLoading))
         .Image("Bar", UISprites.Rounded, bar =>
         {
             bar.At(Anchor.Bottom, 0, 380, 820, 72).Wide(w => w.At(Anchor.Bottom, 0, 127, 820, 64)).Color(Theme.Field);
             var slider = bar.Get<Slider>();
             // Keeps the player from dragging the bar; the value is still set from code.
             slider.interactable = false;
             slider.transition = Transition.None; // no disabled tint: the bar is only a display
             panel.slider = slider;
             bar.Node("Mask", m =>
             {
                 // The inset leaves an 8-unit rim of the bar's field colour around the fill, and
                 // the mask clips whatever reaches beyond it.
                 m.Stretch(8, 8, 8, 8);
                 panel.mask = m.Get<RectMask>();
                 m.Image("Fill", UISprites.Rounded, f =>
                 {
                     f.Stretch().Color(Theme.Accent).Raycast(false);
                     f.Image("Shine", UISprites.RoundedSmall, s => s.At(Anchor.StretchTop, 0, -6, 24, 14).Color(1f, 1f, 1f, 0.35f).Raycast(false));
                     // The fill is built at full size. It goes to the panel beside the slider and
                     // the mask, and its shine is a child, so it follows the fill.
                     panel.fill = f.rect;
                 });
             });
         });
    }

    private static void BuildToast(UINode p)
    {
        var panel = p.Get<Toast>();
        // Carries the card from the first callback to the second. TipCard has to stay ahead of tip
        // in the chain, or the effect would be given null as its backing.
        RectTransform? card = null;
        p.Image("TipCard", UISprites.Rounded, c =>
        {
            c.At(Anchor.Center, 0, 360, 900, 150).Color(Header.r, Header.g, Header.b, 0.96f).Raycast(false)
             .Image("Accent", UISprites.RoundedSmall, a => a.At(Anchor.Left, 18, 0, 14, 96).Color(Theme.Accent).Raycast(false))
             .Active(false);
            card = c.rect;
        })
        .Text("tip", "", 46, t =>
        {
            // The text is a sibling of the card, not its child, so its place is matched by hand
            // and both must move together. It spans -400 to 420 on a card reaching from -450 to
            // 450, starting 18 units to the right of the accent stripe, which ends at -418.
            t.At(Anchor.Center, 10, 360, 820, 130).BestFit(26, 46).Color(Theme.TextColor);
            t.With<ToastFx>(fx => fx.backing = card);
            panel.tip = t.Get<Text>();
        })
        .Text("font_tip", "", 110, t =>
        {
            t.At(Anchor.Center, 0, 120, 1040, 220).Font(110, FontStyle.Bold).BestFit(48, 110)
             .Color(Theme.Accent).Outline(Ink, 6);
            // The large text has no card, so no backing is set; it gets its own hold time and rise
            // instead, while the tip above leaves both at their defaults.
            t.With<ToastFx>(fx => { fx.holdTime = 1.2f; fx.rise = 80f; });
            panel.font_tip = t.Get<Text>();
        });
    }

    private static void BuildBanner(UINode p)
    {
        var panel = p.Get<BannerPanel>();
        p.Get<PanelShape>().reserveBanner = false; // it is drawn in the strip
        p.Image("basemap", b =>
        {
            // The height is the banner strip plus its lip, both taken from ScreenShape, so the
            // backdrop follows when those sizes change.
            b.At(Anchor.StretchBottom, 0, 0, 0, ScreenShape.BannerUnits + ScreenShape.StripLip).Color(Ink).Raycast(false)
             .Image("Lip", UISprites.White, l => l.At(Anchor.StretchTop, 0, 0, 0, 8).Color(Theme.Accent).Raycast(false))
             .Active(false);
            // Showing or hiding the strip goes through this object; the root, which carries
            // BannerPanel, isn't switched off with it.
            panel.basemap = b.gameObject;
        });
    }
}
