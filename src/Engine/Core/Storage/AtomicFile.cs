using System.Runtime.InteropServices;
using System.Text;

namespace Brawlor.Engine;

/// <summary>What a path names, as far as writing over it is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A symbolic link (only when links are not followed).</summary>
    Link,
    /// <summary>A device, a FIFO or a socket: something that is written into, never replaced.</summary>
    Special,
}

/// <summary>
/// Writes files so that a crash or a power cut at any instant leaves either the old or the new content:
/// temp file, flush to disk, rename over the target, flush the folder so the rename itself is on disk.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temp file is flushed and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>
    /// Test hook: (operation, path) → an exception to throw instead of doing it ("read", "write", "rename",
    /// "renamed" (after the rename, before the folder flush), "move", "delete", "lock", "mkdir").
    /// </summary>
    internal static Func<string, string, Exception?>? Fault;

    /// <summary>Folder flushes done after a rename (tests read it).</summary>
    internal static int FolderSyncs;

    internal static void Check(string operation, string path)
    {
        var f = Fault?.Invoke(operation, path);
        if (f != null) throw f;
    }

    public static void WriteAllText(string path, string content) => WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Replaces the regular file at <paramref name="path"/> (or creates it). A link is followed, so the link
    /// stays and its target gets the content; anything that is not a regular file is refused and left as it is.
    /// </summary>
    /// <exception cref="IOException">The write failed, or the path is not a regular file.</exception>
    public static void WriteAllBytes(string path, byte[] content) => WriteAllBytes(path, content.AsSpan());

    /// <inheritdoc cref="WriteAllBytes(string, byte[])"/>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        // A store is written at every change: a plain file's kind alone says it is one, and its folder and
        // temp names are worked out once, so such a write makes no garbage of its own but the stream.
        var kind = KindOf(full);
        if (kind == FileKind.Link)
        {
            full = ResolveLinks(full);
            kind = KindOf(full);
        }
        var (dir, tmp) = NamesBeside(full);
        Check("write", full);
        if (kind is FileKind.Directory or FileKind.Special)
            throw new IOException($"{full} is not a regular file ({Describe(kind)}); it is left as it is");
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        // Unbuffered: the content is written in one go, and a buffer per write was garbage.
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            fs.Write(content);
            fs.Flush(true);
        }
        BeforeRename?.Invoke(tmp);
        Check("rename", full);
        File.Move(tmp, full, overwrite: true);
        Check("renamed", full);
        SyncFolder(dir);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string dir, string tmp)> Beside = new(StringComparer.Ordinal);

    /// <summary>The folder of <paramref name="full"/> and its temp file's name (kept for the few files written again and again).</summary>
    private static (string dir, string tmp) NamesBeside(string full)
    {
        if (Beside.TryGetValue(full, out var names)) return names;
        if (Beside.Count >= 64) Beside.Clear();
        names = (Path.GetDirectoryName(full)!, full + ".tmp");
        Beside[full] = names;
        return names;
    }

    /// <summary>
    /// Writes an output the user named: a regular file (or a new one) atomically as <see cref="WriteAllBytes"/>;
    /// a device, a pipe or a terminal (/dev/null, /dev/stdout, a FIFO) directly, as no temp file can stand in for it.
    /// </summary>
    public static void WriteOutput(string path, byte[] content)
    {
        var full = Path.GetFullPath(path);
        if (KindOf(full, followLinks: true) == FileKind.Special || IsUnderProcOrDev(full))
        {
            Check("write", full);
            using var fs = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.None);
            fs.Write(content);
            fs.Flush();
            return;
        }
        WriteAllBytes(full, content);
    }

    // /dev/stdout is a link to /proc/self/fd/1: replacing whatever that resolves to would cut the stream.
    private static bool IsUnderProcOrDev(string full)
        => OperatingSystem.IsLinux() && (full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal));

    /// <summary>Moves an unreadable file aside as NAME.corrupt (keeping earlier ones) and returns the new path.</summary>
    public static string Quarantine(string path)
    {
        Check("move", path);
        var target = path + ".corrupt";
        for (int i = 1; KindOf(target) != FileKind.Missing; i++) target = $"{path}.{i}.corrupt";
        if (KindOf(path) == FileKind.Directory) Directory.Move(path, target);
        else File.Move(path, target);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;
    }

    /// <summary>The final target of a chain of links (the path itself when it is none, or the chain is broken or loops).</summary>
    public static string ResolveLinks(string full)
    {
        try
        {
            var fi = new FileInfo(full);
            if (fi.LinkTarget == null) return full;
            var target = fi.ResolveLinkTarget(returnFinalTarget: true);
            return target != null ? Path.GetFullPath(target.FullName) : full;
        }
        catch (IOException) { return full; } // a loop of links: left for the write to refuse
        catch (UnauthorizedAccessException) { return full; }
    }

    [ThreadStatic] private static byte[]? _statBuffer;

    /// <summary>What <paramref name="path"/> is, without opening it (a FIFO would block an open).</summary>
    public static FileKind KindOf(string path, bool followLinks = false)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buf = _statBuffer ??= new byte[256];
                // statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW?, STATX_TYPE, buf): the mode sits at byte 28 on every architecture.
                int rc = statx(-100, path, followLinks ? 0 : 0x100, 0x1, buf);
                if (rc != 0)
                {
                    int err = Marshal.GetLastPInvokeError();
                    return err is 2 /* ENOENT */ or 20 /* ENOTDIR */ ? FileKind.Missing : Managed(path, followLinks);
                }
                int mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
                return mode switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0xA000 => FileKind.Link,
                    _ => FileKind.Special,
                };
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Managed(path, followLinks);
    }

    private static FileKind Managed(string path, bool followLinks)
    {
        var fi = new FileInfo(path);
        if (!followLinks && fi.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return fi.Exists ? FileKind.Regular : FileKind.Missing;
    }

    internal static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a link",
        FileKind.Special => "a device, a pipe or a socket",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>Makes a rename in <paramref name="dir"/> durable; best effort (some file systems refuse it).</summary>
    public static void SyncFolder(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = -1;
        try
        {
            fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            if (fsync(fd) == 0) FolderSyncs++;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        finally
        {
            if (fd >= 0) close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);
}
