/// <summary>Puts the mesh renderer of its object at a fixed sorting order (and layer) when created.</summary>
public class MeshRenderLayer : Behaviour
{
    private int _orderInLayer;
    private string _sortingLayer = "";

    public int orderInLayer { get => _orderInLayer; set => _orderInLayer = value; }
    public string sortingLayer { get => _sortingLayer; set => _sortingLayer = value ?? ""; }

    protected override void Awake()
    {
        var r = gameObject.GetComponent<MeshRenderer>();
        if (r == null) return;
        r.sortingOrder = _orderInLayer;
        var layer = _sortingLayer.Trim();
        if (layer.Length > 0) r.sortingLayerName = layer;
    }

    /// <summary>Applies the order again (after something else changed it).</summary>
    public void Set()
    {
        var r = gameObject.GetComponent<MeshRenderer>();
        if (r != null) r.sortingOrder = _orderInLayer;
    }
}

/// <summary>Sorts the registered renderers by height once a frame: lower objects draw first.</summary>
public class SortManger : Singleton<SortManger>
{
    public readonly List<ObjectSort> stageObjectList = new();
    public int lastFrame = -1;

    public SortManger()
    {
        // The list outlives a runtime; a later one in the same process starts empty.
        EngineRuntime.ApplicationQuit += () =>
        {
            stageObjectList.Clear();
            lastFrame = -1;
        };
    }

    private static readonly Comparison<ObjectSort> ByHeight = static (a, b) => a.transform.position.Y.CompareTo(b.transform.position.Y);

    public void Register(ObjectSort s)
    {
        if (!stageObjectList.Contains(s)) stageObjectList.Add(s);
    }

    public void Unregister(ObjectSort s) => stageObjectList.Remove(s);

    /// <summary>Sorts on the first request of a frame; later requests of that frame do nothing.</summary>
    public void Sort()
    {
        int frame = Time.frameCount;
        if (frame == lastFrame) return;
        lastFrame = frame;
        // Entries of a runtime that has gone (or destroyed ones) drop out before they are compared.
        for (int i = stageObjectList.Count - 1; i >= 0; i--)
            if (stageObjectList[i] == null) stageObjectList.RemoveAt(i);
        stageObjectList.Sort(ByHeight);
        for (int i = 0; i < stageObjectList.Count; i++)
        {
            var r = stageObjectList[i].render;
            if (r != null) r.sortingOrder = i;
        }
    }
}

/// <summary>Takes part in the height sort of <see cref="SortManger"/> while enabled.</summary>
public class ObjectSort : Behaviour
{
    public string layerNmae = "Default";
    public Renderer? render;

    protected override void OnEnable()
    {
        render ??= gameObject.GetComponent<Renderer>();
        SortManger.Instance.Register(this);
        if (render != null) render.sortingLayerName = layerNmae;
    }

    protected override void OnDisable() => SortManger.Instance.Unregister(this);

    protected override void Update() => SortManger.Instance.Sort();
}
