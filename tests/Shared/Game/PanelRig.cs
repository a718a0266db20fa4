using ExtensionX;

namespace Brawlor.Testing;

/// <summary>
/// A headless game for panel tests: a panel manager on the canvas "UIRoot", the language table (English)
/// unless asked not to, every log line, and a pointer driven through the input path.
/// </summary>
public class PanelRig : IDisposable
{
    public readonly GameRuntime Game;
    public readonly UINode Canvas;
    public readonly UIManager Ui;
    public readonly PointerDriver Pointer;
    private readonly LocalizationManager? _lm;
    /// <summary>Every line logged while the rig runs, of any level.</summary>
    public readonly List<string> Log = new();
    private readonly Action<string, string, LogType> _onLog;

    /// <param name="beforeCanvas">runs after the language table and before the canvas is made (sounds, templates)</param>
    public PanelRig(bool language = true, Action<GameRuntime>? beforeCanvas = null, Func<IBackend>? backend = null)
    {
        Game = new GameRuntime(backend: backend);
        _onLog = (m, _, _) => Log.Add(m);
        Debug.logMessageReceived += _onLog;
        if (language)
        {
            Game.Rt.App.systemLanguage = SystemLanguage.English;
            var lang = new SceneObject("ExtensionX");
            lang.SetActive(false);
            var loader = lang.AddComponent<ExcelLocalizationLoader>();
            _lm = lang.AddComponent<LocalizationManager>();
            _lm.loader = loader;
            lang.SetActive(true);
        }
        beforeCanvas?.Invoke(Game);
        Canvas = UI.Canvas("UIRoot");
        Ui = Canvas.gameObject.AddComponent<UIManager>();
        Pointer = new PointerDriver(Game.Rt);
    }

    public LocalizationManager Lm => _lm ?? throw new InvalidOperationException("this rig was made without the language table");

    /// <summary>Moves over the middle of a widget, presses and releases, a frame each.</summary>
    public void Click(Transform target) => Pointer.Click(target);

    public virtual void Dispose()
    {
        Debug.logMessageReceived -= _onLog;
        Game.Dispose();
    }
}
