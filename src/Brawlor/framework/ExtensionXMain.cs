namespace ExtensionX
{
    /// <summary>
    /// The framework host. At its creation step it starts the log, the string-key localization and the
    /// development console, each when enabled. This part holds the language settings.
    /// </summary>
    public partial class ExtensionXMain : NormalSingleMono<ExtensionXMain>
    {
        public bool _enableLanguage = true;
        public int _defaultSetting;
        public string _defaultLanguageFolder = "Language";
        public LanguageSettingData[] _languageDatas = LanguageAssets.DefaultSettings();
        public int _curId;

        public int DefaultSetting => _defaultSetting;
        public LanguageSettingData[] LanguageDatas => _languageDatas;

        protected override void Awake()
        {
            base.Awake();
            StartLog();
            if (_enableLanguage)
            {
                LanguageAssets.EnsureRegistered();
                I18NMgr.Instance.Initialize();
            }
            StartCommand();
        }

        protected override void OnDestroy()
        {
            StopLog();
            base.OnDestroy();
        }

        /// <summary>The language description with that id (-1: the default one), or null.</summary>
        public LanguageSettingData? FindLanguageData(int id)
        {
            if (id == -1) id = _defaultSetting;
            if (_languageDatas == null) return null;
            foreach (var d in _languageDatas)
                if (d != null && d._id == id) return d;
            return null;
        }

        /// <summary>Gives every description without an id (-1) the next free id.</summary>
        public void Changed()
        {
            if (_languageDatas == null || _languageDatas.Length == 0) _curId = 0;
            if (_languageDatas == null) return;
            foreach (var d in _languageDatas)
            {
                if (d == null || d._id != -1) continue;
                d._id = _curId++;
            }
        }

        // The log and the console hook in here.
        partial void StartLog();
        partial void StartCommand();
        partial void StopLog();
    }
}
