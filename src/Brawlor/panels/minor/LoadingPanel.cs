using ExtensionX;

/// <summary>
/// The start-up loading panel: a bar fills over <see cref="loadingTime"/> seconds, then the panel named
/// <see cref="openPanel"/> opens and this one goes.
/// </summary>
public class LoadingPanel : BaseUI
{

    public Slider? slider;
    public RectMask? mask;
    /// <summary>The bar's moving fill: slides in from the left inside <see cref="mask"/>.</summary>
    public RectTransform? fill;
    public float loadingTime = 5f;
    public string openPanel = "";
    public float t;
    private bool _done;

    public override void OnShow(object? parameter)
    {
        base.OnShow(parameter);
        t = 0f;
        _done = false;
        PlaceFill(0f);
    }

    protected override void Update()
    {
        if (_done) return;
        if (t < loadingTime)
        {
            PlaceFill(t / loadingTime);
            t += Time.deltaTime;
        }
        // Checked on its own so that a zero loading time ends on the first frame instead of never.
        if (t >= loadingTime)
        {
            _done = true;
            PlaceFill(1f);
            Finish();
        }
    }

    private void PlaceFill(float k)
    {
        if (fill == null) return;
        var p = fill.localPosition;
        float w = fill.rect.width;
        p.X = -w + w * Math.Clamp(k, 0f, 1f); // from minus its width to 0
        fill.localPosition = p;
    }

    private void Finish()
    {
        Analytics.BrawlorEvent(Analytics.EventType.loading_end, "", 0, 0, 0, 0, "", "", "", 0, "");
        try { UIManager.Instance.Show(openPanel, PanelLayer.Home, false, true, null, null); }
        catch (Exception ex) { Debug.LogError($"LoadingPanel: cannot open the panel \"{openPanel}\" when loading ends: {ex.Message}"); }
        Hide();
        var data = PlayerData.Instance;
        if (data.GetFreeTimes() <= 0)
            PlayerData.Step("loan over", () =>
            {
                data.SetFreeSkin(-1);
                data.SetFreeWeapon(-1);
            });
    }
}
