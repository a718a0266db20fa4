/*
 * Copies each LanguageConfig record, from all groups of the table, into a string array indexed by
 * Language and stores it in the caller's map under the record's id.
 */
namespace ExtensionX
{
    /// <summary>Fills the translations from the LanguageConfig design table, one array slot per <see cref="Language"/>.</summary>
    public class ExcelLocalizationLoader : LocalizationLoader
    {
        public override void Load(Dictionary<int, string[]> map)
        {
            foreach (var r in ConfigMgr.Instance.GetAllConfig<LanguageConfig>())
            {
                // Slots are chosen by enum value because the table's columns stand in another
                // order; a language without a line below would keep a null slot.
                var row = new string[LocalizationManager.LanguageCount];
                row[(int)Language.AR] = r.Arabic;
                row[(int)Language.ZH_TW] = r.ChineseTraditional;
                row[(int)Language.ZH_CN] = r.ChineseSimplified;
                row[(int)Language.EN] = r.English;
                row[(int)Language.FR] = r.French;
                row[(int)Language.DE] = r.German;
                row[(int)Language.IT] = r.Italian;
                row[(int)Language.JA] = r.Japanese;
                row[(int)Language.KO] = r.Korean;
                row[(int)Language.PT_BR] = r.Portuguese;
                row[(int)Language.RU] = r.Russian;
                row[(int)Language.ES] = r.Spanish;
                row[(int)Language.TH] = r.Thai;
                row[(int)Language.TR] = r.Turkish;
                row[(int)Language.VN] = r.Vietnamese;
                // Assigning through the indexer lets a later record replace an earlier entry with
                // the same id, where Add would throw.
                map[r.id] = row;
            }
        }
    }
}
