using System.Globalization;
using Dunhallow.Engine;

namespace Dunhallow.Game;

// The local settings files of the data folder: the settings record "/confign" and the cool-down
// of the rewarded-video offers "/revcd".
public partial class Manage
{
    public const string ConfigFile = "/confign";
    public const string RevCDFile = "/revcd";

    /// <summary>The cool-down that a shop video offer sets; a saved value never reads back higher.</summary>
    public const int RevCDMax = 3;

    /// <summary>The settings record, read by <see cref="LoadConfig"/>.</summary>
    public SaveFile Config = null!;

    /// <summary>Cool-down of the shop's video offers in server clock ticks.</summary>
    public int RevCD;

    /// <summary>The source of the local date and time of day; the system clock when unset.</summary>
    public TimeProvider? LocalClock;

    private DateTime LocalNow => (LocalClock ?? TimeProvider.System).GetLocalNow().DateTime;

    /// <summary>
    /// Reads "/confign" into <see cref="Config"/>, or makes the default record when there is none.
    /// A file that does not parse is moved aside as "/confign.bad" and the defaults are used, so the
    /// next save cannot overwrite what the player set before it has been looked at.
    /// </summary>
    public void LoadConfig()
    {
        var path = datapath + ConfigFile;
        SaveFile? read = null;
        if (File.Exists(path))
        {
            try
            {
                read = SaveFile.FromJson(File.ReadAllText(path), ConfigFile);
            }
            catch (Exception e) when (e is DataFileException or IOException or UnauthorizedAccessException)
            {
                Log.Error("配置文件无法读取，已使用默认配置: " + e.Message);
                LocalFile.SetAside(path);
            }
        }
        Config = read ?? SaveFile.CreateDefault(DeviceUniqueId());
        Config.RiChang ??= [0];
        ApplyVolumes();
    }

    /// <summary>Writes <see cref="Config"/> to "/confign", replacing the file whole.</summary>
    public void SaveConfig() => LocalFile.WriteAtomic(datapath + ConfigFile, Config.ToJson());

    /// <summary>
    /// Reads <see cref="RevCD"/> from "/revcd": the saved value less the minutes passed since the
    /// save on the same day, between 0 and <see cref="RevCDMax"/>; 0 on another day or for a file
    /// that is missing or does not read. Then applies the volumes again.
    /// </summary>
    public void LoadRevCD()
    {
        RevCD = ReadRevCD(datapath + RevCDFile, LocalNow);
        ApplyVolumes();
    }

    /// <summary>Writes "/revcd" as "{date}-{cool-down + minutes since midnight}".</summary>
    public void SaveRevCD()
    {
        var now = LocalNow;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}-{1}", DateNumber(now), RevCD + MinuteOfDay(now));
        LocalFile.WriteAtomic(datapath + RevCDFile, text);
    }

    private static int ReadRevCD(string path, DateTime now)
    {
        if (!File.Exists(path))
            return 0;
        try
        {
            var parts = File.ReadAllText(path).Split('-');
            if (parts.Length < 2)
                return 0;
            var day = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (day != DateNumber(now))
                return 0;
            var saved = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
            // A clock set back after the save must not lengthen the cool-down.
            return (int)Math.Clamp((long)saved - MinuteOfDay(now), 0, RevCDMax);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            return 0;
        }
    }

    private string DeviceUniqueId() => new Engine.Hosting.DataFolder(datapath).DeviceId;

    private static int DateNumber(DateTime t) => t.Year * 10000 + t.Month * 100 + t.Day;

    private static int MinuteOfDay(DateTime t) => t.Hour * 60 + t.Minute;

    private void ApplyVolumes()
    {
        if (Config is null)
            return;
        if (MainSound is not null)
            MainSound.Volume = Config.SoundLevel;
        if (MainMusic is not null)
            MainMusic.Volume = Config.MusicLevel;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "配置加载完成{0}", Config.MusicLevel));
    }
}
