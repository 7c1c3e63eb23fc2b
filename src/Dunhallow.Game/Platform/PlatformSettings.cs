using System.Text.Json;

namespace Dunhallow.Game.Platform;

/// <summary>
/// The game's registration on the platform, read from the optional "platform.json" of the data
/// folder. Both values are secrets of the deployment: empty by default, never logged.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "platform.json";

    public string ClientId { get; init; } = "";
    public string ClientToken { get; init; } = "";

    /// <summary>The settings in <paramref name="dataDir"/>; the defaults when there is no file.</summary>
    public static PlatformSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
            return new PlatformSettings();
        try
        {
            return JsonSerializer.Deserialize<PlatformSettings>(File.ReadAllText(path))
                ?? throw new InvalidDataException($"{path}: empty settings file");
        }
        catch (JsonException e)
        {
            // The message names the file and the place, never the values.
            throw new InvalidDataException($"{path}: not a valid settings file (line {e.LineNumber + 1})", e);
        }
    }

    /// <summary>The SDK options the start scene initialises with.</summary>
    public PlatformOptions ToOptions() => new()
    {
        ClientId = ClientId,
        ClientToken = ClientToken,
        Region = PlatformRegion.ChinaMainland,
        ScreenOrientation = 0,
        EnableLog = false,
    };

    public static ComplianceOptions Compliance => new() { ShowSwitchAccount = true, UseAgeRange = false };

    public override string ToString() => "PlatformSettings(***)";
}
