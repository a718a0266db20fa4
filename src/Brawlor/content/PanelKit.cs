using ExtensionX;

namespace Brawlor;

/// <summary>
/// The parts every panel template is made of, so that all screens look like one game: the palette,
/// cards and headers, the three kinds of button (primary, video, close), labels bound to text keys,
/// gold and price chips, the red dot and the icons. Template code only; the motions live in
/// <see cref="PanelFx"/> and the UI* behaviours.
/// </summary>
public static class PanelKit
{
    // ---- palette ----
    public static readonly Color Backdrop = Color.FromHex("#141B33");
    public static readonly Color CardColor = Color.FromHex("#1E2640");
    public static readonly Color HeaderColor = Color.FromHex("#232D4F");
    public static readonly Color RowColor = Color.FromHex("#2A3558");
    public static readonly Color Ink = Color.FromHex("#0A0F20");
    public static readonly Color Green = Color.FromHex("#7BD389");
    public static readonly Color GreenDark = Color.FromHex("#3E9A58");
    public static readonly Color Red = Color.FromHex("#E71D36");
    public static readonly Color RedDark = Color.FromHex("#9E1023");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Video = Color.FromHex("#9B5DE5");
    public static readonly Color VideoDark = Color.FromHex("#5F2EA8");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldRim = Color.FromHex("#E0A526");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color OrangeDark = Color.FromHex("#C46A00");
    public static readonly Color Sky = Color.FromHex("#4CC9F0");
    public static Color Text => Theme.TextColor;
    public static Color Muted => Theme.Muted;

    /// <summary>The same colour with another alpha.</summary>
    public static Color A(Color c, float a) => new(c.r, c.g, c.b, a);

    // ---- labels ----

    /// <summary>Binds a text node to a language-table key: it shows the key's entry in the current language.</summary>
    public static UINode Localized(UINode text, int key) => text.With<LocalizationText>(l => l.key = key);

    /// <summary>The "Text" label child of a button (or any node built with one).</summary>
    public static UINode LabelOf(UINode button) => new(button.rect.Find("Text")!.gameObject);

    /// <summary>A bold outlined title label bound to <paramref name="key"/>; <paramref name="fallback"/> shows until the table answers.</summary>
    public static UINode Title(this UINode p, string name, int key, string fallback, int size, Action<UINode>? build = null)
        => p.Text(name, fallback, size, t =>
        {
            Localized(t.Font(size, FontStyle.Bold).BestFit(Math.Max(18, size / 2), size).Color(Text).Outline(Ink, Math.Max(2, size / 20)), key);
            build?.Invoke(t);
        });

    /// <summary>A plain label bound to <paramref name="key"/>.</summary>
    public static UINode Label(this UINode p, string name, int key, string fallback, int size, Action<UINode>? build = null)
        => p.Text(name, fallback, size, t =>
        {
            Localized(t.BestFit(Math.Max(16, size / 2), size).Color(Text), key);
            build?.Invoke(t);
        });

    /// <summary>A bold number label (gold, levels, counts): outlined so it reads over anything.</summary>
    public static UINode Number(this UINode p, string name, string text, int size, Color color, Action<UINode>? build = null)
        => p.Text(name, text, size, t =>
        {
            t.Font(size, FontStyle.Bold).BestFit(Math.Max(16, size / 2), size).Color(color).Outline(Ink, Math.Max(2, size / 18));
            build?.Invoke(t);
        });

    // ---- frames ----

    /// <summary>A rounded card with a lighter rim along its top edge.</summary>
    public static UINode Card(this UINode p, string name, Action<UINode>? build = null)
        => p.Image(name, UISprites.Rounded, c =>
        {
            c.Color(CardColor)
             .Image("Rim", UISprites.Rounded, r => r.At(Anchor.StretchTop, 0, -6, 24, 10).Color(1f, 1f, 1f, 0.06f).Raycast(false));
            build?.Invoke(c);
        });

    /// <summary>The title strip across the top of a card, with a title bound to <paramref name="key"/>.</summary>
    public static UINode Header(this UINode card, int key, string fallback, float height = 150f)
        => card.Image("Header", UISprites.Rounded, h => h.At(Anchor.StretchTop, 0, -20, 40, height).Color(HeaderColor)
            .Title("Title", key, fallback, 68, t => t.Stretch(40, 0, 40, 0)));

    /// <summary>A full-screen dimmed backdrop that catches the pointer.</summary>
    public static UINode Dim(this UINode p, float alpha = 0.6f)
        => p.Image("Dim", d => d.Stretch().Color(0f, 0f, 0f, alpha).With<FullBleed>());

    /// <summary>
    /// Registers a panel template as "UI/" + name whose root keeps the banner's strip free and lays its
    /// widgets out for the window's shape (<see cref="PanelShape"/>). The template is built when the panel
    /// is first asked for: a headless match never opens most screens, and building them all took a good
    /// part of the start.
    /// </summary>
    public static void Template(string name, Action<UINode> build)
        => Resources.RegisterFactory("UI/" + name, () => UI.BuildTemplate(name, p => { p.Get<PanelShape>(); build(p); }));

    // ---- buttons ----

    /// <summary>
    /// A chunky button: a darker lip under a lighter face, the label on the face, a squash on press
    /// and the click sound. <paramref name="key"/> 0 leaves the label unbound.
    /// </summary>
    public static UINode KitButton(this UINode p, string name, Color face, Color lip, Color ink, int key, string fallback, int size, Action<UINode>? build = null)
        => p.Button(name, "", b =>
        {
            b.Sprite(UISprites.Rounded, true).Color(lip);
            b.Image("Face", UISprites.Rounded, f => f.Stretch(0, 12, 0, 0).Color(face).Raycast(false)
                .Image("Shine", UISprites.Rounded, s => s.At(Anchor.StretchTop, 0, -8, 28, 16).Color(1f, 1f, 1f, 0.25f).Raycast(false)));
            b.Get<Button>().targetGraphic = b.rect.Find("Face")!.GetComponent<Image>();
            if (fallback.Length > 0 || key != 0)
                b.Text("Text", fallback, size, t =>
                {
                    t.Stretch(20, 16, 20, 4).Font(size, FontStyle.Bold).BestFit(Math.Max(18, size / 2), size).Color(ink);
                    if (key != 0) Localized(t, key);
                });
            b.With<UIPressScale>();
            Sounds.ClickOn(b.Get<Button>());
            build?.Invoke(b);
        });

    /// <summary>The green call to action (start, continue, claim).</summary>
    public static UINode PrimaryButton(this UINode p, string name, int key, string fallback, Action<UINode>? build = null, int size = 60)
        => p.KitButton(name, Green, GreenDark, Ink, key, fallback, size, build);

    /// <summary>An orange secondary action (home, next).</summary>
    public static UINode SecondaryButton(this UINode p, string name, int key, string fallback, Action<UINode>? build = null, int size = 52)
        => p.KitButton(name, Orange, OrangeDark, Ink, key, fallback, size, build);

    /// <summary>A purple button that plays a rewarded video: a play badge at its left, the label after it.</summary>
    public static UINode VideoButton(this UINode p, string name, int key, string fallback, Action<UINode>? build = null, int size = 52)
        => p.KitButton(name, Video, VideoDark, Color.white, key, fallback, size, b =>
        {
            var label = b.rect.Find("Text");
            if (label is RectTransform lr) lr.Stretch(130, 16, 20, 4);
            b.Image("Play", KitSprites.Video, i => i.At(Anchor.Left, 26, 6, 96, 96).Raycast(false));
            build?.Invoke(b);
        });

    /// <summary>The round red close button with a cross.</summary>
    public static UINode CloseButton(this UINode p, string name, Action<UINode>? build = null)
        => p.Button(name, "", b =>
        {
            b.Sprite(UISprites.Circle).Color(RedDark);
            b.Image("Face", UISprites.Circle, f => f.Stretch(0, 8, 0, 0).Color(Red).Raycast(false)
                .Image("Cross", KitSprites.Cross, x => x.Stretch(24, 24, 24, 24).Raycast(false)));
            b.Get<Button>().targetGraphic = b.rect.Find("Face")!.GetComponent<Image>();
            b.With<UIPressScale>();
            Sounds.ClickOn(b.Get<Button>(), Sounds.Close);
            build?.Invoke(b);
        });

    /// <summary>A see-through text button for the quiet way out ("No, thanks").</summary>
    public static UINode QuietButton(this UINode p, string name, int key, string fallback, Action<UINode>? build = null)
        => p.Button(name, fallback, b =>
        {
            b.Color(0f, 0f, 0f, 0f);
            Localized(LabelOf(b).Font(46).Color(Muted), key);
            Sounds.ClickOn(b.Get<Button>(), Sounds.Close);
            build?.Invoke(b);
        });

    // ---- chips, badges, icons ----

    /// <summary>The player's gold: a dark pill with the coin and a number child "Text".</summary>
    public static UINode GoldChip(this UINode p, string name, Action<UINode>? build = null)
        => p.Image(name, UISprites.Rounded, g =>
        {
            g.Size(330, 100).Color(A(Ink, 0.85f))
             .Image("Coin", KitSprites.Coin, c => c.At(Anchor.Left, 10, 0, 84, 84).Raycast(false))
             .Number("Text", "0", 56, Gold, t => t.Stretch(104, 0, 24, 0).Align(TextAnchor.MiddleRight));
            build?.Invoke(g);
        });

    /// <summary>A price: a small coin and a number child "Text", no backing.</summary>
    public static UINode PriceChip(this UINode p, string name, Action<UINode>? build = null, int size = 44)
        => p.Node(name, g =>
        {
            g.Size(220, size * 1.4f)
             .Image("Coin", KitSprites.Coin, c => c.At(Anchor.Left, 0, 0, size * 1.2f, size * 1.2f).Raycast(false))
             .Number("Text", "0", size, Gold, t => t.Stretch(size * 1.3f, 0, 0, 0).Align(TextAnchor.MiddleLeft));
            build?.Invoke(g);
        });

    /// <summary>The red dot that says "something new here"; it breathes while shown.</summary>
    public static UINode RedDot(this UINode p, string name, Action<UINode>? build = null)
        => p.Image(name, KitSprites.Dot, d =>
        {
            d.At(Anchor.TopRight, 6, 6, 46, 46).Raycast(false).With<UIPulse>(u => u.amount = 1.18f);
            build?.Invoke(d);
        });

    /// <summary>A round badge of <paramref name="color"/> with an icon inside.</summary>
    public static UINode Badge(this UINode p, string name, Sprite icon, Color color, Action<UINode>? build = null)
        => p.Image(name, UISprites.Circle, b =>
        {
            b.Color(Ink).Raycast(false)
             .Image("Fill", UISprites.Circle, f => f.Stretch(6, 6, 6, 6).Color(color).Raycast(false)
                 .Image("Icon", icon, i => i.Stretch(14, 14, 14, 14).Raycast(false)));
            build?.Invoke(b);
        });

    /// <summary>A horizontal progress bar: a dark track and a fill that a <see cref="Slider"/> drives.</summary>
    public static UINode Bar(this UINode p, string name, Color fill, Action<UINode>? build = null)
        => p.Image(name, UISprites.Rounded, bar =>
        {
            bar.Color(A(Ink, 0.8f));
            var slider = bar.Get<Slider>();
            slider.interactable = false;
            slider.transition = Transition.None;
            slider.minValue = 0f;
            slider.maxValue = 1f;
            bar.Node("Fill Area", fa => fa.Stretch(8, 8, 8, 8)
                .Image("Fill", UISprites.Rounded, f =>
                {
                    f.Stretch().Color(fill).Raycast(false)
                     .Image("Shine", UISprites.Rounded, s => s.At(Anchor.StretchTop, 0, -4, 12, 10).Color(1f, 1f, 1f, 0.3f).Raycast(false));
                    slider.fillRect = f.rect;
                }));
            slider.SetValueWithoutNotify(0f);
            build?.Invoke(bar);
        });
}
