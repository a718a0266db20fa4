/*
 * Builds one panel from the kit on a headless runtime, then steps frames by hand and reads the
 * widgets' texts and scales. The rig sets up texts, sounds, sprites and the panel's template
 * before any test shows the panel, and each test disposes the runtime it gets back. The tests
 * cover a pointer press on a button, the motions coming back to rest, and closed screens becoming
 * collectable even though motions ran on them.
 */
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>A panel built from the kit: labels follow their keys, the motions settle where they started.</summary>
public class PanelKitTests
{
    public class KitProbe : BaseUI
    {
        /// <summary>
        /// Raised by the "Go" button's handler alone, so a value of 1 means that one press gave one
        /// click.
        /// </summary>
        public int clicks;
    }

    /// <summary>
    /// The caller owns the returned runtime and has to dispose it. The template must be registered
    /// here, before the first Show of the panel.
    /// </summary>
    private static (GameRuntime game, UIManager ui) Rig()
    {
        var game = new GameRuntime();
        game.Rt.App.systemLanguage = SystemLanguage.English;
        var lang = new SceneObject("ExtensionX");
        // The object stays inactive while its components are added, so the loader is in place
        // before the manager is switched on.
        lang.SetActive(false);
        lang.AddComponent<LocalizationManager>().loader = lang.AddComponent<ExcelLocalizationLoader>();
        lang.SetActive(true);
        Sounds.Register(game.Rt);
        KitSprites.Register();
        var ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
        UI.Template(nameof(KitProbe), p => p.With<KitProbe>()
            .Card("Card", c => c.At(Anchor.Center, 0, 0, 800, 900)
                .Header(91, "Revive now?")
                .PrimaryButton("Go", 86, "Continue", b => b.At(Anchor.Bottom, 0, 200, 500, 150).OnClick<KitProbe>(k => k.clicks++))
                .VideoButton("Video", 89, "Claim x3", b => b.At(Anchor.Bottom, 0, 40, 500, 150))
                .CloseButton("Close", b => b.At(Anchor.TopRight, -20, -20, 100, 100))
                .GoldChip("Gold")
                .RedDot("Dot")));
        return (game, ui);
    }

    [Fact]
    public void Kit_labels_show_their_keys_and_a_kit_button_clicks_through_the_pointer()
    {
        var (game, ui) = Rig();
        using var _ = game;
        var p = ui.Show<KitProbe>(4, false, true, null, null);
        game.Frames(2);
        string Label(string path) => p.transform.Find(path)!.GetComponent<Text>()!.text;
        Assert.Equal("Revive now?", Label("Card/Header/Title"));
        Assert.Equal("Continue", Label("Card/Go/Text"));
        Assert.Equal("Claim x3", Label("Card/Video/Text"));
        Assert.IsType<Sprite>(Resources.Load(KitSprites.CoinPath));

        var go = (RectTransform)p.transform.Find("Card/Go")!;
        var pointer = new PointerDriver(game.Rt);
        // The pointer rests on the button for a frame before the press. Three held frames give the
        // squash time to show, and thirty after the release let it settle.
        pointer.Place(go.WorldBounds().center);
        game.Frames(1);
        pointer.Hold(true);
        game.Frames(3);
        Assert.True(go.localScale.X < 0.99f, "a held kit button squashes");
        pointer.Hold(false);
        game.Frames(30);
        Assert.Equal(1, p.clicks);
        Assert.Equal(1f, go.localScale.X, 2);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Pop_ins_and_pulses_end_at_the_rest_scale()
    {
        var (game, ui) = Rig();
        using var _ = game;
        var p = ui.Show<KitProbe>(4, false, true, null, null);
        var card = p.transform.Find("Card")!;
        PanelFx.PopIn(card);
        game.Frames(1);
        // The pop-in starts small, so one frame after its start the card is still under half size.
        Assert.True(card.localScale.X < 0.5f);
        game.Frames(40);
        Assert.Equal(1f, card.localScale.X, 3);

        PanelFx.Flash(card.gameObject, 1f);
        game.Frames(40);
        Assert.Equal(1f, card.localScale.X, 3);

        var dot = p.transform.Find("Card/Dot")!;
        // Nobody starts a motion on the dot: its scale must already be moving by itself.
        game.Frames(20);
        Assert.NotEqual(1f, dot.localScale.X);
        dot.gameObject.SetActive(false);
        // No frame runs in between, so switching the dot off must itself put the scale back to 1.
        Assert.Equal(1f, dot.localScale.X, 3);
        dot.gameObject.SetActive(true);
        game.Frames(200);
        Assert.InRange(dot.localScale.X, 0.99f, 1.19f);

        // A pop-in takes the widget over; the breathing comes back when it is done.
        PanelFx.PopIn(dot);
        game.Frames(25);
        // Counts distinct scales, rounded to three decimals, over 60 frames. A dot at rest would
        // give a single value; more than 10 proves that it moves.
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++) { game.Frames(1); seen.Add(MathF.Round(dot.localScale.X, 3)); }
        Assert.True(seen.Count > 10, "the dot no longer breathes after a pop-in");
        Assert.All(seen, x => Assert.InRange(x, 0.99f, 1.19f));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_closed_screen_whose_buttons_were_pressed_is_let_go()
    {
        var (game, ui) = Rig();
        using var _ = game;
        // Screens opened, pressed and closed one after another, as a player (or the bot) goes in and out of the shop.
        var closed = new List<WeakReference>();
        for (int i = 0; i < 6; i++) closed.Add(OpenPressAndClose(game, ui));
        game.Frames(30); // the last press has settled
        // Objects with finalizers outlive the first collection, so a second one follows once the
        // finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(closed, w => Assert.False(w.IsAlive, "a closed screen is still held"));
        Assert.Empty(game.Errors);
    }

    // Apart, so that no local of the test keeps the screen reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference OpenPressAndClose(GameRuntime game, UIManager ui)
    {
        var p = ui.Show<KitProbe>(4, false, true, null, null);
        game.Frames(2);
        var go = p.transform.Find("Card/Go")!;
        // Punch, press, release and pop-in each put a motion on the screen before it is destroyed,
        // so a reference kept by one of them would fail the test.
        PanelFx.Punch(go);
        go.GetComponent<UIPressScale>()?.OnPointerDown(new PointerEventData());
        go.GetComponent<UIPressScale>()?.OnPointerUp(new PointerEventData());
        PanelFx.PopIn(p.transform.Find("Card"));
        game.Frames(30);
        // The caller gets only this weak reference, which does not keep the screen alive.
        var weak = new WeakReference(p.gameObject);
        ui.DestroyUI(p, null);
        game.Frames(2);
        // Other widgets go on moving afterwards; the kit's book of motions is tidied as it fills.
        for (int i = 0; i < 40; i++) PanelFx.Punch(new SceneObject("other" + i).transform);
        return weak;
    }
}
