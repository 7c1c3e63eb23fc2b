namespace Dunhallow.App;

/// <summary>
/// Holds the data folder for one copy of the game: a lock file opened without sharing for the whole run (the
/// system drops it when the process ends, however it ends). A second copy on the same folder would write the
/// same player records.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "dunhallow.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder, or null with the message to show when another copy holds it.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            problem = $"Another copy of the game is using the data folder {folder}. Close it first, or give this copy another folder with --data-dir.";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
