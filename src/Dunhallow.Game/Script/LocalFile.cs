namespace Dunhallow.Game;

/// <summary>Whole-file writes of the app's own files in the persistent data folder.</summary>
internal static class LocalFile
{
    /// <summary>
    /// Writes the bytes to a temporary file beside <paramref name="path"/> and renames it over the
    /// target, so that a crash leaves either the old file or the new one, never a torn one. The file is
    /// readable and writable by its owner only.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAtomic(string path, string text) =>
        WriteAtomic(path, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Moves an unreadable file aside as "name.bad" (replacing an earlier one) so that it is neither
    /// read again nor overwritten unseen. Returns the new path, or null when the move failed.
    /// </summary>
    public static string? SetAside(string path)
    {
        var bad = path + ".bad";
        try
        {
            File.Move(path, bad, overwrite: true);
            return bad;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
