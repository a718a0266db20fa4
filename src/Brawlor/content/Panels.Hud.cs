using ExtensionX;

namespace Brawlor;

/// <summary>
/// The match HUD's template: the name labels, the off-screen markers, the kill bar with the level
/// progress, the special gauge, the kill and streak texts and the growth hints. The home screen's
/// template builds it in its in-match group's place.
/// </summary>
public static class PanelsHud
{
    // Language table keys of the labels.
    public const int KeyKill = 120, KeyKillsLeft = MatchHud.KeyKillsLeft, KeyPowerFull = 119;

    /// <summary>Registers "UI/MatchHudPanel": the HUD as a panel of its own, for matches without the home screen.</summary>
    public static void Register() => PanelKit.Template(nameof(MatchHudPanel), p =>
    {
        var panel = p.Get<MatchHudPanel>();
        p.Node("game_panel", game =>
        {
            game.Stretch();
            panel.hud = Build(game);
        });
    });

    /// <summary>Builds the HUD on <paramref name="game"/> and gives its component.</summary>
    public static MatchHud Build(UINode game)
    {
        var panel = game.Get<MatchHud>();
        game.Node("names", n =>
        {
            n.Stretch();
            panel.name_parent = n.rect;
            n.Node("name_perfab", label => label.At(Anchor.Center, 0, 0, 360, 60)
                .Number("Text", "", 42, Color.white, t => t.Stretch().NoWrap().Outline(PanelKit.Ink, 4))
                .Active(false));
            panel.name_perfab = n.rect.Find("name_perfab")!.gameObject;
        });
        game.Child("markers", m =>
        {
            m.Stretch(24, 24, 24, 300).Wide(w => w.Stretch(24, 24, 24, 260));
            m.With<EnemyPoint>();
        });
        BuildKillBar(game, panel);
        BuildGauge(game, panel);
        BuildKillTexts(game, panel);
        return panel;
    }

    private static void BuildKillBar(UINode game, MatchHud panel)
    {
        game.Image("kill_bar", UISprites.Rounded, bar =>
        {
            // Wide windows have less height: a lower bar, so the arena keeps most of the screen.
            bar.At(Anchor.Top, 0, -36, 920, 180).Wide(w => w.At(Anchor.Top, 0, -16, 760, 140)).Color(PanelKit.A(PanelKit.Ink, 0.8f)).Raycast(false)
               .Badge("Left", KitSprites.Star, PanelKit.Green, b => b.At(Anchor.Left, 20, 16, 110, 110).Wide(w => w.At(Anchor.Left, 14, 8, 96, 96)))
               .Badge("Right", KitSprites.Star, PanelKit.Orange, b => b.At(Anchor.Right, -20, 16, 110, 110).Wide(w => w.At(Anchor.Right, -14, 8, 96, 96)))
               .Bar("top_bar", PanelKit.Green, s => s.At(Anchor.Top, 0, -40, 600, 60).Wide(w => w.At(Anchor.Top, 0, -26, 480, 48)))
               .Label("top_text", KeyKillsLeft, "", 40, t => t.At(Anchor.Bottom, 0, 18, 640, 56).Wide(w => w.At(Anchor.Bottom, 0, 10, 500, 50)).Font(40, FontStyle.Bold));
            foreach (var side in new[] { "Left", "Right" })
            {
                var fill = bar.rect.Find(side + "/Fill")!;
                var icon = fill.Find("Icon")!;
                icon.gameObject.SetActive(false);
                new UINode(fill.gameObject).Number("Num", "1", 60, Color.white, t => t.Stretch());
            }
            panel.top_text_left = bar.rect.Find("Left/Fill/Num")!.GetComponent<Text>();
            panel.top_text_right = bar.rect.Find("Right/Fill/Num")!.GetComponent<Text>();
            panel.top_bar = bar.rect.Find("top_bar")!.GetComponent<Slider>();
            panel.top_text = bar.rect.Find("top_text")!.GetComponent<LocalizationText>();
            panel.kill_bar = bar.gameObject;
        });
    }

    private static void BuildGauge(UINode game, MatchHud panel)
    {
        game.Node("special", g =>
        {
            g.At(Anchor.Top, 0, -236, 620, 80).Wide(w => w.At(Anchor.Top, 0, -166, 520, 70));
            g.Bar("specialSlider", PanelKit.Video, s => s.At(Anchor.Right, 0, 0, 520, 52).Wide(w => w.At(Anchor.Right, 0, 0, 436, 44)));
            g.Badge("Power", KitSprites.Star, PanelKit.Video, b => b.At(Anchor.Left, 0, 0, 96, 96).Wide(w => w.At(Anchor.Left, 0, 0, 76, 76)));
            g.Node("effectNode", e => e.At(Anchor.Right, 0, 0, 520, 52).Wide(w => w.At(Anchor.Right, 0, 0, 436, 44)));
            var pulse = g.Get<AnimationPlayer>();
            pulse.playAutomatically = false;
            pulse.clip = new AnimationClip("A_gauge_pulse", ClipWrap.Once)
                .Scale("Power", (0f, Vector3.One), (0.12f, new Vector3(1.35f, 1.35f, 1f)), (0.4f, Vector3.One))
                .Scale("specialSlider", (0f, Vector3.One), (0.12f, new Vector3(1.04f, 1.25f, 1f)), (0.4f, Vector3.One));
            pulse.AddClip(pulse.clip);
            panel.specialAni = pulse;
            panel.specialSlider = g.rect.Find("specialSlider")!.GetComponent<Slider>();
            panel.effectNode = g.rect.Find("effectNode");
        });
    }

    // A wide window has too little height between the top bars and the fighter for a kill banner and the
    // growth text rising over the fighter, so there the banners show below the fighter.
    private const float WideKillY = -215f;

    private static void BuildKillTexts(UINode game, MatchHud panel)
    {
        game.Node("kill", k =>
        {
            k.At(Anchor.Center, 0, 380, 600, 200).Wide(w => w.At(Anchor.Center, 0, WideKillY, 600, 200))
             .Badge("Skull", KitSprites.Skull, PanelKit.Red, b => b.At(Anchor.Left, 40, 0, 150, 150))
             .Title("Text", KeyKill, "Kill!", 96, t => t.At(Anchor.Right, -20, 0, 380, 160).Color(PanelKit.Gold))
             .Active(false);
            panel.kill = k.gameObject;
        });
        game.Image("kill_panel", KitSprites.Ribbon, k =>
        {
            k.At(Anchor.Center, 0, 420, 860, 250).Wide(w => w.At(Anchor.Center, 0, WideKillY, 860, 250)).Raycast(false)
             .Badge("kill_img", KitSprites.Skull, PanelKit.Ink, b => b.At(Anchor.Left, 60, 10, 130, 130))
             .Text("kill_text", "Double Kill!", 84, t =>
             {
                 t.At(Anchor.Center, 60, 10, 560, 130).Font(84, FontStyle.Bold).BestFit(40, 84).Color(Color.white).Outline(PanelKit.Ink, 5);
                 panel.kill_text = t.Get<LocalizationText>();
                 panel.kill_text.key = 121;
             })
             .Active(false);
            panel.kill_panel = k.gameObject;
            panel.kill_img = k.rect.Find("kill_img/Fill/Icon")!.GetComponent<Image>();
        });
        game.Node("bean", b =>
        {
            b.At(Anchor.Center, 0, -120, 400, 100)
             .Number("bean_text", "+0.01", 64, PanelKit.Green, t => t.Stretch())
             .Active(false);
            panel.bean = b.gameObject;
            panel.bean_text = b.rect.Find("bean_text")!.GetComponent<Text>();
            panel.bean_float = Floating(b, panel.bean_text, 110f);
        });
        game.Node("kill_obj_ani", k =>
        {
            k.At(Anchor.Center, 0, 0, 300, 100)
             .Number("kill_text_ani", "+0.02", 60, PanelKit.Gold, t => t.Stretch())
             .Active(false);
            panel.kill_obj_ani = k.gameObject;
            panel.kill_text_ani = k.rect.Find("kill_text_ani")!.GetComponent<Text>();
            panel.kill_float = Floating(k, panel.kill_text_ani, 160f);
        });
    }

    /// <summary>Makes a growth text rise and fade over the fighter instead of standing where it was built.</summary>
    private static FloatText Floating(UINode node, Text? text, float rise)
    {
        var f = node.Get<FloatText>();
        f.text = text;
        f.group = node.Get<CanvasGroup>();
        f.rise = rise;
        return f;
    }
}
