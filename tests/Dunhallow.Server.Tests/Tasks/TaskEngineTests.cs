/*
 * Writes three task files into a temporary content folder, starts a server on it and drives the
 * tasks through one client's messages. Message 5/1 with one value accepts a task, 5/1 with four
 * values reports scripted progress, 5/2 gives a task up and 5/0 reports an event. Status reads the
 * reply to a request, Pushed collects stage changes caused by reports, and Stored shows the saved
 * result. In the record, Taskl holds the stage by task id (0 not taken, 100 finished) and Actask
 * holds accepted tasks with their counters.
 */
using Dunhallow.Server.Storage;
using Dunhallow.Proto;
using Dunhallow.Server.Tables;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Tasks;

/// <summary>
/// The task engine and the currency reports against a logged-in raw client. Content: task 1 "巡逻"
/// (two ticks; then map 2 and three of item 5), task 2 "主线" (fixed: the night period; then two of a
/// scripted goal), task 3 a broken file.
/// </summary>
public sealed class TaskEngineTests : IAsyncLifetime
{
    private const string Patrol = """
        {"alletasks":[{"id":1,"nme":"巡逻","zx":false,"pgs":[
          {"ms":"等待","items":[{"ms":"时间","type":3,"id":0,"v":2,"hit":100}]},
          {"ms":"出发","items":[{"ms":"到达","type":7,"id":2,"v":1,"hit":100},{"ms":"木材","type":1,"id":5,"v":3,"hit":50}]}]}]}
        """;

    /// <summary>
    /// The zx flag is what makes this task refuse to be given up; Patrol has it false.
    /// </summary>
    private const string MainLine = """
        {"alletasks":[{"id":2,"nme":"主线","zx":true,"pgs":[
          {"ms":"夜晚","items":[{"ms":"夜行","type":6,"id":1,"v":1,"hit":100}]},
          {"ms":"对话","items":[{"ms":"交谈","type":0,"id":0,"v":2,"hit":100}]}]}]}
        """;

    private readonly string _dir = TestServer.NewTempDir();
    private GameServer _server = null!;
    private RawClient _client = null!;
    private string _account = null!;

    /// <summary>
    /// The files must exist before the server starts, since it is started on this folder. The
    /// account key is taken after the login, when the only session is the client's.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        string tasks = Path.Combine(_dir, "content", "Assets", "GameData", "DataSet", "TaskFloor");
        Directory.CreateDirectory(tasks);
        File.WriteAllText(Path.Combine(tasks, "Task_1.json"), Patrol);
        File.WriteAllText(Path.Combine(tasks, "Task_2.json"), MainLine);
        // Cut off in the middle of the JSON: the server must still start and serve the other two
        // tasks.
        File.WriteAllText(Path.Combine(tasks, "Task_3.json"), "{\"alletasks\":[{\"id\":3,");
        _server = TestServer.StartWithContent(_dir);
        (_client, _, _) = await RawClient.LoginAsync(_server, "kid", "mac");
        _account = _server.Sessions.Single().AccountKey!;
    }

    /// <summary>
    /// The folder goes last, after the server that works in it has stopped.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await _server.StopAsync();
        Directory.Delete(_dir, recursive: true);
    }

    private GameData Stored => _server.Store.Read(_account)!.GD;

    private static ByteString Ints(params int[] values) => new Int32Array { Vl = { values } }.ToByteString();

    private Task Send(int type, int id, params int[] values) =>
        _client.SendAsync(new Put { Type = type, ID = id, Content = Ints(values) });

    /// <summary>The status of the type-5 reply to a request that waits.</summary>
    private async Task<int> Status(int id, params int[] values)
    {
        // Takes the next message as the reply, so no push may be waiting: pushes are 5/0 as well
        // and would be mistaken for it.
        await Send(5, id, values);
        Put reply = await _client.ReceiveAsync();
        Assert.Equal((5, 0), (reply.Type, reply.ID));
        return OnlinChane.Parser.ParseFrom(reply.Content).Zt;
    }

    /// <summary>The task changes pushed for the reports sent so far.</summary>
    private async Task<List<(int Task, int Stage, int From)>> Pushed()
    {
        var changes = new List<(int, int, int)>();
        // Reports get no reply of their own, so the probe marks the point up to which messages
        // were handled. Each change becomes task, new stage, previous stage; (1, 2, 1) is task 1
        // going from stage 1 to 2.
        foreach (Put put in await _client.DrainWithProbeAsync())
        {
            Assert.Equal((5, 0), (put.Type, put.ID));
            var oc = OnlinChane.Parser.ParseFrom(put.Content);
            Assert.Equal(0, oc.Zt);
            changes.AddRange(oc.Ocs.Select(c => { Assert.Equal(3, c.R); return (c.A, c.T, c.V); }));
        }
        return changes;
    }

    [Fact]
    public async Task AcceptanceAnswersZeroOnceThenThree()
    {
        Assert.Equal(0, await Status(1, 1));
        Assert.Equal(3, await Status(1, 1));

        Accept accepted = Assert.Single(Stored.Actask);
        Assert.Equal((1, true), (accepted.Id, accepted.Istrack));
        // One counter per goal of the current stage, and the first stage has one goal.
        Assert.Equal([0], accepted.Vs);
        Assert.Equal(1, Stored.Taskl[1]);
    }

    /// <summary>
    /// Task 3 has a broken file, 4 and 100 have none, and -1 and int.MaxValue also test that the id
    /// is checked before it is used as an index.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(100)]
    [InlineData(int.MaxValue)]
    public async Task TasksWithoutAReadableFileAreRefused(int id)
    {
        Assert.Equal(1, await Status(1, id));
        Assert.Empty(Stored.Actask);
        Assert.All(Stored.Taskl, s => Assert.Equal(0, s));
    }

    [Fact]
    public async Task ReportedEventsMoveTheStageAndTheEndFinishesTheTask()
    {
        Assert.Equal(0, await Status(1, 1));

        // The values are goal type, goal id and amount. The first report brings the counter to 1
        // of 2 and pushes nothing; the second completes the stage, and the counters restart as two
        // zeros for the two goals of stage 2.
        await Send(5, 0, 3, 0, 1);
        Assert.Empty(await Pushed());
        await Send(5, 0, 3, 0, 1);
        Assert.Equal([(1, 2, 1)], await Pushed());
        Assert.Equal(2, Stored.Taskl[1]);
        Assert.Equal([0, 0], Stored.Actask[0].Vs);

        // The position goes first, so that the player is on map 2 when the arrival there is
        // reported.
        await _client.SendAsync(4, 0, new PlayerPos { MapID = 2 });
        await Send(5, 0, 7, 2, 1);
        // An item gain is reported before the gathering's own report of it, as the client sends them.
        await Send(5, 0, 1, 5, 2);
        await Send(2, 5, 0, 5, 2);
        await Send(5, 0, 1, 5, 1);
        await Send(2, 5, 0, 5, 1);
        Assert.Equal([(1, 100, 2)], await Pushed());
        Assert.Equal(100, Stored.Taskl[1]);
        // A finished task leaves the accepted list, but its stage stays at 100, and that is why
        // accepting it again answers 3.
        Assert.Empty(Stored.Actask);
        Assert.Equal(3, await Status(1, 1));
    }

    /// <summary>
    /// Three values go out as an event report, four as scripted progress. The open goal is type 3,
    /// id 0, so rows miss it by type, by id, or by an amount of 0 or 2. Others are too short, name
    /// a task that was not accepted or give a negative stage.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 1 })]
    [InlineData(new[] { 3, 1, 1 })]
    [InlineData(new[] { 3, 0, 2 })]
    [InlineData(new[] { 3, 0, 0 })]
    [InlineData(new[] { 6, 9, 1 })]
    [InlineData(new[] { 7, 3, 1 })]
    [InlineData(new[] { 1, 5000, 1 })]
    [InlineData(new[] { 3, 0 })]
    [InlineData(new[] { 2, 0, 0, 1 })]
    [InlineData(new[] { 1, -1, 0, 1 })]
    [InlineData(new[] { 1, 0, 0, 0 })]
    [InlineData(new[] { 1, 0, 1, 1 })]
    public async Task BadReportsChangeNothingAndGetNoReply(int[] body)
    {
        Assert.Equal(0, await Status(1, 1));

        await Send(5, body.Length == 4 ? 1 : 0, body);

        Assert.Empty(await Pushed());
        Assert.Equal([0], Stored.Actask[0].Vs);
    }

    [Fact]
    public async Task ScriptedProgressCountsOnlyForTheCurrentStage()
    {
        Assert.Equal(0, await Status(1, 2));
        await Send(5, 0, 6, 1, 1);
        Assert.Equal([(2, 2, 1)], await Pushed());

        // The second value is the stage counted from zero. Task 2 is in its second stage, so 0
        // names the past stage and is ignored, while 1 counts and leaves the counter at 1.
        await Send(5, 1, 2, 0, 0, 1);
        await Send(5, 1, 2, 1, 0, 1);
        Assert.Empty(await Pushed());
        Assert.Equal([1], Stored.Actask[0].Vs);
        // Five is more than the one still needed, and the surplus does not stop the stage from
        // completing.
        await Send(5, 1, 2, 1, 0, 5);
        Assert.Equal([(2, 100, 2)], await Pushed());
    }

    [Fact]
    public async Task OnlyAnAcceptedTaskThatIsNotFixedCanBeGivenUp()
    {
        Assert.Equal(0, await Status(1, 1));
        Assert.Equal(0, await Status(1, 2));

        // Task 2 is fixed and task 4 was not accepted, so both answer 1. Giving up task 1 sets its
        // stage back to 0, not 100, which is why it can be accepted again at the end.
        Assert.Equal(1, await Status(2, 2));
        Assert.Equal(1, await Status(2, 4));
        Assert.Equal(0, await Status(2, 1));

        Assert.Equal([2], Stored.Actask.Select(a => a.Id));
        Assert.Equal((0, 1), (Stored.Taskl[1], Stored.Taskl[2]));
        Assert.Equal(0, await Status(1, 1));
    }

    [Fact]
    public async Task CurrencyReportsAreKeptWithinBounds()
    {
        await Send(2, 5, 0, 4, 10);
        // This would take the balance from starter + 10 to -1, and the next report would overflow
        // an int. Both are dropped whole, not clamped, so the balance stays at starter + 10. The
        // next two indexes lie just outside the item list on either side.
        await Send(2, 5, 0, 4, -(PlayerRecords.StarterLing + 11));
        await Send(2, 5, 0, 4, int.MaxValue);
        await Send(2, 5, 0, TestServer.Sizes.Items, 1);
        await Send(2, 5, 0, -1, 1);
        await Send(2, 5, 0, 7, 3);
        await Send(2, 5, 0, 7, -3);

        Assert.Empty(await _client.DrainWithProbeAsync());
        Assert.Equal((PlayerRecords.StarterLing + 10, 0), (Stored.OtherData[0].Vl[4], Stored.OtherData[0].Vl[7]));
    }
}
