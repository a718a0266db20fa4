using Brawlor.Tests.Framework;
using ExtensionX;
using GameGuide;

namespace Brawlor.Tests.Guide;

public sealed class GuideHomePanel : BaseUI { }
public sealed class GuideShopPanel : BaseUI { }

/// <summary>
/// A headless game with a panel manager on a canvas, two panel templates (the home one with a start
/// button, a highlight frame and a hint text) and a pointer driven through the input path.
/// </summary>
internal sealed class GuideRig : IDisposable
{
    public readonly GameRuntime Game;
    public readonly UIManager Ui;
    public readonly UINode Canvas;
    public readonly List<string> Warnings = new();
    private readonly Action<string, string, LogType> _onLog;
    private Vector2 _pointer;
    private bool _down;

    public GuideRig()
    {
        Game = new GameRuntime();
        _onLog = (m, _, t) => { if (t == LogType.Warning) Warnings.Add(m); };
        Debug.logMessageReceived += _onLog;
        GuideTasks.Register();
        UI.Template(nameof(GuideHomePanel), p => p.With<GuideHomePanel>()
            .Image("bg", c => c.Stretch().Color(0.1f, 0.1f, 0.2f))
            .Button("start_btn", "Start", c => c.At(Anchor.Bottom, 0, 300, 400, 140))
            .Image("frame", c => c.At(Anchor.Center, 0, 0, 50, 50).Raycast(false)) // a highlight lets clicks through
            .Text("hint", "", 40, c => c.At(Anchor.Top, 0, -200, 800, 80)));
        UI.Template(nameof(GuideShopPanel), p => p.With<GuideShopPanel>().Image("bg", c => c.Stretch()));
        Canvas = UI.Canvas("UIRoot");
        Ui = Canvas.gameObject.AddComponent<UIManager>();
        Game.Rt.InputInjection += i => { i.mousePosition = _pointer; i.SetMouseButton(0, _down); };
        Game.Frames(1);
    }

    public BaseUI Show(string name) => Ui.Show(name, 1, false, true, null, null);

    /// <summary>A running tree on a new object, built from JSON (which also checks the names the file uses).</summary>
    public BehaviourTree Tree(string json, string name = "Guide")
    {
        var asset = BehaviourTreeAsset.Parse(json, name + ".json");
        var tree = new SceneObject(name).AddComponent<BehaviourTree>();
        tree.Asset = asset;
        return tree;
    }

    /// <summary>Presses and releases the pointer over the middle of a widget.</summary>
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
