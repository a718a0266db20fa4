using ExtensionX;

namespace GameGuide
{
    /// <summary>
    /// Runs the first-run guide tree on a new player's first starts: it sits in a top UI layer with the
    /// highlight frame and the hint text, neither of which catches the pointer, so the player may always
    /// click elsewhere. Progress is the stored step (<see cref="GuideProgress"/>); once done the guide
    /// never runs again.
    /// </summary>
    public class GuideManager : MonoSingleton<GuideManager>
    {
        public static readonly ResKey TreePath = new("Guide/FirstRunGuide");
        /// <summary>Steps of the guide: the start button, an upgrade, the shop button.</summary>
        public const int StepCount = 3;

        /// <summary>The highlight frame and everything that shows with it.</summary>
        public RectTransform? frame;
        public LocalizationText? hint;
        /// <summary>The box of the hint, flipped below the frame when the frame sits in the upper half.</summary>
        public RectTransform? hintBox;
        public string treePath = TreePath;

        private BehaviourTree? _tree;
        private bool _shown;
        private bool _inLayer;

        public int CompletedSteps => GuideProgress.Completed(StepCount);
        public bool IsRunning => _tree != null && _tree.enabled;
        public bool FrameShown => _shown;

        protected override void Start()
        {
            GuideProgress.SettleForReturningPlayer();
            ShowFrame(false);
            if (GuideProgress.IsDone) { enabled = false; return; }
            PutInLayer();
            var asset = BehaviourTreeAsset.Load(treePath);
            if (asset == null)
            {
                Debug.LogError($"GuideManager: no guide tree at \"{treePath}\"; the first-run guide is off");
                enabled = false;
                return;
            }
            _tree = gameObject.AddComponent<BehaviourTree>();
            _tree.Asset = asset;
        }

        /// <summary>Into a layer of the panel manager, so the frame shares the panels' canvas and draws above them; the manager may come later.</summary>
        private void PutInLayer()
        {
            if (_inLayer) return;
            if (!UIManager.HasInstance && EngineObject.FindObjectOfType<UIManager>() == null) return;
            UIManager.Instance.PutCustomObject(transform, PanelLayer.Guide);
            // Cover the layer exactly, whatever the world position the guide had before.
            if (transform is RectTransform rt)
            {
                rt.anchorMin = Vector2.Zero;
                rt.anchorMax = Vector2.One;
                rt.pivot = new Vector2(0.5f, 0.5f);
                rt.sizeDelta = Vector2.Zero;
                rt.anchoredPosition = Vector2.Zero;
                rt.localScale = Vector3.One;
            }
            _inLayer = true;
        }

        private RectTransform? _follow;
        private Vector2 _padding;

        /// <summary>The node the frame sits on while it shows.</summary>
        public void Follow(RectTransform target, Vector2 padding)
        {
            _follow = target;
            _padding = padding;
        }

        public void ShowFrame(bool show)
        {
            if (show) PutInLayer();
            else _follow = null;
            _shown = show;
            if (frame != null && frame.gameObject.activeSelf != show)
            {
                frame.gameObject.SetActive(show);
                if (show) PanelFx.PopIn(frame, 0f, 0.25f);
            }
        }

        protected override void LateUpdate()
        {
            if (!_shown || frame == null) return;
            if (_follow != null && _follow.gameObject.activeInHierarchy) FitFrame.Fit(frame, _follow, _padding);
            if (hintBox != null) PlaceHint(frame, hintBox);
        }

        // What the hint was last placed for: it is worked out again only when the frame, the window or the text moves.
        private Rect _placedFor;
        private Vector2 _placedSize;
        private int _placeAgainAt;
        /// <summary>Frames between two looks at what lies around the hint while nothing of its own moves.</summary>
        public const int PlaceAgainFrames = 20;
        private readonly List<(Rect r, float weight)> _obstacles = new();
        private readonly List<float> _xs = new();

        /// <summary>Gap between the frame and the hint, and the hint's margin to the window's edges, in layout units.</summary>
        public const float HintGap = 14f, HintMargin = 16f;

        /// <summary>
        /// Puts the hint beside the frame where it covers the least of the screen it points into: below, above,
        /// to either side or a row further out, kept whole inside the window and above the banner's strip.
        /// </summary>
        private void PlaceHint(RectTransform frame, RectTransform hint)
        {
            var f = frame.WorldBounds();
            // World units per layout unit (the frame's pop-in scale left out).
            float unit = frame.parent != null ? MathF.Abs(frame.parent.lossyScale.X) : 1f;
            if (unit <= 0f) unit = 1f;
            FitHintWidth(hint);
            var size = hint.rect.size;
            // Keyed on the frame's middle, not its edges: a pulsing button must not have the hint worked out every frame.
            var key = new Rect(MathF.Round(f.center.X), MathF.Round(f.center.Y), Screen.width, Screen.height);
            // What lies around can change too (a button that shows once its ad is ready): looked at again now and then.
            if (key == _placedFor && size == _placedSize && Time.frameCount < _placeAgainAt) return;
            _placedFor = key;
            _placedSize = size;
            _placeAgainAt = Time.frameCount + PlaceAgainFrames;

            float m = HintMargin * unit;
            var area = Rect.MinMax(m, ScreenShape.Reserve * unit + m, Screen.width - m, Screen.height - m);
            CollectObstacles();
            var best = HintSpot(f, size * unit, HintGap * unit, area, _obstacles, _xs);
            hint.anchorMin = hint.anchorMax = new Vector2(0.5f, 0.5f);
            hint.pivot = new Vector2(0.5f, 0.5f);
            var want = (best - f.center) / unit;
            if (hint.anchoredPosition != want) hint.anchoredPosition = want;
        }

        /// <summary>
        /// The centre for a hint of <paramref name="size"/> beside the frame <paramref name="f"/>, whole inside
        /// <paramref name="area"/>: of the spots round the frame (rows above and below it, and its own row beside
        /// it, each a few steps along, and flush against each thing on screen so a gap between two is found) the one
        /// covering least wins, the nearer of two equals. Over the frame hides what it points at; each obstacle
        /// counts by its weight (a control most, a picture least). All in window pixels.
        /// </summary>
        internal static Vector2 HintSpot(Rect f, Vector2 size, float gap, Rect area, IReadOnlyList<(Rect r, float weight)> obstacles, List<float>? scratch = null)
        {
            float w = size.X, h = size.Y;
            var best = f.center;
            float bestScore = float.MaxValue;
            float rowStep = h + gap, sideRight = f.xMax + gap + w * 0.5f, sideLeft = f.xMin - gap - w * 0.5f;
            var xs = scratch ?? new List<float>();
            xs.Clear();
            xs.Add(f.center.X);
            xs.Add(area.center.X);
            for (int k = 0; k < 5; k++)
            {
                xs.Add(sideRight + k * w * 0.25f);
                xs.Add(sideLeft - k * w * 0.25f);
            }
            for (int o = 0; o < obstacles.Count; o++)
            {
                xs.Add(obstacles[o].r.xMax + gap + w * 0.5f);
                xs.Add(obstacles[o].r.xMin - gap - w * 0.5f);
            }
            float x0 = area.xMin + w * 0.5f, x1 = MathF.Max(x0, area.xMax - w * 0.5f);
            float y0 = area.yMin + h * 0.5f, y1 = MathF.Max(y0, area.yMax - h * 0.5f);
            int rows = 7;
            for (int o = 0; o < obstacles.Count; o++) rows += 2;
            for (int row = 0; row < rows; row++)
            {
                // Rows above and below the frame and its own row, then flush above and below each thing on screen.
                float y = row < 7
                    ? (row - 3) switch { 0 => f.center.Y, > 0 and var k => f.yMax + gap + h * 0.5f + (k - 1) * rowStep, var k => f.yMin - gap - h * 0.5f + (k + 1) * rowStep }
                    : (row - 7) % 2 == 0 ? obstacles[(row - 7) / 2].r.yMax + gap + h * 0.5f : obstacles[(row - 7) / 2].r.yMin - gap - h * 0.5f;
                for (int i = 0; i < xs.Count; i++)
                {
                    float cx = Math.Clamp(xs[i], x0, x1), cy = Math.Clamp(y, y0, y1);
                    var r = new Rect(cx - w * 0.5f, cy - h * 0.5f, w, h);
                    float score = Area(Rect.Intersect(r, f)) * 6f + Vector2.Distance(new Vector2(cx, cy), f.center) * h * 0.15f;
                    for (int o = 0; o < obstacles.Count && score < bestScore; o++) score += Area(Rect.Intersect(r, obstacles[o].r)) * obstacles[o].weight;
                    if (score < bestScore) { bestScore = score; best = new Vector2(cx, cy); }
                }
            }
            return best;
        }

        private static float Area(Rect r) => r.width * r.height;

        /// <summary>The hint's box is as wide as its text needs (up to the width it was built with), so a short hint covers less.</summary>
        /// <summary>In a wide window the hint is kept narrower: it has to fit between the side columns; the text shrinks to fit.</summary>
        public const float WideHintWidth = 600f;
        private float _hintMaxWidth;
        private string? _fittedText;
        private Shape _fittedShape;
        private void FitHintWidth(RectTransform box)
        {
            if (hint == null || hint.GetComponent<Text>() is not { } text || text.transform is not RectTransform tr) return;
            var shape = ScreenShape.Of(new Vector2(Screen.width, Screen.height));
            if (ReferenceEquals(text.text, _fittedText) && shape == _fittedShape) return;
            _fittedText = text.text;
            _fittedShape = shape;
            if (_hintMaxWidth <= 0f) _hintMaxWidth = box.sizeDelta.X;
            float max = shape == Shape.Portrait ? _hintMaxWidth : MathF.Min(_hintMaxWidth, WideHintWidth);
            float pad = box.rect.width - tr.rect.width;
            float want = MathF.Min(max, text.preferredWidth + pad);
            if (MathF.Abs(box.sizeDelta.X - want) > 0.5f) box.sizeDelta = new Vector2(want, box.sizeDelta.Y);
        }

        /// <summary>What a player reads or presses on the open screens under the guide: controls and texts (pictures count a little).</summary>
        private void CollectObstacles()
        {
            _obstacles.Clear();
            if (!UIManager.HasInstance) return;
            foreach (var panel in UIManager.Instance.AllUI)
            {
                if (!panel.gameObject.activeInHierarchy) continue;
                foreach (var c in panel.GetComponentsInChildren<Component>(false))
                {
                    float weight = c switch
                    {
                        Selectable sel => sel.enabled && sel.IsInteractable() ? 3f : 0f,
                        Text t => t.isActiveAndEnabled && t.color.a >= 0.05f && !string.IsNullOrEmpty(t.text) ? 2f : 0f,
                        Image i => i.isActiveAndEnabled && i.color.a >= 0.05f ? 0.05f : 0f,
                        _ => 0f,
                    };
                    if (weight <= 0f || c.transform is not RectTransform r || !c.gameObject.activeInHierarchy) continue;
                    var b = r.WorldBounds();
                    // A backdrop as big as the screen is under everything.
                    if (b.width >= Screen.width * 0.9f && b.height >= Screen.height * 0.9f) continue;
                    _obstacles.Add((b, weight));
                }
            }
        }

        /// <summary>A step's click was seen; after the last one the guide stops for good.</summary>
        public void OnStepDone(int step)
        {
            ShowFrame(false);
            if (step < GuideProgress.Done) return;
            if (_tree != null) _tree.enabled = false;
            enabled = false;
        }
    }
}
