/*
 * Tests the remote console, CommandService, over real loopback sockets: its message format, log
 * forwarding, command handling, timeouts and treatment of malformed input. A message is a
 * four-byte little-endian length followed by a serialized body. The tests play the client with
 * blocking sockets, while the console does its main-thread work only when frames are stepped.
 * Waiting therefore goes through FramesUntil, which Read uses as well. Each test creates a
 * GameRuntime, then calls StartConsole and Connect, in that order.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Brawlor.Tests.Framework;
using ExtensionX;

namespace Brawlor.Tests.Logging;

public class CommandServiceTests
{
    /// <summary>
    /// Log lines share the connection with the answers, so readers recognise an answer by its id,
    /// Echo + 1.
    /// </summary>
    internal const int Echo = 5;
    // Failure bounds only: every wait ends as soon as what it waits for has happened.
    internal const int LimitMs = 5000;
    /// <summary>
    /// Ends a wait in which the console keeps changing but the condition never comes true; LimitMs
    /// covers the case where nothing changes.
    /// </summary>
    private const int MaxFrames = 200_000;

    /// <summary>A console on a free loopback port whose message 5 is answered with message 6 carrying the same data.</summary>
    internal static CommandService StartConsole(GameRuntime g, int cacheSize = 1024)
    {
        // A fixed clock makes the time in each line predictable, so tests can compare against
        // "[14:07:09]".
        ExtensionX.Log.Clock = () => new DateTime(2024, 3, 5, 14, 7, 9);
        ExtensionX.Log.LogCallback = true;
        ExtensionX.Log.Initialize();
        var console = new SceneObject("console").AddComponent<CommandService>();
        // Port 0 lets the system choose a free port, so tests do not compete for one number.
        // Connect reads the actual port from BoundPort.
        console.Port = 0;
        console.CacheSize = cacheSize;
        console.UseDebugLog = false; // connect notes would interleave with the lines under test
        console.Initialize(true);
        // Sending the message back replaces its id entry with 6 and leaves the other entries
        // alone.
        console.RegisterHandler(Echo, d => console.SendMessage(d, Echo + 1));
        Assert.True(console.IsListening);
        return console;
    }

    internal static Socket Connect(CommandService console)
    {
        // The timeouts turn a hang into a SocketException; ClosedByPeer relies on the receive
        // timeout to report that a connection is still open.
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000, SendTimeout = 5000 };
        s.Connect(new IPEndPoint(IPAddress.Loopback, console.BoundPort));
        return s;
    }

    internal static void Send(Socket s, SerializedData d, int id)
    {
        // The id is an ordinary entry written into the caller's own object, so it counts among
        // that message's entries from then on.
        d.SetInt("id", id);
        SendRaw(s, Framed(d.ToBytes()));
    }

    /// <summary>
    /// Prefixes the body with its length, which does not include the prefix itself: a body of 18
    /// bytes becomes 22 bytes starting with 18, 0, 0, 0.
    /// </summary>
    internal static byte[] Framed(byte[] body)
    {
        var b = new byte[body.Length + 4];
        BinaryPrimitives.WriteInt32LittleEndian(b, body.Length);
        body.CopyTo(b, 4);
        return b;
    }

    internal static void SendRaw(Socket s, byte[] bytes) => s.Send(bytes);

    /// <summary>Steps frames (the console's main-thread side) until a whole message can be read, then reads it.</summary>
    internal static SerializedData Read(GameRuntime g, CommandService console, Socket s)
    {
        // Frames are stepped only until the length prefix has arrived. The body is then read with
        // blocking receives, limited by the socket's timeout.
        FramesUntil(g, console, () => s.Available >= 4, "no message from the console in time");
        var head = new byte[4];
        ReadExactly(s, head);
        var body = new byte[BinaryPrimitives.ReadInt32LittleEndian(head)];
        ReadExactly(s, body);
        return SerializedData.FromBytes(body);
    }

    internal static void ReadExactly(Socket s, byte[] into)
    {
        // TCP may deliver a message in pieces, so reading goes on until the buffer is full. A
        // receive of 0 bytes means the peer has closed, and without the check the loop would never
        // end.
        int got = 0;
        while (got < into.Length)
        {
            int n = s.Receive(into, got, into.Length - got, SocketFlags.None);
            Assert.True(n > 0, "the console closed the connection in the middle of a message");
            got += n;
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; between frames it waits for the console's next change
    /// (an item for the frame step, a message written, a client taken or dropped), never for a fixed time.</summary>
    internal static void FramesUntil(GameRuntime g, CommandService console, Func<bool> done, string what)
    {
        for (int frames = 0; ; frames++)
        {
            // The counter is read before the frame runs. A change that happens during the frame or
            // while the condition is checked then makes WaitForChange return at once instead of
            // being missed.
            long seen = console.Changes;
            g.Frames(1);
            // Checked after the step, so at least one frame runs even when the condition already
            // holds.
            if (done()) return;
            Assert.True(frames < MaxFrames, what);
            if (console.PendingItems > 0) continue; // the frame step takes one item a frame
            Assert.True(console.WaitForChange(seen, LimitMs), what);
        }
    }

    /// <summary>True once the peer has closed: a read returns 0 bytes (or the connection was reset).</summary>
    internal static bool ClosedByPeer(Socket s)
    {
        try
        {
            // Bytes still queued, such as log lines, are read and thrown away, because the end of
            // the stream shows only after them. A receive timeout means the connection is still
            // open, and other socket errors pass through to the test.
            var b = new byte[256];
            while (true)
            {
                int n = s.Receive(b);
                if (n == 0) return true;
            }
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.ConnectionReset) { return true; }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut) { return false; }
    }

    [Fact]
    public void A_key_value_message_serializes_to_its_documented_bytes_and_back()
    {
        var d = new SerializedData();
        d.SetInt("id", 0);
        // Little-endian integers in order: entry count 1, value type 1, name length 2, then the
        // two name bytes and the value 0, making 18 bytes.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, (byte)'i', (byte)'d', 0, 0, 0, 0 }, d.ToBytes());

        var back = SerializedData.FromBytes(d.ToBytes());
        Assert.Equal(0, back.GetInt("id", -1));
        Assert.Equal(7, back.GetInt("absent", 7));
        Assert.Equal("fallback", back.GetString("id", "fallback")); // another kind under that name
    }

    [Fact]
    public void A_client_gets_the_cached_and_live_log_and_a_message_with_every_kind_makes_the_round_trip()
    {
        using var g = new GameRuntime();
        var console = StartConsole(g, cacheSize: 2);
        Assert.Equal("127.0.0.1", console.Ip);
        // With a size of 2, the cache holds "one", "two" and "three" after the third line, since
        // two lines are not more than 2. Before "four" is added, three lines are too many, so
        // "one" is dropped and three lines remain.
        foreach (var m in new[] { "one", "two", "three", "four" }) ExtensionX.Log.Info(m);

        // Connecting after the four lines were logged means that they can reach this client only
        // from the cache.
        using var client = Connect(console);
        // The cache drops its oldest lines while it holds more than its size, then takes the new one.
        foreach (var m in new[] { "two", "three", "four" })
        {
            var line = Read(g, console, client);
            Assert.Equal(CommandService.MessageLog, line.GetInt("id", -1));
            Assert.Equal($"[14:07:09] [Info] {m}\n", line.GetString("content"));
            Assert.Equal((int)LogType.Log, line.GetInt("type", -1));
        }

        var sent = new SerializedData();
        sent.SetInt("i", -42);
        sent.SetFloat("f", 1.5f);
        sent.SetVector2("v2", new Vector2(1, -2));
        sent.SetVector2Int("v2i", (3, -4));
        sent.SetBool("b", true);
        // Characters of one, two and three UTF-8 bytes make the byte length differ from the
        // character count, so confusing the two would show.
        sent.SetString("s", "héllo 中文");
        sent.SetLong("l", long.MinValue + 1);
        sent.SetVector3("v3", new Vector3(1, 2, 3));
        sent.SetIntArray("ia", new[] { 1, int.MaxValue });
        sent.SetStringArray("sa", new[] { "", "x" });
        sent.SetFloatArray("fa", new[] { 0.25f });
        sent.SetBoolArray("ba", new[] { true, false });
        sent.SetByteArray("bytes", new byte[] { 0, 255, 7 });
        Send(client, sent, Echo);

        var back = Read(g, console, client);
        Assert.Equal(Echo + 1, back.GetInt("id"));
        Assert.Equal(-42, back.GetInt("i"));
        Assert.Equal(1.5f, back.GetFloat("f"));
        Assert.Equal(new Vector2(1, -2), back.GetVector2("v2"));
        Assert.Equal((3, -4), back.GetVector2Int("v2i"));
        Assert.True(back.GetBool("b"));
        Assert.Equal("héllo 中文", back.GetString("s"));
        Assert.Equal(long.MinValue + 1, back.GetLong("l"));
        Assert.Equal(new Vector3(1, 2, 3), back.GetVector3("v3"));
        Assert.Equal(new[] { 1, int.MaxValue }, back.GetIntArray("ia"));
        Assert.Equal(new[] { "", "x" }, back.GetStringArray("sa"));
        Assert.Equal(new[] { 0.25f }, back.GetFloatArray("fa"));
        Assert.Equal(new[] { true, false }, back.GetBoolArray("ba"));
        Assert.Equal(new byte[] { 0, 255, 7 }, back.GetByteArray("bytes"));
        // The 13 values set above plus the id.
        Assert.Equal(14, back.Count);

        // Live lines follow, engine errors with their stack trace.
        ExtensionX.Log.Waring("live");
        var live = Read(g, console, client);
        Assert.Equal(("[14:07:09] [Warring] live\n", (int)LogType.Warning), (live.GetString("content"), live.GetInt("type")));
        Debug.LogError("engine");
        var err = Read(g, console, client);
        Assert.StartsWith("[14:07:09] [Error] engine\n", err.GetString("content"));
        // Only the extra length is checked, because the text of a stack trace depends on the code
        // around the call.
        Assert.True(err.GetString("content")!.Length > "[14:07:09] [Error] engine\n".Length);

        // A command nobody registered is reported, not fatal.
        var cmd = new SerializedData();
        cmd.SetString("name", "nope");
        // Nothing answers this message directly. The client learns of the unknown command through
        // the log line that the console forwards to it.
        Send(client, cmd, CommandService.MessageCommand);
        var warned = Read(g, console, client);
        Assert.Equal("[14:07:09] [Warring] Console: unknown command \"nope\"\n", warned.GetString("content"));

        // Shutting down says so (message 0), then closes the connection.
        console.Stop();
        // Stop has returned by now, yet the farewell can still be read, so it was sent before the
        // connection closed.
        var bye = Read(g, console, client);
        Assert.Equal(CommandService.MessageShutdown, bye.GetInt("id", -1));
        Assert.True(ClosedByPeer(client));
        Assert.False(console.IsListening);
        Assert.False(console.ThreadsAlive);
        // Errors does not collect warnings, so the live line and the unknown command are absent
        // and only the deliberate engine error remains.
        Assert.Equal(new[] { "engine" }, g.Errors);
    }

    [Fact]
    public void A_client_that_stalls_inside_a_message_is_dropped_and_the_next_one_is_served()
    {
        using var g = new GameRuntime();
        // The timeout is static and shared by every console, so it is shortened for this test and
        // restored in the finally block.
        int saved = CommandService.BodyTimeoutMs;
        CommandService.BodyTimeoutMs = 200;
        try
        {
            var console = StartConsole(g);
            using var staller = Connect(console);
            var partial = new byte[4 + 3];
            // The prefix announces 50 bytes but only 3 follow, which leaves the console waiting
            // inside the body.
            BinaryPrimitives.WriteInt32LittleEndian(partial, 50);
            SendRaw(staller, partial); // and then nothing: the connection stays open
            // The logged error marks the moment the console gives up, so the test waits for it
            // instead of sleeping for 200 ms.
            FramesUntil(g, console, () => g.Errors.Exists(e => e.Contains("did not arrive within 200 ms", StringComparison.Ordinal)), "stalled body not reported");
            Assert.True(ClosedByPeer(staller));

            using var next = Connect(console);
            var ping = new SerializedData();
            ping.SetBool("ok", true);
            Send(next, ping, Echo);
            SerializedData reply;
            // The new client may first receive log lines, such as the cached report about the
            // stalled one, so messages are skipped until the answer appears.
            do reply = Read(g, console, next); while (reply.GetInt("id") != Echo + 1);
            Assert.True(reply.GetBool("ok"));
            console.Stop();
            Assert.False(console.ThreadsAlive);
        }
        finally { CommandService.BodyTimeoutMs = saved; }
    }

    /// <summary>
    /// Two kinds of damage are covered. A wrong or unfinished length loses the message boundary, so
    /// the connection has to close. A correctly framed body with bad content can be skipped as a
    /// whole, and the connection goes on. Prefixes are little-endian: four 0xFF bytes read as -1,
    /// and 0, 0, 0, 0x40 as 1 &lt;&lt; 30.
    /// </summary>
    public static TheoryData<string, byte[], bool, string> Malformed()
    {
        // A body is written by hand as entry count, value type, name and value, since
        // SerializedData offers no way to produce the type 99.
        var unknownType = new MemoryStream();
        ExtensionX.Util.WriteInt(unknownType, 1);
        ExtensionX.Util.WriteInt(unknownType, 99);
        ExtensionX.Util.WriteString(unknownType, "x");
        ExtensionX.Util.WriteInt(unknownType, 0);

        // Announces int.MaxValue elements with no data behind them, so the count has to be checked
        // against the bytes that are left.
        var hugeArray = new MemoryStream();
        ExtensionX.Util.WriteInt(hugeArray, 1);
        ExtensionX.Util.WriteInt(hugeArray, SerializedData.TypeIntArray);
        ExtensionX.Util.WriteString(hugeArray, "a");
        ExtensionX.Util.WriteInt(hugeArray, int.MaxValue);

        // The count claims a million entries, but only four bytes follow it.
        var hugeCount = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(hugeCount, 1_000_000);

        // The prefix promises 20 bytes and 5 are sent, which gives the "5 of 20" in the expected
        // error.
        var truncated = new byte[4 + 5];
        BinaryPrimitives.WriteInt32LittleEndian(truncated, 20);

        // case, bytes sent, connection closed, error logged
        return new()
        {
            { "negative length", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, true, "bad length prefix -1 " },
            { "length too small", new byte[] { 2, 0, 0, 0, 0, 0 }, true, "bad length prefix 2 " },
            { "oversized length", new byte[] { 0, 0, 0, 0x40 }, true, $"bad length prefix {1 << 30} " },
            { "cut-short prefix", new byte[] { 9, 0 }, true, "ended inside a length prefix (2 of 4 bytes)" },
            { "cut-short body", truncated, true, "was cut short (5 of 20 bytes arrived)" },
            { "unknown value type", Framed(unknownType.ToArray()), false, "has the unknown value type 99" },
            { "impossible entry count", Framed(hugeCount), false, "entry count 1000000 does not fit" },
            { "impossible array count", Framed(hugeArray.ToArray()), false, "count 2147483647 is more than" },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_message_is_logged_and_skipped_or_ends_its_connection_without_harm(
        string name, byte[] bytes, bool closes, string error)
    {
        using var g = new GameRuntime();
        var console = StartConsole(g);
        using var client = Connect(console);
        // Connecting succeeds before the console has taken the client, so the test waits for that
        // before sending anything.
        FramesUntil(g, console, () => console.IsClientConnected, "client not accepted");
        SendRaw(client, bytes);
        // Only the sending direction is closed. The console sees the end of the data, while the
        // client can still read and notice the connection being closed.
        if (closes) client.Shutdown(SocketShutdown.Send); // a cut-short message is one the client never finishes

        FramesUntil(g, console, () => g.Errors.Exists(e => e.Contains(error, StringComparison.Ordinal)), $"{name}: no error containing '{error}' in [{string.Join(" | ", g.Errors)}]");
        // One bad message must cause exactly one error, with no follow-up errors from the bytes
        // behind it.
        Assert.Single(g.Errors);
        Assert.StartsWith("Console: ", g.Errors[0]);

        // When the connection is meant to survive, the same client is used again, which proves
        // that the console still finds the start of the next message.
        var next = closes ? Connect(console) : client;
        try
        {
            if (closes)
            {
                client.ReceiveTimeout = 5000;
                Assert.True(ClosedByPeer(client), $"{name}: the connection should be closed");
            }
            // Either way the console still serves: the same or a new client gets its answer.
            var ping = new SerializedData();
            ping.SetString("after", name);
            Send(next, ping, Echo);
            SerializedData reply;
            // The forwarded error line can arrive ahead of the answer, so other messages are
            // passed over.
            do reply = Read(g, console, next); while (reply.GetInt("id") != Echo + 1);
            Assert.Equal(name, reply.GetString("after"));
        }
        finally
        {
            // In the other case next is client itself, which its using declaration already
            // disposes.
            if (closes) next.Dispose();
        }
        console.Stop();
    }
}
