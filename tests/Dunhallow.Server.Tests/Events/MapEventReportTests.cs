/*
 * Checks how the server handles a report of what a map-script choice did. The client sends rows of
 * integers; the server accepts them only if together they are the complete result of one choice on
 * the player's map and the record can take them, and then applies them all. Setup writes scripts,
 * task and blueprints before the server starts, then gives the player 10 of item 5. Accepted and
 * refused reports are answered with 7/0 and 7/-1, and the stored record shows what was applied.
 */
using Dunhallow.Server.Storage;
using Dunhallow.Server.Tables;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Events;

/// <summary>
/// The 10/0 report of a map-script choice against a logged-in raw client on map 0. Content: the scripts of
/// map 0 (choices "交木材" [item 5 -2, building 3], "结识" [follower 2 star, meal 1, blueprint 1, artisan 1],
/// "帮忙" [progress of task 3], "越界" [item 60 +1]), two blueprints, and task 3 (five of item 1).
/// </summary>
public sealed class MapEventReportTests : IAsyncLifetime
{
    /// <summary>
    /// Script results and report rows use different forms. Type 0 [5,-2] is reported as [0,0,5,-2],
    /// type 12 [3] as [0,4,3,1,1], type 6 [2,1,1] as [2,2,1,1], type 7 [1] as [4,1], type 15 [1] as
    /// [5,1], type 14 [1] as [0,8,1,1,1] and type 1 [3,0,0,1] as [3,3,0,0,1]. The type 5 result in
    /// the first choice has no row in its report.
    /// </summary>
    private const string Scripts = """
        {"allevents":[{"ID":0,"SubList":[{"JudList":[],"NpcName":"老管家","SpeakContent":"……","ChoseList":[
          {"Resp":"交木材","ResList":[{"type":0,"parms":[5,-2]},{"type":5,"parms":[]},{"type":12,"parms":[3]}]},
          {"Resp":"结识","ResList":[{"type":6,"parms":[2,1,1]},{"type":7,"parms":[1]},{"type":15,"parms":[1]},{"type":14,"parms":[1]}]},
          {"Resp":"离开","ResList":[{"type":8,"parms":[]}]}]}]}],
         "moreevents":[{"JudList":[],"NpcName":"","SpeakContent":"","ChoseList":[
          {"Resp":"帮忙","ResList":[{"type":1,"parms":[3,0,0,1]}]},
          {"Resp":"越界","ResList":[{"type":0,"parms":[60,1]}]}]}],
         "StrList":[]}
        """;

    /// <summary>
    /// The task has one stage with one goal, so its stored progress is a single number.
    /// </summary>
    private const string Task3 = """
        {"alletasks":[{"id":3,"nme":"收集","zx":false,"pgs":[{"ms":"木材","items":[{"ms":"木材","type":1,"id":1,"v":5,"hit":100}]}]}]}
        """;

    private readonly string _dir = TestServer.NewTempDir();
    private GameServer _server = null!;
    private RawClient _client = null!;
    private string _account = null!;

    public async ValueTask InitializeAsync()
    {
        string ds = Path.Combine(_dir, "content", "Assets", "GameData", "DataSet");
        Directory.CreateDirectory(Path.Combine(ds, "SpeakStr"));
        Directory.CreateDirectory(Path.Combine(ds, "TaskFloor"));
        File.WriteAllText(Path.Combine(ds, "SpeakStr", "MapE_0.json"), Scripts);
        File.WriteAllText(Path.Combine(ds, "TaskFloor", "Task_3.json"), Task3);
        File.WriteAllText(Path.Combine(ds, "MakeRecs.json"), """[{"Id":0,"EId":0,"Items":[]},{"Id":1,"EId":1,"Items":[]}]""");
        _server = TestServer.StartWithContent(_dir);
        (_client, _, _) = await RawClient.LoginAsync(_server, "kid", "mac");
        var session = _server.Sessions.Single();
        _account = session.AccountKey!;
        _server.ChangeRecord(session, r =>
        {
            r.GD.OtherData[0].Vl[5] = 10;
            // Emptied so that granting blueprint 1 has to lengthen the list as well as set the
            // entry.
            r.GD.MakeRecs.Clear();
        });
    }

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await _server.StopAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private PlayerData Stored => _server.Store.Read(_account)!;

    /// <summary>
    /// Packs each row into its own Int32Array, keeping the order, which the server compares. Called
    /// with no rows it gives an empty report.
    /// </summary>
    private static Int32ArrayList Report(params int[][] rows)
    {
        var report = new Int32ArrayList();
        foreach (int[] row in rows)
        {
            report.Vll.Add(new Int32Array { Vl = { row } });
        }
        return report;
    }

    /// <summary>Sends a report and returns the (type, id) of its reply.</summary>
    private async Task<(int, int)> Send(params int[][] rows)
    {
        await _client.SendAsync(new Put { Type = 10, ID = 0, Content = Report(rows).ToByteString() });
        Put reply = await _client.ReceiveAsync();
        return (reply.Type, reply.ID);
    }

    [Fact]
    public async Task TheRowsOfAChoiceAreAppliedAndAnsweredOutsideFamilyTen()
    {
        // Two separate choices, each reported whole and in script order. The second has one row
        // for each of its four results.
        Assert.Equal((7, 0), await Send([0, 0, 5, -2], [0, 4, 3, 1, 1]));
        Assert.Equal((7, 0), await Send([2, 2, 1, 1], [4, 1], [5, 1], [0, 8, 1, 1, 1]));

        PlayerData record = Stored;
        // 10 of item 5 less the 2 handed over.
        Assert.Equal(8, record.GD.OtherData[0].Vl[5]);
        Assert.Equal(1, record.GD.OtherData[4].Vl[3]);
        // Follower 2 starts with its first-run stars; the row adds one.
        Assert.Equal(PlayerRecords.StarterFollowers.Single(f => f.Id == 2).Stars + 1, record.RL.Rl[2].Base[1]);
        Assert.True(record.GD.Recips[1]);
        // Blueprint 1 is entry 1, so entry 0 is filled in as not learned.
        Assert.Equal([false, true], record.GD.MakeRecs);
        Assert.Equal(1, record.GD.OtherData[8].Vl[1]);
    }

    /// <summary>
    /// All but one of these fail to match a choice exactly. The item 60 row does match a script
    /// choice, so it gets past that check and is refused because the record has no such counter.
    /// </summary>
    public static TheoryData<string, int[][]> Refused => new()
    {
        { "no rows", [] },
        { "a count no script gives", [[0, 0, 5, 1000]] },
        { "rows of a choice in another order", [[0, 4, 3, 1, 1], [0, 0, 5, -2]] },
        { "part of a choice", [[0, 0, 5, -2]] },
        { "an item beyond the record", [[0, 0, 60, 1]] },
        { "rows beyond a choice", [[0, 0, 5, -2], [0, 4, 3, 1, 1], [2, 2, 1, 1]] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task AReportThatFitsNoChoiceOrNoRecordIsRefusedAndChangesNothing(string what, int[][] rows)
    {
        PlayerData before = Stored;
        Assert.True((7, -1) == await Send(rows), what);
        Assert.Equal(before, Stored);
    }

    [Fact]
    public async Task ACountThatWouldFallBelowZeroIsRefused()
    {
        // With 1 in stock, -2 would leave -1. The building row of the same report would be fine
        // alone, yet building 3 stays at 0: a report is applied whole or not at all.
        _server.ChangeRecord(_server.Sessions.Single(), r => r.GD.OtherData[0].Vl[5] = 1);
        Assert.Equal((7, -1), await Send([0, 0, 5, -2], [0, 4, 3, 1, 1]));
        Assert.Equal(1, Stored.GD.OtherData[0].Vl[5]);
        Assert.Equal(0, Stored.GD.OtherData[4].Vl[3]);
    }

    [Fact]
    public async Task TaskProgressReportedAsFiveOneAndInTheRowsCountsOnce()
    {
        // A body with just the task id takes the task on and is answered in family 5. That reply
        // must be read here, or Send would later take it for its own.
        await _client.SendAsync(new Put { Type = 5, ID = 1, Content = new Int32Array { Vl = { 3 } }.ToByteString() });
        Assert.Equal(5, (await _client.ReceiveAsync()).Type);
        // The same step is now reported twice, first as 5/1 progress and then as a row of the
        // choice. No reply is awaited for the 5/1 progress, and the stored value must be 1, not 2.
        await _client.SendAsync(new Put { Type = 5, ID = 1, Content = new Int32Array { Vl = { 3, 0, 0, 1 } }.ToByteString() });
        Assert.Equal((7, 0), await Send([3, 3, 0, 0, 1]));
        Assert.Equal([1], Assert.Single(Stored.GD.Actask).Vs);
    }
}
