/*
 * Takes the behaviours of live objects from registration through waking, enabling and starting,
 * then steps them each frame until they are destroyed. Activation queues a behaviour in the
 * pending list, RunStarts drains that list, and the step walks skip whatever has not started, so
 * RunStarts has to come first for a new behaviour to be stepped. Destruction is normally queued
 * and carried out by ProcessDestroys, which also removes dead entries from the step lists. That
 * compaction shifts indexes, so ProcessDestroys must not be called from inside a walk.
 */
namespace Brawlor.Engine;

/// <summary>
/// Drives the component life cycle. Behaviours run in creation order; a callback that throws is
/// logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime _rt;
    private readonly List<Behaviour> _all = new(1024);
    // Only the behaviours whose type has the step: most behaviours have no frame step at all, and a
    // virtual call to an empty one for each of them every frame added up. Each keeps creation order.
    private readonly List<Behaviour> _updates = new(512);
    private readonly List<Behaviour> _lateUpdates = new(256);
    private readonly List<Behaviour> _fixedUpdates = new(256);
    /// <summary>
    /// May hold the same behaviour twice, when it was disabled and enabled again before its Start;
    /// RunStarts drops the repeat.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<Behaviour> _startBatch = new(64);
    private readonly List<EngineObject> _destroyNow = new(64);
    private readonly List<EngineObject> _destroyBatch = new(64);
    private readonly List<(EngineObject obj, float due)> _destroyLater = new();
    private int _nextIndex;
    /// <summary>
    /// Set when a list may hold dead entries; they stay in place until ProcessDestroys so that the
    /// indexes of a running walk remain valid.
    /// </summary>
    private bool _needsCompact;
    private static readonly Predicate<Behaviour> IsDead = b => b.destroyed;

    public Lifecycle(EngineRuntime rt) => _rt = rt;

    /// <summary>
    /// Counts dead entries and gaps too, until the next compaction.
    /// </summary>
    public int BehaviourCount => _all.Count;

    // ---- registration and activation ----

    public void ComponentAdded(Component c)
    {
        var go = c.owner!;
        if (!go.IsLive) return; // templates never run
        if (c is Behaviour b) Register(b);
        if (!go.activeInHierarchy) return;
        Safe(c, static x => x.OnHierarchyActiveChanged(true));
        // The hook just above may have destroyed the component, hence the second check.
        if (c is Behaviour b2 && !c.destroyed) Activate(b2);
    }

    /// <summary>
    /// Call once per behaviour: nothing here looks for a duplicate, and a second entry would be
    /// stepped twice per walk.
    /// </summary>
    private void Register(Behaviour b)
    {
        b.creationIndex = _nextIndex++;
        _all.Add(b);
        var steps = StepsOf(b.GetType());
        if ((steps & Steps.Update) != 0) _updates.Add(b);
        if ((steps & Steps.LateUpdate) != 0) _lateUpdates.Add(b);
        if ((steps & Steps.FixedUpdate) != 0) _fixedUpdates.Add(b);
    }

    /// <summary>
    /// Bit values, so that one entry can hold several steps: a type with Update and FixedUpdate
    /// gets 1 | 4 = 5.
    /// </summary>
    [Flags]
    private enum Steps { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    /// <summary>
    /// Static, so every Lifecycle instance shares it; that is why access is locked.
    /// </summary>
    private static readonly Dictionary<Type, Steps> StepsByType = new();

    /// <summary>Which frame steps a behaviour type overrides (worked out once per type).</summary>
    private static Steps StepsOf(Type t)
    {
        lock (StepsByType)
        {
            if (StepsByType.TryGetValue(t, out var known)) return known;
            var steps = Steps.None;
            if (Overrides(t, nameof(Behaviour.Update))) steps |= Steps.Update;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) steps |= Steps.LateUpdate;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) steps |= Steps.FixedUpdate;
            StepsByType[t] = steps;
            return steps;
        }
    }

    /// <summary>
    /// GetBaseDefinition leads to the class that first declared the virtual method, so the two
    /// declaring types differ only for an override. An inherited override counts too: if A
    /// overrides Update and B derives from A without its own, B still reports true. A method that
    /// merely hides the base one reports false.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = t.GetMethod(method, Flags, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    // Stands in a step list where a behaviour was before it moved to the end (see Renew): the walks skip
    // it as destroyed, and the next compaction takes it out.
    private sealed class Vacated : Behaviour { public Vacated() => destroyed = true; }
    /// <summary>
    /// One shared instance can fill many places at once; it is born destroyed and never registered
    /// itself.
    /// </summary>
    private static readonly Vacated Gap = new();

    /// <summary>
    /// The behaviours of an object tree (depth first, as a clone registers them) take the places in the step
    /// order that a clone made now would take: after every other behaviour. A pooled object made ahead of
    /// time then runs in the order it would have run in had it been cloned at the moment it is handed out.
    /// Safe during a step: a moved behaviour is not stepped again in the walk under way.
    /// </summary>
    public void Renew(SceneObject root)
    {
        if (!root.IsLive) return;
        RenewRec(root);
    }

    private void RenewRec(SceneObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || b is Vacated) continue;
            if (!MoveToEnd(_all, b)) continue; // not registered here
            // A fresh index keeps creationIndex in line with the new place at the end of the list.
            b.creationIndex = _nextIndex++;
            MoveToEnd(_updates, b);
            MoveToEnd(_lateUpdates, b);
            MoveToEnd(_fixedUpdates, b);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) RenewRec(kids[i].gameObject);
    }

    /// <summary>
    /// Leaves a gap instead of removing, so no other entry shifts under a running walk. With five
    /// entries, moving index 3 puts the gap there and the behaviour at index 5, beyond the count of
    /// 5 that a step walk took at its start. Returns false when the list does not hold the
    /// behaviour, as for a step its type lacks.
    /// </summary>
    private bool MoveToEnd(List<Behaviour> list, Behaviour b)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], b)) continue;
            list[i] = Gap;
            list.Add(b);
            _needsCompact = true;
            return true;
        }
        return false;
    }

    /// <summary>An object tree just joined a loaded scene: register and wake its behaviours.</summary>
    public void MakeLive(SceneObject root)
    {
        // A root without a parent counts as having an active one, so only its own state decides.
        var parentActive = root.transform.parent?.gameObject.activeInHierarchy ?? true;
        MakeLiveRec(root, parentActive);
    }

    private void MakeLiveRec(SceneObject go, bool parentActive)
    {
        go.RecomputeActive(parentActive);
        var comps = go.components;
        // All behaviours of the object are registered before any is woken, so their order does not
        // depend on what an Awake creates.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed) Register(b);
        if (go.activeInHierarchy) ActivateObject(go);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) MakeLiveRec(kids[i].gameObject, go.activeInHierarchy);
    }

    public void RefreshHierarchy(SceneObject go)
    {
        if (go.destroyed) return;
        var parentActive = go.transform.parent?.gameObject.activeInHierarchy ?? true;
        RefreshRec(go, parentActive);
    }

    /// <summary>
    /// Hooks run only on objects whose effective state flips; the old state must be read before
    /// RecomputeActive overwrites it.
    /// </summary>
    private void RefreshRec(SceneObject go, bool parentActive)
    {
        bool was = go.activeInHierarchy;
        go.RecomputeActive(parentActive);
        bool now = go.activeInHierarchy;
        // Templates and scenes still being built run no hooks; they wake when they go live.
        if (was != now && go.IsLive)
        {
            if (now) ActivateObject(go); else DeactivateObject(go);
        }
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshRec(kids[i].gameObject, now);
    }

    private void ActivateObject(SceneObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            Safe(c, static x => x.OnHierarchyActiveChanged(true));
            if (c is Behaviour b) Activate(b);
            // A hook may have destroyed or deactivated the object; its remaining components must
            // then not be woken.
            if (go.destroyed || !go.activeInHierarchy) return;
        }
    }

    private void DeactivateObject(SceneObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Behaviour b) Disable(b);
            Safe(c, static x => x.OnHierarchyActiveChanged(false));
        }
    }

    /// <summary>
    /// Awake runs once, even for a behaviour that is not enabled; OnEnable needs the enabled flag
    /// as well. Both state flags are set before their callback, so a callback that leads back here
    /// does not run it a second time.
    /// </summary>
    private void Activate(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Safe(b, static x => x.Awake());
            if (b.destroyed || !b.owner!.activeInHierarchy) return;
        }
        if (b.enabled && !b.isEnabledNow)
        {
            b.isEnabledNow = true;
            Safe(b, static x => x.OnEnable());
            if (!b.started) _pendingStart.Add(b);
        }
    }

    /// <summary>
    /// Does nothing unless the behaviour is enabled now, so callers need not check first. Routines
    /// are stopped before OnDisable runs.
    /// </summary>
    private void Disable(Behaviour b)
    {
        if (!b.isEnabledNow) return;
        b.isEnabledNow = false;
        b.StopAllRoutines();
        Safe(b, static x => x.OnDisable());
    }

    /// <summary>
    /// Brings the running state in line with the enabled flag. On an inactive object nothing
    /// happens yet, because Activate reads the flag when the object wakes.
    /// </summary>
    public void RefreshEnabled(Behaviour b)
    {
        var go = b.owner!;
        if (!go.IsLive || !go.activeInHierarchy) return;
        if (b.enabled) Activate(b); else Disable(b);
    }

    // ---- frame steps ----

    public void RunStarts()
    {
        // Repeats until the queue is empty, so behaviours enabled by a Start are started in the
        // same call. The batch copy lets callbacks add to the queue during the walk.
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                // A behaviour disabled before its turn leaves the queue unstarted; Activate queues
                // it again on the next enable.
                if (b.started || !b.isEnabledNow || b.destroyed) continue;
                b.started = true;
                Safe(b, static x => x.Start());
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdate()
    {
        var list = _updates;
        // The count is fixed up front: behaviours registered during the walk are first considered
        // in the next one.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.isEnabledNow || !b.started || b.destroyed) continue;
            try { b.Update(); } catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    public void RunLateUpdate()
    {
        var list = _lateUpdates;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.isEnabledNow || !b.started || b.destroyed) continue;
            try { b.LateUpdate(); } catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    public void RunFixedUpdate()
    {
        var list = _fixedUpdates;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.isEnabledNow || !b.started || b.destroyed) continue;
            try { b.FixedUpdate(); } catch (Exception ex) { Debug.LogException(ex, b); }
        }
    }

    /// <summary>
    /// Disabled behaviours are told as well; only those never woken or already destroyed are left
    /// out. The count is read afresh each turn, so behaviours registered by a handler are reached
    /// too.
    /// </summary>
    public void RunApplicationQuit()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var b = _all[i];
            if (b.destroyed || !b.awoken) continue;
            Safe(b, static x => x.OnApplicationQuit());
        }
    }

    // ---- destruction ----

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) _destroyLater.Add((obj, _rt.Time.time + delay));
        else _destroyNow.Add(obj);
    }

    public void ProcessDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            float now = _rt.Time.time;
            // Walks backwards because RemoveAt shifts later entries down; objects due in the same
            // call are therefore destroyed latest-scheduled first.
            for (int i = _destroyLater.Count - 1; i >= 0; i--)
            {
                if (_destroyLater[i].due > now) continue;
                _destroyNow.Add(_destroyLater[i].obj);
                _destroyLater.RemoveAt(i);
            }
        }
        // Repeats so that objects scheduled without delay by a destroy callback go in this same
        // call.
        while (_destroyNow.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_destroyNow);
            _destroyNow.Clear();
            for (int i = 0; i < _destroyBatch.Count; i++) DestroyNow(_destroyBatch[i]);
        }
        _destroyBatch.Clear();
        if (_needsCompact)
        {
            _all.RemoveAll(IsDead);
            _updates.RemoveAll(IsDead);
            _lateUpdates.RemoveAll(IsDead);
            _fixedUpdates.RemoveAll(IsDead);
            _needsCompact = false;
        }
    }

    /// <summary>
    /// Acts at once, without the queue. An object queued twice is harmless, since the second
    /// request finds it destroyed. A Transform stands for its whole object and takes the tree with
    /// it.
    /// </summary>
    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case Transform t: DestroyObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
            case SceneObject go: DestroyObject(go); break;
            default: obj.destroyed = true; break;
        }
    }

    /// <summary>
    /// The destroyed flag is set only after the callbacks, which run as OnDisable, OnDestroy,
    /// OnDetached. OnDestroy is kept for behaviours that had their Awake.
    /// </summary>
    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.awoken) Safe(b, static x => x.OnDestroy());
            _needsCompact = true;
        }
        Safe(c, static x => x.OnDetached());
        c.destroyed = true;
        c.owner?.components.Remove(c);
    }

    private void DestroyObject(SceneObject go)
    {
        if (go.destroyed) return;
        // The whole tree is disabled first, so OnDisable has run throughout it before the first
        // OnDestroy.
        if (go.activeInHierarchy && go.IsLive) DisableTree(go);
        DestroyTree(go);
        var t = go.transform;
        // Only the top object is unlinked from its parent or scene; descendants stay linked inside
        // the dead tree.
        if (t.parentRef != null) t.parentRef.children.Remove(t);
        else go.scene?.RemoveRoot(go);
        t.parentRef = null;
    }

    private void DisableTree(SceneObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) Disable(b);
        var kids = go.transform.children;
        for (int i = 0; i < kids.Count; i++) DisableTree(kids[i].gameObject);
    }

    private void DestroyTree(SceneObject go)
    {
        // Marked before the callbacks, so a destroy request for this object from one of them
        // returns at once.
        go.destroyed = true;
        var comps = go.components;
        // Components go last to first, and all of them before the children, which are also taken
        // in reverse.
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Behaviour b && b.awoken)
            {
                b.StopAllRoutines();
                Safe(b, static x => x.OnDestroy());
                _needsCompact = true;
            }
            Safe(c, static x => x.OnDetached());
            c.destroyed = true;
        }
        var kids = go.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTree(kids[i].gameObject);
        go.activeInHierarchyFlag = false;
    }

    /// <summary>
    /// Logs an exception against its component and returns normally, so one failing callback does
    /// not stop the caller's loop. The static lambdas passed in capture nothing and need no new
    /// delegate per call.
    /// </summary>
    private static void Safe<T>(T target, Action<T> step) where T : Component
    {
        try { step(target); }
        catch (Exception ex) { Debug.LogException(ex, target); }
    }
}
