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
        KeyLevel = 100, KeyKills = 106, KeyLoading = 131;

    public static void Register()
    {
        PanelKit.Template(nameof(RevivePanel), BuildRevive);
        PanelKit.Template(nameof(VictoryPanel), BuildVictory);
        PanelKit.Template(nameof(InsPanel), BuildIns);
        PanelKit.Template(nameof(SignGetPanel), BuildSignGet);
    }

    private static void BuildRevive(UINode p)
    {
        var panel = p.Get<RevivePanel>();
        p.Dim(0.5f);
        p.Card("Card", card =>
        {
            card.At(Anchor.Center, 0, 190, 900, 1120);
            panel.card = card.rect;
            card.Header(KeyReviveNow, "Revive now?", 170)
                .Node("_progressMain", pm =>
                {
                    pm.At(Anchor.Center, 0, 170, 440, 440)
                      .Image("Back", UISprites.Circle, b => b.Stretch().Color(PanelKit.Ink).Raycast(false))
                      .Image("circle", UISprites.Circle, c =>
                      {
                          c.Stretch(14, 14, 14, 14).Color(PanelKit.Video).Raycast(false);
                          var img = c.Get<Image>();
                          img.type = ImageType.Filled;
                          img.fillMethod = FillMethod.Radial360;
                          img.fillAmount = 0f;
                          panel.circle = img;
                      })
                      .Image("Face", UISprites.Circle, f => f.Stretch(44, 44, 44, 44).Color(PanelKit.CardColor).Raycast(false)
                          .Number("Count", "10", 160, Color.white, t => { t.At(Anchor.Center, 0, 0, 300, 200); panel._countText = t.Get<Text>(); }));
                    panel._progressMain = pm.gameObject;
                })
                .Node("Progress", pr =>
                {
                    pr.At(Anchor.Center, 0, -160, 760, 130)
                      .Badge("Cur", KitSprites.Star, PanelKit.Green, b => b.At(Anchor.Left, 0, 0, 110, 110))
                      .Badge("Next", KitSprites.Star, PanelKit.Orange, b => b.At(Anchor.Right, 0, 0, 110, 110))
                      .Bar("_upgradeProgress", PanelKit.Green, s => s.At(Anchor.Center, 0, 0, 500, 50));
                    foreach (var side in new[] { "Cur", "Next" })
                    {
                        var fill = pr.rect.Find(side + "/Fill")!;
                        fill.Find("Icon")!.gameObject.SetActive(false);
                        new UINode(fill.gameObject).Number("Num", "1", 56, Color.white, t => t.Stretch());
                    }
                    panel._currentLevelText = pr.rect.Find("Cur/Fill/Num")!.GetComponent<Text>();
                    panel._targetLevelText = pr.rect.Find("Next/Fill/Num")!.GetComponent<Text>();
                    panel._upgradeProgress = pr.rect.Find("_upgradeProgress")!.GetComponent<Slider>();
                })
                .Number("_tipsText", "5 kill to upgrade", 44, PanelKit.Muted, t =>
                {
                    t.At(Anchor.Center, 0, -260, 760, 70);
                    panel._tipsText = t.Get<Text>();
                })
                .VideoButton("ReviveBtn", KeyRevive, "Revive", b =>
                {
                    b.At(Anchor.Bottom, 0, 70, 600, 180).With<UIPulse>(u => { u.amount = 1.05f; u.period = 1f; });
                    PanelKit.LabelOf(b).Font(80, FontStyle.Bold).BestFit(40, 80);
                    panel.revive_btn = b.Get<Button>();
                }, 80);
        });
        p.QuietButton("no_thanks", KeyNoThanks, "No, thanks", b =>
        {
            b.At(Anchor.Center, 0, -450, 520, 110).Active(false);
            panel.no_thanks = b.Get<Button>();
        });
    }

    private static readonly Vector3 One = Vector3.One, Zero = new(0.01f, 0.01f, 1f);

    private static void BuildVictory(UINode p)
    {
        var panel = p.Get<VictoryPanel>();
        p.Dim(0.5f);
        p.Card("Card", card =>
        {
            // Wide windows: a wider, lower card in two columns (the match on the left, keys and buttons on the right).
            card.At(Anchor.Center, 0, 40, 920, 1300).Wide(w => w.At(Anchor.Center, 0, 40, 1280, 800));
            card.Node("win", w => w.Stretch()
                .Image("Crown", KitSprites.Crown, c => c.At(Anchor.Top, 0, 150, 220, 220).Wide(n => n.At(Anchor.TopLeft, 50, -24, 170, 170)).Raycast(false))
                .Image("Ribbon", KitSprites.Ribbon, r => r.At(Anchor.Top, 0, 0, 860, 240).Raycast(false)
                    .Title("Title", KeyVictory, "Victory!", 96, t => t.At(Anchor.Center, 0, 14, 600, 130))));
            card.Node("die", d => d.Stretch()
                .Badge("Skull", KitSprites.Skull, PanelKit.RowColor, b => b.At(Anchor.Top, 0, 150, 200, 200).Wide(n => n.At(Anchor.TopLeft, 50, -24, 170, 170)))
                .Image("Ribbon", KitSprites.Ribbon, r => r.At(Anchor.Top, 0, 0, 860, 240).Color(PanelKit.Muted).Raycast(false)
                    .Title("Title", KeyDefeated, "Defeated", 96, t => t.At(Anchor.Center, 0, 14, 600, 130)))
                .Active(false));
            panel.win = card.rect.Find("win")!.gameObject;
            panel.die = card.rect.Find("die")!.gameObject;
            card.Image("Stats", UISprites.Rounded, s =>
            {
                s.At(Anchor.Top, 0, -250, 800, 130).Wide(n => n.At(Anchor.Top, -300, -260, 580, 130)).Color(PanelKit.RowColor)
                 .Label("LevelLabel", KeyLevel, "Level", 40, t => t.At(Anchor.Left, 30, 0, 180, 60).Align(TextAnchor.MiddleLeft).Color(PanelKit.Muted))
                 .Number("_levelText", "1", 64, Color.white, t => { t.At(Anchor.Left, 200, 0, 140, 90).Align(TextAnchor.MiddleLeft); panel._levelText = t.Get<Text>(); })
                 .Image("Skull", KitSprites.Skull, i => i.At(Anchor.Right, -210, 0, 80, 80).Raycast(false))
                 .Number("kill_text", "0", 64, Color.white, t => { t.At(Anchor.Right, -30, 0, 160, 90).Align(TextAnchor.MiddleLeft); panel.kill_text = t.Get<Text>(); });
            });
            card.Image("GoldBox", UISprites.Rounded, g =>
            {
                g.At(Anchor.Top, 0, -410, 800, 170).Wide(n => n.At(Anchor.Top, -300, -420, 580, 170)).Color(PanelKit.A(PanelKit.Ink, 0.7f))
                 .Image("Coin", KitSprites.Coin, c => c.At(Anchor.Left, 150, 0, 130, 130).Wide(n => n.At(Anchor.Left, 60, 0, 130, 130)).Raycast(false))
                 .Number("gold_text", "0", 110, PanelKit.Gold, t => { t.At(Anchor.Left, 300, 0, 400, 150).Wide(n => n.At(Anchor.Left, 210, 0, 350, 150)).Align(TextAnchor.MiddleLeft); panel.gold_text = t.Get<Text>(); });
            });
            card.Label("KeysLabel", KeyKeys, "Keys", 38, t => t.At(Anchor.Top, 0, -600, 400, 56).Wide(n => n.At(Anchor.Top, 300, -260, 400, 56)).Color(PanelKit.Muted));
            card.Node("keys", row =>
            {
                row.At(Anchor.Top, 0, -660, 640, 140).Wide(n => n.At(Anchor.Top, 300, -320, 640, 140));
                var keys = new AnimationPlayer[4];
                for (int i = 0; i < 4; i++)
                {
                    int index = i;
                    row.Image("key" + i, UISprites.Circle, k =>
                    {
                        k.At(Anchor.Center, (index - 1.5f) * 150, 0, 124, 124).Color(PanelKit.Ink).Raycast(false)
                         .Image("Off", KitSprites.KeyGray, o => o.Stretch(14, 14, 14, 14).Raycast(false))
                         .Image("On", KitSprites.Key, o => o.Stretch(10, 10, 10, 10).Raycast(false));
                        var anim = k.Get<AnimationPlayer>();
                        anim.playAutomatically = false;
                        anim.AddClip(new AnimationClip(VictoryPanel.KeyGray, ClipWrap.ClampForever).Scale("On", (0f, Zero), (0.01f, Zero)));
                        anim.AddClip(new AnimationClip(VictoryPanel.KeyActive, ClipWrap.ClampForever).Scale("On", (0f, One), (0.01f, One)));
                        anim.AddClip(new AnimationClip(VictoryPanel.KeyEarned, ClipWrap.ClampForever)
                            .Scale("On", (0f, Zero), (0.5f, Zero), (0.75f, new Vector3(1.6f, 1.6f, 1f)), (1.0f, One))
                            .Rotation("On", (0f, new Vector3(0, 0, -40)), (0.5f, new Vector3(0, 0, -40)), (0.85f, new Vector3(0, 0, 12)), (1.05f, Vector3.Zero))
                            .Scale("", (0f, One), (0.75f, One), (0.85f, new Vector3(1.15f, 1.15f, 1f)), (1.1f, One)));
                        keys[index] = anim;
                    });
                }
                panel.keys = keys;
            });
            card.VideoButton("_adBtn", KeyClaimX3, "Claim x3", b =>
            {
                b.At(Anchor.Bottom, 0, 230, 640, 160).Wide(n => n.At(Anchor.Bottom, 300, 190, 560, 150)).With<UIPulse>(u => { u.amount = 1.05f; u.period = 1f; });
                PanelKit.LabelOf(b).Font(66, FontStyle.Bold).BestFit(36, 66);
                b.Node("ad_btn_an", an => an
                    .Image("Dim", UISprites.Rounded, d => d.Stretch().Color(0f, 0f, 0f, 0.55f))
                    .Label("Text", KeyNoVideo, "Video not ready yet", 34, t => t.At(Anchor.Bottom, 0, -50, 620, 50).Color(PanelKit.Muted))
                    .Active(false));
                panel.ad_btn_an = b.rect.Find("ad_btn_an")!.gameObject;
                panel._adBtn = b.Get<Button>();
            }, 66);
            card.SecondaryButton("HomeBtn", KeyHome, "Home", b =>
            {
                b.At(Anchor.Bottom, -210, 50, 380, 150).Wide(n => n.At(Anchor.Bottom, 130, 30, 320, 140));
                b.RedDot("red_point", d => d.At(Anchor.TopRight, 8, 8, 52, 52).Active(false));
                panel.red_point = b.rect.Find("red_point")!.gameObject;
                panel.home_btn = b.Get<Button>();
            });
            card.PrimaryButton("NextBtn", KeyNextLevel, "Next Level", b =>
            {
                b.At(Anchor.Bottom, 210, 50, 380, 150).Wide(n => n.At(Anchor.Bottom, 470, 30, 320, 140));
                panel.next_btn = b.Get<Button>();
                panel.next_text = b.rect.Find("Text")!.GetComponent<LocalizationText>();
            }, 52);
            var anim = p.Get<AnimationPlayer>();
            anim.playAutomatically = false;
            anim.AddClip(new AnimationClip(VictoryPanel.WinClip, ClipWrap.ClampForever)
                .Scale("Card", (0f, Zero), (0.25f, new Vector3(1.08f, 1.08f, 1f)), (0.4f, One))
                .Scale("Card/win/Crown", (0f, Zero), (0.35f, Zero), (0.55f, new Vector3(1.3f, 1.3f, 1f)), (0.7f, One)));
            anim.AddClip(new AnimationClip(VictoryPanel.DefeatClip, ClipWrap.ClampForever)
                .Position("Card", (0f, new Vector3(0, 900, 0)), (0.35f, new Vector3(0, 10, 0)), (0.45f, new Vector3(0, 40, 0)), (0.55f, new Vector3(0, 40, 0)))
                .Rotation("Card/die/Skull", (0f, Vector3.Zero), (0.4f, Vector3.Zero), (0.5f, new Vector3(0, 0, 12)), (0.6f, new Vector3(0, 0, -12)), (0.7f, Vector3.Zero)));
            panel.anim = anim;
        });
        p.Image("mask", m => m.Stretch().Color(0f, 0f, 0f, 0f).With<FullBleed>().Active(false));
        panel.mask = p.rect.Find("mask")!.gameObject;
    }

    private static void BuildIns(UINode p)
    {
        p.Get<InsPanel>();
        p.Image("Card", UISprites.Rounded, c => c.At(Anchor.Center, 0, 0, 600, 200).Color(PanelKit.CardColor)
            .Title("Text", KeyLoading, "Loading...", 60, t => t.Stretch(20, 0, 20, 0))
            .With<UIPulse>(u => { u.amount = 1.04f; u.period = 1f; }));
    }

    private static void BuildSignGet(UINode p)
    {
        var panel = p.Get<SignGetPanel>();
        p.Card("Card", card =>
        {
            card.At(Anchor.Center, 0, 60, 760, 720);
            panel.card = card.rect;
            card.Header(KeyGold, "Gold", 150)
                .Image("Rays", KitSprites.Star, r => r.At(Anchor.Center, 0, 60, 420, 420).Color(PanelKit.A(PanelKit.Gold, 0.25f)).Raycast(false)
                    .With<UIPulse>(u => { u.amount = 1.1f; u.period = 1.4f; }))
                .Image("Coin", KitSprites.Coin, c => c.At(Anchor.Center, 0, 80, 240, 240).Raycast(false))
                .Number("_number", "0", 110, PanelKit.Gold, t => { t.At(Anchor.Center, 0, -110, 600, 140); panel._number = t.Get<Text>(); })
                .PrimaryButton("_getBtn", KeyGet, "Get", b =>
                {
                    b.At(Anchor.Bottom, 0, 50, 460, 150);
                    panel._getBtn = b.Get<Button>();
                });
        });
    }
}
