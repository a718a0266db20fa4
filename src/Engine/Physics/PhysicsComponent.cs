namespace Brawlor.Engine;

/// <summary>
/// A component that belongs to the physics world exactly while its object is live and active
/// (and, for colliders, enabled): it joins on activation and leaves on deactivation or destruction.
/// </summary>
public abstract class PhysicsComponent : Component
{
    internal PhysicsWorld? world;

    internal virtual bool ShouldBeRegistered => !destroyed && owner != null && owner.IsLive && owner.activeInHierarchy;

    private protected abstract void JoinWorld(PhysicsWorld w);
    private protected abstract void LeaveWorld(PhysicsWorld w);

    private protected void Refresh()
    {
        if (ShouldBeRegistered) JoinWorld(PhysicsWorld.Get(EngineRuntime.Current));
        else if (world != null) LeaveWorld(world);
    }

    protected internal override void OnAttached() { if (ShouldBeRegistered) Refresh(); }
    protected internal override void OnHierarchyActiveChanged(bool active) => Refresh();
    protected internal override void OnDetached() { if (world != null) LeaveWorld(world); }
}
