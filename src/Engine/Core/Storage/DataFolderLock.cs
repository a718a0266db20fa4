namespace Brawlor.Engine;

/// <summary>
/// One running game per data folder: two instances writing the same stores would lose each other's
/// changes. The lock is an advisory file lock, so it goes away with the process, however that ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";
    private FileStream? _stream;

    private DataFolderLock(FileStream s) => _stream = s;

    /// <summary>Takes the lock of <paramref name="dir"/> (which must exist).</summary>
    /// <exception cref="DataFolderInUseException">Another process (or runtime) holds it.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    /// <exception cref="IOException">Any other failure.</exception>
    public static DataFolderLock Acquire(string dir)
    {
        var path = Path.Combine(dir, FileName);
        AtomicFile.Check("lock", path);
        FileStream s;
        try
        {
            // FileShare.None is an exclusive flock on Unix: a second holder fails at once.
            // Unbuffered: a note that could not be written (a full disk) must not be tried again at close.
            s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new DataFolderInUseException(dir);
        }
        try
        {
            s.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            s.Write(pid);
            s.Flush();
        }
        catch (IOException) { } // the lock is what matters, not the note inside
        return new DataFolderLock(s);
    }

    private static bool IsHeldElsewhere(IOException ex)
    {
        int code = ex.HResult & 0xFFFF;
        return code == 32 /* sharing violation */ || code == 33 /* lock violation */ || code == 11 /* EWOULDBLOCK */
            || ex.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase);
    }

    public void Dispose()
    {
        var s = _stream;
        _stream = null;
        try { s?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // the lock goes with the descriptor anyway
    }
}
