/// <summary>
/// A short text that rises from a point of the arena and fades out ("+0.02" over a fighter that grew). It
/// rises from that point, following it while it moves (a running fighter, the camera after it), and hides
/// itself when its time is up; <see cref="Clear"/> takes it away at once (the end of a match).
/// </summary>
public sealed class FloatText : Behaviour
{
    /// <summary>Canvas units the text climbs over its life.</summary>
    public float rise = 150f;
    /// <summary>Seconds from the start to gone.</summary>
    public float life = 1.2f;
    /// <summary>Share of the life it stays fully opaque before fading.</summary>
    public float hold = 0.35f;

    public Text? text;
    public CanvasGroup? group;

    private Vector3 _world;
    private Transform? _follow;
    private Vector2 _offset;
    private float _t;
    private bool _shown;
    private UICamera? _ui;

    /// <summary>Whether the text is on its way up.</summary>
    public bool Showing => _shown && gameObject.activeSelf;

    /// <summary>The seconds since it started rising.</summary>
    public float Age => _t;

    /// <summary>
    /// Shows <paramref name="value"/> over <paramref name="at"/> (followed while it moves; where it was last
    /// seen once it is gone), moved by <paramref name="offset"/> canvas units, and lets it rise and fade for
    /// <paramref name="seconds"/> (its usual life when not given). A text still rising starts again.
    /// </summary>
    public void Show(string value, Transform at, Vector2 offset, float seconds = 0f)
    {
        _follow = at;
        Show(value, at.position, offset, seconds);
    }

    /// <summary>Shows <paramref name="value"/> rising from the fixed arena point <paramref name="world"/>.</summary>
    public void Show(string value, Vector3 world, Vector2 offset, float seconds = 0f)
    {
        if (text != null) text.text = value;
        if (seconds > 0f) life = seconds;
        _world = world;
        _offset = offset;
        _t = 0f;
        _shown = true;
        if (group != null) group.alpha = 1f;
        var canvas = transform.parent != null ? transform.parent.GetComponentInParent<Canvas>() : null;
        _ui = canvas != null ? canvas.rootCanvas.worldCamera : null;
        gameObject.SetActive(false);
        gameObject.SetActive(true);
        PanelFx.PopIn(transform, 0f, 0.18f);
        Place();
    }

    /// <summary>Hides the text at once.</summary>
    public void Clear()
    {
        _shown = false;
        _follow = null;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_shown) return;
        _t += Time.deltaTime;
        if (_t >= life) { Clear(); return; }
        float x = _t / life;
        if (group != null) group.alpha = x <= hold ? 1f : 1f - (x - hold) / (1f - hold);
        Place();
    }

    private void Place()
    {
        if (_follow != null)
        {
            if (_follow.gameObject.activeInHierarchy) _world = _follow.position;
            else _follow = null;
        }
        var cam = Camera.main;
        if (cam == null || transform.parent is not RectTransform area) return;
        var screen = cam.WorldToScreenPoint(_world);
        if (screen.Z < 0f) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, new Vector2(screen.X, screen.Y), _ui, out var local)) return;
        // Eased: it jumps up first and slows towards the top.
        float x = life > 0f ? _t / life : 1f;
        float up = rise * (1f - (1f - x) * (1f - x));
        transform.localPosition = new Vector3(local.X + _offset.X, local.Y + _offset.Y + up, 0f);
    }
}
