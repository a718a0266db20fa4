namespace Brawlor.Engine;

/// <summary>A directional light: it shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    [NotCloned] internal RenderSystem? registeredIn;
    public Color color = Color.white;
    /// <summary>Brightness factor on the light's colour (default 1).</summary>
    public float intensity = 1f;

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => RenderSystem.ForCurrent()?.Register(this);
    protected internal override void OnDisable() => registeredIn?.Unregister(this);
    protected internal override void OnDetached() => registeredIn?.Unregister(this);
    protected internal override void OnCloned(Component source) => registeredIn = null;
}
