/// <summary>
/// What the arena tells the player's bot: the nearest pick-up worth running to and whether a point is
/// within reach of a trap's deadly parts. The bot asks it; without a spawner it sees nothing.
/// </summary>
public static class ArenaSense
{
    /// <summary>How far the bot looks for pick-ups, units.</summary>
    public const float PickupRange = 12f;
    /// <summary>Room kept round a deadly part: about a fighter's body and a step.</summary>
    public const float TrapMargin = 0.9f;

    /// <summary>The nearest collectable pick-up within <see cref="PickupRange"/> that is clear of traps, or none.</summary>
    public static Vector3? NearestPickup(Vector3 from)
    {
        if (!ItemManager.HasInstance) return null;
        var items = ItemManager.Instance.items;
        float best = PickupRange * PickupRange;
        Vector3? found = null;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not BaseItem it || !it.Alive || it.IsDead) continue;
            if (it is JewelItem { IsAnima: true }) continue;
            var p = it.transform.position;
            float d = (p.X - from.X) * (p.X - from.X) + (p.Z - from.Z) * (p.Z - from.Z);
            if (d >= best || NearTrap(p)) continue;
            // A jewel flung into a hole in the ice is out of reach for good.
            if (NavMesh.current != null && !NavMesh.IsOnMesh(p)) continue;
            best = d;
            found = p;
        }
        return found;
    }

    /// <summary>Whether a point (on the ground plane) lies within <see cref="TrapMargin"/> of a trap's deadly part.</summary>
    public static bool NearTrap(Vector3 p)
    {
        if (!ItemManager.HasInstance) return false;
        var items = ItemManager.Instance.items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not Trap trap) continue;
            var relays = trap.physics;
            for (int k = 0; k < relays.Count; k++)
            {
                var col = relays[k] != null ? relays[k].GetComponent<Collider>() : null;
                if (col == null || !col.enabled) continue;
                var b = col.bounds;
                var min = b.min;
                var max = b.max;
                if (p.X > min.X - TrapMargin && p.X < max.X + TrapMargin && p.Z > min.Z - TrapMargin && p.Z < max.Z + TrapMargin)
                    return true;
            }
        }
        return false;
    }
}
