using SDK;

public partial class AdNetworkManager
{
    protected override void LateUpdate()
    {
        if (!_live) return; // a second manager in the scene stays idle
        ServeOneLoad();
        CheckGrace();
        Deliver();
        WriteDebugLines();
    }

    private void ServeOneLoad()
    {
        Info? due = null;
        lock (Sync)
        {
            for (int i = 0; i < Order.Count; i++)
            {
                var info = Order[i];
                if (!info.CanLoad()) continue;
                info.SetNextLoadTime();
                if (!info.HasReady && info.AdType != AdType.Banner) due = info;
                break;
            }
        }
        if (due == null) return;
        if (due.AdType == AdType.Reward) LoadRewardedVideoAd(due.ID);
        else LoadInterstitialAd(due.ID);
    }

    private void CheckGrace()
    {
        if (!_graceRunning || Clock() < _graceEnds) return;
        _graceRunning = false;
        Post(Interlocked.Exchange(ref _interstitialCallback, null), false);
        Post(Interlocked.Exchange(ref _videoCallback, null), false);
    }

    private static void Deliver()
    {
        // Taken out under the lock, called outside it: an answer that queues another (a retry from inside
        // a callback) is delivered next frame instead of extending this walk, and the network's thread
        // never waits on a caller's code.
        lock (evenList)
        {
            if (evenList.Count == 0) return;
            while (evenList.Count > 0) Delivering.Add(evenList.Dequeue());
        }
        for (int i = 0; i < Delivering.Count; i++)
        {
            var (call, ret) = Delivering[i];
            try { call(ret); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
        Delivering.Clear();
    }

    private static readonly List<(string text, bool error)> Writing = new();

    // Written outside the lock: log subscribers (a log file) must not hold up the network's thread.
    private static void WriteDebugLines()
    {
        lock (Sync)
        {
            if (DebugLines.Count == 0) return;
            while (DebugLines.Count > 0) Writing.Add(DebugLines.Dequeue());
        }
        for (int i = 0; i < Writing.Count; i++)
        {
            var (text, error) = Writing[i];
            if (error) Debug.LogError(text); else Debug.Log(text);
        }
        Writing.Clear();
    }

    // ---- foreground and background ----

    /// <summary>The app went to the background (true) or came back (false). Coming back starts the grace wait.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) return;
        _graceRunning = true;
        _graceEnds = Clock() + timeOut;
    }

    protected override void OnDestroy() => Shutdown();

    protected override void OnApplicationQuit() => Shutdown();

    private void Shutdown()
    {
        var sdk = _sdk;
        _sdk = null;
        sdk?.Dispose();
    }
}
