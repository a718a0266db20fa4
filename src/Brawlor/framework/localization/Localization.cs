namespace ExtensionX
{
    /// <summary>
    /// A widget that shows the entry of its text key in the current language on the displaying component
    /// T of its object, and refreshes when the language changes.
    /// </summary>
    public abstract class Localization<T> : Behaviour where T : class
    {
        public int key;
        protected T? target;
        protected bool isAwake;
        private Action? _onLanguage;

        public int Key
        {
            get => key;
            set
            {
                if (key == value) return;
                key = value;
                OnKeyChange();
                Load();
            }
        }

        public T? Target => target;

        protected override void Awake()
        {
            isAwake = true;
            target = GetComponent<T>();
            _onLanguage = Load;
            LocalizationManager.Instance.AddListener(_onLanguage);
        }

        protected override void Start() => Load();

        protected override void OnDestroy()
        {
            if (_onLanguage != null && LocalizationManager.HasInstance) LocalizationManager.Instance.RemoveListener(_onLanguage);
        }

        /// <summary>Editor-style edit of a value after creation: reload.</summary>
        public void OnValidate()
        {
            if (isAwake) Load();
        }

        protected virtual void OnKeyChange() { }

        public abstract void Load();
    }

    /// <summary>Shows a translated text, composite-formatted with <see cref="args"/> when they are set.</summary>
    public class LocalizationText : Localization<Text>
    {
        public object?[]? args;

        public void Format(params object?[]? formatArgs)
        {
            args = formatArgs;
            Load();
        }

        /// <summary>Not a params method on purpose: Format(3) must mean "arguments [3]", not "key 3".</summary>
        public void Format(int newKey, object?[]? formatArgs)
        {
            args = formatArgs;
            key = newKey;
            Load();
        }

        protected override void OnKeyChange() => args = null;

        public override void Load()
        {
            if (target == null) target = GetComponent<Text>();
            if (target == null) return;
            var s = LocalizationManager.Instance.GetString(key);
            if (s == null)
            {
                target.text = "localization_" + key.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return;
            }
            if (args != null)
            {
                try { s = string.Format(System.Globalization.CultureInfo.CurrentCulture, s, args); }
                catch (FormatException ex)
                {
                    // A translation whose placeholders do not fit the arguments shows unformatted, and says where.
                    Debug.LogError($"Localization key {key} ({LocalizationManager.Instance.Current}) cannot be formatted: {ex.Message}");
                }
            }
            target.text = s;
        }
    }

    /// <summary>Shows the sprite whose resource path is the key's translation.</summary>
    public class LocalizationImage : Localization<Image>
    {
        /// <summary>A sprite at a resource path; a bare texture there is shown whole.</summary>
        internal static Sprite? LoadSprite(string path)
        {
            var asset = Resources.Load(path);
            return asset switch
            {
                Sprite s => s,
                Texture2D t => Sprite.Create(t),
                SceneObject or null => null,
                _ => null,
            };
        }

        public override void Load()
        {
            if (target == null) target = GetComponent<Image>();
            if (target == null) return;
            var path = LocalizationManager.Instance.GetString(key);
            target.sprite = string.IsNullOrEmpty(path) ? null : LoadSprite(path);
        }
    }

    /// <summary>Shows the texture whose resource path is the key's translation.</summary>
    public class LocalizationRawImage : Localization<RawImage>
    {
        public override void Load()
        {
            if (target == null) target = GetComponent<RawImage>();
            if (target == null) return;
            var path = LocalizationManager.Instance.GetString(key);
            target.texture = string.IsNullOrEmpty(path) ? null : Resources.Load<Texture2D>(path);
        }
    }

    /// <summary>A text label showing the framework localization's entry for a string key.</summary>
    public class LanguageText : Text
    {
        public string _key = "";
        public bool _enabledLanguage = true;
        private long _evtId;
        private I18NMgr? _i18nMgr;

        public string Key { get => _key; set => _key = value; }
        public bool EnabledLanguage { get => _enabledLanguage; set => _enabledLanguage = value; }

        protected override void Start()
        {
            base.Start();
            if (string.IsNullOrEmpty(_key)) _key = text;
            _i18nMgr = I18NMgr.Instance;
            Refresh(null);
            _evtId = EventMgr.Instance.Add(ExtensionEventList.ChangeLangEvent, Refresh, -1);
        }

        private void Refresh(object? _) => text = (_i18nMgr ?? I18NMgr.Instance).GetStrOrRet(_key);

        protected override void OnDestroy()
        {
            if (_evtId != 0) EventMgr.Instance.RemoveSingle(_evtId);
            _evtId = 0;
            base.OnDestroy();
        }
    }

    /// <summary>An image showing the framework localization's sprite for a string key.</summary>
    public class LanguageImage : Image
    {
        public string _key = "";
        public bool _enabledLanguage = true;
        private long _evtId;
        private I18NMgr? _i18NMgr;

        public string Key { get => _key; set => _key = value; }
        public bool EnabledLanguage { get => _enabledLanguage; set => _enabledLanguage = value; }

        protected override void Start()
        {
            base.Start();
            _i18NMgr = I18NMgr.Instance;
            Refresh(null);
            _evtId = EventMgr.Instance.Add(ExtensionEventList.ChangeLangEvent, Refresh, -1);
        }

        private void Refresh(object? _) => sprite = (_i18NMgr ?? I18NMgr.Instance).GetSprite(_key, sprite);

        protected override void OnDestroy()
        {
            if (_evtId != 0) EventMgr.Instance.RemoveSingle(_evtId);
            _evtId = 0;
            base.OnDestroy();
        }
    }
}
