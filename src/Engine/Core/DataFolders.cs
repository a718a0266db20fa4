using System.Globalization;
namespace Brawlor.Engine;

/// <summary>Where the stores live when no folder is given.</summary>
public static class DataFolders
{
    /// <summary>
    /// The game's folder <paramref name="folderName"/> in the user's data folder, or null (with the reason)
    /// when neither XDG_DATA_HOME nor a home folder is usable.
    /// </summary>
    public static string? DefaultDataDir(string folderName, out string? problem)
        => DefaultDataDir(folderName, Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out problem);

    // A relative or empty value does not name a folder of this user: the XDG rules say to ignore it.
    // There is no fallback to the temporary folder, which every user of the machine shares.
    public static string? DefaultDataDir(string folderName, Func<string, string?> env, Func<string?> home, out string? problem)
    {
        if (string.IsNullOrWhiteSpace(folderName) || folderName is "." or ".." || folderName.IndexOfAny(new[] { '/', '\\', '\0' }) >= 0)
            throw new ArgumentException($"the data folder name must be one plain folder name, not '{folderName}'", nameof(folderName));
        problem = null;
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, folderName);
        var h = home();
        if (!string.IsNullOrEmpty(h) && Path.IsPathRooted(h)) return Path.Combine(h, ".local", "share", folderName);
        problem = "there is no home folder to keep it in (neither XDG_DATA_HOME nor HOME names one); start with --data-dir DIR to keep progress";
        return null;
    }
}
