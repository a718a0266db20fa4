/*
 * A terminal client for the game's development console. After Main has parsed the options and
 * connected, three threads share one connection: the main thread prints incoming messages in
 * ReadMessages, a second sends typed lines in ReadCommands, and a third sends keep-alives. They
 * also share the leaving event, which must be set before the connection is disposed, so that the
 * reader can tell a user's exit from a lost connection. What the game sends goes to standard
 * output, except messages that cannot be read; the client's own notices go to standard error.
 */
using System.Globalization;

namespace DevConsole;

/// <summary>Command-line options of the client.</summary>
public sealed record Options(int Port, bool Help)
{
    public const string Usage =
        "usage: ConsoleClient [--port N]\n" +
        "\n" +
        "Connects to the development console of a game started with --console (127.0.0.1 only),\n" +
        "prints its log as it arrives and sends each line typed as a command: the first word is the\n" +
        "command's name, the other words its arguments. Ctrl+D or Ctrl+C leaves.\n" +
        "\n" +
        "  --port N   the console's port (default 10086)\n" +
        "  --help     this text\n";

    /// <summary>The options, or a message naming the argument at fault.</summary>
    public static (Options? options, string? error) Parse(string[] args)
    {
        // Exactly one half of the returned pair is null. The first bad argument ends the parsing,
        // and a repeated --port keeps the last value.
        int port = ConsoleConnection.DefaultPort;
        bool help = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port":
                    if (i + 1 >= args.Length) return (null, "--port needs a number");
                    var text = args[++i];
                    // NumberStyles.None takes digits only, so "+80" and " 80" are refused. A
                    // failed parse sets port to 0, which does no harm because the method returns
                    // at once.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port < 1 || port > 65535)
                        return (null, $"--port {text}: a port is a number from 1 to 65535");
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                case "--host":
                    return (null, "--host: the console listens on 127.0.0.1 only, so the client connects there");
                default:
                    return (null, $"unknown argument \"{args[i]}\"");
            }
        }
        return (new Options(port, help), null);
    }
}

public static class Program
{
    /// <summary>How often a listening client tells the game it is there (well inside the game's idle minute).</summary>
    public const int KeepAliveMs = 20_000;

    public static int Main(string[] args)
    {
        var (options, error) = Options.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine("console: " + error);
            Console.Error.WriteLine();
            Console.Error.Write(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(Options.Usage);
            return 0;
        }

        ConsoleConnection connection;
        // Catching ConsoleException is enough for a bad port too: Parse has already kept it within
        // the range Connect demands.
        try { connection = ConsoleConnection.Connect(options.Port); }
        catch (ConsoleException ex)
        {
            Console.Error.WriteLine("console: " + ex.Message);
            return 1;
        }
        Console.Error.WriteLine($"console: connected to {connection.Endpoint}");

        // The connection may already have been disposed by Ctrl+C or the input thread; its Dispose
        // copes with a second call.
        using (connection)
        {
            var leaving = new ManualResetEventSlim(false);
            Console.CancelKeyPress += (_, e) =>
            {
                // Without this the runtime would end the process at once; instead the handler
                // unblocks the reader and Main returns 0 in the normal way.
                e.Cancel = true;
                leaving.Set();
                connection.Dispose();
            };
            // A background thread, because it may still be blocked in ReadLine when Main returns
            // and would otherwise keep the process alive.
            var input = new Thread(() => ReadCommands(connection, leaving)) { IsBackground = true, Name = "console-input" };
            input.Start();
            // The game drops a client that sends nothing for a minute; a listening one says it is there.
            var keepAlive = new Thread(() =>
            {
                // Wait returns false when the 20 seconds run out, which means send, and true as
                // soon as the user leaves, which ends the loop without waiting out the interval.
                while (!leaving.Wait(KeepAliveMs))
                {
                    // Send writes the id into the container it is given and holds a lock while
                    // sending, so a keep-alive cannot land in the middle of a command. On failure
                    // this thread ends quietly and leaves the reporting to the reader.
                    try { connection.Send(new ExtensionX.SerializedData(), ConsoleMessage.KeepAlive); }
                    catch (Exception ex) when (ex is ConsoleException or ObjectDisposedException) { return; }
                }
            }) { IsBackground = true, Name = "console-keepalive" };
            keepAlive.Start();
            // Reading stays on the main thread, and its result is the exit code.
            return ReadMessages(connection, leaving);
        }
    }

    /// <summary>Prints what the game sends until it closes the connection or the user leaves.</summary>
    private static int ReadMessages(ConsoleConnection connection, ManualResetEventSlim leaving)
    {
        while (true)
        {
            ConsoleMessage? m;
            // The malformed case must be caught first, since it derives from ConsoleException and
            // would otherwise end the loop. Its body was read completely, so the next read starts
            // at a new length prefix.
            try { m = connection.Read(); }
            catch (MalformedMessageException ex)
            {
                // The message can quote the received container, so it is escaped like a log line.
                Console.Error.WriteLine("console: " + Printable(ex.Message));
                continue;
            }
            catch (Exception ex) when (ex is ConsoleException or ObjectDisposedException)
            {
                // Disposing the socket on another thread makes the blocked read fail; with leaving
                // set, that failure is a normal exit.
                if (leaving.IsSet) return 0;
                Console.Error.WriteLine("console: " + ex.Message);
                return 1;
            }
            if (m == null)
            {
                // The shutdown inside Dispose can also look like an orderly end of the stream,
                // hence the same test here.
                if (leaving.IsSet) return 0;
                Console.Error.WriteLine($"console: {connection.Endpoint} closed the connection");
                return 1;
            }
            switch (m.Id)
            {
                case ConsoleMessage.LogLine:
                    // The content ends in a line break when the stack trace is empty, and
                    // WriteLine adds its own; trimming avoids a blank line after each entry.
                    // Breaks inside the text stay.
                    WriteLine(Printable(m.Content.TrimEnd('\n', '\r')), m.Type);
                    break;
                case ConsoleMessage.Shutdown:
                    Console.Error.WriteLine("console: the game closed its console");
                    return 0;
                default:
                    Console.Out.WriteLine(Printable($"message {m.Id}: {m.Data}"));
                    break;
            }
        }
    }

    /// <summary>
    /// What the game sent, safe for a terminal: line breaks and tabs stay, every other control character
    /// (the escape that starts a terminal command above all) and direction overrides become visible escapes.
    /// </summary>
    public static string Printable(string text)
    {
        var b = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            bool control = (c < 0x20 && c != '\n' && c != '\t') || (c >= 0x7F && c <= 0x9F) || c == '\u2028' || c == '\u2029'
                || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
            if (control) b.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    // Errors, assertions and exceptions in red, warnings in yellow, when a person is watching.
    private static readonly bool Colour = !Console.IsOutputRedirected && Environment.GetEnvironmentVariable("NO_COLOR") == null;

    private static void WriteLine(string text, int level)
    {
        // The colour codes are added after Printable has run on the text; the other way round they
        // would be escaped too. Levels without a colour are written as they are.
        string? on = !Colour ? null : level switch { 0 or 1 or 4 => "\u001b[31m", 2 => "\u001b[33m", _ => null };
        Console.Out.WriteLine(on == null ? text : on + text + "\u001b[0m");
    }

    private static void ReadCommands(ConsoleConnection connection, ManualResetEventSlim leaving)
    {
        while (true)
        {
            string? line;
            // A read error on the input is handled like its end.
            try { line = Console.In.ReadLine(); }
            catch (IOException) { line = null; }
            if (line == null)
            {
                // Piped input that has ended leaves the log streaming; Ctrl+D at a terminal leaves.
                if (Console.IsInputRedirected) return;
                // Set before the dispose, or the reader could report a lost connection and return
                // 1.
                leaving.Set();
                connection.Dispose();
                return;
            }
            // A blank line sends nothing, and the false result is ignored. An ArgumentException
            // means the command was too long and was not sent; the loop goes on with the next
            // line.
            try { connection.SendCommand(line); }
            catch (Exception ex) when (ex is ConsoleException or ArgumentException)
            {
                Console.Error.WriteLine("console: " + ex.Message);
            }
        }
    }
}
