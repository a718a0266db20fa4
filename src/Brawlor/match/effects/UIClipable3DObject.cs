/// <summary>
/// Clips the 3D models below it to the rectangular UI mask it sits in (a scrolling list of models):
/// the mask's rectangle goes into the shared materials' "_ClipRect" with "ENABLE_CLIP_RECT" on.
/// All objects that share a material are clipped alike.
/// </summary>
public class UIClipable3DObject : Behaviour, IClippable
{
    public const string ClipRectProperty = "_ClipRect";
    public const string ClipRectKeyword = "ENABLE_CLIP_RECT";

    public RectMask? parentMask;
    public Renderer[] renders = Array.Empty<Renderer>();
    public Canvas? cacheCanvas;
    private Transform? _lastParent;

    protected override void OnEnable() => UpdateClipping();

    protected override void OnDisable()
    {
        if (parentMask != null) parentMask.RemoveClippable(this);
        parentMask = null;
        cacheCanvas = null;
        _lastParent = null;
    }

    protected override void LateUpdate()
    {
        // Re-parenting here or above may put the object under another mask or canvas.
        if (!ReferenceEquals(transform.parent, _lastParent) || !ReferenceEquals(NearestMask(), parentMask) || !ReferenceEquals(NearestCanvas(), cacheCanvas))
            UpdateClipping();
    }

    /// <summary>Collects the renderers below and registers with the nearest mask above (leaving the old one).</summary>
    public void UpdateClipping()
    {
        _lastParent = transform.parent;
        cacheCanvas = NearestCanvas();
        renders = gameObject.GetComponentsInChildren<Renderer>(true);
        var mask = NearestMask();
        if (ReferenceEquals(mask, parentMask))
        {
            // Same mask, perhaps other renderers: they need the rectangle too.
            mask?.ForceClip();
            return;
        }
        if (parentMask != null) parentMask.RemoveClippable(this);
        parentMask = mask;
        if (mask != null) mask.AddClippable(this);
    }

    public void SetClipRect(Rect clipRect, bool validRect)
    {
        var root = cacheCanvas != null ? cacheCanvas.rootCanvas.transform : null;
        var min = new Vector3(clipRect.xMin, clipRect.yMin, 0f);
        var max = new Vector3(clipRect.xMax, clipRect.yMax, 0f);
        if (root != null)
        {
            min = root.TransformPoint(min);
            max = root.TransformPoint(max);
        }
        var rect = new Vector4(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Max(min.X, max.X), MathF.Max(min.Y, max.Y));
        for (int i = 0; i < renders.Length; i++)
        {
            var r = renders[i];
            if (r == null) continue;
            var m = r.sharedMaterial;
            if (m == null) continue;
            if (validRect)
            {
                m.SetVector(ClipRectProperty, rect);
                m.EnableKeyword(ClipRectKeyword);
            }
            else m.DisableKeyword(ClipRectKeyword);
        }
    }

    private RectMask? NearestMask()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<RectMask>();
            if (m != null) return m;
        }
        return null;
    }

    private Canvas? NearestCanvas()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    protected override void OnCloned(Component source)
    {
        // A copy registers with its own mask when it wakes.
        parentMask = null;
        renders = Array.Empty<Renderer>();
        cacheCanvas = null;
        _lastParent = null;
    }
}
