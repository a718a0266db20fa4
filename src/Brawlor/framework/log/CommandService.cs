using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace ExtensionX
{
    /// <summary>
    /// The development console: a TCP listener on the loopback address that streams the framework log to one
    /// client and hands the client's messages to the main thread. A message is a 32-bit little-endian length L
    /// and L bytes of one <see cref="SerializedData"/> with an integer "id" entry.
    /// </summary>
    /// <remarks>
    /// The network threads never run game code and never log: what they receive (messages, errors, notes)
    /// goes into a locked queue that the frame step takes from, one item per frame.
    /// </remarks>
    public class CommandService : Behaviour
    {
        public const int MessageShutdown = 0;
        public const int MessageLog = 1;
        public const int MessageCommand = 2;

        /// <summary>Largest message body accepted or sent; a longer length prefix ends the connection.</summary>
        public const int MaxMessageBytes = 1 << 20;
        /// <summary>Smallest body: the entry count alone.</summary>
        public const int MinMessageBytes = 4;

        // Received items waiting for the main thread; the receive thread waits while this many are queued.
        private const int MaxPending = 64;
        // A client that stops reading costs the main thread at most this long once, then it is dropped.
        private const int SendTimeoutMs = 500;
        // Once a length prefix has arrived, its body must follow within this time.
        internal static int BodyTimeoutMs = 5000;
        // Keeps one log line well inside MaxMessageBytes once encoded.
        private const int MaxContentChars = 256 * 1024;

        private string _ip = "127.0.0.1";
        private int _port = 10086;
        private int _cache_size = 1024;
        private bool _useDebugLog = true;

        private Socket? _listener;
        private Socket? _client;
        private Thread? _acceptThread;
        private Thread? _receiveThread;
        private volatile bool _acceptRunning;
        private volatile bool _receiveRunning;
        private bool _initialized;
        private bool _stopped;
        private int _boundPort;

        private readonly object _receivedGate = new();
        private readonly Queue<Incoming> _received = new();
        private readonly Dictionary<int, Action<SerializedData>> _handlers = new();
        private readonly Dictionary<string, Command> _commands = new();

        // Guards the client socket, the send buffer and the line cache: live lines and the replay to a new
        // client never interleave, so every line reaches a client exactly once and in order.
        private readonly object _sendGate = new();
        private readonly Queue<CachedLine> _cache = new();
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
        public bool IsClientConnected => Volatile.Read(ref _client) != null;
        /// <summary>Whether a network thread of this console is still running.</summary>
        internal bool ThreadsAlive => (_acceptThread?.IsAlive ?? false) || (_receiveThread?.IsAlive ?? false);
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

        /// <summary>Sets "id" on <paramref name="data"/> and sends it to the client; false when none is connected.</summary>
        public bool SendMessage(SerializedData data, int id)
        {
            lock (_sendGate)
            {
                var c = _client;
                return c != null && !_stopped && SendLocked(c, data, id);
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
                var c = _client;
                if (c != null) SendLocked(c, LogMessage(content, (int)level), MessageLog);
                while (_cache.Count > _cache_size && _cache.Count > 0) _cache.Dequeue();
                _cache.Enqueue(new CachedLine(content, (int)level));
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
            if (item.Error != null) Log.Error(item.Error);
            else if (item.Note != null)
            {
                if (_useDebugLog) Log.Info(item.Note);
            }
            else if (item.Data != null) Dispatch(item.Data);
        }

        private void Dispatch(SerializedData data)
        {
            if (!data.Datas.TryGetValue("id", out var idValue) || idValue.type != SerializedData.TypeInt)
            {
                Log.Error("Console: a message without an integer \"id\" entry was skipped: " + data);
                return;
            }
            int id = (int)idValue.data!;
            if (!_handlers.TryGetValue(id, out var handler)) return;
            try { handler(data); }
            catch (Exception ex)
            {
                Log.Error($"Console: the handler of message {id} failed: {ex}");
            }
        }

        private void HandleCommand(SerializedData data)
        {
            var name = data.GetString("name");
            if (string.IsNullOrEmpty(name))
            {
                Log.Error("Console: a command message without a \"name\" entry was skipped: " + data);
                return;
            }
            if (!_commands.TryGetValue(name, out var command))
            {
                Log.Waring($"Console: unknown command \"{name}\"");
                return;
            }
            command.Run(data);
        }

        // ---- network threads ----

        private void AcceptLoop()
        {
            while (_acceptRunning)
            {
                if (Volatile.Read(ref _client) != null)
                {
                    _wake.WaitOne(2000);
                    continue;
                }
                var listener = _listener;
                if (listener == null) break;
                Socket s;
                try { s = listener.Accept(); }
                catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
                {
                    if (!_acceptRunning) break;
                    Post(new Incoming(null, "Console: accepting a client failed: " + ex.Message, null), false);
                    _wake.WaitOne(1000);
                    continue;
                }
                if (!_acceptRunning)
                {
                    CloseQuietly(s);
                    break;
                }
                s.NoDelay = true;
                s.SendTimeout = SendTimeoutMs;
                var who = s.RemoteEndPoint?.ToString() ?? "?";
                bool ok = true;
                lock (_sendGate)
                {
                    _client = s;
                    foreach (var line in _cache)
                        if (!SendLocked(s, LogMessage(line.Content, line.Type), MessageLog)) { ok = false; break; }
                }
                if (!ok) continue;
                Post(new Incoming(null, null, $"Console: client {who} connected"), false);
                var t = new Thread(ReceiveLoop) { IsBackground = true, Name = "console-receive" };
                _receiveThread = t;
                t.Start(s);
            }
        }

        private void ReceiveLoop(object? state)
        {
            var s = (Socket)state!;
            var who = SafeEndPoint(s);
            var header = new byte[4];
            string? error = null, note = null;
            try
            {
                while (_receiveRunning)
                {
                    int got = ReadFully(s, header, 4);
                    if (got == 0)
                    {
                        note = $"Console: client {who} disconnected";
                        break;
                    }
                    if (got < 4)
                    {
                        error = $"Console: the connection from {who} ended inside a length prefix ({got} of 4 bytes); closed";
                        break;
                    }
                    int len = BinaryPrimitives.ReadInt32LittleEndian(header);
                    if (len < MinMessageBytes || len > MaxMessageBytes)
                    {
                        error = $"Console: bad length prefix {len} from {who} (a message is {MinMessageBytes} to {MaxMessageBytes} bytes); connection closed";
                        break;
                    }
                    var body = new byte[len];
                    s.ReceiveTimeout = BodyTimeoutMs;
                    got = ReadFully(s, body, len);
                    s.ReceiveTimeout = 0;
                    if (got < len)
                    {
                        error = $"Console: a message from {who} was cut short ({got} of {len} bytes arrived); connection closed";
                        break;
                    }
                    SerializedData data;
                    try
                    {
                        var ms = new MemoryStream(body, false);
                        data = SerializedData.Deserialize(ms);
                        if (ms.Position != ms.Length)
                            throw new InvalidDataException($"{ms.Length - ms.Position} byte(s) left over after the last entry");
                    }
                    catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
                    {
                        // The length prefix still frames the stream, so only this message is lost.
                        if (!Post(new Incoming(null, $"Console: a message of {len} bytes from {who} was skipped: {ex.Message}", null), true)) break;
                        continue;
                    }
                    if (!Post(new Incoming(data, null, null), true)) break;
                }
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut)
            {
                error = $"Console: a message body from {who} did not arrive within {BodyTimeoutMs} ms; connection closed";
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                if (_receiveRunning) note = $"Console: the connection to {who} was lost ({ex.Message})";
            }
            finally
            {
                DropClient(s);
                if (_receiveRunning && (error != null || note != null)) Post(new Incoming(null, error, note), false);
            }
        }

        /// <summary>Queues an item for the main thread; with <paramref name="wait"/> it waits for room instead of growing the queue.</summary>
        private bool Post(Incoming item, bool wait)
        {
            lock (_receivedGate)
            {
                if (wait)
                    while (_received.Count >= MaxPending && _receiveRunning) Monitor.Wait(_receivedGate, 100);
                else if (_received.Count >= MaxPending * 2) return true; // notes only; a flood of them is dropped
                if (!_receiveRunning && wait) return false;
                _received.Enqueue(item);
                return true;
            }
        }

        private static int ReadFully(Socket s, byte[] buffer, int count)
        {
            int got = 0;
            while (got < count)
            {
                int n = s.Receive(buffer, got, count - got, SocketFlags.None);
                if (n <= 0) break;
                got += n;
            }
            return got;
        }

        /// <summary>Sends under <see cref="_sendGate"/>; a failed send drops the client.</summary>
        private bool SendLocked(Socket s, SerializedData data, int id)
        {
            data.SetInt("id", id);
            _sendBuffer.SetLength(0);
            Span<byte> prefix = stackalloc byte[4];
            _sendBuffer.Write(prefix);
            data.Serialize(_sendBuffer);
            int body = (int)_sendBuffer.Length - 4;
            if (body > MaxMessageBytes)
            {
                Post(new Incoming(null, $"Console: message {id} of {body} bytes is above the {MaxMessageBytes}-byte limit and was not sent", null), false);
                return true;
            }
            var buf = _sendBuffer.GetBuffer();
            BinaryPrimitives.WriteInt32LittleEndian(buf, body);
            try
            {
                int total = body + 4, sent = 0;
                while (sent < total) sent += s.Send(buf, sent, total - sent, SocketFlags.None);
                return true;
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                var who = SafeEndPoint(s);
                if (DropClient(s))
                    Post(new Incoming(null, null, $"Console: sending to {who} failed ({ex.Message}); disconnected"), false);
                return false;
            }
        }

        /// <summary>Closes a client socket; true when it was the connected client.</summary>
        private bool DropClient(Socket s)
        {
            bool was;
            lock (_sendGate)
            {
                was = ReferenceEquals(_client, s);
                if (was) _client = null;
            }
            CloseQuietly(s);
            if (was) _wake.Set();
            return was;
        }

        private static string SafeEndPoint(Socket s)
        {
            try { return s.RemoteEndPoint?.ToString() ?? "?"; }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { return "?"; }
        }

        private static void CloseQuietly(Socket s)
        {
            try { s.Shutdown(SocketShutdown.Both); }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
            s.Dispose();
        }

        // ---- shutdown ----

        protected override void OnDestroy() => Stop();

        protected override void OnApplicationQuit() => Stop();

        /// <summary>Tells the client (message 0), then closes the sockets and ends the threads.</summary>
        public void Stop()
        {
            if (!_initialized || _stopped) return;
            Log.UnregisterLogCallback(_sendLog);
            Socket? client;
            lock (_sendGate)
            {
                client = _client;
                if (client != null) SendLocked(client, new SerializedData(), MessageShutdown);
                _stopped = true;
                client = _client;
                _client = null;
            }
            _acceptRunning = false;
            _receiveRunning = false;
            lock (_receivedGate) Monitor.PulseAll(_receivedGate);
            var listener = _listener;
            _listener = null;
            listener?.Dispose();
            if (client != null) CloseQuietly(client);
            _wake.Set();
            _acceptThread?.Join(1000);
            _receiveThread?.Join(1000);
        }

        // ---- command table ----

        private sealed record ScanResult(Command[] Commands, string[] Problems);

        private static ScanResult? _scan;

        /// <summary>Static methods of the game marked <see cref="CommandInfo"/>; found once per process.</summary>
        private static ScanResult ScanCommands()
        {
            var done = _scan;
            if (done != null) return done;
            var commands = new List<Command>();
            var problems = new List<string>();
            Type?[] types;
            try { types = typeof(CommandService).Assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in types)
            {
                if (t == null) continue;
                foreach (var m in t.GetMethods(flags))
                {
                    if (!m.IsDefined(typeof(CommandInfo), false)) continue;
                    var info = m.GetCustomAttribute<CommandInfo>()!;
                    var ps = m.GetParameters();
                    var where = $"{t.FullName}.{m.Name}";
                    if (m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(SerializedData) || m.ContainsGenericParameters)
                    {
                        problems.Add($"Console: command {where} must be a static void method taking one SerializedData; skipped");
                        continue;
                    }
                    var name = string.IsNullOrEmpty(info.Name) ? m.Name : info.Name;
                    if (commands.Exists(c => c.Name == name))
                    {
                        problems.Add($"Console: command name \"{name}\" is taken; {where} skipped");
                        continue;
                    }
                    commands.Add(new Command(name, info.Help, m.CreateDelegate<Action<SerializedData>>()));
                }
            }
            return _scan = new ScanResult(commands.ToArray(), problems.ToArray());
        }
    }
}
