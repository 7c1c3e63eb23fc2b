/*
 * Checks what followers do on their turn: which skill their rules choose, whom they attack or
 * heal, and what a skill's extra rules add to a hit. `Field` sets up a battle in which nobody acts
 * and where 100 points of skill damage take exactly 100 health, so expected losses can be worked
 * out by hand. `Skill` builds a skill to cast, the test calls the choosing or striking method
 * directly, and `Lost` reads the result from the enemies' health. Followers keep maximum health in
 * `BaseAttribute[0]`, enemies in `BaseAttribute[1]`.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class RoleActionTests
{
    private readonly BattleWorld _w = new();

    /// <summary>Two followers against <paramref name="enemies"/> enemies of 100,000 health without armour, glancing or evasion; nobody acts.</summary>
    private Battle Field(int enemies = 3)
    {
        _w.Harmless();
        _w.Lineup(0, 1);
        // More than three enemies need battle type 2; type 1 is used for up to three.
        var battle = _w.Start([.. Enumerable.Repeat(0, enemies)], type: (byte)(enemies > 3 ? 2 : 1));
        foreach (var ee in battle.EEALL)
        {
            // Both the maximum and, further down, the current health must be set, since `Lost`
            // measures from 100000.
            ee.BaseAttribute[1] = 100000;
            ee.BaseAttribute[2] = ee.BaseAttribute[4] = ee.BaseAttribute[9] = 0;
            ee.UpDataAttribute();
            ee.HpNow = 100000;
        }

        foreach (var re in battle.REALL)
        {
            // Fixes the follower's own numbers too, so that a plain hit neither varies nor differs
            // from the skill's value.
            re.BaseAttribute[5] = 0;
            re.BaseAttribute[10] = 100;
            re.BaseAttribute[11] = 0;
            re.UpDataAttribute();
            re.MpNow = 100;
        }

        return battle;
    }

    /// <summary>A follower skill of <paramref name="v"/> physical damage.</summary>
    private SoloSkill Skill(int v = 100, byte type = 0, byte all = 0, byte pingp = 1, short costs = 0)
    {
        var m = _w.M;
        // The id is read before the record is added and so equals its index in the list, which is
        // why the next line looks it up with Count - 1.
        m.SkillList.Add(new SkillData { id = (short)m.SkillList.Count, nme = "测试", type = type, n = 1 });
        var sk = new SoloSkill(m.SkillList.Count - 1) { all = all, pingp = pingp, costs = costs };
        sk.attvalue.Add(new TwoVaue(0, v));
        return sk;
    }

    private static float[] Lost(Battle battle) => [.. battle.EEALL.Select(e => (float)(100000 - e.HpNow))];

    /// <summary>
    /// Condition 1 needs at least that many enemies (three stand here). Condition 2 holds when the
    /// effect is missing or has less time left than the parameter: 5 seconds fail against 3 and
    /// pass against 6. Condition 3 depends on the first rule: kinds 0 and 8 want enough mana, 2, 6
    /// and 7 enough stacks, 4 own health below the parameter, and others never hold. Condition 4
    /// wants the heal target below the parameter, 5 fewer stacks than it, and the unknown 9 fails.
    /// </summary>
    public static TheoryData<int, int, int, int, float, float, float, float, bool> Conditions => new()
    {
        // condition, parameter, first per-hit rule kind (-1 none), stacks of the tracked effect (-1 absent, 0 none left),
        // seconds left on its first stack, mana %, own health %, heal target health %: holds
        { 0, 0, -1, -1, 0, 100, 100, 100, true },
        { 1, 3, -1, -1, 0, 100, 100, 100, true },
        { 1, 4, -1, -1, 0, 100, 100, 100, false },
        { 2, 3, -1, -1, 0, 100, 100, 100, true },
        { 2, 3, -1, 0, 0, 100, 100, 100, true },
        { 2, 3, -1, 1, 5, 100, 100, 100, false },
        { 2, 6, -1, 1, 5, 100, 100, 100, true },
        { 3, 50, 0, -1, 0, 60, 100, 100, true },
        { 3, 50, 8, -1, 0, 40, 100, 100, false },
        { 3, 2, 2, 2, 9, 100, 100, 100, true },
        { 3, 3, 6, 2, 9, 100, 100, 100, false },
        { 3, 1, 7, 0, 9, 100, 100, 100, false },
        { 3, 50, 4, -1, 0, 100, 30, 100, true },
        { 3, 50, 4, -1, 0, 100, 70, 100, false },
        { 3, 50, 3, -1, 0, 100, 10, 10, false },
        { 3, 50, -1, -1, 0, 100, 10, 10, false },
        { 4, 50, -1, -1, 0, 100, 100, 40, true },
        { 4, 50, -1, -1, 0, 100, 100, 60, false },
        { 5, 2, -1, -1, 0, 100, 100, 100, true },
        { 5, 2, -1, 1, 9, 100, 100, 100, true },
        { 5, 2, -1, 2, 9, 100, 100, 100, false },
        { 9, 0, -1, -1, 0, 100, 100, 100, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Tactic_conditions_hold_as_their_table_says(int cond, int p, int kind, int stacks, float left, float mana, float hp, float healHp, bool holds)
    {
        var battle = Field();
        var (re, mate, ee) = (battle.REALL[0], battle.REALL[1], battle.EEALL[0]);
        var sk = Skill();
        // Its first argument names effect 1, the same one put on the enemy below, so this is the
        // effect the conditions track.
        sk.buff.Add(new InsBuff(1, 0, 10, 5, 2, 100, 1, 1));
        if (kind >= 0)
            sk.fist.Add([kind, 1, 1]);
        if (stacks >= 0)
        {
            // The constructor already makes the first stack, so the loop adds only the remaining
            // ones.
            var sb = new SoloBuff(1, 10, left, -1, 1);
            for (int i = 1; i < stacks; i++)
                sb.AddBuff(10, left, -1, 1);
            // Leaves an entry without stacks, a different case from -1, where the enemy has no
            // entry at all.
            if (stacks == 0)
                sb.bfl.Clear();
            ee.SBL.Add(sb);
        }

        re.MpNow = mana;
        re.HpNow = re.BaseAttribute[0] * hp / 100;
        mate.HpNow = mate.BaseAttribute[0] * healHp / 100;

        Assert.Equal(holds, re.Holds(sk, cond, p, ee, mate));
    }

    [Fact]
    public void Without_rules_skill_zero_is_cast_when_paid_for_and_rules_skip_what_cannot_be_paid()
    {
        var battle = Field();
        var (re, ee) = (battle.REALL[0], battle.EEALL[0]);
        re.SKL = [Skill(costs: 30), Skill(costs: 200), Skill(costs: 10)];

        re.MpNow = 40;
        Assert.Equal(0, re.GetSkill(ee, re));
        // The third skill would cost only 10, but without rules only skill 0 is considered, and it
        // costs 30.
        re.MpNow = 20;
        Assert.Equal(-1, re.GetSkill(ee, re));

        // Rules are triples of skill index, condition and parameter, tried in order. Skill 1 costs
        // 200 and is skipped, so skill 2 is chosen.
        re.SR.R.Tacts.AddRange([1, 0, 0, 2, 0, 0]);
        Assert.Equal(2, re.GetSkill(ee, re));
        re.SR.R.Tacts.Clear();
        // Nothing here can be cast: skill 1 is too dear, skill 2 asks for nine enemies, skill 7
        // does not exist, and the lone 0 at the end is no full triple.
        re.SR.R.Tacts.AddRange([1, 0, 0, 2, 1, 9, 7, 0, 0, 0]);
        Assert.Equal(-1, re.GetSkill(ee, re));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    [InlineData(7, 0)]
    public void Attack_target_modes_scan_the_enemies_and_keep_the_first_of_equals(int mode, int expected)
    {
        var battle = Field();
        // Enemy 1 has the largest maximum but the lowest health and ratio, and enemy 2 the highest
        // of both. Modes 2 and 4 therefore give 2, modes 3 and 5 give 1, and the unknown mode 7
        // falls back to the first enemy.
        var e = battle.EEALL;
        (e[0].BaseAttribute[1], e[0].HpNow) = (200, 20);
        (e[1].BaseAttribute[1], e[1].HpNow) = (300, 10);
        (e[2].BaseAttribute[1], e[2].HpNow) = (100, 90);
        (e[0].BaseAttribute[1], e[1].BaseAttribute[1]) = mode == 1 ? (100, 300) : (e[0].BaseAttribute[1], e[1].BaseAttribute[1]);
        battle.REALL[0].atttra = mode;

        // In mode 1 enemies 0 and 2 share the smallest maximum of 100, so the first of them is
        // expected instead of the index in the row.
        Assert.Equal(e[mode == 1 ? 0 : expected], battle.REALL[0].GetTra());
    }

    [Fact]
    public void Attack_mode_zero_with_equal_maximum_health_keeps_the_first_enemy()
    {
        var battle = Field();
        battle.REALL[0].atttra = 0;
        Assert.Equal(battle.EEALL[0], battle.REALL[0].GetTra());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void Heal_target_modes_pick_by_ratio_maximum_or_health(int mode, int expected)
    {
        var battle = Field();
        // The second follower is lower in maximum (500 to 1000), health (150 to 400) and ratio
        // (0.3 to 0.4), so modes 0 and 2 pick the lowest and modes 1 and 3 the highest.
        var (a, b) = (battle.REALL[0], battle.REALL[1]);
        (a.BaseAttribute[0], a.HpNow) = (1000, 400);
        (b.BaseAttribute[0], b.HpNow) = (500, 150);
        a.reptra = mode;

        Assert.Equal(battle.REALL[expected], a.GetRTra());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void A_bouncing_shot_visits_its_target_and_then_others_up_to_its_count(int enemies, int struck)
    {
        var battle = Field(enemies);
        var target = battle.EEALL[1];

        // The count of 3 includes the target itself, and no enemy is struck twice: two enemies
        // give two hits, five give three. The hits have landed when the call returns, without a
        // step.
        battle.REALL[0].AttEvent(target, Skill(pingp: 3), 0);

        Assert.Equal(struck, Lost(battle).Count(l => l > 0));
        Assert.Equal(100, 100000 - target.HpNow, 3);
    }

    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 25)]
    public void An_area_strike_hits_every_enemy_and_a_split_one_divides_the_attack(byte all, float each)
    {
        var battle = Field(4);

        // With `all` at 1 each of the four enemies takes the full 100; at 2 the 100 is shared out
        // as 25 each.
        battle.REALL[0].Atting(battle.EEALL[0], Skill(type: 1, all: all), 0);

        Assert.All(Lost(battle), l => Assert.Equal(each, l, 3));
        Assert.Equal(4 * each, battle.REALL[0].AllDamage, 3);
    }

    [Fact]
    public void Mana_burn_adds_a_bonus_per_spent_point_and_splash_hits_every_enemy()
    {
        var battle = Field();
        var re = battle.REALL[0];
        var sk = Skill();
        sk.fist.Add([0, 10, 4]);
        sk.fist.Add([9, 1, 50]);
        battle.EEALL[0].NewBuff(1, 1, 60, -1, 100);
        re.MpNow = 55;

        re.Atting(battle.EEALL[0], sk, 0);

        Assert.Equal(50, re.MpNow, 3);
        // Five mana points at 4 each raise the hit from 100 to 120. The splash is 50% of that, 60,
        // and strikes the target as well, which makes 180.
        Assert.Equal([120f + 60f, 60f, 60f], Lost(battle).Select(l => MathF.Round(l)));
    }

    [Fact]
    public void A_sure_critical_skill_always_hits_critically_and_ignores_glancing()
    {
        var battle = Field();
        var (re, ee) = (battle.REALL[0], battle.EEALL[0]);
        re.BaseAttribute[6] = 150;
        re.UpDataAttribute();
        // Glancing far above the level value would spoil ordinary hits, so five full critical hits
        // of 150 show that the skill bypasses it.
        ee.BaseAttribute[4] = ee.BaseValue * 10;
        ee.UpDataAttribute();
        var sk = Skill();
        sk.sgc[2] = true;

        for (int i = 0; i < 5; i++)
            re.Atting(ee, sk, 0);

        Assert.Equal(750, 100000 - ee.HpNow, 3);
    }

    [Fact]
    public void A_detonation_deals_the_effect_s_coming_damage_at_once_and_ages_it()
    {
        var battle = Field();
        var (re, ee) = (battle.REALL[0], battle.EEALL[0]);
        var sk = Skill(v: 0);
        // Kind 6 names effect 2 and three seconds: 20 a second deals 60 at once, and 5 seconds
        // left become 2.
        sk.fist.Add([6, 2, 3]);
        ee.NewBuff(2, 20, 5, 1, 100);
        float before = battle.REALL[1].AllDamage;

        re.Atting(ee, sk, 0);

        Assert.Equal(60, 100000 - ee.HpNow, 3);
        // The credit goes to the follower who applied the effect, not to the one who detonates it.
        Assert.Equal(before + 60, battle.REALL[1].AllDamage, 3);
        Assert.Equal(2, ee.SBL.Single().bfl[0].tim, 3);
    }

    [Fact]
    public void An_extra_hit_costs_the_skill_s_mana_again_and_stops_when_mana_runs_short()
    {
        var battle = Field(1);
        var re = battle.REALL[0];
        // Without skills the second follower cannot add damage to the total.
        battle.REALL[1].SKL = [];
        var sk = Skill(costs: 10);
        sk.fist.Add([5, 100, 0]);
        re.SKL = [sk];
        re.MpNow = 25;
        re.SpeedTime = 0.1f;

        _w.Step(8);

        // Mana goes from 25 to 15 to 5, which pays for two hits of 100; the third would need 10.
        Assert.Equal(200, 100000 - battle.EEALL[0].HpNow, 3);
        Assert.Equal(5, re.MpNow, 3);
    }
}
