/*
 * Checks the follower side of a battle: taking hits on shield, guard and health, healing, revival,
 * and the values drawn from equipment and level. `Quiet` starts a level 10 battle with two
 * followers of 63 health against one harmless enemy, and the tests then change attributes and call
 * `Damage` or `Reply` directly. After an edit to armour or evasion, `UpDataAttribute` has to run
 * before the hit. Equipment and affix records must be in place before `_w.Start`, which builds the
 * fighters from them.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Battles;

[Collection(Dunhallow.Game.Tests.Rules.RulesCollection.Name)]
public class RoleFighterTests
{
    private readonly BattleWorld _w = new();

    /// <summary>Two followers facing an enemy that never acts; nobody deals damage by themselves.</summary>
    private Battle Quiet()
    {
        _w.Harmless();
        _w.Lineup(0, 1);
        return _w.Start([0]);
    }

    /// <summary>
    /// Armour 80 halves a hit and 240 leaves a quarter: 50 becomes 12.5 and is rounded up to 13.
    /// The shield pays first, so of 25 a shield of 10 leaves 15 for health, while one of 40 keeps
    /// 15 itself.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 100, 50, 0)]
    [InlineData(80, 0, 50, 100, 25, 0)]
    [InlineData(80, 10, 50, 100, 15, 0)]
    [InlineData(80, 40, 50, 100, 0, 15)]
    [InlineData(240, 0, 50, 100, 13, 0)]
    [InlineData(80, 0, 50, 150, 38, 0)]
    public void A_hit_is_rounded_up_and_taken_on_the_shield_first(int armour, float shield, int v, int crit, float hpLoss, float shieldLeft)
    {
        var re = Quiet().REALL[0];
        re.BaseAttribute[1] = armour;
        re.UpDataAttribute();
        re.HdNow = shield;

        float s = re.Damage([new TwoVaue(0, v)], 0, crit, 0, false, 1);

        Assert.Equal(63 - hpLoss, re.HpNow, 3);
        Assert.Equal(shieldLeft, re.HdNow, 3);
        // The returned damage is positive even when the shield has taken all of it.
        Assert.True(s > 0);
        Assert.Equal(0, re.hdhf);
    }

    /// <summary>
    /// The guard's share is rounded down and the rest stays with the target: half of 101 is 50 and
    /// 51. A target that evades loses nothing, yet the guard still pays, and with two guards the
    /// share is not handed back.
    /// </summary>
    [Theory]
    [InlineData(50, 101, false, false, 50, 51)]
    [InlineData(30, 50, false, false, 15, 35)]
    [InlineData(100, 40, false, false, 40, 0)]
    [InlineData(50, 100, true, false, 50, 50)]
    [InlineData(50, 100, false, true, 50, 0)]
    public void A_guard_takes_its_share_of_each_part_and_never_passes_it_on(int cover, int v, bool bothGuard, bool evade, float guardLoss, float ownLoss)
    {
        var battle = Quiet();
        var (re, guard) = (battle.REALL[0], battle.REALL[1]);
        guard.CoverV = cover;
        re.CoverV = bothGuard ? cover : 0;
        re.BaseAttribute[13] = evade ? 100 : 0;
        re.UpDataAttribute();
        // Run again after `CoverV` is set by hand, so that the followers know who guards whom.
        re.BeginSkill();
        guard.BeginSkill();
        var parts = new List<TwoVaue> { new(0, v) };

        re.Damage(parts, 0, 100, 0, false, 1);

        Assert.Equal(63 - guardLoss, guard.HpNow, 3);
        Assert.Equal(63 - ownLoss, re.HpNow, 3);
        // The caller's list must come back unchanged although the part was split between two
        // followers.
        Assert.Equal(v, parts[0].v);
    }

    /// <summary>
    /// Evasion cancels the hit. Dodge drops the critical factor and then reduces 100 to 77, but
    /// only when the `all` argument is true; otherwise the full critical 150 lands.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true, 0)]
    [InlineData(0, 100, true, 77)]
    [InlineData(0, 100, false, 150)]
    public void An_evaded_hit_misses_and_a_dodged_one_is_never_critical_and_reduced(int evasion, int dodge, bool all, float loss)
    {
        var re = Quiet().REALL[0];
        re.BaseAttribute[13] = evasion;
        re.BaseAttribute[3] = dodge;
        re.UpDataAttribute();
        // Health of 1000 keeps the follower standing, so the whole loss can be measured.
        re.HpNow = re.BaseAttribute[0] = 1000;

        re.Damage([new TwoVaue(0, 100)], 0, 150, 0, all, 1);

        Assert.Equal(1000 - loss, re.HpNow, 3);
    }

    [Theory]
    [InlineData(true, 63, 20)]
    [InlineData(false, 63, 0)]
    public void Healing_beyond_full_health_feeds_the_shield_when_the_skill_says_so(bool hpThd, float hp, float shield)
    {
        var re = Quiet().REALL[0];
        re.BaseAttribute[4] = 100;
        re.UpDataAttribute();
        re.HpNow = 53;
        re.HdNow = 0;

        // Ten of the 30 points fill health from 53 to 63; the other 20 go to the shield or are
        // lost.
        re.Reply([new TwoVaue(0, 30)], 0, hpThd);

        Assert.Equal((hp, shield), (re.HpNow, re.HdNow));
    }

    [Fact]
    public void Revival_saves_from_damage_over_time_but_not_from_a_hit()
    {
        var battle = Quiet();
        var (a, b) = (battle.REALL[0], battle.REALL[1]);
        foreach (var re in battle.REALL)
            (re.Reburn, re.ReburnV) = (true, 5);
        // Even one frame of this effect is far more than 63 health, so the first step would kill
        // without the revival.
        a.SBL.Add(new SoloBuff(2, 100000, 9f, -1, 1));

        _w.Step();
        Assert.False(a.die);
        Assert.Equal(63, a.HpNow);
        // The revival is used up, health is full again and the revival effect is left on the
        // follower.
        Assert.False(a.Reburn);
        Assert.Contains(a.SBL, s => s.bd.id == RoleEvent.ReburnBuffId);

        // Exactly the full health as a direct hit: the follower dies although its revival is still
        // unused.
        b.Damage([new TwoVaue(0, 63)], 0, 100, 0, false, 1);
        Assert.True(b.die);
        Assert.Null(battle.Won);
    }

    [Fact]
    public void Non_hit_damage_respects_the_damage_taken_floor_and_restarts_the_shield_timer()
    {
        var re = Quiet().REALL[0];
        re.BaseAttribute[21] = -90;
        re.hdhf = 3;

        // The reduction of 90% is held at 80%, so 10 points still cost 2.
        re.Damage(10f, 0);

        Assert.Equal(61, re.HpNow, 3);
        Assert.Equal(0, re.hdhf);
    }

    /// <summary>
    /// `Mtm` counts tenths of a second: 12 is 1.2. An off-hand item of type 0 is averaged in, (12 +
    /// 8) / 2 = 10, while one of type 2 leaves the main weapon's time alone. Without a main weapon
    /// the time is 1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0, 1f)]
    [InlineData(0, -1, 0, 1.2f)]
    [InlineData(0, 1, 0, 1f)]
    [InlineData(0, 1, 2, 1.2f)]
    public void The_weapon_base_time_comes_from_the_two_weapon_slots(int main, int off, int offType, float baseTime)
    {
        _w.M.EquipList.Add(new EquipData { Id = 0, Type = 0, Mtm = 12 });
        _w.M.EquipList.Add(new EquipData { Id = 1, Type = offType, Mtm = 8 });
        _w.Lineup(0);
        var role = _w.M.playerData.RL.Rl[0];
        role.Euips[0] = new Euip { Id = main, Lv = 1 };
        role.Euips[1] = new Euip { Id = off, Lv = 1 };

        var re = _w.Start([0]).REALL[0];

        Assert.Equal(baseTime, re.BaseTime, 4);
    }

    [Fact]
    public void Battle_affixes_of_the_equipment_set_revival_on_hit_effects_shield_timer_and_guard()
    {
        int[] p = [0, 1, 2, 3, 4];
        int[] b = [7, 4, 0, 250, 50];
        // Five records that differ in `Param`, one for each effect checked below. Only the second
        // has `P2`, which gives the effect id 5, the time 30 in tenths of a second and the chance
        // 100.
        for (int i = 0; i < 5; i++)
            _w.M.AffixList[150 + i] = new AffixMS { Id = 150 + i, Type = 14, Param = p[i], B = b[i], P2 = i == 1 ? [5, 30, 100] : [] };
        _w.M.EquipList.Add(new EquipData { Id = 0, Type = 2 });
        _w.Lineup(0, 1);
        _w.M.playerData.RL.Rl[0].Euips[2] = new Euip { Id = 0, Lv = 1, Fids = { 150, 151, 152, 153, 154 }, Flvs = { 99, 99, 99, 99, 99 } };
        // Rebuilt from the edited role so that the new item and its affixes count when the battle
        // starts.
        _w.M.BaseRoleList[0] = new SoloRole(_w.M.playerData.RL.Rl[0], 0);

        var battle = _w.Start([0]);
        var (guard, other) = (battle.REALL[0], battle.REALL[1]);

        Assert.Equal((true, 7), (guard.Reburn, guard.ReburnV));
        var onHit = Assert.Single(guard.DamageBuff);
        Assert.Equal((5, 4, 3f, 100), (onHit.bdid, onHit.v, onHit.t, onHit.hit));
        Assert.True(guard.HDHF);
        Assert.Equal(1f, guard.hdTim);
        Assert.Equal(50, guard.CoverV);
        // `CoverPos` is the index of the follower's guard; the guard itself has -1.
        Assert.Equal((-1, 0), (guard.CoverPos, other.CoverPos));
        Assert.Equal(5f, other.hdTim);
    }

    [Fact]
    public void A_battle_of_level_zero_counts_level_one_in_the_defence_and_dodge_references()
    {
        _w.Lineup(0);

        var re = _w.Start([0], lv: 0).REALL[0];

        // Level 0 is treated as level 1, because references of zero would leave the ratios below
        // without a usable divisor.
        Assert.Equal((8, 4), (re.BaseFYValue, re.BaseSBValue));
        Assert.Equal(1f, re.ArmMore);
        Assert.Equal(1f, re.DodgeRed);
    }

    [Fact]
    public void A_follower_falling_in_a_dungeon_stays_fallen_for_the_next_battle()
    {
        // Set before the battle starts; in this mode a death is also written to `BaseRoleList`,
        // which outlives the battle.
        _w.M.is_fb = 1;
        var battle = Quiet();

        battle.REALL[1].Damage([new TwoVaue(0, 1000)], 0, 100, 0, false, 1);
        Assert.True(_w.M.BaseRoleList[1].die);
        Assert.False(battle.REALL[1].SceneObject.ActiveSelf);

        var next = _w.Start([0]);
        // The next battle is built without the fallen follower, so only the one with ID 0 remains.
        Assert.Single(next.REALL);
        Assert.Equal(0, next.REALL[0].SR.ID);
    }
}
