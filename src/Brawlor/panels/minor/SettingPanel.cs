/*
 * Keeps three controls in step with game-wide settings: each show fills them from the language
 * manager, the audio volume and the quality settings, and each change by the player goes straight
 * back, with no confirm step. The change handlers are bound once on creation and unbound on
 * destruction, while the lists are rebuilt at every show. A dropdown reports only an index, so its
 * entries must keep the same order as the list that the handler looks the index up in.
 */
using ExtensionX;

/// <summary>The settings panel: the game's language, the sound switch and the antialiasing.</summary>
public class SettingPanel : BaseUI
{
    public Dropdown? language;
    public Toggle? muteToogle;
    public Dropdown? msaa;
    public List<(string name, Language language)> languages = new();
    public Language current;
    private Button? _close;
    /// <summary>
    /// Searched by object name, inactive buttons included, and kept once found; while there is no
    /// match, each read searches again.
    /// </summary>
    public override Button? DefaultButton => _close ??= transform.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.gameObject.name == "Close");

    /// <summary>
    /// Held in fields so that destruction removes the same delegates that creation added; null
    /// means nothing is bound.
    /// </summary>
    private Action<int>? _onLanguage;
    private Action<bool>? _onSound;
    private Action<int>? _onMsaa;
    private readonly List<string> _names = new();

    public override void OnCreate(object? parameter)
    {
        base.OnCreate(parameter);
        _onLanguage = OnLanguageChange;
        _onSound = OnSoundChange;
        language?.onValueChanged.AddListener(_onLanguage);
        muteToogle?.onValueChanged.AddListener(_onSound);
        _onMsaa = OnMsaaChange;
        msaa?.onValueChanged.AddListener(_onMsaa);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        var lm = LocalizationManager.Instance;
        languages.Clear();
        languages.AddRange(lm.GetLanguages());
        current = lm.Current;
        if (language != null)
        {
            _names.Clear();
            // Entry 0 stays selected if the current language is not in the list.
            int selected = 0;
            for (int i = 0; i < languages.Count; i++)
            {
                _names.Add(languages[i].name);
                if (languages[i].language == current) selected = i;
            }
            language.ClearOptions();
            language.AddOptions(_names);
            language.SetValueWithoutNotify(selected);
        }
        if (muteToogle != null)
        {
            // Without the change event: opening the panel must not rewrite the volumes.
            bool on = AudioManager.Instance.BackgroundVolme != 0f;
            muteToogle.SetIsOnWithoutNotify(on);
        }
        if (msaa != null)
        {
            _names.Clear();
            foreach (var level in GraphicsOptions.MsaaLevels)
                _names.Add(level == 0 ? LocalizationManager.Instance.GetString(KeyOff) ?? "Off" : level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×");
            msaa.ClearOptions();
            msaa.AddOptions(_names);
            // IndexOf gives -1 for a level that is not listed, which Max turns into the first
            // entry.
            msaa.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(GraphicsOptions.MsaaLevels, QualitySettings.antiAliasing)));
        }
    }

    /// <summary>The language-table key of "Off".</summary>
    public const int KeyOff = 133;

    public void OnMsaaChange(int index)
    {
        if (index < 0 || index >= GraphicsOptions.MsaaLevels.Length)
        {
            Debug.LogError($"SettingPanel: antialiasing entry {index} is not in the list of {GraphicsOptions.MsaaLevels.Length}");
            return;
        }
        GraphicsOptions.ChooseMsaa(GraphicsOptions.MsaaLevels[index]);
    }

    public void OnLanguageChange(int index)
    {
        if (index < 0 || index >= languages.Count)
        {
            Debug.LogError($"SettingPanel: language entry {index} is not in the list of {languages.Count}");
            return;
        }
        current = languages[index].language;
        LocalizationManager.Instance.SetLanguage(current);
    }

    /// <summary>
    /// Earlier volumes are not kept: a group at 0.4 comes back at 1 after off and on.
    /// </summary>
    public void OnSoundChange(bool on) => AudioManager.Instance.SetVolume(on ? 1f : 0f, AudioGroup.All);

    public void BtnSetBGMMute()
    {
        // Goes through the mute flag and leaves the volumes alone; a switch that is on passes
        // false.
        if (muteToogle != null) AudioManager.Instance.SetMute(!muteToogle.isOn);
    }

    /// <summary>The close button.</summary>
    public void Close() => UIManager.Instance.Hide(this, UIManager.HideAnima);

    public override void OnDestroySelf()
    {
        base.OnDestroySelf();
        if (_onLanguage != null) language?.onValueChanged.RemoveListener(_onLanguage);
        if (_onSound != null) muteToogle?.onValueChanged.RemoveListener(_onSound);
        if (_onMsaa != null) msaa?.onValueChanged.RemoveListener(_onMsaa);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // The copy binds its own handlers when it is created.
        _onLanguage = null;
        _onSound = null;
        _onMsaa = null;
        // A new list, so that refilling the copy's languages cannot change those of its source.
        languages = new();
    }
}
