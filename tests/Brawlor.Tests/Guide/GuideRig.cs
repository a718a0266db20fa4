using Brawlor.Tests.Framework;
using ExtensionX;
using GameGuide;

namespace Brawlor.Tests.Guide;

public sealed class GuideHomePanel : BaseUI { }
public sealed class GuideShopPanel : BaseUI { }

/// <summary>
/// The panel rig without the language table, with two panel templates (the home one with a start
/// button, a highlight frame and a hint text) and the guide's task classes.
/// </summary>
internal sealed class GuideRig : PanelRig
{
    public GuideRig()
        : base(language: false, beforeCanvas: _ =>
        {
            GuideTasks.Register();
            UI.Template(nameof(GuideHomePanel), p => p.With<GuideHomePanel>()
                .Image("bg", c => c.Stretch().Color(0.1f, 0.1f, 0.2f))
                .Button("start_btn", "Start", c => c.At(Anchor.Bottom, 0, 300, 400, 140))
                .Image("frame", c => c.At(Anchor.Center, 0, 0, 50, 50).Raycast(false)) // a highlight lets clicks through
                .Text("hint", "", 40, c => c.At(Anchor.Top, 0, -200, 800, 80)));
            UI.Template(nameof(GuideShopPanel), p => p.With<GuideShopPanel>().Image("bg", c => c.Stretch()));
        })
    {
        Game.Frames(1);
    }

    /// <summary>Warnings logged since the rig started.</summary>
    public List<string> Warnings => Game.Warnings;

    public BaseUI Show(string name) => Ui.Show(name, 1, false, true, null, null);

    /// <summary>A running tree on a new object, built from JSON (which also checks the names the file uses).</summary>
    public BehaviourTree Tree(string json, string name = "Guide")
    {
        var asset = BehaviourTreeAsset.Parse(json, name + ".json");
        var tree = new SceneObject(name).AddComponent<BehaviourTree>();
        tree.Asset = asset;
        return tree;
    }
}
