using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Gathering;

/// <summary>
/// Gathering reports against the spots' timers, from a raw client on a stepped clock. Map 0 holds a spot of item 5
/// placed in the map, a countdown point of item 8 (every 3 ticks), a point of item 9 that rolls when the clock
/// reaches its start + 2, and an inert point of item 7; map 1 holds nothing; a dungeon spot gives item 11.
/// </summary>
public sealed class SpotTimerTests : ContentServerTest
{
    private static readonly string Map = """
        {"root": {"name": "MapEvent", "components": [{"type": "Dunhallow.Game.MapEvent", "fields": {
            "NomalTra": {"ref": "NomalTra"}, "InterTra": {"ref": "InterTra"}}}], "children": [
          {"name": "Herbs", "children": [{"name": "Marker", "components": [
            {"type": "Dunhallow.Game.FieldEventUI", "fields": {"type": 3, "ID": 5, "Lv": 4, "et": 4}}]}]},
          {"name": "NomalTra", "children": [
            {"name": "Wood", "components": [{"type": "Dunhallow.Game.RefershPoint", "fields": {"RType": 0, "UpTim": 3, "PointList": [
              {"type": 1, "ID": 8, "Lv": 4, "cate": 3, "weight": 50}, {"type": 0, "ID": 1, "Lv": 3, "weight": 50}]}}]},
            {"name": "Fish", "components": [{"type": "Dunhallow.Game.RefershPoint", "fields": {"RType": "定时刷新", "UpTim": FISH_TIME, "PointList": [
              {"type": 1, "ID": 9, "Lv": 4, "cate": 1, "weight": 100}]}}]}]},
          {"name": "InterTra", "children": [
            {"name": "Never", "components": [{"type": "Dunhallow.Game.RefershPoint", "fields": {"UpTim": 1, "PointList": [
              {"type": 1, "ID": 7, "Lv": 4, "weight": 100}]}}]}]}]}}
        """.Replace("FISH_TIME", (TestServer.ClockStart + 2).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private const string Dungeon = """
        {"root": {"name": "FB", "children": [{"name": "Marker", "components": [
          {"type": "Dunhallow.Game.FieldEventUI", "fields": {"type": 3, "ID": 11, "Lv": 4, "et": 4}}]}]}}
        """;

    protected override IEnumerable<(string Path, string Text)> Content =>
    [
        ("MapEvent/0_原野.castwork", Map),
        ("MapEvent/1_荒地.castwork", """{"root": {"name": "MapEvent"}}"""),
        ("FBEvent/0.castwork", Dungeon),
    ];

    /// <summary>
    /// Runs the steps: "g5" gathers 2 of item 5, "t" is a clock tick, "m1" a position report on map 1. Returns how
    /// many gatherings the server kept.
    /// </summary>
    private async Task<int> Play(string steps)
    {
        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int n = int.Parse(step[1..]);
            switch (step[0])
            {
                case 'g':
                    await Client.SendAsync(2, 5, new Int32Array { Vl = { 0, n, 2 } });
                    break;
                case 'm':
                    await Client.SendAsync(4, 0, new PlayerPos { MapID = n, PlayerX = 1, PlayerY = 2 });
                    break;
                default:
                    await Client.DrainWithProbeAsync();
                    for (int k = 0; k < n; k++)
                    {
                        await Server.TickNowAsync();
                    }
                    break;
            }
        }
        await Client.DrainWithProbeAsync();
        var counts = Server.Store.Read(Account)!.GD.OtherData[0].Vl;
        return new[] { 5, 7, 8, 9, 11 }.Sum(item => counts[item]) / 2;
    }

    [Theory]
    // A countdown point: once at the entry, then once its period has run.
    [InlineData("g8 g8", 1)]
    [InlineData("g8 t2 g8", 1)]
    [InlineData("g8 t3 g8 g8", 2)]
    // A gathering just after a tick counts from the tick before, which is all the client may have seen.
    [InlineData("t1 g8 t2 g8", 2)]
    // A spot placed in the map: once per entry.
    [InlineData("g5 g5", 1)]
    [InlineData("g5 t9 g5", 1)]
    // A position report on the same map is no entry; another map has other spots; coming back places them anew.
    [InlineData("g8 g5 m0 g8 g5", 2)]
    [InlineData("g5 m1 g5 g8", 1)]
    [InlineData("g8 g5 m1 m0 g8 g5", 4)]
    // A timed point rolls at its time only, not at an entry; points that never spawn give nothing.
    [InlineData("m1 m0 g9", 0)]
    [InlineData("m1 m0 t1 g9", 0)]
    [InlineData("m1 m0 t2 g9 g9", 1)]
    [InlineData("g7", 0)]
    // A dungeon's entries are not seen here: its spots are bounded by their level only.
    [InlineData("g11 g11 g11", 3)]
    public async Task ASpotGivesOnlyWhenItsTimerLetsIt(string steps, int kept) =>
        Assert.Equal(kept, await Play(steps));
}
