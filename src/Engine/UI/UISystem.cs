namespace Brawlor.Engine;

/// <summary>
/// The UI's place in the frame: lays out the root canvases for the window size, orders every graphic
/// for drawing (canvas sorting order, then hierarchy order), routes the pointer to the top-most
/// raycast target (input step) and draws after the 3D pass. Added to a runtime by its first canvas.
/// Nothing here touches GL unless the back-end has graphics.
/// </summary>
public sealed class UISystem : IEngineSystem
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

    // ---- frame steps ----

    void IEngineSystem.InputStep()
    {
        Refresh();
        Route();
    }

    void IEngineSystem.PreRender()
    {
        var t = _rt.Time;
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            if (g == null || !g.StepFade(t.deltaTime, t.unscaledDeltaTime)) _fades.RemoveAt(i);
        }
        Refresh();
        // After the layout, so 3D models clipped by a mask match the list as it is drawn this frame.
        for (int i = _clippers.Count - 1; i >= 0; i--)
        {
            if (i >= _clippers.Count) continue;
            var m = _clippers[i];
            if (m == null) { _clippers.RemoveAt(i); continue; }
            m.PerformClipping();
        }
    }

    internal void RegisterClipper(RectMask m)
    {
        if (!_clippers.Contains(m)) _clippers.Add(m);
    }

    internal void UnregisterClipper(RectMask m) => _clippers.Remove(m);

    void IEngineSystem.RenderUI()
    {
        var input = _rt.Input;
        _painter.Context = GlContext;
        _painter.Begin(input.screenWidth, input.screenHeight);
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            var g = e.graphic;
            if (g == null || !g.isActiveAndEnabled) continue;
            _painter.SetClip(e.clipped, e.clip);
            try { g.Draw(_painter, e.alpha); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        _painter.End();
    }

    void IEngineSystem.EndFrame()
    {
        // Forget graphics destroyed this frame so they can be collected.
        for (int i = 0; i < _entryCount; i++) if (_entries[i].graphic.IsDestroyed) _entries[i].graphic = null!;
    }

    void IEngineSystem.Shutdown()
    {
        if (_rt.Backend.HasGraphics) _painter.ReleaseAll();
        _canvases.Clear();
        _entryCount = 0;
    }

    /// <summary>Lays out the root canvases and rebuilds the draw order (also done by the frame steps).</summary>
    public void Refresh()
    {
        LayoutRoots();
        ApplyLayouts();
        BuildDrawOrder();
    }

    private void LayoutRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            if (c.transform is not RectTransform)
            {
                if (!_loggedNoRect) Debug.LogError($"Canvas {c.name} has no RectTransform; make it with SceneObject.CreateWith<RectTransform>");
                _loggedNoRect = true;
                continue;
            }
            // Stable insertion by sorting order.
            int at = _roots.Count;
            while (at > 0 && _roots[at - 1].sortingOrder > c.sortingOrder) at--;
            _roots.Insert(at, c);
        }
        float w = _rt.Input.screenWidth, h = _rt.Input.screenHeight;
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            var rt = (RectTransform)c.transform;
            var scaler = c.gameObject.GetComponent<CanvasScaler>();
            float s = scaler != null ? scaler.ComputeScale(w, h) : 1f;
            if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
            c.scaleFactor = s;
            var scale = new Vector3(s, s, 1f);
            if (rt.localScale != scale && rt.parent == null) rt.localScale = scale;
            else if (rt.parent != null && rt.lossyScale != scale)
            {
                var ps = rt.parent.lossyScale;
                rt.localScale = new Vector3(s / (ps.X == 0 ? 1 : ps.X), s / (ps.Y == 0 ? 1 : ps.Y), 1f);
            }
            if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
            if (rt.parent is RectTransform)
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            }
            var size = new Vector2(w / s, h / s);
            if (rt.sizeDelta != size) rt.sizeDelta = size;
            var pos = rt.position;
            if (pos.X != w * 0.5f || pos.Y != h * 0.5f) rt.position = new Vector3(w * 0.5f, h * 0.5f, pos.Z);
        }
    }

    private void BuildDrawOrder()
    {
        _scratchCount = 0;
        _groupCount = 0;
        for (int i = 0; i < _roots.Count; i++)
            AddGroup(_roots[i].transform, _roots[i].sortingOrder, false, default, 1f, true, false, _roots[i].scaleFactor);
        // Walking a group may discover nested groups; they are appended and walked in turn.
        for (int gi = 0; gi < _groupCount; gi++)
        {
            ref var g = ref _groups[gi];
            g.start = _scratchCount;
            var root = g.root;
            _scale = g.scale;
            Walk(root, g.clipped, g.clip, g.alpha, g.hittable, g.raycaster, true);
            _groups[gi].count = _scratchCount - _groups[gi].start;
        }
        // Order groups by sorting order; discovery order breaks ties.
        if (_groupOrder.Length < _groupCount) Array.Resize(ref _groupOrder, _groups.Length);
        for (int i = 0; i < _groupCount; i++)
        {
            int k = i;
            while (k > 0 && Later(_groupOrder[k - 1], i)) { _groupOrder[k] = _groupOrder[k - 1]; k--; }
            _groupOrder[k] = i;
        }
        if (_entries.Length < _scratchCount) Array.Resize(ref _entries, _scratch.Length);
        _entryCount = 0;
        for (int i = 0; i < _groupCount; i++)
        {
            ref var g = ref _groups[_groupOrder[i]];
            Array.Copy(_scratch, g.start, _entries, _entryCount, g.count);
            _entryCount += g.count;
        }
        for (int i = _entryCount; i < _entries.Length && _entries[i].graphic != null; i++) _entries[i].graphic = null!;
        Array.Clear(_scratch, 0, _scratchCount);
    }

    private bool Later(int a, int b)
    {
        ref var ga = ref _groups[a];
        ref var gb = ref _groups[b];
        return ga.order > gb.order || (ga.order == gb.order && ga.seq > gb.seq);
    }

    private float _scale = 1f;

    private void AddGroup(Transform root, int order, bool clipped, Rect clip, float alpha, bool hittable, bool raycaster, float scale)
    {
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_groupCount] = new Group
        {
            root = root, order = order, seq = _groupCount, clipped = clipped, clip = clip,
            alpha = alpha, hittable = hittable, raycaster = raycaster, scale = scale,
        };
        _groupCount++;
    }

    private void Walk(Transform t, bool clipped, Rect clip, float alpha, bool hittable, bool raycaster, bool groupRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        RectMask? mask = null;
        int firstGraphic = -1;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas cv when cv.enabled:
                    if (!groupRoot) cv.scaleFactor = _scale;
                    if (!groupRoot && cv.overrideSorting)
                    {
                        AddGroup(t, cv.sortingOrder, clipped, clip, alpha, hittable, raycaster, _scale);
                        return;
                    }
                    break;
                case CanvasGroup cg when cg.enabled:
                    alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
                    hittable = (cg.ignoreParentGroups || hittable) && cg.blocksRaycasts;
                    break;
                case GraphicRaycaster gr when gr.enabled:
                    raycaster = true;
                    break;
                case RectMask rm when rm.enabled:
                    mask = rm;
                    break;
                case Graphic when firstGraphic < 0:
                    firstGraphic = i;
                    break;
            }
        }
        if (firstGraphic >= 0)
            for (int i = firstGraphic; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.enabled && !g.IsDestroyed)
                {
                    if (t is not RectTransform)
                    {
                        if (!_loggedNoRect) Debug.LogError($"{g.GetType().Name} on {go.name} needs a RectTransform; it is not drawn (make the object with SceneObject.CreateWith<RectTransform>)");
                        _loggedNoRect = true;
                        continue;
                    }
                    if (_scratchCount == _scratch.Length) Array.Resize(ref _scratch, _scratch.Length * 2);
                    g.canvasScale = _scale;
                    _scratch[_scratchCount++] = new Entry { graphic = g, clip = clip, clipped = clipped, alpha = alpha, hittable = hittable && raycaster };
                }
        if (mask != null && t is RectTransform mrt)
        {
            var b = mrt.WorldBounds();
            var s = mrt.lossyScale;
            var pad = mask.padding;
            b = Rect.MinMax(b.x + pad.X * s.X, b.y + pad.Y * s.Y, b.xMax - pad.Z * s.X, b.yMax - pad.W * s.Y);
            clip = clipped ? Rect.Intersect(clip, b) : b;
            clipped = true;
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], clipped, clip, alpha, hittable, raycaster, false);
    }

    // ---- pointer ----

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = _entryCount - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            var g = e.graphic;
            if (g == null || !e.hittable || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (e.clipped && !e.clip.Contains(screen)) continue;
            if (g.Raycast(screen)) return g;
        }
        return null;
    }

    /// <summary>Every raycast target under a screen point, top-most first.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        for (int i = _entryCount - 1; i >= 0; i--)
        {
            ref var e = ref _entries[i];
            var g = e.graphic;
            if (g == null || !e.hittable || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (e.clipped && !e.clip.Contains(screen)) continue;
            if (g.Raycast(screen)) results.Add(g);
        }
    }

    /// <summary>Graphics in drawing order (bottom first), for tests and tools.</summary>
    public int DrawCount => _entryCount;
    public Graphic GetDrawn(int index) => _entries[index].graphic;

    private void Route()
    {
        var input = _rt.Input;
        var d = _pointer;
        var pos = input.mousePosition;
        d.delta = pos - d.position;
        d.position = pos;
        d.button = 0;
        var hitGraphic = Raycast(pos);
        var hit = hitGraphic != null ? hitGraphic.gameObject : null;
        d.pointerCurrentRaycast = hit;

        bool down = input.GetMouseButton(0);
        bool pressed = down && !_wasDown;
        bool released = !down && _wasDown;
        _wasDown = down;

        if (pressed) Press(d, hit);

        // Hover follows the pointer, but while pressed the press target keeps its state.
        UpdateHover(d, hit);

        if (down && !pressed) DragStep(d);

        if (released) Release(d, hit);

        if (input.scrollDelta != 0f && hit != null)
        {
            d.scrollDelta = new Vector2(0f, input.scrollDelta);
            ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.scrollHandler);
        }
    }

    private void UpdateHover(PointerEventData d, SceneObject? hit)
    {
        if (_hovered == hit && (hit is null || !hit.IsDestroyed)) return;
        var old = _hovered is null || _hovered.IsDestroyed ? null : _hovered;
        var oldEnter = ExecuteEvents.GetEventHandler<IPointerExitHandler>(old);
        var newEnter = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(hit);
        _hovered = hit;
        d.pointerEnter = hit;
        if (oldEnter != null && oldEnter != newEnter) ExecuteEvents.Execute(oldEnter, d, ExecuteEvents.pointerExitHandler);
        if (newEnter != null && oldEnter != newEnter) ExecuteEvents.Execute(newEnter, d, ExecuteEvents.pointerEnterHandler);
    }

    private void Press(PointerEventData d, SceneObject? hit)
    {
        d.used = false;
        d.pressPosition = d.position;
        d.delta = Vector2.Zero;
        d.pointerPressRaycast = hit;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;

        // Pressing elsewhere ends the current selection (an input field stops editing).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (_selected != null && _selected != selectable) SetSelectedGameObject(null, d);

        var press = ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = _rt.Time.unscaledTime;
        if (press != null && press == d.pointerPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;
        d.rawPointerPress = hit;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
        if (selectable != null) SetSelectedGameObject(selectable, d);
    }

    private void DragStep(PointerEventData d)
    {
        if (d.pointerDrag == null) return;
        if (!d.dragging)
        {
            bool far = !d.useDragThreshold || (d.position - d.pressPosition).LengthSquared() >= dragThreshold * dragThreshold;
            if (!far) return;
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
            // A drag taken by another object cancels the press (a button inside a scroll view).
            if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
            {
                ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
        }
        if (d.dragging && d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData d, SceneObject? hit)
    {
        if (d.pointerPress != null) ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (d.pointerPress != null && d.pointerPress == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        if (d.dragging)
        {
            if (hit != null) ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.dropHandler);
            if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        }
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
    }
}
