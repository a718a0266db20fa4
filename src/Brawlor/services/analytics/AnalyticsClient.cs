/*
 * Records game events and uncaught faults as lines of a local file. A client is obtained through
 * Start, which checks the key before the private constructor hooks the process-wide exception and
 * engine log events. LogEvent and RecordFault share one path: under the lock they reset a reused
 * buffer, build a JSON object whose head comes from WriteHead, flush the writer, then let Append
 * put the bytes in the file. The file is opened at the first append and reopened after a failed
 * one. Dispose unhooks the events and closes the file, and events logged later are answered
 * NotStarted.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace SDK
{
    /// <summary>What the analytics client did with one event; the game logs it and never retries.</summary>
    public enum EventRecordStatus
    {
        Recorded = 0,
        NotStarted = 1,
        InvalidEventName = 2,
        InvalidParameter = 3,
        WriteFailed = 4,
    }

    /// <summary>How much the client itself says in the log.</summary>
    public enum AnalyticsLogLevel
    {
        /// <summary>
        /// The numbers rise with severity, and Say compares them, so a new level must keep that
        /// order.
        /// </summary>
        Verbose = 2,
        Debug = 3,
        Info = 4,
        Warn = 5,
        Error = 6,
    }

    /// <summary>
    /// The client keeps this object and reads it again while running. CaptureUncaughtExceptions is
    /// read at construction and again in Dispose, so it must not change in between or the event
    /// hooks would not be removed.
    /// </summary>
    public sealed class AnalyticsClientOptions
    {
        public bool CaptureUncaughtExceptions { get; set; }
        public bool LogEnabled { get; set; }
        public AnalyticsLogLevel LogLevel { get; set; } = AnalyticsLogLevel.Warn;
        public bool PushEnabled { get; set; }
        /// <summary>The JSON-lines file the events are appended to.</summary>
        public string EventFile { get; set; } = "analytics_events.jsonl";
    }

    /// <summary>
    /// The desktop analytics client: every event becomes one JSON line appended to a file. The API key
    /// identifies the app by a short fingerprint only, so the file never holds the key itself. Failures
    /// to write are answered with <see cref="EventRecordStatus.WriteFailed"/>, never thrown.
    /// </summary>
    public sealed class AnalyticsClient : IDisposable
    {
        public const int AgentVersion = 1;
        public const string ReleaseVersion = "1.0.0";
        public const int ApiKeyLength = 20;
        /// <summary>
        /// Counted in UTF-16 characters and inclusive: a name of 255 passes, one of 256 is refused.
        /// </summary>
        private const int MaxNameLength = 255;
        private const int MaxStackLength = 4000;

        /// <summary>
        /// This encoder leaves non-ASCII letters and characters such as &amp; readable, but still
        /// escapes line breaks, which keeps each record on one line.
        /// </summary>
        private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        /// <summary>
        /// Guards the buffer, writer, file, sequence number, last failure and disposed flag. Faults
        /// may arrive on other threads than game events, and two records must not mix in the shared
        /// buffer.
        /// </summary>
        private readonly object _gate = new();
        private readonly AnalyticsClientOptions _options;
        private readonly string _keyId;
        private readonly string _session = Guid.NewGuid().ToString("N");
        private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(512);
        private readonly Utf8JsonWriter _json;
        /// <summary>
        /// Null before the first append and after a failure; Append takes null as the signal to
        /// open the file.
        /// </summary>
        private FileStream? _file;
        private string? _lastFailure;
        private long _seq;
        private bool _disposed;

        private AnalyticsClient(AnalyticsClientOptions options, string apiKey)
        {
            _options = options;
            _keyId = KeyFingerprint(apiKey);
            _json = new Utf8JsonWriter(_buffer, WriterOptions);
            if (options.CaptureUncaughtExceptions)
            {
                // These sources hold a reference to the client, so it stays alive and keeps
                // recording faults until Dispose unsubscribes it.
                AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
                Brawlor.Engine.Debug.logMessageReceived += OnEngineLog;
            }
            Say(AnalyticsLogLevel.Info, $"client started, events go to {options.EventFile}");
            if (options.PushEnabled) Say(AnalyticsLogLevel.Verbose, "push messaging has no service on the desktop");
        }

        public string EventFile => _options.EventFile;

        /// <summary>True when the text can be an API key: 20 upper-case letters and digits.</summary>
        public static bool IsValidApiKey(string? key)
        {
            // The length is checked first and nothing is trimmed, so a key with a trailing space
            // fails; callers trim beforehand.
            if (key == null || key.Length != ApiKeyLength) return false;
            foreach (var c in key)
                if (!(c is >= 'A' and <= 'Z' or >= '0' and <= '9')) return false;
            return true;
        }

        /// <summary>Starts a client; a key that is not a valid API key is refused (the message never shows the key).</summary>
        public static AnalyticsClient Start(AnalyticsClientOptions options, string apiKey)
        {
            ArgumentNullException.ThrowIfNull(options);
            if (!IsValidApiKey(apiKey))
                throw new ArgumentException($"the analytics API key must be {ApiKeyLength} upper-case letters and digits", nameof(apiKey));
            return new AnalyticsClient(options, apiKey);
        }

        /// <summary>A short one-way fingerprint that tells keys apart without revealing one.</summary>
        public static string KeyFingerprint(string apiKey)
        {
            var hash = SHA256.HashData(Encoding.UTF8.GetBytes(apiKey));
            // Six bytes of the hash give 12 lower-case hex digits.
            return Convert.ToHexStringLower(hash, 0, 6);
        }

        public EventRecordStatus LogEvent(string? eventId, IReadOnlyDictionary<string, string?>? parameters)
        {
            if (string.IsNullOrEmpty(eventId) || eventId.Length > MaxNameLength) return Refuse(EventRecordStatus.InvalidEventName, eventId);
            // One bad name refuses the whole event, before a sequence number is used or a byte is
            // written. A null value is allowed and written as empty text.
            if (parameters != null)
                foreach (var p in parameters)
                    if (string.IsNullOrEmpty(p.Key) || p.Key.Length > MaxNameLength) return Refuse(EventRecordStatus.InvalidParameter, eventId);
            lock (_gate)
            {
                if (_disposed) return EventRecordStatus.NotStarted;
                // Without this reset the previous record would still be in the buffer and be
                // written again ahead of the new one.
                _buffer.ResetWrittenCount();
                _json.Reset(_buffer);
                _json.WriteStartObject();
                WriteHead("event");
                _json.WriteString("event", eventId);
                _json.WriteStartObject("params");
                if (parameters != null)
                    foreach (var p in parameters) _json.WriteString(p.Key, p.Value ?? "");
                _json.WriteEndObject();
                _json.WriteEndObject();
                // The writer holds back bytes until it is flushed; Append reads only what has
                // reached the buffer.
                _json.Flush();
                var status = Append();
                if (status == EventRecordStatus.Recorded)
                    Say(AnalyticsLogLevel.Verbose, $"recorded {eventId} ({parameters?.Count ?? 0} parameters)");
                return status;
            }
        }

        private EventRecordStatus Refuse(EventRecordStatus status, string? eventId)
        {
            Say(AnalyticsLogLevel.Warn, $"event '{eventId}' refused: {status}");
            return status;
        }

        private void WriteHead(string type)
        {
            _json.WriteString("type", type);
            _json.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            _json.WriteString("session", _session);
            // The number is taken before the write, so the first record is 1 and a failed write
            // leaves a gap: if record 2 fails, the file goes from 1 to 3.
            _json.WriteNumber("seq", ++_seq);
            _json.WriteString("app", _keyId);
        }

        private void RecordFault(string type, string message, string stack)
        {
            lock (_gate)
            {
                if (_disposed) return;
                _buffer.ResetWrittenCount();
                _json.Reset(_buffer);
                _json.WriteStartObject();
                WriteHead(type);
                _json.WriteString("message", message);
                // Keeps the first 4000 characters; the message is not shortened.
                _json.WriteString("stack", stack.Length > MaxStackLength ? stack[..MaxStackLength] : stack);
                _json.WriteEndObject();
                _json.Flush();
                Append();
            }
        }

        private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
        {
            // The thrown object need not be an Exception; then its own text becomes the message
            // and the stack is empty.
            var ex = e.ExceptionObject as Exception;
            RecordFault("crash", ex?.Message ?? e.ExceptionObject?.ToString() ?? "", ex?.ToString() ?? "");
        }

        private void OnEngineLog(string message, string stack, Brawlor.Engine.LogType type)
        {
            if (type == Brawlor.Engine.LogType.Exception) RecordFault("exception", message, stack);
        }

        // Appends the line in the buffer. A line torn by an earlier failure is closed first, so it
        // cannot swallow the next record.
        private EventRecordStatus Append()
        {
            // The caller must hold the lock and have flushed a complete record into the buffer.
            try
            {
                if (_file == null)
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(_options.EventFile));
                    if (dir != null) Directory.CreateDirectory(dir);
                    // Read access is needed for the check of the last byte below, and opening this
                    // way keeps earlier records.
                    _file = new FileStream(_options.EventFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                    // An empty file has no last byte, and seeking before its start would throw. If
                    // the file ends in a half-written record, its last byte is not a newline, so
                    // one is added and the fragment stays on its own line.
                    if (_file.Length > 0)
                    {
                        _file.Seek(-1, SeekOrigin.End);
                        bool torn = _file.ReadByte() != '\n';
                        _file.Seek(0, SeekOrigin.End);
                        if (torn) _file.WriteByte((byte)'\n');
                    }
                }
                _file.Write(_buffer.WrittenSpan);
                _file.WriteByte((byte)'\n');
                // Hands the line to the operating system at once, so it is not lost in the
                // stream's buffer if the process dies.
                _file.Flush();
                // After a success, the same failure counts as new and is logged again.
                _lastFailure = null;
                return EventRecordStatus.Recorded;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
            {
                // Closing may try to write leftover bytes and fail again. Dropping the stream
                // makes the next append reopen the file and repeat the check for a torn line.
                try { _file?.Dispose(); } catch (IOException) { }
                _file = null;
                // One line per distinct cause; every refused event still gets its status logged by the caller.
                if (_lastFailure != ex.Message)
                {
                    // Only the latest message is remembered: A, A, B, A logs three lines.
                    _lastFailure = ex.Message;
                    Say(AnalyticsLogLevel.Error, $"could not write {_options.EventFile}: {ex.Message}");
                }
                return EventRecordStatus.WriteFailed;
            }
        }

        private void Say(AnalyticsLogLevel level, string message)
        {
            if (!_options.LogEnabled || level < _options.LogLevel) return;
            var line = "[analytics] " + message;
            if (level >= AnalyticsLogLevel.Error) Brawlor.Engine.Debug.LogError(line);
            else if (level == AnalyticsLogLevel.Warn) Brawlor.Engine.Debug.LogWarning(line);
            else Brawlor.Engine.Debug.Log(line);
        }

        public void Dispose()
        {
            // Waits for a record in progress to finish. A second call returns at the flag.
            lock (_gate)
            {
                if (_disposed) return;
                _disposed = true;
                if (_options.CaptureUncaughtExceptions)
                {
                    AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
                    Brawlor.Engine.Debug.logMessageReceived -= OnEngineLog;
                }
                try { _file?.Dispose(); } catch (IOException) { }
                _file = null;
                _json.Dispose();
            }
        }
    }
}
