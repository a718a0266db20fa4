namespace ExtensionX
{
    /// <summary>The three window shapes every screen has an arrangement for.</summary>
    public enum Shape { Portrait, Square, Landscape }

    /// <summary>
    /// How the game's canvases scale and which arrangement a screen takes: a tall window fits the
    /// 1080 × 1920 portrait reference whole, any other window the 1350 × 1080 wide one, so the shorter side
    /// is at least 1080 canvas units and a wide arrangement always has 1350 × 1080 to itself. The banner's
    /// strip is a fixed height in those units and is kept free at the bottom of every screen.
    /// </summary>
    public static class ScreenShape
    {
        public static readonly Vector2 PortraitReference = new(1080, 1920);
        public static readonly Vector2 WideReference = new(1350, 1080);
        /// <summary>Width / height from which a window takes the wide arrangements.</summary>
        public const float WideFrom = 0.75f;
        /// <summary>Width / height from which a wide window is landscape rather than near-square.</summary>
        public const float LandscapeFrom = 1.5f;
        /// <summary>The banner's height in canvas units; every screen lays out above it.</summary>
        public const float BannerUnits = 150f;
        /// <summary>The band the strip behind the banner shows above it, inside the space kept free.</summary>
        public const float StripLip = 12f;
        /// <summary>The banner's width in canvas units (cut to the window).</summary>
        public const float BannerWidthUnits = 1080f;
        /// <summary>Whether screens keep the banner's strip free (a banner may show at any moment).</summary>
        public static bool BannerMayShow = true;

        /// <summary>Sets a canvas scaler the way every game canvas scales.</summary>
        public static void Configure(CanvasScaler scaler)
        {
            scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = PortraitReference;
            scaler.wideReferenceResolution = WideReference;
            scaler.wideFromAspect = WideFrom;
        }

        /// <summary>The shape of a canvas (or window) of this size.</summary>
        public static Shape Of(Vector2 size)
        {
            float a = size.X / MathF.Max(1f, size.Y);
            return a < WideFrom ? Shape.Portrait : a < LandscapeFrom ? Shape.Square : Shape.Landscape;
        }

        /// <summary>The strip kept free for the banner, in canvas units (0 when no banner may show).</summary>
        public static float Reserve => BannerMayShow ? BannerUnits + StripLip : 0f;
    }

    /// <summary>Where a rectangle sits: anchors, pivot, size, position and scale.</summary>
    public struct Placement
    {
        public Vector2 anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition;
        public Vector3 scale;
        public bool set;

        public static Placement Of(RectTransform r) => new()
        {
            anchorMin = r.anchorMin, anchorMax = r.anchorMax, pivot = r.pivot, sizeDelta = r.sizeDelta,
            anchoredPosition = r.anchoredPosition, scale = r.localScale, set = true,
        };

        public readonly void ApplyTo(RectTransform r, bool withScale)
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            r.pivot = pivot;
            r.sizeDelta = sizeDelta;
            r.anchoredPosition = anchoredPosition;
            if (withScale) r.localScale = scale;
        }
    }

    /// <summary>
    /// A widget's placement for each window shape; the panel's <see cref="PanelShape"/> applies the one of
    /// the current shape. Near-square takes the landscape placement unless it has its own, and the other way round.
    /// </summary>
    public class ShapeLayout : Component
    {
        public Placement portrait, square, landscape;
        /// <summary>Whether the placements also set the scale (only when a shape asked for another scale).</summary>
        public bool scales;

        public Placement For(Shape s) => s switch
        {
            Shape.Square => square.set ? square : landscape.set ? landscape : portrait,
            Shape.Landscape => landscape.set ? landscape : square.set ? square : portrait,
            _ => portrait,
        };

        public void Apply(Shape s)
        {
            if (transform is RectTransform r && portrait.set) For(s).ApplyTo(r, scales);
        }
    }

    /// <summary>A backdrop that covers the whole window, the banner's strip too.</summary>
    public class FullBleed : Component { }

    /// <summary>
    /// On a panel's root: keeps the panel above the banner's strip and gives every <see cref="ShapeLayout"/>
    /// under it the placement of the window's shape, when the panel shows and at once when the window changes.
    /// </summary>
    public class PanelShape : Behaviour
    {
        /// <summary>Off for what is drawn in the strip itself.</summary>
        public bool reserveBanner = true;
        private ShapeLayout[]? _nodes;
        private FullBleed[]? _bleeds;
        private Vector2 _laidFor = new(-1, -1);
        private float _reserveFor = -1f;

        public Shape Current { get; private set; }

        protected override void OnEnable() => Relayout(true);
        protected override void LateUpdate() => Relayout(false);

        /// <summary>Lays the panel out for its canvas's size now (when <paramref name="force"/>, also when nothing changed).</summary>
        public void Relayout(bool force)
        {
            if (transform is not RectTransform root) return;
            // A root canvas owns its rectangle (the window): it is laid out, never inset.
            var parent = root.parent as RectTransform;
            var size = parent != null ? parent.size : root.size;
            float reserve = reserveBanner && parent != null ? ScreenShape.Reserve : 0f;
            if (!force && size == _laidFor && reserve == _reserveFor) return;
            _laidFor = size;
            _reserveFor = reserve;
            Current = ScreenShape.Of(size);
            if (parent != null)
            {
                root.anchorMin = Vector2.Zero;
                root.anchorMax = Vector2.One;
                root.offsetMin = new Vector2(0f, reserve);
                root.offsetMax = Vector2.Zero;
            }
            _bleeds ??= GetComponentsInChildren<FullBleed>(true);
            foreach (var b in _bleeds)
                if (b != null && b.transform is RectTransform br) br.Stretch(0, -reserve, 0, 0);
            _nodes ??= GetComponentsInChildren<ShapeLayout>(true);
            foreach (var n in _nodes)
                if (n != null) n.Apply(Current);
        }

        protected override void OnCloned(Component source)
        {
            base.OnCloned(source);
            _nodes = null;
            _bleeds = null;
            _laidFor = new Vector2(-1, -1);
            _reserveFor = -1f;
        }
    }

    /// <summary>Template helpers: give a widget its placement for the wide shapes.</summary>
    public static class ShapeBuild
    {
        /// <summary>The placement <paramref name="place"/> sets, for landscape and near-square windows.</summary>
        public static UINode Wide(this UINode n, Action<UINode> place) => Record(n, place, true, true);
        public static UINode Landscape(this UINode n, Action<UINode> place) => Record(n, place, false, true);
        public static UINode Square(this UINode n, Action<UINode> place) => Record(n, place, true, false);

        private static UINode Record(UINode n, Action<UINode> place, bool square, bool landscape)
        {
            var layout = n.Get<ShapeLayout>();
            if (!layout.portrait.set) layout.portrait = Placement.Of(n.rect);
            place(n);
            var p = Placement.Of(n.rect);
            if (p.scale != layout.portrait.scale) layout.scales = true;
            if (square) layout.square = p;
            if (landscape) layout.landscape = p;
            layout.portrait.ApplyTo(n.rect, true);
            return n;
        }
    }
}
