using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using ExtensionX;

namespace DevConsole;

/// <summary>The connection cannot go on: refused, closed in the middle of a message, or out of step.</summary>
public class ConsoleException : Exception
{
    public ConsoleException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>One message arrived whole but could not be read; the stream is still in step and goes on.</summary>
public sealed class MalformedMessageException : ConsoleException
{
    public MalformedMessageException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A message of the console: its "id" and the whole container.</summary>
public sealed class ConsoleMessage
{
    public const int Shutdown = 0;
    public const int LogLine = 1;
    public const int Command = 2;
    /// <summary>Tells the game this client is still there while it only listens (the game drops idle clients).</summary>
    public const int KeepAlive = 3;

    public ConsoleMessage(int id, SerializedData data)
    {
        Id = id;
        Data = data;
    }

    public int Id { get; }
    public SerializedData Data { get; }
    /// <summary>A log line: the line, a line break and the stack trace (often empty).</summary>
    public string Content => Data.GetString("content", "") ?? "";
    /// <summary>A log line's level: error 0, assertion 1, warning 2, message 3, exception 4.</summary>
    public int Type => Data.GetInt("type", 3);
}

/// <summary>
/// A connection to the development console on the loopback address. A message is a 32-bit little-endian
/// length L (4 to 1 MiB) and L bytes of one <see cref="SerializedData"/> with an integer "id" entry.
/// </summary>
public sealed class ConsoleConnection : IDisposable
{
    public const int DefaultPort = 10086;
    public const int MinMessageBytes = 4;
    public const int MaxMessageBytes = 1 << 20;
    /// <summary>Once a length prefix has arrived, its body must follow within this time.</summary>
    public const int BodyTimeoutMs = 5000;

    private readonly Socket _socket;
    private readonly byte[] _header = new byte[4];
    private readonly object _sendGate = new();
    private int _readTimeoutMs;

    private ConsoleConnection(Socket socket, string endpoint)
    {
        _socket = socket;
        Endpoint = endpoint;
    }

    public string Endpoint { get; }

    /// <summary>How long <see cref="Read"/> waits for the next message; 0 waits for ever.</summary>
    public int ReadTimeoutMs
    {
        get => _readTimeoutMs;
        set
        {
            _readTimeoutMs = Math.Max(0, value);
            _socket.ReceiveTimeout = _readTimeoutMs;
        }
    }

    /// <summary>Connects to 127.0.0.1 on <paramref name="port"/>; the console is never reached beyond this machine.</summary>
    public static ConsoleConnection Connect(int port, int timeoutMs = 5000)
    {
        if (port < 1 || port > IPEndPoint.MaxPort)
            throw new ArgumentOutOfRangeException(nameof(port), port, $"a TCP port is 1 to {IPEndPoint.MaxPort}");
        var endpoint = new IPEndPoint(IPAddress.Loopback, port);
        var where = endpoint.ToString();
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            var connect = s.ConnectAsync(endpoint);
            if (!connect.Wait(timeoutMs))
                throw new ConsoleException($"no answer from {where} within {timeoutMs} ms");
        }
        catch (AggregateException ex) when (ex.InnerException is SocketException se)
        {
            s.Dispose();
            throw se.SocketErrorCode == SocketError.ConnectionRefused
                ? new ConsoleException($"cannot connect to {where}: connection refused (is the game running with --console, on this port?)", se)
                : new ConsoleException($"cannot connect to {where}: {se.SocketErrorCode}: {se.Message}", se);
        }
        catch (ConsoleException)
        {
            s.Dispose();
            throw;
        }
        s.SendTimeout = 5000;
        return new ConsoleConnection(s, where);
    }

    /// <summary>
    /// The next message, or null when the game closed the connection between messages. Throws
    /// <see cref="MalformedMessageException"/> for a message that arrived whole but does not decode (the next
    /// read goes on), and <see cref="ConsoleException"/> when the connection cannot be followed any more.
    /// </summary>
    public ConsoleMessage? Read()
    {
        int got = ReadFully(_header, "the next message", _readTimeoutMs);
        if (got == 0) return null;
        if (got < 4) throw new ConsoleException($"{Endpoint} closed the connection inside a length prefix ({got} of 4 bytes)");
        int len = BinaryPrimitives.ReadInt32LittleEndian(_header);
        if (len < MinMessageBytes || len > MaxMessageBytes)
            throw new ConsoleException($"bad length prefix {len} from {Endpoint} (a message is {MinMessageBytes} to {MaxMessageBytes} bytes); the stream cannot be followed");
        var body = new byte[len];
        got = ReadFully(body, $"the rest of a {len}-byte message", BodyTimeoutMs);
        if (got < len) throw new ConsoleException($"{Endpoint} closed the connection inside a message ({got} of {len} bytes arrived)");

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
            throw new MalformedMessageException($"a message of {len} bytes from {Endpoint} was skipped: {ex.Message}", ex);
        }
        if (!data.Datas.TryGetValue("id", out var id) || id.type != SerializedData.TypeInt)
            throw new MalformedMessageException($"a message without an integer \"id\" entry from {Endpoint} was skipped: {data}");
        return new ConsoleMessage((int)id.data!, data);
    }

    /// <summary>Sends a command line as message 2: "name" is its first word, "args" the other words.</summary>
    /// <returns>false for a line without words (nothing is sent)</returns>
    public bool SendCommand(string line)
    {
        var words = (line ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return false;
        var d = new SerializedData();
        d.SetString("name", words[0]);
        d.SetStringArray("args", words[1..]);
        Send(d, ConsoleMessage.Command);
        return true;
    }

    /// <summary>Sets "id" on <paramref name="data"/> and sends it framed.</summary>
    public void Send(SerializedData data, int id)
    {
        data.SetInt("id", id);
        var ms = new MemoryStream();
        ms.Write(stackalloc byte[4]);
        data.Serialize(ms);
        int body = (int)ms.Length - 4;
        if (body > MaxMessageBytes)
            throw new ArgumentException($"the message is {body} bytes, above the console's {MaxMessageBytes}-byte limit; not sent", nameof(data));
        var buf = ms.GetBuffer();
        BinaryPrimitives.WriteInt32LittleEndian(buf, body);
        try
        {
            lock (_sendGate)
            {
                int sent = 0, total = body + 4;
                while (sent < total) sent += _socket.Send(buf, sent, total - sent, SocketFlags.None);
            }
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
        {
            throw new ConsoleException($"sending to {Endpoint} failed: {ex.Message}", ex);
        }
    }

    private int ReadFully(byte[] buffer, string what, int timeoutMs)
    {
        int got = 0;
        bool switched = timeoutMs != _readTimeoutMs;
        try
        {
            if (switched) _socket.ReceiveTimeout = timeoutMs;
            while (got < buffer.Length)
            {
                int n = _socket.Receive(buffer, got, buffer.Length - got, SocketFlags.None);
                if (n <= 0) break;
                got += n;
            }
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.TimedOut)
        {
            throw new ConsoleException($"{what} did not arrive from {Endpoint} within {timeoutMs} ms", ex);
        }
        catch (SocketException ex) when (ex.SocketErrorCode is SocketError.ConnectionReset or SocketError.ConnectionAborted)
        {
            throw new ConsoleException($"{Endpoint} reset the connection", ex);
        }
        catch (SocketException ex)
        {
            throw new ConsoleException($"reading from {Endpoint} failed: {ex.SocketErrorCode}: {ex.Message}", ex);
        }
        finally
        {
            if (switched)
                try { _socket.ReceiveTimeout = _readTimeoutMs; }
                catch (ObjectDisposedException) { }
        }
        return got;
    }

    public void Dispose()
    {
        try { _socket.Shutdown(SocketShutdown.Both); }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        _socket.Dispose();
    }
}
