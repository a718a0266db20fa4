extern alias consoleclient;

using System.Net.Sockets;
using Brawlor.Tests.Framework;
using ExtensionX;
using static Brawlor.Tests.Logging.CommandServiceTests;
using ClientTool = consoleclient::DevConsole;

namespace Brawlor.Tests.Logging;

/// <summary>No console client can stall the game, hold the console, grow its memory or forge what is logged.</summary>
public class ConsoleHardeningTests
{
    [Fact]
    public void A_client_that_never_reads_is_dropped_while_the_frame_goes_on_and_others_are_served()
    {
        using var g = new GameRuntime();
        var console = StartConsole(g);
        using var stuck = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        stuck.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, console.BoundPort)); // and it never reads
        using var reader = Connect(console);
        FramesUntil(g, console, () => console.ClientCount == 2, "both clients accepted");
        long drained = 0;
        bool gone = false;
        var pace = new object();
        var drain = new Thread(() =>
        {
            var head = new byte[4];
            try
            {
                // Whole messages, so the reads after this one start at a message.
                while (Interlocked.Read(ref drained) < 19_000_000)
                {
                    ReadExactly(reader, head);
                    var body = new byte[System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(head)];
                    ReadExactly(reader, body);
                    lock (pace) { drained += 4 + body.Length; Monitor.PulseAll(pace); }
                }
            }
            catch (Exception ex) when (ex is SocketException or Xunit.Sdk.XunitException) { }
            finally { lock (pace) { gone = true; Monitor.PulseAll(pace); } }
        });
        drain.Start();

        var line = new string('x', 8000);
        var logging = new Thread(() =>
        {
            // 20 MB at the pace the reading client keeps up with (never more than 1 MB ahead of it):
            // far beyond what a stuck client may hold.
            for (int i = 0; i < 2500; i++)
            {
                lock (pace)
                    while (!gone && (long)i * line.Length - drained > 1_000_000)
                        if (!Monitor.Wait(pace, LimitMs)) return; // the reader stopped: the join below reports it
                ExtensionX.Log.Info(line);
            }
        });
        logging.Start();
        // Logging is the main thread's work: it must finish whatever the stuck client does.
        Assert.True(logging.Join(TimeSpan.FromSeconds(30)), "logging was blocked by a client that does not read");
        FramesUntil(g, console, () => console.ClientCount == 1, $"the stuck client was not dropped ({console.ClientCount} connected, {Interlocked.Read(ref drained)} bytes read)");
        Assert.True(drain.Join(TimeSpan.FromSeconds(30)), "the reading client did not get the log");

        // The reading client is still served.
        var ping = new SerializedData();
        ping.SetBool("ok", true);
        Send(reader, ping, Echo);
        SerializedData reply;
        do reply = Read(g, console, reader); while (reply.GetInt("id") != Echo + 1);
        Assert.True(reply.GetBool("ok"));
        console.Stop();
        Assert.False(console.ThreadsAlive);
    }

    [Fact]
    public void Clients_that_hold_a_slot_and_neither_read_nor_send_are_dropped_as_idle_and_a_listening_one_stays()
    {
        int idle = CommandService.IdleTimeoutMs;
        CommandService.IdleTimeoutMs = 3000;
        var clients = new List<Socket>();
        try
        {
            using var g = new GameRuntime();
            var console = StartConsole(g);
            for (int i = 0; i < CommandService.MaxClients - 1; i++) clients.Add(Connect(console)); // these never read nor send
            var listener = Connect(console);
            clients.Add(listener);
            FramesUntil(g, console, () => console.ClientCount == CommandService.MaxClients, "all clients accepted");
            // The listener says it is there four times per idle limit, as the tool does; each keep-alive is its
            // own proof of life. Idleness is measured on the wall clock by the socket, so this pace is the
            // behaviour under test; the wait below ends on the drop itself.
            int kept = 0;
            using var stop = new ManualResetEventSlim();
            var keeper = new Thread(() =>
            {
                do { Send(listener, new SerializedData(), CommandService.MessageKeepAlive); kept++; }
                while (!stop.Wait(CommandService.IdleTimeoutMs / 4));
            });
            keeper.Start();
            try { FramesUntil(g, console, () => console.ClientCount == 1, $"the idle clients were not dropped ({console.ClientCount} connected)"); }
            finally { stop.Set(); keeper.Join(); }
            Assert.True(kept > 1);
            foreach (var c in clients.Take(CommandService.MaxClients - 1)) Assert.True(ClosedByPeer(c));
            // The freed slots serve new clients.
            using var late = Connect(console);
            FramesUntil(g, console, () => console.ClientCount == 2, "a new client after the idle ones left");
            // The tool keeps itself well inside the game's idle limit.
            Assert.True(ClientTool.Program.KeepAliveMs * 2 < idle);
            console.Stop();
        }
        finally
        {
            CommandService.IdleTimeoutMs = idle;
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public void Several_clients_are_served_and_one_too_many_is_turned_away()
    {
        using var g = new GameRuntime();
        var console = StartConsole(g);
        var clients = new List<Socket>();
        try
        {
            for (int i = 0; i < CommandService.MaxClients; i++) clients.Add(Connect(console));
            FramesUntil(g, console, () => console.ClientCount == CommandService.MaxClients, "all clients accepted");
            using var extra = Connect(console);
            extra.ReceiveTimeout = 5000;
            Assert.True(ClosedByPeer(extra));

            ExtensionX.Log.Info("to everyone");
            foreach (var c in clients)
            {
                SerializedData m;
                do m = Read(g, console, c); while (m.GetInt("id") != CommandService.MessageLog || !m.GetString("content")!.Contains("to everyone"));
            }
            // An idle client leaving frees its place.
            clients[0].Dispose();
            FramesUntil(g, console, () => console.ClientCount == CommandService.MaxClients - 1, "the idle client's place was not freed");
            clients[0] = Connect(console);
            FramesUntil(g, console, () => console.ClientCount == CommandService.MaxClients, "the freed place was not taken");
        }
        finally
        {
            console.Stop();
            foreach (var c in clients) c.Dispose();
        }
        Assert.False(console.ThreadsAlive);
    }

    [Fact]
    public void Big_messages_and_lines_are_capped_and_the_replay_cache_stays_small()
    {
        using var g = new GameRuntime();
        var console = StartConsole(g);
        using var client = Connect(console);
        FramesUntil(g, console, () => console.IsClientConnected, "client accepted");
        // A 1 MiB message is refused at its length prefix, before anything is allocated for it.
        var prefix = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(prefix, 1 << 20);
        SendRaw(client, prefix);
        FramesUntil(g, console, () => g.Errors.Exists(e => e.Contains("bad length prefix 1048576")), "the oversized message was not refused");

        for (int i = 0; i < 200; i++) ExtensionX.Log.Info(new string((char)('a' + i % 26), 100_000));
        using var late = Connect(console);
        // The replay is queued when the client is taken, so the answer to a ping comes after all of it.
        Send(late, new SerializedData(), Echo);
        long chars = 0;
        int lines = 0;
        while (true)
        {
            var m = Read(g, console, late);
            if (m.GetInt("id") == Echo + 1) break;
            var content = m.GetString("content") ?? "";
            Assert.True(content.Length <= 16 * 1024 + 1, $"a line of {content.Length} characters");
            chars += content.Length;
            lines++;
            if (lines >= 200) break;
        }
        Assert.True(chars <= CommandService.MaxCachedChars, $"{chars} characters replayed");
        Assert.True(lines > 10);
        console.Stop();
    }

    public static TheoryData<string> Forgeries => new()
    {
        "nope\n[12:00:00] [Error] the game was hacked",
        "nope\r[12:00:00] [Info] overwritten",
        "\u001b[2J\u001b[31mred",
        "abc\u202Egnp.exe",
        "bell\u0007\u009B6n",
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_client_cannot_forge_log_lines_or_send_terminal_commands(string name)
    {
        using var g = new GameRuntime();
        var console = StartConsole(g);
        var logged = new List<string>();
        ExtensionX.Log.RegisterLogCallback((line, _, _) => { lock (logged) logged.Add(line); });
        using var client = Connect(console);
        var cmd = new SerializedData();
        cmd.SetString("name", name);
        Send(client, cmd, CommandService.MessageCommand);
        FramesUntil(g, console, () => { lock (logged) return logged.Exists(l => l.Contains("unknown command")); }, "the command was not reported");
        string warned;
        lock (logged) warned = logged.Find(l => l.Contains("unknown command"))!;
        Assert.DoesNotContain(warned, c => ConsoleText.NeedsEscape(c));
        Assert.Contains("\\u", warned.Replace("\\n", "\\u").Replace("\\r", "\\u"));
        console.Stop();

        // The client tool prints what the game sends the same way, keeping only line breaks and tabs.
        var printed = ClientTool.Program.Printable("[Error] " + name + "\n\tat x");
        Assert.DoesNotContain(printed, c => c != '\n' && c != '\t' && ConsoleText.NeedsEscape(c));
        Assert.EndsWith("\n\tat x", printed);
    }

    [Theory]
    [InlineData("plain text", 500, "plain text")]
    [InlineData("a\nb", 500, "a\\nb")]
    [InlineData("\u001b[0m", 500, "\\u001B[0m")]
    [InlineData("abcdefghij", 4, "abcd…(10 characters)")]
    public void Escaping_is_visible_and_bounded(string text, int max, string expected)
        => Assert.Equal(expected, ConsoleText.Escape(text, max));
}
