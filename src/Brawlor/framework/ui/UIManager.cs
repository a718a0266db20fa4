namespace ExtensionX
{
    /// <summary>
    /// Creates panels by class name from the templates under "UI/", keeps every live panel, stacks them in
    /// numbered layers ("layer-N", higher draws above), dims what lies behind the top-most masked panel with
    /// one shared mask, and runs the open and close animations.
    /// </summary>
    public class UIManager : NormalSingleMono<UIManager>
    {
        /// <summary>
        /// Answer of FindUILayerInfo for a panel without a layer record, so -999 cannot serve as a
        /// real layer number.
        /// </summary>
        public const int UnknownLayer = -999;

        public Color maskColor = new(0f, 0f, 0f, 0.3f);
        private Dictionary<int, Transform> _layers = new();
        private SceneObject? _layerTemplate;
        /// <summary>
        /// A null value means the load was tried and found nothing; a missing key means it was not
        /// tried yet.
        /// </summary>
        private Dictionary<string, SceneObject?> _templates = new(StringComparer.Ordinal);
        private List<BaseUI> _allInstanceUI = new();
        /// <summary>
        /// Keys are compared by reference, so two panels can never share a record through some
        /// equality of their own.
        /// </summary>
        private Dictionary<BaseUI, UIInfoData> _uiInfoData = new(ReferenceEqualityComparer.Instance);
        private SceneObject? _mask;
        /// <summary>
        /// Order matters: UpdateMask reads from the end, and the last active entry gets the mask.
        /// </summary>
        private List<BaseUI> _maskUi = new();
        private string _uiPath = "UI";

        private static IUIAnimation? _showAnima;
        private static IUIAnimation? _hideAnima;

        public static IUIAnimation ShowAnima => _showAnima ??= new UIScaleAnimationShowImp();
        public static IUIAnimation HideAnima => _hideAnima ??= new UIScaleAnimationHideImp();

        /// <summary>The shared mask widget.</summary>
        public SceneObject? Mask => _mask;
        public IReadOnlyList<BaseUI> AllUI => _allInstanceUI;

        private Action<BaseUI> _forget = null!;
        private Action<BaseUI> _maskOnDestroy = null!;
        private Action<BaseUI> _maskOnHide = null!;
        private Action<BaseUI, object?> _maskOnShow = null!;

        protected override void Awake()
        {
            base.Awake();
            // Made here rather than shared: a copied manager must own its own state and handlers.
            _layers = new();
            _templates = new(StringComparer.Ordinal);
            _allInstanceUI = new();
            _uiInfoData = new(ReferenceEqualityComparer.Instance);
            _maskUi = new();
            _forget = Forget;
            _maskOnDestroy = MaskOnDestroy;
            _maskOnHide = MaskOnHide;
            _maskOnShow = MaskOnShow;
            BuildLayerTemplate();
            BuildMask();
        }

        // ---- keys ----

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) PressDefault();
        }

        /// <summary>
        /// Enter or Space: presses the focused button, else the default button of the top-most panel that has one
        /// in reach (nothing over it: no dialog, ad or open list). Not while a text field is being typed in.
        /// Returns the button pressed, or null.
        /// </summary>
        public Button? PressDefault()
        {
            var ui = UISystem.ForCurrent();
            if (ui == null) return null;
            var selected = ui.currentSelectedGameObject;
            if (selected != null && selected.GetComponent<InputField>() != null) return null;
            Button? best = selected != null ? selected.GetComponent<Button>() : null;
            if (best != null && !Reachable(ui, best)) best = null;
            if (best == null)
            {
                (int layer, int sibling) rank = (int.MinValue, int.MinValue);
                for (int i = 0; i < _allInstanceUI.Count; i++)
                {
                    var panel = _allInstanceUI[i];
                    if (panel == null || !panel.gameObject.activeInHierarchy) continue;
                    var b = panel.DefaultButton;
                    if (b == null || !Reachable(ui, b)) continue;
                    var r = (FindUILayerInfo(panel), panel.transform.GetSiblingIndex());
                    if (r.CompareTo(rank) <= 0) continue;
                    rank = r;
                    best = b;
                }
            }
            best?.onClick.Invoke();
            return best;
        }

        /// <summary>Shown, pressable and the top-most target at its middle, as a click there would find it.</summary>
        private static bool Reachable(UISystem ui, Button b)
        {
            if (!b.isActiveAndEnabled || !b.IsInteractable() || b.transform is not RectTransform rt) return false;
            var hit = ui.Raycast(rt.WorldBounds().center);
            for (var t = hit?.transform; t != null; t = t.parent)
                if (ReferenceEquals(t, b.transform)) return true;
            return false;
        }

        // ---- creating and showing ----

        public BaseUI Show(string name, int layer, bool useMask, bool useInstance, object? parameter, IUIAnimation? animation)
        {
            BaseUI? ui = null;
            if (useInstance)
            {
                ui = FindUI(name);
                // Reused panels stay in their own layer and only come forward in it.
                if (ui != null) BringForward(ui, useMask);
            }
            if (ui == null)
            {
                var container = FindLayer(layer);
                var template = LoadTemplate(name) ?? throw new Exception("UI创建失败:" + name);
                var go = EngineObject.Instantiate(template, container);
                ui = go.GetComponent<BaseUI>();
                if (ui == null)
                {
                    EngineObject.DestroyImmediate(go);
                    throw new Exception("UI创建失败:" + name);
                }
                BringForward(ui, useMask);
                _allInstanceUI.Add(ui);
                _uiInfoData[ui] = new UIInfoData { _layer = layer };
                ui.Initialize(parameter);
                ui.OnDestroyDirectEvt += _forget;
            }
            if (useMask) InstallMask(ui);
            Show(ui, animation, parameter);
            if (useMask) UpdateMask();
            return ui;
        }

        /// <summary>
        /// The simple class name doubles as the template name, and the cast throws if the template
        /// carries a panel of another type under that name.
        /// </summary>
        public T Show<T>(int layer, bool useMask, bool useInstance, object? parameter, IUIAnimation? animation) where T : BaseUI
            => (T)Show(typeof(T).Name, layer, useMask, useInstance, parameter, animation);

        public BaseUI Show(string name, PanelLayer layer, bool useMask, bool useInstance, object? parameter, IUIAnimation? animation)
            => Show(name, (int)layer, useMask, useInstance, parameter, animation);

        public T Show<T>(PanelLayer layer, bool useMask, bool useInstance, object? parameter, IUIAnimation? animation) where T : BaseUI
            => Show<T>((int)layer, useMask, useInstance, parameter, animation);

        /// <summary>
        /// Top of its layer for a masked panel; a plain screen comes up only to just below the masked panels
        /// already shown there, so a screen shown again never covers a dialog opened after it.
        /// </summary>
        private void BringForward(BaseUI ui, bool useMask)
        {
            var t = ui.transform;
            t.SetAsLastSibling();
            if (useMask || t.parent is not { } layer) return;
            int below = -1;
            for (int i = 0; i < layer.childCount; i++)
            {
                var c = layer.GetChild(i);
                if (c == t || !c.gameObject.activeSelf) continue;
                var other = c.GetComponent<BaseUI>();
                if (other != null && _maskUi.Contains(other)) { below = i; break; }
            }
            if (below < 0) return;
            t.SetSiblingIndex(below);
            UpdateMask(); // the shared mask goes back between the screen and the dialog
        }

        // ---- one dialog at a time ----

        private readonly Queue<(string name, int layer, object? parameter, IUIAnimation? animation)> _waiting = new();
        private bool _releasing;

        /// <summary>True while a masked panel (a dialog) is shown: screens under it take no presses.</summary>
        public bool ModalOpen
        {
            get
            {
                foreach (var ui in _maskUi)
                    if (ui != null && ui.gameObject.activeSelf) return true;
                return false;
            }
        }

        /// <summary>Dialogs asked for and waiting for the one on show to close, in the order asked.</summary>
        public int WaitingDialogs => _waiting.Count;

        /// <summary>
        /// Shows a masked, reused panel now when no dialog is on show, else when the last one closes, so that
        /// dialogs follow one another instead of stacking. A panel already waiting or shown is not asked twice.
        /// </summary>
        public void ShowDialog(string name, PanelLayer layer, object? parameter, IUIAnimation? animation)
        {
            if (HasShow(name)) return;
            foreach (var w in _waiting) if (w.name == name) return;
            _waiting.Enqueue((name, (int)layer, parameter, animation));
            ReleaseDialog();
        }

        /// <inheritdoc cref="ShowDialog(string, PanelLayer, object?, IUIAnimation?)"/>
        public void ShowDialog<T>(PanelLayer layer, object? parameter, IUIAnimation? animation) where T : BaseUI
            => ShowDialog(typeof(T).Name, layer, parameter, animation);

        private void ReleaseDialog()
        {
            if (_releasing) return;
            _releasing = true;
            try
            {
                while (_waiting.Count > 0 && !ModalOpen)
                {
                    var (name, layer, parameter, animation) = _waiting.Dequeue();
                    if (LoadTemplate(name) == null)
                    {
                        Debug.LogWarning($"Panel {name} has no template in this build; it is not shown");
                        continue;
                    }
                    Show(name, layer, true, true, parameter, animation);
                }
            }
            finally { _releasing = false; }
        }

        public BaseUI ChangeSceneUI(string name, int layer, bool useMask, bool useInstance, object? parameter, IUIAnimation? animation)
        {
            DestroyAllUI();
            return Show(name, layer, useMask, useInstance, parameter, animation);
        }

        /// <summary>
        /// Returns while the animation is still running. Neither layer nor mask list is touched
        /// here, so a panel that lost its mask on hiding does not regain it through this overload.
        /// </summary>
        public void Show(BaseUI? panel, IUIAnimation? animation, object? parameter)
        {
            if (panel == null) return;
            panel.gameObject.SetActive(true);
            panel.OnShow(parameter);
            if (animation != null) StartRoutine(animation.OnAnimation(panel, null));
        }

        /// <summary>
        /// With an animation the panel stays active until the callback, so HasShow keeps answering
        /// true in the meantime.
        /// </summary>
        public void Hide(BaseUI? panel, IUIAnimation? animation)
        {
            if (panel == null) return;
            if (animation == null)
            {
                HideNow(panel);
                return;
            }
            StartRoutine(animation.OnAnimation(panel, () =>
            {
                // Tested again because the panel may have been destroyed while the animation ran.
                if (panel != null) HideNow(panel);
            }));
        }

        private static void HideNow(BaseUI panel)
        {
            // Deactivated before OnHide, so look-ups made from there no longer report the panel as
            // shown.
            panel.gameObject.SetActive(false);
            panel.OnHide();
        }

        /// <summary>Hides, without animation, every active panel of that class.</summary>
        public void Hide(string name)
        {
            // Works on a copy, because OnHide may create or destroy panels and a changed list
            // would break the enumeration.
            var list = _allInstanceUI.ToArray();
            foreach (var ui in list)
                if (ui != null && ui.GetType().Name == name && ui.gameObject.activeSelf) Hide(ui, null);
        }

        public void DestroyUI(BaseUI? panel, IUIAnimation? animation)
        {
            if (panel == null) return;
            // Announced before the animation starts, not when the object finally goes.
            panel.AnnounceDestroy();
            if (animation == null)
            {
                EngineObject.Destroy(panel.gameObject);
                return;
            }
            StartRoutine(animation.OnAnimation(panel, () =>
            {
                if (panel != null) EngineObject.Destroy(panel.gameObject);
            }));
        }

        /// <summary>Destroys every live panel, the last created first.</summary>
        public void DestroyAllUI()
        {
            _waiting.Clear();
            var list = _allInstanceUI.ToArray();
            for (int i = list.Length - 1; i >= 0; i--) DestroyUI(list[i], null);
        }

        /// <summary>
        /// Attached before any mask handler, so the layer record is already gone when MaskOnDestroy
        /// runs; that handler takes the panel off the mask list before it calls UpdateMask.
        /// </summary>
        private void Forget(BaseUI ui)
        {
            _allInstanceUI.Remove(ui);
            _uiInfoData.Remove(ui);
        }

        /// <summary>The resource key of a panel's template.</summary>
        public ResKey TemplateOf(string name) => new(_uiPath + "/" + name);

        private SceneObject? LoadTemplate(string name)
        {
            if (_templates.TryGetValue(name, out var cached)) return cached;
            var template = Resources.Load<SceneObject>(TemplateOf(name));
            _templates[name] = template; // a miss is remembered too
            return template;
        }

        // ---- look-ups ----

        public BaseUI? FindUI(string name)
        {
            // The oldest match wins, hidden panels included; the name must be that of the exact
            // class, not of a base class.
            foreach (var ui in _allInstanceUI)
                if (ui != null && ui.GetType().Name == name) return ui;
            return null;
        }

        /// <summary>
        /// Unlike the search by name, the type test also accepts classes derived from T.
        /// </summary>
        public T? FindUI<T>() where T : BaseUI
        {
            foreach (var ui in _allInstanceUI)
                if (ui != null && ui is T t) return t;
            return null;
        }

        /// <summary>
        /// The list is new on each call and empty when nothing matches, so callers may change it
        /// freely.
        /// </summary>
        public List<BaseUI> FindUIs(string name)
        {
            var list = new List<BaseUI>();
            foreach (var ui in _allInstanceUI)
                if (ui != null && ui.GetType().Name == name) list.Add(ui);
            return list;
        }

        public List<T> FindUIs<T>() where T : BaseUI
        {
            var list = new List<T>();
            foreach (var ui in _allInstanceUI)
                if (ui != null && ui is T t) list.Add(t);
            return list;
        }

        public bool HasShow(string name)
        {
            foreach (var ui in _allInstanceUI)
                if (ui != null && ui.GetType().Name == name && ui.gameObject.activeSelf) return true;
            return false;
        }

        /// <summary>Appends the class names of the active panels, in creation order.</summary>
        public void GetCurrentShowPanel(List<string> names)
        {
            // The list is not cleared here, so a caller that reuses one must empty it first, as
            // PanelOpenCondition does. Two active panels of one class add the name twice.
            foreach (var ui in _allInstanceUI)
                if (ui != null && ui.gameObject.activeSelf) names.Add(ui.GetType().Name);
        }

        // ---- layers ----

        public Transform FindLayer(int layer)
        {
            // A layer object that has been destroyed fails the null test and is built anew under
            // the same number.
            if (_layers.TryGetValue(layer, out var t) && t != null) return t;
            var go = EngineObject.Instantiate(_layerTemplate!, transform);
            go.name = "layer-" + layer;
            ConfigureLayer(go, layer);
            // The clone starts inactive like its template and is switched on only once its sorting
            // order is set.
            go.SetActive(true);
            _layers[layer] = go.transform;
            return go.transform;
        }

        public void ChangeLayer(BaseUI? panel, int layer, bool keepLocalPosition, bool keepLocalRotation)
        {
            // A panel without a record reports -999 and is therefore moved and recorded.
            if (panel == null || FindUILayerInfo(panel) == layer) return;
            SetLayerInfo(panel, layer);
            var t = panel.transform;
            var pos = t.localPosition;
            var rot = t.localRotation;
            var scale = t.localScale;
            // Keeping the world position makes the engine recompute the local values, so the scale
            // is put back always and position and rotation on request.
            t.SetParent(FindLayer(layer), true);
            t.localScale = scale;
            if (keepLocalPosition) t.localPosition = pos;
            if (keepLocalRotation) t.localRotation = rot;
            if (_maskUi.Contains(panel))
            {
                // Stable: panels of one layer keep the order in which they asked for the mask.
                var sorted = _maskUi.OrderBy(FindUILayerInfo).ToList();
                // ToList has already run the lazy sort; clearing first would leave it nothing to
                // read.
                _maskUi.Clear();
                _maskUi.AddRange(sorted);
                UpdateMask();
            }
        }

        /// <summary>Re-parents any widget into a layer, keeping its world position and rotation and its local scale.</summary>
        public void PutCustomObject(Transform? t, PanelLayer layer) => PutCustomObject(t, (int)layer);

        /// <summary>Re-parents any widget into a layer, keeping its world position and rotation and its local scale.</summary>
        public void PutCustomObject(Transform? t, int layer)
        {
            // No layer record is made, so ChangeLayer and FindUILayerInfo know nothing of the
            // object. GuideManager puts itself into layer 30 this way.
            if (t == null) return;
            var scale = t.localScale;
            t.SetParent(FindLayer(layer), true);
            t.localScale = scale;
        }

        /// <summary>
        /// Changes only the record; ChangeLayer also moves the panel.
        /// </summary>
        public void SetLayerInfo(BaseUI panel, int layer)
        {
            if (panel is null) return;
            if (_uiInfoData.TryGetValue(panel, out var info)) info._layer = layer;
            else _uiInfoData[panel] = new UIInfoData { _layer = layer };
        }

        public int FindUILayerInfo(BaseUI? panel)
            => panel is not null && _uiInfoData.TryGetValue(panel, out var info) ? info._layer : UnknownLayer;

        public UIInfoData? FindUIInfo(BaseUI? panel)
            => panel is not null && _uiInfoData.TryGetValue(panel, out var info) ? info : null;

        // ---- building ----

        /// <summary>The layer template: a full-screen rectangle with its own sorting canvas and a ray-caster.</summary>
        private void BuildLayerTemplate()
        {
            var go = SceneObject.CreateWith<RectTransform>("layer", transform);
            go.SetActive(false);
            go.layer = UI.UILayer;
            var rt = (RectTransform)go.transform;
            rt.Stretch();
            rt.localScale = Vector3.One;
            var canvas = go.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            // Used only when the manager sits outside a canvas and the layers are root canvases.
            ScreenShape.Configure(go.AddComponent<CanvasScaler>());
            go.AddComponent<GraphicRaycaster>();
            _layerTemplate = go;
        }

        private static void ConfigureLayer(SceneObject layer, int number)
        {
            var canvas = layer.GetComponent<Canvas>();
            if (canvas != null)
            {
                canvas.overrideSorting = true;
                // The layer number is the sorting order: the guide's layer 30 draws above a layer
                // 10.
                canvas.sortingOrder = number;
            }
        }

        private void BuildMask()
        {
            var go = SceneObject.CreateWith<RectTransform>("MaskLayer", transform);
            go.SetActive(false);
            go.layer = UI.UILayer;
            ((RectTransform)go.transform).Stretch();
            var image = go.AddComponent<Image>();
            image.color = maskColor;
            // Lets the mask catch clicks meant for what lies behind it.
            image.raycastTarget = true;
            _mask = go;
        }

        // ---- the mask ----

        private void InstallMask(BaseUI panel)
        {
            // A second request neither doubles the handlers nor changes the panel's place in the
            // list.
            if (_maskUi.Contains(panel)) return;
            panel.OnDestroyDirectEvt += _maskOnDestroy;
            panel.OnHideEvt += _maskOnHide;
            panel.OnShowEvt += _maskOnShow;
            _maskUi.Add(panel);
        }

        private void UninstallMask(BaseUI panel)
        {
            panel.OnDestroyDirectEvt -= _maskOnDestroy;
            panel.OnHideEvt -= _maskOnHide;
            panel.OnShowEvt -= _maskOnShow;
            _maskUi.Remove(panel);
        }

        private void MaskOnDestroy(BaseUI panel)
        {
            UninstallMask(panel);
            UpdateMask();
            ReleaseDialog();
        }

        private void MaskOnHide(BaseUI panel)
        {
            UninstallMask(panel);
            UpdateMask();
            ReleaseDialog();
        }

        private void MaskOnShow(BaseUI panel, object? parameter) => UpdateMask();

        /// <summary>Puts the mask directly behind the last masked panel that is shown, or hides it.</summary>
        public void UpdateMask()
        {
            if (_mask == null) return;
            var mt = _mask.transform;
            // Taken out of the layer first so that it does not count among the siblings. With A,
            // mask, B in a layer, B drops to index 1 and the mask inserted at 1 lands behind B;
            // left in place, B would be at 2 and the mask would end up in front of it.
            mt.SetParent(transform, false);
            _mask.SetActive(false);
            BaseUI? top = null;
            for (int i = _maskUi.Count - 1; i >= 0; i--)
            {
                var ui = _maskUi[i];
                if (ui != null && ui.gameObject.activeSelf) { top = ui; break; }
            }
            // Without an active masked panel the mask stays switched off under the manager.
            if (top == null || !_uiInfoData.TryGetValue(top, out var info)) return;
            var layer = FindLayer(info._layer);
            var image = _mask.GetComponent<Image>();
            if (image != null) image.color = maskColor; // the scene may have changed it since creation
            mt.SetParent(layer, false);
            // A sibling index means something only under the same parent, hence the test.
            if (top.transform.parent == layer) mt.SetSiblingIndex(top.transform.GetSiblingIndex());
            _mask.SetActive(true);
        }
    }
}
