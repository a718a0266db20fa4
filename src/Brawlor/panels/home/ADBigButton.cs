/*
 * Update shows the button only while a video can play, and a press runs the video and passes the
 * growth to the local player's role.
 */
using ExtensionX;

/// <summary>The large video button of the home screen: a rewarded video makes the fighter bigger for the coming match.</summary>
public class ADBigButton : Behaviour
{
    public const string Placement = "gi_bigger_rew";

    public Button? adBtn;
    public float big = 2f;
    public Action? onAD_Complete;

    protected override void Awake() => adBtn?.onClick.AddListener(OnADBtn);

    protected override void Update()
    {
        if (adBtn == null) return;
        bool can = AD.Instance.CanVideoAd(Placement);
        // Acting only on a change keeps the pop-in from restarting each frame.
        if (adBtn.gameObject.activeSelf != can)
        {
            adBtn.gameObject.SetActive(can);
            if (can) PanelFx.PopIn(adBtn.transform);
        }
    }

    public void OnADBtn()
    {
        if (HomePanel.DialogOpen) return;
        Analytics.BrawlorEvent(Analytics.EventType.game_homebig_click, "", 0, 0, 0, 0, "", "", "", 0, "");
        AD.Instance.ShowVideo(Placement, ok =>
        {
            if (!ok || this == null) return;
            RoleManager.Instance.LocalPlayer?.AddGrowWeapon(big);
            // Switching off the whole object also stops Update, which would otherwise show the
            // button again.
            gameObject.SetActive(false);
            onAD_Complete?.Invoke();
        });
    }
}
