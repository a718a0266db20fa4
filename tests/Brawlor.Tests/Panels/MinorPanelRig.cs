using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Panels;

/// <summary>
/// A headless game with the pieces the small panels talk to: the language table, the sound manager on the
/// game's mixer, a panel manager on a canvas and the panel templates.
/// </summary>
internal sealed class MinorPanelRig : IDisposable
{
    public readonly GameRuntime Game;
    public readonly LocalizationManager Lm;
    public readonly SoundManager Sound;
    public readonly UIManager Ui;
    public readonly List<string> Log = new();
    private readonly Action<string, string, LogType> _onLog;

    public MinorPanelRig()
    {
        Game = new GameRuntime();
        Game.Rt.App.systemLanguage = SystemLanguage.English;
        _onLog = (m, _, _) => Log.Add(m);
        Debug.logMessageReceived += _onLog;

        var lang = new SceneObject("ExtensionX");
        lang.SetActive(false);
        var loader = lang.AddComponent<ExcelLocalizationLoader>();
        Lm = lang.AddComponent<LocalizationManager>();
        Lm.loader = loader;
        lang.SetActive(true);

        Sounds.Register(Game.Rt);
        Sound = Sounds.AddSoundManager(new SceneObject("SoundManager"));
        Ui = UI.Canvas("UIRoot").gameObject.AddComponent<UIManager>();
        PanelsMinor.Register();
        Game.Rt.InputInjection += i => { i.mousePosition = _pointer; i.SetMouseButton(0, _down); };
        Game.Frames(1); // the sound manager applies the stored volumes in its first frame
    }

    private Vector2 _pointer;
    private bool _down;

    /// <summary>Presses and releases the pointer over the middle of a widget, through the input path.</summary>
    public void Click(Transform target)
    {
        _pointer = ((RectTransform)target).WorldBounds().center;
        Game.Frames(1);
        _down = true;
        Game.Frames(1);
        _down = false;
        Game.Frames(1);
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= _onLog;
        Game.Dispose();
    }
}
