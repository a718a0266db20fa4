using System.Globalization;
using System.Text;

namespace ExtensionX
{
    /// <summary>Receives every line the framework log writes: the line, its stack trace (may be empty), its level.</summary>
    public delegate void LogCallbackDelegate(string line, string stackTrace, LogType type);

    /// <summary>
    /// The framework logger: three levels, one line format, an in-memory cache, an optional log file in the
    /// persistent data folder and subscribers. It also takes in the engine's own errors, assertions and
    /// exceptions once <see cref="Initialize"/> has run.
    /// </summary>
    public static class Log
    {
        private const string LineFormat = "[{0:HH:mm:ss}] [{1}] {2}";
        private const string DefaultFileName = "name_game_log_T.txt";

        // The engine delivers its log on the thread that logged, so the cache and the file are guarded.
        private static readonly object Gate = new();

        private static LogCallbackDelegate? _logCallback;
        private static string _logFileName = DefaultFileName;
        private static StringBuilder? _cache;
        private static bool _writeLog;
        private static FileStream? _writeStream;
        private static string? _writePath;
        // The name once its placeholders were filled in: reopening uses it as it is, since the product name
        // itself may hold a "T" or "name".
        private static bool _fileNameResolved;
        private static bool _initialize;
        private static bool _enabled_info;
        private static bool _enabled_waring;
        private static bool _enabled_error;
        private static bool _log_callback;
        private static int _cache_size;
        private static bool _use_ulog;

        // Set while a line of ours is being echoed into the engine log, so it is not taken in a second time.
        [ThreadStatic] private static bool _echoing;

        /// <summary>Local time of the lines and of the file name; replaced by tests.</summary>
        internal static Func<DateTime> Clock = () => DateTime.Now;

        static Log()
        {
            // One run per process in the game; a later runtime in the same process (tests) starts clean.
            EngineRuntime.ApplicationQuit += ResetForNextRun;
        }

        public static string LogFileName
        {
            get => _logFileName;
            set
            {
                _logFileName = value ?? DefaultFileName;
                _fileNameResolved = false;
            }
        }
        public static bool EnabledInfo { get => _enabled_info; set => _enabled_info = value; }
        public static bool EnabledWaring { get => _enabled_waring; set => _enabled_waring = value; }
        public static bool EnabledError { get => _enabled_error; set => _enabled_error = value; }
        public static bool LogCallback { get => _log_callback; set => _log_callback = value; }
        public static int CacheSize { get => _cache_size; set => _cache_size = value; }

        /// <summary>Also hands each line that passes its level to the engine log (and so to its console echo).</summary>
        public static bool UseUlog { get => _use_ulog; set => _use_ulog = value; }

        /// <summary>The framework's own error lines of this run (the run report counts them with the engine's).</summary>
        public static int ErrorCount { get { lock (Gate) return _errors.Count + _errorsDropped; } }

        public static string[] Errors { get { lock (Gate) return _errors.ToArray(); } }

        private static readonly List<string> _errors = new();
        private static int _errorsDropped;

        /// <summary>The full path of the open log file, or null.</summary>
        public static string? LogFilePath { get { lock (Gate) return _writePath; } }

        /// <summary>Lines not yet written to a file (tests and diagnostics).</summary>
        internal static string? CacheText { get { lock (Gate) return _cache?.ToString(); } }

        /// <summary>
        /// Opens (true) or closes (false) the log file. Opening resolves the placeholders of
        /// <see cref="LogFileName"/> ("name": the product name, "T": the local time as yy_M_d_hh_mm), keeps the
        /// result as the new name, deletes an older file of that name and creates it afresh. Raises when the
        /// file cannot be created.
        /// </summary>
        public static bool WriteLog
        {
            get => _writeLog;
            set
            {
                lock (Gate)
                {
                    if (value == _writeLog) return;
                    if (!value)
                    {
                        CloseFileLocked();
                        return;
                    }
                    CloseFileLocked();
                    var rt = EngineRuntime.CurrentOrNull
                        ?? throw new InvalidOperationException("the log file needs a running engine (persistent data folder)");
                    if (!_fileNameResolved)
                    {
                        _logFileName = ResolveFileName(_logFileName, rt.App.productName, Clock());
                        _fileNameResolved = true;
                    }
                    var path = Path.Combine(rt.App.persistentDataPath, _logFileName);
                    try
                    {
                        if (File.Exists(path)) File.Delete(path);
                        _writeStream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        throw new IOException($"cannot create the log file \"{path}\": {ex.Message}", ex);
                    }
                    _writePath = path;
                    _writeLog = true;
                }
            }
        }

        /// <summary>"name" becomes the product name and "T" the time; text that came from the product name is left alone.</summary>
        internal static string ResolveFileName(string pattern, string productName, DateTime now)
        {
            var time = now.ToString("yy_M_d_HH_mm", CultureInfo.InvariantCulture);
            var parts = pattern.Split("name");
            for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].Replace("T", time, StringComparison.Ordinal);
            return string.Join(productName, parts);
        }

        /// <summary>Once: creates the cache and starts taking in the engine's errors, assertions and exceptions.</summary>
        public static void Initialize()
        {
            lock (Gate)
            {
                if (_initialize) return;
                _initialize = true;
                _cache = new StringBuilder(256);
            }
            Brawlor.Engine.Debug.logMessageReceived += OnEngineLog;
        }

        /// <summary>Stops taking in the engine log and closes the log file (when initialized).</summary>
        public static void Destroy()
        {
            if (!_initialize) return;
            Brawlor.Engine.Debug.logMessageReceived -= OnEngineLog;
            WriteLog = false;
        }

        public static void Info(object? message, EngineObject? context = null)
        {
            if (_enabled_info) Print("Info", LogType.Log, message);
        }

        public static void Waring(object? message, EngineObject? context = null)
        {
            if (_enabled_waring) Print("Warring", LogType.Warning, message);
        }

        public static void Error(object? message, EngineObject? context = null)
        {
            if (_enabled_error) Print("Error", LogType.Error, message);
        }

        /// <summary>Kept for callers; writes nothing.</summary>
        public static void Debug(object? message, EngineObject? context = null) { }

        /// <summary>
        /// Adds a subscriber, called (while <see cref="LogCallback"/> is on) on the thread that logged: the main
        /// thread for the game's own lines, possibly another one for engine errors.
        /// </summary>
        public static void RegisterLogCallback(LogCallbackDelegate callback)
        {
            lock (Gate) _logCallback += callback;
        }

        public static void UnregisterLogCallback(LogCallbackDelegate callback)
        {
            lock (Gate) _logCallback -= callback;
        }

        private static string Format(string tag, string text)
            => string.Format(CultureInfo.InvariantCulture, LineFormat, Clock(), tag, text);

        private static void Print(string tag, LogType type, object? message)
        {
            var text = message?.ToString() ?? "Null";
            var line = Format(tag, text);
            if (type == LogType.Error)
            {
                lock (Gate)
                {
                    if (_errors.Count < 200) _errors.Add(text);
                    else _errorsDropped++;
                }
            }
            Notify(line, "", type);
            lock (Gate)
            {
                if (_cache != null)
                {
                    if (_cache.Length > _cache_size) _cache.Clear();
                    _cache.Append(line).Append('\n');
                    FlushToFileLocked();
                }
            }
            if (_use_ulog) EchoToEngine(type, text);
        }

        /// <summary>
        /// Also write where in the code each error line was logged (off unless BRAWLOR_ERROR_TRACES=1): an error
        /// line already says what and where in the player's files; exceptions always keep their trace.
        /// </summary>
        public static bool ErrorTraces { get; set; } = Environment.GetEnvironmentVariable("BRAWLOR_ERROR_TRACES") == "1";

        private static void OnEngineLog(string condition, string stackTrace, LogType type)
        {
            if (_echoing) return;
            string tag;
            switch (type)
            {
                case LogType.Error: tag = "Error"; break;
                case LogType.Assert: tag = "Assert"; break;
                case LogType.Exception: tag = "Exception"; break;
                default: return;
            }
            var line = Format(tag, condition);
            Notify(line, stackTrace ?? "", type);
            // The file keeps an error's located line; its code trace only behind the switch.
            if (type == LogType.Error && !ErrorTraces) stackTrace = "";
            lock (Gate)
            {
                if (_cache == null) return;
                if (_cache.Length > _cache_size) _cache.Clear();
                _cache.Append(line).Append('\n').Append(stackTrace);
                if (!string.IsNullOrEmpty(stackTrace) && stackTrace[^1] != '\n') _cache.Append('\n');
                FlushToFileLocked();
            }
        }

        private static void Notify(string line, string stackTrace, LogType type)
        {
            if (!_log_callback) return;
            LogCallbackDelegate? subs;
            lock (Gate) subs = _logCallback;
            if (subs == null) return;
            // Outside the lock: a subscriber may log in turn.
            foreach (var d in subs.GetInvocationList())
            {
                try { ((LogCallbackDelegate)d)(line, stackTrace, type); }
                catch (Exception ex)
                {
                    // Not into a log: that would reach the failing subscriber again.
                    Console.Error.WriteLine($"error: a framework log subscriber ({d.Method.DeclaringType?.Name}.{d.Method.Name}) failed: {ex.Message}");
                }
            }
        }

        private static void EchoToEngine(LogType type, string text)
        {
            if (_echoing) return;
            _echoing = true;
            try
            {
                switch (type)
                {
                    case LogType.Error: Brawlor.Engine.Debug.LogError(text); break;
                    case LogType.Warning: Brawlor.Engine.Debug.LogWarning(text); break;
                    default: Brawlor.Engine.Debug.Log(text); break;
                }
            }
            finally { _echoing = false; }
        }

        private static void FlushToFileLocked()
        {
            if (_writeStream == null || _cache == null) return;
            try
            {
                var bytes = Encoding.UTF8.GetBytes(_cache.ToString());
                _cache.Clear();
                _writeStream.Write(bytes);
                _writeStream.Flush();
            }
            catch (IOException ex)
            {
                // A full disk must not take the game down with it: the file is given up, the lines stay in memory.
                var path = _writePath;
                CloseFileLocked();
                Console.Error.WriteLine($"error: the log file \"{path}\" could not be written and was closed: {ex.Message}");
            }
        }

        private static void CloseFileLocked()
        {
            var s = _writeStream;
            _writeStream = null;
            _writePath = null;
            _writeLog = false;
            if (s == null) return;
            try
            {
                s.Flush();
                s.Dispose();
            }
            catch (IOException) { }
        }

        private static void ResetForNextRun()
        {
            Brawlor.Engine.Debug.logMessageReceived -= OnEngineLog;
            lock (Gate)
            {
                CloseFileLocked();
                _errors.Clear();
                _errorsDropped = 0;
                _initialize = false;
                _cache = null;
                _logCallback = null;
                _logFileName = DefaultFileName;
                _fileNameResolved = false;
                _enabled_info = _enabled_waring = _enabled_error = false;
                _log_callback = false;
                _cache_size = 0;
                _use_ulog = false;
            }
            Clock = () => DateTime.Now;
        }
    }
}
