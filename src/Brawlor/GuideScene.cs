using ExtensionX;
using GameGuide;

namespace Brawlor;

/// <summary>
/// The first-run guide's scene object: the guide manager with its highlight frame (a bright outline, a
/// bobbing hand) and the hint under or over it. Nothing of it catches the pointer.
/// </summary>
public static class GuideScene
{
    public static readonly Color FrameColor = Color.FromHex("#FFE66D");

    public static GuideManager AddToScene()
    {
        var root = SceneObject.CreateWith<RectTransform>("Guide");
        root.SetActive(false);
        root.layer = UI.UILayer;
        var node = new UINode(root);
        node.Stretch();
        var guide = root.AddComponent<GuideManager>();
        node.Image("Frame", ShopSprites.Frame, f =>
        {
            f.At(Anchor.Center, 0, 0, 300, 150).Color(FrameColor).Raycast(false);
            f.Image("Glow", ShopSprites.FrameThin, g => g.Stretch(-14, -14, -14, -14).Color(PanelKit.A(FrameColor, 0.45f)).Raycast(false).With<UIPulse>(u => u.amount = 1.04f));
            f.Image("Hand", KitSprites.Hand, h => h.At(Anchor.Right, -40, -10, 120, 120).Pivot(0.2f, 0.8f).Raycast(false).With<UIBob>(b => b.height = 22f));
            f.Image("Hint", UISprites.Rounded, h =>
            {
                h.At(Anchor.Top, 0, 150, 720, 96).Pivot(0.5f, 0f).Color(PanelKit.A(PanelKit.Ink, 0.88f)).Raycast(false);
                h.Text("Text", "", 48, t =>
                {
                    t.Stretch(24, 6, 24, 6).Font(44, FontStyle.Bold).BestFit(24, 44).Color(FrameColor).Outline(PanelKit.Ink, 3);
                    guide.hint = t.Get<LocalizationText>();
                });
            });
            guide.frame = f.rect;
            guide.hintBox = f.rect.Find("Hint") as RectTransform;
        });
        root.SetActive(true);
        return guide;
    }
}
