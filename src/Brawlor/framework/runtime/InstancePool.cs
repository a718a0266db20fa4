/// <summary>
/// Clones of one template: idle ones wait in a queue, handed-out ones are tracked until they come back.
/// Clones can be made ahead (<see cref="Reserve"/>) at a quiet moment, so that a fight hands out objects
/// without cloning; such a clone is handed out only where a new clone would have been made, and takes its
/// place in the step order then, so the game runs as it would have with the clone made on the spot.
/// </summary>
public class InstancePool
{
    private SceneObject? template;
    private readonly Queue<SceneObject> freePool = new();
    private readonly HashSet<SceneObject> usedPool = new(ReferenceEqualityComparer.Instance);
    // Made ahead and never handed out yet.
    private readonly Queue<SceneObject> sparePool = new();

    public Action<SceneObject>? Builded;
    public Action<SceneObject>? Spawned;
    public Action<SceneObject>? Recycled;

    public SceneObject? Template => template;
    public int FreeCount => freePool.Count;
    public int UsedCount => usedPool.Count;
    /// <summary>Clones made ahead that wait to be handed out for the first time.</summary>
    public int SpareCount => sparePool.Count;
    /// <summary>The most objects handed out at once so far.</summary>
    public int Peak { get; private set; }
    /// <summary>Idle, handed out and made ahead together.</summary>
    public int Capacity => freePool.Count + usedPool.Count + sparePool.Count;

    /// <summary>
    /// Sets the template once and builds count idle clones. A count of 0 is fine, as Spawn builds
    /// on demand.
    /// </summary>
    public void CreatePool(SceneObject? template, int count)
    {
        if (template == null) return;
        if (this.template != null)
        {
            Debug.LogError(template.name + " has already been created!");
            return;
        }
        this.template = template;
        for (int i = 0; i < count; i++) Build();
    }

    private SceneObject? Build()
    {
        var obj = Clone();
        if (obj != null) freePool.Enqueue(obj);
        return obj;
    }

    private SceneObject? Clone()
    {
        if (template == null) return null;
        var obj = EngineObject.Instantiate(template, template.transform.parent);
        Builded?.Invoke(obj);
        return obj;
    }

    /// <summary>Makes clones ahead until the pool holds <paramref name="capacity"/> objects in all; how many it made.</summary>
    public int Reserve(int capacity)
    {
        int made = 0;
        if (template == null || Capacity >= capacity) return 0;
        // Made switched off, so that nothing of it wakes (no start step, no body in the physics) before it is
        // handed out, just as a clone made then would not have.
        bool wasActive = template.activeSelf;
        template.SetActive(false);
        try
        {
            while (Capacity < capacity)
            {
                var obj = Clone();
                if (obj == null) break;
                sparePool.Enqueue(obj);
                made++;
            }
        }
        finally { template.SetActive(wasActive); }
        return made;
    }

    private SceneObject? TakeSpare()
    {
        while (sparePool.Count > 0)
        {
            var next = sparePool.Dequeue();
            if (next == null) continue; // destroyed while it waited
            next.MoveToEndOfStepOrder();
            next.SetActive(template!.activeSelf);
            return next;
        }
        return null;
    }

    public SceneObject? Spawn()
    {
        SceneObject? obj = null;
        while (freePool.Count > 0)
        {
            var next = freePool.Dequeue();
            if (next != null) { obj = next; break; } // skip instances destroyed while idle
        }
        if (obj == null) obj = TakeSpare();
        if (obj == null)
        {
            if (Build() == null) return null;
            obj = freePool.Dequeue();
        }
        usedPool.Add(obj);
        if (usedPool.Count > Peak) Peak = usedPool.Count;
        Spawned?.Invoke(obj);
        return obj;
    }

    public bool Recycle(SceneObject obj)
    {
        // Removal from usedPool is the ownership test: a foreign object or a second Recycle fails
        // here and cannot enter the queue twice.
        if (obj is not null && usedPool.Remove(obj))
        {
            freePool.Enqueue(obj);
            Recycled?.Invoke(obj);
            return true;
        }
        Debug.LogError((obj is null ? "null" : obj.name) + " not belong to pool!");
        return false;
    }

    public void Destroy(bool force)
    {
        if (force)
        {
            foreach (var o in usedPool) EngineObject.Destroy(o);
            usedPool.Clear();
        }
        while (freePool.Count > 0) EngineObject.Destroy(freePool.Dequeue());
        while (sparePool.Count > 0) EngineObject.Destroy(sparePool.Dequeue());
    }

    public void Destroy(SceneObject obj, bool force)
    {
        if (obj is not null && usedPool.Remove(obj)) EngineObject.Destroy(obj);
    }

    /// <summary>Drops an idle instance that is about to be destroyed, so no one is handed it meanwhile.</summary>
    internal bool ForgetIdle(SceneObject obj)
    {
        bool found = false;
        foreach (var queue in new[] { freePool, sparePool })
            for (int i = queue.Count; i > 0; i--)
            {
                var o = queue.Dequeue();
                if (ReferenceEquals(o, obj)) found = true;
                else queue.Enqueue(o);
            }
        return found;
    }
}
