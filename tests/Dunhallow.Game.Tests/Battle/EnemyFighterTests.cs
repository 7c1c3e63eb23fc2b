/*
 * Checks how enemy fighters get their numbers, take hits and effects, fall, revive and heal. xUnit
 * makes a new instance of the class for each test case, so each works on its own `BattleWorld`. A
 * test edits the records first, then starts a battle through `Quiet` or `_w.Start`, and then
 * strikes an enemy directly or moves time on with `_w.Step`. For an enemy, `BaseAttribute[0]` is
 * attack and `BaseAttribute[1]` is maximum health; followers keep their health at index 0 instead.
 */
namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class EnemyFighterTests
{
    private readonly BattleWorld _w = new();

    /// <summary>A battle against enemies that never act, with no followers able to deal damage.</summary>
    private Battle Quiet(int[] ids, int lv = 10, int hp = 0, int att = 0, bool wb = false, int tjLv = 0, byte type = 1)
    {
        // Must come before Start, so that the battle begins with fighters that are already
        // harmless.
        _w.Harmless();
        return _w.Start(ids, lv, type, hp, att, wb, tjLv);
    }

    /// <summary>
    /// Against the first row, the boosts of the second triple attack (81 to 243) and multiply
    /// health by five (129 to 645), and challenge level 2 multiplies health by five again (3225).
    /// The `wb` flag replaces health alone: attack and the health skill's value stay at 81 and 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false, 81, 129, 2)]
    [InlineData(40, 20, 0, false, 243, 645, 7)]
    [InlineData(40, 20, 2, false, 535, 3225, 33)]
    [InlineData(0, 0, 0, true, 81, 30000000, 2)]
    public void Numbers_scale_with_level_boosts_and_challenge_level(int hp, int att, int tjLv, bool wb, int attack, int health, int healthSkill)
    {
        var ee = _w.Start([1, 1, 1], 10, 1, hp, att, wb, tjLv).EEALL[0];

        Assert.Equal(attack, ee.BaseAttribute[0]);
        Assert.Equal(health, ee.BaseAttribute[1]);
        Assert.Equal(health, ee.HpNow);
        Assert.Equal(106, ee.BaseAttribute[5]);
        Assert.Equal(106, ee.BaseValue);
        Assert.Equal((150, 100), (ee.BaseAttribute[7], ee.BaseAttribute[8]));
        Assert.Equal(attack, ee.SKL[0].attvalue[0].v);
        Assert.Equal((5, healthSkill), (ee.SKL[1].attvalue[0].t, ee.SKL[1].attvalue[0].v));
    }

    [Fact]
    public void Rows_of_the_record_add_attributes_regeneration_and_effects()
    {
        // Rows starting with 0 end up in an attribute or in `Effect`; the row starting with 1
        // becomes an entry in `SBL`, whose total also shows in `Effect[0]`.
        _w.M.EnemyList[0].add = [new ThreeVaue(0, 24, 3), new ThreeVaue(0, 9, 15), new ThreeVaue(1, 0, 50)];

        var ee = _w.Start([0]).EEALL[0];

        Assert.Equal(3, ee.BaseAttribute[24]);
        Assert.Equal(15, ee.Effect[25]);
        Assert.Equal(40, ee.SBL.Single().allvalue);
        Assert.Equal(40, ee.Effect[0]);
    }

    /// <summary>
    /// Armour 53 against the level value 106 blocks half, so 100 deals 50, and 100 x 1.2 x 1.5 x
    /// 0.5 gives 90. Type 1 ignores armour, type 4 suffers half its effect (75), and a negative
    /// part deals 0 instead of healing.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100, 100, 0, 50)]
    [InlineData(0, 100, 120, 150, 0, 90)]
    [InlineData(1, 100, 100, 100, 0, 100)]
    [InlineData(4, 100, 100, 100, 0, 75)]
    [InlineData(0, 100, 100, 100, 10, 55)]
    [InlineData(0, -20, 100, 100, 0, 0)]
    public void A_hit_passes_armour_and_resistance_as_ratios_of_the_level_value(int type, int v, float attMore, int crit, int flat, float dealt)
    {
        var battle = Quiet([0]);
        var ee = battle.EEALL[0];
        ee.BaseAttribute[2] = 53;
        ee.BaseAttribute[10 + type] = flat;
        // Brings the values derived from the attributes up to date after the direct edits above.
        ee.UpDataAttribute();

        float x = ee.Damage([new TwoVaue(type, v)], attMore, crit, 100);

        Assert.Equal(dealt, x, 3);
        Assert.Equal(129 - dealt, ee.HpNow, 3);
        Assert.Equal((int)MathF.Ceiling(dealt), battle.Tjs[4]);
    }

    [Fact]
    public void A_hit_cap_limits_every_hit_and_the_record_keeps_the_capped_value()
    {
        _w.M.BuffList[7] = new BuffData { id = 7, type = 0, fj = 28, max = 1 };
        var battle = Quiet([0]);
        var ee = battle.EEALL[0];
        ee.NewBuff(7, 5, 999, -1, 100);

        // The cap is 5% of the maximum health of 129, which is 6.45; the battle record rounds that
        // up to 7.
        Assert.Equal(6.45f, ee.Damage([new TwoVaue(0, 100)], 100, 100, 100), 3);
        Assert.Equal(7, battle.Tjs[4]);
    }

    [Fact]
    public void Enrage_comes_after_ninety_seconds_and_saturates_instead_of_overflowing()
    {
        var battle = Quiet([0, 0], type: 1);
        var (ee, big) = (battle.EEALL[0], battle.EEALL[1]);
        // Ten times this is 3,000,000,000, above int.MaxValue, so the enrage has to clamp it.
        big.BaseAttribute[0] = 300_000_000;

        // Stops just short of the 90 seconds in `kbt`, to show that attack is still 81; the ten
        // frames after it cross the limit.
        _w.Step((int)(89.9f / BattleWorld.FrameTime));
        Assert.Equal(81, ee.BaseAttribute[0]);
        _w.Step(10);

        Assert.Equal(90, _w.M.EnemyList[0].kbt);
        Assert.Equal(810, ee.BaseAttribute[0]);
        Assert.Equal(1060, ee.BaseAttribute[5]);
        Assert.Equal(int.MaxValue, big.BaseAttribute[0]);
    }

    [Fact]
    public void Damage_over_time_leaving_exactly_nothing_kills_only_on_the_next_frame_and_the_last_enemy_wins()
    {
        var battle = Quiet([0], type: 3);
        var ee = battle.EEALL[0];
        var dot = new SoloBuff(2, 50, 60f, -1, 1);
        ee.SBL.Add(dot);
        // Health equals one frame of this effect, so the first step lands on exactly 0 and the
        // second finds the enemy dead.
        ee.HpNow = dot.TimeDamage(BattleWorld.FrameTime);

        _w.Step();
        Assert.False(ee.die);
        Assert.Equal(0, ee.HpNow);
        _w.Step();

        Assert.True(ee.die);
        Assert.True(battle.Won);
        Assert.False(ee.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Damage_over_time_is_credited_to_the_follower_who_applied_it()
    {
        _w.Lineup(0, 1);
        var battle = Quiet([0]);
        var ee = battle.EEALL[0];
        ee.HpNow = ee.BaseAttribute[1] = 100000;
        // The fourth argument is the index of the follower who gets the credit. Values are damage
        // per second and 30 frames make one second, hence totals of 30 and 60.
        ee.NewBuff(1, 30, 60f, 0, 100);
        ee.NewBuff(2, 60, 60f, 1, 100);

        _w.Step(30);

        Assert.Equal(30f, battle.REALL[0].AllDamage, 0);
        Assert.Equal(60f, battle.REALL[1].AllDamage, 0);
    }

    [Fact]
    public void A_stun_stops_the_enemy_while_it_lasts()
    {
        var battle = Quiet([0]);
        var ee = battle.EEALL[0];
        ee.NewBuff(20, 0, 1f, -1, 100);
        Assert.True(ee.Stop);

        // Forty frames outlast the one-second stun, so its entry must be gone from `SBL` as well.
        _w.Step(40);

        Assert.False(ee.Stop);
        Assert.Empty(ee.SBL);
    }

    [Fact]
    public void Only_a_critical_hit_sets_off_a_reflection_whose_trigger_is_not_one()
    {
        _w.Lineup(0, 1);
        var battle = Quiet([0]);
        var ee = battle.EEALL[0];
        ee.HpNow = ee.BaseAttribute[1] = 100000;
        ee.NewBuff(3, 10, 999, -1, 100);
        // ToArray takes a snapshot; a lazy query would read the live health again and compare it
        // with itself.
        var hp = battle.REALL.Select(r => r.HpNow).ToArray();

        ee.Damage([new TwoVaue(0, 5000)], 100, 100, 100);
        Assert.Equal(hp, battle.REALL.Select(r => r.HpNow));

        // A critical value of 150 instead of 100 sets off the reflection, and both followers lose
        // 10.
        ee.Damage([new TwoVaue(0, 10)], 100, 150, 100);
        Assert.Equal(hp.Select(h => h - 10), battle.REALL.Select(r => r.HpNow));
    }

    [Theory]
    [InlineData(1, 122, 50)]
    [InlineData(2, 81, 129)]
    public void A_falling_enemy_inspires_or_restores_every_survivor(byte wy, int attack, double health)
    {
        _w.M.EnemyList[1].wy = wy;
        var battle = Quiet([1, 0, 0]);
        // Health below the maximum lets the two kinds be told apart: 1 raises attack from 81 to
        // 122 and leaves health at 50, 2 refills health to 129 and leaves attack alone.
        foreach (var e in battle.EEALL)
            e.HpNow = 50;

        battle.EEALL[0].Damage(1000f, 0);

        Assert.True(battle.EEALL[0].die);
        Assert.All(battle.EEALL.Skip(1), e => Assert.Equal((attack, health), (e.BaseAttribute[0], e.HpNow)));
        Assert.Equal(2, battle.FloorTxtTra!.ChildCount);
        Assert.Null(battle.Won);
    }

    [Fact]
    public void A_revived_enemy_stands_again_with_fresh_numbers()
    {
        var battle = Quiet([0, 0]);
        var ee = battle.EEALL[0];
        ee.Damage(1000f, 0);
        // The fallen enemy leaves `EEList` by the next frame, while `EEALL` keeps it.
        _w.Step();
        Assert.DoesNotContain(ee, battle.EEList);

        // The argument is the record the enemy comes back as, so its ID changes from 0 to 1.
        ee.Reburn(1);

        Assert.Contains(ee, battle.EEList);
        Assert.False(ee.die);
        Assert.Equal(1, ee.ID);
        Assert.Equal(129, ee.HpNow);
        Assert.True(ee.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_heal_counts_health_parts_only_and_stops_at_full_health()
    {
        var ee = Quiet([0]).EEALL[0];
        ee.HpNow = 100;

        // The type 1 part of 500 is ignored, so 100 rises to 120; the next 20 would pass 129 and
        // is cut there.
        ee.Reply([new TwoVaue(0, 20), new TwoVaue(1, 500)], 0);
        Assert.Equal(120, ee.HpNow);
        ee.Reply([new TwoVaue(0, 20)], 50);
        Assert.Equal(129, ee.HpNow);
    }
}
