/*
 * Shows one reward and hands control back to its opener, which sets Callback after Show returns,
 * as SignPanel does to chain its pop-ups.
 */
using ExtensionX;

/// <summary>A small reward pop-up: an amount and a button that closes it, then runs <see cref="Callback"/>.</summary>
public class SignGetPanel : BaseUI
{
    public Button? _getBtn;
    public Text? _number;
    public RectTransform? card;
    public Action? Callback;

    public Button? GetBtn => _getBtn;
    public override Button? DefaultButton => _getBtn;
    public Text? Number => _number;

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        _getBtn?.onClick.AddListener(OnGet);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        PanelFx.PopIn(card);
    }

    private void OnGet()
    {
        // Taken and cleared first, so a repeated press cannot run it twice; it runs after the
        // close because it may open the next pop-up.
        var call = Callback;
        Callback = null;
        UIManager.Instance.DestroyUI(this, null);
        call?.Invoke();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        Callback = null;
    }
}
