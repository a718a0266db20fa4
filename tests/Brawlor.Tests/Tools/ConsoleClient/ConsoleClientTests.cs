/*
 * Tests the console client against the game's own console service and against a bare loopback
 * socket that sends chosen bytes. A message travels as a 4-byte little-endian length followed by
 * that many bytes of SerializedData. The tests keep two kinds of failure apart: a bad message in a
 * sound frame can be skipped, while a broken frame ends the reading. In the round trip a
 * background thread does the blocking reads and queues the messages, while the test thread steps
 * the game's frames.
 */
extern alias consoleclient;

using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brawlor.Tests.Framework;
using ExtensionX;
using Client = consoleclient::DevConsole;

namespace Brawlor.Tests.Tools;

public class ConsoleClientTests
{
    /// <summary>
    /// Bounds the socket reads and waits, so that a hang becomes a failed test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    [Fact]
    public void A_log_line_and_a_command_round_trip_between_the_game_console_and_the_client()
    {
        using var g = new GameRuntime();
        ExtensionX.Log.LogCallback = true;
        ExtensionX.Log.Initialize();
        var console = new SceneObject("console").AddComponent<CommandService>();
        // Port 0 lets the system pick a free port, which BoundPort gives to the client below. It
        // must be set before Initialize, since the service is already listening when that returns.
        console.Port = 0;
        console.UseDebugLog = false;
        console.Initialize(true);
        Assert.True(console.IsListening);

        using var client = Client.ConsoleConnection.Connect(console.BoundPort);
        client.ReadTimeoutMs = (int)Limit.TotalMilliseconds;
        // A null entry marks the end of the stream, whether the reader saw it close or got an
        // exception.
        var received = new BlockingCollection<Client.ConsoleMessage?>();
        // Read blocks until a message arrives, and the console needs the test thread to step
        // frames, so reading on that thread would stall both.
        var reader = new Thread(() =>
        {
            try
            {
                while (true)
                {
                    var m = client.Read();
                    received.Add(m);
                    console.Poke(); // wakes the frame loop below
                    if (m == null) return;
                }
            }
            catch (Client.ConsoleException) { received.Add(null); console.Poke(); }
        }) { IsBackground = true };
        reader.Start();

        // The line is logged only after the console has seen the client, so that there is a
        // connection to stream it to.
        Wait(g, console, () => console.IsClientConnected, "the console never saw the client");
        ExtensionX.Log.Info("fighters ready: 7");
        var line = Next(g, console, received, m => m.Id == Client.ConsoleMessage.LogLine && m.Content.Contains("fighters ready: 7"));
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\] \[Info\] fighters ready: 7\n", line.Content);
        Assert.Equal((int)LogType.Log, line.Type);

        // The game has no commands: its answer to one is the warning it logs, streamed back.
        Assert.True(client.SendCommand("  spawn   3 robots "));
        // A command of blanks only is not sent, and false tells the caller so.
        Assert.False(client.SendCommand("   "));
        Next(g, console, received, m => m.Content.Contains("unknown command \"spawn\""));

        console.Stop();
        // Log lines may still be queued ahead of it, so they are passed over; the first message of
        // another kind must be the shutdown.
        Assert.Equal(Client.ConsoleMessage.Shutdown, Next(g, console, received, m => m.Id != Client.ConsoleMessage.LogLine).Id);
        Assert.True(received.TryTake(out var end, Limit));
        Assert.Null(end); // then the connection closes between messages
    }

    private static void Wait(GameRuntime g, CommandService console, Func<bool> done, string what) =>
        Brawlor.Tests.Logging.CommandServiceTests.FramesUntil(g, console, done, what);

    /// <summary>Steps the game until the client has read a message that matches; between frames it waits for the
    /// console's or the reader's next change, bounded only to fail.</summary>
    private static Client.ConsoleMessage Next(GameRuntime g, CommandService console, BlockingCollection<Client.ConsoleMessage?> received, Func<Client.ConsoleMessage, bool> match)
    {
        Client.ConsoleMessage? found = null;
        Wait(g, console, () =>
        {
            // Takes messages only until one matches, so later ones stay queued for the next call.
            // Those passed over are gone, so callers must ask for messages in the order they
            // arrive.
            while (found == null && received.TryTake(out var m))
            {
                Assert.NotNull(m); // the connection ended early
                if (match(m)) found = m;
            }
            return found != null;
        }, "the expected console message did not arrive in time");
        return found!;
    }

    /// <summary>
    /// The length is passed separately from the body so that a test can make them disagree:
    /// Frame(20, new byte[5]) promises 20 bytes and delivers 5.
    /// </summary>
    private static byte[] Frame(int length, byte[] body)
    {
        var b = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(b, length);
        body.CopyTo(b, 4);
        return b;
    }

    /// <summary>
    /// A sound frame, its length taken from the encoded body, around whatever entries the caller
    /// sets.
    /// </summary>
    private static byte[] Message(Action<SerializedData> fill)
    {
        var d = new SerializedData();
        fill(d);
        var body = d.ToBytes();
        return Frame(body.Length, body);
    }

    /// <summary>
    /// The oversized case sends no body, since the prefix alone, 2 &lt;&lt; 20 = 2097152, must be
    /// refused. The first text stops at the colon because the port after it differs from run to
    /// run.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenStreams => new()
    {
        { "length below the smallest message", Frame(3, new byte[3]), "bad length prefix 3 from 127.0.0.1:" },
        { "length above the limit", Frame(2 << 20, Array.Empty<byte>()), "bad length prefix 2097152" },
        { "peer gone inside a prefix", new byte[] { 20, 0 }, "closed the connection inside a length prefix (2 of 4 bytes)" },
        { "peer gone inside a body", Frame(20, new byte[5]), "closed the connection inside a message (5 of 20 bytes arrived)" },
    };

    [Theory]
    [MemberData(nameof(BrokenStreams))]
    public void A_stream_that_cannot_be_followed_ends_with_an_error_naming_the_fault(string what, byte[] bytes, string expected)
    {
        // The text only labels the row in the test output.
        _ = what;
        var ex = Assert.Throws<Client.ConsoleException>(() => ReadFrom(bytes, c => c.Read()));
        Assert.IsNotType<Client.MalformedMessageException>(ex);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_message_that_does_not_decode_is_skipped_and_the_next_one_is_read()
    {
        var garbage = new byte[] { 1, 0, 0, 0, 99, 0, 0, 0, 0, 0, 0, 0, 0 }; // one entry of type 99
        // All three frames have correct lengths, so the reader can find the next message after a
        // bad one. The first body does not decode, the second decodes but has no id, and the third
        // is good.
        var bytes = Frame(garbage.Length, garbage)
            .Concat(Message(d => d.SetString("content", "no id")))
            .Concat(Message(d => { d.SetString("content", "ok\n"); d.SetInt("type", 2); d.SetInt("id", 1); }))
            .ToArray();
        var errors = new List<string>();
        // The first two reads must both throw. If one returned instead, fewer than two errors
        // would be collected and Assert.Collection would fail.
        var last = ReadFrom(bytes, c =>
        {
            for (int i = 0; i < 2; i++)
            {
                try { c.Read(); }
                catch (Client.MalformedMessageException ex) { errors.Add(ex.Message); }
            }
            var m = c.Read();
            Assert.Null(c.Read()); // closed between messages: the end, not an error
            return m;
        });
        Assert.Collection(errors,
            e => Assert.Contains("a message of 13 bytes", e),
            e => Assert.Contains("without an integer \"id\" entry", e));
        Assert.Contains("unknown value type 99", errors[0]);
        Assert.Equal((1, "ok\n", 2), (last!.Id, last.Content, last.Type));
    }

    [Fact]
    public void A_port_nobody_listens_on_is_reported_as_refused()
    {
        int port;
        // Binding to port 0 obtains a free port number, and leaving the block closes the socket.
        // It never listened, so connecting to that port is refused.
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)probe.LocalEndPoint!).Port;
        }
        var ex = Assert.Throws<Client.ConsoleException>(() => Client.ConsoleConnection.Connect(port));
        Assert.Contains($"cannot connect to 127.0.0.1:{port}: connection refused", ex.Message);
        Assert.Contains("--console", ex.Message);
    }

    [Theory]
    [InlineData(new string[0], 10086, null)]
    [InlineData(new[] { "--port", "4000" }, 4000, null)]
    [InlineData(new[] { "--port", "0" }, 0, "--port 0: a port is a number from 1 to 65535")]
    [InlineData(new[] { "--port" }, 0, "--port needs a number")]
    [InlineData(new[] { "--host", "10.0.0.2" }, 0, "127.0.0.1 only")]
    [InlineData(new[] { "-x" }, 0, "unknown argument \"-x\"")]
    public void Options_take_a_port_and_refuse_anything_else_by_name(string[] args, int port, string? error)
    {
        // Parse returns the options or a problem text and does not throw. In rows that expect an
        // error the port is not compared.
        var (options, problem) = Client.Options.Parse(args);
        if (error == null) Assert.Equal(port, options!.Port);
        else Assert.Contains(error, problem);
    }

    /// <summary>A loopback peer that writes <paramref name="bytes"/> and closes; the client reads what it sent.</summary>
    private static T ReadFrom<T>(byte[] bytes, Func<Client.ConsoleConnection, T> read)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Listening starts before the peer task and the client, so the client can connect even if
        // Accept has not run yet.
        listener.Listen(1);
        var peer = Task.Run(() =>
        {
            using var s = listener.Accept();
            s.Send(bytes);
            // Ends only the sending side: the client reads all the bytes and then the end of the
            // stream.
            s.Shutdown(SocketShutdown.Send);
            // Holds the socket open until the client is done, so the end is a clean close and not a reset.
            var sink = new byte[64];
            // Keeps the peer from waiting forever on a client that never closes; the timeout
            // arrives as the SocketException swallowed below.
            s.ReceiveTimeout = (int)Limit.TotalMilliseconds;
            try { while (s.Receive(sink) > 0) { } } catch (SocketException) { }
        });
        // The client is disposed on leaving the try, before the finally block waits. That close is
        // what ends the peer's receive loop; waiting with the client still open would hold the
        // peer until its timeout.
        try
        {
            using var c = Client.ConsoleConnection.Connect(((IPEndPoint)listener.LocalEndPoint!).Port);
            c.ReadTimeoutMs = (int)Limit.TotalMilliseconds;
            return read(c);
        }
        finally
        {
            Assert.True(peer.Wait(Limit), "the test peer did not finish");
        }
    }
}
