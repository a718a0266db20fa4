/*
 * Holds an editable string and a caret index, and mirrors them into a label, a placeholder and a
 * caret image. Selection drives focus: ActivateInputField and DeactivateInputField change the UI
 * system's selection, and OnSelect and OnDeselect then run Focus and EndEdit. While focused,
 * Update feeds typed characters to Insert, editing keys to HandleKey, and ends with UpdateCaret.
 * Text changes go through SetText, which keeps the caret within the text and refreshes the label
 * before raising onValueChanged.
 */
using System.Text;

namespace Brawlor.Engine;

/// <summary>
/// A single-line text entry. A click focuses it; typed characters go in at the caret; Backspace,
/// Delete, arrows, Home and End edit; Enter (or a press elsewhere) ends editing and raises
/// <see cref="onEndEdit"/> with the text.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    /// <summary>
    /// Index into _text in UTF-16 units, from 0 to _text.Length, so a character outside the basic
    /// plane spans two positions.
    /// </summary>
    private int _caret;
    private bool _focused;
    private float _blinkStart;
    private float _repeatAt;
    /// <summary>
    /// Only the latest editing key pressed repeats; pressing another takes the repeat over.
    /// </summary>
    private Key _repeatKey;
    private Image? _caretImage;
    /// <summary>
    /// Caret index and label string for which the caret was last placed. -1 matches no real index
    /// and so forces a new placement.
    /// </summary>
    private int _caretShownFor = -1;
    private string? _caretShownText;

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public Color caretColor = new(1f, 1f, 1f, 0.9f);
    /// <summary>Caret width in canvas units (default 4).</summary>
    public float caretWidth = 4f;
    /// <summary>Caret blinks per second (default 0.85).</summary>
    public float caretBlinkRate = 0.85f;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    /// <summary>Optional filter: given the text, the caret and the character, returns the character to insert or '\0'.</summary>
    public Func<string, int, char, char>? onValidateInput;

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _focused;
    public int caretPosition { get => _caret; set => _caret = Math.Clamp(value, 0, _text.Length); }

    /// <summary>
    /// Null becomes empty and text over the limit is cut. Setting the same text still refreshes the
    /// label but raises no event, even when notify is true.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) { ShowText(); return; }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        ShowText();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>
    /// A password shows one bullet per UTF-16 unit, so _caret indexes the shown string just as it
    /// does _text.
    /// </summary>
    private void ShowText()
    {
        if (textComponent != null)
            textComponent.text = contentType == InputContentType.Password ? new string('•', _text.Length) : _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !_focused;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        var ui = UISystem.Existing;
        // Selecting this object is left to bring focus through OnSelect. Focus is called directly
        // only when the object is already selected or no UI system exists.
        if (ui != null && ui.currentSelectedGameObject != gameObject) { ui.SetSelectedGameObject(gameObject); return; }
        Focus();
    }

    public void DeactivateInputField()
    {
        var ui = UISystem.Existing;
        if (ui != null && ui.currentSelectedGameObject == gameObject) { ui.SetSelectedGameObject(null); return; }
        EndEdit();
    }

    private void Focus()
    {
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        _blinkStart = Time.unscaledTime;
        ShowText();
    }

    private void EndEdit()
    {
        if (!_focused) return;
        // Cleared before onEndEdit is raised, so a handler that deactivates the field again
        // returns at the check above instead of raising the event twice.
        _focused = false;
        ShowText();
        if (_caretImage != null) _caretImage.enabled = false;
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == 0) ActivateInputField();
    }

    public void OnSelect(PointerEventData? eventData) => Focus();
    public void OnDeselect(PointerEventData? eventData) => EndEdit();

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = EngineRuntime.Current.Input;
        var typed = input.typedChars;
        // Typed characters go in before Enter is checked, so those arriving in the same frame are
        // part of the submitted text.
        for (int i = 0; i < typed.Count; i++) Insert(typed[i]);
        if (input.GetKeyDown(Key.Enter)) { DeactivateInputField(); return; }
        // Escape ends editing just as Enter does and keeps the text typed so far.
        if (input.GetKeyDown(Key.Escape)) { DeactivateInputField(); return; }
        HandleKey(input, Key.Backspace);
        HandleKey(input, Key.Delete);
        HandleKey(input, Key.Left);
        HandleKey(input, Key.Right);
        if (input.GetKeyDown(Key.Home)) { _caret = 0; _blinkStart = Time.unscaledTime; }
        if (input.GetKeyDown(Key.End)) { _caret = _text.Length; _blinkStart = Time.unscaledTime; }
        UpdateCaret();
    }

    private void HandleKey(InputState input, Key k)
    {
        bool fire = input.GetKeyDown(k);
        float now = Time.unscaledTime;
        // A held key repeats after 0.45 seconds and then every 0.05 seconds, at most once per
        // frame. Unscaled time keeps this working while the game is paused.
        if (fire) { _repeatKey = k; _repeatAt = now + 0.45f; }
        else if (_repeatKey == k && input.GetKey(k) && now >= _repeatAt) { fire = true; _repeatAt = now + 0.05f; }
        if (!fire) return;
        _blinkStart = now;
        switch (k)
        {
            case Key.Backspace when _caret > 0:
                // A surrogate pair is removed whole; deleting one half would leave invalid text.
                // The caret moves first, so onValueChanged handlers already see its new position.
                int n = _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
                _caret -= n;
                SetText(_text.Remove(_caret, n), true);
                break;
            case Key.Delete when _caret < _text.Length:
                SetText(_text.Remove(_caret, char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1), true);
                break;
            case Key.Left when _caret > 0:
                _caret -= _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) ? 2 : 1;
                break;
            case Key.Right when _caret < _text.Length:
                _caret += char.IsHighSurrogate(_text[_caret]) && _caret + 1 < _text.Length ? 2 : 1;
                break;
        }
    }

    private void Insert(int codepoint)
    {
        // Drops control characters, and also surrogate values and numbers beyond Unicode, for
        // which ConvertFromUtf32 would throw.
        if (codepoint < 32 || codepoint == 127 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint < 0xE000)) return;
        string s = char.ConvertFromUtf32(codepoint);
        if (s.Length == 1)
        {
            char c = s[0];
            if (!Accepts(c)) return;
            // The filter runs after Accepts and may swap the character; what it returns is
            // inserted without a second check.
            if (onValidateInput != null) { c = onValidateInput(_text, _caret, c); if (c == '\0') return; }
            s = c.ToString();
        }
        else if (contentType is InputContentType.IntegerNumber or InputContentType.DecimalNumber or InputContentType.Alphanumeric) return;
        // The limit counts UTF-16 units, so a surrogate pair needs room for two.
        if (characterLimit > 0 && _text.Length + s.Length > characterLimit) return;
        var next = _text.Insert(_caret, s);
        _caret += s.Length;
        SetText(next, true);
        _blinkStart = Time.unscaledTime;
    }

    /// <summary>
    /// Judges typed characters only; text assigned from code does not pass through here. A minus
    /// sign is taken only at the very start and only once: with the caret at 0, "12" can become
    /// "-12".
    /// </summary>
    private bool Accepts(char c) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _caret == 0 && !_text.Contains('-')),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '.' && !_text.Contains('.')) || (c == '-' && _caret == 0 && !_text.Contains('-')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void UpdateCaret()
    {
        var tc = textComponent;
        if (tc == null) return;
        // The caret is built on first use as a child of the label, so it moves along when the
        // label scrolls.
        if (_caretImage == null)
        {
            var go = SceneObject.CreateWith<RectTransform>("Caret", tc.transform);
            go.layer = gameObject.layer;
            _caretImage = go.AddComponent<Image>();
            _caretImage.raycastTarget = false;
        }
        _caretImage.color = caretColor;
        // Each blink has an equal on and off half: at 0.85 per second, each lasts 1 / 1.7, about
        // 0.59 seconds. Edits reset _blinkStart, which restarts the visible half. A rate of 0 or
        // less keeps the caret lit.
        bool on = caretBlinkRate <= 0 || ((Time.unscaledTime - _blinkStart) * caretBlinkRate * 2f % 2f) < 1f;
        _caretImage.enabled = on;
        // Measuring text is skipped while the caret index and the label's string instance are
        // unchanged.
        if (_caretShownFor == _caret && ReferenceEquals(_caretShownText, tc.text)) return;
        _caretShownFor = _caret;
        _caretShownText = tc.text;
        // Caret x: width of the text before it, from where the label's line starts.
        var r = tc.rectTransform.rect;
        var shown = tc.text;
        int idx = Math.Min(_caret, shown.Length);
        var probe = shown[..idx];
        float before = Measure(tc, probe), all = Measure(tc, shown);
        float align = (int)tc.alignment % 3 * 0.5f;
        // Alignment shares out the spare width: a 100-wide text centred in a 300-wide label starts
        // 100 from the left edge.
        float start = r.xMin + (r.width - all) * align;
        var crt = _caretImage.rectTransform;
        crt.anchorMin = crt.anchorMax = new Vector2(0f, 0.5f);
        crt.pivot = new Vector2(0.5f, 0.5f);
        crt.sizeDelta = new Vector2(caretWidth, tc.fontSize * 1.2f);
        // Measured from the label's left edge, because the caret is anchored there rather than at
        // the pivot.
        float caretX = start - r.xMin + before;
        crt.anchoredPosition = new Vector2(caretX, 0f);
        // Long text scrolls inside its clipping area so the caret stays in view.
        if (tc.rectTransform.parent is RectTransform area && tc.alignment is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft)
        {
            float visible = area.rect.width;
            var ap = tc.rectTransform.anchoredPosition;
            // Text that fits returns to offset 0; otherwise the present scroll is kept until the
            // caret would leave the view. With 200 visible, a caret width of 4 and caretX 250, the
            // offset becomes 200 - 4 - 250 = -54, which puts the caret at 196. The left-edge check
            // comes last, so it wins in a very narrow area.
            float offset = all <= visible ? 0f : ap.X;
            if (caretX + offset > visible - caretWidth) offset = visible - caretWidth - caretX;
            if (caretX + offset < 0f) offset = -caretX;
            if (offset != ap.X) tc.rectTransform.anchoredPosition = new Vector2(offset, ap.Y);
        }
    }

    private static float Measure(Text tc, string s)
    {
        if (s.Length == 0) return 0f;
        var l = TextLayout.Build(s, tc.fontSize, tc.fontStyle, 0f, false, float.PositiveInfinity, float.PositiveInfinity, 1f);
        return l.Width;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        var src = (InputField)source;
        // The clone gets its own event objects, so listeners added to it later do not land on the
        // source.
        onValueChanged = new UIEvent<string>(); onValueChanged.CopyFrom(src.onValueChanged);
        onEndEdit = new UIEvent<string>(); onEndEdit.CopyFrom(src.onEndEdit);
        _focused = false;
        // Without a reference, UpdateCaret builds a caret for this field instead of moving one it
        // was handed.
        _caretImage = null;
        _caretShownFor = -1;
    }
}
