namespace Dunhallow.Engine.Hosting;

/// <summary>
/// The persistent data folder: the user's local application data folder + "Dunhallow", or the folder given on the
/// command line (--data-dir). It holds the log file, the device id and the game's own files.
/// </summary>
public sealed class DataFolder
{
    public const string DeviceIdFile = "device-id";
    public const string LogFile = "dunhallow.log";

    private string? _deviceId;

    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string LogPath => System.IO.Path.Combine(Path, LogFile);

    /// <summary>The default folder, or <paramref name="overridePath"/> when given.</summary>
    public static DataFolder Resolve(string? overridePath = null)
    {
        if (!string.IsNullOrEmpty(overridePath))
        {
            return new DataFolder(overridePath);
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local))
        {
            local = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return new DataFolder(System.IO.Path.Combine(local, "Dunhallow"));
    }

    /// <summary>This installation's unique id: 32 hex digits, made on first use and kept in the folder.</summary>
    public string DeviceId
    {
        get
        {
            if (_deviceId != null)
            {
                return _deviceId;
            }
            var file = System.IO.Path.Combine(Path, DeviceIdFile);
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit))
                {
                    return _deviceId = text;
                }
            }
            var id = Guid.NewGuid().ToString("N");
            var temp = file + ".tmp";
            File.WriteAllText(temp, id);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            File.Move(temp, file, overwrite: true);
            return _deviceId = id;
        }
    }

    /// <summary>The full path of a file in the folder; a leading "/" (as the game writes "/confign") is allowed.</summary>
    public string FileOf(string name) => System.IO.Path.Combine(Path, name.TrimStart('/'));
}
