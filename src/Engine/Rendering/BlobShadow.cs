namespace Brawlor.Engine;

/// <summary>A dark soft disc on the ground under the object (cheap contact shadow).</summary>
public sealed class BlobShadow : Component
{
    [NotCloned] internal RenderSystem? registeredIn;
    internal int registryIndex = -1;
    /// <summary>Radius of the shadow disc in world units (default 0.5).</summary>
    public float radius = 0.5f;
    /// <summary>Darkness at the centre, 0..1.</summary>
    public float opacity = 0.45f;
    /// <summary>Height of the ground the disc lies on.</summary>
    public float groundHeight;
    /// <summary>Above the ground by this much the shadow has faded out.</summary>
    public float fadeHeight = 3f;
    /// <summary>Scale the radius with the object's size.</summary>
    public bool scaleWithObject = true;
    public bool enabled = true;

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && owner != null && owner.IsLive) { if (registeredIn == null) RenderSystem.ForCurrent()?.Register(this); }
        else registeredIn?.Unregister(this);
    }

    protected internal override void OnDetached() => registeredIn?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        registeredIn = null;
        registryIndex = -1;
    }
}
