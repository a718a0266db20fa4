namespace ExtensionX
{
    /// <summary>The framework host's language settings: the languages it lists, the one chosen at start.</summary>
    public partial class ExtensionXMain
    {
        public bool _enableLanguage = true;
        public int _defaultSetting;
        public string _defaultLanguageFolder = "Language";
        public LanguageSettingData[] _languageDatas = LanguageAssets.DefaultSettings();
        public int _curId;

        public int DefaultSetting => _defaultSetting;
        public LanguageSettingData[] LanguageDatas => _languageDatas;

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
    }
}
