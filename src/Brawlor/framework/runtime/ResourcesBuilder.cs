/// <summary>
/// Loads scene objects by resource path and recycles them through one pool per path. Queued requests are
/// served over the following frames within <see cref="time"/> seconds of work per frame.
/// </summary>
public class ResourcesBuilder : MonoSingleton<ResourcesBuilder>
{
    public sealed class RequestInfo
    {
        public Action<SceneObject?, object[]>? callback;
        public string path = "";
        public object[] args = Array.Empty<object>();
        public uint id;
    }

    private readonly Dictionary<string, InstancePool> pools = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps each handed-out object to its pool, so Recycle and Destroy need no path.
    /// </summary>
    private readonly Dictionary<SceneObject, InstancePool> recorder = new(ReferenceEqualityComparer.Instance);
    private readonly LinkedList<RequestInfo> requestCall = new();
    /// <summary>
    /// Leads from a request id straight to its list node, so cancelling needs no search. It must
    /// change together with requestCall.
    /// </summary>
    private readonly Dictionary<uint, LinkedListNode<RequestInfo>> seek = new();
    private uint unique;
    public float time = 0.1f;

    public int PendingRequests => requestCall.Count;

    public SceneObject? GetSceneObject(string path)
    {
        if (!pools.TryGetValue(path, out var pool))
        {
            // Builds one clone ahead for the Spawn below. A failed load stores no pool, so the
            // next call tries to load again.
            pool = CreatePool(path, 1);
            if (pool == null) return null;
        }
        var obj = pool.Spawn();
        if (obj == null) return null;
        recorder[obj] = pool;
        return obj;
    }

    public SceneObject? GetSceneObject(string path, Transform? parent)
    {
        var obj = GetSceneObject(path);
        if (obj != null && parent != null) obj.transform.SetParent(parent, false);
        return obj;
    }

    public void Recycle(SceneObject? obj)
    {
        if (obj is null) return;
        if (recorder.Remove(obj, out var pool))
        {
            pool.Recycle(obj);
            return;
        }
        // Not handed out by any pool (or already back): it goes. If it idles in a pool, take it out first
        // so that no one is handed an object that is about to be destroyed.
        foreach (var p in pools.Values)
            if (p.ForgetIdle(obj)) break;
        EngineObject.Destroy(obj);
    }

    public void Destroy(SceneObject? obj)
    {
        if (obj is null) return;
        // Goes through the pool for a handed-out object, so that usedPool drops it too.
        if (recorder.Remove(obj, out var pool)) pool.Destroy(obj, true);
        else EngineObject.Destroy(obj);
    }

    /// <summary>
    /// Makes clones of <paramref name="path"/> ahead until its pool holds <paramref name="capacity"/> objects in
    /// all (see <see cref="InstancePool.Reserve"/>); how many it made. For a quiet moment, such as a match start.
    /// </summary>
    public int Reserve(string path, int capacity)
    {
        if (string.IsNullOrEmpty(path)) return 0;
        if (!pools.TryGetValue(path, out var pool))
        {
            // Made ahead on speculation: a path this game (or a test rig) lacks is said where it is used, not here.
            if (Resources.Load<SceneObject>(path) == null) return 0;
            pool = CreatePool(path, 0);
        }
        return pool?.Reserve(capacity) ?? 0;
    }

    /// <summary>
    /// Every pool gets room for <paramref name="extra"/> objects, and a quarter, more than it ever handed out at once
    /// (jewels come out of a kill in handfuls); how many clones that made.
    /// </summary>
    public int ReserveAbovePeaks(int extra)
    {
        int made = 0;
        foreach (var pool in pools.Values)
            if (pool.Peak > 0) made += pool.Reserve(pool.Peak + extra + pool.Peak / 4);
        return made;
    }

    public InstancePool? CreatePool(string path, int count)
    {
        // An existing pool is returned as it is, and count is then ignored.
        if (pools.TryGetValue(path, out var existing)) return existing;
        var template = Resources.Load<SceneObject>(path);
        if (template == null)
        {
            Debug.LogError(path + " 资源不存在!");
            return null;
        }
        var container = new SceneObject(path);
        container.transform.SetParent(transform, false);
        var ct = container.transform;
        // Both handlers keep idle clones under the container: Builded moves a new one out of the
        // template's parent, and Recycled brings a used one back and deactivates it.
        var pool = new InstancePool
        {
            Builded = o => o.transform.SetParent(ct, false),
            Recycled = o =>
            {
                o.transform.SetParent(ct, false);
                o.SetActive(false);
            },
        };
        pools.Add(path, pool);
        pool.CreatePool(template, count);
        return pool;
    }

    public uint GetRequest(string path, Action<SceneObject?, object[]>? callback, params object[] args)
    {
        // When the counter wraps from 4294967295 to 0 it moves on to 1, so a returned id is never
        // 0.
        if (++unique == 0) unique = 1;
        var info = new RequestInfo { callback = callback, path = path, args = args ?? Array.Empty<object>(), id = unique };
        seek[unique] = requestCall.AddLast(info);
        return unique;
    }

    public void CanceRequest(uint requestId)
    {
        // An id that was served, cancelled or never given out is not in seek, and the call does
        // nothing.
        if (seek.Remove(requestId, out var node)) requestCall.Remove(node);
    }

    protected override void Update()
    {
        if (requestCall.First == null) return;
        float begin = Util.GetCurrentTime();
        // The clock is checked before each request, not during it. With a limit of 0.1, a request
        // that takes 0.3 seconds still finishes, and the rest wait for the next frame. A limit of
        // 0 serves none.
        while (requestCall.First is { } node && Util.GetCurrentTime() - begin < time)
        {
            var req = node.Value;
            // The request leaves both collections before its callback runs, so a callback may
            // queue or cancel others without upsetting the loop. One it queues can be served in
            // this same frame if time remains.
            requestCall.RemoveFirst();
            seek.Remove(req.id);
            // A count of 0 is enough, because Spawn builds the clone it needs.
            if (!pools.TryGetValue(req.path, out var pool)) pool = CreatePool(req.path, 0);
            SceneObject? obj = null;
            if (pool != null)
            {
                obj = pool.Spawn();
                if (obj != null) recorder[obj] = pool;
            }
            // Also called when loading or spawning failed, with null as the object, so callbacks
            // must expect that.
            req.callback?.Invoke(obj, req.args);
        }
    }
}
