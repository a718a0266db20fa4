using SDK;

/// <summary>
/// Owns the analytics client for the whole run: starts it when the game starts (or at the first event,
/// whichever comes first) and forwards each event to it. The API key is a setting and never logged.
/// </summary>
public class AnalyticsStarter : MonoSingleton<AnalyticsStarter>
{
    /// <summary>Reads the key setting; tests put their own environment here.</summary>
    internal static Func<string, string?> Environment = System.Environment.GetEnvironmentVariable;

    private AnalyticsClient? _client;
    private bool _closed;

    /// <summary>The running client, or null before start-up and after the run.</summary>
    public AnalyticsClient? Client => _client;

    protected override void Start() => EnsureClient();

    private AnalyticsClient? EnsureClient()
    {
        if (_client != null || _closed) return _client;
        Debug.Log("Analytics client initialising");
        var dataDir = Application.persistentDataPath;
        var options = new AnalyticsClientOptions
        {
            CaptureUncaughtExceptions = true,
            LogEnabled = true,
            LogLevel = AnalyticsLogLevel.Verbose,
            PushEnabled = true,
            EventFile = AnalyticsSettings.EventFile(dataDir),
        };
        try
        {
            _client = AnalyticsClient.Start(options, AnalyticsSettings.ResolveApiKey(dataDir, Environment));
        }
        catch (Exception ex)
        {
            // Analytics never stops the game; events are then answered "not started".
            Debug.LogError("Analytics client could not start: " + ex.Message);
            _closed = true;
            return null;
        }
        Debug.Log($"Analytics agent version {AnalyticsClient.AgentVersion}, release version {AnalyticsClient.ReleaseVersion}");
        return _client;
    }

    /// <summary>Logs one event through the client and writes the client's record status to the log.</summary>
    public static void LogEvent(string eventId, IReadOnlyDictionary<string, string?> parameters)
    {
        var client = Instance.EnsureClient();
        var status = client?.LogEvent(eventId, parameters) ?? EventRecordStatus.NotStarted;
        Debug.Log($"Analytics event {eventId} record status: {status}");
    }

    protected override void OnApplicationQuit()
    {
        // Events built in the last frame go out before the client closes.
        if (Analytics.HasInstance) Analytics.Instance.SendPending();
        _client?.Dispose();
        _client = null;
        _closed = true;
    }

    protected override void OnDestroy()
    {
        _client?.Dispose();
        _client = null;
    }
}
