/// <summary>
/// The small motions every screen shares, on the engine's tweens: a pop-in, a punch, a fade, a flash
/// that restarts a widget. Each call starts its tweens once (no per-frame work) and groups them under
/// the transform, so a new call on the same widget replaces the old motion.
/// </summary>
public static class PanelFx
{
    public const float PopTime = 0.3f;

    // The last one-shot motion of each widget, so that a looping motion can wait for it to end.
    private static readonly Dictionary<Transform, TweenHandle> Motions = new(ReferenceEqualityComparer.Instance);

    static PanelFx()
    {
        EngineRuntime.ApplicationQuit += Motions.Clear;
    }

    /// <summary>Whether a one-shot motion of this kit is still moving the widget.</summary>
    public static bool IsBusy(Transform t)
    {
        if (!Motions.TryGetValue(t, out var h)) return false;
        if (h.IsActive) return true;
        Motions.Remove(t);
        return false;
    }

    internal static TweenHandle Track(Transform t, TweenHandle h)
    {
        if (Motions.Count >= PruneAt) Prune();
        Motions[t] = h;
        return h;
    }

    // A widget's entry holds its transform, and through it the whole screen it was on: ended motions and
    // destroyed widgets are let go early (once 512 were kept, and soaks held hundreds of closed shop screens).
    private const int PruneAt = 32;

    private static void Prune()
    {
        foreach (var kv in Motions)
            if (!kv.Value.IsActive || kv.Key.IsDestroyed) Motions.Remove(kv.Key);
    }

    /// <summary>Grows the widget from nothing to its rest scale with a back-out overshoot.</summary>
    public static void PopIn(Transform? t, float delay = 0f, float duration = PopTime, float rest = 1f)
    {
        if (t == null) return;
        Tweens.Kill(t);
        t.localScale = new Vector3(0.01f, 0.01f, 1f);
        Track(t, t.TweenScale(new Vector3(rest, rest, 1f), duration).SetEase(Ease.OutBack).SetDelay(delay).SetTarget(t));
    }

    /// <summary>A quick squash up to <paramref name="amount"/> times the rest scale and back.</summary>
    public static void Punch(Transform? t, float amount = 1.2f, float duration = 0.25f, float rest = 1f)
    {
        if (t == null) return;
        Tweens.Kill(t);
        t.localScale = new Vector3(rest * amount, rest * amount, 1f);
        Track(t, t.TweenScale(new Vector3(rest, rest, 1f), duration).SetEase(Ease.OutBack).SetTarget(t));
    }

    /// <summary>Switches the widget off and on again and pops it in: the way a repeated notice restarts.</summary>
    public static void Flash(SceneObject? go, float rest = 1f)
    {
        if (go == null) return;
        go.SetActive(false);
        go.SetActive(true);
        PopIn(go.transform, 0f, 0.22f, rest);
    }

    /// <summary>
    /// A one-off burst (an upgrade's star, a claim's mark): pops the widget in, holds it a moment, fades it
    /// out and switches it off, so it never stays over what it celebrated. A burst still fading ends first.
    /// </summary>
    public static void Burst(SceneObject? go, float life = 0.8f, float rest = 1f)
    {
        if (go == null) return;
        var g = go.GetComponent<Graphic>();
        if (g != null) Tweens.Kill(g, true);
        Flash(go, rest);
        if (g == null) return;
        float alpha = g.color.a;
        Tweens.To(() => g.color.a, a => { var k = g.color; k.a = a; g.color = k; }, 0f, life * 0.5f)
            .SetDelay(life * 0.5f).SetTarget(g)
            .OnComplete(() =>
            {
                var k = g.color;
                k.a = alpha;
                g.color = k;
                go.SetActive(false);
            });
    }

    /// <summary>Fades a graphic's alpha from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Fade(Graphic? g, float from, float to, float duration, float delay = 0f)
    {
        if (g == null) return;
        Tweens.Kill(g);
        var c = g.color;
        c.a = from;
        g.color = c;
        Tweens.To(() => g.color.a, a => { var k = g.color; k.a = a; g.color = k; }, to, duration)
            .SetDelay(delay).SetTarget(g);
    }

    /// <summary>Slides the widget in from <paramref name="offset"/> away from its anchored place.</summary>
    public static void SlideIn(RectTransform? rt, Vector2 offset, float duration = 0.35f, float delay = 0f)
    {
        if (rt == null) return;
        var home = rt.anchoredPosition;
        Tweens.Kill(rt);
        rt.anchoredPosition = home + offset;
        Tweens.AnchorPos(rt, home, duration).SetEase(Ease.OutBack).SetDelay(delay).SetTarget(rt);
    }

    /// <summary>Pops in the direct children of <paramref name="parent"/> one after another.</summary>
    public static void Cascade(Transform? parent, float step = 0.06f, float delay = 0f)
    {
        if (parent == null) return;
        for (int i = 0; i < parent.childCount; i++) PopIn(parent.GetChild(i), delay + i * step);
    }
}

/// <summary>
/// Breathes the widget's scale between 1 and <see cref="amount"/> while it is enabled (buttons that ask
/// to be pressed, the red dot). Another motion of the widget (a pop-in, a press) takes over for its
/// length; the breathing comes back once the widget is at rest again.
/// </summary>
public class UIPulse : Behaviour
{
    public float amount = 1.08f;
    public float period = 0.9f;
    private Vector3 _rest = Vector3.One;
    private TweenHandle _pulse;
    private bool _running;

    protected override void OnEnable()
    {
        _rest = transform.localScale;
        if (_rest.X <= 0.02f) _rest = Vector3.One; // enabled mid pop-in: breathe around the rest scale
        _running = true;
        if (!PanelFx.IsBusy(transform)) Breathe();
    }

    private void Breathe()
    {
        transform.localScale = _rest;
        _pulse = transform.TweenScale(_rest * new Vector3(amount, amount, 1f), period * 0.5f).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(transform);
    }

    protected override void Update()
    {
        if (_running && !_pulse.IsActive && !PanelFx.IsBusy(transform)) Breathe();
    }

    protected override void OnDisable()
    {
        if (!_running) return;
        _running = false;
        if (_pulse.IsActive) _pulse.Kill();
        transform.localScale = _rest;
    }
}

/// <summary>Bobs the widget up and down by <see cref="height"/> canvas units while it is enabled (hints, arrows, the guide hand).</summary>
public class UIBob : Behaviour
{
    public float height = 18f;
    public float period = 0.8f;
    private Vector2 _home;
    private bool _running;

    protected override void OnEnable()
    {
        if (transform is not RectTransform rt) return;
        _home = rt.anchoredPosition;
        Tweens.Kill(rt);
        Tweens.AnchorPos(rt, _home + new Vector2(0f, height), period * 0.5f).SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(rt);
        _running = true;
    }

    protected override void OnDisable()
    {
        if (!_running || transform is not RectTransform rt) return;
        _running = false;
        Tweens.Kill(rt);
        rt.anchoredPosition = _home;
    }
}

/// <summary>Pops the widget in every time it is shown (cards of a panel, reward pop-ups).</summary>
public class UIPopIn : Behaviour
{
    public float delay;
    public float duration = PanelFx.PopTime;

    protected override void OnEnable() => PanelFx.PopIn(transform, delay, duration);
}

/// <summary>Squashes a button a little while it is held, so a press is felt.</summary>
public class UIPressScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public float pressed = 0.93f;

    public void OnPointerDown(PointerEventData eventData)
    {
        Tweens.Kill(transform);
        PanelFx.Track(transform, transform.TweenScale(new Vector3(pressed, pressed, 1f), 0.06f).SetTarget(transform));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Tweens.Kill(transform);
        PanelFx.Track(transform, transform.TweenScale(Vector3.One, 0.18f).SetEase(Ease.OutBack).SetTarget(transform));
    }
}
