/*
 * Picks an unowned skin or weapon, offers it behind a rewarded video and records the loan in
 * PlayerData once the video succeeds. OnEnable restores or draws the offer and hides the button;
 * Update then shows the button while a video is available and no lent matches remain. The offer
 * lives in two static fields, so all instances share it, and an id of 0 means there is none.
 */
using ExtensionX;

/// <summary>
/// The free-equipment offer of the home screen: a skin or weapon the player does not own, lent for
/// <see cref="GameOtherConfig.freeTimes"/> matches after a rewarded video.
/// </summary>
public class FreeEquip : Behaviour
{
    public static int free_use_id;
    public static ChestType free_type = ChestType.Skin;

    public Button? freeEquipBtn;
    public Image? freeEquipIcon;
    public string flag = nameof(HomePanel);
    public string adID = "gi_roleup_rev_try";
    /// <summary>
    /// When false, an offer already held in the static fields survives the panel being enabled
    /// again; only an empty one is drawn anew.
    /// </summary>
    public bool actvieReferesh = true;
    public Action? onEvent;
    public List<int> temp = new();

    static FreeEquip()
    {
        // Static fields outlive any single component, so they are reset on quit.
        EngineRuntime.ApplicationQuit += () => { free_use_id = 0; free_type = ChestType.Skin; };
    }

    protected override void Awake() => freeEquipBtn?.onClick.AddListener(OnFreeEquip);

    protected override void OnEnable()
    {
        var data = PlayerData.Instance;
        if (free_use_id == 0 && data.GetFreeTimes() > 0)
        {
            if (data.GetFreeWeapon() > 0) { free_use_id = data.GetFreeWeapon(); free_type = ChestType.Weapon; }
            // Checked after the weapon, so the skin wins if both saved ids are positive. The -1
            // that OnFreeEquip stores for the other kind fails both tests.
            if (data.GetFreeSkin() > 0) { free_use_id = data.GetFreeSkin(); free_type = ChestType.Skin; }
        }
        if (actvieReferesh || free_use_id == 0) Draw();
        ShowIcon();
        freeEquipBtn?.gameObject.SetActive(false);
    }

    /// <summary>Draws a new offer: skins first half the time, weapons first otherwise, each falling back on the other.</summary>
    public void Draw()
    {
        var cfg = GameOtherConfig.Instance;
        // The setting is a chance in thousandths: at 300, draws 0 to 299 put skins first, about
        // 30% of the time.
        bool skinFirst = GameRandom.Range(0, 1000) < cfg.game_skin_time;
        var (firstList, firstType, secondList, secondType) = skinFirst
            ? (cfg.freeSkins, ChestType.Skin, cfg.freeWeapons, ChestType.Weapon)
            : (cfg.freeWeapons, ChestType.Weapon, cfg.freeSkins, ChestType.Skin);
        int id = Pick(firstList, firstType);
        var type = firstType;
        if (id == 0) { id = Pick(secondList, secondType); type = secondType; }
        // Stays 0 when both lists are exhausted, which keeps Update from showing the button.
        free_use_id = id;
        free_type = type;
    }

    /// <summary>
    /// Returns a random unowned id, or 0 when none is left. An id listed twice in the config is
    /// twice as likely.
    /// </summary>
    private int Pick(int[] ids, ChestType type)
    {
        var owned = type == ChestType.Weapon ? PlayerData.Instance.GetPlayerGetWeaponID() : PlayerData.Instance.GetPlayerGetSkinID();
        temp.Clear();
        foreach (var id in ids) if (!owned.Contains(id)) temp.Add(id);
        return temp.Count == 0 ? 0 : temp[GameRandom.Range(0, temp.Count)];
    }

    /// <summary>The icon path of an offer: the weapon's or the skin's icon, by row position.</summary>
    public static string? IconOf(ChestType type, int id)
    {
        if (id <= 0) return null;
        var help = GameDataHelp.Instance;
        return type == ChestType.Weapon ? help.GetWeponresConfig(id)?.icon : help.GetRoleConfig(id)?.icon;
    }

    private void ShowIcon()
    {
        if (freeEquipIcon == null) return;
        var path = IconOf(free_type, free_use_id);
        var sprite = path != null ? Resources.Load<Sprite>(path) : null;
        // Without a sprite the previous picture stays.
        if (sprite != null) freeEquipIcon.sprite = sprite;
    }

    protected override void Update()
    {
        if (freeEquipBtn == null) return;
        if (PlayerData.Instance.GetFreeTimes() <= 0 && free_use_id != 0)
        {
            bool can = AD.Instance.CanVideoAd(adID);
            // Acts only on a change, so the pop-in plays once per appearance and not every frame.
            if (freeEquipBtn.gameObject.activeSelf != can)
            {
                freeEquipBtn.gameObject.SetActive(can);
                if (can) PanelFx.PopIn(freeEquipBtn.transform);
            }
        }
    }

    public void OnFreeEquip()
    {
        if (HomePanel.DialogOpen) return;
        Analytics.BrawlorEvent(Analytics.EventType.reward_btn_click, "", 0, 0, 0, 0, "", "", "", AD.Instance.CanVideoAd(adID) ? 1 : 0, flag);
        AD.Instance.ShowVideo(adID, ok =>
        {
            // The component may be destroyed before the video reports back.
            if (!ok || this == null) return;
            var data = PlayerData.Instance;
            if (free_use_id != 0)
            {
                // The loan's matches and the loaned item are one step: never matches without the item.
                PlayerData.Step("loan", () =>
                {
                    data.SetFreeTimes(GameOtherConfig.Instance.freeTimes);
                    if (free_type == ChestType.Weapon)
                    {
                        data.SetFreeWeapon(free_use_id);
                        data.SetFreeSkin(-1);
                    }
                    else
                    {
                        data.SetFreeSkin(free_use_id);
                        data.SetFreeWeapon(-1);
                    }
                });
                if (free_type == ChestType.Weapon) new ChangeSkinOrWeaponMsg(Ability.Weapon, free_use_id).Send();
                else
                {
                    new ChangeSkinOrWeaponMsg(Ability.Skin, free_use_id).Send();
                    ShowIcon();
                }
                freeEquipBtn?.gameObject.SetActive(false);
                // Cleared last, because the loan step and the messages above still read it. At 0,
                // Update no longer brings the button back.
                free_use_id = 0;
            }
            Analytics.BrawlorEvent(Analytics.EventType.reward_ad_complete, "", 0, 0, 0, 0, "", "", "", 0, flag);
            onEvent?.Invoke();
        });
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // Gives the clone its own scratch list, so one component's Pick cannot disturb another's.
        temp = new List<int>();
    }
}
