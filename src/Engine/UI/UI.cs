namespace Brawlor.Engine;

/// <summary>Entry points for building UI: panel templates, live canvases.</summary>
public static class UI
{
    public static Color White => Color.white;

    /// <summary>Builds a panel template (a full-screen rectangle, outside every scene) without registering it.</summary>
    public static SceneObject BuildTemplate(string name, Action<UINode> build)
    {
        var root = SceneObject.CreateTemplateWith<RectTransform>(name);
        root.layer = UILayer;
        var n = new UINode(root);
        n.rect.Stretch();
        build(n);
        return root;
    }

    /// <summary>Builds a panel template and registers it in the resource store as "UI/" + name.</summary>
    public static SceneObject Template(string name, Action<UINode> build)
    {
        var root = BuildTemplate(name, build);
        Resources.Register("UI/" + name, root);
        return root;
    }

    /// <summary>The render layer of UI objects.</summary>
    public static int UILayer = 5;

    /// <summary>
    /// A live root canvas covering the window, scaled from the 1080×1920 reference (matching width
    /// by default), with a pointer ray-caster and a UI camera.
    /// </summary>
    public static UINode Canvas(string name = "Canvas", int sortingOrder = 0, float matchWidthOrHeight = 0f, Transform? parent = null)
    {
        var go = SceneObject.CreateWith<RectTransform>(name, parent);
        go.layer = UILayer;
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        go.AddComponent<GraphicRaycaster>();
        canvas.worldCamera = go.AddComponent<UICamera>();
        UISystem.Get(EngineRuntime.Current).Refresh();
        return new UINode(go);
    }
}
