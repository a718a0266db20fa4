/*
 * Carries the UI through a frame, from layout to drawing. Refresh sizes the root canvases to the
 * screen, applies the layouts, then flattens the canvas trees into _entries, the back-to-front
 * list that RenderUI draws. InputStep and PreRender both rebuild that list, so RenderUI must come
 * after one of them and only re-checks whether each graphic is still active. Canvases with their
 * own sorting are split off as groups, walked separately and merged by order, while clip, alpha
 * and hit state are passed down the tree and stored in each entry.
 */
namespace Brawlor.Engine;

public sealed partial class UISystem
{

    void IEngineSystem.InputStep()
    {
        // Must precede Route, so that routing runs after layout and draw order match the current
        // tree.
        Refresh();
        Route();
    }

    void IEngineSystem.PreRender()
    {
        var t = _rt.Time;
        // Runs backwards so RemoveAt doesn't shift items still to be visited. A fade leaves the
        // list once StepFade returns false.
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            if (g == null || !g.StepFade(t.deltaTime, t.unscaledDeltaTime)) _fades.RemoveAt(i);
        }
        Refresh();
        // After the layout, so 3D models clipped by a mask match the list as it is drawn this frame.
        for (int i = _clippers.Count - 1; i >= 0; i--)
        {
            // The list may shrink while a mask is clipping, if that unregisters others, so an
            // index now past the end is skipped.
            if (i >= _clippers.Count) continue;
            var m = _clippers[i];
            if (m == null) { _clippers.RemoveAt(i); continue; }
            m.PerformClipping();
        }
    }

    internal void RegisterClipper(RectMask m)
    {
        // The check keeps a mask from being clipped twice a frame when it registers again.
        if (!_clippers.Contains(m)) _clippers.Add(m);
    }

    internal void UnregisterClipper(RectMask m) => _clippers.Remove(m);

    /// <summary>Off: layout and pointer routing go on, nothing is drawn (to time the 3D picture alone).</summary>
    public bool drawEnabled { get; set; } = true;

    void IEngineSystem.RenderUI()
    {
        if (!drawEnabled) return;
        var input = _rt.Input;
        // Set before any drawing: the painter compares it with a texture's own context to decide
        // on an upload.
        _painter.Context = GlContext;
        _painter.Begin(input.screenWidth, input.screenHeight);
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            var g = e.graphic;
            // The list was built earlier, so a graphic may have been disabled or destroyed since.
            if (g == null || !g.isActiveAndEnabled) continue;
            // Needed for unclipped entries too, because it ends the scissor box the previous entry
            // may have left on.
            _painter.SetClip(e.clipped, e.clip);
            // A failing graphic is logged and skipped, so later ones still draw and End still
            // restores the render state.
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
        // Unloading textures calls into the GPU library, which needs a live graphics backend.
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

    /// <summary>
    /// Collects active root canvases in sorting order, then fits each so that size times scale
    /// equals the screen. At 1920x1080 with scale 1.5, a canvas becomes 1280x720 units centred on
    /// (960, 540).
    /// </summary>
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
            // Written as a negation so NaN falls back to 1 as well, along with zero, negative and
            // infinite scales, which would break the divisions below.
            if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
            c.scaleFactor = s;
            var scale = new Vector3(s, s, 1f);
            if (rt.localScale != scale && rt.parent == null) rt.localScale = scale;
            else if (rt.parent != null && rt.lossyScale != scale)
            {
                // Divides out the parent's scale so the world scale comes to s: under a parent
                // scaled 2, s = 1.5 gives a local 0.75. A zero parent scale counts as 1 to avoid
                // dividing by zero.
                var ps = rt.parent.lossyScale;
                rt.localScale = new Vector3(s / (ps.X == 0 ? 1 : ps.X), s / (ps.Y == 0 ? 1 : ps.Y), 1f);
            }
            // The pivot has to be central before the position is set, as the position below is the
            // middle of the screen.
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
            // Goes through the array again instead of g: Walk may add groups and resize _groups,
            // leaving g pointing into the old array.
            _groups[gi].count = _scratchCount - _groups[gi].start;
        }
        // Order groups by sorting order; discovery order breaks ties.
        if (_groupOrder.Length < _groupCount) Array.Resize(ref _groupOrder, _groups.Length);
        // Insertion sort of group indices. Sorting orders 0, 5, 2 give the index order 0, 2, 1.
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
        // Drops the references so the scratch buffer doesn't keep graphics alive; its capacity
        // stays for the next rebuild.
        Array.Clear(_scratch, 0, _scratchCount);
    }

    private bool Later(int a, int b)
    {
        ref var ga = ref _groups[a];
        ref var gb = ref _groups[b];
        return ga.order > gb.order || (ga.order == gb.order && ga.seq > gb.seq);
    }

    /// <summary>
    /// Scale of the group being walked, set before each Walk, which hands it to graphics, nested
    /// canvases and new groups.
    /// </summary>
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

    /// <summary>
    /// Adds an object's graphics before its children's, so children draw on top. State is passed by
    /// value, so changes made here reach only this subtree, and an inactive object ends the walk of
    /// its branch.
    /// </summary>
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
                    // The subtree is left to the new group, which keeps the clip, alpha and hit
                    // state inherited so far. The groupRoot test stops a group's own canvas from
                    // queuing itself again without end.
                    if (!groupRoot && cv.overrideSorting)
                    {
                        AddGroup(t, cv.sortingOrder, clipped, clip, alpha, hittable, raycaster, _scale);
                        return;
                    }
                    break;
                case CanvasGroup cg when cg.enabled:
                    // Nested alphas multiply, 0.5 inside 0.5 giving 0.25, unless the group ignores
                    // its parents and restarts from its own value.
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
        // Graphics are emitted only after the whole component scan, so a CanvasGroup or raycaster
        // listed after a graphic still affects it.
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
        // Computed after this object's own entries, so a mask clips its descendants but not
        // graphics beside it.
        if (mask != null && t is RectTransform mrt)
        {
            var b = mrt.WorldBounds();
            var s = mrt.lossyScale;
            var pad = mask.padding;
            // Padding is in local units, hence the scaling: bounds 100 to 300 with 10 on both
            // sides at scale 2 become 120 to 280.
            b = Rect.MinMax(b.x + pad.X * s.X, b.y + pad.Y * s.Y, b.xMax - pad.Z * s.X, b.yMax - pad.W * s.Y);
            clip = clipped ? Rect.Intersect(clip, b) : b;
            clipped = true;
        }
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], clipped, clip, alpha, hittable, raycaster, false);
    }
}
