using System.Text.Json;

namespace Dunhallow.Game.Platform;

/// <summary>
/// The game's registration with the advertising service, read from the optional "ad.json" of the data
/// folder. All four values are chosen at deployment, empty by default and never logged.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ad.json";

    public string MediaId { get; init; } = "";
    public string MediaName { get; init; } = "";
    public string MediaKey { get; init; } = "";

    /// <summary>The ad space of the rewarded videos.</summary>
    public string RewardSpaceId { get; init; } = "";

    /// <summary>
    /// The settings in <paramref name="dataDir"/>; the defaults when there is no file. A file that does
    /// not parse is reported by name and place (never by content) and the defaults are used.
    /// </summary>
    public static AdSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
            return new AdSettings();
        try
        {
            return JsonSerializer.Deserialize<AdSettings>(File.ReadAllText(path)) ?? new AdSettings();
        }
        catch (JsonException e)
        {
            Engine.Log.Error($"{path}: not a valid settings file (line {e.LineNumber + 1}), no advertising settings used");
            return new AdSettings();
        }
        catch (IOException e)
        {
            Engine.Log.Error($"{path}: cannot be read ({e.GetType().Name}), no advertising settings used");
            return new AdSettings();
        }
    }

    /// <summary>The SDK configuration: debug logging off, shake interaction on.</summary>
    public AdConfig ToConfig() => new()
    {
        MediaId = MediaId,
        MediaName = MediaName,
        MediaKey = MediaKey,
        DebugLog = false,
        ShakeEnabled = true,
    };

    public override string ToString() => "AdSettings(***)";
}
