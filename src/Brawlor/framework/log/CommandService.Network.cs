/*
 * Serves the console over TCP: an accepted client first gets the cached log lines, then live
 * messages, and what it sends is queued for the main thread. The accept thread starts one sender
 * and one receiver thread per client; senders drain Client.Outgoing, receivers turn
 * length-prefixed frames into Incoming items through Post. _sendGate guards the client lists,
 * outgoing queues and encode buffer, _receivedGate the incoming queue, _changeGate the change
 * counter. Post runs while _sendGate is held, so code holding either other gate must not take
 * _sendGate. Stop ends it all in a fixed order.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace ExtensionX
{
    public partial class CommandService
    {
        /// <summary>One connected client: its socket, what waits to be sent to it, and its two threads.</summary>
        private sealed class Client
        {
            public readonly Socket Socket;
            /// <summary>
            /// Read once at construction, because a disposed socket can no longer report its
            /// endpoint and the disconnect notes still need it.
            /// </summary>
            public readonly string Who;
            /// <summary>
            /// Guarded by _sendGate. The arrays may be shared with other clients' queues, so their
            /// bytes must not change once queued.
            /// </summary>
            public readonly Queue<byte[]> Outgoing = new();
            /// <summary>
            /// A Set that comes before the wait is remembered, so a message queued just before the
            /// sender goes to sleep still wakes it.
            /// </summary>
            public readonly AutoResetEvent Wake = new(false);
            /// <summary>
            /// Sum of the lengths in Outgoing, kept under _sendGate; the message being written has
            /// already been subtracted.
            /// </summary>
            public long QueuedBytes;
            /// <summary>
            /// Set under _sendGate but polled by both loops without it, hence volatile.
            /// </summary>
            public volatile bool Closed;
            public volatile bool Busy; // a message is being written right now
            public Thread? Sender;
            public Thread? Receiver;

            public Client(Socket s)
            {
                Socket = s;
                Who = SafeEndPoint(s);
            }

            /// <summary>
            /// Also false before the threads are started; pruning can rely on it because the accept
            /// thread both starts them and prunes.
            /// </summary>
            public bool ThreadsAlive => (Sender?.IsAlive ?? false) || (Receiver?.IsAlive ?? false);
        }

        private void AcceptLoop()
        {
            while (_acceptRunning)
            {
                // Stop sets the field to null from another thread, so the loop works on its own
                // copy.
                var listener = _listener;
                if (listener == null) break;
                Socket s;
                try { s = listener.Accept(); }
                catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
                {
                    // Stop clears the flag before it disposes the listener, so the exception that
                    // ends a blocked Accept is recognised here as a normal end.
                    if (!_acceptRunning) break;
                    Post(new Incoming(null, "Console: accepting a client failed: " + ex.Message, null), false);
                    // Pauses so that a lasting failure does not spin or flood the log; Stop sets
                    // _wake to cut the pause short.
                    _wake.WaitOne(1000);
                    continue;
                }
                if (!_acceptRunning)
                {
                    CloseQuietly(s);
                    break;
                }
                s.NoDelay = true;
                // A send that waits this long means the client stopped reading while its data waits.
                s.SendTimeout = StallTimeoutMs;
                var c = new Client(s);
                bool full;
                lock (_sendGate)
                {
                    // Stop sets _stopped under this same lock when it copies _clients, so a client
                    // cannot slip in after that copy and miss being dropped.
                    full = _clients.Count >= MaxClients || _stopped;
                    if (!full)
                    {
                        // The replay and the live lines share this lock: nothing is missed or sent twice.
                        foreach (var line in _cache)
                            if (EncodeLocked(LogMessage(line.Content, line.Type), MessageLog) is { } bytes) QueueLocked(c, bytes);
                        _clients.Add(c);
                        // Keeps dropped clients too while their threads may still run, so that
                        // Stop can join them; the next line removes those that have finished.
                        _allClients.Add(c);
                        _allClients.RemoveAll(x => x.Closed && !x.ThreadsAlive);
                    }
                }
                if (!full) Changed();
                if (full)
                {
                    CloseQuietly(s);
                    Post(new Incoming(null, null, $"Console: client {c.Who} turned away ({MaxClients} are connected)"), false);
                    continue;
                }
                Post(new Incoming(null, null, $"Console: client {c.Who} connected"), false);
                // The client is already in _clients, so messages may have been queued before this
                // point; the sender finds them on its first pass.
                c.Sender = new Thread(() => SendLoop(c)) { IsBackground = true, Name = "console-send" };
                c.Receiver = new Thread(() => ReceiveLoop(c)) { IsBackground = true, Name = "console-receive" };
                c.Sender.Start();
                c.Receiver.Start();
            }
        }

        /// <summary>Writes a client's queue to its socket; only this thread ever waits on a slow client.</summary>
        private void SendLoop(Client c)
        {
            try
            {
                while (!c.Closed)
                {
                    byte[]? next;
                    lock (_sendGate)
                    {
                        // Dequeuing and setting Busy happen under one lock, so Pending cannot
                        // catch a message that is neither queued nor marked as being written.
                        next = c.Outgoing.Count > 0 ? c.Outgoing.Dequeue() : null;
                        if (next != null) c.QueuedBytes -= next.Length;
                        c.Busy = next != null;
                    }
                    if (next == null)
                    {
                        // The time limit makes the loop look at Closed again even without a
                        // signal.
                        c.Wake.WaitOne(250);
                        continue;
                    }
                    // Send may take only part of the array, so the loop goes on from the first
                    // unsent byte. No lock is held meanwhile, and a slow client does not hold up
                    // the others.
                    int sent = 0;
                    while (sent < next.Length) sent += c.Socket.Send(next, sent, next.Length - sent, SocketFlags.None);
                    c.Busy = false;
                    Changed();
                }
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut || ex.SocketErrorCode == SocketError.WouldBlock)
            {
                // DropClient is true only for the caller that took the client off the list, so
                // sender and receiver do not both report one disconnect.
                if (DropClient(c) && _receiveRunning)
                    Post(new Incoming(null, null, $"Console: client {c.Who} has not read for {StallTimeoutMs} ms while data waited for it; disconnected"), false);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                if (DropClient(c) && _receiveRunning)
                    Post(new Incoming(null, null, $"Console: sending to {c.Who} failed ({ex.Message}); disconnected"), false);
            }
        }

        private void ReceiveLoop(Client c)
        {
            var s = c.Socket;
            var who = c.Who;
            var header = new byte[4];
            // An error is posted even if another thread dropped the client first; a note is posted
            // only if this thread did.
            string? error = null, note = null;
            bool inBody = false;
            try
            {
                while (_receiveRunning && !c.Closed)
                {
                    inBody = false;
                    // The timeout counts for each Receive call, not for the whole message. One
                    // that expires inside the prefix is still reported as idle, as inBody is
                    // false.
                    s.ReceiveTimeout = IdleTimeoutMs;
                    int got = ReadFully(s, header, 4);
                    // Zero bytes means the client closed between two messages, which is an orderly
                    // end.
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
                    // Checked before the array is allocated, since the number comes from the
                    // client; negative values fail too. With a wrong length the start of the next
                    // message is unknown, so the connection must end.
                    if (len < MinMessageBytes || len > MaxMessageBytes)
                    {
                        error = $"Console: bad length prefix {len} from {who} (a message is {MinMessageBytes} to {MaxMessageBytes} bytes); connection closed";
                        break;
                    }
                    var body = new byte[len];
                    inBody = true;
                    s.ReceiveTimeout = BodyTimeoutMs;
                    got = ReadFully(s, body, len);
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
                        // The data must fill the frame exactly: a 40-byte body whose entries end
                        // at byte 36 is rejected with 4 bytes left over.
                        if (ms.Position != ms.Length)
                            throw new InvalidDataException($"{ms.Length - ms.Position} byte(s) left over after the last entry");
                    }
                    catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
                    {
                        // The length prefix still frames the stream, so only this message is lost.
                        if (!Post(new Incoming(null, $"Console: a message of {len} bytes from {who} was skipped: {ex.Message}", null), true)) break;
                        continue;
                    }
                    // Waits while the queue is full, so this client is not read further until
                    // there is room; false means the service is stopping.
                    if (!Post(new Incoming(data, null, null), true)) break;
                }
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut && inBody)
            {
                error = $"Console: a message body from {who} did not arrive within {BodyTimeoutMs} ms; connection closed";
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut)
            {
                note = $"Console: client {who} sent nothing for {IdleTimeoutMs} ms (idle); disconnected";
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                if (_receiveRunning && !c.Closed) note = $"Console: the connection to {who} was lost ({ex.Message})";
            }
            finally
            {
                bool was = DropClient(c);
                // Posted without waiting, so that a full queue cannot keep this thread from
                // ending.
                if (_receiveRunning && (error != null || (was && note != null))) Post(new Incoming(null, error, note), false);
            }
        }

        /// <summary>Queues an item for the main thread; with <paramref name="wait"/> it waits for room instead of growing the queue.</summary>
        private bool Post(Incoming item, bool wait)
        {
            lock (_receivedGate)
            {
                // Only receivers may wait; callers that hold _sendGate pass false, or a full queue
                // would stall sending to all clients. The wait wakes at least every 100 ms to look
                // at _receiveRunning.
                if (wait)
                    while (_received.Count >= MaxPending && _receiveRunning) Monitor.Wait(_receivedGate, 100);
                else if (_received.Count >= MaxPending * 2) return true; // notes only; a flood of them is dropped
                if (!_receiveRunning && wait) return false;
                _received.Enqueue(item);
            }
            // Called after _receivedGate is released, so the two gates are not nested.
            Changed();
            return true;
        }

        private readonly object _changeGate = new();
        private long _changes;

        /// <summary>Counts every change a caller off the main thread could wait for: an item queued, a message written, a client taken or dropped.</summary>
        internal long Changes { get { lock (_changeGate) return _changes; } }

        /// <summary>Items the frame step has yet to take (it takes one per frame).</summary>
        internal int PendingItems { get { lock (_receivedGate) return _received.Count; } }

        /// <summary>Blocks until something changed after <paramref name="seen"/>; false when nothing did within the time.</summary>
        internal bool WaitForChange(long seen, int timeoutMs)
        {
            lock (_changeGate)
            {
                var until = Environment.TickCount64 + timeoutMs;
                // The caller reads Changes, tests its condition, then passes that count as seen.
                // If seen is 7 and the count is already 8, this returns true at once, so a change
                // in between is not missed.
                while (_changes == seen)
                {
                    long left = until - Environment.TickCount64;
                    // Compares once more after a timeout, as the count may have moved while the
                    // lock was being taken back.
                    if (left <= 0 || !Monitor.Wait(_changeGate, (int)left)) return _changes != seen;
                }
                return true;
            }
        }

        /// <summary>Counts as a change: a waiter's own reader reports that it took something off the wire.</summary>
        internal void Poke() => Changed();

        private void Changed()
        {
            lock (_changeGate)
            {
                _changes++;
                // Wakes all waiters, because each compares against its own seen value.
                Monitor.PulseAll(_changeGate);
            }
        }

        private static int ReadFully(Socket s, byte[] buffer, int count)
        {
            // TCP may split data anywhere, so a 4-byte prefix can arrive as 1 and then 3 bytes. A
            // result below count means the peer closed; a timeout throws instead.
            int got = 0;
            while (got < count)
            {
                int n = s.Receive(buffer, got, count - got, SocketFlags.None);
                if (n <= 0) break;
                got += n;
            }
            return got;
        }

        /// <summary>One framed message, encoded once for every client; null (and a note) when it is too large to send.</summary>
        private byte[]? EncodeLocked(SerializedData data, int id)
        {
            // Writes into the caller's data, replacing an "id" entry already there.
            data.SetInt("id", id);
            _sendBuffer.SetLength(0);
            Span<byte> prefix = stackalloc byte[4];
            // Reserves room for the prefix, whose value is known only after serializing. A 10-byte
            // body makes a 14-byte array whose prefix says 10, not 14.
            _sendBuffer.Write(prefix);
            data.Serialize(_sendBuffer);
            int body = (int)_sendBuffer.Length - 4;
            if (body > MaxMessageBytes)
            {
                Post(new Incoming(null, $"Console: message {id} of {body} bytes is above the {MaxMessageBytes}-byte limit and was not sent", null), false);
                return null;
            }
            // A fresh array, because _sendBuffer is overwritten by the next message while this one
            // may still wait in queues.
            var bytes = new byte[body + 4];
            BinaryPrimitives.WriteInt32LittleEndian(bytes, body);
            Array.Copy(_sendBuffer.GetBuffer(), 4, bytes, 4, body);
            // Do not keep a large buffer for the whole run after one large message.
            if (_sendBuffer.Capacity > 4 * MaxMessageBytes) _sendBuffer.Capacity = MaxMessageBytes;
            return bytes;
        }

        /// <summary>Under <see cref="_sendGate"/>: hands the bytes to the client's sender, or drops a client that stopped reading.</summary>
        private void QueueLocked(Client c, byte[] bytes)
        {
            if (c.Closed) return;
            if (c.QueuedBytes + bytes.Length > MaxQueuedBytes)
            {
                // Changes _clients, so a caller must not be enumerating that list; Stop loops over
                // a copy.
                _clients.Remove(c);
                c.Closed = true;
                c.Outgoing.Clear();
                c.QueuedBytes = 0;
                CloseQuietly(c.Socket);
                c.Wake.Set();
                Post(new Incoming(null, null, $"Console: client {c.Who} stopped reading ({MaxQueuedBytes} bytes waiting); disconnected"), false);
                return;
            }
            c.Outgoing.Enqueue(bytes);
            c.QueuedBytes += bytes.Length;
            c.Wake.Set();
        }

        /// <summary>Closes a client; true when it was still connected.</summary>
        private bool DropClient(Client c)
        {
            bool was;
            lock (_sendGate)
            {
                // Can be called repeatedly: a later call finds nothing to remove, returns false,
                // and closing the socket again does no harm.
                was = _clients.Remove(c);
                c.Closed = true;
                c.Outgoing.Clear();
                c.QueuedBytes = 0;
            }
            // Closing the socket makes a Send or Receive blocked in the client's other thread
            // fail, which ends that thread.
            CloseQuietly(c.Socket);
            c.Wake.Set();
            Changed();
            return was;
        }

        private static string SafeEndPoint(Socket s)
        {
            try { return s.RemoteEndPoint?.ToString() ?? "?"; }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { return "?"; }
        }

        private static void CloseQuietly(Socket s)
        {
            // Shutdown throws on a socket that is no longer connected; that is ignored so that
            // Dispose still runs.
            try { s.Shutdown(SocketShutdown.Both); }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
            s.Dispose();
        }

        // ---- shutdown ----

        protected override void OnDestroy() => Stop();

        protected override void OnApplicationQuit() => Stop();

        /// <summary>Tells the clients (message 0), then closes the sockets and ends the threads.</summary>
        public void Stop()
        {
            // Destroying the object and quitting both lead here, so the second call must do
            // nothing.
            if (!_initialized || _stopped) return;
            Log.UnregisterLogCallback(_sendLog);
            Client[] clients;
            lock (_sendGate)
            {
                // Encoding the goodbye, copying the list and setting _stopped share one lock, so
                // no client is added between them.
                var bye = EncodeLocked(new SerializedData(), MessageShutdown);
                clients = _clients.ToArray();
                if (bye != null) foreach (var c in clients) QueueLocked(c, bye);
                _stopped = true;
            }
            _acceptRunning = false;
            var listener = _listener;
            _listener = null;
            listener?.Dispose();
            _wake.Set();
            // A reading client gets its goodbye; one that does not read is not waited for long.
            var until = DateTime.UtcNow.AddMilliseconds(500);
            // The 500 ms are shared by all clients, not granted to each.
            foreach (var c in clients)
                while (DateTime.UtcNow < until && !c.Closed && Pending(c) > 0) Thread.Sleep(5);
            // Cleared only after the goodbye wait, because a receiver leaving its loop drops its
            // client and empties the queue with the goodbye in it.
            _receiveRunning = false;
            lock (_receivedGate) Monitor.PulseAll(_receivedGate);
            foreach (var c in clients) DropClient(c);
            // Joined before _allClients is copied, so that a client accepted at the last moment is
            // in the copy with its threads set.
            _acceptThread?.Join(1000);
            Client[] all;
            lock (_sendGate) all = _allClients.ToArray();
            foreach (var c in all)
            {
                // Joined outside _sendGate, which the sender and receiver need in order to finish.
                c.Sender?.Join(1000);
                c.Receiver?.Join(1000);
            }
        }

        private int Pending(Client c)
        {
            // Counts the message being written as well, so zero means that Send has accepted
            // everything.
            lock (_sendGate) return c.Outgoing.Count + (c.Busy ? 1 : 0);
        }
    }
}
