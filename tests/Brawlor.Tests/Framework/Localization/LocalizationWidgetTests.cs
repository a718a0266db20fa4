/*
 * Tests the text, image and raw image widgets that show the entry of a numeric key and follow the
 * manager's language. MakeManager activates a manager that loads either the real table or the rows
 * placed in FixedLoader, and Widget then builds one widget with its key set. The manager comes
 * first in every test, and FixedLoader.Rows has to be filled before it. Text can appear at once
 * through Format, while a widget left alone is filled in its first frame.
 */
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class LocalizationWidgetTests
{
    /// <summary>Translations made up for a test: key → the same text in every language, or per language.</summary>
    private sealed class FixedLoader : LocalizationLoader
    {
        /// <summary>
        /// Static because the engine creates the loader through AddComponent, which leaves no way
        /// to pass rows in. The rows outlast a test, so each test that uses this loader assigns its
        /// own.
        /// </summary>
        public static Dictionary<int, string[]> Rows = new();
        public override void Load(Dictionary<int, string[]> map)
        {
            foreach (var kv in Rows) map[kv.Key] = kv.Value;
        }
    }

    /// <summary>
    /// One slot for each of the 15 languages. With the same text in all of them, a test need not
    /// care which language the device selects.
    /// </summary>
    private static string[] All(string s) => Enumerable.Repeat(s, 15).ToArray();

    private static LocalizationManager MakeManager(bool table)
    {
        var go = new SceneObject("Localization");
        go.SetActive(false);
        var lm = go.AddComponent<LocalizationManager>();
        lm.languageMap = LanguageMap.Defaults();
        // The loader must be assigned while the object is inactive, because activation runs the
        // manager's creation step.
        lm.loader = table ? go.AddComponent<ExcelLocalizationLoader>() : go.AddComponent<FixedLoader>();
        go.SetActive(true);
        return lm;
    }

    private static T Widget<T>(int key) where T : Behaviour, new()
    {
        var go = SceneObject.CreateWith<RectTransform>("w");
        go.SetActive(false);
        // The graphic component that the widget drives is added first, so it is already there when
        // activation starts the widget.
        if (typeof(T) == typeof(LocalizationText)) go.AddComponent<Text>();
        else if (typeof(T) == typeof(LocalizationImage)) go.AddComponent<Image>();
        else go.AddComponent<RawImage>();
        // The type parameter promises only a Behaviour, so key is set through dynamic and is
        // resolved at run time, not by the compiler.
        var w = go.AddComponent<T>();
        ((dynamic)w).key = key;
        go.SetActive(true);
        return w;
    }

    [Fact]
    public void Text_shows_the_formatted_entry_and_follows_the_language()
    {
        using var g = new GameRuntime();
        g.Rt.App.systemLanguage = SystemLanguage.English;
        var lm = MakeManager(table: true);
        var w = Widget<LocalizationText>(108);
        w.Format(3);
        var text = w.GetComponent<Text>()!;
        Assert.Equal("3 more kills to level up", text.text);
        // Only the language changes here: the widget keeps the argument 3 and formats the French
        // template with it.
        lm.SetLanguage(Language.FR);
        Assert.Equal("Encore 3 éliminations pour monter de niveau", text.text);

        var missing = Widget<LocalizationText>(9999);
        g.Frames(1); // start step loads
        // A key without an entry shows a marker holding its number.
        Assert.Equal("localization_9999", missing.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Setting_the_key_drops_the_arguments_but_Format_with_a_key_keeps_them()
    {
        using var g = new GameRuntime();
        g.Rt.App.systemLanguage = SystemLanguage.English;
        FixedLoader.Rows = new() { [1] = All("a{0}"), [2] = All("b{0}") };
        MakeManager(table: false);
        var w = Widget<LocalizationText>(1);
        var text = w.GetComponent<Text>()!;
        w.Format(7);
        Assert.Equal("a7", text.text);
        // Assigning the current key returns without effect, so the 7 survives. Assigning a
        // different key clears args, and the new template then appears with its placeholder
        // unfilled.
        w.Key = 1; // same key: nothing changes
        Assert.Equal(new object?[] { 7 }, w.args);
        w.Key = 2;
        Assert.Null(w.args);
        Assert.Equal("b{0}", text.text);
        // With an array as second argument the leading 1 is the key, not a value to format. Key
        // and arguments change together, giving "a9".
        w.Format(1, new object?[] { 9 });
        Assert.Equal(new object?[] { 9 }, w.args);
        Assert.Equal("a9", text.text);
    }

    [Fact]
    public void A_translation_whose_placeholders_do_not_fit_shows_unformatted_and_says_where()
    {
        using var g = new GameRuntime();
        // One argument fills only {0}, so {1} has nothing to refer to and formatting fails. The
        // label then shows the raw template, and the error names the key.
        FixedLoader.Rows = new() { [5] = All("x{1}") };
        MakeManager(table: false);
        var w = Widget<LocalizationText>(5);
        w.Format(1);
        Assert.Equal("x{1}", w.GetComponent<Text>()!.text);
        Assert.Contains(g.Errors, e => e.Contains("key 5"));
    }

    [Fact]
    public void Images_load_the_path_of_their_entry_and_show_nothing_for_an_empty_or_missing_one()
    {
        using var g = new GameRuntime();
        var tex = new Texture2D(4, 4);
        var sprite = Sprite.Create(tex);
        // The paths must be registered before the frame in which the widgets load them. The first
        // yields a sprite for an Image, the second a texture for a RawImage.
        Resources.Register("Icons/flag", sprite);
        Resources.Register("Icons/raw", tex);
        FixedLoader.Rows = new() { [1] = All("Icons/flag"), [2] = All(""), [3] = All("Icons/raw") };
        MakeManager(table: false);
        var img = Widget<LocalizationImage>(1);
        var raw = Widget<LocalizationRawImage>(3);
        // Key 2 has an entry with an empty path and key 77 has no entry; both must end without a
        // sprite.
        var empty = Widget<LocalizationImage>(2);
        var none = Widget<LocalizationImage>(77);
        g.Frames(1);
        Assert.Same(sprite, img.GetComponent<Image>()!.sprite);
        Assert.Same(tex, raw.GetComponent<RawImage>()!.texture);
        Assert.Null(empty.GetComponent<Image>()!.sprite);
        Assert.Null(none.GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void A_destroyed_widget_stops_listening()
    {
        using var g = new GameRuntime();
        FixedLoader.Rows = new() { [1] = All("a") };
        var lm = MakeManager(table: false);
        var w = Widget<LocalizationText>(1);
        EngineObject.Destroy(w.gameObject);
        // The destruction is carried out in this frame, so the language may change only after it.
        g.Frames(1);
        lm.SetLanguage(Language.DE); // must not touch the destroyed label
        Assert.Empty(g.Errors);
    }
}
