/*
 * Holds the built-in language table and turns its rows into settings entries and LanguageData
 * assets. EnsureRegistered gives the engine's resource store a factory for each path, the same
 * paths I18NMgr.LoadLanguageAsset asks for, and Build creates the asset when a factory runs. The
 * row position ties it together: it is the id in DefaultSettings and the index passed to Build.
 */
namespace ExtensionX
{
    /// <summary>
    /// The framework's language list and one language data asset per language, registered under
    /// "Language/" + data name.
    /// </summary>
    public static class LanguageAssets
    {
        // (data name, display name, texts: language name, confirm, cancel, loading, language)
        private static readonly (string data, string name, string[] texts)[] Table =
        {
            ("English", "English", new[] { "English", "OK", "Cancel", "Loading...", "Language" }),
            ("ChineseSimplified", "简体中文", new[] { "简体中文", "确定", "取消", "加载中...", "语言" }),
            ("ChineseTraditional", "繁體中文", new[] { "繁體中文", "確定", "取消", "載入中...", "語言" }),
            ("Arabic", "العربية", new[] { "العربية", "موافق", "إلغاء", "جارٍ التحميل...", "اللغة" }),
            ("French", "Français", new[] { "Français", "OK", "Annuler", "Chargement...", "Langue" }),
            ("German", "Deutsch", new[] { "Deutsch", "OK", "Abbrechen", "Wird geladen...", "Sprache" }),
            ("Italian", "Italiano", new[] { "Italiano", "OK", "Annulla", "Caricamento...", "Lingua" }),
            ("Japanese", "日本語", new[] { "日本語", "OK", "キャンセル", "読み込み中...", "言語" }),
            ("Korean", "한국어", new[] { "한국어", "확인", "취소", "로딩 중...", "언어" }),
            ("Portuguese", "Português", new[] { "Português", "OK", "Cancelar", "Carregando...", "Idioma" }),
            ("Russian", "Русский", new[] { "Русский", "ОК", "Отмена", "Загрузка...", "Язык" }),
            ("Spanish", "Español", new[] { "Español", "Aceptar", "Cancelar", "Cargando...", "Idioma" }),
            ("Thai", "ไทย", new[] { "ไทย", "ตกลง", "ยกเลิก", "กำลังโหลด...", "ภาษา" }),
            ("Turkish", "Türkçe", new[] { "Türkçe", "Tamam", "İptal", "Yükleniyor...", "Dil" }),
            ("Vietnamese", "Tiếng Việt", new[] { "Tiếng Việt", "OK", "Hủy", "Đang tải...", "Ngôn ngữ" }),
        };

        /// <summary>Keys of the texts every language asset carries.</summary>
        public static readonly string[] TextKeys = { "LanguageName", "Confirm", "Cancel", "Loading", "Language" };

        public static int Count => Table.Length;

        /// <summary>The framework language list: ids 0 … 14, English first (id 0 is the default language).</summary>
        public static LanguageSettingData[] DefaultSettings()
        {
            var list = new LanguageSettingData[Table.Length];
            // The row number becomes the id, so moving a row changes which language an id selects.
            for (int i = 0; i < Table.Length; i++)
                list[i] = new LanguageSettingData { _id = i, _languageName = Table[i].name, dataName = Table[i].data };
            return list;
        }

        /// <summary>
        /// Pairs TextKeys[k] with texts[k] by position: Build(4) takes the French row and gives
        /// Confirm "OK" and Cancel "Annuler". A row with fewer texts than TextKeys, or an index
        /// outside the table, throws.
        /// </summary>
        public static LanguageData Build(int index)
        {
            var (data, _, texts) = Table[index];
            var entries = new LanguageData.TextEntry[TextKeys.Length];
            for (int k = 0; k < TextKeys.Length; k++) entries[k] = new LanguageData.TextEntry(TextKeys[k], texts[k]);
            return new LanguageData { name = data, _languageAssetDatas = entries };
        }

        /// <summary>Registers the shipped language assets whose paths nothing else provides.</summary>
        public static void EnsureRegistered()
        {
            var store = EngineRuntime.Current.Resources;
            for (int i = 0; i < Table.Length; i++)
            {
                var path = I18NMgr.LanguageFolder + "/" + Table[i].data;
                // Only a LanguageData counts as provided; nothing at the path, or an object of
                // another type, still gets the factory.
                if (store.Load(path) is LanguageData) continue;
                // The lambda needs a copy per pass: the loop shares one i, so a factory run later
                // would see Table.Length and fail in Build.
                int index = i;
                store.RegisterFactory(path, () => Build(index));
            }
        }
    }
}
