namespace Brawlor.Engine;

/// <summary>
/// The UI's place in the frame: lays out the root canvases for the window size, orders every graphic
/// for drawing (canvas sorting order, then hierarchy order), routes the pointer to the top-most
/// raycast target (input step) and draws after the 3D pass. Added to a runtime by its first canvas.
/// Nothing here touches GL unless the back-end has graphics.
/// </summary>
public sealed partial class UISystem : IEngineSystem
{
    private struct Entry
    {
        public Graphic graphic;
        public Rect clip;
        public bool clipped;
        public float alpha;
        public bool hittable;
    }

    private struct Group
    {
        public Transform root;
        public int order, seq, start, count;
        public Rect clip;
        public bool clipped, hittable, raycaster;
        public float alpha, scale;
    }

    private readonly EngineRuntime _rt;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Graphic> _fades = new();
    private readonly List<RectMask> _clippers = new();
    private Entry[] _scratch = new Entry[256];
    private Entry[] _entries = new Entry[256];
    private int _scratchCount, _entryCount;
    private Group[] _groups = new Group[32];
    private int[] _groupOrder = new int[32];
    private int _groupCount;
    private int _sequence;
    private readonly UIPainter _painter = new();
    private readonly PointerEventData _pointer = new();
    private SceneObject? _hovered;
    private SceneObject? _selected;
    private bool _wasDown;
    private bool _loggedNoRect;

    /// <summary>Pixels the pointer must travel before a press turns into a drag.</summary>
    public float dragThreshold = 10f;

    private static int _contextCounter = 1 << 20;
    private readonly int _ownContext;

    private UISystem(EngineRuntime rt)
    {
        _rt = rt;
        _ownContext = Interlocked.Increment(ref _contextCounter);
    }

    /// <summary>The GL context of this runtime's window: the 3D renderer's when there is one, so textures are shared.</summary>
    private int GlContext => _rt.GetSystem<RenderSystem>()?.GlContext ?? _ownContext;

    /// <summary>Frees the GPU copy of a texture the UI no longer draws (text rasters that were replaced).</summary>
    internal void ReleaseTexture(Texture2D t)
    {
        if (_rt.Backend.HasGraphics) _painter.Release(t);
    }

    /// <summary>The UI system of a runtime, added on first use.</summary>
    public static UISystem Get(EngineRuntime rt)
    {
        var s = rt.GetSystem<UISystem>();
        if (s == null)
        {
            s = new UISystem(rt);
            rt.AddSystem(s);
        }
        return s;
    }

    /// <summary>The UI system of the running engine, added on first use; null when no engine runs.</summary>
    public static UISystem? ForCurrent()
    {
        var rt = EngineRuntime.CurrentOrNull;
        return rt == null ? null : Get(rt);
    }

    // The running engine's UI system if it has one; never adds it (releasing a texture needs none).
    internal static UISystem? Existing => EngineRuntime.CurrentOrNull?.GetSystem<UISystem>();

    // Runs after other systems' input steps (a bot may move the mouse there), before game code.
    int IEngineSystem.Order => 100;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registeredSequence = ++_sequence;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    private readonly List<LayoutController> _layouts = new();
    internal void RegisterLayout(LayoutController g) { if (!_layouts.Contains(g)) _layouts.Add(g); }
    internal void UnregisterLayout(LayoutController g) => _layouts.Remove(g);

    private void ApplyLayouts()
    {
        // Twice, so a group that fits its content settles before a group around it reads its size.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _layouts.Count; i++)
            {
                var g = _layouts[i];
                if (g == null || !g.isActiveAndEnabled || g.transform is not RectTransform) continue;
                try { g.Apply(); }
                catch (Exception ex) { Debug.LogException(ex); }
            }
    }

    internal void AddFade(Graphic g)
    {
        if (!_fades.Contains(g)) _fades.Add(g);
    }

    /// <summary>The object under the pointer at the last routing step, or null.</summary>
    public SceneObject? hoveredObject => _hovered;

    /// <summary>True when the pointer is over a raycast target of the UI.</summary>
    public bool IsPointerOverGameObject() => _hovered != null;

    /// <summary>The selected widget (an input field being edited, a drop-down...).</summary>
    public SceneObject? currentSelectedGameObject => _selected;

    public PointerEventData pointer => _pointer;

    public void SetSelectedGameObject(SceneObject? go, PointerEventData? data = null)
    {
        if (_selected == go) return;
        var old = _selected;
        _selected = go;
        if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.deselectHandler);
        if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.selectHandler);
    }
}
