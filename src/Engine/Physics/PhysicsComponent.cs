namespace Brawlor.Engine;

/// <summary>
/// A component that belongs to the physics world exactly while its object is live and active
/// (and, for colliders, enabled): it joins on activation and leaves on deactivation or destruction.
/// </summary>
public abstract class PhysicsComponent : Component
{
    internal PhysicsWorld? world;
    /// <summary>Bumped whenever a physics component is added anywhere (animation asks whether its bones carry any).</summary>
    internal static int AttachEpoch;

    internal virtual bool ShouldBeRegistered => !destroyed && owner != null && owner.IsLive && owner.activeInHierarchy;

    private protected abstract void JoinWorld(PhysicsWorld w);
    /// <summary>Leaves the world; <paramref name="forGood"/> when the component goes away (else it may come back, as pooled objects do).</summary>
    private protected abstract void LeaveWorld(PhysicsWorld w, bool forGood);
    /// <summary>Lets go of what was kept for a return that will not come (the component goes away while out of the world).</summary>
    private protected virtual void ForgetKept() { }

    private protected void Refresh()
    {
        if (ShouldBeRegistered) JoinWorld(PhysicsWorld.Get(EngineRuntime.Current));
        else if (world != null) LeaveWorld(world, false);
    }

    protected internal override void OnAttached()
    {
        AttachEpoch++;
        if (ShouldBeRegistered) Refresh();
    }
    protected internal override void OnHierarchyActiveChanged(bool active) => Refresh();
    protected internal override void OnDetached()
    {
        if (world != null) LeaveWorld(world, true);
        else ForgetKept();
    }
}
