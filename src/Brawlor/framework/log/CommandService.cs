using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace ExtensionX
{
    /// <summary>
    /// The development console: a TCP listener on the loopback address that streams the framework log to its
    /// clients (a few at a time) and hands their messages to the main thread. A message is a 32-bit little-endian length L
    /// and L bytes of one <see cref="SerializedData"/> with an integer "id" entry.
    /// </summary>
    /// <remarks>
    /// The network threads never run game code and never log: what they receive (messages, errors, notes)
    /// goes into a locked queue that the frame step takes from, one item per frame. Sending never blocks the
    /// frame either: each client has its own queue and sender thread, and a client that falls too far
    /// behind (it stopped reading) is dropped. Text a client sent is escaped before it reaches the log.
    /// </remarks>
    public partial class CommandService : Behaviour
    {
        public const int MessageShutdown = 0;
        public const int MessageLog = 1;
        public const int MessageCommand = 2;
        /// <summary>Sent now and then by a client that only listens, so that it is not taken for idle; nothing else.</summary>
        public const int MessageKeepAlive = 3;

        /// <summary>Largest message body accepted or sent; a longer length prefix ends the connection.</summary>
        public const int MaxMessageBytes = 64 * 1024;
        /// <summary>Clients served at once; one more is turned away.</summary>
        public const int MaxClients = 4;
        /// <summary>Bytes waiting for one client; beyond this it is not reading and is dropped.</summary>
        public const int MaxQueuedBytes = 4 << 20;
        /// <summary>Characters of log kept for clients that connect later, all lines together.</summary>
        public const int MaxCachedChars = 1 << 20;
        /// <summary>Smallest body: the entry count alone.</summary>
        public const int MinMessageBytes = 4;

        // Received items waiting for the main thread; the receive thread waits while this many are queued.
        private const int MaxPending = 64;
        // Once a length prefix has arrived, its body must follow within this time.
        internal static int BodyTimeoutMs = 5000;
        /// <summary>A client that has not read for this long while data waits for it is dropped (its slot is needed).</summary>
        internal static int StallTimeoutMs = 5000;
        /// <summary>A client that has sent nothing (not even a keep-alive) for this long is dropped.</summary>
        internal static int IdleTimeoutMs = 60000;
        // Keeps one log line inside MaxMessageBytes once encoded (at most 3 UTF-8 bytes a character).
        internal const int MaxContentChars = 16 * 1024;

        private string _ip = "127.0.0.1";
        private int _port = 10086;
        private int _cache_size = 1024;
        private bool _useDebugLog = true;

        private Socket? _listener;
        private readonly List<Client> _clients = new();
        private Thread? _acceptThread;
        private volatile bool _acceptRunning;
        private volatile bool _receiveRunning;
        private bool _initialized;
        private bool _stopped;
        private int _boundPort;

        private readonly object _receivedGate = new();
        private readonly Queue<Incoming> _received = new();
        private readonly Dictionary<int, Action<SerializedData>> _handlers = new();
        private readonly Dictionary<string, Command> _commands = new();

        // Guards the client list, the send buffer and the line cache: live lines and the replay to a new
        // client never interleave, so every line reaches a client exactly once and in order.
        private readonly object _sendGate = new();
        private readonly Queue<CachedLine> _cache = new();
        private long _cachedChars;
        private readonly MemoryStream _sendBuffer = new();
        private readonly AutoResetEvent _wake = new(false);
        private readonly LogCallbackDelegate _sendLog;

        private readonly record struct Incoming(SerializedData? Data, string? Error, string? Note);
        private readonly record struct CachedLine(string Content, int Type);
        private sealed record Command(string Name, string Help, Action<SerializedData> Run);

        public CommandService()
        {
            _sendLog = SendLog;
        }

        /// <summary>The address listened on; only loopback addresses are used.</summary>
        public string Ip { get => _ip; set => _ip = value; }
        /// <summary>Port to listen on (0: any free port, see <see cref="BoundPort"/>).</summary>
        public int Port { get => _port; set => _port = value; }
        /// <summary>Lines kept for a client that connects later.</summary>
        public int CacheSize { get => _cache_size; set => _cache_size = value; }
        /// <summary>Whether client connects and disconnects are logged.</summary>
        public bool UseDebugLog { get => _useDebugLog; set => _useDebugLog = value; }

        /// <summary>The port actually listened on, 0 when not listening.</summary>
        public int BoundPort => _listener != null ? _boundPort : 0;
        public bool IsListening => _listener != null;
        public bool IsClientConnected { get { lock (_sendGate) return _clients.Count > 0; } }
        /// <summary>Clients connected now.</summary>
        public int ClientCount { get { lock (_sendGate) return _clients.Count; } }
        /// <summary>Whether a network thread of this console is still running.</summary>
        internal bool ThreadsAlive
        {
            get
            {
                if (_acceptThread?.IsAlive ?? false) return true;
                lock (_sendGate) foreach (var c in _allClients) if (c.ThreadsAlive) return true;
                return false;
            }
        }
        // Every client ever served, so Stop can wait for their threads.
        private readonly List<Client> _allClients = new();
        /// <summary>The command names found, for a help listing.</summary>
        public IReadOnlyCollection<string> CommandNames => _commands.Keys;

        /// <summary>Adds or replaces the main-thread handler of messages with this id.</summary>
        public void RegisterHandler(int id, Action<SerializedData> handler) => _handlers[id] = handler;

        /// <summary>
        /// Starts listening. The console is reachable from this machine only: a non-loopback <see cref="Ip"/>
        /// (or <paramref name="useLocal"/> false) is refused with a warning and 127.0.0.1 is used. A port that
        /// cannot be opened leaves the console off with a warning; the game carries on.
        /// </summary>
        public void Initialize(bool useLocal)
        {
            if (_initialized)
            {
                Log.Waring("Console: already started on " + _ip + ":" + BoundPort);
                return;
            }
            _initialized = true;
            var address = ChooseAddress(useLocal);
            _ip = address.ToString();
            Log.Info("Ip:" + _ip);

            var scan = ScanCommands();
            foreach (var problem in scan.Problems) Log.Error(problem);
            foreach (var c in scan.Commands) _commands[c.Name] = c;
            _handlers[MessageCommand] = HandleCommand;

            if (_port < 0 || _port > IPEndPoint.MaxPort)
            {
                Log.Error($"Console: port {_port} is not a TCP port (0 to {IPEndPoint.MaxPort}); the console is off");
                return;
            }
            Socket? s = null;
            try
            {
                s = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                s.Bind(new IPEndPoint(address, _port));
                s.Listen(1);
                _boundPort = ((IPEndPoint)s.LocalEndPoint!).Port;
                _listener = s;
            }
            catch (SocketException ex)
            {
                s?.Dispose();
                Log.Waring($"Console: cannot listen on {_ip}:{_port} ({ex.SocketErrorCode}: {ex.Message}); the game runs without it");
                return;
            }
            Log.RegisterLogCallback(_sendLog);
            _acceptRunning = true;
            _receiveRunning = true;
            _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "console-accept" };
            _acceptThread.Start();
        }

        private IPAddress ChooseAddress(bool useLocal)
        {
            IPAddress chosen;
            if (IPAddress.TryParse(_ip, out var a) && IPAddress.IsLoopback(a)) chosen = a;
            else
            {
                if (!string.IsNullOrEmpty(_ip))
                    Log.Waring($"Console: {_ip} is not a loopback address; listening on {IPAddress.Loopback} only");
                chosen = IPAddress.Loopback;
            }
            if (!useLocal) Log.Waring($"Console: listening beyond this machine is not offered; using {chosen}");
            return chosen;
        }

        /// <summary>Sets "id" on <paramref name="data"/> and queues it for every client; false when none is connected.</summary>
        public bool SendMessage(SerializedData data, int id)
        {
            lock (_sendGate)
            {
                if (_clients.Count == 0 || _stopped) return false;
                var bytes = EncodeLocked(data, id);
                if (bytes == null) return false;
                for (int i = _clients.Count - 1; i >= 0; i--) QueueLocked(_clients[i], bytes);
                return true;
            }
        }

        /// <summary>Streams one log line (message 1) and keeps it for a client that connects later.</summary>
        public void SendLog(string text, string stackTrace, LogType level)
        {
            var content = text + "\n" + stackTrace;
            if (content.Length > MaxContentChars) content = content[..MaxContentChars] + "…";
            lock (_sendGate)
            {
                if (_stopped) return;
                if (_clients.Count > 0 && EncodeLocked(LogMessage(content, (int)level), MessageLog) is { } bytes)
                    for (int i = _clients.Count - 1; i >= 0; i--) QueueLocked(_clients[i], bytes);
                while (_cache.Count > 0 && (_cache.Count > _cache_size || _cachedChars + content.Length > MaxCachedChars))
                    _cachedChars -= _cache.Dequeue().Content.Length;
                _cache.Enqueue(new CachedLine(content, (int)level));
                _cachedChars += content.Length;
            }
        }

        private static SerializedData LogMessage(string content, int type)
        {
            var d = new SerializedData();
            d.SetString("content", content);
            d.SetInt("type", type);
            return d;
        }

        /// <summary>Main thread: handles the oldest received item.</summary>
        protected override void Update()
        {
            Incoming item;
            lock (_receivedGate)
            {
                if (_received.Count == 0) return;
                item = _received.Dequeue();
                Monitor.PulseAll(_receivedGate);
            }
            if (item.Error != null) Log.Error(ConsoleText.Escape(item.Error));
            else if (item.Note != null)
            {
                if (_useDebugLog) Log.Info(ConsoleText.Escape(item.Note));
            }
            else if (item.Data != null) Dispatch(item.Data);
        }

        private void Dispatch(SerializedData data)
        {
            if (!data.Datas.TryGetValue("id", out var idValue) || idValue.type != SerializedData.TypeInt)
            {
                Log.Error("Console: a message without an integer \"id\" entry was skipped: " + ConsoleText.Escape(data.ToString()));
                return;
            }
            int id = (int)idValue.data!;
            if (!_handlers.TryGetValue(id, out var handler)) return;
            try { handler(data); }
            catch (Exception ex)
            {
                Log.Error($"Console: the handler of message {id} failed: {ConsoleText.Escape(ex.ToString(), 4000)}");
            }
        }

        private void HandleCommand(SerializedData data)
        {
            var name = data.GetString("name");
            if (string.IsNullOrEmpty(name))
            {
                Log.Error("Console: a command message without a \"name\" entry was skipped: " + ConsoleText.Escape(data.ToString()));
                return;
            }
            if (!_commands.TryGetValue(name, out var command))
            {
                Log.Waring($"Console: unknown command \"{ConsoleText.Escape(name)}\"");
                return;
            }
            command.Run(data);
        }
    }
}
