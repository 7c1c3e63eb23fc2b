using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Integration.Tests.Startup;
using Dunhallow.Server;

namespace Dunhallow.Integration.Tests.Battle;

/// <summary>
/// A content check: a new player's record, the content pack's first fights of the main line and the seeded
/// generator of the headless host. The first-run lineup must win them in order, as a new player meets them; the
/// strongest enemies of the first dungeon must still beat it. The fights are taken from the pack itself (the
/// spawn points of the first map, the guard's script, the first dungeon's events), so a change of balance in the
/// data shows here.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class FirstHourTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly ServedGame _game = new("first-hour");
    private readonly GameRun _run;

    public FirstHourTests(ITestOutputHelper output)
    {
        _output = output;
        _run = _game.Run;
    }

    public void Dispose() => _game.Dispose();

    private Manage M => _run.M!;

    private HeadlessHost Host => _run.Host;

    private int MainStage => M.playerData.GD.Taskl[0];

    [Fact]
    public void The_first_run_lineup_plays_the_main_line_s_first_stages_and_loses_to_the_strongest()
    {
        Assert.Equal([0], M.playerData.GD.BRl.Vl.Where(i => i >= 0));
        Assert.Equal(1, MainStage);

        // The steward at the hall, then wood for the storehouse, which he builds.
        Talk(script: 0, choice: 0);
        _run.StepUntil(() => MainStage == 2, "the main line's stage after the steward");
        M.ChangeCureeToServer(1, 5);
        _run.StepUntil(() => MainStage == 3, "the main line's stage after the wood");
        Talk(script: 0, choice: 0);
        _run.StepUntil(() => M.playerData.GD.OtherData[4].Vl[3] == 1, "the storehouse");

        // The farm's hares, herbs, the forest wolves: the first map's fights, in the main line's order.
        for (int k = 0; k < 3; k++)
            Won(Spawned(enemy: 0), "a hare of the first map");
        _run.StepUntil(() => MainStage == 4, "the main line's stage after the hares");
        M.ChangeCureeToServer(5, 3);
        _run.StepUntil(() => MainStage == 5, "the main line's stage after the herbs");
        for (int k = 0; k < 3; k++)
            Won(Spawned(enemy: 1), "a forest wolf of the first map");
        _run.StepUntil(() => MainStage == 6, "the main line's stage after the wolves");
        Won(Scripted(script: 4, node: 1, choice: 0), "the guard's call to arms");

        // The first dungeon at its first level: its wolves, then its guardian, the wolf king of the main line.
        Enter(dungeon: 0, level: 0);
        Won(DungeonEvent("RPList", enemy: 1), "the first dungeon's wolves");
        Won(DungeonEvent("Guardian", enemy: 2), "the first dungeon's guardian");
        _run.StepUntil(() => MainStage == 7, "the main line's stage after the wolf king");

        // The same guardian at the dungeon's last level is out of a new player's reach.
        Leave();
        Enter(dungeon: 0, level: M.FBList[0].lvs.Count - 1);
        Lost(DungeonEvent("Guardian", enemy: 2), "the guardian at the first dungeon's last level");
    }

    /// <summary>A walk-in enemy made from the first candidate of the map's spawn points that brings <paramref name="enemy"/>.</summary>
    private Action Spawned(int enemy)
    {
        var candidate = M.MapEventTra!.GetComponentsInChildren<RefershPoint>(true)
            .SelectMany(p => p.PointList)
            .First(c => c.type == RefershPoint.PointInfor.EventType.触发事件怪物 && c.ids.SequenceEqual([enemy]));
        return () =>
        {
            var fe = Host.Scene.CreateObject("Enemy").AddComponent<FieldEvent>();
            (fe.type, fe.ID, fe.Lv, fe.et, fe.ids) = (FieldEvent.EventType.对战, candidate.ID, candidate.Lv, (byte)(candidate.cate / 10), candidate.ids);
            fe.TriggerEvent();
        };
    }

    /// <summary>Plays a map script as its event does (the first node whose conditions hold) and picks a choice.</summary>
    private void Talk(int script, int choice)
    {
        var sub = M.MapEventList.allevents[script].SubList.First(n => EventJudge.AllHold(n.JudList, M));
        sub.TiggerAdd(sub.ChoseList[choice], () => { });
        Host.RunFrames(2);
    }

    private Action Scripted(int script, int node, int choice) => () =>
    {
        var sub = M.MapEventList.allevents[script].SubList[node];
        sub.TiggerAdd(sub.ChoseList[choice], () => { });
    };

    /// <summary>The enemy event of the placed dungeon under <paramref name="under"/> that brings <paramref name="enemy"/> alone.</summary>
    private Action DungeonEvent(string under, int enemy) => () =>
    {
        static bool Below(SceneObject? o, string name) => o != null && (o.Name == name || Below(o.Parent, name));
        var candidates = M.FBTra!.GetComponentsInChildren<RefershPoint>(true)
            .Where(p => Below(p.SceneObject, under))
            .SelectMany(p => p.PointList)
            .Where(c => c.type == RefershPoint.PointInfor.EventType.触发事件怪物 && c.ids.SequenceEqual([enemy]));
        var placed = M.FBTra!.GetComponentsInChildren<FieldEvent>(true)
            .FirstOrDefault(f => Below(f.SceneObject, under) && f.type == FieldEvent.EventType.对战 && f.ids.SequenceEqual([enemy]));
        if (placed != null)
        {
            placed.TriggerEvent();
            return;
        }
        var c = candidates.First();
        var fe = Host.Scene.CreateObject("Enemy").AddComponent<FieldEvent>();
        (fe.type, fe.ID, fe.Lv, fe.et, fe.ids) = (FieldEvent.EventType.对战, c.ID, c.Lv, (byte)(c.cate / 10), c.ids);
        fe.TriggerEvent();
    };

    private void Enter(int dungeon, int level)
    {
        M.GoFB(dungeon, level);
        _run.StepUntil(() => M.is_fb == dungeon && M.player_state == 0, "the dungeon");
    }

    private void Leave()
    {
        M.LeaveFB();
        _run.StepUntil(() => M.is_fb < 0, "the field");
    }

    private void Won(Action start, string what) => Assert.True(Fight(start, what), what + ": lost");

    private void Lost(Action start, string what) => Assert.False(Fight(start, what), what + ": won");

    private bool Fight(Action start, string what)
    {
        start();
        _run.StepUntil(() => Host.Scene.FindComponents<Game.Battle>().Count == 1, what + ": the battle");
        var battle = Host.Scene.FindComponents<Game.Battle>()[0];
        _run.StepUntil(() => battle.over, what + ": the end of the battle", 120);
        _output.WriteLine($"{what}: {(battle.Won == true ? "won" : "lost")} after {battle.BattleTime:F1} s, " +
            string.Join(", ", battle.REALL.Select(r => $"{r.HpNow:F0}/{r.BaseAttribute[0]:F0}")) + " against " +
            string.Join(", ", battle.EEALL.Select(e => $"{e.HpNow:F0}/{e.BaseAttribute[1]:F0}")));
        bool won = battle.Won == true;
        if (won)
        {
            _run.StepUntil(() => M.jszt != 4, what + ": the settlement");
            Host.RunFrames(2);
            battle.Spoils!.BTN!.Press();
        }
        else
        {
            M.ConfirmOk!();
        }
        _run.StepUntil(() => M.player_state == 0 && battle.SceneObject.IsDestroyed, what + ": back to the field");
        return won;
    }
}
