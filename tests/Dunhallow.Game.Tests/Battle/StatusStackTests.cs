/*
 * Checks how timed battle effects stack, tick, expire and fold into totals. Three tests drive one
 * SoloBuff by hand: AddBuff adds stacks, TimeDamage gives the damage of a coming step, and TimeD
 * then runs the timers down, reporting through sx and zj. The other two go through Battle.BuffAdd
 * and NewBuff, using the buff table and fighters of a BattleWorld.
 */
namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class StatusStackTests
{
    private readonly BattleWorld _w = new();

    [Fact]
    public void A_fourth_stack_under_a_cap_of_three_drops_the_oldest_and_restarts_every_timer()
    {
        var b = new SoloBuff(2, 10, 5f, -1, 1);
        b.AddBuff(20, 5f, -1, 1);
        b.AddBuff(30, 5f, -1, 1);
        bool sx = false, zj = false;
        Assert.False(b.TimeD(1f, ref sx, ref zj));

        // The total loses the dropped 10 and gains 40: 60 - 10 + 40 = 90. The new 6 seconds
        // replace the 4 left on the others.
        b.AddBuff(40, 6f, 2, 1);

        Assert.Equal([20, 30, 40], b.bfl.Select(s => s.value));
        Assert.Equal(90, b.allvalue);
        Assert.All(b.bfl, s => Assert.Equal(6f, s.tim));
        Assert.Equal(2, b.weizhi);
    }

    [Fact]
    public void Own_timers_multiply_the_whole_total_once_per_stack_and_end_one_by_one()
    {
        var b = new SoloBuff(1, 10, 2f, -1, 1);
        b.AddBuff(20, 3f, -1, 1);

        // (10 + 20) x 0.1 s x 2 stacks = 6.
        Assert.Equal(6f, b.TimeDamage(0.1f), 4);

        bool sx = false, zj = false;
        // This ends the 2 s stack and leaves 0.5 s on the other, which the 1 s step below uses up.
        Assert.False(b.TimeD(2.5f, ref sx, ref zj));
        Assert.True(sx);
        Assert.False(zj);
        Assert.Equal(20, b.allvalue);
        Assert.True(b.TimeD(1f, ref sx, ref zj));
        Assert.True(zj);
    }

    [Fact]
    public void A_shared_timer_counts_only_the_time_left_in_its_last_step()
    {
        var b = new SoloBuff(2, 100, 0.05f, -1, 1);

        // Only 0.05 s of the 0.1 s step is left, so 100 x 0.05 = 5, not 10.
        Assert.Equal(5f, b.TimeDamage(0.1f), 4);
        bool sx = false, zj = false;
        Assert.True(b.TimeD(0.1f, ref sx, ref zj));
        Assert.True(sx && zj);
    }

    [Theory]
    [InlineData(21, 2, 1)]
    [InlineData(31, 3, 1)]
    [InlineData(5, 0, 5)]
    public void The_fold_sums_attribute_effects_and_turns_reflection_codes_into_entries(int fj, int trigger, int type)
    {
        // The tens digit of fj becomes the trigger and the units digit the type: 21 gives (2, 1),
        // 5 gives (0, 5).
        _w.M.BuffList[3] = new BuffData { id = 3, type = 10, fj = (byte)fj, max = 1 };
        var armour = new SoloBuff(5, 20, 9f, -1, 1);
        armour.AddBuff(15, 9f, -1, 1);
        List<SoloBuff> list = [new SoloBuff(0, 10, 9f, -1, 1), armour, new SoloBuff(3, 7, 9f, -1, 1), new SoloBuff(6, 1, 9f, -1, 1)];

        Battle.BuffAdd(out var e, list, out var tank, out var stop, out var fjs);

        Assert.Equal(10, e[0]);
        Assert.Equal(35, e[7]);
        Assert.True(tank);
        Assert.False(stop);
        var entry = Assert.Single(fjs);
        Assert.Equal((trigger, type, 7), (entry.a, entry.t, entry.v));

        list.Add(new SoloBuff(20, 0, 3f, -1, 1));
        Battle.BuffAdd(out _, list, out _, out stop, out _);
        Assert.True(stop);
    }

    [Fact]
    public void Damage_over_time_is_scaled_by_the_bearer_and_a_follower_takes_at_least_half()
    {
        _w.Lineup(0, 1);
        var battle = _w.Start([0, 0]);
        var ee = battle.EEALL[0];
        var re = battle.REALL[0];
        foreach (var f in new BattleFighter[] { ee, re })
        {
            // The two effects add up to -80, which leaves 20 of 100; the follower's share stops at
            // 50.
            f.Effect[9] = -50;
            f.Effect[10] = -30;
        }

        ee.NewBuff(2, 100, 5f, 1, 100);
        re.NewBuff(2, 100, 5f, 100);

        Assert.Equal(20, ee.SBL[0].allvalue);
        Assert.Equal(50, re.SBL[0].allvalue);
        Assert.Equal(1, ee.SBL[0].weizhi);
        Assert.True(ee.upbuff);
        // Cleared by hand to show that a second stack of a buff already held does not raise it
        // again.
        ee.upbuff = false;
        ee.NewBuff(2, 100, 5f, 1, 100);
        Assert.False(ee.upbuff);
        Assert.Equal(2, ee.SBL[0].bfl.Count);
    }
}
