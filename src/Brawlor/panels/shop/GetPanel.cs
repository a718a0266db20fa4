using ExtensionX;

/// <summary>The pop-up that shows the icon of an item just obtained; its button closes it and runs <see cref="Callback"/>.</summary>
public class GetPanel : BaseUI
{
    public Image? icon;
    public Button? _button;
    public override Button? DefaultButton => _button;
    public Action? Callback;
    /// <summary>The card that turns over to show the icon (optional).</summary>
    public AnimationPlayer? reveal;
    public const string RevealClip = "A_card_open";

    /// <summary>Shows the pop-up for the item at <paramref name="iconPath"/>.</summary>
    public static GetPanel? Open(string iconPath, PanelLayer layer, bool mask)
        => UIManager.Instance.Show<GetPanel>(layer, mask, true, iconPath, null);

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        _button?.onClick.AddListener(OnButton);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        if (icon != null && parameter is string path) icon.sprite = SkinItem.LoadSprite(path);
        reveal?.Play(RevealClip);
    }

    private void OnButton()
    {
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
