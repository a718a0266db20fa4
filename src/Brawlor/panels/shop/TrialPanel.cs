/*
 * Settles an item loan that has no matches left: it is either extended or dropped. CheckOpen reads
 * the stored loan and hands its id and kind to OnShow, which picks the icon. A successful video in
 * OnAd refills the stored match count, and OnHide then reads that count to decide whether the
 * borrowed ids stay, so closing without the reward ends the loan.
 */
using ExtensionX;

/// <summary>
/// After a won match whose item loan has just run out: offers to extend the loan of the borrowed skin
/// or weapon by a rewarded video.
/// </summary>
public class TrialPanel : BaseUI
{

    public Image? icon;
    public Button? adBtn;
    public string adID = "gi_freeskin_rev";
    public string iconPath = "";
    public int free_use_id;
    public ChestType free_type = ChestType.Skin;
    /// <summary>Closes the offer (bound on the template).</summary>
    public Button? closeBtn;
    public override Button? DefaultButton => adBtn != null && adBtn.gameObject.activeInHierarchy && adBtn.IsInteractable() ? adBtn : closeBtn;

    /// <summary>Opens the offer when the loan has no match left and an item is still borrowed; returns whether it did.</summary>
    public static bool CheckOpen()
    {
        var data = PlayerData.Instance;
        if (data.GetFreeTimes() > 0) return false;
        int s = data.GetFreeSkin(), w = data.GetFreeWeapon();
        // A borrowed skin wins over a borrowed weapon: skin 2 with weapon 3 offers 2 as a Skin,
        // skin -1 with weapon 3 offers 3 as a Weapon.
        int id = s > 0 ? s : w > 0 ? w : 0;
        if (id == 0) return false;
        var kind = s <= 0 && w > 0 ? ChestType.Weapon : ChestType.Skin;
        UIManager.Instance.Show<TrialPanel>(PanelLayer.Result, true, true, new object[] { id, kind }, null);
        return true;
    }

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        adBtn?.onClick.AddListener(OnAd);
        closeBtn?.onClick.AddListener(Hide);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        if (parameter is object[] { Length: >= 2 } args && args[0] is int id && args[1] is ChestType kind)
        {
            free_use_id = id;
            free_type = kind;
        }
        var help = GameDataHelp.Instance;
        iconPath = (free_type == ChestType.Weapon ? help.GetWeponresConfig(free_use_id)?.icon : help.GetRoleConfig(free_use_id)?.icon) ?? "";
        if (icon != null) icon.sprite = SkinItem.LoadSprite(iconPath);
    }

    protected override void Update()
    {
        // Skipped while a video is pending, or the next frame could enable the button that OnAd
        // has just disabled.
        if (adBtn != null && adBtn.gameObject.activeSelf && !_waiting) adBtn.interactable = AD.Instance.CanVideoAd(adID);
    }

    private bool _waiting;

    private void OnAd()
    {
        if (_waiting) return;
        _waiting = true;
        if (adBtn != null) adBtn.interactable = false;
        AD.Instance.ShowVideo(adID, ok =>
        {
            _waiting = false;
            // The panel may be destroyed before the video reports back.
            if (this == null) return;
            if (adBtn != null) adBtn.interactable = true;
            if (!ok) return;
            // Must come before Hide, since OnHide clears the borrowed ids when the count is 0 or
            // less.
            PlayerData.Instance.SetFreeTimes(GameOtherConfig.Instance.freeTimes);
            Hide();
        });
    }

    public override void OnHide()
    {
        base.OnHide();
        var data = PlayerData.Instance;
        if (data.GetFreeTimes() <= 0)
            PlayerData.Step("loan over", () =>
            {
                data.SetFreeSkin(-1);
                data.SetFreeWeapon(-1);
            });
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A clone has no pending video whose callback would reset the flag.
        _waiting = false;
    }
}
