/*
 * Tests language switching through I18NMgr with an ExtensionXMain host, the text widgets that
 * follow it, and the entry maps of LanguageData. A GameRuntime has to exist before Host()
 * activates a host, since the runtime supplies the engine and collects the errors. CountLangEvents
 * wraps an action and counts the change events sent while it runs. The expected log texts are
 * compared in full, so rewording a message breaks these tests.
 */
using ExtensionX;

namespace Brawlor.Tests.Framework;

public class I18NTests
{
    private static ExtensionXMain Host(bool enable = true)
    {
        var go = new SceneObject("ExtensionX");
        // An inactive object holds back the component's creation step, so _enableLanguage is
        // already in place when SetActive(true) lets it run.
        go.SetActive(false);
        var host = go.AddComponent<ExtensionXMain>();
        host._enableLanguage = enable;
        go.SetActive(true);
        return host;
    }

    private static int CountLangEvents(Action body)
    {
        int n = 0;
        // The handler comes off in a finally block, so a throwing body cannot leave it counting
        // the events of later code.
        long h = EventMgr.Instance.Add(ExtensionEventList.ChangeLangEvent, _ => n++, -1);
        try { body(); }
        finally { EventMgr.Instance.RemoveSingle(h); }
        return n;
    }

    [Fact]
    public void Host_start_loads_the_default_language_and_widgets_follow_switches()
    {
        using var g = new GameRuntime();
        // No frame is stepped in here, so the one event must be sent while the host is being
        // activated.
        int events = CountLangEvents(() => Host());
        Assert.Equal(1, events);
        var mgr = I18NMgr.Instance;
        Assert.Equal(0, mgr.CurrentLanguageData!.Id);
        Assert.Equal("English", mgr.GetStr("LanguageName"));

        var label = SceneObject.CreateWith<RectTransform>("l").AddComponent<LanguageText>();
        label._key = "Cancel";
        var fromText = SceneObject.CreateWith<RectTransform>("t").AddComponent<LanguageText>();
        fromText.text = "Confirm"; // no key: the text is the key
        var unknown = SceneObject.CreateWith<RectTransform>("u").AddComponent<LanguageText>();
        unknown._key = "no.such.key";
        // The widgets are filled during this frame. "Cancel" is looked up by its key, the text
        // "Confirm" serves as a key and becomes "OK", and a key without an entry is shown as it
        // stands.
        g.Frames(1);
        Assert.Equal(("Cancel", "OK", "no.such.key"), (label.text, fromText.text, unknown.text));

        Assert.Equal(1, CountLangEvents(() => mgr.SwitchLanguage(1)));
        // Read without stepping a frame: the widgets update inside the change event itself.
        Assert.Equal(("取消", "确定"), (label.text, fromText.text));
        // GetStr answers an unknown key with a fixed word, whereas the widget above shows the key.
        Assert.Equal("unknow", mgr.GetStr("no.such.key"));
        Assert.False(mgr.HasStr("no.such.key"));
        Assert.True(mgr.HasLoaded(0) && mgr.HasLoaded(1));
        Assert.Equal(15, mgr.GetLanguageArray()!.Length);

        // Destruction takes effect in the next frame, so that frame has to run before the switch.
        // The old Chinese text then proves that the label missed the event.
        EngineObject.Destroy(label.gameObject);
        g.Frames(1);
        mgr.SwitchLanguage(2); // the destroyed label no longer listens
        Assert.Equal("取消", label.text);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Switching_to_the_current_id_warns_and_sends_nothing()
    {
        using var g = new GameRuntime();
        Host();
        // GameRuntime.Errors leaves warnings out, so this test needs a log handler of its own.
        var warnings = new List<string>();
        Action<string, string, LogType> onLog = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        Debug.logMessageReceived += onLog;
        try
        {
            Assert.Equal(0, CountLangEvents(() => I18NMgr.Instance.SwitchLanguage(0)));
        }
        finally { Debug.logMessageReceived -= onLog; }
        Assert.Equal(new[] { "加载相同语言:English" }, warnings);
    }

    [Fact]
    public void Unknown_ids_and_a_missing_host_are_logged_and_leave_the_language_in_place()
    {
        // The first runtime never gets a host and is disposed at the end of this block, before the
        // second one is created with a host.
        using (var g = new GameRuntime())
        {
            I18NMgr.Instance.Initialize();
            Assert.Null(I18NMgr.Instance.LoadLanguageData(3));
            Assert.Equal(new[] { "无法加载语言配置!", "无法加载语言数据,语言配置为空:3" }, g.Errors);
        }
        using var g2 = new GameRuntime();
        Host();
        var mgr = I18NMgr.Instance;
        Assert.Equal(0, CountLangEvents(() => mgr.SwitchLanguage(77)));
        Assert.Equal(new[] { "加载语言配置失败,语言配置未找到!", "切换语言失败！" }, g2.Errors);
        Assert.Equal(0, mgr.CurrentLanguageData!.Id);

        g2.Errors.Clear();
        // Id 5 is still found among the settings, but the data it names is not, so the first
        // message differs from the one for the unknown id 77.
        ExtensionXMain.Instance._languageDatas[5].dataName = "Nowhere";
        mgr.SwitchLanguage(5);
        Assert.Equal(new[] { "加载语言配置失败,语言配置未能加载到:5", "切换语言失败！" }, g2.Errors);

        mgr.SwitchCommand("not a number"); // 0, the current one: a warning only
        // The blanks around the number do not stop it from being parsed.
        mgr.SwitchCommand(" 3 ");
        Assert.Equal(3, mgr.CurrentLanguageData!.Id);
    }

    [Fact]
    public void Duplicate_entries_keep_the_first_and_log_once_each()
    {
        using var g = new GameRuntime();
        var sprite = Sprite.Create(new Texture2D(2, 2));
        var data = new LanguageData
        {
            _languageAssetDatas = new[] { new LanguageData.TextEntry("k", "first"), new LanguageData.TextEntry("k", "second"), new LanguageData.TextEntry("j", "x") },
            _languageAssetImageDatas = new[] { new LanguageData.ImageEntry("i", sprite), new LanguageData.ImageEntry("i", null) },
        };
        Assert.Equal("first", data.TextMap["k"]);
        Assert.Equal("first", data.TextMap["k"]); // built once
        Assert.Same(sprite, data.ImageMap["i"]);
        // The text map was read twice above, yet its duplicate is reported once, which shows that
        // the map is kept after the first read.
        Assert.Equal(new[] { "存在相同语言配置项(文本):k", "存在相同语言配置项(图片):i" }, g.Errors);
        Assert.Equal("first", data.FindText("k", "fb"));
        Assert.Equal("fb", data.FindText("nope", "fb"));
        Assert.Null(data.FindSprite("nope", null));
    }

    [Fact]
    public void Host_settings_find_by_id_and_number_unnumbered_entries()
    {
        using var g = new GameRuntime();
        var host = Host(enable: false);
        host._defaultSetting = 2;
        // Id -1 resolves to the default setting, here 2, while an unknown id such as 42 gives null
        // instead of falling back.
        Assert.Equal("ChineseTraditional", host.FindLanguageData(-1)!.DataName);
        Assert.Null(host.FindLanguageData(42));
        host._languageDatas = new[] { new LanguageSettingData(), new LanguageSettingData { _id = 7 }, new LanguageSettingData() };
        host._curId = 0;
        host.Changed();
        // The entries without an id get 0 and 1 in array order, the explicit 7 stays, and _curId
        // ends at 2, the number after the last one handed out.
        Assert.Equal(new[] { 0, 7, 1 }, host._languageDatas.Select(d => d.Id));
        Assert.Equal(2, host._curId);
    }
}
