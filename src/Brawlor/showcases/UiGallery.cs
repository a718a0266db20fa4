/*
 * Puts up one screen of sample widgets and greetings and keeps part of it moving. Build registers
 * BuildPanel as a template, makes an instance on a new canvas and adds GalleryMotion to that
 * instance. BuildPanel names the objects, and GalleryMotion.Start looks up the moving ones by
 * those names, so renaming or re-nesting a widget means changing its path there too. Update then
 * derives the count-down, kill bar and pager from Time.time, while the slider's percentage changes
 * only through a listener.
 */
namespace Brawlor;

/// <summary>
/// A screen showing every stock widget and one line in each of the game's fifteen languages, for
/// looking at the toolkit (and for screenshots that prove the fonts are there).
/// </summary>
public static class UiGallery
{
    /// <summary>Language code and a greeting, in the game's language order.</summary>
    public static readonly (string code, string line)[] Lines =
    {
        ("AR", "مرحبا بك في الساحة! هل أنت مستعد للقتال؟"),
        ("ZH_TW", "歡迎來到競技場！準備好戰鬥了嗎？"),
        ("ZH_CN", "欢迎来到竞技场！准备好战斗了吗？"),
        ("EN", "Welcome to the arena! Ready to fight?"),
        ("FR", "Bienvenue dans l'arène ! Prêt à combattre ?"),
        ("DE", "Willkommen in der Arena! Bereit zum Kampf?"),
        ("IT", "Benvenuto nell'arena! Pronto a combattere?"),
        ("JA", "アリーナへようこそ！戦う準備はできた？"),
        ("KO", "경기장에 오신 것을 환영합니다! 싸울 준비 됐나요?"),
        ("PT_BR", "Bem-vindo à arena! Pronto para lutar?"),
        ("RU", "Добро пожаловать на арену! Готов к бою?"),
        ("ES", "¡Bienvenido a la arena! ¿Listo para luchar?"),
        ("TH", "ยินดีต้อนรับสู่สนามประลอง! พร้อมต่อสู้หรือยัง?"),
        ("TR", "Arenaya hoş geldin! Savaşmaya hazır mısın?"),
        ("VN", "Chào mừng đến đấu trường! Sẵn sàng chiến đấu chưa?"),
    };

    /// <summary>Registers the gallery template as "UI/UiGallery" and shows it on a new canvas.</summary>
    public static SceneObject Build(EngineRuntime rt)
    {
        rt.Backend.ClearColor = Color.FromHex("#10162A");
        var template = UI.Template("UiGallery", BuildPanel);
        var canvas = UI.Canvas("UiGalleryCanvas");
        // The whole gallery stays in view in any window shape.
        canvas.gameObject.GetComponent<CanvasScaler>()!.screenMatchMode = ScreenMatchMode.Expand;
        var panel = EngineObject.Instantiate(template, canvas.rect);
        // The motion sits on the instance, not in the template, so its lookup paths start at this
        // panel and another copy of the template would stand still.
        panel.AddComponent<GalleryMotion>();
        return panel;
    }

    /// <summary>
    /// One pager page is built per entry, so adding a colour adds a page.
    /// </summary>
    private static readonly string[] PageColors = { "#FF9F1C", "#2EC4B6", "#E71D36", "#7BD389", "#9B5DE5" };

    /// <summary>
    /// Each call adds a child and returns its parent, so chained calls make siblings and the nested
    /// lambdas make children. That nesting is what forms paths such as "Widgets/BarBack/BarFill".
    /// </summary>
    private static void BuildPanel(UINode p)
    {
        // Heights are laid out by hand from the top: the header runs from 20 to 160 and the widget
        // block from 176 to 1006.
        p.Image("Background", bg => bg.Stretch().Color("#141B33"))
         .Image("Header", UISprites.Rounded, h => h.At(Anchor.StretchTop, 0, -20, 40, 140).Color("#232D4F")
             .Text("Title", "Brawlor UI Gallery", 64, t => t.Stretch(20, 0, 20, 0).Font(64, FontStyle.Bold).Color(Theme.TextColor).Outline(Color.FromHex("#0A0F20"), 3)))
         .Image("Widgets", UISprites.Rounded, w => w.At(Anchor.StretchTop, 0, -176, 40, 830).Color("#1E2640")
             // Buttons
             .Button("Play", "PLAY", b => b.At(Anchor.TopLeft, 30, -28, 300, 110))
             .Button("Shop", "SHOP", b => b.At(Anchor.TopLeft, 350, -28, 300, 110).Color("#2EC4B6"))
             .Button("Locked", "LOCKED", b => b.At(Anchor.TopLeft, 670, -28, 310, 110).Interactable(false))
             // Toggles in a group
             .Node("Toggles", g => g.At(Anchor.TopLeft, 30, -158, 950, 80).Row(20).With<ToggleGroup>()
                 .Toggle("Easy", "Easy", false, t => t.Size(300, 80))
                 .Toggle("Normal", "Normal", true, t => t.Size(300, 80))
                 .Toggle("Hard", "Hard", false, t => t.Size(300, 80)))
             // Slider
             .Text("SliderLabel", "Volume", 40, t => t.At(Anchor.TopLeft, 30, -258, 200, 60).Align(TextAnchor.MiddleLeft).Color(Theme.Muted))
             .Slider("Volume", 0, 1, 0.65f, s => s.At(Anchor.TopLeft, 240, -258, 520, 60))
             .Text("Progress", "65%", 40, t => t.At(Anchor.TopLeft, 780, -258, 200, 60).Align(TextAnchor.MiddleRight).Color(Theme.TextColor))
             // Radial count-down, 9-slice panel, filled bar
             .Image("CountdownBack", UISprites.Circle, c => c.At(Anchor.TopLeft, 30, -340, 190, 190).Color("#34405F")
                 .Image("Countdown", UISprites.Circle, f => f.Stretch(12, 12, 12, 12).Color("#FF5964")
                     .With<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 0.7f; }))
                 .Text("Seconds", "7", 72, t => t.Stretch().Font(72, FontStyle.Bold).Color(UI.White).Outline(Color.FromHex("#20283F"), 3)))
             .Image("NineSlice", UISprites.Rounded, n => n.At(Anchor.TopLeft, 250, -340, 730, 120).Color("#2A3558")
                 .Text("Body", "A 9-sliced panel keeps its corners crisp at any size; this text wraps inside it.", 34,
                     t => t.Stretch(24, 10, 24, 10).Align(TextAnchor.MiddleLeft).Color(Theme.TextColor)))
             .Image("BarBack", UISprites.RoundedSmall, bb => bb.At(Anchor.TopLeft, 250, -480, 730, 50).Color("#34405F")
                 .Image("BarFill", UISprites.RoundedSmall, bf => bf.Stretch().Color("#7BD389")
                     .With<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0.42f; }))
                 .Text("BarText", "Kills 42 / 100", 32, t => t.Stretch().Color(UI.White).Font(32, FontStyle.Bold).Shadow(new Color(0, 0, 0, 0.6f))))
             // Input field and drop-down
             .InputField("Name", "Your name", "Player 1", f => f.At(Anchor.TopLeft, 30, -560, 460, 96))
             .Dropdown("Language", new[] { "English", "Français", "العربية", "日本語", "ไทย" }, 0, d => d.At(Anchor.TopLeft, 520, -560, 460, 96))
             // Horizontal pager
             .ScrollView("Pager", horizontal: true, vertical: false, content: ct =>
             {
                 ct.Row(20, TextAnchor.MiddleLeft, fit: true).Padding(10, 10, 0, 0);
                 for (int i = 0; i < PageColors.Length; i++)
                 {
                     // A fresh copy for each pass, because a for loop shares one i among its
                     // lambdas. The colour lookup therefore stays right even if the lambda runs
                     // after i has moved on.
                     int n = i + 1;
                     ct.Image("Page" + n, UISprites.Rounded, pg => pg.Size(300, 130).Color(PageColors[n - 1])
                         .Text("Name", "Page " + n, 44, t => t.Stretch().Font(44, FontStyle.Bold).Color(Theme.OnAccent)));
                 }
             }, build: sv => sv.At(Anchor.TopLeft, 30, -676, 950, 130)));

        p.Image("Languages", UISprites.Rounded, l =>
        {
            l.At(Anchor.Stretch).Color("#1E2640");
            l.rect.offsetMin = new Vector2(20, 20);
            // The top edge sits 20 below the widget block (176 + 830 + 20 = 1026), so a change to
            // that block's height must be carried over here.
            l.rect.offsetMax = new Vector2(-20, -1026);
            for (int i = 0; i < Lines.Length; i++)
            {
                var (code, line) = Lines[i];
                // Rows are 57.5 apart and 56 high, which leaves a gap of 1.5. The fifteenth row (i
                // = 14) starts at -821, so more languages need more room below.
                float y = -16 - i * 57.5f;
                bool rtl = code == "AR";
                l.Text("Code_" + code, code, 30, t => t.At(Anchor.TopLeft, 24, y, 130, 56).Align(TextAnchor.MiddleLeft).Font(30, FontStyle.Bold).Color(Theme.Accent));
                // Chinese and Japanese share many code points whose shapes differ by region, so
                // the text alone can't tell which glyphs to draw. The two Chinese rows name their
                // variant and the others stay on Auto.
                var han = code switch { "ZH_TW" => HanVariant.Traditional, "ZH_CN" => HanVariant.Simplified, _ => HanVariant.Auto };
                l.Text("Line_" + code, line, 38, t => t.At(Anchor.StretchTop, 70, y, 184, 56)
                    .Align(rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft).NoWrap().BestFit(20, 38).Color(Theme.TextColor)
                    .With<Text>(x => x.hanVariant = han));
            }
        });
    }

    /// <summary>Keeps the count-down and the bar moving so the screen shows live widgets.</summary>
    private sealed class GalleryMotion : Behaviour
    {
        /// <summary>
        /// Each stays null when its path finds nothing, and Update then skips that widget alone.
        /// </summary>
        private Image? _count, _bar;
        private ScrollRect? _pager;
        private Text? _seconds, _barText;
        /// <summary>
        /// The values last written as text, so a string is built only when the number changes.
        /// Neither number can be -1, so the first Update writes both.
        /// </summary>
        private int _shownSeconds = -1, _shownKills = -1;

        protected override void Start()
        {
            _count = transform.Find("Widgets/CountdownBack/Countdown")?.gameObject.GetComponent<Image>();
            _seconds = transform.Find("Widgets/CountdownBack/Seconds")?.gameObject.GetComponent<Text>();
            _bar = transform.Find("Widgets/BarBack/BarFill")?.gameObject.GetComponent<Image>();
            _barText = transform.Find("Widgets/BarBack/BarText")?.gameObject.GetComponent<Text>();
            _pager = transform.Find("Widgets/Pager")?.gameObject.GetComponent<ScrollRect>();
            // The percentage beside the slider follows it.
            var slider = transform.Find("Widgets/Volume")?.gameObject.GetComponent<Slider>();
            var label = transform.Find("Widgets/Progress")?.gameObject.GetComponent<Text>();
            if (slider != null && label != null)
            {
                void Show(float v) => label.text = Percent(slider, v);
                slider.onValueChanged.AddListener(Show);
                // The listener has not run yet at this point, so the label is filled once by hand
                // from the slider's starting value.
                Show(slider.value);
            }
        }

        /// <summary>
        /// Gives the value's place within the slider's range, not the value itself: 15 on a slider
        /// from 10 to 20 reads "50%". An empty range reads "0%" instead of dividing by zero.
        /// </summary>
        internal static string Percent(Slider s, float v)
        {
            float span = s.maxValue - s.minValue;
            float f = span > 0 ? (v - s.minValue) / span : 0f;
            return MathF.Round(f * 100f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }

        protected override void Update()
        {
            float t = Time.time;
            // Falls from 10 towards 0 and jumps back to 10, never reaching 0. With the rounding up
            // below, the digits run from 10 to 1: at t = 3.2, left is 6.8 and shows 7.
            float left = 10f - t % 10f;
            if (_count != null) _count.fillAmount = left / 10f;
            int s = (int)MathF.Ceiling(left);
            if (_seconds != null && s != _shownSeconds) { _shownSeconds = s; _seconds.text = s.ToString(); }
            // Gains one kill each half second from 42 to 99, then starts over after 29 seconds; at
            // t = 10 it is 42 + 20 = 62. The cast and remainder apply before the addition.
            int kills = 42 + (int)(t * 2) % 58;
            if (_bar != null) _bar.fillAmount = kills / 100f;
            if (_barText != null && kills != _shownKills) { _shownKills = kills; _barText.text = $"Kills {kills} / 100"; }
            // The pager turns a page every three seconds unless a finger holds it.
            if (_pager != null && !_pager.isDragging)
            {
                // Whole-number steps 0, 1, 2 divided by 2f give the stops 0, 0.5 and 1. At t = 7
                // the step is 2, so the target is the far end.
                float target = (int)(t / 3f) % 3 / 2f;
                float now = _pager.horizontalNormalizedPosition;
                // Covers a share of the remaining distance each frame, so the pager slows as it
                // arrives. The cap at 1 keeps a frame longer than an eighth of a second from
                // overshooting.
                _pager.horizontalNormalizedPosition = now + (target - now) * MathF.Min(1f, Time.deltaTime * 8f);
            }
        }
    }
}
