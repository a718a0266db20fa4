using ExtensionX;

/// <summary>A strip drawn behind the banner ad; it follows the ad layer's banner state every frame.</summary>
public class BannerPanel : BaseUI
{
    public SceneObject? basemap;
    public bool active;
    public static BannerPanel? panel;
    /// <summary>Canvas units the strip shows above the banner (inside the space the screens keep free).</summary>
    public float lip = ScreenShape.StripLip;

    static BannerPanel()
    {
        EngineRuntime.ApplicationQuit += () => panel = null;
    }

    public static void ShowBannerPanel()
    {
        if (panel == null) panel = UIManager.Instance.Show<BannerPanel>(PanelLayer.Top, false, true, null, null);
    }

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        active = basemap != null && basemap.activeSelf;
    }

    protected override void LateUpdate()
    {
        if (basemap == null) return;
        bool shown = AD.Instance.IsShowBanner();
        if (shown == active) return;
        if (shown) FitToBanner();
        basemap.SetActive(shown);
        active = shown;
    }

    /// <summary>The banner and the game's canvases share one scale: the strip is the banner's fixed height, plus a lip.</summary>
    private void FitToBanner()
    {
        if (basemap!.transform is not RectTransform rt) return;
        var size = rt.sizeDelta;
        size.Y = ScreenShape.BannerUnits + lip;
        rt.sizeDelta = size;
    }

    public override void OnDestroySelf()
    {
        base.OnDestroySelf();
        if (ReferenceEquals(panel, this)) panel = null;
    }
}
