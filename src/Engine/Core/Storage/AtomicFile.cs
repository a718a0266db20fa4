using System.Runtime.InteropServices;
using System.Text;

namespace Brawlor.Engine;

/// <summary>
/// Writes files so that a crash or a power cut at any instant leaves either the old or the new content:
/// temp file, flush to disk, rename over the target, flush the folder so the rename itself is on disk.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temp file is flushed and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>Test hook: (operation, path) → an exception to throw instead of doing it ("read", "write", "move", "delete").</summary>
    internal static Func<string, string, Exception?>? Fault;

    /// <summary>Folder flushes done after a rename (tests read it).</summary>
    internal static int FolderSyncs;

    internal static void Check(string operation, string path)
    {
        var f = Fault?.Invoke(operation, path);
        if (f != null) throw f;
    }

    public static void WriteAllText(string path, string content) => WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    public static void WriteAllBytes(string path, byte[] content)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Check("write", full);
        Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(true);
        }
        BeforeRename?.Invoke(tmp);
        File.Move(tmp, full, overwrite: true);
        SyncFolder(dir);
    }

    /// <summary>Moves an unreadable file aside as NAME.corrupt (keeping earlier ones) and returns the new path.</summary>
    public static string Quarantine(string path)
    {
        Check("move", path);
        var target = path + ".corrupt";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.{i}.corrupt";
        File.Move(path, target);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return target;
    }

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
}
