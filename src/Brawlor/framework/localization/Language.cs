namespace ExtensionX
{
    /// <summary>The game's languages; the value is also the index into every translation array.</summary>
    public enum Language
    {
        AR = 0,
        ZH_TW = 1,
        ZH_CN = 2,
        EN = 3,
        FR = 4,
        DE = 5,
        IT = 6,
        JA = 7,
        KO = 8,
        PT_BR = 9,
        RU = 10,
        ES = 11,
        TH = 12,
        TR = 13,
        VN = 14,
    }

    /// <summary>Which device language selects which game language, and the choice's display name.</summary>
    [Serializable]
    public class LanguageMap
    {
        public SystemLanguage systemLanguage;
        public Language useLanguage;
        public string info = "";

        public LanguageMap() { }

        public LanguageMap(SystemLanguage systemLanguage, Language useLanguage, string info)
        {
            this.systemLanguage = systemLanguage;
            this.useLanguage = useLanguage;
            this.info = info;
        }

        /// <summary>One entry per language: the device language that selects it and its name in itself.</summary>
        public static List<LanguageMap> Defaults() => new()
        {
            new(SystemLanguage.English, Language.EN, "English"),
            new(SystemLanguage.ChineseSimplified, Language.ZH_CN, "简体中文"),
            new(SystemLanguage.ChineseTraditional, Language.ZH_TW, "繁體中文"),
            new(SystemLanguage.Arabic, Language.AR, "العربية"),
            new(SystemLanguage.French, Language.FR, "Français"),
            new(SystemLanguage.German, Language.DE, "Deutsch"),
            new(SystemLanguage.Italian, Language.IT, "Italiano"),
            new(SystemLanguage.Japanese, Language.JA, "日本語"),
            new(SystemLanguage.Korean, Language.KO, "한국어"),
            new(SystemLanguage.Portuguese, Language.PT_BR, "Português"),
            new(SystemLanguage.Russian, Language.RU, "Русский"),
            new(SystemLanguage.Spanish, Language.ES, "Español"),
            new(SystemLanguage.Thai, Language.TH, "ไทย"),
            new(SystemLanguage.Turkish, Language.TR, "Türkçe"),
            new(SystemLanguage.Vietnamese, Language.VN, "Tiếng Việt"),
        };
    }

    /// <summary>Fills the translation map: text key → one string per <see cref="Language"/>.</summary>
    public abstract class LocalizationLoader : Behaviour
    {
        public abstract void Load(Dictionary<int, string[]> map);
    }

    /// <summary>
    /// The game's localization: every integer text key has one string per language. The language is chosen
    /// from the device at first start and afterwards kept in the preference "Language".
    /// </summary>
    public class LocalizationManager : NormalSingleMono<LocalizationManager>
    {
        public const string PrefKey = "Language";
        public static readonly int LanguageCount = Enum.GetValues<Language>().Length;

        public Language test = Language.EN;
        public Language language = Language.EN;
        public List<LanguageMap> languageMap = LanguageMap.Defaults();
        public LocalizationLoader? loader;
        private Language curLanguage = Language.EN;
        private readonly HashSet<Action> onLanguageChange = new();
        private readonly List<Action> _notifyBuffer = new();
        private readonly Dictionary<int, string[]> infos = new();

        public Language Current => curLanguage;
        public IReadOnlyDictionary<int, string[]> Infos => infos;

        protected override void Awake()
        {
            base.Awake();
            int stored = Prefs.GetInt(PrefKey, -1);
            if (stored == -1 || !Enum.IsDefined((Language)stored))
            {
                // An unknown stored number is treated like no choice rather than indexing past the arrays.
                curLanguage = language;
                var device = Application.systemLanguage;
                for (int i = 0; i < languageMap.Count; i++)
                {
                    if (languageMap[i].systemLanguage != device) continue;
                    curLanguage = languageMap[i].useLanguage;
                    break;
                }
            }
            else
            {
                curLanguage = (Language)stored;
            }
            if (loader != null) loader.Load(infos);
            Text.defaultHanVariant = HanVariantOf(curLanguage);
        }

        /// <summary>Chinese characters take the forms readers of the language expect.</summary>
        public static HanVariant HanVariantOf(Language lang) => lang switch
        {
            Language.ZH_TW => HanVariant.Traditional,
            Language.JA => HanVariant.Japanese,
            Language.KO => HanVariant.Korean,
            _ => HanVariant.Simplified,
        };

        /// <summary>The key's text in the current language; null when no record has the key.</summary>
        public string? GetString(int key)
            => infos.TryGetValue(key, out var row) && (int)curLanguage < row.Length ? row[(int)curLanguage] : null;

        public void SetLanguage(Language lang)
        {
            curLanguage = lang;
            Prefs.SetInt(PrefKey, (int)lang);
            Text.defaultHanVariant = HanVariantOf(lang);
            // Listeners may add or remove listeners while being told.
            _notifyBuffer.Clear();
            _notifyBuffer.AddRange(onLanguageChange);
            for (int i = 0; i < _notifyBuffer.Count; i++) _notifyBuffer[i]();
            _notifyBuffer.Clear();
        }

        public (string name, Language language)[] GetLanguages()
        {
            var list = new (string, Language)[languageMap.Count];
            for (int i = 0; i < list.Length; i++) list[i] = (languageMap[i].info, languageMap[i].useLanguage);
            return list;
        }

        public void AddListener(Action? callback)
        {
            if (callback != null) onLanguageChange.Add(callback);
        }

        public void RemoveListener(Action? callback)
        {
            if (callback != null) onLanguageChange.Remove(callback);
        }

        public void Test() => SetLanguage(test);
    }
}
