/*
 * Runs one battle from loading to the return to the field, with templates read from the content
 * pack by the manager's own load routines. The manager's ToBattle starts it, the fight plays
 * itself out, and the test answers the settlement and closes the summary.
 */
using Dunhallow.Engine;

namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class ContentBattleTests
{
    [Fact]
    public void The_starter_runs_a_battle_from_the_content_pack_s_templates_to_its_end()
    {
        var w = new BattleWorld(seed: 11, assets: new ContentAssetStore(BattleWorld.ContentRoot()));
        var m = w.M;
        // The templates BattleWorld put in are dropped, so those found later can only have come
        // from the routines started below.
        m.CommonPreList = new();
        m.EnemyTeamType = new();
        m.MainCamerTra = w.Scene.CreateObject("Camera");
        m.LoadCanvasTra = w.Scene.CreateObject("LoadCanvas");
        var loads = new[] { m.StartRoutine(m.LoadVaultryCastwork()), m.StartRoutine(m.LoadVaultryBattleEnemyTeams()), m.StartRoutine(m.LoadVaultryFireCastwork()) };
        Until(w, () => loads.All(l => !l.IsRunning));
        Assert.Equal([0, 1, 2, 3, 4, 5, 8], m.EnemyTeamType.Keys.Order());
        Assert.Contains("圆环", m.FireObj.Keys);

        m.ToBattle(10, 2, [0, 0, 1, 1, 2, 2], 0, 0, 0);
        Until(w, () => w.Scene.FindComponents<Battle>().Count == 1);
        var battle = w.Scene.FindComponents<Battle>()[0];

        Assert.Equal((6, 6), (battle.EEALL.Count, battle.REALL.Count));
        Assert.True(w.RunToEnd(battle));
        Assert.True(battle.Won);
        Assert.Equal(4, m.jszt);
        w.Settle(0);
        battle.Spoils!.BTN!.Press();
        w.Step();
        Assert.Equal(0, m.player_state);
    }

    /// <summary>Steps frames until the condition holds, giving the store's loads on the thread pool time to finish.</summary>
    private static void Until(BattleWorld w, Func<bool> condition)
    {
        // The limit is real time, since a count of frames says nothing about how long the disk
        // takes.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the content never loaded");
            w.Step();
            Thread.Sleep(1);
        }
    }
}
