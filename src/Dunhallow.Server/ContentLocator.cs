namespace Dunhallow.Server;

/// <summary>Finds the content pack: a "content" folder next to the executable, or the repository's content/
/// found by walking up from the current folder.</summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>The content root, or null when none is found.</summary>
    public static string? Find(string? baseDirectory = null, string? currentDirectory = null)
    {
        string nextToExe = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(nextToExe))
        {
            return Path.GetFullPath(nextToExe);
        }
        for (DirectoryInfo? dir = new(currentDirectory ?? Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)
                && (File.Exists(Path.Combine(dir.FullName, "Dunhallow.slnx")) || Directory.Exists(Path.Combine(candidate, "Server"))))
            {
                return candidate;
            }
        }
        return null;
    }
}
