/*
 * Draws one shop cell and handles a press on it. Init binds the cell to a config row and its
 * panel; Refresh then derives the marks, progress and tint from the panel's owned, selected and
 * worn ids and from TaskCenter. Select writes the new choice into the panel, sends a message for
 * the preview and has the panel refresh its items, so the marks follow the panel's state and are
 * not set by the press itself.
 */
using System.Globalization;
using ExtensionX;

/// <summary>One item of the shop grid: its icon, whether it is owned, selected or worn, and its progress.</summary>
public class SkinItem : Behaviour
{
    public RoleSkinsConfig? _config;
    public SkinPanel? _panel;
    /// <summary>
    /// Ownership as of the last Refresh. Select relies on it, so a change in ownership needs a
    /// Refresh before the next press.
    /// </summary>
    public bool unLock;
    /// <summary>The page the item sits on.</summary>
    public int pageIndex;

    public SceneObject? _selectMark;
    public Image? _mainIcon;
    public SceneObject? _usedMark;
    public SceneObject? _lockMark;
    public Button? _selectButton;
    public SceneObject? _redPoint;
    public Slider? _progress;
    public Text? _progressText;
    public SceneObject? _randomSelect;

    private bool _iconLoaded;

    public bool UnLock => unLock;

    public bool IsWeapon => _config != null && _config.sub_id == SkinPanel.WeaponShowType;

    public void Init(SkinPanel panel, RoleSkinsConfig config)
    {
        _panel = panel;
        _config = config;
        // A new row needs a new icon, so the next Refresh must load again.
        _iconLoaded = false;
        _randomSelect?.SetActive(false);
        _selectButton?.onClick.AddListener(Select);
        Refresh();
    }

    /// <summary>The icon path of the item's skin or weapon row.</summary>
    public static string? IconOf(RoleSkinsConfig row)
        => row.sub_id == SkinPanel.WeaponShowType
            ? GameDataHelp.Instance.GetWeponresConfig(row.role_id)?.icon
            : GameDataHelp.Instance.GetRoleConfig(row.role_id)?.icon;

    public void Refresh()
    {
        if (_config == null || _panel == null) return;
        if (!_iconLoaded)
        {
            // Set before the lookup, so a row without an icon is not looked up again at each
            // refresh.
            _iconLoaded = true;
            var path = IconOf(_config);
            if (_mainIcon != null && path != null) _mainIcon.sprite = LoadSprite(path);
        }
        int kind = _config.sub_id, id = _config.role_id;
        unLock = _panel.OwnedOf(kind).Contains(id);
        // A locked item can be selected for preview, but the used mark also requires ownership.
        _selectMark?.SetActive(id == _panel.SelectedIdOf(kind));
        _usedMark?.SetActive(unLock && id == _panel.CurrentIdOf(kind));
        var tasks = TaskCenter.Instance;
        bool video = _config.type == (int)SkinType.AD && !unLock;
        if (_progress != null)
        {
            _progress.gameObject.SetActive(video);
            if (video)
            {
                int count = tasks.GetCount(_config.id), max = tasks.GetMaxCount(_config.id);
                // 1 of 3 gives a third of the bar and the text "1/3"; a maximum of 0 shows a full
                // bar instead of dividing by zero.
                _progress.value = max > 0 ? (float)count / max : 1f;
                if (_progressText != null)
                    _progressText.text = count.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);
            }
        }
        // The dot marks an achievement item whose task is complete but which is not owned yet.
        _redPoint?.SetActive(_config.type == (int)SkinType.Achievenment && !unLock && tasks.IsComplete(_config.id));
        _lockMark?.SetActive(!unLock);
        // A locked item shows what it is, a little greyed.
        if (_mainIcon != null) _mainIcon.color = unLock ? Color.white : LockedIcon;
    }

    private static readonly Color LockedIcon = new(0.78f, 0.8f, 0.86f, 1f);

    /// <summary>
    /// A texture is wrapped in a new sprite; a missing or different resource gives null.
    /// </summary>
    internal static Sprite? LoadSprite(string path)
        => Resources.Load(path) switch
        {
            Sprite s => s,
            Texture2D t => Sprite.Create(t),
            _ => null,
        };

    /// <summary>Previews the item on the fighter; an owned item is also equipped.</summary>
    public void Select()
    {
        // Presses are ignored while the panel is picking, so the selection cannot change under it.
        if (_config == null || _panel == null || _panel.IsPicking) return;
        int id = _config.role_id;
        if (IsWeapon)
        {
            if (unLock) _panel.Equip(SkinPanel.WeaponShowType, id);
            _panel._currentSelectWeapon = id;
            new ChangeSkinOrWeaponMsg(Ability.Weapon, id).Send();
        }
        else
        {
            if (unLock) _panel.Equip(SkinPanel.SkinShowType, id);
            _panel._currendSelectSkin = id;
            new ChangeSkinOrWeaponMsg(Ability.Skin, id).Send();
        }
        // Runs after the ids are set, so the old item loses its mark as this one gains it.
        _panel.RefreshItems();
        _panel.OnItemSelected(this);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _iconLoaded = false;
    }
}
