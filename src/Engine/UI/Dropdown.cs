namespace Brawlor.Engine;

/// <summary>
/// A drop-down: shows the chosen option in <see cref="captionText"/>; a click opens a list above
/// everything else, under the box or over it, never past the screen's edge; a long list scrolls
/// (drag or wheel) and opens with the chosen option in view. A click on an item chooses it; a press
/// elsewhere (a full-screen blocker behind the list) or Esc closes it and changes nothing.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text;
        public Sprite? image;
        public OptionData(string text, Sprite? image = null) { this.text = text; this.image = image; }
    }

    private int _value;
    public Text? captionText;
    public Image? captionImage;
    public List<OptionData> options = new();
    public UIEvent<int> onValueChanged = new();
    /// <summary>Height of one list item in canvas units (0: the drop-down's own height).</summary>
    public float itemHeight;
    public Color listColor = Theme.Panel;
    public Color itemTextColor = Theme.TextColor;
    public Color selectedItemColor = Theme.Field;
    public int itemFontSize = 0;
    /// <summary>The open list's edge, so it reads as a layer above the screen and not as clipped content.</summary>
    public Color listBorderColor = new(1f, 1f, 1f, 0.22f);
    /// <summary>The open list's drop shadow (alpha 0: none).</summary>
    public Color listShadowColor = new(0f, 0f, 0f, 0.45f);
    public const float ListBorder = 2f;
    public const float ShadowOffset = 8f;

    /// <summary>Room kept between the open list and the edges of the screen, in canvas units.</summary>
    public float screenMargin = 16f;
    /// <summary>Canvas units at the bottom of the root canvas the list also keeps off (a strip something else owns).</summary>
    public float bottomMargin;
    private const float ListPadding = 6f;

    private SceneObject? _list, _blocker;
    private RectTransform? _listRect, _content, _shadow;
    private TextAnchor? _captionAlignment;
    private ScrollRect? _scroll;
    private Vector2 _placedFor;
    private Vector3 _placedAt;

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public bool IsExpanded => _list != null;

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> list)
    {
        options.AddRange(list);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var o = options.Count > 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null)
        {
            captionText.text = o?.text ?? "";
            // Right-to-left text starts at the right edge, as its readers expect.
            _captionAlignment ??= captionText.alignment;
            captionText.alignment = TextDirection.IsRightToLeft(captionText.text) ? Mirrored(_captionAlignment.Value) : _captionAlignment.Value;
        }
        if (captionImage != null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

    /// <summary>The same row, aligned to the right (a right alignment stays).</summary>
    internal static TextAnchor Mirrored(TextAnchor a) => (TextAnchor)((int)a / 3 * 3 + 2);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (_list != null || !isActiveAndEnabled || options.Count == 0) return;
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var root = canvas.rootCanvas.transform;
        float h = ItemHeight;
        int font = itemFontSize > 0 ? itemFontSize : captionText?.fontSize ?? 36;

        // The blocker catches every press outside the list: it closes the list and chooses nothing.
        _blocker = SceneObject.CreateWith<RectTransform>("Blocker", root);
        _blocker.layer = gameObject.layer;
        var bc = _blocker.AddComponent<Canvas>();
        bc.overrideSorting = true;
        bc.sortingOrder = 29999;
        _blocker.AddComponent<GraphicRaycaster>();
        ((RectTransform)_blocker.transform).Stretch();
        _blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);
        if (listShadowColor.a > 0f)
        {
            // Below the list (on the blocker's canvas), placed with it.
            var sh = SceneObject.CreateWith<RectTransform>("Shadow", _blocker.transform);
            sh.layer = gameObject.layer;
            var si = sh.AddComponent<Image>();
            si.sprite = UISprites.RoundedSmall;
            si.type = ImageType.Sliced;
            si.color = listShadowColor;
            si.raycastTarget = false;
            _shadow = (RectTransform)sh.transform;
            _shadow.anchorMin = _shadow.anchorMax = new Vector2(0.5f, 0.5f);
        }

        var list = new UINode(SceneObject.CreateWith<RectTransform>("Dropdown List", root));
        _list = list.gameObject;
        _list.layer = gameObject.layer;
        var lc = _list.AddComponent<Canvas>();
        lc.overrideSorting = true;
        lc.sortingOrder = 30000;
        _list.AddComponent<GraphicRaycaster>();
        var img = _list.AddComponent<Image>();
        img.sprite = UISprites.RoundedSmall;
        img.type = ImageType.Sliced;
        img.color = listBorderColor.a > 0f ? listBorderColor : listColor;
        if (listBorderColor.a > 0f)
            list.Image("Background", UISprites.RoundedSmall, bg => bg.Stretch(ListBorder, ListBorder, ListBorder, ListBorder).Color(listColor)
                .With<Image>(i => i.raycastTarget = false));
        _listRect = list.rect;
        _listRect.anchorMin = _listRect.anchorMax = new Vector2(0.5f, 0.5f);

        // Items scroll inside a clipped viewport when the list is capped by the screen.
        _scroll = _list.AddComponent<ScrollRect>();
        _scroll.horizontal = false;
        _scroll.vertical = true;
        _scroll.movementType = MovementType.Elastic;
        _scroll.scrollSensitivity = h;
        list.Node("Viewport", v =>
        {
            v.Stretch(0, ListPadding, 0, ListPadding).With<RectMask>();
            _scroll.viewport = v.rect;
            v.Node("Content", ct =>
            {
                ct.rect.anchorMin = new Vector2(0, 1);
                ct.rect.anchorMax = new Vector2(1, 1);
                ct.rect.pivot = new Vector2(0.5f, 1);
                ct.rect.sizeDelta = new Vector2(0, h * options.Count);
                ct.rect.anchoredPosition = Vector2.Zero;
                _content = ct.rect;
                _scroll.content = ct.rect;
                for (int i = 0; i < options.Count; i++)
                {
                    int index = i;
                    var o = options[i];
                    ct.Button("Item " + i, "", b =>
                    {
                        b.At(Anchor.StretchTop, 0, -i * h, 12, h);
                        var bi = b.gameObject.GetComponent<Image>()!;
                        bi.color = i == _value ? selectedItemColor : new Color(0, 0, 0, 0);
                        b.Text("Text", o.text, font, t => t.Stretch(24, 0, 24, 0).Align(TextDirection.IsRightToLeft(o.text) ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft).NoWrap().Color(itemTextColor));
                        b.gameObject.GetComponent<Button>()!.onClick.AddListener(() => { Set(index, true); Hide(); });
                    });
                }
            });
        });
        Place();
        ScrollTo(_value);
        UISystem.Existing?.Refresh();
    }

    private float ItemHeight => itemHeight > 0 ? itemHeight : rectTransform.rect.height;

    /// <summary>
    /// Puts the list under the box when it fits there, else on the side with more room, its height
    /// capped to stay <see cref="screenMargin"/> inside the root canvas; narrower than the box when the canvas is.
    /// </summary>
    private void Place()
    {
        if (_listRect == null || _listRect.parent is not RectTransform root) return;
        var me = rectTransform;
        Span<Vector3> c = stackalloc Vector3[4];
        me.GetWorldCorners(c);
        // In the root canvas' units; its pivot is its centre, so these are also anchored positions.
        var bottomLeft = root.WorldToLocal(new Vector2(c[0].X, c[0].Y));
        var topRight = root.WorldToLocal(new Vector2(c[2].X, c[2].Y));
        var area = root.rect;
        float m = screenMargin;
        float full = ItemHeight * options.Count + 2 * ListPadding;
        float below = bottomLeft.Y - (area.yMin + m + bottomMargin);
        float above = area.yMax - m - topRight.Y;
        bool down = full <= below || below >= above;
        float height = MathF.Max(0, MathF.Min(full, down ? below : above));
        float width = MathF.Min(topRight.X - bottomLeft.X, area.width - 2 * m);
        float x = Math.Clamp(bottomLeft.X, area.xMin + m, MathF.Max(area.xMin + m, area.xMax - m - width));
        _listRect.pivot = new Vector2(0f, down ? 1f : 0f);
        _listRect.sizeDelta = new Vector2(width, height);
        _listRect.anchoredPosition = new Vector2(x, down ? bottomLeft.Y : topRight.Y);
        if (_shadow != null)
        {
            _shadow.pivot = _listRect.pivot;
            _shadow.sizeDelta = new Vector2(width, height);
            _shadow.anchoredPosition = _listRect.anchoredPosition + new Vector2(ShadowOffset * 0.5f, -ShadowOffset);
        }
        _placedFor = root.size;
        _placedAt = me.position;
    }

    /// <summary>Scrolls the open list so option <paramref name="index"/> sits in the middle of the view, as far as the ends allow.</summary>
    public void ScrollTo(int index)
    {
        if (_content == null || _scroll?.viewport == null) return;
        float h = ItemHeight;
        float view = _scroll.viewport.rect.height;
        float range = MathF.Max(0, h * options.Count - view);
        float y = Math.Clamp(index * h - (view - h) * 0.5f, 0, range);
        _content.anchoredPosition = new Vector2(0, y);
        _scroll.StopMovement();
    }

    protected internal override void Update()
    {
        base.Update();
        if (_list == null) return;
        if (Input.GetKeyDown(Key.Escape)) { Hide(); return; }
        // The window was resized or the box moved: fit the list again.
        if (_listRect?.parent is RectTransform root && (root.size != _placedFor || rectTransform.position != _placedAt)) Place();
    }

    public void Hide()
    {
        if (_list != null) Destroy(_list);
        if (_blocker != null) Destroy(_blocker);
        _list = null;
        _blocker = null;
        _listRect = null;
        _shadow = null;
        _content = null;
        _scroll = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        var src = (Dropdown)source;
        onValueChanged = new UIEvent<int>(); onValueChanged.CopyFrom(src.onValueChanged);
        _list = null;
        _blocker = null;
        _listRect = null;
        _shadow = null;
        _content = null;
        _scroll = null;
    }
}
