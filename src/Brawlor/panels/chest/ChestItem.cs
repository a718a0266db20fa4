using System.Collections;
using System.Globalization;
using ExtensionX;

/// <summary>One box of the chest draw: closed until a key opens it, then its gold or item shows.</summary>
public class ChestItem : Behaviour
{
    public const string ClipClose = "A_box_close";
    public const string ClipOpen = "A_box_open";
    public const string ClipIdle = "A_box_idle";

    public int id;
    public int item_id;
    public ChestType type;
    public int num;
    public ChestPanel? panel;

    public SceneObject? chest_obj;
    public SceneObject? reward_obj;
    public Image? icon;
    public Text? reward_text;
    public AnimationPlayer? idleAnmation;
    public AnimationPlayer? boxAnmation;
    public Button? button;
    public Vector2 gold_size = new(150, 150);
    public Vector2 skin_size = new(230, 230);
    public Vector2 weapon_size = new(230, 230);

    /// <summary>Whether this box has been opened in the current draw.</summary>
    public bool Opened { get; private set; }

    /// <summary>
    /// The index must be the box's place in the panel's boxs list, because OnBoxOpened compares id
    /// with bestid, which is such a place.
    /// </summary>
    public void Bind(ChestPanel owner, int index)
    {
        panel = owner;
        id = index;
        button?.onClick.AddListener(OnOpenChest);
    }

    /// <summary>Fills the box for a new draw and shuts it.</summary>
    public void Init(int itemId, ChestType kind, int amount, string iconPath)
    {
        StopAllRoutines();
        item_id = itemId;
        type = kind;
        num = amount;
        Opened = false;
        if (icon != null)
        {
            icon.sprite = SkinItem.LoadSprite(iconPath);
            ((RectTransform)icon.transform).sizeDelta = kind switch
            {
                ChestType.Skin => skin_size,
                ChestType.Weapon => weapon_size,
                _ => gold_size,
            };
        }
        if (button != null) button.interactable = true;
        chest_obj?.SetActive(true);
        reward_obj?.SetActive(false);
        transform.Find("Effect")?.gameObject.SetActive(false);
        if (reward_text != null)
            reward_text.text = num.ToString(CultureInfo.InvariantCulture); // an item box counts 1
        boxAnmation?.Play(ClipClose);
    }

    public void PlayIdle() => idleAnmation?.Play(ClipIdle);

    public void StopIdle()
    {
        if (idleAnmation == null) return;
        idleAnmation.Stop();
        idleAnmation.Sample(0f);
    }

    /// <summary>Opens this box with a key; without a key, or when it is open already, nothing happens.</summary>
    public void OnOpenChest()
    {
        if (panel == null || Opened || !panel.CanClick()) return;
        Opened = true;
        if (button != null) button.interactable = false;
        StopIdle();
        boxAnmation?.Play(ClipOpen);
        var data = PlayerData.Instance;
        data.OpenChestBox(ChestPanel.KeysPerRound, () =>
        {
            switch (type)
            {
                case ChestType.Gold: data.AddGold(num, false); break;
                case ChestType.Skin: data.AddPlayerGetSkinID(item_id); break;
                case ChestType.Weapon: data.AddPlayerGetWeaponID(item_id); break;
            }
        });
        panel.OnBoxOpened(this);
        StartRoutine(Reveal());
        // Built without an unlock id: the box's prize is not part of this event.
        Analytics.BrawlorEvent(Analytics.EventType.game_cr_unlock, "", 0, 0, 0, 0, "", "", "", 0, "");
    }

    /// <summary>
    /// Two conditions end the loop: the open clip's length has passed, and four frames have gone
    /// by, the fourth switching on Effect. Without an animation player the length is 0, so the
    /// reward shows on frame 1 and the loop still runs on to frame 4.
    /// </summary>
    private IEnumerator Reveal()
    {
        float length = boxAnmation != null ? boxAnmation.GetClipLength(ClipOpen) : 0f;
        bool shown = false;
        int frames = 0;
        float t = 0f;
        while (!shown || frames < 4)
        {
            yield return null;
            frames++;
            t += Time.deltaTime;
            if (frames == 4) transform.Find("Effect")?.gameObject.SetActive(true);
            if (!shown && t >= length)
            {
                shown = true;
                chest_obj?.SetActive(false);
                reward_obj?.SetActive(true);
                if (reward_obj != null) PanelFx.PopIn(reward_obj.transform, 0f, 0.3f);
            }
        }
    }
}
