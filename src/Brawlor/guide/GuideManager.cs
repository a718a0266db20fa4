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
            if (hintBox == null) return;
            // The hint goes to the roomier side of the frame, so it never leaves the screen.
            var screen = frame.WorldBounds().center;
            bool upper = screen.Y > Screen.height * 0.5f;
            float gap = frame.rect.height * 0.5f + 40f;
            var want = new Vector2(0f, upper ? -gap - hintBox.rect.height : gap);
            hintBox.anchorMin = hintBox.anchorMax = new Vector2(0.5f, 0.5f);
            hintBox.pivot = new Vector2(0.5f, 0f);
            if (hintBox.anchoredPosition != want) hintBox.anchoredPosition = want;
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
