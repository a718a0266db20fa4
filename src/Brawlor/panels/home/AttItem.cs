/*
 * Shows one attribute's level and raises it by one per purchase. Refresh compares the gold with
 * the price and puts the item in one of three states: payable, short of gold or at the maximum.
 * While gold is short, Update keeps calling CheckVideo, which switches between the price and the
 * video offer. A press goes to OnGoldUp or OnAD_Up by what is showing, and both end in LevelUp,
 * which stores the level and refreshes the display.
 */
using System.Globalization;
using ExtensionX;

/// <summary>
/// One attribute upgrade of the home screen (move speed, weapon growth, weapon length): paid with gold,
/// or with a rewarded video when the gold is short.
/// </summary>
public class AttItem : Behaviour
{
    public const int KeyNotEnoughGold = 113;

    public Ability type = Ability.Speed;
    /// <summary>
    /// True while the next level costs more than the player has; only then does Update poll for a
    /// video.
    /// </summary>
    public bool checkAd;
    public AnimationPlayer? ability_guide;
    public SceneObject? jt_node;
    public SceneObject? ad_node;
    public Text? gold_text;
    public SceneObject? eff;
    public Button? btn;
    public Text? att_text;
    public SceneObject? upEff;

    /// <summary>Raised after every level gain (the UI bot and the run report count them).</summary>
    public static event Action<AttItem>? Upgraded;

    public string AdPos => type switch
    {
        Ability.Growth => "gi_roleup_rev_growth",
        Ability.Length => "gi_roleup_rev_length",
        _ => "gi_roleup_rev_speed",
    };

    protected override void Awake() => btn?.onClick.AddListener(OnBtnClick);

    public void Init()
    {
        Refresh();
        ShowGuideAbility();
        upEff?.SetActive(false);
    }

    public void OnGoldChanged() => Refresh();

    public int GetAttLevel() => type switch
    {
        Ability.Growth => PlayerData.Instance.GetWeaponGrowthAttLevel(),
        Ability.Length => PlayerData.Instance.GetWeaponlengthAttLevel(),
        _ => PlayerData.Instance.GetMoveSpeedAttLevel(),
    };

    public int GetAttMaxLevel() => Table().Length;

    public RoleAttConfig GetConfig(int level)
    {
        var t = Table();
        // Levels count from 1 and rows from 0, so level 3 reads t[2]. Levels outside the table use
        // the nearest row, but the table must have at least one row, as Clamp throws when its
        // maximum is below its minimum.
        return t[Math.Clamp(level, 1, t.Length) - 1];
    }

    private RoleAttConfig[] Table()
    {
        var g = GameDataHelp.Instance.gameConfig;
        return type switch { Ability.Growth => g.weaponGrowtnAtt, Ability.Length => g.weaponLengthAtt, _ => g.moveSpeedAtt };
    }

    /// <summary>
    /// Stores the level and logs the attribute's click event, for levels gained by gold and by
    /// video alike.
    /// </summary>
    public void SetAttLevel(int level)
    {
        var data = PlayerData.Instance;
        switch (type)
        {
            case Ability.Growth: data.SetWeaponGrowthAttLevel(level); Event(Analytics.EventType.game_growth_click); break;
            case Ability.Length: data.SetWeaponlengthAttLevel(level); Event(Analytics.EventType.game_length_click); break;
            default: data.SetMoveSpeedAttLevel(level); Event(Analytics.EventType.game_speed_click); break;
        }
    }

    private static void Event(Analytics.EventType e) => Analytics.BrawlorEvent(e, "", 0, 0, 0, 0, "", "", "", 0, "");

    /// <summary>Shows the next level's value and price, or "Max"; a price the player cannot pay may turn into a video offer.</summary>
    public void Refresh()
    {
        checkAd = false;
        int max = GetAttMaxLevel();
        if (max == 0) return;
        int gold = PlayerData.Instance.GetGold();
        int level = GetAttLevel();
        // The row of the current level gives both the value shown and the price of the step to the
        // next one.
        var row = GetConfig(level);
        if (att_text != null) att_text.text = row.att.ToString(CultureInfo.InvariantCulture);
        if (level < max)
        {
            if (gold_text != null) gold_text.text = row.gold.ToString(CultureInfo.InvariantCulture);
            jt_node?.SetActive(true);
            // With 40 gold and a price of 50 the video check takes over; with exactly 50 the level
            // can be bought.
            if (gold < row.gold)
            {
                gold_text?.gameObject.SetActive(false);
                checkAd = true;
                CheckVideo();
            }
            else
            {
                gold_text?.gameObject.SetActive(true);
                if (btn != null) btn.interactable = true;
                eff?.SetActive(true);
                ad_node?.SetActive(false);
            }
        }
        else
        {
            if (gold_text != null) { gold_text.text = "Max"; gold_text.gameObject.SetActive(true); }
            jt_node?.SetActive(false);
            ad_node?.SetActive(false);
            eff?.SetActive(false);
            if (btn != null) btn.interactable = false;
        }
    }

    protected override void Update()
    {
        if (checkAd) CheckVideo();
    }

    private void CheckVideo()
    {
        // One flag drives four things: with a video ready the button, ad node and effect are on
        // and the price is hidden; without one the price shows and the button is locked. Each is
        // written only when it differs, as this runs every frame.
        bool v = AD.Instance.CanVideoAd(AdPos);
        if (btn != null && btn.interactable != v) btn.interactable = v;
        if (gold_text != null && gold_text.gameObject.activeSelf == v) gold_text.gameObject.SetActive(!v);
        if (ad_node != null && ad_node.activeSelf != v) ad_node.SetActive(v);
        if (eff != null && eff.activeSelf != v) eff.SetActive(v);
    }

    public void OnBtnClick()
    {
        if (HomePanel.DialogOpen) return;
        // The ad node's visibility decides how the level is paid for, so Refresh and CheckVideo
        // must keep it in line with the gold.
        if (ad_node != null && ad_node.activeSelf) OnAD_Up();
        else OnGoldUp();
    }

    public void OnGoldUp()
    {
        // A try to buy with gold ends the pointing guide, even when the purchase does not go
        // through.
        if (type == Ability.Speed) ability_guide?.gameObject.SetActive(false);
        int level = GetAttLevel();
        if (level >= GetAttMaxLevel()) return;
        int price = GetConfig(level).gold;
        var data = PlayerData.Instance;
        if (data.GetGold() < price)
        {
            Toast.Show(KeyNotEnoughGold, ToastType.Normal);
            return;
        }
        PlayerData.Step("upgrade", () =>
        {
            // The price is taken first, so the Refresh inside LevelUp already judges the next
            // level by the reduced gold.
            data.AddGold(-price, false);
            LevelUp(level + 1);
        });
    }

    public void OnAD_Up()
    {
        Analytics.BrawlorEvent(Analytics.EventType.reward_btn_click, "", 0, 0, 0, 0, "", "", "", AD.Instance.CanVideoAd(AdPos) ? 1 : 0, nameof(HomePanel));
        if (btn != null) btn.interactable = false;
        AD.Instance.ShowVideo(AdPos, ok =>
        {
            if (this == null) return; // the home screen went while the video played
            if (btn != null) btn.interactable = true;
            if (!ok) { Refresh(); return; }
            // The level is read after the video, not before it, so the gain builds on the current
            // value and stops at the last row.
            int level = GetAttLevel();
            if (level < GetAttMaxLevel()) LevelUp(level + 1);
            Analytics.BrawlorEvent(Analytics.EventType.reward_ad_complete, "", 0, 0, 0, 0, "", "", "", 0, nameof(HomePanel));
        });
    }

    private void LevelUp(int level)
    {
        if (upEff != null) PanelFx.Burst(upEff);
        // The level is stored before Refresh reads it back, and before the message and event go
        // out, so their receivers find the new level.
        SetAttLevel(level);
        Refresh();
        if (att_text != null) PanelFx.Punch(att_text.transform, 1.3f);
        new UpAbilityMsg(type).Send();
        Upgraded?.Invoke(this);
    }

    /// <summary>The speed item points at itself once in the player's life, the first time there are more than 4 gold.</summary>
    public void ShowGuideAbility()
    {
        if (type != Ability.Speed || ability_guide == null) return;
        var data = PlayerData.Instance;
        if (data.GetGold() > 4 && !data.GetPointGuide())
        {
            // The flag is stored before the animation plays, so leaving midway does not bring the
            // guide back. Exactly 4 gold is not enough; 5 is.
            data.SetPointGuide();
            ability_guide.gameObject.SetActive(true);
            ability_guide.Play();
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        checkAd = false;
    }
}
