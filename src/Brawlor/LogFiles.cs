namespace Brawlor;

/// <summary>Each run writes its own log file in the data folder; only the latest few are kept.</summary>
internal static class LogFiles
{
    public const int Keep = 10;

    /// <summary>Deletes the oldest "*_game_log_*.txt" files of <paramref name="dir"/> beyond <paramref name="keep"/>, never <paramref name="current"/>.</summary>
    public static void Prune(string dir, string? current, int keep = Keep)
    {
        try
        {
            var old = new DirectoryInfo(dir).GetFiles("*_game_log_*.txt")
                .Where(f => current == null || !string.Equals(f.FullName, Path.GetFullPath(current), StringComparison.Ordinal))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(Math.Max(0, keep - 1))
                .ToArray();
            foreach (var f in old)
            {
                try { f.Delete(); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
