namespace Dunhallow.Server.Storage;

/// <summary>
/// Whole-file replacement that never leaves a half-written file under the final name: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, and the temporary file is then renamed over
/// the target. A crash at any point leaves either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary files; leftovers of an interrupted write carry it and are ignored.</summary>
    public const string TempSuffix = ".tmp";

    /// <param name="beforeRename">Runs with the temporary file's path after it is flushed and before the rename
    /// (a seam for crash tests).</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))
            ?? throw new ArgumentException("The path has no folder.", nameof(path));
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
