/*
 * Starts a new player on a local server and follows the first task from its acceptance to its
 * third stage. The test reports an event on the client, steps until the stage number in Taskl[0]
 * moves, and reads the tracker text. The server's stored record is checked at the start and at the
 * end.
 */
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;

namespace Dunhallow.Integration.Tests.Progress;

/// <summary>The first run's task against the local server, with the real content pack on both sides.</summary>
[Collection(ClientCollection.Name)]
public sealed class FirstTaskTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and the search for the content folder
    /// starts from its directory, so call it without an argument.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    [Fact]
    public async Task TheFirstTaskIsAcceptedOnceAndReportedEventsMoveItOn()
    {
        await using var server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = HeadlessClient.TempDir("server"),
            ContentDir = ContentRoot(),
            TickInterval = TimeSpan.Zero,
        });
        server.Start();
        using var client = new HeadlessClient(server.Port, new ContentAssetStore(ContentRoot()));
        var m = client.M;
        m.TaskTrackTxt = client.Scene.CreateObject("TaskTrack").AddComponent<Text>();
        // Attached before BeginStart, so the acceptance line logged during start-up is caught.
        using var log = TestLogs.Attach();

        m.BeginStart("tap-first", "kid-first", "mac-first", true);
        client.StepUntil(() => m.begin, "start-up");

        // Single fails on a second matching line too, which is what proves the task was accepted
        // only once.
        Assert.Single(log.Infos, l => l == "提示：接受新任务【重建Dunhallow】");
        var accepted = Assert.Single(m.playerData.GD.Actask);
        Assert.Equal((0, true, 1), (accepted.Id, accepted.Istrack, m.playerData.GD.Taskl[0]));
        Assert.StartsWith("重建Dunhallow：\n前往议事厅　0/1\n", m.TaskTrackTxt.Value);
        Assert.Equal(0, m.player_state);
        string account = server.Sessions.Single().AccountKey!;
        Assert.Single(server.Store.Read(account)!.GD.Actask);

        // One report for the current map fills the 0/1 goal and moves the stage from 1 to 2.
        m.AddTaskItem(7, m.playerData.GD.MapID, 1);
        client.StepUntil(() => m.playerData.GD.Taskl[0] == 2, "stage 2 from the map entry");
        Assert.StartsWith("重建Dunhallow：\n木材　0/5\n", m.TaskTrackTxt.Value);

        // Five wood fill the 0/5 goal in one call, so the stage goes straight to 3.
        m.ChangeCureeToServer(1, 5);
        client.StepUntil(() => m.playerData.GD.Taskl[0] == 3, "stage 3 from the wood");
        Assert.StartsWith("重建Dunhallow：\n野兔　0/3\n", m.TaskTrackTxt.Value);
        // The client's stage does not show that the server has kept the wood, so the store is
        // awaited as well.
        client.StepUntil(() => server.Store.Read(account)!.GD.OtherData[0].Vl[1] == 5, "the wood report");
        Assert.Equal(3, server.Store.Read(account)!.GD.Taskl[0]);
    }
}
