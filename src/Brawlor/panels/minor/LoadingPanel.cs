using ExtensionX;

/// <summary>
/// The start-up loading panel: the bar fills while the first level loads and for at least
/// <see cref="loadingTime"/> seconds (so it is seen), then the panel named <see cref="openPanel"/> opens and
/// this one goes. A level that never comes lets it go after <see cref="maxLoadingTime"/>.
/// </summary>
public class LoadingPanel : BaseUI
{

    public Slider? slider;
    public RectMask? mask;
    /// <summary>The bar's moving fill: slides in from the left inside <see cref="mask"/>.</summary>
    public RectTransform? fill;
    /// <summary>Shortest time on screen, in seconds.</summary>
    public float loadingTime = 5f;
    /// <summary>Longest wait for the level, in seconds.</summary>
    public float maxLoadingTime = 20f;
    /// <summary>Share of the bar filled while the level is still loading.</summary>
    public const float WaitingFill = 0.9f;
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

    /// <summary>The first level is built (or there is no match world to wait for).</summary>
    public static bool LevelLoaded => !GameWorld.HasInstance || GameWorld.Instance.State == GameWorld.SceneState.SceneCreated;

    protected override void Update()
    {
        if (_done) return;
        bool loaded = LevelLoaded || t >= maxLoadingTime;
        if (t < loadingTime || !loaded)
        {
            float k = loadingTime > 0f ? t / loadingTime : 1f;
            PlaceFill(loaded ? k : MathF.Min(k, WaitingFill));
            t += Time.deltaTime;
        }
        // Checked on its own so that a zero loading time ends on the first frame instead of never.
        if (t >= loadingTime && (loaded || LevelLoaded || t >= maxLoadingTime))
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
