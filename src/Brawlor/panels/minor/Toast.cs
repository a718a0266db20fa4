/*
 * Puts one line of text over the other panels and animates it. Both Show overloads end in Tip,
 * which creates the shared panel if there is none, picks one of two labels by type, fills it and
 * switches its object on. ToastFx starts over each time its object becomes active and switches the
 * object off when its time is up, so activation is the signal that starts it.
 */
using ExtensionX;

public enum ToastType
{
    Normal = 0,
    Font = 1,
}

/// <summary>A short message line over everything; one instance, made on first use and kept.</summary>
public class Toast : BaseUI
{
    public Text? tip;
    public Text? font_tip;
    public static Toast? toast;

    static Toast()
    {
        // Statics can outlive a run of the engine in the same process, so the reference is dropped
        // on quit and the next run makes its own panel.
        EngineRuntime.ApplicationQuit += () => toast = null;
    }

    public static void Show(string tip, ToastType type) => Tip(tip, type);

    public static void Show(int key, ToastType type)
    {
        // An entry missing from the table shows its key, as the localized labels do.
        var s = LocalizationManager.Instance.GetString(key)
            ?? "localization_" + key.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Tip(s, type);
    }

    private static void Tip(string text, ToastType type)
    {
        if (toast == null) toast = UIManager.Instance.Show<Toast>(PanelLayer.Top, false, true, null, null);
        if (type == ToastType.Font)
        {
            if (toast.font_tip == null) return;
            toast.font_tip.text = text;
            toast.font_tip.gameObject.SetActive(true);
        }
        else
        {
            if (toast.tip == null) return;
            toast.tip.text = text;
            // Off and on again restarts its animation.
            toast.tip.gameObject.SetActive(false);
            toast.tip.gameObject.SetActive(true);
        }
    }

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        if (tip != null) tip.gameObject.SetActive(false);
        if (font_tip != null) font_tip.gameObject.SetActive(false);
    }

    public override void OnDestroySelf()
    {
        base.OnDestroySelf();
        // Only the shared instance clears the field; destroying another Toast must not lose the
        // live one.
        if (ReferenceEquals(toast, this)) toast = null;
    }
}

/// <summary>
/// The toast text's animation: pops in, holds, fades out and then switches its object off. An optional
/// backing card shows and fades with it.
/// </summary>
public class ToastFx : Behaviour
{
    public float popTime = 0.18f;
    public float holdTime = 1.4f;
    public float fadeTime = 0.35f;
    public float rise = 40f;
    /// <summary>Drawn behind the text (a sibling placed before it).</summary>
    public RectTransform? backing;

    private float _elapsed;
    private CanvasGroup? _group, _backingGroup;
    /// <summary>
    /// Rest positions, read once at the first enable. Apply moves both transforms, so reading them
    /// again after a fade would take the lifted place as home and the toast would creep upwards.
    /// </summary>
    private Vector3 _home, _backingHome;
    private bool _placed;

    public float Length => popTime + holdTime + fadeTime;

    protected override void OnEnable()
    {
        _group ??= gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        if (!_placed)
        {
            _home = transform.localPosition;
            if (backing != null) _backingHome = backing.localPosition;
            _placed = true;
        }
        if (backing != null)
        {
            _backingGroup ??= backing.gameObject.GetComponent<CanvasGroup>() ?? backing.gameObject.AddComponent<CanvasGroup>();
            backing.gameObject.SetActive(true);
        }
        _elapsed = 0f;
        // Applied at once so the text does not appear for a moment with the alpha and lift left by
        // the last fade.
        Apply();
    }

    protected override void Update()
    {
        // Unscaled time keeps the toast running while the game's time scale is zero.
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed >= Length)
        {
            gameObject.SetActive(false);
            return;
        }
        Apply();
    }

    protected override void OnDisable()
    {
        if (backing != null) backing.gameObject.SetActive(false);
    }

    private void Apply()
    {
        float scale, alpha = 1f, lift = 0f;
        if (_elapsed < popTime)
        {
            // A small overshoot: 0.6 → 1.06 → 1.
            float k = _elapsed / popTime;
            // k runs from 0 to 1 over popTime: 0.35 gives 0.83, 0.7 gives the peak 1.06, 0.85
            // gives 1.03.
            scale = k < 0.7f ? 0.6f + 0.46f * (k / 0.7f) : 1.06f - 0.06f * ((k - 0.7f) / 0.3f);
        }
        else
        {
            scale = 1f;
            // Negative during the hold, so nothing changes until the fade. With the default times,
            // 1.755 s gives 0.5: alpha 0.5 and a lift of 20.
            float f = (_elapsed - popTime - holdTime) / fadeTime;
            if (f > 0f)
            {
                alpha = 1f - f;
                lift = rise * f;
            }
        }
        var s = new Vector3(scale, scale, 1f);
        transform.localScale = s;
        transform.localPosition = _home + new Vector3(0f, lift, 0f);
        if (_group != null) _group.alpha = alpha;
        if (backing != null)
        {
            backing.localScale = s;
            backing.localPosition = _backingHome + new Vector3(0f, lift, 0f);
            if (_backingGroup != null) _backingGroup.alpha = alpha;
        }
    }
}
