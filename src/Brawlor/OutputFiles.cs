namespace Brawlor;

/// <summary>
/// Checks the files a run will write (report, screenshots) before it starts: never one of the game's own
/// data files, and always a place that can be written, so a typo costs a message and not the progress.
/// </summary>
internal static class OutputFiles
{
    /// <summary>A one-line problem with one of the run's output files, or null when all can be written.</summary>
    public static string? Check(RunOptions o)
    {
        var dataDir = o.DataDir ?? DataFolders.DefaultDataDir(GameHost.DataFolderName, out _);
        if (o.CaptureWav != null && o.Report != null && SameFile(o.CaptureWav, o.Report))
            return $"--capture-wav {o.CaptureWav} and --report name the same file; give each its own";
        return Check("--report", o.Report, dataDir)
            ?? Check("--capture-wav", o.CaptureWav, dataDir)
            ?? Check("--screenshot", o.Screenshot, dataDir)
            ?? Check("--gallery", o.Gallery, dataDir)
            ?? Check("--models", o.Models, dataDir)
            ?? Check("--items", o.Items, dataDir);
    }

    public static string? Check(string option, string? path, string? dataDir)
    {
        if (path == null) return null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} {path}: not a usable file name ({ex.Message})";
        }
        if (Directory.Exists(full)) return $"{option} {path} is a folder; name a file";
        if (dataDir != null && InDataFolder(full, dataDir))
            return $"{option} {path} would overwrite the game's own data in {Path.GetFullPath(dataDir)}; choose a file outside that folder";
        return Writable(full) is { } why ? $"{option} {path} cannot be written: {why}" : null;
    }

    // Every file in the data folder is the game's (stores, journal, window place, logs), and new ones are too.
    private static bool InDataFolder(string full, string dataDir)
    {
        var dir = Path.TrimEndingDirectorySeparator(Resolve(Path.GetFullPath(dataDir)));
        var target = Resolve(full);
        return target.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    // Follows a link at the path itself and at its folder, so "ln -s ~/.local/share/brawlor d" is seen through.
    private static string Resolve(string path)
    {
        try
        {
            var fi = new FileInfo(path);
            if (fi.Exists && fi.LinkTarget != null) path = fi.ResolveLinkTarget(true)?.FullName ?? path;
            var parent = Path.GetDirectoryName(path);
            if (parent != null)
            {
                var di = new DirectoryInfo(parent);
                if (di.Exists && di.LinkTarget != null) path = Path.Combine(di.ResolveLinkTarget(true)?.FullName ?? parent, Path.GetFileName(path));
            }
        }
        catch (IOException) { }
        return path;
    }

    private static bool SameFile(string a, string b)
    {
        try { return SamePath(Resolve(Path.GetFullPath(a)), Resolve(Path.GetFullPath(b))); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    private static bool SamePath(string a, string b)
        => string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    private static string? Writable(string full)
    {
        try
        {
            // A device or a pipe is written into at the end as it is; opening a FIFO now would wait for a reader.
            if (AtomicFile.KindOf(full, followLinks: true) == FileKind.Special) return null;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full))
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(full);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return ex.Message; }
    }
}
