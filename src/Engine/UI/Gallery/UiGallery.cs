/*
 * Builds a demo screen of widgets and greetings and keeps two of its widgets moving. Build
 * registers BuildPanel as a template, instantiates it on a new canvas and adds GalleryMotion to
 * that instance. GalleryMotion then looks its widgets up by node path in Start and drives them
 * from Time.time in Update. The two halves share nothing but those node names, so a rename in
 * BuildPanel must be repeated in the paths.
 */
namespace Brawlor.Engine;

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
        // Set on the runtime's backend, so it reaches beyond this panel; Build does not restore
        // the earlier colour.
        rt.Backend.ClearColor = Color.FromHex("#10162A");
        var template = UI.Template("UiGallery", BuildPanel);
        var canvas = UI.Canvas("UiGalleryCanvas");
        var panel = EngineObject.Instantiate(template, canvas.rect);
        // Added to the instance and not in BuildPanel, so the template itself holds only the
        // static layout.
        panel.AddComponent<GalleryMotion>();
        // The caller gets the panel, not the canvas created for it above.
        return panel;
    }

    private static void BuildPanel(UINode p)
    {
        // Siblings draw in the order they are added, so the background has to come first. The
        // countdown (0.7 and "7") and the bar (0.42 and "42 / 100") start with matching values,
        // which show until GalleryMotion first updates.
        p.Image("Background", bg => bg.Stretch().Color("#141B33"))
         .Image("Header", UISprites.Rounded, h => h.At(Anchor.StretchTop, 0, -20, 40, 150).Color("#232D4F")
             .Text("Title", "Brawlor UI Gallery", 64, t => t.At(Anchor.Stretch, 0, 0, 40, 0).Font(64, FontStyle.Bold).Color(Theme.TextColor).Outline(Color.FromHex("#0A0F20"), 3)))
         // Widgets column
         .Image("Widgets", UISprites.Rounded, w => w.At(Anchor.StretchTop, 0, -190, 40, 760).Color("#1E2640")
             .Button("Play", "PLAY", b => b.At(Anchor.TopLeft, 30, -30, 300, 120))
             .Button("Shop", "SHOP", b => b.At(Anchor.TopLeft, 350, -30, 300, 120).Color("#2EC4B6"))
             .Button("Locked", "LOCKED", b => b.At(Anchor.TopLeft, 670, -30, 310, 120).Interactable(false))
             .Toggle("Music", "Music", true, t => t.At(Anchor.TopLeft, 30, -180, 300, 90))
             .Toggle("Sound", "Sound", false, t => t.At(Anchor.TopLeft, 350, -180, 300, 90))
             .Toggle("Vibrate", "Vibrate", true, t => t.At(Anchor.TopLeft, 670, -180, 300, 90))
             .Text("SliderLabel", "Volume", 40, t => t.At(Anchor.TopLeft, 30, -300, 200, 60).Align(TextAnchor.MiddleLeft).Color(Theme.Muted))
             .Slider("Volume", 0, 1, 0.65f, s => s.At(Anchor.TopLeft, 240, -300, 500, 60))
             .Text("Progress", "Level 7", 40, t => t.At(Anchor.TopLeft, 780, -300, 200, 60).Align(TextAnchor.MiddleRight).Color(Theme.TextColor))
             .Image("CountdownBack", UISprites.Circle, c => c.At(Anchor.TopLeft, 30, -400, 200, 200).Color("#34405F")
                 .Image("Countdown", UISprites.Circle, f => f.Stretch(12, 12, 12, 12).Color("#FF5964")
                     .With<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 0.7f; }))
                 .Text("Seconds", "7", 72, t => t.Stretch().Font(72, FontStyle.Bold).Color(UI.White).Outline(Color.FromHex("#20283F"), 3)))
             .Image("NineSlice", UISprites.Rounded, n => n.At(Anchor.TopLeft, 260, -400, 720, 200).Color("#2A3558")
                 .Text("Body", "A 9-sliced panel keeps its corners crisp at any size; this text wraps inside it and fits its box.", 36,
                     t => t.Stretch(24, 16, 24, 16).Align(TextAnchor.MiddleLeft).Color(Theme.TextColor)))
             .Image("Bars", null, b => b.At(Anchor.TopLeft, 30, -630, 950, 100).Color(new Color(0, 0, 0, 0))
                 .Image("BarBack", UISprites.RoundedSmall, bb => bb.At(Anchor.StretchMiddle, 0, 0, 0, 40).Color("#34405F")
                     .Image("BarFill", UISprites.RoundedSmall, bf => bf.Stretch().Color("#7BD389")
                         .With<Image>(i => { i.type = ImageType.Filled; i.fillMethod = FillMethod.Horizontal; i.fillAmount = 0.42f; })))
                 .Text("BarText", "Kills 42 / 100", 34, t => t.At(Anchor.Stretch).Color(UI.White).Font(34, FontStyle.Bold).Shadow(new Color(0, 0, 0, 0.6f)))))
         // Languages
         .Image("Languages", UISprites.Rounded, l =>
         {
             l.At(Anchor.Stretch, 0, -480, 40, 1000).Color("#1E2640");
             // Set after At, whose stretch anchors these offsets are measured from. The top inset
             // of 970 clears the widgets panel, which ends at 190 + 760 = 950, and leaves a gap of
             // 20.
             l.rect.offsetMin = new Vector2(20, 20);
             l.rect.offsetMax = new Vector2(-20, -970);
             for (int i = 0; i < Lines.Length; i++)
             {
                 var (code, line) = Lines[i];
                 // Rows are 56 high on a pitch of 60. The fifteenth starts at -24 - 14 * 60 = -864
                 // and ends at -920; on a canvas 1920 high the panel is 1920 - 970 - 20 = 930, so
                 // another row would run past its bottom edge.
                 float y = -24 - i * 60;
                 // Decided by the code and not by the text, so another right-to-left language must
                 // be added here to be aligned right.
                 bool rtl = code == "AR";
                 l.Text("Code_" + code, code, 30, t => t.At(Anchor.TopLeft, 24, y, 130, 56).Align(TextAnchor.MiddleLeft).Font(30, FontStyle.Bold).Color(Theme.Accent));
                 l.Text("Line_" + code, line, 38, t => t.At(Anchor.StretchTop, 70, y, 184, 56)
                     .Align(rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft).NoWrap().BestFit(20, 38).Color(Theme.TextColor));
             }
         });
    }

    /// <summary>Keeps the count-down and the bar moving so the screen shows live widgets.</summary>
    private sealed class GalleryMotion : Behaviour
    {
        /// <summary>
        /// Each stays null when its path is not found; Update then skips that widget without an
        /// error.
        /// </summary>
        private Image? _count, _bar;
        private Text? _seconds, _barText;
        /// <summary>
        /// The values last written as text. -1 is outside both ranges (1 to 10 and 42 to 99), so
        /// the first Update writes both labels.
        /// </summary>
        private int _shownSeconds = -1, _shownKills = -1;

        protected internal override void Start()
        {
            // Paths are relative to the panel this component sits on, and must spell out each
            // level of nesting.
            _count = transform.Find("Widgets/CountdownBack/Countdown")?.gameObject.GetComponent<Image>();
            _seconds = transform.Find("Widgets/CountdownBack/Seconds")?.gameObject.GetComponent<Text>();
            _bar = transform.Find("Widgets/Bars/BarBack/BarFill")?.gameObject.GetComponent<Image>();
            _barText = transform.Find("Widgets/Bars/BarText")?.gameObject.GetComponent<Text>();
        }

        protected internal override void Update()
        {
            float t = Time.time;
            // Falls from 10 towards 0 and jumps back to 10 every ten seconds, without reaching 0.
            // At t = 3.2 it is 6.8, so the fill is 0.68.
            float left = 10f - t % 10f;
            if (_count != null) _count.fillAmount = left / 10f;
            // Rounded up, so 6.8 shows as 7 and the label never reads 0.
            int s = (int)MathF.Ceiling(left);
            // The fill moves every frame, but the string is made only when the whole second
            // changes.
            if (_seconds != null && s != _shownSeconds) { _shownSeconds = s; _seconds.text = s.ToString(); }
            // The cast covers t * 2 before the remainder is taken, giving one step each half
            // second. At t = 3.2 that is 42 + 6 = 48; at t = 29 the remainder is 0 and the count
            // returns to 42, so 99 is the highest value.
            int kills = 42 + (int)(t * 2) % 58;
            if (_bar != null) _bar.fillAmount = kills / 100f;
            if (_barText != null && kills != _shownKills) { _shownKills = kills; _barText.text = $"Kills {kills} / 100"; }
        }
    }
}
