/*
 * Plays whole battles with both sides acting, from a fixed seed to the end, and checks their
 * outcome. `RunToEnd` must return true before the result is read, since `Won` stays null while a
 * battle is undecided.
 */
namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class HeadlessBattleTests
{
    [Fact]
    public void A_seeded_six_against_six_battle_is_won_the_same_way_every_time()
    {
        (bool?, float, float[]) Run(int drift)
        {
            // Only the `Drift` generator differs between the runs, so equal results show that its
            // draws do not touch the battle's own random sequence.
            var w = new BattleWorld(seed: 42) { Drift = new Dunhallow.Engine.GameRandom(drift) };
            var battle = w.Start([0, 0, 1, 1, 2, 2], type: 2);
            Assert.True(w.RunToEnd(battle));
            return (battle.Won, battle.BattleTime, battle.REALL.Select(r => r.AllDamage).ToArray());
        }

        var first = Run(1);
        var second = Run(99);

        Assert.True(first.Item1);
        Assert.Equal(first.Item2, second.Item2);
        Assert.Equal(first.Item3, second.Item3);
    }

    [Fact]
    public void A_seeded_battle_against_a_boosted_boss_is_lost()
    {
        var w = new BattleWorld(seed: 7);

        var battle = w.Start([1], type: 3, hp: 1000, att: 20);
        Assert.True(w.RunToEnd(battle));

        Assert.False(battle.Won);
        Assert.Empty(battle.REList);
        Assert.Contains(battle.EEList, e => !e.die);
        // Confirming the finished battle is what sets `player_state` to 0.
        w.Confirm();
        Assert.Equal(0, w.M.player_state);
    }
}
