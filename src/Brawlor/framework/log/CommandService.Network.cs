using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace ExtensionX
{
    public partial class CommandService
    {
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
    }
}
