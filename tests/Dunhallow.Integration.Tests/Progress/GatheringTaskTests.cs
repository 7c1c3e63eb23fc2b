using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Integration.Tests.Startup;

namespace Dunhallow.Integration.Tests.Progress;

/// <summary>
/// The game's own client gathers at the first map's spots as a player does (the spot's event, its strip, its
/// timer on the server's ticks) and finishes the main line's wood stage with what it gathered: the server keeps
/// every gain and every report.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class GatheringTaskTests : IDisposable
{
    private readonly ServedGame _game = new("gather-task");

    public void Dispose() => _game.Dispose();

    private Manage M => _game.M;

    [Fact]
    public async Task Gathered_wood_finishes_the_wood_stage_and_the_server_keeps_every_gain()
    {
        var run = _game.Run;
        var sub = M.MapEventList.allevents[0].SubList.First(n => EventJudge.AllHold(n.JudList, M));
        sub.TiggerAdd(sub.ChoseList[0], () => { });
        run.StepUntil(() => M.playerData.GD.Taskl[0] == 2, "the wood stage after the steward");
        string account = _game.Server.Sessions.Single().AccountKey!;

        Gather(M.MapEventTra!.GetComponentsInChildren<FieldEventUI>(true).First(f => f.type == FieldEvent.EventType.资源 && f.ID == 5));
        int gathered = 1;
        for (int round = 0; round < 200 && M.playerData.GD.Taskl[0] == 2; round++)
        {
            var spawned = M.MapEventTra!.GetComponentsInChildren<RefershPoint>(true)
                .SelectMany(p => p.SceneObject.GetComponentsInChildren<FieldEventUI>(true))
                .FirstOrDefault(f => f.type == FieldEvent.EventType.资源 && !f.SceneObject.IsDestroyed);
            if (spawned != null)
            {
                Gather(spawned);
                gathered++;
                continue;
            }
            int clock = await _game.Server.TickNowAsync();
            run.StepUntil(() => M.gameTime == clock, "the clock tick");
        }

        run.StepUntil(() => M.playerData.GD.Taskl[0] == 3, "the hares stage after the wood");
        Assert.True(gathered >= 2, "wood came from the spawn points");
        var stored = _game.Server.Store.Read(account)!.GD;
        Assert.Equal(3, stored.Taskl[0]);
        foreach (int item in new[] { 1, 2, 5, 8, 10 })
            Assert.Equal(M.playerData.GD.OtherData[0].Vl[item], stored.OtherData[0].Vl[item]);
    }

    /// <summary>Stands the player at a gathering spot, runs its event and steps until its strip has given and freed the player.</summary>
    private void Gather(FieldEvent spot)
    {
        var at = spot.SceneObject.Position;
        M.PlayerTra!.Position = new Microsoft.Xna.Framework.Vector3(at.X, at.Y, M.PlayerTra.Position.Z);
        spot.SceneObject.SetActive(true); // as walking into the spot shows its marker
        Assert.True(spot.FindEvent());
        _game.Run.StepUntil(() => M.player_state == 0, "the gathering strip");
        _game.Run.Host.RunFrames(2);
    }
}
