namespace Brawlor.Engine;

/// <summary>A component that sizes or places rectangles; the UI system applies it every frame before drawing and routing.</summary>
public abstract class LayoutController : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void OnEnable() => UISystem.Get(EngineRuntime.Current).RegisterLayout(this);
    protected internal override void OnDisable() => UISystem.Get(EngineRuntime.Current).UnregisterLayout(this);

    internal abstract void Apply();
}
