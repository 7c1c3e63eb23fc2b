/*
 * Checks how SoloRole.GetAttribute turns a follower's level, stars, equipment, suits, passives and
 * team affixes into main attributes, battle attributes, skill values and battle rules. The
 * constructor sets up small rule tables; a test may change them, builds a player and lineup
 * through RulesWorld and passes the follower to Compute, which gathers the five results in one
 * record. WithAffixes is the short way to give a follower affixes of fixed value. Team affixes are
 * collected separately by OnlyChangeBattlrAffix, which runs after the lineup is set and before the
 * attributes are read. Expected numbers are worked out by hand, rounding included.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Rules;

[Collection(RulesCollection.Name)]
public sealed class AttributeTests
{
    /// <summary>
    /// xUnit makes a new instance per case, so changes to the tables stay within one test.
    /// </summary>
    readonly RulesWorld w = new();
    readonly Manage m;

    public AttributeTests()
    {
        m = w.M;
        w.Affix(0, 0, 0, 20, 5);          // base of power 1
        w.Affix(1, 12, 0, 0, 20);         // weapon base damage +20%
        w.Affix(2, 10, 0);                // a piece of suit 0
        w.Affix(3, 0, 8, 15, 5);          // armour
        w.Affix(4, 0, 3, 10, 3);          // flat main attribute 1
        w.Affix(5, 0, 28, 0, 5);          // critical chance
        w.Affix(6, 0, 29, 0, 20);         // critical damage
        w.Affix(7, 0, 7, 10, 10);         // flat health
        w.Affix(8, 4, 1, 0, 10);          // fire damage
        w.Affix(9, 10, -1);               // suit wildcard
        w.Affix(10, 0, 7, 0, 1000);       // flat health, never reached after an enchantment
        w.Affix(11, 5, 9, 0, 20);         // physical damage taken
        w.Affix(12, 5, 1, 0, -10);        // damage taken, every type
        w.Affix(AffixMS.RuneSocketId, 11);
        w.Affix(AffixMS.RuneWordId, 11);
        w.Affix(AffixMS.EnchantId, 11);

        // Skill 0 deals 100% of power 1 as physical damage, turns 30% of that into fire and leaves
        // a burn. In AddValue, a counts attributes from one, so 1 means index 0 of the base array.
        w.Skill("火球", s =>
        {
            s.costs = 10;
            s.dal = [new AddValue { a = 1, v = 100, t = 0 }];
            s.sklab = [0];
            s.add = [[6, 1, 0, 30]];
            s.buff = [new SkillBuff { id = 1, v = 5, tim = 3, type = 2, hit = 100 }];
        });
        w.Skill("治愈", s =>
        {
            s.costs = -5;
            // Half of attribute 7, which is index 6 of the base array, the last main attribute.
            // With 64 there the heal is 32.
            s.rel = [new AddValue { a = 7, v = 50, t = 0 }];
            s.sklab = [1];
        });
        w.Skill("坚韧", s =>
        {
            // In a skill with fl 2 the entries are not damage: a is an affix id and v its affix
            // level. This one grants affix 7 at level 99, that is 20 health.
            s.fl = 2;
            s.dal = [new AddValue { a = 7, v = 99 }];
        });
        // Skill 3 has a equal to 0, so its 100 fire damage depends on no attribute. Most tests
        // below use it because a change in its value then comes from the affix under test.
        w.Skill("火雨", s => s.dal = [new AddValue { a = 0, v = 100, t = 1 }]);

        // The first number of a star-up row tells who receives it: 0 the follower, 1 the team, and
        // from 2 on the skill in slot number minus 2. The third row thus adds 50% to skill slot 0.
        m.RoleList.Add(new RoleData
        {
            skl = [0, 1, 2],
            grow = [20, 10, 30, 40],
            starup = [RulesWorld.AV(0, 5, 5), RulesWorld.AV(1, 8, 10), RulesWorld.AV(2, 0, 50)],
        });
        m.RoleList.Add(new RoleData { skl = [1, 1, 1], mana = 1, grow = [10, 10, 10, 10], starup = [RulesWorld.AV(1, 7, 100)] });
        m.EquipList.Add(new EquipData { Type = 0, Fl = 0, BaseLv = 50, Mtm = 12, Baseid = { 0 } });
        // A base id may be a plain attribute or a suit piece: affix 2 makes this item a piece of
        // suit 0, affix 3 gives it armour.
        m.EquipList.Add(new EquipData { Id = 1, Type = 2, Fl = 3, BaseLv = 40, Baseid = { 2, 3 } });
        m.EquipList.Add(new EquipData { Id = 2, Type = 3, Fl = 3, BaseLv = 50, Baseid = { 2 } });
        m.EquipList.Add(new EquipData { Id = 3, Type = 7, Fl = 4, BaseLv = 30, Baseid = { 9 } });
        // One value per equipment position. On the helm and chest used here the fourth value, 4,
        // applies.
        m.FWList.Add(new FWData { af = 5, v = [5, 10, 3, 4, 2] });
        m.FWResList.Add(new FWResData { nme = "烈焰", afs = [5], lvs = [99] });
        m.EnchantList.Add(new Enchant { Fid = 6, Flv = 99 });
        // The third row asks for four pieces. Its 999 health is a marker that would show at once
        // if three pieces reached it.
        m.SuitList.Add(new SuitData
        {
            Afs = { new SuitAffix { N = 2, V = 30, Fid = 7 }, new SuitAffix { N = 3, V = 10, Fid = 5 }, new SuitAffix { N = 4, V = 999, Fid = 7 } },
        });
    }

    /// <summary>
    /// Fids and Flvs run in parallel: entry i of the second is the level, or for a socket the rune
    /// number, of entry i of the first. Bl is the percentage of the item type's BaseLv that its
    /// base affixes get, so 50 of 40 gives level 20.
    /// </summary>
    static Euip Item(int id, int lv, int bl, int[] fids, int[] flvs) =>
        new() { Id = id, Lv = lv, Bl = bl, Fids = { fids }, Flvs = { flvs } };

    sealed record Result(int[] Batt, List<SoloSkill> Skills, int[] Base, List<AffixMS> Rules, List<int> RuleV, SoloRole Role);

    static Result Compute(SoloRole r)
    {
        r.GetAttribute(out var batt, out var skl, out var bas, out var afx, out var v);
        return new Result(batt, skl, bas, afx, v, r);
    }

    /// <summary>
    /// Writes each part as type:value in list order, so a comparison also checks the order of the
    /// parts and that no removed type is left.
    /// </summary>
    static string Types(SoloSkill s) => string.Join(" ", s.attvalue.Select(x => $"{x.t}:{x.v}"));

    // A follower of level 1 with fixed-value affixes given as its own star-ups, one per two stars.
    Result WithAffixes(params (int affix, int v)[] affixes)
    {
        // Receiver 0 means the follower itself, and two stars per row unlock them all. Growth 10
        // at level 1 leaves each main attribute at about 1, too little to disturb the expected
        // values.
        m.RoleList[0] = new RoleData { skl = [3, 3, 3], grow = [10, 10, 10, 10], starup = [.. affixes.Select(a => RulesWorld.AV(0, a.affix, a.v))] };
        var p = w.Player([RulesWorld.NewRole(1, 2 * affixes.Length)], 0);
        return Compute(new SoloRole(p.RL.Rl[0], 0));
    }

    [Fact]
    public void WholeFollowerWithEquipmentSuitsAndTeamAffixes()
    {
        // Level 10 and six stars unlock all three star-up rows of follower 0.
        var hero = RulesWorld.NewRole(10, 6);
        hero.Euips[0] = Item(0, 10, 99, [1], [99]);
        hero.Euips[2] = Item(1, 10, 50, [4], [99]);
        // Socket value 1 is the first rune and enchantment value 0 the first enchantment. A known
        // enchantment ends the item, so affix 10 behind it is not read; if it were, health would
        // rise by 1000.
        hero.Euips[3] = Item(2, 10, 0, [AffixMS.RuneSocketId, AffixMS.EnchantId, 10], [1, 0, 99]);
        hero.Euips[7] = Item(3, 10, 0, [11, 12], [99, 99]);
        w.Player([hero, RulesWorld.NewRole(1, 2)], 0, 1, -1, -1, -1, -1);
        // The team list has to be rebuilt for this lineup first, since the follower's attributes
        // include what TeamRoleAffix holds.
        m.OnlyChangeBattlrAffix();
        Assert.Equal(["8:10", "7:100"], m.TeamRoleAffix.Select(x => $"{x.t}:{x.v}"));

        var r = Compute(new SoloRole(hero, 0));

        // Collected: star-up crit 5; passive health GetValue(10, 10, 10, 99) = 20; team fire 10 and health 100;
        // weapon base level ceil(50 × 99 / 100) = 50, power-1 base GetValue(20, 5, 10, 50) = ceil(18.875) = 19,
        // weapon damage 20% of it = 3; helm base level 20, armour GetValue(15, 5, 10, 20) = ceil(12.1) = 13,
        // strength 13; chest rune 0 for armour = crit 4, enchantment crit damage 20, the last affix skipped;
        // ring wildcard; suit 0 with 2 + 1 pieces: health 30, crit 10; physical taken 20, all taken -10.
        // Main attributes grow / 100 × 10 × 16: 32 + 13, 16, 48, 64.
        Assert.Equal([23, 0, 0, 45, 16, 48, 64, 372, 13, 0, 16, 0], r.Base);
        int[] batt = new int[29];
        // Three health per point of the last main attribute. The 150 is 20 from the passive, 100
        // from the team and 30 from the suit; the last 30 is present even without affixes.
        batt[0] = 3 * 64 + 150 + 30;        // health
        batt[1] = (4 + 100) * 13 / 100;     // armour
        batt[5] = 5 + 4 + 10;               // critical chance
        batt[6] = 20 + 150;                 // critical damage
        batt[7] = 16;                       // haste: (1 + 100) × 16 / 100 rounded
        batt[10] = 100;
        batt[11] = 5 + 48 / 100;
        // Physical and general damage taken multiply: 120 × 90 / 100 - 100 = 8, where a plain sum
        // would give 10. The other six types have just the general -10.
        batt[21] = (20 + 100) * 90 / 100 - 100;
        for (int t = 22; t <= 27; t++)
            batt[t] = -10;
        // The whole array is compared, so an attribute not set above must be exactly zero.
        Assert.Equal(batt, r.Batt);

        // Fireball: 150 (star-up +50%) × power 1 of 23 = ceil(34.5) = 35; 30% into fire: ceil(10.5) = 11,
        // times fire's 110% = ceil(12.1) = 13; 24 stay physical. Its burn: ceil(110% × 5) = 6.
        Assert.Equal("1:13 0:24", Types(r.Skills[0]));
        Assert.Equal((6, 3f), (r.Skills[0].buff[0].v, r.Skills[0].buff[0].tim));
        Assert.Equal("0:32", string.Join(" ", r.Skills[1].revalue.Select(x => $"{x.t}:{x.v}")));
        Assert.Empty(r.Skills[2].attvalue);
        Assert.Empty(r.Rules);
        // The wildcard is kept apart in adt. The suit count itself stays at the two pieces really
        // worn.
        Assert.Equal((1, 2), (r.Role.adt, r.Role.tzl[0]));

        // A second calculation must give the same numbers; nothing may pile up in the follower or
        // the tables from one call to the next.
        var again = Compute(new SoloRole(hero, 0));
        Assert.Equal(r.Batt, again.Batt);
        Assert.Equal(Types(r.Skills[0]), Types(again.Skills[0]));
    }

    [Fact]
    public void OutsideTheLineupNoTeamAffixApplies()
    {
        var hero = RulesWorld.NewRole(10, 6);
        // The lineup names just the second follower. The hero's own team row is therefore missing
        // from the list, and the 100 health of the other does not reach the hero.
        w.Player([hero, RulesWorld.NewRole(1, 2)], 1, -1);
        m.OnlyChangeBattlrAffix();
        Assert.Equal(["7:100"], m.TeamRoleAffix.Select(x => $"{x.t}:{x.v}"));
        var r = Compute(new SoloRole(hero, 0));
        Assert.Equal(3 * 64 + 20 + 30, r.Batt[0]);
    }

    /// <summary>
    /// The value is growth / 100 × level × (10 + stars). Halves round to the even number: 0.5 gives
    /// 0, 1.5 and 2.5 both give 2. The last row is 0.12 × 30 × 15 = 54.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 0, 0)]
    [InlineData(15, 1, 0, 2)]
    [InlineData(25, 1, 0, 2)]
    [InlineData(7, 1, 0, 1)]
    [InlineData(12, 30, 5, 54)]
    public void MainAttributesWithoutAffixes(int grow, int level, int stars, int expected)
    {
        m.RoleList[0] = new RoleData { skl = [3, 3, 3], grow = [(byte)grow, (byte)grow, (byte)grow, (byte)grow] };
        var p = w.Player([RulesWorld.NewRole(level, stars)]);
        var r = Compute(new SoloRole(p.RL.Rl[0], 0));
        Assert.Equal([0, 0, 0, expected, expected, expected, expected], r.Base[..7]);
        Assert.Equal((3 * expected + 30, 0, 0, 150, 100), (r.Batt[0], r.Batt[1], r.Batt[4], r.Batt[6], r.Batt[10]));
    }

    [Fact]
    public void FlatAndPercentMainAttribute()
    {
        w.Affix(20, 0, 17);
        // The flat part is added before the percentage: (54 + 10) × 1.2 = 76.8, rounded to 77.
        // Raising 54 alone and then adding 10 would end at 75.
        m.RoleList[0] = new RoleData { skl = [3, 3, 3], grow = [12], starup = [RulesWorld.AV(0, 4, 10), RulesWorld.AV(0, 20, 20)] };
        var p = w.Player([RulesWorld.NewRole(30, 5)]);
        Assert.Equal(77, Compute(new SoloRole(p.RL.Rl[0], 0)).Base[3]);
    }

    /// <summary>
    /// One row per two full stars: one star gives none, three stars still one. Ten stars would call
    /// for five rows, but the table has four. The row for the team adds nothing to the expected 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 11)]
    [InlineData(10, 11)]
    public void StarUpRowsApplyPerTwoStarsAndStopAtTheTablesEnd(int stars, int crit)
    {
        // row 3 names skill slot 5, which a follower does not have: it is skipped.
        m.RoleList[0] = new RoleData { skl = [3, 3, 3], starup = [RulesWorld.AV(0, 5, 1), RulesWorld.AV(0, 5, 10), RulesWorld.AV(1, 5, 100), RulesWorld.AV(7, 0, 50)] };
        var p = w.Player([RulesWorld.NewRole(1, stars)]);
        Assert.Equal(crit, Compute(new SoloRole(p.RL.Rl[0], 0)).Batt[5]);
    }

    /// <summary>
    /// Affix 21 hands its value 7 to affix 5 when follower 1 is in the lineup. The second case
    /// leaves that follower out, and in the third the other parameter grants nothing although both
    /// are present.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1 }, 7)]
    [InlineData(0, new[] { 0 }, 0)]
    [InlineData(1, new[] { 0, 1 }, 0)]
    public void TeamConditionOfAPassiveNeedsTheNamedFollowerInTheLineup(int param, int[] lineup, int crit)
    {
        w.Affix(21, 16, param, 0, 7, 5, 1);
        // This becomes skill 4, after the four of the constructor, which is why the follower's
        // first slot names 4.
        w.Skill("默契", s => { s.fl = 2; s.dal = [new AddValue { a = 21, v = 99 }]; });
        m.RoleList[0] = new RoleData { skl = [4, 3, 3] };
        var p = w.Player([RulesWorld.NewRole(1, 0), RulesWorld.NewRole(1, 1)], lineup);
        Assert.Equal(crit, Compute(new SoloRole(p.RL.Rl[0], 0)).Batt[5]);
    }

    [Fact]
    public void RuneWordEndsTheItemAndABadSocketIsCleared()
    {
        var hero = RulesWorld.NewRole(10, 0);
        // The socket behind the rune word is valid, but the word ends the item. Reading on would
        // add another 4 and make 18 instead of 14.
        hero.Euips[2] = Item(1, 10, 0, [AffixMS.RuneSocketId, AffixMS.RuneWordId, AffixMS.RuneSocketId], [1, 0, 1]);
        hero.Euips[3] = Item(2, 10, 0, [AffixMS.RuneSocketId, AffixMS.RuneSocketId, 5], [0, 9, 99]);
        w.Player([hero]);
        var r = Compute(new SoloRole(hero, 0));
        // rune 0 on armour 4 + rune word crit 5 + the last affix 5; socket 9 is cleared.
        Assert.Equal(4 + 5 + 5, r.Batt[5]);
        // The bad socket number is replaced by 0 in the stored item itself, not just ignored
        // during the calculation.
        Assert.Equal([0, 0, 99], hero.Euips[3].Flvs);
    }

    /// <summary>
    /// A known rune word or enchantment ends its item, an unknown one does not. The affixes behind
    /// them still count, giving 5 + 5 from the first item and 5 from the second.
    /// </summary>
    [Fact]
    public void UnknownRuneWordOrEnchantmentIsSkipped()
    {
        var hero = RulesWorld.NewRole(10, 0);
        hero.Euips[2] = Item(1, 10, 0, [5, AffixMS.RuneWordId, 5], [99, 7, 99]);
        hero.Euips[3] = Item(2, 10, 0, [AffixMS.EnchantId, 5], [4, 99]);
        w.Player([hero]);
        Assert.Equal(15, Compute(new SoloRole(hero, 0)).Batt[5]);
    }

    /// <summary>
    /// The suit's three-piece row shows the count through its 10 critical chance. One piece with
    /// the wildcard stays at 1, while two reach 3. The wildcard is recorded in adt even where it
    /// does not help.
    /// </summary>
    [Theory]
    [InlineData(2, true, 3)]
    [InlineData(1, true, 1)]
    [InlineData(2, false, 2)]
    public void SuitWildcardAddsAPieceFromTwoPieces(int pieces, bool wildcard, int counted)
    {
        var hero = RulesWorld.NewRole(1, 0);
        for (int i = 0; i < pieces; i++)
            hero.Euips[2 + i] = Item(2, 1, 0, [], []);
        if (wildcard)
            hero.Euips[7] = Item(3, 1, 0, [], []);
        w.Player([hero]);
        var r = Compute(new SoloRole(hero, 0));
        Assert.Equal(counted >= 3 ? 10 : 0, r.Batt[5]);
        Assert.Equal(wildcard ? 1 : 0, r.Role.adt);
    }

    /// <summary>
    /// The result does not fall below -40, whichever of the two affixes asks for more. The last row
    /// multiplies: 120 × 110 / 100 - 100 = 32.
    /// </summary>
    [Theory]
    [InlineData(-60, 0, -40)]
    [InlineData(0, -50, -40)]
    [InlineData(20, 10, 32)]
    public void DamageTakenIsFlooredAndCombined(int physical, int all, int expected) =>
        Assert.Equal(expected, WithAffixes((11, physical), (12, all)).Batt[21]);

    /// <summary>
    /// Skill 3 deals type 1, fire. A bonus for type 1 raises it, and so does parameter 7, while 0
    /// and 8 leave it at 100.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 110)]
    [InlineData(7, 1, 110)]
    [InlineData(8, 1, 100)]
    [InlineData(0, 1, 100)]
    public void DamageTypeBonus(int param, int type, int damage)
    {
        w.Affix(22, 4, param, 0, 10);
        var r = WithAffixes((22, 10));
        Assert.Equal($"{type}:{damage}", Types(r.Skills[0]));
    }

    /// <summary>
    /// The follower's resource sets the starting recovery: 5 for mana 0, none for 1, -5 for 5. The
    /// affix adds its 2 only if its parameter equals that resource.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5 + 2)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(5, 5, -5 + 2)]
    public void ClassResourceAffixNeedsTheFollowersResource(int mana, int param, int regen)
    {
        w.Affix(23, 6, param, 0, 0, 0);
        m.RoleList[0] = new RoleData { skl = [3, 3, 3], mana = (byte)mana, starup = [RulesWorld.AV(0, 23, 2)] };
        var p = w.Player([RulesWorld.NewRole(1, 2)]);
        Assert.Equal(regen, Compute(new SoloRole(p.RL.Rl[0], 0)).Batt[11]);
    }

    /// <summary>
    /// The skill deals nothing but fire. Parameter 1 keeps just the named type, so naming 0 empties
    /// the list; parameter 2 with type 0 leaves fire alone.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1:100")]
    [InlineData(1, 0, "")]
    [InlineData(2, 0, "1:100")]
    [InlineData(3, 1, "")]
    [InlineData(4, 0, "")]
    public void DamageRestrictionsRemoveTypes(int param, int type, string left)
    {
        w.Affix(24, 8, param, 0, 0, type);
        Assert.Equal(left, Types(WithAffixes((24, 0)).Skills[0]));
    }

    [Fact]
    public void NoCritRestrictionRunsAfterEveryConversion()
    {
        w.Affix(24, 8, 0);
        w.Affix(25, 15, 0, 0, 0, 5, 6);
        // Affix 25 raises critical chance and damage from the 30 given first. The restriction must
        // have the last word: chance 0 and damage 100, below even the usual 150.
        var r = WithAffixes((5, 30), (25, 50), (24, 0));
        Assert.Equal((0, 100), (r.Batt[5], r.Batt[6]));
    }

    [Fact]
    public void BonusConversionSeesItsOwnRaisedValue()
    {
        // power 1 base 200 → power 1 of 200; conversion 50% into [1, 2]: power 1 300, then power 2 + 150.
        w.Affix(26, 13, 1, 0, 0, 1, 2);
        // Taking the starting 200 for the second target would give power 2 just 100, so the order
        // of the two targets matters.
        var r = WithAffixes((0, 200), (26, 50));
        Assert.Equal((300, 150), (r.Base[0], r.Base[1]));
    }

    [Fact]
    public void GrantedConversionJoinsTheSamePass()
    {
        // main attribute 1 (strength) ≥ 0 grants conversion 27: 50% of power 1 into power 2.
        w.Affix(27, 13, 1, 0, 0, 2);
        // The list holds the main attribute, the granted affix and the threshold. The 50 of this
        // affix is handed on to affix 27, which must still run although it appears during the
        // pass.
        w.Affix(28, 12, 3, 0, 0, 0, 27, 0);
        var r = WithAffixes((0, 200), (28, 50));
        Assert.Equal((200, 100), (r.Base[0], r.Base[1]));
    }

    [Theory]
    [InlineData(new[] { 20, 10, 20, 20 }, 1, 110)]
    [InlineData(new[] { 10, 10, 10, 20 }, 1, 100)]
    public void LowestMainAttributeConditionFailsOnATie(int[] grow, int lowest, int damage)
    {
        w.Affix(29, 4, 1, 0, 0);
        // The condition names main attribute 1, which must be strictly below the others. In the
        // first case it is 12 against 24; in the second three attributes share 12, so the fire
        // bonus is not granted.
        w.Affix(30, 12, 1, 0, 0, lowest, 29);
        m.RoleList[0] = new RoleData { skl = [3, 3, 3], grow = [.. grow.Select(g => (byte)g)], starup = [RulesWorld.AV(0, 30, 10)] };
        var p = w.Player([RulesWorld.NewRole(10, 2)]);
        Assert.Equal($"1:{damage}", Types(Compute(new SoloRole(p.RL.Rl[0], 0)).Skills[0]));
    }

    /// <summary>
    /// The division is whole: one point in steps of 1 adds 30 to the affix's direct 30, in steps of
    /// 50 it adds nothing and 130 remains. A step of zero skips the affix entirely, the direct part
    /// too.
    /// </summary>
    [Theory]
    [InlineData(1, "1:160")]
    [InlineData(50, "1:130")]
    [InlineData(0, "1:100")]
    public void PerPointConditionWithAZeroStepIsSkipped(int step, string damage)
    {
        // strength 1 (growth 10 at level 1, 2 stars): fire + 30 × (1 / step) + 30; a zero step grants nothing.
        w.Affix(31, 12, 2, 0, 0, 0, 5, step);
        // Affix 5 is redefined here as fire damage, so the grants show in the skill's value
        // instead of critical chance.
        w.Affix(5, 4, 1, 0, 0);
        Assert.Equal(damage, Types(WithAffixes((31, 30)).Skills[0]));
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(5, 10)]
    public void StatusEffectValueTakesItsDamageTypeBonus(int buff, int value)
    {
        // burn (fire) gains the fire bonus of 10%; a counter-attack code names no damage type and keeps its value.
        m.SkillList[3].buff = [new SkillBuff { id = (short)buff, v = 10, tim = 2 }];
        var r = WithAffixes((8, 10));
        Assert.Equal((value, 2f), (r.Skills[0].buff[0].v, r.Skills[0].buff[0].tim));
    }

    /// <summary>
    /// Affixes of kind 14 change no number in the attributes. They come back as rules, with the
    /// values in a second list at the same positions and in the order in which the star-up rows
    /// gave them.
    /// </summary>
    [Fact]
    public void BattleRulesKeepTheirValues()
    {
        w.Affix(32, 14, 3);
        w.Affix(33, 14, 0);
        var r = WithAffixes((32, 15), (33, 5));
        Assert.Equal([32, 33], r.Rules.Select(a => a.Id));
        Assert.Equal([15, 5], r.RuleV);
    }
}
