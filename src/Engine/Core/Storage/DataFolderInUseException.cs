/*
 * Reports that a data folder's lock is held elsewhere; as an IOException, it also reaches general
 * file-error handlers.
 */
namespace Brawlor.Engine;

public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string dir)
        : base($"Another instance of the game is already running with the data folder {dir}. Close it first, or start this one with --data-dir OTHER_FOLDER.")
    {
        Folder = dir;
    }

    public string Folder { get; }
}
