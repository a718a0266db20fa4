/*
 * Tests how UIManager creates, reuses, stacks, masks, queues, animates and destroys panels. Setup
 * registers one template per panel type and puts the manager on the "UIRoot" canvas; the tests
 * then call the manager and inspect sibling order, parent layers and the shared Calls log. Frames
 * advance only when a test asks for them, so checks made straight after a call prove that its
 * effect is immediate. A second class covers a manager that is created by reading Instance,
 * without Setup.
 */
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class UIManagerTests
{
    /// <summary>
    /// Shared by all probe panels, since the manager creates them and a test has no chance to hand
    /// them a log. Setup clears it at the start of each test; this relies on xUnit running the
    /// tests of one class one after another.
    /// </summary>
    internal static readonly List<string> Calls = new();

    /// <summary>A panel that records its steps.</summary>
    public class ProbePanel : BaseUI
    {
        /// <summary>
        /// GetType gives the concrete panel's name, so the subclasses need no code of their own. In
        /// the steps that take a parameter, null adds nothing to the text, which is why expected
        /// entries such as "PanelA:create:" end in a colon.
        /// </summary>
        protected override void Awake() { base.Awake(); Calls.Add(GetType().Name + ":awake"); }
        public override void OnCreate(object? parameter) { base.OnCreate(parameter); Calls.Add(GetType().Name + ":create:" + parameter); }
        public override void OnShow(object? parameter) { base.OnShow(parameter); Calls.Add(GetType().Name + ":show:" + parameter); }
        public override void OnHide() { base.OnHide(); Calls.Add(GetType().Name + ":hide"); }
    }

    public sealed class SettingPanel : ProbePanel { }
    public sealed class PanelA : ProbePanel { }
    public sealed class PanelB : ProbePanel { }
    public sealed class PanelC : ProbePanel { }
    /// <summary>
    /// Derives from BaseSingleUI and not from ProbePanel, so it leaves no entries in Calls.
    /// </summary>
    public sealed class SignPanel : BaseSingleUI<SignPanel> { }

    /// <summary>
    /// Call once per test, right after creating the GameRuntime. Templates are registered before
    /// the manager exists, and the manager is added by hand so that Instance finds it and does not
    /// make one of its own.
    /// </summary>
    private static UIManager Setup(GameRuntime g)
    {
        Calls.Clear();
        foreach (var name in new[] { nameof(SettingPanel), nameof(PanelA), nameof(PanelB), nameof(PanelC) })
        {
            UI.Template(name, n =>
            {
                n.Image("bg", c => c.Stretch());
                // With needs its panel type at compile time, so the name has to be turned into a
                // type argument here. A new probe panel needs both an entry in the list above and
                // a case; without the case it would silently become PanelC.
                switch (name)
                {
                    case nameof(SettingPanel): n.With<SettingPanel>(); break;
                    case nameof(PanelA): n.With<PanelA>(); break;
                    case nameof(PanelB): n.With<PanelB>(); break;
                    default: n.With<PanelC>(); break;
                }
            });
        }
        UI.Template(nameof(SignPanel), n => n.With<SignPanel>());
        UI.Canvas("UIRoot");
        var root = SceneObject.Find("UIRoot")!;
        var mgr = root.AddComponent<UIManager>();
        Assert.Same(mgr, UIManager.Instance);
        return mgr;
    }

    [Fact]
    public void A_reused_panel_comes_to_the_top_of_its_own_layer_and_is_shown_but_not_created_again()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        // The first flag asks for the mask behind the panel, the second allows an existing panel
        // of that name to be reused. The last two arguments are the parameter passed to the panel
        // and the optional animation.
        var first = ui.Show(nameof(SettingPanel), 4, false, true, "p", null);
        var other = ui.Show(nameof(PanelA), 4, false, true, null, null);
        Assert.Equal(0, first.transform.GetSiblingIndex());
        var again = ui.Show(nameof(SettingPanel), 8, false, true, "q", null); // the layer is ignored on reuse
        Assert.Same(first, again);
        Assert.Single(ui.FindUIs(nameof(SettingPanel)));
        Assert.Equal("layer-4", again.transform.parent!.name);
        Assert.Equal(4, ui.FindUILayerInfo(again));
        Assert.Equal(1, again.transform.GetSiblingIndex());
        Assert.Equal(0, other.transform.GetSiblingIndex());
        // The reused panel logs only a show step with its new parameter "q": awake and create
        // happen once per object, show happens on each call.
        Assert.Equal(new[]
        {
            "SettingPanel:awake", "SettingPanel:create:p", "SettingPanel:show:p",
            "PanelA:awake", "PanelA:create:", "PanelA:show:",
            "SettingPanel:show:q",
        }, Calls);
    }

    [Fact]
    public void A_screen_shown_again_stays_under_a_dialog_opened_after_it_and_dialogs_wait_for_each_other()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        var mask = ui.Mask!;
        var home = ui.Show(nameof(SettingPanel), 4, false, true, null, null);
        var pause = ui.Show(nameof(PanelA), 4, true, true, null, null);  // a dialog: the interstitial pause
        // While a masked panel is open, ShowDialog only queues the request. A second request for
        // the same name is dropped and does not replace the first, so the panel later receives
        // "day" and not "twice".
        ui.ShowDialog(nameof(PanelB), PanelLayer.Home, "day", null);      // asked for while the pause is up
        ui.ShowDialog(nameof(PanelB), PanelLayer.Home, "twice", null);    // asked again: still one
        Assert.True(ui.ModalOpen);
        Assert.Null(ui.FindUI(nameof(PanelB)));
        Assert.Equal(1, ui.WaitingDialogs);

        // Hiding the open dialog brings up the waiting one within the same call; no frame is run
        // before it is looked up.
        ui.Hide(pause, null);                                             // the pause ends: the calendar comes
        var calendar = ui.FindUI(nameof(PanelB))!;
        Assert.True(calendar.gameObject.activeSelf);
        Assert.Equal(0, ui.WaitingDialogs);
        ui.Show(nameof(SettingPanel), 4, false, true, null, null);        // then the home screen is shown again
        var layer = calendar.transform.parent!;
        Assert.Same(layer, home.transform.parent);
        // The order within the layer must be home, mask, calendar. Had the reshown home moved to
        // the very end, it would cover the dialog while ModalOpen was still true.
        int h = home.transform.GetSiblingIndex(), m = mask.transform.GetSiblingIndex(), c = calendar.transform.GetSiblingIndex();
        Assert.True(h < m && m < c, $"home {h}, mask {m}, calendar {c}");
        Assert.True(ui.ModalOpen);

        var fresh = ui.Show(nameof(PanelC), 4, false, true, null, null);  // a new plain screen also stays under it
        Assert.True(fresh.transform.GetSiblingIndex() < mask.transform.GetSiblingIndex());
        // PanelA was only hidden earlier, so this reuses it. Being masked, it goes to the last
        // place in the layer, above the calendar.
        var pop = ui.Show(nameof(PanelA), 4, true, true, null, null); // a dialog's own pop-up goes on top
        Assert.Equal(layer.childCount - 1, pop.transform.GetSiblingIndex());

        // The two dialogs are closed from the top down; the modal state and the mask end only when
        // no masked panel is left showing.
        ui.Hide(pop, null);
        ui.Hide(calendar, null);
        Assert.False(ui.ModalOpen);
        Assert.False(mask.activeSelf);
        Assert.Equal(new[] { "PanelB:show:day" }, Calls.Where(x => x.StartsWith("PanelB:show")).ToArray());
    }

    [Fact]
    public void Dialogs_still_waiting_are_dropped_with_every_panel()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        ui.Show(nameof(PanelA), 4, true, true, null, null);
        // The request waits behind PanelA. ChangeSceneUI then removes PanelA, which must clear the
        // queue and not release PanelB into the new scene.
        ui.ShowDialog(nameof(PanelB), PanelLayer.Home, null, null);
        ui.ChangeSceneUI(nameof(PanelC), 4, false, true, null, null);
        Assert.Equal(0, ui.WaitingDialogs);
        Assert.Null(ui.FindUI(nameof(PanelB)));
    }

    [Fact]
    public void Layers_are_sorting_canvases_named_by_number_under_the_manager()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        // The first call creates the layer and the second must return the same one, since a
        // duplicate would split panels with one layer number across two parents.
        var l6 = ui.FindLayer(6);
        Assert.Same(l6, ui.FindLayer(6));
        Assert.Equal("layer-6", l6.name);
        Assert.Same(ui.transform, l6.parent);
        Assert.True(l6.gameObject.activeSelf);
        var canvas = l6.gameObject.GetComponent<Canvas>()!;
        // Without overrideSorting, a nested canvas would be drawn in its parent's order and the
        // layer number in sortingOrder would have no effect.
        Assert.True(canvas.overrideSorting);
        Assert.Equal(6, canvas.sortingOrder);
        Assert.NotNull(l6.gameObject.GetComponent<GraphicRaycaster>());
        Assert.Equal(UI.UILayer, l6.gameObject.layer);
        var rt = (RectTransform)l6;
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.anchorMin, rt.anchorMax));
        Assert.Equal(((RectTransform)ui.transform).size, rt.size); // fills the screen canvas
        Assert.False(ui.transform.Find("layer")!.gameObject.activeSelf); // the template stays inactive
    }

    [Fact]
    public void The_mask_sits_behind_the_top_masked_panel_across_layers()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        var mask = ui.Mask!;
        // Layer 4 holds A, and layer 8 receives C and then B, both A and B being masked. The mask
        // belongs directly behind B, the top one, so that it dims C as well as everything on layer
        // 4.
        var a = ui.Show(nameof(PanelA), 4, true, true, null, null);
        ui.Show(nameof(PanelC), 8, false, true, null, null); // unmasked, earlier in layer 8
        var b = ui.Show(nameof(PanelB), 8, true, true, null, null);
        Assert.True(mask.activeSelf);
        Assert.Equal("layer-8", mask.transform.parent!.name);
        Assert.Equal(b.transform.GetSiblingIndex() - 1, mask.transform.GetSiblingIndex());
        var img = mask.GetComponent<Image>()!;
        Assert.Equal(new Color(0, 0, 0, 0.3f), img.color);

        // With B hidden, the next masked panel still showing is A, so the mask moves down to layer
        // 4.
        ui.Hide(b, null);
        Assert.Equal("layer-4", mask.transform.parent!.name);
        Assert.Equal(a.transform.GetSiblingIndex() - 1, mask.transform.GetSiblingIndex());
        Assert.True(mask.activeSelf);

        ui.Hide(a, null);
        Assert.False(mask.activeSelf);
        // When no masked panel is showing, the mask is parked under the manager itself, outside
        // all layers.
        Assert.Same(ui.transform, mask.transform.parent);

        a.Show(); // through the panel itself: no mask any more
        Assert.True(a.gameObject.activeSelf);
        Assert.False(mask.activeSelf);

        ui.Show(nameof(PanelA), 4, true, true, null, null); // shown with the mask again: dimmed again
        Assert.True(mask.activeSelf);
        // Destroying a masked panel has to release the mask just as hiding does, again without
        // waiting for a frame.
        ui.DestroyUI(a, null);
        Assert.False(mask.activeSelf);
    }

    [Fact]
    public void A_missing_template_raises_and_is_not_looked_up_again()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        int loads = 0;
        // Counts the lookups and returns null, which stands for a template that does not exist.
        // The key shows that panel templates are looked up under "UI/" plus the panel name.
        Resources.RegisterFactory("UI/NoSuchPanel", () => { loads++; return null; });
        var masked = ui.Show(nameof(PanelA), 4, true, true, null, null);
        // Both attempts must throw the same message although only the first reaches the factory,
        // so the failed lookup is remembered.
        for (int i = 0; i < 2; i++)
        {
            var ex = Assert.Throws<Exception>(() => ui.Show("NoSuchPanel", 4, true, true, null, null));
            Assert.Equal("UI创建失败:NoSuchPanel", ex.Message);
        }
        Assert.Equal(1, loads);
        Assert.Null(ui.FindUI("NoSuchPanel"));
        // A failed Show must leave nothing behind: only PanelA is listed, and the mask still sits
        // directly behind it, although the failed call also asked for a mask.
        Assert.Single(ui.AllUI);
        Assert.Equal(masked.transform.GetSiblingIndex() - 1, ui.Mask!.transform.GetSiblingIndex());
    }

    [Fact]
    public void Destroyed_panels_are_forgotten_however_they_go()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        var a = ui.Show(nameof(PanelA), 4, false, true, null, null);
        var b = ui.Show(nameof(PanelB), 5, false, true, null, null);
        int direct = 0;
        // Counts the announcements of destruction. DestroyUI raises the event at once, and the
        // count must still be 1 after the engine has destroyed the object a frame later.
        a.OnDestroyDirectEvt += _ => direct++;
        ui.DestroyUI(a, null);
        Assert.Equal(1, direct);
        Assert.Equal(UIManager.UnknownLayer, ui.FindUILayerInfo(a));
        Assert.Null(ui.FindUI<PanelA>());
        g.Frames(1);
        // The C# reference is still set; the comparison holds because a destroyed engine object
        // compares equal to null.
        Assert.True(a == null);
        Assert.Equal(1, direct); // the engine's destruction does not announce it twice

        EngineObject.Destroy(b.gameObject); // not through the manager
        g.Frames(1);
        Assert.Null(ui.FindUI(nameof(PanelB)));
        Assert.Equal(-999, ui.FindUILayerInfo(b));
        Assert.Empty(ui.AllUI);
        // Calls with a destroyed panel must be harmless, so the error list is checked after all
        // three.
        ui.DestroyUI(b, null); // already gone: nothing
        ui.Hide(b, null);
        ui.Show(b, null, null);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Queries_hide_by_name_and_destroy_all_last_first()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        var a = ui.Show(nameof(PanelA), 4, false, true, null, null);
        var b = ui.Show(nameof(PanelB), 4, false, true, null, null);
        var c = ui.Show(nameof(PanelC), 6, false, false, null, null);
        var c2 = ui.Show(nameof(PanelC), 6, false, false, null, null); // without use-instance: a second one
        Assert.NotSame(c, c2);
        // With two panels of one name, FindUI returns the earlier one and FindUIs returns both in
        // the order they were made.
        Assert.Same(c, ui.FindUI(nameof(PanelC)));
        Assert.Equal(new[] { c, c2 }, ui.FindUIs<PanelC>());
        // Hiding by name reaches every panel of that name, not only the one that FindUI would
        // return.
        ui.Hide(nameof(PanelC));
        Assert.False(c.gameObject.activeSelf);
        Assert.False(c2.gameObject.activeSelf);
        Assert.False(ui.HasShow(nameof(PanelC)));
        Assert.True(ui.HasShow(nameof(PanelA)));
        // The "x" shows that names are appended and the caller's list is not cleared. Both PanelC
        // objects are absent because they are hidden.
        var names = new List<string> { "x" };
        ui.GetCurrentShowPanel(names);
        Assert.Equal(new[] { "x", "PanelA", "PanelB" }, names);

        var order = new List<string>();
        // Records the panels as they are destroyed. They were made as A, B, C, C, so the expected
        // order is C, C, B, A, and the hidden ones are destroyed too.
        foreach (var p in new BaseUI[] { a, b, c, c2 }) p.OnDestroyDirectEvt += x => order.Add(x.GetType().Name);
        var d = ui.ChangeSceneUI(nameof(SettingPanel), 4, false, true, null, null);
        Assert.Equal(new[] { "PanelC", "PanelC", "PanelB", "PanelA" }, order);
        Assert.Equal(new BaseUI[] { d }, ui.AllUI);
    }

    [Fact]
    public void Show_animation_ends_at_the_original_scale_and_hide_animation_leaves_it_inactive_at_scale_one()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        var p = ui.Show(nameof(PanelA), 4, false, true, null, UIManager.ShowAnima);
        Assert.Equal(Vector3.Zero, p.transform.localScale);
        // Nine frames at 60 a second are 0.15 s; the later run of 0.35 s goes past the end of the
        // animation.
        g.Frames(9);
        var mid = p.transform.localScale.X;
        Assert.InRange(mid, 1.0001f, 1.2f); // half-way, back-out has already overshot past 1
        g.RunUntil(g.Rt.Time.time + 0.35f);
        Assert.Equal(Vector3.One, p.transform.localScale);

        Calls.Clear();
        ui.Hide(p, UIManager.HideAnima);
        Assert.True(p.gameObject.activeSelf); // stays shown while it animates
        g.Frames(9);
        Assert.InRange(p.transform.localScale.X, 1.0001f, 1.2f); // back-in first pulls outwards
        // OnHide waits for the end of the animation, so nothing has been logged half-way through.
        Assert.Empty(Calls);
        g.RunUntil(g.Rt.Time.time + 0.35f);
        Assert.False(p.gameObject.activeSelf);
        // The scale is put back to one after shrinking; otherwise a later show without animation
        // would bring up a panel of zero size.
        Assert.Equal(Vector3.One, p.transform.localScale);
        Assert.Equal(new[] { "PanelA:hide" }, Calls);
    }

    [Fact]
    public void Destroying_with_an_animation_keeps_the_panel_until_the_animation_ends()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        var p = ui.Show(nameof(PanelA), 4, false, true, null, null);
        // The manager drops the panel from its lists immediately, but the object has to live on
        // because the animation still moves it.
        ui.DestroyUI(p, UIManager.HideAnima);
        Assert.Null(ui.FindUI<PanelA>()); // forgotten at once
        g.Frames(5);
        Assert.True(p);
        Assert.True(p.gameObject.activeSelf);
        g.RunUntil(g.Rt.Time.time + 0.4f);
        Assert.True(p == null);
    }

    [Fact]
    public void ChangeLayer_moves_the_panel_and_the_mask_follows_layer_order()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        var a = ui.Show(nameof(PanelA), 4, true, true, null, null);
        var b = ui.Show(nameof(PanelB), 6, true, true, null, null);
        Assert.Equal("layer-6", ui.Mask!.transform.parent!.name);
        // B was shown last but now sits on the lower layer. The mask is placed by layer number
        // first and not by the order of showing, so it goes behind A on layer 4.
        ui.ChangeLayer(b, 2, true, true);
        Assert.Equal("layer-2", b.transform.parent!.name);
        Assert.Equal(2, ui.FindUILayerInfo(b));
        // b is now below a: the mask goes behind a, the top-most masked layer
        Assert.Equal("layer-4", ui.Mask.transform.parent!.name);

        var widget = SceneObject.CreateWith<RectTransform>("floating", a.transform);
        widget.transform.localPosition = new Vector3(10, 20, 0);
        widget.transform.localScale = new Vector3(2, 2, 1);
        // Taken before the move, because the new parent may give the widget a different local
        // position. PutCustomObject must keep the place in the world and the local scale.
        var world = widget.transform.position;
        ui.PutCustomObject(widget.transform, 9);
        Assert.Equal("layer-9", widget.transform.parent!.name);
        Assert.Equal(new Vector3(2, 2, 1), widget.transform.localScale);
        Assert.True(Vector3.Distance(world, widget.transform.position) < 1e-3f);
    }

    [Fact]
    public void A_single_panel_is_found_through_the_manager_and_forgets_itself()
    {
        using var g = new GameRuntime();
        var ui = Setup(g);
        // Unlike UIManager.Instance, reading this Instance does not create anything: it is null
        // until the panel has been shown.
        Assert.Null(SignPanel.Instance);
        var s = ui.Show<SignPanel>(4, true, true, null, UIManager.ShowAnima);
        Assert.Same(s, SignPanel.Instance);
        // Called while the show animation has only just begun, and Instance must be null at once,
        // with no frame run.
        s.DestroySelf();
        Assert.Null(SignPanel.Instance);
    }
}

public class UIManagerOnDemandTests
{
    [Fact]
    public void A_manager_made_on_demand_has_screen_filling_layers_scaled_from_the_reference_layout()
    {
        using var g = new GameRuntime();
        var ui = UIManager.Instance; // no scene component: made on a plain object
        var layer = (RectTransform)ui.FindLayer(4);
        // One frame is run before the layer's size and bounds are read, to let the layout settle.
        g.Frames(1);
        Assert.True(layer.gameObject.GetComponent<Canvas>()!.isRootCanvas);
        // Matching the width gives a scale of 540 / 1080 = 0.5, so the height in layout units is
        // 960 / 0.5 = 1920. The world bounds are in window pixels and come back to 540×960.
        Assert.Equal(new Vector2(1080, 1920), layer.size); // 540×960 window, width matched
        var b = layer.WorldBounds();
        Assert.Equal((0f, 0f, 540f, 960f), (b.x, b.y, b.width, b.height));
    }
}
