/// <summary>
/// A short swell of the whole fighter (body, helmet, weapon, mount) each time it grows, so a kill or a
/// jewel can be seen: growth itself is a hundredth of the size. Only the drawing swells, about the
/// fighter's feet; the transforms and so the colliders keep the fighter's true size, and a run without a
/// window plays exactly as before. Idle, the component is switched off and costs nothing.
/// </summary>
public sealed class GrowthPop : Behaviour
{
    /// <summary>Extra size at the top of a jewel's swell, and of a kill's.</summary>
    public const float JewelAmount = 0.12f, KillAmount = 0.22f;
    /// <summary>Seconds from the start of a swell back to the true size.</summary>
    public const float Duration = 0.32f;
    // The share of the swell spent growing; the rest settles back.
    private const float Rise = 0.25f;

    private readonly List<Renderer> _renderers = new();
    private float _amount;
    private float _t;

    /// <summary>The drawn scale now, relative to the true size (1 at rest).</summary>
    public float Scale => 1f + _amount * Shape(_t / Duration);

    /// <summary>The swell at <paramref name="x"/> (0 to 1) of its length: up quickly, then eased back to 0.</summary>
    public static float Shape(float x)
    {
        if (x <= 0f || x >= 1f) return 0f;
        if (x < Rise) return MathF.Sin(x / Rise * MathF.PI * 0.5f);
        float c = MathF.Cos((x - Rise) / (1f - Rise) * MathF.PI * 0.5f);
        return c * c;
    }

    /// <summary>
    /// Starts a swell of <paramref name="amount"/> (a new one during a swell starts from the top at once and
    /// keeps the larger amount still to come, so a string of jewels reads as one long pulse).
    /// </summary>
    public void Pop(float amount)
    {
        if (amount <= 0f) return;
        float left = _amount * Shape(_t / Duration);
        bool running = enabled && _t < Duration;
        _amount = MathF.Max(amount, left);
        // Joining a swell already past its top goes straight to the top; a fresh one grows to it.
        _t = running ? Duration * Rise : 0f;
        Collect();
        enabled = true;
        Apply();
    }

    private void Collect()
    {
        Release();
        gameObject.GetComponentsInChildren(true, _renderers);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].drawPivot = transform;
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        if (_t >= Duration) { End(); return; }
        Apply();
    }

    private void Apply()
    {
        float s = Scale;
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i] != null) _renderers[i].drawScale = s;
    }

    /// <summary>Back to the true size at once (a death, the end of a match, a new skin).</summary>
    public void End()
    {
        Release();
        _t = Duration;
        _amount = 0f;
        enabled = false;
    }

    // Renderers collected for a swell are put back even when they have left the fighter since (a weapon
    // swapped in the middle of one goes back to its pool at its true size).
    private void Release()
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r == null) continue;
            r.drawScale = 1f;
            r.drawPivot = null;
        }
        _renderers.Clear();
    }

    protected override void OnDisable()
    {
        Release();
        _amount = 0f;
        _t = Duration;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _amount = 0f;
        _t = Duration;
    }
}
