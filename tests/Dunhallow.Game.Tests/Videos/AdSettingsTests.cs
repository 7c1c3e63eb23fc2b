/*
 * Checks how ad settings load from a data folder: no file, a complete file and JSON cut off
 * halfway, with the key kept out of the log and the printed forms in each case.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Platform;

namespace Dunhallow.Game.Tests.Videos;

[Collection(Core.ManageCollection.Name)]
public sealed class AdSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dunhallow-ad-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, "", "")]
    [InlineData("""{ "MediaId": "1234567", "MediaName": "Velmoria", "MediaKey": "s3cret-key", "RewardSpaceId": "7654321" }""", "1234567", "7654321")]
    [InlineData("""{ "MediaKey": "s3cret-key", """, "", "")]
    public void SettingsComeFromTheDataFolderAndTheKeyIsNeverLogged(string? file, string mediaId, string spaceId)
    {
        if (file is not null)
            File.WriteAllText(Path.Combine(_dir, AdSettings.FileName), file);
        using var log = TestLogs.Attach();

        var settings = AdSettings.Load(_dir);

        Assert.Equal((mediaId, spaceId), (settings.MediaId, settings.RewardSpaceId));
        // Only the cut-off case ends in a comma and a space, so it alone must log an error. With
        // no file the left side is null, which compares as false.
        Assert.Equal(file?.EndsWith(", ", StringComparison.Ordinal) == true, log.Errors.Any());
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("s3cret", StringComparison.Ordinal));
        Assert.DoesNotContain("s3cret", settings.ToString() + settings.ToConfig(), StringComparison.Ordinal);
    }
}
