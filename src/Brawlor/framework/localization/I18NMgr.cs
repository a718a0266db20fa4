/*
 * Serves texts and sprites by string key from one loaded language asset at a time. SwitchLanguage
 * resolves an id to its settings entry through the ExtensionXMain host, loads the matching asset
 * from Resources, points the two lookup maps at it and then sends ChangeLangEvent so that
 * listeners re-read their entries. Settings entries and assets are cached by id until
 * ApplicationQuit empties the caches. Before the first successful switch, GetStr answers with the
 * marker "unknow" and GetSprite with the caller's fallback.
 */
namespace ExtensionX
{
    /// <summary>Describes one language of the framework localization.</summary>
    [Serializable]
    public class LanguageSettingData
    {
        /// <summary>
        /// Starts at -1, outside the ids from 0 upward that LanguageAssets.DefaultSettings hands
        /// out.
        /// </summary>
        public int _id = -1;
        public Sprite? _icon;
        public string _languageName = "";
        /// <summary>
        /// Joined to LanguageFolder to form the resource path, so it must match the asset's
        /// registered name: "French" loads "Language/French".
        /// </summary>
        public string dataName = "";

        public int Id { get => _id; set => _id = value; }
        public Sprite? Icon => _icon;
        public string LanguageName => _languageName;
        public string DataName => dataName;
    }

    /// <summary>A language data asset: string-keyed texts and sprites of one language.</summary>
    public class LanguageData : EngineObject
    {
        [Serializable]
        public struct TextEntry
        {
            public string Key;
            public string Value;
            public TextEntry(string key, string value) { Key = key; Value = value; }
        }

        [Serializable]
        public struct ImageEntry
        {
            public string Key;
            public Sprite? Value;
            public ImageEntry(string key, Sprite? value) { Key = key; Value = value; }
        }

        public TextEntry[] _languageAssetDatas = Array.Empty<TextEntry>();
        public ImageEntry[] _languageAssetImageDatas = Array.Empty<ImageEntry>();
        /// <summary>
        /// Built on the first read of TextMap and then kept: later changes to the entry array show
        /// up in FindText but not in the map.
        /// </summary>
        private Dictionary<string, string>? _textCache;
        private Dictionary<string, Sprite?>? _imageCache;

        public Dictionary<string, string> TextMap
        {
            get
            {
                if (_textCache != null) return _textCache;
                _textCache = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var e in _languageAssetDatas)
                {
                    if (e.Key == null) continue;
                    // The first entry of a repeated key wins and later ones are only reported. A
                    // null value is stored as an empty string, so a hit never yields null.
                    if (!_textCache.TryAdd(e.Key, e.Value ?? "")) FrameworkLog.Error("存在相同语言配置项(文本):" + e.Key);
                }
                return _textCache;
            }
        }

        public Dictionary<string, Sprite?> ImageMap
        {
            get
            {
                if (_imageCache != null) return _imageCache;
                _imageCache = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
                foreach (var e in _languageAssetImageDatas)
                {
                    if (e.Key == null) continue;
                    // Unlike texts, a null sprite is stored as it is: the key then counts as
                    // found, and GetSprite returns null rather than its fallback.
                    if (!_imageCache.TryAdd(e.Key, e.Value)) FrameworkLog.Error("存在相同语言配置项(图片):" + e.Key);
                }
                return _imageCache;
            }
        }

        /// <summary>
        /// Scans the array in order without building the map. The first match wins as in TextMap,
        /// but a null value comes back as null, not as an empty string.
        /// </summary>
        public string? FindText(string key, string? fallback)
        {
            foreach (var e in _languageAssetDatas) if (e.Key == key) return e.Value;
            return fallback;
        }

        public Sprite? FindSprite(string key, Sprite? fallback)
        {
            foreach (var e in _languageAssetImageDatas) if (e.Key == key) return e.Value;
            return fallback;
        }
    }

    /// <summary>
    /// The framework's string-key localization: the texts and sprites of one language data asset at a time.
    /// Switching sends <see cref="ExtensionEventList.ChangeLangEvent"/>.
    /// </summary>
    public class I18NMgr : NormalSingleScript<I18NMgr>
    {
        /// <summary>
        /// Both the answer for a missing key and the value GetStrOrRet and HasStr test for, so a
        /// translation must not use this word as its text.
        /// </summary>
        private static string m_unknow = "unknow";
        private static string _languageFolder = "Language";

        public static string Unknow => m_unknow;
        public static string LanguageFolder => _languageFolder;

        /// <summary>
        /// Both maps belong to _currentLanguageAsset and are replaced together with it; lookups
        /// test the asset and the map before use.
        /// </summary>
        private Dictionary<string, string>? _languageText;
        private Dictionary<string, Sprite?>? _languageImage;
        /// <summary>
        /// One asset can sit here under two ids, the requested one and the entry's own.
        /// </summary>
        private readonly Dictionary<int, LanguageData> _languageAssetsCache = new();
        private readonly Dictionary<int, LanguageSettingData> _languageDataCache = new();
        private ExtensionXMain? _languageSetting;
        private LanguageData? _currentLanguageAsset;
        private LanguageSettingData? _currentLanguageData;

        public I18NMgr()
        {
            // Everything held here belongs to one run of the engine (host, assets, sprites).
            EngineRuntime.ApplicationQuit += Reset;
        }

        /// <summary>
        /// Clearing the current data also matters for the next run: otherwise a switch to the same
        /// id would be turned away as a repeat and nothing would be loaded.
        /// </summary>
        private void Reset()
        {
            _languageText = null;
            _languageImage = null;
            _languageAssetsCache.Clear();
            _languageDataCache.Clear();
            _languageSetting = null;
            _currentLanguageAsset = null;
            _currentLanguageData = null;
        }

        public LanguageData? CurrentLanguageAsset => _currentLanguageAsset;
        public LanguageSettingData? CurrentLanguageData => _currentLanguageData;

        private ExtensionXMain? Host
        {
            get
            {
                // Re-read every time: the host is a scene component and may have been replaced.
                _languageSetting = ExtensionXMain.HasInstance ? ExtensionXMain.Instance : null;
                return _languageSetting;
            }
        }

        public void Initialize()
        {
            var host = Host;
            if (host == null)
            {
                FrameworkLog.Error("无法加载语言配置!");
                return;
            }
            SwitchLanguage(host.DefaultSetting);
        }

        public void SwitchLanguage(int id)
        {
            // A repeated choice ends here without an event, so listeners do not refresh.
            if (_currentLanguageData != null && _currentLanguageData.Id == id)
            {
                FrameworkLog.Waring("加载相同语言:" + _currentLanguageData.LanguageName);
                return;
            }
            // A failed load adds nothing to the cache, so the lookup below misses and the previous
            // language stays in force with its maps untouched.
            if (!_languageAssetsCache.ContainsKey(id)) LoadLanguageAsset(id);
            if (!_languageAssetsCache.TryGetValue(id, out var asset))
            {
                FrameworkLog.Error("切换语言失败！");
                return;
            }
            var data = LoadLanguageData(id);
            // Asset, data and both maps must be in place before the event goes out, because
            // listeners such as LanguageText call back into the lookups from their handlers.
            _currentLanguageAsset = asset;
            _currentLanguageData = data;
            _languageText = asset.TextMap;
            _languageImage = asset.ImageMap;
            EventMgr.Instance.Send(ExtensionEventList.ChangeLangEvent, null);
            FrameworkLog.Info("切换语言成功:" + id);
        }

        /// <summary>The console's language command: an id as text, 0 when it is not a number.</summary>
        public void SwitchCommand(string text)
        {
            // Null, non-numeric and overflowing text all give 0, while " 3 " gives 3.
            if (!int.TryParse(text?.Trim(), out int id)) id = 0;
            SwitchLanguage(id);
        }

        public string GetStr(string key)
        {
            if (_currentLanguageAsset != null && _languageText != null && key != null && _languageText.TryGetValue(key, out var s)) return s;
            return m_unknow;
        }

        /// <summary>
        /// Falls back to the key itself, so a label with the key "Confirm" and no entry shows
        /// "Confirm"; a null key comes back as null.
        /// </summary>
        public string GetStrOrRet(string key)
        {
            var s = GetStr(key);
            return ReferenceEquals(s, m_unknow) || s == m_unknow ? key : s;
        }

        public bool HasStr(string key) => GetStr(key) != m_unknow;

        public Sprite? GetSprite(string key, Sprite? fallback)
        {
            if (_currentLanguageAsset != null && _languageImage != null && key != null && _languageImage.TryGetValue(key, out var s)) return s;
            return fallback;
        }

        public bool HasLoaded(int id) => _languageAssetsCache.ContainsKey(id);

        public LanguageSettingData[]? GetLanguageArray() => Host?.LanguageDatas;

        /// <summary>
        /// A cached entry is returned without a host. Failures are not cached, so a later call can
        /// succeed once the host or the entry exists.
        /// </summary>
        public LanguageSettingData? LoadLanguageData(int id)
        {
            if (_languageDataCache.TryGetValue(id, out var cached)) return cached;
            var host = Host;
            if (host == null)
            {
                FrameworkLog.Error("无法加载语言数据,语言配置为空:" + id);
                return null;
            }
            var data = host.FindLanguageData(id);
            if (data == null)
            {
                FrameworkLog.Error("加载语言配置失败,语言配置未找到!");
                return null;
            }
            // Stored under the id asked for, which can differ from data.Id.
            _languageDataCache[id] = data;
            return data;
        }

        public LanguageData? LoadLanguageAsset(int id)
        {
            if (_languageAssetsCache.TryGetValue(id, out var cached)) return cached;
            // LoadLanguageData may answer from its cache with no host present, so the host is
            // tested here before a new asset is loaded.
            if (Host == null)
            {
                FrameworkLog.Error("无法加载语言数据,语言配置为空:" + id);
                return null;
            }
            var data = LoadLanguageData(id);
            if (data == null) return null;
            var asset = Resources.Load<LanguageData>(LanguageFolder + "/" + data.DataName);
            if (asset == null)
            {
                FrameworkLog.Error("加载语言配置失败,语言配置未能加载到:" + id);
                return null;
            }
            FrameworkLog.Info("加载语言配置:" + data.LanguageName + ":" + data.DataName);
            // If a request for -1 resolves to the entry with id 0, the asset is stored under 0
            // here and under -1 below, and HasLoaded is then true for both.
            _languageAssetsCache[data.Id] = asset;
            // -1 stands for the default language: answer it from the cache too.
            if (id != data.Id) _languageAssetsCache[id] = asset;
            return asset;
        }
    }
}
