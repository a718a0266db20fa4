namespace Brawlor.Engine;

/// <summary>
/// Writes widget trees quickly: every method configures this node and returns it, child methods
/// take an optional lambda for the child and also return this node, so siblings chain:
/// <code>
/// UI.Template("HomePanel", p => p
///     .Image("bg", c => c.Stretch().Color(0.1f, 0.12f, 0.2f))
///     .Text("gold_text", "0", 48, c => c.At(Anchor.TopRight, -40, -60, 300, 80).Align(TextAnchor.MiddleRight))
///     .Button("start_btn", "Start", c => c.At(Anchor.Bottom, 0, 220, 420, 140).OnClick&lt;HomePanel&gt;(h => h.StartGame())));
/// </code>
/// Positions and sizes are canvas units of the 1080×1920 reference layout, y up.
/// </summary>
public sealed class UINode
{
    public SceneObject gameObject { get; }
    public RectTransform rect { get; }

    public UINode(SceneObject go)
    {
        gameObject = go;
        rect = go.transform as RectTransform ?? throw new ArgumentException($"{go.name} has no RectTransform", nameof(go));
    }

    public static implicit operator SceneObject(UINode n) => n.gameObject;

    // ---- placement ----

    public UINode Anchors(float minX, float minY, float maxX, float maxY)
    {
        rect.anchorMin = new Vector2(minX, minY);
        rect.anchorMax = new Vector2(maxX, maxY);
        return this;
    }

    public UINode Pivot(float x, float y) { rect.pivot = new Vector2(x, y); return this; }
    public UINode Pos(float x, float y) { rect.anchoredPosition = new Vector2(x, y); return this; }
    public UINode Size(float w, float h) { rect.sizeDelta = new Vector2(w, h); return this; }
    public UINode Scale(float s) { rect.localScale = new Vector3(s, s, 1f); return this; }
    public UINode Rotate(float degrees) { rect.localEulerAngles = new Vector3(0, 0, degrees); return this; }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public UINode Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rect.Stretch(left, bottom, right, top);
        return this;
    }

    /// <summary>
    /// Hangs the rectangle at a preset: the pivot goes to the same point of the rectangle, (x, y) is the
    /// offset from there and (w, h) the size; on a stretched axis w or h is the inset sum removed (0 = fill).
    /// </summary>
    public UINode At(Anchor a, float x = 0, float y = 0, float w = 100, float h = 100)
    {
        var (min, max) = Range(a);
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
        rect.sizeDelta = new Vector2(min.X == max.X ? w : -w, min.Y == max.Y ? h : -h);
        rect.anchoredPosition = new Vector2(x, y);
        return this;
    }

    private static (Vector2, Vector2) Range(Anchor a) => a switch
    {
        Anchor.TopLeft => (new(0, 1), new(0, 1)),
        Anchor.Top => (new(0.5f, 1), new(0.5f, 1)),
        Anchor.TopRight => (new(1, 1), new(1, 1)),
        Anchor.Left => (new(0, 0.5f), new(0, 0.5f)),
        Anchor.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        Anchor.Right => (new(1, 0.5f), new(1, 0.5f)),
        Anchor.BottomLeft => (new(0, 0), new(0, 0)),
        Anchor.Bottom => (new(0.5f, 0), new(0.5f, 0)),
        Anchor.BottomRight => (new(1, 0), new(1, 0)),
        Anchor.StretchTop => (new(0, 1), new(1, 1)),
        Anchor.StretchMiddle => (new(0, 0.5f), new(1, 0.5f)),
        Anchor.StretchBottom => (new(0, 0), new(1, 0)),
        Anchor.StretchLeft => (new(0, 0), new(0, 1)),
        Anchor.StretchCenter => (new(0.5f, 0), new(0.5f, 1)),
        Anchor.StretchRight => (new(1, 0), new(1, 1)),
        _ => (Vector2.Zero, Vector2.One),
    };

    public UINode Active(bool on) { gameObject.SetActive(on); return this; }
    public UINode Layer(int layer) { gameObject.layer = layer; return this; }

    // ---- components on this node ----

    /// <summary>Adds (or takes the existing) component T and lets the lambda set it up.</summary>
    public UINode With<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();
        setup?.Invoke(c);
        return this;
    }

    public T Get<T>() where T : Component, new() => gameObject.GetComponent<T>() ?? gameObject.AddComponent<T>();

    /// <summary>The colour of this node's graphic (image or text).</summary>
    public UINode Color(Color c) { Graphic().color = c; return this; }
    public UINode Color(float r, float g, float b, float a = 1f) => Color(new Color(r, g, b, a));
    public UINode Color(string hex) => Color(Engine.Color.FromHex(hex));

    public UINode Raycast(bool on) { Graphic().raycastTarget = on; return this; }

    public UINode Sprite(Sprite? s, bool sliced = false)
    {
        var img = gameObject.GetComponent<Image>() ?? gameObject.AddComponent<Image>();
        img.sprite = s;
        if (sliced) img.type = ImageType.Sliced;
        return this;
    }

    /// <summary>Text settings of this node's label (or of its "Text" child for buttons).</summary>
    public UINode Font(int size, FontStyle style = FontStyle.Normal)
    {
        var t = Label();
        t.fontSize = size;
        t.fontStyle = style;
        return this;
    }

    public UINode Align(TextAnchor a) { Label().alignment = a; return this; }
    public UINode BestFit(int min, int max) { var t = Label(); t.resizeTextForBestFit = true; t.resizeTextMinSize = min; t.resizeTextMaxSize = max; return this; }
    public UINode NoWrap() { Label().horizontalOverflow = HorizontalWrapMode.Overflow; return this; }
    public UINode TextColor(Color c) { Label().color = c; return this; }
    public UINode Outline(Color c, float width = 2f) { var o = Label().gameObject.GetComponent<Outline>() ?? Label().gameObject.AddComponent<Outline>(); o.effectColor = c; o.effectDistance = new Vector2(width, width); return this; }
    public UINode Shadow(Color c, float dx = 2f, float dy = -2f) { var s = Label().gameObject.GetComponent<Shadow>() ?? Label().gameObject.AddComponent<Shadow>(); s.effectColor = c; s.effectDistance = new Vector2(dx, dy); return this; }

    /// <summary>Runs on click with the component T found on the button or its parents of the clone (a panel).</summary>
    public UINode OnClick<T>(Action<T> call) where T : class
    {
        Get<Button>().onClick.AddPersistentListener(go =>
        {
            var target = go.GetComponentInParent<T>(true);
            if (target != null) call(target);
            else Debug.LogError($"Button {go.name}: no {typeof(T).Name} above it to call");
        });
        return this;
    }

    /// <summary>Runs on click (a plain callback, kept by clones).</summary>
    public UINode OnClick(Action call) { Get<Button>().onClick.AddListener(call); return this; }

    /// <summary>Lays children out left to right; <paramref name="fit"/> sizes this node to them.</summary>
    public UINode Row(float spacing = 10, TextAnchor align = TextAnchor.MiddleLeft, bool fit = false)
        => With<HorizontalLayoutGroup>(g => { g.spacing = spacing; g.childAlignment = align; g.fitContent = fit; });

    /// <summary>Lays children out top to bottom; <paramref name="fit"/> sizes this node to them.</summary>
    public UINode Column(float spacing = 10, TextAnchor align = TextAnchor.UpperCenter, bool fit = false)
        => With<VerticalLayoutGroup>(g => { g.spacing = spacing; g.childAlignment = align; g.fitContent = fit; });

    /// <summary>Lays children out in equal cells, <paramref name="columns"/> per row (0: as many as fit).</summary>
    public UINode Grid(float cellWidth, float cellHeight, float spacing = 10, int columns = 0, bool fit = false)
        => With<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(cellWidth, cellHeight);
            g.cellSpacing = new Vector2(spacing, spacing);
            g.constraint = columns > 0 ? GridConstraint.FixedColumnCount : GridConstraint.Flexible;
            g.constraintCount = Math.Max(1, columns);
            g.fitContent = fit;
        });

    /// <summary>Padding of this node's layout group.</summary>
    public UINode Padding(float left, float right, float top, float bottom)
    {
        var g = gameObject.GetComponent<LayoutGroup>() ?? throw new InvalidOperationException($"{gameObject.name} has no layout group to pad");
        g.padding = new RectOffset(left, right, top, bottom);
        return this;
    }

    public UINode Interactable(bool on) { Get<Selectable>().interactable = on; return this; }

    private Graphic Graphic() => gameObject.GetComponent<Graphic>()
        ?? throw new InvalidOperationException($"{gameObject.name} has no image or text to colour");

    private Text Label() => gameObject.GetComponent<Text>() ?? gameObject.transform.Find("Text")?.gameObject.GetComponent<Text>()
        ?? throw new InvalidOperationException($"{gameObject.name} has no text");

    // ---- children ----

    /// <summary>A bare rectangle (a group) — by default it fills this node.</summary>
    public UINode Node(string name, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        c.rect.Stretch();
        build?.Invoke(c);
        return this;
    }

    public UINode Image(string name, Action<UINode>? build = null) => Image(name, null, build);

    public UINode Image(string name, Sprite? sprite, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        var img = c.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        if (sprite != null && sprite.HasBorder) img.type = ImageType.Sliced;
        build?.Invoke(c);
        return this;
    }

    public UINode RawImage(string name, Texture2D? texture, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        c.gameObject.AddComponent<RawImage>().texture = texture;
        build?.Invoke(c);
        return this;
    }

    public UINode Text(string name, string text, int size = 40, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        var t = c.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.raycastTarget = false;
        t.alignment = TextAnchor.MiddleCenter;
        c.rect.sizeDelta = new Vector2(400, size * 1.6f);
        build?.Invoke(c);
        return this;
    }

    /// <summary>A button: a rounded image with a centred label child "Text" (empty label: none).</summary>
    public UINode Button(string name, string label, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        var img = c.gameObject.AddComponent<Image>();
        img.sprite = UISprites.Rounded;
        img.type = ImageType.Sliced;
        img.color = Theme.Accent;
        var b = c.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        c.rect.sizeDelta = new Vector2(360, 120);
        if (label.Length > 0)
            c.Text("Text", label, 44, t => t.Stretch(16, 8, 16, 8).Color(Theme.OnAccent).Font(44, FontStyle.Bold));
        build?.Invoke(c);
        return this;
    }

    /// <summary>A toggle: a box "Background" with a "Checkmark", and a "Label" to its right; it joins this node's <see cref="ToggleGroup"/> if there is one.</summary>
    public UINode Toggle(string name, string label, bool isOn, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        c.rect.sizeDelta = new Vector2(420, 90);
        var toggle = c.gameObject.AddComponent<Toggle>();
        var hit = c.gameObject.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0); // the whole row catches the pointer
        SceneObject? box = null, check = null;
        c.Image("Background", UISprites.RoundedSmall, bg =>
        {
            bg.At(Anchor.Left, 0, 0, 72, 72).Color(Theme.Field);
            box = bg.gameObject;
            bg.Image("Checkmark", UISprites.Checkmark, ck => { ck.Stretch(8, 8, 8, 8).Color(Theme.Accent); check = ck.gameObject; });
        });
        c.Text("Label", label, 40, t => t.At(Anchor.StretchMiddle, 44, 0, 96, 80).Align(TextAnchor.MiddleLeft).Color(Theme.TextColor));
        toggle.targetGraphic = box!.GetComponent<Image>();
        toggle.graphic = check!.GetComponent<Image>();
        toggle.SetIsOnWithoutNotify(isOn);
        check.SetActive(isOn);
        // Toggles made inside a node with a toggle group belong to it.
        var group = gameObject.GetComponent<ToggleGroup>();
        if (group != null) toggle.group = group;
        build?.Invoke(c);
        return this;
    }

    /// <summary>A slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public UINode Slider(string name, float min, float max, float value, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        c.rect.sizeDelta = new Vector2(600, 60);
        var s = c.gameObject.AddComponent<Slider>();
        RectTransform? fill = null, handle = null;
        Image? handleImg = null;
        c.Image("Background", UISprites.RoundedSmall, bg => bg.At(Anchor.StretchMiddle, 0, 0, 0, 24).Color(Theme.Field));
        c.Node("Fill Area", fa => fa.At(Anchor.StretchMiddle, 0, 0, 0, 24)
            .Image("Fill", UISprites.RoundedSmall, f => { f.Stretch().Color(Theme.Accent); fill = f.rect; }));
        c.Node("Handle Slide Area", ha => ha.Stretch(30, 0, 30, 0)
            .Image("Handle", UISprites.Circle, h => { h.At(Anchor.Center, 0, 0, 60, 60).Color(UI.White); handle = h.rect; handleImg = h.gameObject.GetComponent<Image>(); }));
        handle!.sizeDelta = new Vector2(60, 0);
        s.fillRect = fill;
        s.handleRect = handle;
        s.targetGraphic = handleImg;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        build?.Invoke(c);
        return this;
    }

    /// <summary>
    /// A scroll view: "Viewport" (clipping) holding "Content". <paramref name="content"/> fills the
    /// content; size the content in it (for a horizontal pager: pages side by side, width = pages × page).
    /// </summary>
    public UINode ScrollView(string name, bool horizontal, bool vertical, Action<UINode>? content = null, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        c.rect.sizeDelta = new Vector2(800, 400);
        var bg = c.gameObject.AddComponent<Image>();
        bg.color = new Color(0, 0, 0, 0); // catches drags over empty space
        var sr = c.gameObject.AddComponent<ScrollRect>();
        sr.horizontal = horizontal;
        sr.vertical = vertical;
        c.Node("Viewport", v =>
        {
            v.Stretch().With<RectMask>();
            sr.viewport = v.rect;
            v.Node("Content", ct =>
            {
                // Hung from the top-left so content grows right and down; along an axis that does
                // not scroll it spans the viewport.
                ct.rect.anchorMin = new Vector2(0, horizontal && !vertical ? 0 : 1);
                ct.rect.anchorMax = new Vector2(vertical && !horizontal ? 1 : 0, 1);
                ct.rect.pivot = new Vector2(0, 1);
                ct.rect.sizeDelta = new Vector2(vertical && !horizontal ? 0 : 800, horizontal && !vertical ? 0 : 400);
                ct.rect.anchoredPosition = Vector2.Zero;
                sr.content = ct.rect;
                content?.Invoke(ct);
            });
        });
        build?.Invoke(c);
        return this;
    }

    /// <summary>A single-line input field: a rounded box with "Text Area/Placeholder" and "Text Area/Text".</summary>
    public UINode InputField(string name, string placeholder, string text = "", Action<UINode>? build = null)
    {
        var c = NewChild(name);
        c.rect.sizeDelta = new Vector2(600, 100);
        var bg = c.gameObject.AddComponent<Image>();
        bg.sprite = UISprites.RoundedSmall;
        bg.type = ImageType.Sliced;
        bg.color = Theme.Field;
        var f = c.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        c.Node("Text Area", a =>
        {
            a.Stretch(24, 8, 24, 8).With<RectMask>();
            a.Text("Placeholder", placeholder, 40, t => { t.Stretch().Align(TextAnchor.MiddleLeft).NoWrap().Color(Theme.Muted); f.placeholder = t.gameObject.GetComponent<Text>(); });
            a.Text("Text", "", 40, t => { t.Stretch().Align(TextAnchor.MiddleLeft).NoWrap().Color(Theme.TextColor); f.textComponent = t.gameObject.GetComponent<Text>(); });
        });
        f.SetTextWithoutNotify(text);
        build?.Invoke(c);
        return this;
    }

    /// <summary>A drop-down with a "Label" caption and an "Arrow".</summary>
    public UINode Dropdown(string name, IEnumerable<string> options, int value = 0, Action<UINode>? build = null)
    {
        var c = NewChild(name);
        c.rect.sizeDelta = new Vector2(500, 100);
        var bg = c.gameObject.AddComponent<Image>();
        bg.sprite = UISprites.RoundedSmall;
        bg.type = ImageType.Sliced;
        bg.color = Theme.Field;
        var d = c.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        c.Text("Label", "", 40, t => { t.Stretch(24, 0, 90, 0).Align(TextAnchor.MiddleLeft).NoWrap().Color(Theme.TextColor); d.captionText = t.gameObject.GetComponent<Text>(); });
        c.Image("Arrow", UISprites.ArrowDown, a => a.At(Anchor.Right, -24, 0, 48, 48).Color(Theme.Muted).Raycast(false));
        d.AddOptions(options);
        d.SetValueWithoutNotify(value);
        build?.Invoke(c);
        return this;
    }

    /// <summary>A child built by any other means (a custom widget).</summary>
    public UINode Child(string name, Action<UINode> build)
    {
        build(NewChild(name));
        return this;
    }

    internal UINode NewChild(string name)
    {
        var go = SceneObject.CreateWith<RectTransform>(name, rect);
        go.layer = gameObject.layer;
        return new UINode(go);
    }
}
