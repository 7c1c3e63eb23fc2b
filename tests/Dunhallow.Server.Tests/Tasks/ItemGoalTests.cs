using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Tasks;

/// <summary>
/// Item goals against a raw client that sends what it likes. Content: task 1 (five of item 5, then a talk), task 2
/// (two of item 6, moved by a script), a dungeon spot of item 5 at level 10 (so its gathering has no timer) and the
/// script of map 0 with a choice that gives three of item 5 and one that gives task 2 its two.
/// </summary>
public sealed class ItemGoalTests : ContentServerTest
{
    private const string Herbs = """
        {"alletasks":[{"id":1,"nme":"采药","pgs":[
          {"items":[{"ms":"草药","type":1,"id":5,"v":5,"hit":100}]},
          {"items":[{"ms":"交谈","type":0,"id":0,"v":1,"hit":100}]}]}]}
        """;

    private const string Ore = """
        {"alletasks":[{"id":2,"nme":"矿石","pgs":[{"items":[{"ms":"矿石","type":1,"id":6,"v":2,"hit":100}]}]}]}
        """;

    private const string Dungeon = """
        {"root": {"name": "FB", "children": [{"name": "Marker", "components": [
          {"type": "Dunhallow.Game.FieldEventUI", "fields": {"type": 3, "ID": 5, "Lv": 10, "et": 4}}]}]}}
        """;

    private const string Script = """
        {"allevents":[{"ID":0,"SubList":[{"ChoseList":[
          {"Resp":"收下","ResList":[{"type":0,"parms":[5,3]}]},
          {"Resp":"挖矿","ResList":[{"type":1,"parms":[2,0,0,2]}]}]}]}]}
        """;

    protected override IEnumerable<(string Path, string Text)> Content =>
    [
        ("DataSet/TaskFloor/Task_1.json", Herbs),
        ("DataSet/TaskFloor/Task_2.json", Ore),
        ("DataSet/SpeakStr/MapE_0.json", Script),
        ("FBEvent/0.castwork", Dungeon),
    ];

    public override async ValueTask InitializeAsync()
    {
        await base.InitializeAsync();
        foreach (int task in new[] { 1, 2 })
        {
            await Client.SendAsync(5, 1, new Int32Array { Vl = { task } });
            await Client.ReceiveAsync();
        }
    }

    /// <summary>Sends "type/id v v v" messages in order; a 10/0 carries its values as one report row.</summary>
    private async Task Send(string messages)
    {
        foreach (string message in messages.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] parts = message.Split(' ');
            int[] pair = [.. parts[0].Split('/').Select(int.Parse)];
            var values = new Int32Array { Vl = { parts.Skip(1).Select(int.Parse) } };
            await Client.SendAsync(pair[0], pair[1], pair[0] == 10 ? new Int32ArrayList { Vll = { values } } : values);
        }
        await Client.DrainWithProbeAsync();
    }

    [Theory]
    // Reports without a gain, or beyond it, count no more than the record gained.
    [InlineData("5/0 1 5 3", 0)]
    [InlineData("5/0 1 5 4; 2/5 0 5 2", 2)]
    [InlineData("5/0 1 5 3; 5/0 1 5 3; 2/5 0 5 3", 3)]
    [InlineData("5/0 1 5 3; 2/5 0 5 3; 5/0 1 5 3", 3)]
    // A true client: the report before its gathering or its script, or after a gain the server made.
    [InlineData("5/0 1 5 3; 2/5 0 5 3", 3)]
    [InlineData("5/0 1 5 2; 2/5 0 5 2; 5/0 1 5 2; 2/5 0 5 2", 4)]
    [InlineData("2/5 0 5 3; 5/0 1 5 3", 3)]
    [InlineData("5/0 1 5 3; 10/0 0 0 5 3", 3)]
    public async Task AnItemGoalCountsNoMoreThanTheRecordGainedOfItsItem(string messages, int counted)
    {
        await Send(messages);

        Assert.Equal(counted, Stored.Actask.Single(a => a.Id == 1).Vs[0]);
    }

    [Fact]
    public async Task TheGainThatCompletesAWaitingReportMovesTheStage()
    {
        await Send("5/0 1 5 5");
        Assert.Equal(1, Stored.Taskl[1]);

        await Client.SendAsync(2, 5, new Int32Array { Vl = { 0, 5, 5 } });
        Put push = await Client.ReceiveAsync();

        Assert.Equal((5, 0), (push.Type, push.ID));
        var change = Assert.Single(OnlinChane.Parser.ParseFrom(push.Content).Ocs);
        Assert.Equal((3, 1, 2, 1), (change.R, change.A, change.T, change.V));
        Assert.Equal((2, 5), (Stored.Taskl[1], Stored.OtherData[0].Vl[5]));
    }

    [Fact]
    public async Task AnItemGrantedByAPushCountsForTheReportThatFollowsIt()
    {
        await Server.GrantItemAsync(Server.Sessions.Single(), 5, 3);
        await Client.ReceiveAsync();

        await Send("5/0 1 5 3; 5/0 1 5 3");

        Assert.Equal(3, Stored.Actask.Single(a => a.Id == 1).Vs[0]);
    }

    [Theory]
    [InlineData(0, "5/1 2 0 0 2", 100)]
    [InlineData(0, "5/1 2 0 0 5", 1)]
    [InlineData(1, "5/1 2 0 0 2", 1)]
    public async Task ScriptedProgressOfAnItemGoalMustBeGivenByAScriptOfThePlayersMap(int map, string messages, int stage)
    {
        await Client.SendAsync(4, 0, new PlayerPos { MapID = map });

        await Send(messages);

        Assert.Equal(stage, Stored.Taskl[2]);
    }
}
