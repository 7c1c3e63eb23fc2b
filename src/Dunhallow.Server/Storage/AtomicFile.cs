using System.Runtime.InteropServices;

namespace Dunhallow.Server.Storage;

/// <summary>
/// Whole-file replacement that never leaves a half-written file under the final name: the bytes go to a
/// temporary file in the same folder, are flushed to the disk, the temporary file is renamed over the target
/// and the folder is flushed, so the new name is durable when the call returns. A crash at any point leaves
/// either the old file or the new one. Files are created readable and writable by their owner only. The steps
/// are public too (<see cref="WriteTemp"/>, <see cref="Install"/>, then a folder flush) for callers that hold a
/// lock over the write and the rename but not over the folder flush, which they share (<see cref="FolderFlush"/>).
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary files; leftovers of an interrupted write carry it.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Owner read and write, nothing for anyone else.</summary>
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <param name="beforeRename">Runs with the temporary file's path after it is flushed and before the rename
    /// (a seam for crash tests).</param>
    /// <param name="backup">When set and <paramref name="path"/> exists, the current file is first kept there
    /// (itself replaced whole), so the last copy survives the replacement.</param>
    /// <param name="flush">The folder's group commit; without it the folder is flushed by this call alone.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeRename = null, string? backup = null, FolderFlush? flush = null)
    {
        string temp = WriteTemp(path, bytes);
        Install(temp, path, beforeRename, backup);
        if (flush is null)
        {
            FlushFolder(FolderOf(path));
        }
        else
        {
            flush.AfterRename();
        }
    }

    /// <summary>The first step of a replacement: the bytes in a new temporary file beside <paramref name="path"/>,
    /// flushed to the disk. Needs no lock: no one else writes that file.</summary>
    /// <returns>The temporary file, for <see cref="Install"/>.</returns>
    public static string WriteTemp(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(FolderOf(path));
        string temp = TempPathOf(path);
        try
        {
            using var stream = new FileStream(temp, CreateOptions());
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>The second step: keeps the current file as <paramref name="backup"/> (when set and present) and renames
    /// the flushed temporary file over <paramref name="path"/>. The rename is durable once the folder is flushed after
    /// it. The temporary file is removed when this fails.</summary>
    public static void Install(string temp, string path, Action<string>? beforeRename = null, string? backup = null)
    {
        try
        {
            if (backup is not null && File.Exists(path))
            {
                KeepBackup(path, backup);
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

    /// <summary>
    /// Replaces <paramref name="backup"/> with the current file. A second name for the file (a hard link) costs no
    /// copy and holds bytes that were flushed when the file was written; where links are not available the file is
    /// copied. When the backup already names the same file the rename does nothing and the spare name is removed.
    /// </summary>
    private static void KeepBackup(string path, string backup)
    {
        string backupTemp = TempPathOf(backup);
        try
        {
            if (OperatingSystem.IsWindows() || Link(path, backupTemp) != 0)
            {
                File.Copy(path, backupTemp);
            }
            File.Move(backupTemp, backup, overwrite: true);
        }
        finally
        {
            TryDelete(backupTemp);
        }
    }

    private static string FolderOf(string path) => Path.GetDirectoryName(Path.GetFullPath(path))
        ?? throw new ArgumentException("The path has no folder.", nameof(path));

    /// <summary>Removes the temporary files an interrupted write left in <paramref name="folder"/>.</summary>
    /// <returns>How many were removed.</returns>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "*" + TempSuffix))
        {
            if (TryDelete(file))
            {
                removed++;
            }
        }
        return removed;
    }

    /// <summary>Makes an existing file readable and writable by its owner only (nothing on Windows).</summary>
    public static void MakeOwnerOnly(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, OwnerOnly);
        }
    }

    private static string TempPathOf(string path) => path + "." + Guid.NewGuid().ToString("N") + TempSuffix;

    private static FileStreamOptions CreateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        return options;
    }

    /// <summary>Flushes a folder's entries (the rename) to the disk; Windows journals them itself.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        int fd = Open(folder, 0);
        if (fd < 0)
        {
            throw new IOException("Cannot open the folder " + folder + " to flush it (errno " + Marshal.GetLastPInvokeError() + ").");
        }
        try
        {
            if (Fsync(fd) != 0)
            {
                throw new IOException("Cannot flush the folder " + folder + " (errno " + Marshal.GetLastPInvokeError() + ").");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "link", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
