/*
 * Checks how far the server lets a gathering report change an item count. The setup writes map
 * files to a temporary folder, starts a server on them and logs a client in; the theory then sends
 * signed changes and reads the stored count. The last test needs no server: it builds a
 * GatheringBook from the content pack found above the source folder and checks the bounds it
 * derives.
 */
using System.Runtime.CompilerServices;
using Dunhallow.Server.Handlers;
using Dunhallow.Server.Tables;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Gathering;

/// <summary>
/// 2/5 gathering reports against a logged-in raw client. Content: a map template with a fixed spot of item 5
/// at level 10 and a spawn point whose candidates are item 8 at level 6 (a gathering spot, by its kind's name)
/// and item 9 (an enemy, not a spot).
/// </summary>
public sealed class GatheringReportTests : IAsyncLifetime
{
    private const string Map = """
        {"root": {"name": "MapEvent", "components": [{"type": "Dunhallow.Game.MapEvent"}], "children": [
          {"name": "Herbs", "children": [{"name": "Marker", "components": [
            {"type": "Dunhallow.Game.FieldEventUI", "fields": {"type": 3, "ID": 5, "Lv": 10, "et": 4, "ids": []}}]}]},
          {"name": "RP", "components": [{"type": "Dunhallow.Game.RefershPoint", "fields": {"UpTim": 3, "PointList": [
            {"type": "点击事件资源点", "ID": 8, "Lv": 6, "cate": 1, "weight": 50},
            {"type": 0, "ID": 9, "Lv": 30, "cate": 10, "weight": 50}]}}]}]}}
        """;

    private readonly string _dir = TestServer.NewTempDir();
    private GameServer _server = null!;
    private RawClient _client = null!;
    private string _account = null!;

    public async ValueTask InitializeAsync()
    {
        string maps = Path.Combine(_dir, "content", "Assets", "GameData", "MapEvent");
        // The maps must be on disk before the server starts on this folder.
        Directory.CreateDirectory(maps);
        File.WriteAllText(Path.Combine(maps, "0_原野.castwork"), Map);
        // A map that is not valid JSON must not stop the server from starting or cost the good map
        // its spots.
        File.WriteAllText(Path.Combine(maps, "1_坏.castwork"), "{not json");
        _server = TestServer.StartWithContent(_dir);
        (_client, _, _) = await RawClient.LoginAsync(_server, "kid", "mac");
        var session = _server.Sessions.Single();
        _account = session.AccountKey!;
        // Starting from 2, a gain of 10 gives 12, while 11 exceeds the spot's level and leaves 2.
        // A loss of 2 reaches 0; a loss of 3 would go below zero, so the count stays at 2.
        _server.ChangeRecord(session, r => r.GD.OtherData[0].Vl[5] = 2);
    }

    public async ValueTask DisposeAsync()
    {
        // The folder goes last, after the client and the server that use it are done.
        _client.Dispose();
        await _server.StopAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private IList<int> Counts => _server.Store.Read(_account)!.GD.OtherData[0].Vl;

    [Theory]
    [InlineData(5, 10, 12)]
    [InlineData(5, 11, 2)]
    [InlineData(5, -2, 0)]
    [InlineData(5, -3, 2)]
    [InlineData(8, 6, 6)]
    [InlineData(8, 7, 0)]
    [InlineData(9, 1, 0)]
    [InlineData(7, 1, 0)]
    public async Task AGainIsKeptToTheLevelOfTheItemsHighestSpotAndNeverAnswered(int item, int change, int after)
    {
        await _client.SendAsync(2, 5, new Int32Array { Vl = { 0, item, change } });

        // A report gets no reply to wait for, so the drain comes before the count is read.
        Assert.Empty(await _client.DrainWithProbeAsync());
        Assert.Equal(after, Counts[item]);
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the search does not depend on
    /// the working directory. Missing content throws, so the test cannot pass without it.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentLocator.Find(Path.GetDirectoryName(source), Path.GetDirectoryName(source))
        ?? throw new DirectoryNotFoundException("content not found above " + source);

    [Fact]
    public void TheSpotsOfTheContentPackBoundTheirItems()
    {
        var book = new GatheringBook(ContentRoot());
        Assert.Equal(6, book.MaxGain(5));
        Assert.Equal(6, book.MaxGain(1));
        // An item without a spot has a bound of 0, so nothing can be gained.
        Assert.Equal(0, book.MaxGain(0));
        Assert.All(book.Levels.Values, lv => Assert.InRange(lv, 1, 30));
    }
}
