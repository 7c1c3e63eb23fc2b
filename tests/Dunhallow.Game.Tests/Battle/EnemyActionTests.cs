/*
 * Checks how enemies choose skills and targets, whom a strike hits and for how much, and how casts
 * run over time. Tests on a single rule use Field and Skill, then call Atting, GetTra or the point
 * generators directly, so no frame passes and the damage is exact. Tests on timing register a
 * skill in the manager's table, give it to enemy 0 before Start, shorten its SpeedTime and step
 * frames. Plain strips the followers' defences in both groups, so a loss of health equals the
 * skill's value.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class EnemyActionTests
{
    private readonly BattleWorld _w = new();

    /// <summary>
    /// Six followers with plain numbers (100,000 health, no armour, dodge, evasion or shield) at their lineup
    /// places (-103/-100/-97, rows at y -2 and -4.5) facing enemies that never act.
    /// </summary>
    private Battle Field(int[]? ids = null, byte type = 3)
    {
        _w.Harmless();
        var battle = _w.Start(ids ?? [0], type: type);
        foreach (var r in battle.REALL)
            Plain(r);
        return battle;
    }

    /// <summary>
    /// Attribute 0 is the maximum health. The current health and HdNow are written after
    /// UpDataAttribute, so nothing the recalculation leaves in them can disturb the numbers.
    /// </summary>
    private static void Plain(RoleEvent r)
    {
        var B = r.BaseAttribute;
        B[0] = 100000;
        B[1] = B[2] = B[3] = B[4] = B[13] = 0;
        for (int i = 14; i <= 27; i++)
            B[i] = 0;
        r.UpDataAttribute();
        r.HpNow = 100000;
        r.HdNow = 0;
    }

    /// <summary>An enemy skill instance of <paramref name="v"/> physical damage (scale base 100).</summary>
    private SoloESkill Skill(byte shape, byte size = 10, byte ft = 0, byte lck = 0, byte cate = 0, byte tra = 1, int v = 10, byte chant = 0, byte n = 1)
    {
        // The id is the list's length before the add, so it equals the index given to SoloESkill.
        // Each call appends a new entry and leaves earlier skills valid.
        var m = _w.M;
        m.EnemySkillList.Add(new ESkillData
        {
            id = (short)m.EnemySkillList.Count, nme = "测试", shape = shape, size = size, ft = ft, lck = lck, cate = cate, tra = tra,
            chant = chant, n = n, type = 1, dal = [new AddValue { a = 0, v = v, t = 0 }],
        });
        return new SoloESkill(m.EnemySkillList.Count - 1, 100, 100);
    }

    /// <summary>
    /// Gives the places of followers below full health. Losses add up, so after a second strike in
    /// the same battle this lists those hit by either.
    /// </summary>
    private static int[] Struck(Battle battle) =>
        [.. battle.REALL.Where(r => r.HpNow < r.BaseAttribute[0]).Select(r => r.weizhi)];

    /// <summary>
    /// Shapes 2 and 4 are circles: size 50 round place 1 reaches place 4, 2.5 away, but not its
    /// neighbours 3 away. Shapes 3 and 5 are strips through the point, reaching beyond it in the
    /// case of place 3. Shapes 0 and 1 hit nobody when aimed at a point, whatever their size.
    /// </summary>
    public static TheoryData<byte, byte, float, float, int[]> Areas => new()
    {
        // shape, size, x, y of the point: who stands in the area
        { 2, 10, -103, -2, [0] },
        { 4, 10, -97, -4.5f, [5] },
        { 2, 50, -100, -2, [1, 4] },
        { 4, 80, -100, -3.25f, [0, 1, 2, 3, 4, 5] },
        { 3, 10, -103, -2, [0, 3] },
        { 5, 10, -97, -4.5f, [1, 5] },
        { 0, 200, -100, -2, [] },
        { 1, 200, -100, -2, [] },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_strike_on_a_point_hits_exactly_who_stands_in_its_circle_or_strip(byte shape, byte size, float x, float y, int[] struck)
    {
        var battle = Field();
        var ee = battle.EEALL[0];
        // The strips depend on where the enemy stands. From here the line to place 5 at (-97,
        // -4.5) passes about 0.6 from place 1, which is why the shape 5 row expects both.
        ee.SceneObject.Position = new Vector3(-103, 2.2f, 0);

        ee.Atting(new Vector3(x, y, 0), Skill(shape, size));

        Assert.Equal(struck, Struck(battle));
        Assert.All(battle.REALL.Where(r => struck.Contains(r.weizhi)), r => Assert.Equal(100000 - 10, r.HpNow));
    }

    [Fact]
    public void A_targeted_strike_of_shape_one_hits_every_follower_and_shape_zero_only_its_target()
    {
        var battle = Field();
        var ee = battle.EEALL[0];

        ee.Atting(battle.REALL[4], Skill(0), battle.REALL[4].Position);
        Assert.Equal([4], Struck(battle));

        // Place 4 has already lost 10 to the first strike, so it ends 20 down while the others
        // lose 10.
        ee.Atting(battle.REALL[4], Skill(1), battle.REALL[4].Position);
        Assert.Equal([0, 1, 2, 3, 4, 5], Struck(battle));
        Assert.Equal(100000 - 20, battle.REALL[4].HpNow);
    }

    /// <summary>
    /// 2400 is split among those caught. With three, each part is 800: the target takes it whole
    /// and the others 800 / 8 = 100. Alone, the target takes 2400 and Tjs[2] is set.
    /// </summary>
    [Theory]
    [InlineData(22, new[] { 1, 4, 5 }, 800f, 100f, 0)]
    [InlineData(10, new[] { 1 }, 2400f, 0f, 1)]
    public void A_shared_hit_gives_its_target_its_part_and_the_others_an_eighth_of_theirs(byte size, int[] struck, float target, float other, int alone)
    {
        var battle = Field();
        var ee = battle.EEALL[0];
        var re = battle.REALL[1];
        // From the strike's point, places 4 and 5 are 1.75 away and place 2 is 2.19 away, so size
        // 22 catches the first two and misses the third.
        re.SceneObject.Position = new Vector3(-99, -3.25f, re.Position.Z);

        ee.Atting(re, Skill(2, size: size, ft: 1, v: 2400), new Vector3(-98.5f, -3.6f, 0));

        Assert.Equal(struck, Struck(battle));
        Assert.Equal(100000 - target, re.HpNow);
        Assert.All(battle.REALL.Where(r => r != re && struck.Contains(r.weizhi)), r => Assert.Equal(100000 - other, r.HpNow));
        Assert.Equal(alone, battle.Tjs[2]);
    }

    /// <summary>
    /// With ft 0 a circle that catches someone sets flag 0. With ft 2 an empty circle sets flag 1
    /// and hits the whole lineup. An empty circle with ft 0, or a filled one with ft 1, sets
    /// neither.
    /// </summary>
    [Theory]
    [InlineData((byte)0, -103f, -2f, new[] { 0 }, new[] { 1, 0 })]
    [InlineData((byte)2, -110f, 5f, new[] { 0, 1, 2, 3, 4, 5 }, new[] { 0, 1 })]
    [InlineData((byte)0, -110f, 5f, new int[0], new[] { 0, 0 })]
    [InlineData((byte)1, -103f, -2f, new[] { 0 }, new[] { 0, 0 })]
    public void Areas_set_the_flags_of_a_caught_and_of_an_empty_circle(byte ft, float x, float y, int[] struck, int[] flags)
    {
        var battle = Field();

        battle.EEALL[0].Atting(new Vector3(x, y, 0), Skill(2, ft: ft));

        Assert.Equal(struck, Struck(battle));
        Assert.Equal(flags, battle.Tjs.Take(2));
    }

    [Fact]
    public void Target_rules_pick_the_nearest_taunting_the_farthest_or_nearest_other_and_fall_back_to_chance()
    {
        var battle = Field();
        var ee = battle.EEALL[0];
        ee.SceneObject.Position = new Vector3(-103, 2.2f, 0);
        // Nobody taunts yet, so the choice is random and only membership can be checked.
        Assert.Contains(ee.GetTra(Skill(0, tra: 0)), battle.REALL);

        // Effect 6 is the taunt. Seen from the enemy, place 2 is 7.32 away and place 4 is 7.34, so
        // place 2 wins narrowly; moving either one can flip the result. Place 5 is the farthest
        // and place 0 the nearest.
        battle.REALL[2].NewBuff(6, 0, 60, 100);
        battle.REALL[4].NewBuff(6, 0, 60, 100);

        Assert.Equal(battle.REALL[2], ee.GetTra(Skill(0, tra: 0)));
        Assert.Equal(battle.REALL[5], ee.GetTra(Skill(0, tra: 2)));
        Assert.Equal(battle.REALL[0], ee.GetTra(Skill(0, tra: 3)));
    }

    [Fact]
    public void A_quick_skill_strikes_n_times_a_tenth_of_a_second_apart()
    {
        _w.Harmless();
        _w.M.EnemySkillList.Add(new ESkillData { id = 2, nme = "连击", n = 3, type = 1, tra = 1, dal = [new AddValue { a = 0, v = 10, t = 0 }] });
        _w.M.EnemyList[0].sk = [2];
        _w.Lineup(0);
        var battle = _w.Start([0], type: 3);
        var re = battle.REALL[0];
        Plain(re);
        var ee = battle.EEALL[0];
        ee.SpeedTime = 0.2f;
        var losses = new List<(float Time, float Hp)>();
        for (int i = 0; i < 30 && losses.Count < 3; i++)
        {
            float before = re.HpNow;
            _w.Step();
            // A drop of more than 5 counts as a hit of 10 and lets smaller changes of health pass.
            if (re.HpNow < before - 5)
                losses.Add((battle.BattleTime, re.HpNow));
        }

        Assert.Equal([99990f, 99980f, 99970f], losses.Select(l => l.Hp));
        // A tenth of a second is three frames, and the tolerance of 0.04 allows the strike to land
        // one frame early or late.
        Assert.Equal(0.1f, losses[1].Time - losses[0].Time, 0.04f);
        Assert.Equal(0.1f, losses[2].Time - losses[1].Time, 0.04f);
    }

    [Theory]
    [InlineData((byte)1, true)]
    [InlineData((byte)0, false)]
    public void A_locked_ring_strikes_where_its_target_stood_and_an_unlocked_one_follows_it(byte lck, bool escapes)
    {
        _w.Harmless();
        _w.M.EnemySkillList.Add(new ESkillData
        {
            id = 2, nme = "火焰吐息", n = 1, chant = 1, shape = 2, size = 10, lck = lck, type = 1, tra = 1,
            dal = [new AddValue { a = 0, v = 10, t = 0 }],
        });
        _w.M.EnemyList[0].sk = [2];
        _w.Lineup(0);
        var battle = _w.Start([0], type: 3);
        var re = battle.REALL[0];
        Plain(re);
        battle.EEALL[0].SpeedTime = 0.1f;
        // Four frames are 0.13 s, past the SpeedTime of 0.1, so the chant has begun and its target
        // point is set before the follower moves.
        _w.Step(4);
        Assert.Equal("<color=black>火焰吐息</color>", battle.EEALL[0].SkillStr!.Value);

        // The new place is over 5 units from the old one, far outside a circle of size 10, so the
        // follower is hit only if the mark came along.
        re.SceneObject.Position = new Vector3(-98, -3, re.Position.Z);
        _w.Step(30);

        Assert.Equal(escapes, re.HpNow == 100000);
    }

    [Fact]
    public void A_revive_skill_is_used_only_while_an_ally_is_down_and_brings_it_back_as_its_enemy()
    {
        _w.Harmless();
        _w.M.EnemySkillList.Add(new ESkillData { id = 2, nme = "复活亡者", n = 1, type = 2, tra = 2 });
        var battle = _w.Start([0, 0], type: 1);
        var caster = battle.EEALL[0];
        // The revive skill comes first in the list, so getting skill 0 proves that it was passed
        // over while both enemies stood.
        caster.SKL = [new SoloESkill(2, 100, 100), new SoloESkill(0, 100, 100)];
        Assert.Equal(0, caster.GetSkill()!.sk.id);

        battle.EEALL[1].Damage(10000f, 0);
        _w.Step();
        // Clears the cooldown so that it cannot be what keeps the revive skill from being chosen.
        caster.SKL[0].cd = 0;
        var s = caster.GetSkill()!;
        Assert.Equal(2, s.sk.id);
        caster.ActionEnd(s, Vector3.Zero, battle.REALL[0]);

        var back = battle.EEALL[1];
        Assert.False(back.die);
        // The fallen enemy began as id 0 and returns as id 2 in the same slot, with full health;
        // for enemies the maximum is attribute 1, not 0 as for followers.
        Assert.Equal(2, back.ID);
        Assert.Equal(back.BaseAttribute[1], back.HpNow);
        Assert.Contains(back, battle.EEList);
    }

    [Fact]
    public void Life_steal_heals_the_enemy_by_its_share_of_the_damage_dealt()
    {
        var battle = Field();
        var ee = battle.EEALL[0];
        // Attribute 25 is the share in percent: half of 20 damage is 10, so health goes from 100
        // to 110.
        ee.BaseAttribute[25] = 50;
        ee.HpNow = 100;

        ee.Atting(battle.REALL[0], Skill(0, v: 20), battle.REALL[0].Position);

        Assert.Equal(110, ee.HpNow, 3);
    }

    [Fact]
    public void Shape_four_scatters_an_odd_area_anywhere_and_pairs_left_and_right_in_bands()
    {
        var ee = Field().EEALL[0];

        var points = ee.ScatterPoints(5);

        Assert.Equal(5, points.Count);
        // The area is scaled by 0.53, so a band is 2.3055 high and the two bands span y -4.611 to
        // 0. Point 0 is the odd one, free to lie anywhere; points 1 and 2 form the lower band's
        // pair, 3 and 4 the upper one's.
        float w = 8.7f / 2 * 0.53f;
        Assert.All(points, p => Assert.InRange(p.X, -100 - 4.5f * 0.53f, -100 + 4.5f * 0.53f));
        for (int band = 0; band < 2; band++)
        {
            var (left, right) = (points[1 + 2 * band], points[2 + 2 * band]);
            Assert.True(left.X <= -100 && right.X >= -100);
            Assert.All([left, right], p => Assert.InRange(p.Y, -8.7f * 0.53f + band * w, -8.7f * 0.53f + (band + 1) * w));
        }
    }

    [Fact]
    public void Shape_five_aims_one_box_at_each_standing_follower_and_the_rest_on_the_top_line()
    {
        _w.Harmless();
        _w.Lineup(0, 1);
        var battle = _w.Start([0], type: 3);

        var points = battle.EEALL[0].BoxPoints(4);

        // Both sides are sorted by x because the order in which followers are aimed at is not part
        // of the rule. The two points left over lie on y 0.
        Assert.Equal(battle.REALL.Select(r => r.Position).OrderBy(p => p.X), points.Take(2).OrderBy(p => p.X));
        Assert.All(points.Skip(2), p => Assert.Equal(0, p.Y));
    }

    [Fact]
    public void A_chant_cast_twice_lays_a_fresh_growing_mark_each_time_and_removes_it_when_it_lands()
    {
        _w.Harmless();
        // The mark needs a template under this name, with an inner child whose scale shows the
        // growth.
        _w.M.FireObj["圆环"] = Dunhallow.Engine.LayoutTemplate.Parse("圆环", """
            { "root": { "name": "圆环", "components": [ { "type": "Dunhallow.Game.EffectMove" } ], "children": [ { "name": "Nei" } ] } }
            """, (_, _) => throw new InvalidOperationException());
        _w.M.EnemySkillList.Add(new ESkillData
        {
            id = 2, nme = "火焰吐息", n = 2, chant = 1, shape = 2, size = 10, type = 1, tra = 1, dal = [new AddValue { a = 0, v = 10, t = 0 }],
        });
        _w.M.EnemyList[0].sk = [2];
        _w.Lineup(0);
        var battle = _w.Start([0], type: 3);
        Plain(battle.REALL[0]);
        battle.EEALL[0].SpeedTime = 0.1f;
        var marks = new HashSet<Dunhallow.Engine.SceneObject>();
        float grown = 0;
        for (int i = 0; i < 100 && battle.REALL[0].HpNow > 100000 - 20; i++)
        {
            _w.Step();
            // Marks already being removed are skipped. The set holds objects, so a mark reused for
            // the second cast would count once and fail the check for two.
            foreach (var mark in battle.EffectTra!.Children.Where(c => !c.IsDestroying))
            {
                marks.Add(mark);
                grown = Math.Max(grown, mark.GetChild(0).LocalScale.X);
            }
        }

        Assert.Equal(2, marks.Count);
        Assert.InRange(grown, 0.9f, 1f);
        Assert.Equal(100000 - 20, battle.REALL[0].HpNow);
        // One more frame lets the removal of the last mark take effect.
        _w.Step();
        Assert.All(marks, m => Assert.True(m.IsDestroyed));
    }

    [Fact]
    public void A_stunned_enemy_s_gauge_stays_where_it_is_until_the_stun_ends()
    {
        _w.Harmless();
        // Harmless emptied the skill list; the enemy gets one back before Start.
        _w.M.EnemyList[0].sk = [0];
        var ee = _w.Start([0], type: 3).EEALL[0];
        _w.Step(10);
        // The stun lasts 1 second, or 30 frames: after 25 the gauge must not have moved, and after
        // 35 it must be filling again.
        ee.NewBuff(20, 0, 1f, -1, 100);
        float t = ee.t;

        _w.Step(25);
        Assert.Equal(t, ee.t);
        _w.Step(10);

        Assert.True(ee.t > t);
    }
}
