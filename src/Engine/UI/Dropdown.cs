namespace Brawlor.Engine;

/// <summary>
/// A drop-down: shows the chosen option in <see cref="captionText"/>; a click opens a list above
/// everything else (a full-screen blocker behind it closes it), a click on an item chooses it.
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

    private SceneObject? _list, _blocker;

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
        if (captionText != null) captionText.text = o?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image != null;
        }
    }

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
        var me = rectTransform;
        float h = itemHeight > 0 ? itemHeight : me.rect.height;
        int font = itemFontSize > 0 ? itemFontSize : captionText?.fontSize ?? 36;

        // The blocker catches every press outside the list.
        _blocker = SceneObject.CreateWith<RectTransform>("Blocker", root);
        _blocker.layer = gameObject.layer;
        var bc = _blocker.AddComponent<Canvas>();
        bc.overrideSorting = true;
        bc.sortingOrder = 29999;
        _blocker.AddComponent<GraphicRaycaster>();
        ((RectTransform)_blocker.transform).Stretch();
        _blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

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
        img.color = listColor;
        var lrt = list.rect;
        float width = me.rect.width;
        float total = h * options.Count + 12;
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
        lrt.pivot = new Vector2(0f, 1f);
        lrt.sizeDelta = new Vector2(width, total);
        // Under the drop-down, or above it when the screen ends first.
        Span<Vector3> corners = stackalloc Vector3[4];
        me.GetWorldCorners(corners);
        var below = corners[0];
        float pixelsPerUnit = me.lossyScale.Y;
        if (below.Y - total * pixelsPerUnit < 0)
        {
            lrt.pivot = new Vector2(0f, 0f);
            lrt.position = corners[1];
        }
        else lrt.position = below;
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var o = options[i];
            list.Button("Item " + i, "", b =>
            {
                b.At(Anchor.StretchTop, 0, -6 - i * h, 12, h);
                var bi = b.gameObject.GetComponent<Image>()!;
                bi.color = i == _value ? selectedItemColor : new Color(0, 0, 0, 0);
                b.Text("Text", o.text, font, t => t.Stretch(24, 0, 24, 0).Align(TextAnchor.MiddleLeft).Color(itemTextColor));
                b.gameObject.GetComponent<Button>()!.onClick.AddListener(() => { Set(index, true); Hide(); });
            });
        }
        UISystem.Current?.Refresh();
    }

    public void Hide()
    {
        if (_list != null) Destroy(_list);
        if (_blocker != null) Destroy(_blocker);
        _list = null;
        _blocker = null;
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
    }
}
