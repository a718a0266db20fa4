/*
 * Logs that the chest was shown and, on the button press, resets the stored chest time, opens
 * ChestPanel and hides itself.
 */
using ExtensionX;

/// <summary>Announces an earned chest and leads into the draw.</summary>
public class GetChestPanel : BaseUI
{
    public Button? openBtn;
    public override Button? DefaultButton => openBtn;

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        openBtn?.onClick.AddListener(OnOpenChest);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        Analytics.BrawlorEvent(Analytics.EventType.game_cr_show, "", 0, 0, 0, 0, "", "", "", 0, "");
    }

    public void OnOpenChest()
    {
        // The time is reset on the press, not on show, so a panel that is shown but not pressed
        // leaves it unchanged.
        PlayerData.Instance.SetChestTime(0);
        Analytics.BrawlorEvent(Analytics.EventType.game_cr_open, "", 0, 0, 0, 0, "", "", "", 0, "");
        UIManager.Instance.Show<ChestPanel>(PanelLayer.Chest, true, true, null, null);
        Hide();
    }
}
