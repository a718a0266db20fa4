namespace SDK
{
    /// <summary>
    /// What the simulated network shows: a full-screen ad on top of everything with a countdown, a progress
    /// bar and a close button, and a banner at the bottom of the window. It runs on the main thread, steps
    /// by unscaled frame time (so it plays while the game is paused) and works without a window; tests and
    /// bots close it by clicking <see cref="CloseButton"/>, with Esc or the pad's B, or by <see cref="ClickClose"/>.
    /// </summary>
    public sealed class AdPlaceholder : Behaviour
    {
        /// <summary>
        /// Higher than BannerOrder, so a full-screen ad also covers a banner that is still shown.
        /// </summary>
        public const int FullScreenOrder = 32000;
        public const int BannerOrder = 31000;

        /// <summary>
        /// Set by the network's constructor and put back to null by its Dispose, which is why the
        /// click handlers test it first.
        /// </summary>
        internal SimulatedAdNetwork? network;

        /// <summary>
        /// Reused every frame to save allocations. Drain only appends, so Update must clear it
        /// first.
        /// </summary>
        private readonly List<SimulatedAdNetwork.PlaceholderCommand> _commands = new();
        private SceneObject? _fullScreen, _banner;
        private Text? _countdown, _kindLabel, _title;
        private Image? _bar;
        private SceneObject? _closeButton;
        private RectTransform? _bannerRect;

        /// <summary>
        /// _finished has a meaning only while _open is true: closing leaves it as it was, and the
        /// next Open resets it.
        /// </summary>
        private bool _open, _finished;
        private SimulatedAdNetwork.AdKind _kind;
        private string _id = "";
        private float _elapsed, _length;
        /// <summary>
        /// The number now in the countdown text. -1 matches no real countdown value, so the first
        /// Tick of an ad writes the text.
        /// </summary>
        private int _shownSecond = -1;
        /// <summary>
        /// Id of the banner on screen; null means that none is shown.
        /// </summary>
        private string? _bannerId;

        public bool IsShowing => _open;
        public bool IsShowingRewardedVideo => _open && _kind == SimulatedAdNetwork.AdKind.Reward;
        public bool IsShowingInterstitial => _open && _kind == SimulatedAdNetwork.AdKind.Interstitial;
        /// <summary>True once the shown ad has played to its end (a rewarded video has then earned its reward).</summary>
        public bool HasFinished => _open && _finished;
        public float SecondsLeft => _open ? MathF.Max(0f, _length - _elapsed) : 0f;
        public bool IsBannerShown => _bannerId != null;
        public RectTransform? CloseButton => _closeButton?.transform as RectTransform;
        public RectTransform? BannerRect => _bannerRect;
        public SceneObject? FullScreen => _fullScreen;
        public SceneObject? Banner => _banner;
        /// <summary>Pointer presses that landed on the banner, its close button included (a bot run must make none).</summary>
        public int BannerPresses { get; private set; }

        /// <summary>The view made last and not yet destroyed, so lookups need not walk the scene every second.</summary>
        public static AdPlaceholder? Live { get; private set; }

        protected override void Awake()
        {
            Live = this;
            Build();
        }

        private void Build()
        {
            var full = UI.Canvas("AdFullScreen", FullScreenOrder);
            ExtensionX.ScreenShape.Configure(full.gameObject.GetComponent<CanvasScaler>()!);
            full.Image("backdrop", c => c.Stretch().Color(0.03f, 0.03f, 0.06f, 1f))
                .Image("card", UISprites.Rounded, c => ExtensionX.ShapeBuild.Wide(c.At(Anchor.Center, 0, 60, 920, 1180).Color("#2F6FD6"), w => w.At(Anchor.Center, 0, 60, 1100, 660))
                    .Text("kind", "", 44, t => { t.At(Anchor.Top, 0, -70, 820, 70).Color("#DCE7FF"); _kindLabel = t.gameObject.GetComponent<Text>(); })
                    .Text("title", "Sample advertisement", 76, t => { t.At(Anchor.Center, 0, 140, 840, 260).Font(76, FontStyle.Bold).Color(UI.White); _title = t.gameObject.GetComponent<Text>(); })
                    .Text("body", "A placeholder stands in for the ad network's creative on the desktop.", 40,
                        t => t.At(Anchor.Center, 0, -120, 780, 200).Color("#DCE7FF"))
                    .With<Button>(b => b.onClick.AddListener(ClickAd)))
                .Image("bar_bg", c => c.At(Anchor.Bottom, 0, 230, 920, 24).Color("#1A2138"))
                .Image("bar", c =>
                {
                    c.At(Anchor.Bottom, 0, 230, 920, 24).Color(Theme.Accent);
                    var img = c.gameObject.GetComponent<Image>()!;
                    img.type = ImageType.Filled;
                    img.fillMethod = FillMethod.Horizontal;
                    img.fillOrigin = 0;
                    img.fillAmount = 0f;
                    img.raycastTarget = false;
                    _bar = img;
                })
                .Text("ad_tag", "Ad", 36, t => t.At(Anchor.TopLeft, 40, -44, 100, 64).Color(Theme.Accent).Font(36, FontStyle.Bold))
                .Text("countdown", "", 40, t => { t.At(Anchor.TopLeft, 150, -44, 620, 64).Align(TextAnchor.MiddleLeft).Color(Theme.TextColor); _countdown = t.gameObject.GetComponent<Text>(); })
                .Button("close_btn", "Close", c => { c.At(Anchor.TopRight, -36, -30, 240, 96).OnClick(ClickClose); _closeButton = c.gameObject; });
            // The ad's canvas is laid out for the window's shape like a panel, without the banner's strip.
            full.gameObject.AddComponent<ExtensionX.PanelShape>().reserveBanner = false;
            _fullScreen = full.gameObject;
            _fullScreen.SetActive(false);

            var banner = UI.Canvas("AdBanner", BannerOrder);
            // The banner scales as the game's canvases do, so the strip they keep free is exactly its height.
            ExtensionX.ScreenShape.Configure(banner.gameObject.GetComponent<CanvasScaler>()!);
            banner.Image("banner", c =>
            {
                c.At(Anchor.Bottom, 0, 0, ExtensionX.ScreenShape.BannerWidthUnits, ExtensionX.ScreenShape.BannerUnits).Color("#F4F1E8").With<Button>(b => b.onClick.AddListener(ClickBanner))
                    .With<PressCounter>(p => p.pressed = () => BannerPresses++);
                c.Text("banner_tag", "Ad", 26, t => t.At(Anchor.TopLeft, 10, -8, 60, 40).Color("#B06A00").Font(26, FontStyle.Bold));
                // One line that shrinks to fit: the banner never grows taller than its strip.
                c.Text("banner_text", "Sample banner", 36, t => t.Stretch(80, 10, 80, 10).Color("#2B2B2B").BestFit(18, 36).NoWrap());
                c.Button("banner_close", "x", b => b.At(Anchor.TopRight, -8, -8, 56, 56).Font(30, FontStyle.Bold).OnClick(ClickBannerClose)
                    .With<PressCounter>(p => p.pressed = () => BannerPresses++));
                _bannerRect = c.rect;
            });
            _banner = banner.gameObject;
            _banner.SetActive(false);
        }

        protected override void Update()
        {
            // One copy serves the whole frame, because Dispose may clear the field in the
            // meantime.
            var net = network;
            if (net == null) return;
            _commands.Clear();
            // Comes before the _open test because ads are opened by these commands, and because
            // Drain also writes the network's log lines, which must come out when no ad is shown.
            net.Drain(_commands);
            for (int i = 0; i < _commands.Count; i++) Apply(net, _commands[i]);
            if (!_open) return;
            // With AutoClose this call can close the ad, so _open is tested again before the keys
            // are read.
            Tick(net);
            // Esc or the pad's B works like the close button, while it is there.
            if (_open && _closeButton!.activeSelf && (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.FaceRight)))
                ClickClose();
        }

        private void Apply(SimulatedAdNetwork net, in SimulatedAdNetwork.PlaceholderCommand c)
        {
            if (c.kind == SimulatedAdNetwork.AdKind.Banner)
            {
                // A remove request for an id other than the shown one changes nothing: with "a" on
                // screen, removing "b" leaves "a" there.
                if (c.open) OpenBanner(net, c.id, c.width, c.height);
                else if (_bannerId == c.id) HideBanner(net);
                return;
            }
            Open(net, c.kind, c.id);
        }

        /// <summary>
        /// Resets everything the previous ad left behind, since the objects are shared. It does not
        /// check for an ad already open: the network's busy flag holds further full-screen commands
        /// back until ReportClosed.
        /// </summary>
        private void Open(SimulatedAdNetwork net, SimulatedAdNetwork.AdKind kind, string id)
        {
            _open = true;
            _finished = false;
            _kind = kind;
            _id = id;
            _elapsed = 0f;
            _shownSecond = -1;
            bool video = kind == SimulatedAdNetwork.AdKind.Reward;
            _length = video ? net.Settings.VideoSeconds : net.Settings.InterstitialSeconds;
            _kindLabel!.text = video ? "Rewarded video" : "Advertisement";
            _title!.text = video ? "Watch to the end for your reward" : "Sample advertisement";
            // A rewarded video may be left at any time (without the reward); an interstitial only after its countdown.
            _closeButton!.SetActive(video || _length <= 0f);
            _bar!.fillAmount = 0f;
            _fullScreen!.SetActive(true);
            // Must come before the Tick below: an ad of length 0 finishes inside that Tick, and
            // the listeners should hear "shown" before "ended".
            net.ReportOpened(kind, id);
            // A step of zero time writes the first countdown text at once, and finishes an ad
            // whose length is 0.
            Tick(net, 0f);
        }

        private void Tick(SimulatedAdNetwork net) => Tick(net, Time.unscaledDeltaTime);

        private void Tick(SimulatedAdNetwork net, float dt)
        {
            _elapsed += dt;
            // A length of 0 would divide by zero, so the bar is simply shown full.
            _bar!.fillAmount = _length > 0f ? _elapsed / _length : 1f;
            // _finished lets this block run once per ad, so the end, and with it the reward, is
            // reported once.
            if (!_finished && _elapsed >= _length)
            {
                // Set before the AutoClose call below, because ClickClose reads it to decide
                // whether the reward was earned.
                _finished = true;
                _closeButton!.SetActive(true);
                _countdown!.text = _kind == SimulatedAdNetwork.AdKind.Reward ? "Reward earned" : "";
                net.ReportFinished(_kind, _id);
                if (net.Settings.AutoClose) ClickClose();
                return;
            }
            if (_finished) return;
            // Rounds up, so the text never shows 0 while time is left: with a length of 5, 0.2 s
            // played gives ceil(4.8) = 5, and 4.5 s played gives ceil(0.5) = 1.
            int second = (int)MathF.Ceiling(_length - _elapsed);
            // The text is built only when the whole second changes, not on every frame.
            if (second == _shownSecond) return;
            _shownSecond = second;
            _countdown!.text = _kind == SimulatedAdNetwork.AdKind.Reward ? $"Reward in {second} s" : $"Close in {second} s";
        }

        /// <summary>The close button: a rewarded video closed before its end earns nothing.</summary>
        public void ClickClose()
        {
            if (!_open) return;
            // Cleared before reporting, so a second click, or OnDestroy later, finds no open ad
            // and the close is reported only once.
            _open = false;
            _fullScreen!.SetActive(false);
            var rewarded = _kind == SimulatedAdNetwork.AdKind.Reward && _finished;
            network?.ReportClosed(_kind, _id, rewarded);
        }

        private void ClickAd()
        {
            if (_open) network?.ReportClicked(_kind, _id);
        }

        private void OpenBanner(SimulatedAdNetwork net, string id, int width, int height)
        {
            if (_bannerId != null && _bannerId != id) HideBanner(net);
            // The requested size is the network's; on screen the banner keeps the strip's fixed size.
            _bannerId = id;
            _banner!.SetActive(true);
            net.ReportBannerShown(id);
        }

        private void HideBanner(SimulatedAdNetwork net)
        {
            // The id is copied because the field is cleared before the report that still needs it.
            var id = _bannerId;
            if (id == null) return;
            _bannerId = null;
            _banner!.SetActive(false);
            net.ReportBannerClosed(id);
        }

        private void ClickBanner()
        {
            if (_bannerId != null) network?.ReportClicked(SimulatedAdNetwork.AdKind.Banner, _bannerId);
        }

        private void ClickBannerClose()
        {
            var net = network;
            if (_bannerId == null || net == null) return;
            // The tap is reported before HideBanner reports the close, and listeners receive them
            // in that order.
            net.ReportBannerCloseTapped(_bannerId);
            HideBanner(net);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Live, this)) Live = null;
            // An ad taken off screen by anything but its close button still gets its answer (no reward).
            if (_open)
            {
                _open = false;
                network?.ReportClosed(_kind, _id, false);
            }
            if (_fullScreen != null) Destroy(_fullScreen);
            if (_banner != null) Destroy(_banner);
        }
    }

    /// <summary>Tells of every pointer press on its object, beside whatever else handles it there.</summary>
    public sealed class PressCounter : Behaviour, IPointerDownHandler
    {
        public Action? pressed;

        public void OnPointerDown(PointerEventData eventData) => pressed?.Invoke();
    }
}
