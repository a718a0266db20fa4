/*
 * Tests how LocalizationManager picks its language at start, stores a later choice, notifies
 * listeners and fills its table of translations. Make builds an active manager inside the current
 * GameRuntime, so a test must set the device language and any stored preference before calling it.
 * Preferences live in the runtime's data folder, which is how one test carries a choice over to a
 * second start.
 */
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class LocalizationManagerTests
{
    /// <summary>Builds the manager the way a scene does: fields set before its creation step runs.</summary>
    internal static LocalizationManager Make(Language fallback = Language.EN, bool withLoader = true)
    {
        var go = new SceneObject("Localization");
        go.SetActive(false);
        var lm = go.AddComponent<LocalizationManager>();
        lm.language = fallback;
        lm.languageMap = LanguageMap.Defaults();
        if (withLoader) lm.loader = go.AddComponent<ExcelLocalizationLoader>();
        // Activation runs the creation step at once, so callers can read Current as soon as Make
        // returns, without stepping a frame.
        go.SetActive(true);
        return lm;
    }

    /// <summary>
    /// A valid stored number comes first, then the device language if the map has it, then the
    /// fallback. Japanese with 4 stored gives FR, because 4 is the number of FR. Korean with 99
    /// stored gives KO, because 99 is no language and the device decides.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, -1, Language.EN, Language.FR)]
    [InlineData(SystemLanguage.Polish, -1, Language.EN, Language.EN)]     // device language not in the map
    [InlineData(SystemLanguage.Polish, -1, Language.DE, Language.DE)]
    [InlineData(SystemLanguage.Japanese, 4, Language.EN, Language.FR)]   // a stored choice wins
    [InlineData(SystemLanguage.Thai, 0, Language.EN, Language.AR)]
    [InlineData(SystemLanguage.Korean, 99, Language.EN, Language.KO)]    // garbage in the store: as if none
    public void Language_at_start(SystemLanguage device, int stored, Language fallback, Language expected)
    {
        using var g = new GameRuntime();
        // In the data rows -1 stands for an empty store, so nothing is written and the default
        // passed to GetInt below returns the same -1.
        if (stored != -1) Prefs.SetInt("Language", stored);
        g.Rt.App.systemLanguage = device;
        var lm = Make(fallback);
        Assert.Equal(expected, lm.Current);
        Assert.Equal(stored, Prefs.GetInt("Language", -1)); // a choice made from the device is not stored
    }

    /// <summary>
    /// Each row checks the variant twice, at start from the device language and again after
    /// SetLanguage. An English device is expected to start with Simplified.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, Language.ZH_CN, HanVariant.Traditional, HanVariant.Simplified)]
    [InlineData(SystemLanguage.Japanese, Language.KO, HanVariant.Japanese, HanVariant.Korean)]
    [InlineData(SystemLanguage.English, Language.JA, HanVariant.Simplified, HanVariant.Japanese)]
    public void Chinese_characters_follow_the_language(SystemLanguage device, Language next, HanVariant atStart, HanVariant after)
    {
        using var g = new GameRuntime();
        g.Rt.App.systemLanguage = device;
        var lm = Make();
        Assert.Equal(atStart, Text.defaultHanVariant);
        lm.SetLanguage(next);
        Assert.Equal(after, Text.defaultHanVariant);
    }

    [Fact]
    public void SetLanguage_stores_notifies_every_listener_once_even_for_the_current_language()
    {
        using var g = new GameRuntime();
        g.Rt.App.systemLanguage = SystemLanguage.English;
        var lm = Make();
        int calls = 0;
        Action listener = () => calls++;
        lm.AddListener(listener);
        // Adding the same listener twice must count once, and null must be accepted without
        // failing a later notification.
        lm.AddListener(listener);
        lm.AddListener(null);
        lm.SetLanguage(Language.FR);
        Assert.Equal(4, Prefs.GetInt("Language", -1));
        Assert.Equal(Language.FR, lm.Current);
        lm.SetLanguage(Language.FR);
        // Two SetLanguage calls make two notifications: the repeated FR still notifies, and the
        // double registration does not raise the count to four.
        Assert.Equal(2, calls);
        lm.RemoveListener(listener);
        lm.SetLanguage(Language.DE);
        // One removal is enough after two additions, so the switch to DE leaves the count at 2.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_next_start_uses_the_stored_language_whatever_the_device()
    {
        // A folder passed in from outside is not deleted by GameRuntime, so it outlives the first
        // runtime and this test removes it.
        var dir = Path.Combine(Path.GetTempPath(), "brawlor-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = new GameRuntime(dataDir: dir))
            {
                g.Rt.App.systemLanguage = SystemLanguage.English;
                Make().SetLanguage(Language.FR);
            }
            // The first runtime is already disposed here, as on a real restart. This one is scoped
            // to the try block, so it is disposed before the finally block deletes the folder.
            using var g2 = new GameRuntime(dataDir: dir);
            g2.Rt.App.systemLanguage = SystemLanguage.Japanese;
            Assert.Equal(Language.FR, Make().Current);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Table_columns_land_in_their_language_slots()
    {
        using var g = new GameRuntime();
        g.Rt.App.systemLanguage = SystemLanguage.English;
        var lm = Make();
        // A row is indexed by the numeric value of Language, not by the column order of the table.
        // Checking languages far apart catches a column that lands in the wrong slot.
        var row = lm.Infos[1];
        Assert.Equal(15, row.Length);
        Assert.Equal("Rookie", row[(int)Language.EN]);
        Assert.Equal("المبتدئ", row[(int)Language.AR]);
        Assert.Equal("新兵", row[(int)Language.ZH_TW]);
        Assert.Equal("ルーキー", row[(int)Language.JA]);
        Assert.Equal("Tân binh", row[(int)Language.VN]);
        // An empty cell has to arrive as a string, because no slot of any row may be null.
        Assert.All(lm.Infos.Values, r => Assert.All(r, s => Assert.NotNull(s)));

        lm.SetLanguage(Language.FR);
        // GetString returns the template with its placeholder unfilled, and null for an id without
        // a row.
        Assert.StartsWith("Encore {0}", lm.GetString(108));
        Assert.Null(lm.GetString(9999));
    }

    [Fact]
    public void GetLanguages_lists_the_map_in_order()
    {
        using var g = new GameRuntime();
        // The list comes from the language map alone, so the manager needs no loader for it.
        var langs = Make(withLoader: false).GetLanguages();
        Assert.Equal(15, langs.Length);
        Assert.Equal(("English", Language.EN), langs[0]);
        Assert.Equal(15, langs.Select(l => l.language).Distinct().Count());
    }
}
