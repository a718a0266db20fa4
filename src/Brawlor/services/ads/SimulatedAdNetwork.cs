/*
 * Simulates an ad provider: a request changes state under _gate and queues a job, and the job
 * later calls the registered listener with the answer. Jobs wait in _jobs until due and are run by
 * either the Work loop on its own thread or RunDue inside the frame, in both cases with the lock
 * released. Showing an ad goes through the view instead: a command is put in _commands, Drain
 * hands it over on the main thread, and the Report methods turn what happened there into further
 * jobs. Init has to be called before loading, since a load made earlier is answered with an error,
 * while one made during initialisation is held back until it ends. A loaded ad is used up by one
 * show, and Dispose drops the answers still waiting.
 */
namespace SDK
{
    /// <summary>
    /// The ad network of the desktop build. It answers after the configured load delay of <see cref="RunClock"/>:
    /// from its own thread in a person's windowed run, and in game-time runs (headless, bots, tests) from the
    /// main thread at one point of the frame (the input step), so those runs replay exactly. It
    /// fills or fails by the configured rates, and shows its ads as full-screen placeholders (and a bottom
    /// banner) drawn by <see cref="AdPlaceholder"/> on the main thread.
    /// </summary>
    public sealed class SimulatedAdNetwork : IAdSdk
    {
        /// <summary>
        /// Failed may go back to Pending through another Init; Pending and Ready make Init return
        /// without doing anything.
        /// </summary>
        private enum InitState { None, Pending, Ready, Failed }

        private readonly AdSettings _settings;
        private readonly object _gate = new();
        /// <summary>
        /// Ordered by due time, then by sequence number. PriorityQueue keeps no order among equal
        /// priorities, so the number is what makes jobs due at the same moment run in the order
        /// they were queued.
        /// </summary>
        private readonly PriorityQueue<Action, (double due, long seq)> _jobs = new();
        private readonly Thread? _worker;
        private readonly DueJobs? _dueJobs;
        private readonly EngineRuntime? _runtime;
        /// <summary>
        /// Drawn from only while holding _gate, because Random is not thread-safe and both loads
        /// and shows use it.
        /// </summary>
        private readonly Random _random;
        /// <summary>
        /// Number of the next job, raised under _gate. RunDue also reads it to tell jobs queued
        /// before its pass from those queued during it.
        /// </summary>
        private long _seq;
        private bool _stopping;

        // Guarded by _gate.
        private InitState _init;
        /// <summary>
        /// Loads requested while initialisation is pending. The init job empties the list and
        /// requests them again, whether initialisation succeeded or failed.
        /// </summary>
        private readonly List<(AdKind kind, string id, int w, int h)> _beforeInit = new();
        /// <summary>
        /// Placements with an ad ready. Being a set, two loads of the same id before a show still
        /// give one ad.
        /// </summary>
        private readonly HashSet<string> _loadedVideos = new();
        private readonly HashSet<string> _loadedInterstitials = new();
        private readonly Dictionary<string, (int w, int h)> _loadedBanners = new();
        /// <summary>
        /// Set when a full-screen show is accepted, before the view has drawn anything, and cleared
        /// by ReportClosed. Videos and interstitials share it, so one blocks the other.
        /// </summary>
        private bool _fullScreenBusy;
        private bool _debug;
        private IBannerAdListener? _bannerListener;
        private IInterstitialAdListener? _interstitialListener;
        private IRewardedVideoAdListener? _videoListener;
        private readonly Queue<PlaceholderCommand> _commands = new();
        private readonly Queue<(string text, bool error)> _logLines = new();

        internal enum AdKind { Banner, Interstitial, Reward }

        /// <summary>
        /// One order to the view: open or close an ad. Width and height carry the requested banner
        /// size and stay 0 for full-screen ads and for closing.
        /// </summary>
        internal readonly struct PlaceholderCommand
        {
            public readonly AdKind kind;
            public readonly bool open;
            public readonly string id;
            public readonly int width, height;

            public PlaceholderCommand(AdKind kind, bool open, string id, int width = 0, int height = 0)
            {
                this.kind = kind;
                this.open = open;
                this.id = id;
                this.width = width;
                this.height = height;
            }
        }

        /// <summary>The view on the main thread; made with the network when a runtime is running.</summary>
        public AdPlaceholder? View { get; }

        public AdSettings Settings => _settings;

        /// <summary>
        /// The view is made and linked before the worker thread starts, so a job never sees a
        /// half-built network. The frame-driven mode needs both game time and a running engine;
        /// without an engine there is no frame to run jobs in, so the thread is used even in game
        /// time.
        /// </summary>
        public SimulatedAdNetwork(AdSettings settings)
        {
            _settings = settings;
            // Its own source (it draws on its own thread); the run's seed unless the settings name one.
            var seed = settings.Seed ?? EngineRuntime.CurrentOrNull?.Seed;
            _random = seed is int s ? new Random(s) : new Random();
            if (EngineRuntime.CurrentOrNull != null)
            {
                var go = new SceneObject("AdPlaceholder");
                View = go.AddComponent<AdPlaceholder>();
                View.network = this;
            }
            if (RunClock.GameTime && EngineRuntime.CurrentOrNull is { } rt)
            {
                _runtime = rt;
                _dueJobs = new DueJobs(this);
                rt.AddSystem(_dueJobs);
            }
            else
            {
                _worker = new Thread(Work) { IsBackground = true, Name = "ad-network" };
                _worker.Start();
            }
        }

        /// <summary>True when answers come from the main thread by game time (no worker thread).</summary>
        public bool OnGameTime => _dueJobs != null;

        private static double Now => RunClock.Seconds();

        /// <summary>Runs the due jobs of a game-time network at the start of each frame.</summary>
        private sealed class DueJobs : IEngineSystem
        {
            private readonly SimulatedAdNetwork _network;
            public DueJobs(SimulatedAdNetwork network) => _network = network;
            public int Order => 1000;
            public void InputStep() => _network.RunDue();
        }

        /// <summary>
        /// Runs, in order, every job that is due; jobs queued while they run wait for the next frame, so a
        /// listener that answers at once cannot keep one frame busy.
        /// </summary>
        internal void RunDue()
        {
            long before;
            // Jobs numbered below this value may run in this pass. With _seq at 7, jobs 0 to 6
            // qualify; one queued by a listener meanwhile gets 7 and stops the loop when it
            // reaches the head.
            lock (_gate) before = _seq;
            while (true)
            {
                Action job;
                lock (_gate)
                {
                    if (_stopping || !_jobs.TryPeek(out _, out var when) || when.seq >= before || when.due > Now) return;
                    job = _jobs.Dequeue();
                }
                // Runs after the lock is released, so a slow listener does not block other threads
                // that need _gate.
                RunJob(job);
            }
        }

        private void RunJob(Action job)
        {
            // An exception escaping here would end the process on the worker thread, or break off
            // the frame's remaining jobs in game time. It becomes an error line instead, queued
            // even when debug logging is off.
            try { job(); }
            catch (Exception ex)
            {
                lock (_gate) _logLines.Enqueue(($"[ad network] a listener failed: {ex.GetType().Name}: {ex.Message}", true));
            }
        }

        // ---- configuration ----

        public void SetDebugLog(bool on)
        {
            lock (_gate) _debug = on;
        }

        public void SetChannel(string channel)
        {
            // The label goes with every request of a real network; here it changes nothing.
            DebugLine("channel set");
        }

        /// <summary>
        /// Credentials are checked by format at once, but a refusal is reported only after the load
        /// delay, like any other answer. A call while initialisation is pending or done returns
        /// silently, and its listener hears nothing.
        /// </summary>
        public void Init(string appId, string appKey, IAdInitListener listener)
        {
            bool accepted = AdSettings.IsId14(appId) && AdSettings.IsKey32(appKey);
            lock (_gate)
            {
                if (_init is InitState.Pending or InitState.Ready) return;
                _init = InitState.Pending;
            }
            DebugLine("initialising");
            After(_settings.LoadDelay, () =>
            {
                AdError? error = null;
                if (!accepted) error = new AdError(AdError.InvalidCredentials, "application id or key not accepted");
                else if (_settings.InitFails) error = new AdError(AdError.Network, "initialisation failed: the network did not answer");
                List<(AdKind, string, int, int)> waiting;
                // The new state and the taking of the waiting list share one lock, so a concurrent
                // load either is in the list or sees the final state; none is left behind.
                lock (_gate)
                {
                    _init = error == null ? InitState.Ready : InitState.Failed;
                    waiting = new List<(AdKind, string, int, int)>(_beforeInit);
                    _beforeInit.Clear();
                }
                if (error == null) listener.OnInitSuccess();
                else listener.OnInitFailed(error);
                // Loads asked for while initialising run now (after the listeners were registered).
                foreach (var (kind, id, w, h) in waiting) Load(kind, id, w, h);
            });
        }

        public void SetBannerListener(IBannerAdListener? listener) { lock (_gate) _bannerListener = listener; }
        public void SetInterstitialListener(IInterstitialAdListener? listener) { lock (_gate) _interstitialListener = listener; }
        public void SetRewardedVideoListener(IRewardedVideoAdListener? listener) { lock (_gate) _videoListener = listener; }

        // ---- loading ----

        public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, object> extras) => Load(AdKind.Reward, placementId, 0, 0);
        public void LoadInterstitial(string placementId, IReadOnlyDictionary<string, object> extras) => Load(AdKind.Interstitial, placementId, 0, 0);

        public void LoadBanner(string placementId, IReadOnlyDictionary<string, object> extras)
        {
            // A missing width, or one that is not an int, becomes 0 and the load goes on; height
            // is treated the same way.
            int w = extras.TryGetValue(AdExtras.BannerWidth, out var wo) && wo is int wi ? wi : 0;
            int h = extras.TryGetValue(AdExtras.BannerHeight, out var ho) && ho is int hi ? hi : 0;
            Load(AdKind.Banner, placementId, w, h);
        }

        /// <summary>
        /// The state is captured when the request is made, not when it is answered: a load made
        /// before Init fails as not initialised even if the network is ready by then. A held load
        /// starts its own delay after initialisation. With a delay of 1 second and Init at 0, a
        /// load at 0.5 is held until 1 and answered at about 2.
        /// </summary>
        private void Load(AdKind kind, string id, int w, int h)
        {
            InitState init;
            lock (_gate)
            {
                init = _init;
                if (init == InitState.Pending)
                {
                    _beforeInit.Add((kind, id, w, h));
                    return;
                }
            }
            DebugLine($"{Name(kind)} load requested");
            After(_settings.LoadDelay, () =>
            {
                AdError? error = null;
                lock (_gate)
                {
                    // The fill draw happens only if the failure draw passes, so the fill rate
                    // applies to what is left. With rates 0.05 and 0.9, about 5 in 100 loads fail,
                    // 9.5 find no ad and 85.5 succeed. NextDouble is below 1, so a failure rate of
                    // 0 never fails and a fill rate of 1 always fills. Changing the order or
                    // number of draws changes what a given seed replays.
                    if (init != InitState.Ready) error = new AdError(AdError.NotInitialised, "the network is not initialised");
                    else if (_random.NextDouble() < _settings.FailureRate) error = new AdError(AdError.Network, "network error while loading");
                    else if (_random.NextDouble() >= _settings.FillRate) error = new AdError(AdError.NoFill, "no ad to show");
                    else if (kind == AdKind.Reward) _loadedVideos.Add(id);
                    else if (kind == AdKind.Interstitial) _loadedInterstitials.Add(id);
                    else _loadedBanners[id] = (w, h);
                }
                DebugLine(error == null ? $"{Name(kind)} loaded" : $"{Name(kind)} load failed: {error}");
                switch (kind)
                {
                    case AdKind.Reward:
                        // The listener is read when the answer is given, so one registered after
                        // the request still hears it. With none registered the answer is lost, but
                        // a loaded ad stays available to show.
                        var v = VideoListener;
                        if (error == null) v?.OnRewardedVideoLoaded(id); else v?.OnRewardedVideoLoadFailed(id, error);
                        break;
                    case AdKind.Interstitial:
                        var i = InterstitialListener;
                        if (error == null) i?.OnInterstitialLoaded(id); else i?.OnInterstitialLoadFailed(id, error);
                        break;
                    default:
                        var b = BannerListener;
                        if (error == null) b?.OnBannerLoaded(id); else b?.OnBannerLoadFailed(id, error);
                        break;
                }
            });
        }

        // ---- showing ----

        public void ShowRewardedVideo(string placementId) => ShowFullScreen(AdKind.Reward, placementId);
        public void ShowInterstitial(string placementId) => ShowFullScreen(AdKind.Interstitial, placementId);

        /// <summary>
        /// Only a refusal is answered from here; a success is heard later, when the view calls
        /// ReportOpened.
        /// </summary>
        private void ShowFullScreen(AdKind kind, string id)
        {
            AdError? error = null;
            lock (_gate)
            {
                var loaded = kind == AdKind.Reward ? _loadedVideos : _loadedInterstitials;
                if (_init != InitState.Ready) error = new AdError(AdError.NotInitialised, "the network is not initialised");
                else if (_fullScreenBusy) error = new AdError(AdError.AlreadyShowing, "another ad is on screen");
                else if (!loaded.Remove(id)) error = new AdError(AdError.NotLoaded, "no ad loaded for this placement");
                else if (_random.NextDouble() < _settings.ShowFailureRate) error = new AdError(AdError.PlayFailed, "the ad failed to play");
                else if (View == null) error = new AdError(AdError.PlayFailed, "nothing to show the ad on");
                else
                {
                    _fullScreenBusy = true;
                    _commands.Enqueue(new PlaceholderCommand(kind, true, id));
                }
            }
            if (error == null) return;
            DebugLine($"{Name(kind)} show failed: {error}");
            // Queued rather than called directly, so the listener is not entered from inside the
            // caller's own show request.
            Post(() =>
            {
                if (kind == AdKind.Reward) VideoListener?.OnRewardedVideoPlayFailed(id, error);
                else InterstitialListener?.OnInterstitialShowFailed(id, error);
            });
        }

        /// <summary>
        /// Showing uses up the loaded banner, and the size given at load time travels with the
        /// command. If nothing is loaded, no listener is told; only a debug line is queued.
        /// </summary>
        public void ShowBanner(string placementId, BannerPosition position)
        {
            lock (_gate)
            {
                if (!_loadedBanners.Remove(placementId, out var size))
                {
                    Queue("banner show ignored: nothing loaded");
                    return;
                }
                _commands.Enqueue(new PlaceholderCommand(AdKind.Banner, true, placementId, size.w, size.h));
            }
        }

        /// <summary>
        /// Forgets a banner that is loaded but not shown, and also queues a close for one on
        /// screen. The close command is sent without checking which of the two applies.
        /// </summary>
        public void RemoveBanner(string placementId)
        {
            lock (_gate)
            {
                _loadedBanners.Remove(placementId);
                _commands.Enqueue(new PlaceholderCommand(AdKind.Banner, false, placementId));
            }
        }

        // ---- what the view reports (main thread); the listeners hear it from the network's thread ----

        internal void ReportOpened(AdKind kind, string id)
        {
            DebugLine($"{Name(kind)} shown");
            Post(() =>
            {
                // The interstitial listener is read once, so both calls reach the same object even
                // if another is registered between them.
                if (kind == AdKind.Reward) VideoListener?.OnRewardedVideoPlayStarted(id);
                else { var l = InterstitialListener; l?.OnInterstitialShown(id); l?.OnInterstitialVideoStarted(id); }
            });
        }

        internal void ReportFinished(AdKind kind, string id)
        {
            DebugLine($"{Name(kind)} played to the end");
            Post(() =>
            {
                // The end of play is reported before the reward, in one job, so no other job's
                // callback can come between them.
                if (kind == AdKind.Reward) { var l = VideoListener; l?.OnRewardedVideoPlayEnded(id); l?.OnRewardedVideoReward(id); }
                else InterstitialListener?.OnInterstitialVideoEnded(id);
            });
        }

        internal void ReportClicked(AdKind kind, string id)
        {
            Post(() =>
            {
                switch (kind)
                {
                    case AdKind.Reward: VideoListener?.OnRewardedVideoClicked(id); break;
                    case AdKind.Interstitial: InterstitialListener?.OnInterstitialClicked(id); break;
                    default: BannerListener?.OnBannerClicked(id); break;
                }
            });
        }

        internal void ReportClosed(AdKind kind, string id, bool rewarded)
        {
            // Cleared before the listener is told, so a listener that shows the next ad from its
            // closed callback is not refused as already showing.
            lock (_gate) _fullScreenBusy = false;
            DebugLine(kind == AdKind.Reward ? $"rewarded video closed, reward {(rewarded ? "earned" : "not earned")}" : "interstitial closed");
            Post(() =>
            {
                if (kind == AdKind.Reward) VideoListener?.OnRewardedVideoClosed(id, rewarded);
                else InterstitialListener?.OnInterstitialClosed(id);
            });
        }

        internal void ReportBannerShown(string id) => Post(() => BannerListener?.OnBannerImpression(id));

        internal void ReportBannerCloseTapped(string id) => Post(() => BannerListener?.OnBannerCloseButtonTapped(id));

        internal void ReportBannerClosed(string id) => Post(() => BannerListener?.OnBannerClosed(id));

        /// <summary>Hands the view its pending commands and writes queued debug lines; main thread only.</summary>
        internal void Drain(List<PlaceholderCommand> commands)
        {
            // Commands are appended to the caller's list, which is not cleared here. Log lines are
            // only moved to _writing under the lock and written after it is released, so log
            // subscribers do not run while _gate is held.
            lock (_gate)
            {
                while (_commands.Count > 0) commands.Add(_commands.Dequeue());
                if (_logLines.Count == 0) return;
                while (_logLines.Count > 0) _writing.Add(_logLines.Dequeue());
            }
            for (int i = 0; i < _writing.Count; i++)
            {
                var (text, error) = _writing[i];
                if (error) Brawlor.Engine.Debug.LogError(text); else Brawlor.Engine.Debug.Log(text);
            }
            _writing.Clear();
        }

        /// <summary>
        /// Scratch list reused between calls of Drain. It is not guarded by _gate, which is why
        /// Drain must stay on one thread.
        /// </summary>
        private readonly List<(string text, bool error)> _writing = new();

        // ---- the network's thread ----

        private IBannerAdListener? BannerListener { get { lock (_gate) return _bannerListener; } }
        /// <summary>
        /// Each getter takes the lock just long enough to read the reference; the callback itself
        /// then runs without it.
        /// </summary>
        private IInterstitialAdListener? InterstitialListener { get { lock (_gate) return _interstitialListener; } }
        private IRewardedVideoAdListener? VideoListener { get { lock (_gate) return _videoListener; } }

        private void Post(Action job) => After(0, job);

        /// <summary>
        /// Due time and sequence number are taken under the same lock that queues the job. After
        /// Dispose has begun, new jobs are dropped silently. The pulse wakes a sleeping worker,
        /// since the new job may be due before the one it is waiting for.
        /// </summary>
        private void After(double seconds, Action job)
        {
            lock (_gate)
            {
                if (_stopping) return;
                _jobs.Enqueue(job, (Now + seconds, _seq++));
                Monitor.PulseAll(_gate);
            }
        }

        private void Work()
        {
            while (true)
            {
                Action job;
                lock (_gate)
                {
                    // Sleeps until the head job is due, or without limit when the queue is empty.
                    // Monitor.Wait gives up _gate while sleeping, so others can queue jobs, and
                    // the head is looked at afresh after each wake-up.
                    while (true)
                    {
                        if (_stopping) return;
                        if (_jobs.TryPeek(out _, out var when))
                        {
                            double wait = when.due - Now;
                            if (wait <= 0)
                            {
                                job = _jobs.Dequeue();
                                break;
                            }
                            // No sleep exceeds one second, so the clock is read again regularly. A
                            // job 3.5 seconds away is reached by waits of about 1, 1, 1 and 0.5
                            // seconds, unless a pulse comes first.
                            Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(wait, 1.0)));
                        }
                        else Monitor.Wait(_gate);
                    }
                }
                RunJob(job);
            }
        }

        // Lines are written on the main thread by the view; the log's subscribers expect that thread.
        private void DebugLine(string text)
        {
            lock (_gate) Queue(text);
        }

        /// <summary>
        /// The caller must hold _gate. With debug off the line is discarded, not kept for later.
        /// </summary>
        private void Queue(string text)
        {
            if (_debug) _logLines.Enqueue(("[ad network] " + text, false));
        }

        private static string Name(AdKind k) => k switch
        {
            AdKind.Reward => "rewarded video",
            AdKind.Interstitial => "interstitial",
            _ => "banner",
        };

        /// <summary>
        /// Stops new jobs, drops waiting ones and clears the three ad listeners in one lock. A job
        /// already running is not interrupted, but an ad callback that has not yet read its
        /// listener finds null.
        /// </summary>
        public void Dispose()
        {
            lock (_gate)
            {
                _stopping = true;
                _jobs.Clear();
                _bannerListener = null;
                _interstitialListener = null;
                _videoListener = null;
                Monitor.PulseAll(_gate);
            }
            // Joined outside the lock, because the worker needs _gate to notice the stop. A
            // listener may call Dispose on the worker thread itself, which would then only wait
            // for itself, so that case is skipped. The 2 second limit keeps a slow listener from
            // hanging the caller.
            if (_worker != null && Thread.CurrentThread != _worker) _worker.Join(TimeSpan.FromSeconds(2));
            if (_dueJobs != null) _runtime?.RemoveSystem(_dueJobs);
            if (View != null) View.network = null;
        }
    }
}
