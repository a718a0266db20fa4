/*
 * Copies the host's log and console settings into the static Log class and a CommandService
 * component. Awake runs StartLog first, then the optional localization, then StartCommand, so the
 * log is set up before the other two begin; OnDestroy runs StopLog. The start steps read the
 * fields once, so a later change alone reaches neither service.
 */
namespace ExtensionX
{
    /// <summary>The framework host's log and console settings.</summary>
    public partial class ExtensionXMain
    {
        public bool _enableLog = true;
        public bool _enableLogInfo = true;
        public bool _enableLogWaring = true;
        public bool _enableLogError = true;
        public bool _enableLogCallback = true;
        public bool _enableLogWriteFile;
        public bool _enableLogEngineLog = true;
        public int _logCacheSize = 1024;

        public bool _enableCommand = true;
        public int _commandCacheSize = 1024;
        public bool _commandUseLocal = true;
        public int _commandPort = 10086;
        public bool _commandDebug = true;

        private CommandService? _commandService;

        /// <summary>The console started by this host, or null.</summary>
        public CommandService? Command => _commandService;

        partial void StartLog()
        {
            if (!_enableLog) return;
            // Kept until Log.Initialize has run, because the failure is reported through the log
            // itself.
            Exception? fileProblem = null;
            // Another exception type would leave StartLog and cut Awake short, so localization and
            // console would not start.
            try { Log.WriteLog = _enableLogWriteFile; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Without a file the log still reaches its subscribers and the console.
                fileProblem = ex;
            }
            Log.EnabledInfo = _enableLogInfo;
            Log.EnabledWaring = _enableLogWaring;
            Log.EnabledError = _enableLogError;
            Log.LogCallback = _enableLogCallback;
            Log.UseUlog = _enableLogEngineLog;
            Log.CacheSize = _logCacheSize;
            Log.Initialize();
            if (fileProblem != null) Log.Error("Log: " + fileProblem.Message + "; logging goes on without a file");
        }

        partial void StartCommand()
        {
            if (!_enableCommand) return;
            // A CommandService already on this object is reused rather than doubled.
            _commandService = gameObject.GetComponent<CommandService>() ?? gameObject.AddComponent<CommandService>();
            _commandService.Port = _commandPort;
            _commandService.CacheSize = _commandCacheSize;
            _commandService.UseDebugLog = _commandDebug;
            _commandService.Initialize(_commandUseLocal);
        }

        partial void StopLog()
        {
            // Runs even when _enableLog is false and StartLog returned early.
            Log.Destroy();
        }
    }
}
