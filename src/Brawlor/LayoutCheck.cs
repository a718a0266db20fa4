using System.Globalization;
using ExtensionX;
using GameGuide;

namespace Brawlor;

/// <summary>
/// Opens every screen in each of its states (banner shown and gone, every tab, every language) at a list of
/// window sizes on the headless back-end, and reports what a player could not use: a clickable widget off
/// the screen, under another widget or panel, or under the banner's strip; a widget that moves when the banner
/// toggles; a text that overflows its box or is cut by the screen's edge. One line per problem,
/// "SIZE PANEL WIDGET: problem", then "N problems".
/// </summary>
internal static class LayoutCheck
{
    public static readonly (int w, int h)[] DefaultSizes = { (540, 960), (400, 700), (1280, 720), (900, 560), (1280, 1024), (1920, 1080) };
    /// <summary>Canvas units a box may be short by before its text counts as overflowing (rounding of glyph metrics).</summary>
    private const float TextSlack = 3f;
    /// <summary>Screen pixels a widget may stand out of the window or into the strip (anti-aliased edges).</summary>
    private const float EdgeSlack = 1.5f;

    /// <summary>One state of one screen: how to open it, and how to put it away again.</summary>
    /// <param name="Siblings">also look for widgets of one group that run into each other (screens laid out as loose widgets: the home screen, the HUD)</param>
    public sealed record State(string Panel, string Name, Func<BaseUI?> Open, Action<BaseUI?> Close, bool Siblings = false);

    /// <summary>Runs the whole check and writes its lines; the number of problems found.</summary>
    /// <param name="states">the screens to open (default: every screen of the game)</param>
    /// <param name="setup">runs once the game scene is built (a test registers a template of its own)</param>
    /// <param name="parts">the parts of the game scene to build (default: all but analytics); without Main no home screen is waited for</param>
    public static int Run(TextWriter output, IReadOnlyList<(int w, int h)>? sizes = null, bool everyLanguage = true,
        Func<HomePanel?, IEnumerable<State>>? states = null, Action? setup = null, GameScene.Parts? parts = null)
    {
        sizes ??= DefaultSizes;
        var dir = Directory.CreateTempSubdirectory("brawlor-layout-").FullName;
        var backend = new HeadlessBackend(width: sizes[0].w, height: sizes[0].h);
        int problems = 0;
        try
        {
            using var rt = EngineRuntime.Create(new EngineOptions
            {
                Backend = backend, DataDir = dir, Seed = 1, ProductName = GameHost.ProductName, DataFolderName = GameHost.DataFolderName,
                EchoInfo = false, NoSoundDevice = "not needed by the layout check",
            });
            // Game time and a fixed date: the simulated ads fill by the clock, and the free-trial button and the
            // calendar with them, so on wall time a loaded machine saw other screens than a quiet one.
            RunClock.UseGameTime(rt, RunClock.DefaultVirtualDate);
            parts ??= new GameScene.Parts { Analytics = false };
            GameScene.Build(rt, parts);
            setup?.Invoke();
            var home = !parts.Main ? null
                : StepUntil(rt, () => UIManager.Instance.FindUI<HomePanel>() is { } h && h.gameObject.activeInHierarchy ? h : null, 1200)
                    ?? throw new InvalidOperationException("the home screen did not open");
            GuideStep(rt, GuideIdle);
            var checker = new Checker(rt, output);
            foreach (var (w, h) in sizes)
            {
                backend.Resize(w, h);
                Frames(rt, 3);
                checker.Size = $"{w}x{h}";
                foreach (bool banner in new[] { true, false })
                {
                    SetBanner(rt, banner);
                    checker.BannerShown = banner;
                    foreach (var state in states != null ? states(home) : States(home!))
                    {
                        CloseAd();
                        var panel = state.Open();
                        Frames(rt, 75); // pop-ins and slides finish
                        if (panel != null) StepUntil(rt, () => Settled(panel.transform) ? "" : null, 300);
                        if (panel != null)
                        {
                            checker.Check(state, panel, everyLanguage && banner);
                            state.Close(panel);
                        }
                        else checker.Report(state.Panel, "-", "did not open");
                        Frames(rt, 2);
                    }
                }
            }
            problems = checker.Problems;
        }
        finally
        {
            RunClock.UseWallTime();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        output.WriteLine($"{problems} problems");
        return problems;
    }

    // ---- the screens ----

    private static IEnumerable<State> States(HomePanel home)
    {
        var ui = UIManager.Instance;
        void Destroy(BaseUI? p) { if (p != null) ui.DestroyUI(p, null); }
        yield return new State(nameof(HomePanel), "home", () => home, _ => { }, Siblings: true);
        if (GuideManager.HasInstance && GuideManager.Instance.IsRunning)
            for (int step = 0; step < GuideManager.StepCount; step++)
            {
                int s = step;
                yield return new State(nameof(HomePanel), $"guide step {s + 1}",
                    () => GuideStep(EngineRuntime.Current, s) ? home : null, _ => GuideStep(EngineRuntime.Current, GuideIdle), Siblings: true);
            }
        yield return new State(nameof(HomePanel), "match", () =>
        {
            home.home_panel?.SetActive(false);
            home.game_panel?.SetActive(true);
            home.start_guide?.gameObject.SetActive(true);
            return home;
        }, _ =>
        {
            home.start_guide?.gameObject.SetActive(false);
            home.game_panel?.SetActive(false);
            home.home_panel?.SetActive(true);
        }, Siblings: true);
        yield return new State(nameof(RevivePanel), "revive", () => ui.Show<RevivePanel>(PanelLayer.Result, false, true, new object?[] { Victorytype.Die, 3, 10, "drop" }, null), Destroy);
        yield return new State(nameof(VictoryPanel), "win", () => ui.Show<VictoryPanel>(PanelLayer.Result, false, true, new object?[] { Victorytype.Win, 5, 12, null }, null), Destroy);
        yield return new State(nameof(VictoryPanel), "defeat", () => ui.Show<VictoryPanel>(PanelLayer.Result, false, true, new object?[] { Victorytype.Die, 2, 0, "drop" }, null), Destroy);
        yield return new State(nameof(SignPanel), "calendar", () => ui.Show<SignPanel>(PanelLayer.Home, true, true, null, null), Destroy);
        yield return new State(nameof(SignGetPanel), "reward", () => ui.Show<SignGetPanel>(PanelLayer.Pop, true, true, null, null), Destroy);
        yield return new State(nameof(SettingPanel), "settings", () => ui.Show<SettingPanel>(PanelLayer.Home, true, true, null, null), Destroy);
        yield return new State(nameof(SettingPanel), "language list", () =>
        {
            var p = ui.Show<SettingPanel>(PanelLayer.Home, true, true, null, null);
            p.language?.Show();
            return p;
        }, p => { (p as SettingPanel)?.language?.Hide(); Destroy(p); });
        yield return new State(nameof(Panel001), "coin box", () => ui.Show<Panel001>(PanelLayer.Home, true, true, null, null), Destroy);
        yield return new State(nameof(SkinPanel), "skins", () => ui.Show<SkinPanel>(PanelLayer.Shop, false, true, Ability.Skin, null), Destroy);
        yield return new State(nameof(SkinPanel), "weapons", () =>
        {
            var p = ui.Show<SkinPanel>(PanelLayer.Shop, false, true, Ability.Skin, null);
            p.RefreshView(SkinPanel.WeaponShowType);
            return p;
        }, Destroy);
        yield return new State(nameof(GetChestPanel), "chest offer", () => ui.Show<GetChestPanel>(PanelLayer.Home, true, true, null, null), Destroy);
        yield return new State(nameof(ChestPanel), "chests", () => ui.Show<ChestPanel>(PanelLayer.Chest, true, true, null, null), Destroy, Siblings: true);
        yield return new State(nameof(TrialPanel), "free trial", () => ui.Show<TrialPanel>(PanelLayer.Result, true, true, new object[] { 1, ChestType.Skin }, null), Destroy);
        yield return new State(nameof(GetPanel), "new item", () => ui.Show<GetPanel>(PanelLayer.Pop, true, true, null, null), Destroy);
        yield return new State(nameof(LoadingPanel), "loading", () =>
        {
            var p = ui.Show<LoadingPanel>(PanelLayer.Home, false, true, null, null);
            p.loadingTime = 1000f; // it stays on screen while it is looked at
            return p;
        }, Destroy);
        yield return new State(nameof(InsPanel), "interstitial", () => ui.Show<InsPanel>(PanelLayer.Home, true, true, false, null), Destroy);
    }

    /// <summary>A stored step that matches none of the guide's: its frame stays hidden while other screens are looked at.</summary>
    private const int GuideIdle = GuideProgress.Done - 1;

    /// <summary>Puts the guide on a step (with the gold the step asks for) and waits until its frame shows; false when it never does.</summary>
    private static bool GuideStep(EngineRuntime rt, int step)
    {
        if (!GuideManager.HasInstance || !GuideManager.Instance.IsRunning) return false;
        GuideProgress.Step = step;
        if (step == GuideIdle) return StepUntil(rt, () => GuideManager.Instance.FrameShown ? null : "", 120) != null;
        int need = GameDataHelp.Instance.GetMoveSpeedAtt(1).gold;
        if (PlayerData.Instance.GetGold() < need) PlayerData.Instance.AddGold(need - PlayerData.Instance.GetGold(), false);
        return StepUntil(rt, () => GuideManager.Instance.FrameShown ? "" : null, 300) != null;
    }

    // ---- running the game ----

    private static void Frames(EngineRuntime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Step();
    }

    private static T? StepUntil<T>(EngineRuntime rt, Func<T?> found, int frames) where T : class
    {
        for (int i = 0; i < frames; i++)
        {
            if (found() is { } t) return t;
            rt.Step();
        }
        return found();
    }

    /// <summary>True when no one-shot motion (pop-in, punch, slide) runs on the panel or under it.</summary>
    private static bool Settled(Transform t)
    {
        if (PanelFx.IsBusy(t)) return false;
        for (int i = 0; i < t.childCount; i++)
            if (!Settled(t.GetChild(i))) return false;
        return true;
    }

    /// <summary>An interstitial a screen asked for is closed before the next screen is looked at.</summary>
    private static void CloseAd()
    {
        foreach (var ad in EngineObject.FindObjectsOfType<SDK.AdPlaceholder>())
            if (ad.IsShowing) ad.ClickClose();
    }

    /// <summary>Shows the banner or takes it away, and waits (in game time) until the network has done so.</summary>
    private static void SetBanner(EngineRuntime rt, bool shown)
    {
        if (!AD.HasInstance) return;
        if (shown) AD.Instance.ShowBannerAuto(); else AD.Instance.CloseBanner();
        StepUntil(rt, () => AD.Instance.IsShowBanner() == shown ? "" : null, 600);
    }

    // ---- looking ----

    private sealed class Checker
    {
        private readonly EngineRuntime _rt;
        private readonly TextWriter _out;
        private readonly List<Graphic> _hits = new();
        private readonly HashSet<string> _said = new();
        /// <summary>Where each widget was with the banner shown, by size, panel state and path.</summary>
        private readonly Dictionary<string, Vector3> _withBanner = new();
        public string Size = "";
        public bool BannerShown;
        private float _strip, _scale;
        /// <summary>A full-screen ad covers the banner, strip included.</summary>
        private bool _adShown;
        public int Problems;

        public Checker(EngineRuntime rt, TextWriter output)
        {
            _rt = rt;
            _out = output;
        }

        /// <param name="where">the state (and language) it was seen in; the same fault seen again elsewhere is one problem</param>
        public void Report(string panel, string widget, string problem, string? where = null)
        {
            if (!_said.Add($"{Size} {panel} {widget}: {problem}")) return;
            Problems++;
            _out.WriteLine(where == null ? $"{Size} {panel} {widget}: {problem}" : $"{Size} {panel} {widget}: {problem} ({where})");
        }

        public void Check(State state, BaseUI panel, bool languages)
        {
            var roots = new List<Transform> { panel.transform };
            if (panel is SettingPanel s && s.language != null && s.language.IsExpanded)
            {
                // An open list blocks the rest of the screen on purpose: only the list is there to press.
                var canvas = s.language.GetComponentInParent<Canvas>()?.rootCanvas.transform;
                if (canvas?.Find("Dropdown List") is { } list) roots[0] = list;
            }
            // An ad the screen asked for covers it on purpose: then the ad is what must be usable.
            foreach (var ad in EngineObject.FindObjectsOfType<SDK.AdPlaceholder>())
                if (ad.IsShowing && ad.FullScreen != null) roots[0] = ad.FullScreen.transform;
            float w = _rt.Input.screenWidth, h = _rt.Input.screenHeight;
            float scale = ScaleOf(panel);
            float strip = ScreenShape.Reserve * scale;
            _strip = strip;
            _scale = scale;
            _adShown = roots[0] != panel.transform && roots[0].name != "Dropdown List";
            foreach (var root in roots)
            {
                foreach (var target in Clickables(root))
                {
                    var rect = (RectTransform)target.transform;
                    var b = rect.WorldBounds();
                    string path = PathOf(panel.transform, rect);
                    string key = $"{Size} {state.Name} {path}";
                    // The pivot's place: a breathing or bobbing widget keeps it.
                    var at = rect.position;
                    if (BannerShown) _withBanner[key] = at;
                    else if (_withBanner.TryGetValue(key, out var was) && (MathF.Abs(was.X - at.X) > 1f || MathF.Abs(was.Y - at.Y) > 1f))
                        Report(state.Panel, path, "moves when the banner toggles", $"{state.Name}; {Fmt(was.X)},{Fmt(was.Y)} to {Fmt(at.X)},{Fmt(at.Y)}");
                    if (Scrolled(rect)) continue;
                    if (b.xMin < -EdgeSlack || b.yMin < -EdgeSlack || b.xMax > w + EdgeSlack || b.yMax > h + EdgeSlack)
                    {
                        Report(state.Panel, path, "off-screen", state.Name);
                        continue;
                    }
                    if (strip > 0f && b.yMin < strip - EdgeSlack && BannerSpan(w, scale, b))
                        Report(state.Panel, path, "under the banner", state.Name);
                    Covered(state, panel, rect, b, path);
                }
            }
            foreach (var root in roots)
            {
                Texts(state, panel.transform, root, w);
                if (root == panel.transform && state.Siblings) Overlaps(state, panel, root, ((RectTransform)root).WorldBounds());
            }
            var guide = GuideManager.HasInstance && GuideManager.Instance.FrameShown ? GuideManager.Instance : null;
            if (guide != null) Hint(state, panel, guide, w, h, strip, scale, null);
            if (!languages || !LocalizationManager.HasInstance) return;
            var lm = LocalizationManager.Instance;
            var was0 = lm.Current;
            foreach (var lang in Enum.GetValues<Language>())
            {
                if (lang == was0) continue;
                lm.SetLanguage(lang);
                Frames(_rt, 2);
                foreach (var root in roots) Texts(state, panel.transform, root, w, lang.ToString());
                if (guide != null) Hint(state, panel, guide, w, h, strip, scale, lang.ToString());
            }
            lm.SetLanguage(was0);
            Frames(_rt, 2);
        }

        private static float ScaleOf(BaseUI panel)
        {
            var c = panel.GetComponentInParent<Canvas>();
            return c != null && c.rootCanvas.scaleFactor > 0f ? c.rootCanvas.scaleFactor : 1f;
        }

        /// <summary>The banner is centred at the bottom, <see cref="ScreenShape.BannerWidthUnits"/> wide; the strip beside it is free too.</summary>
        private static bool BannerSpan(float w, float scale, Rect b)
        {
            float half = MathF.Min(w, ScreenShape.BannerWidthUnits * scale) * 0.5f;
            return b.xMax > w * 0.5f - half + EdgeSlack && b.xMin < w * 0.5f + half - EdgeSlack;
        }

        /// <summary>Samples the middle and four points near the corners: each must reach the widget itself.</summary>
        private void Covered(State state, BaseUI panel, RectTransform rect, Rect b, string path)
        {
            var ui = UISystem.Get(_rt);
            Span<Vector2> at = stackalloc Vector2[5];
            at[0] = b.center;
            at[1] = new Vector2(b.xMin + b.width * 0.2f, b.yMin + b.height * 0.2f);
            at[2] = new Vector2(b.xMax - b.width * 0.2f, b.yMin + b.height * 0.2f);
            at[3] = new Vector2(b.xMin + b.width * 0.2f, b.yMax - b.height * 0.2f);
            at[4] = new Vector2(b.xMax - b.width * 0.2f, b.yMax - b.height * 0.2f);
            for (int i = 0; i < at.Length; i++)
            {
                var hit = ui.Raycast(at[i]);
                if (hit == null || hit.transform.IsChildOf(rect) || rect.IsChildOf(hit.transform)) continue;
                var canvas = hit.GetComponentInParent<Canvas>()?.rootCanvas;
                string what = canvas != null && canvas.name == "AdBanner" ? "under the banner"
                    : hit.transform.IsChildOf(panel.transform) ? "under " + PathOf(panel.transform, hit.transform)
                    : "under " + (hit.GetComponentInParent<BaseUI>()?.GetType().Name ?? hit.name);
                Report(state.Panel, path, what, state.Name);
                return;
            }
        }

        /// <summary>
        /// The guide's hint lies over the screen it points into: it must leave every control and text of that
        /// screen readable, stay clear of the banner's strip and be whole on screen.
        /// </summary>
        private void Hint(State state, BaseUI panel, GuideManager guide, float w, float h, float strip, float scale, string? language)
        {
            if (guide.hintBox is not { } box || !box.gameObject.activeInHierarchy) return;
            string where = language == null ? state.Name : $"{state.Name}, {language}";
            var hb = box.WorldBounds();
            string hintPath = PathOf(guide.transform.parent!, box);
            if (hb.xMin < -EdgeSlack || hb.yMin < -EdgeSlack || hb.xMax > w + EdgeSlack || hb.yMax > h + EdgeSlack)
                Report(state.Panel, hintPath, "off-screen", where);
            else if (strip > 0f && hb.yMin < strip - EdgeSlack && BannerSpan(w, scale, hb))
                Report(state.Panel, hintPath, "under the banner", where);
            Texts(state, guide.transform.parent!, box, w, language, state.Panel);
            foreach (var c in Clickables(panel.transform)) Covers(state, panel, hintPath, hb, (RectTransform)c.transform, where);
            foreach (var t in panel.transform.GetComponentsInChildren<Text>(false))
                if (t.isActiveAndEnabled && !string.IsNullOrEmpty(t.text) && t.color.a >= 0.05f && t.GetComponentInParent<Selectable>() == null)
                    Covers(state, panel, hintPath, hb, t.rectTransform, where, GlyphBounds(t));
        }

        private void Covers(State state, BaseUI panel, string hintPath, Rect hint, RectTransform under, string where, Rect? bounds = null)
        {
            if (Scrolled(under)) return;
            var cut = Rect.Intersect(hint, bounds ?? under.WorldBounds());
            if (cut.width > EdgeSlack * 2 && cut.height > EdgeSlack * 2)
                Report(state.Panel, hintPath, "covers " + PathOf(panel.transform, under), where);
        }

        /// <summary>
        /// Widgets side by side in one group (the gold counter beside the level box, the HUD's bars) must not run
        /// into each other. Only groups of things a player reads or presses count, and one drawn wholly inside
        /// another is layering (a glow behind a card, a key in its slot), not a fault.
        /// </summary>
        private void Overlaps(State state, BaseUI panel, Transform root, Rect screen)
        {
            var kids = new List<(Transform t, Rect b)>();
            for (int i = 0; i < root.childCount; i++)
            {
                var c = root.GetChild(i);
                if (!c.gameObject.activeInHierarchy || c is not RectTransform rt || c.gameObject.GetComponent<FullBleed>() != null) continue;
                if (Scrolled(c)) continue;
                if (c.gameObject.GetComponent<ScrollRect>() == null) Overlaps(state, panel, c, screen);
                if (!Reads(c)) continue;
                var b = c.gameObject.GetComponent<Text>() is { } t && c.childCount == 0 ? Trimmed(GlyphBounds(t)) : rt.WorldBounds();
                // A group that spans the screen (the home group, the HUD) is a container, not a widget.
                if (b.width >= screen.width * 0.9f && b.height >= screen.height * 0.9f) continue;
                if (b.width <= 0 || b.height <= 0) continue;
                kids.Add((c, b));
            }
            for (int i = 0; i < kids.Count; i++)
                for (int j = i + 1; j < kids.Count; j++)
                {
                    var (a, ab) = kids[i];
                    var (b, bb) = kids[j];
                    var cut = Rect.Intersect(ab, bb);
                    if (cut.width <= EdgeSlack * 2 || cut.height <= EdgeSlack * 2) continue;
                    if (Inside(ab, bb) || Inside(bb, ab)) continue;
                    Report(state.Panel, PathOf(panel.transform, a), "overlaps " + PathOf(panel.transform, b), $"{state.Name}; {Fmt(cut.width)}x{Fmt(cut.height)} px");
                }
        }

        private static bool Inside(Rect inner, Rect outer)
            => inner.xMin >= outer.xMin - EdgeSlack && inner.xMax <= outer.xMax + EdgeSlack && inner.yMin >= outer.yMin - EdgeSlack && inner.yMax <= outer.yMax + EdgeSlack;

        /// <summary>True for a node with something to read or press in it (a text, a control), not a bare decoration.</summary>
        private static bool Reads(Transform t)
        {
            foreach (var c in t.GetComponentsInChildren<Component>(false))
                if (c is Selectable { enabled: true } || c is Text { enabled: true } tx && !string.IsNullOrEmpty(tx.text) && tx.color.a >= 0.05f) return true;
            return false;
        }

        /// <summary>A text's line box less the leading above and below its letters, so two lines set close are not a fault.</summary>
        private static Rect Trimmed(Rect glyphs) => new(glyphs.x, glyphs.y + glyphs.height * 0.12f, glyphs.width, glyphs.height * 0.76f);

        /// <summary>Where a text's glyphs are drawn: its needed size placed in its box by the alignment, in window pixels.</summary>
        private static Rect GlyphBounds(Text t)
        {
            var rect = t.rectTransform;
            var r = rect.rect;
            var b = rect.WorldBounds();
            var need = t.NeededSize();
            float kx = r.width > 0 ? b.width / r.width : 1f, ky = r.height > 0 ? b.height / r.height : 1f;
            float gw = MathF.Min(need.X, r.width) * kx, gh = MathF.Min(need.Y, r.height) * ky;
            float ax = (int)t.alignment % 3 * 0.5f, ay = (int)t.alignment / 3 * 0.5f;
            // Alignment rows run top to bottom; window y runs up.
            float x0 = b.xMin + (b.width - gw) * ax, y0 = b.yMax - gh - (b.height - gh) * ay;
            return new Rect(x0, y0, gw, gh);
        }

        private void Texts(State state, Transform top, Transform root, float w, string? language = null, string? panelName = null)
        {
            foreach (var t in root.GetComponentsInChildren<Text>(false))
            {
                if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text) || t.color.a < 0.05f) continue;
                var rect = t.rectTransform;
                if (Scrolled(rect)) continue;
                var r = rect.rect;
                var need = t.NeededSize();
                string path = PathOf(top, rect);
                string where = language == null ? state.Name : $"{state.Name}, {language}";
                bool wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap;
                if (need.X > r.width + TextSlack)
                    Report(panelName ?? state.Panel, path, "text overflows its box", $"{Fmt(need.X)} wide in {Fmt(r.width)}; {where}");
                else if (need.Y > r.height + TextSlack)
                    Report(panelName ?? state.Panel, path, t.verticalOverflow == VerticalWrapMode.Truncate ? "text clipped" : "text overflows its box",
                        $"{Fmt(need.Y)} tall in {Fmt(r.height)}; {where}");
                // What shows of the text: its width placed by the alignment in the box, in window pixels.
                var b = rect.WorldBounds();
                float k = r.width > 0 ? b.width / r.width : 1f;
                float shown = MathF.Min(need.X, wrap ? r.width : need.X) * k;
                float align = (int)t.alignment % 3 * 0.5f;
                float x0 = b.xMin + (b.width - shown) * align, x1 = x0 + shown;
                if (shown > 0 && (x0 < -EdgeSlack || x1 > w + EdgeSlack) && (b.yMax > 0 && b.yMin < _rt.Input.screenHeight))
                    Report(panelName ?? state.Panel, path, "text cut by the screen's edge", where);
                else if (_strip > 0f && language == null && !_adShown)
                {
                    // Something to read under the banner's strip is hidden whenever a banner shows.
                    var g = Trimmed(GlyphBounds(t));
                    if (g.height > 0 && g.yMin < _strip - EdgeSlack && g.yMax > 0 && BannerSpan(w, _scale, g))
                        Report(panelName ?? state.Panel, path, "text under the banner", where);
                }
            }
        }

        private static string Fmt(float v) => v.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>What a player can press or drag: enabled selectables, clickable images and scroll views.</summary>
    private static IEnumerable<Component> Clickables(Transform root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(false))
        {
            if (c.transform is not RectTransform rt || !c.gameObject.activeInHierarchy) continue;
            if (c.gameObject.GetComponent<FullBleed>() != null) continue;
            bool press = c switch
            {
                Selectable s => s.IsInteractable() && s.enabled,
                ScrollRect s => s.enabled,
                IPointerClickHandler => c is Behaviour { enabled: true },
                _ => false,
            };
            if (!press) continue;
            if (c is Selectable || c is IPointerClickHandler)
            {
                var g = c.gameObject.GetComponent<Graphic>();
                if (g == null || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            }
            // A catch-all backdrop (a full-screen click to close) is under everything by design.
            var b = rt.WorldBounds();
            var screen = rt.GetComponentInParent<Canvas>()?.rootCanvas.rectTransform.WorldBounds();
            if (screen is { } s0 && b.width >= s0.width * 0.9f && b.height >= s0.height * 0.9f) continue;
            yield return c;
        }
    }

    /// <summary>Inside a scroll view's content: reached by scrolling, so its place on screen is not a fault.</summary>
    private static bool Scrolled(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<ScrollRect>() is { content: { } content } && (t == content || t.IsChildOf(content))) return true;
        return false;
    }

    private static string PathOf(Transform root, Transform t)
    {
        if (t == root) return root.name;
        var parts = new List<string>();
        for (var p = t; p != null && p != root; p = p.parent) parts.Add(p.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
