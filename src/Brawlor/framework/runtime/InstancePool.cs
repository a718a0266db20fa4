/// <summary>Clones of one template: idle ones wait in a queue, handed-out ones are tracked until they come back.</summary>
public class InstancePool
{
    private SceneObject? template;
    private readonly Queue<SceneObject> freePool = new();
    /// <summary>
    /// Compares by reference, so membership depends on the object's identity and not on any
    /// equality it defines.
    /// </summary>
    private readonly HashSet<SceneObject> usedPool = new(ReferenceEqualityComparer.Instance);

    public Action<SceneObject>? Builded;
    public Action<SceneObject>? Spawned;
    public Action<SceneObject>? Recycled;

    public SceneObject? Template => template;
    public int FreeCount => freePool.Count;
    public int UsedCount => usedPool.Count;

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
        if (template == null) return null;
        // The clone starts under the template's parent; a Builded handler can move it.
        var obj = EngineObject.Instantiate(template, template.transform.parent);
        freePool.Enqueue(obj);
        Builded?.Invoke(obj);
        return obj;
    }

    public SceneObject? Spawn()
    {
        SceneObject? obj = null;
        while (freePool.Count > 0)
        {
            var next = freePool.Dequeue();
            if (next != null) { obj = next; break; } // skip instances destroyed while idle
        }
        if (obj == null)
        {
            // The loop above has emptied the queue, so the Dequeue below yields the clone Build
            // has just added.
            if (Build() == null) return null;
            obj = freePool.Dequeue();
        }
        usedPool.Add(obj);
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

    /// <summary>
    /// Without force, handed-out clones stay tracked and can still be recycled. The template is
    /// kept, so Spawn can build again.
    /// </summary>
    public void Destroy(bool force)
    {
        if (force)
        {
            foreach (var o in usedPool) EngineObject.Destroy(o);
            usedPool.Clear();
        }
        while (freePool.Count > 0) EngineObject.Destroy(freePool.Dequeue());
    }

    public void Destroy(SceneObject obj, bool force)
    {
        if (obj is not null && usedPool.Remove(obj)) EngineObject.Destroy(obj);
    }

    /// <summary>Drops an idle instance that is about to be destroyed, so no one is handed it meanwhile.</summary>
    internal bool ForgetIdle(SceneObject obj)
    {
        bool found = false;
        // Makes exactly one turn of the queue, which preserves its order: forgetting B in A, B, C
        // leaves A, C.
        for (int i = freePool.Count; i > 0; i--)
        {
            var o = freePool.Dequeue();
            if (ReferenceEquals(o, obj)) found = true;
            else freePool.Enqueue(o);
        }
        return found;
    }
}
