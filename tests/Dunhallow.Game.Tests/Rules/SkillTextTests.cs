/*
 * Pins the exact Chinese text shown for status effects, skills and star-ups, punctuation included.
 * The constructor sets up two affix rows, an active skill 0, a passive skill 1 and one follower at
 * level 10 with four stars who owns both. Descriptions combine an instance's final numbers with
 * base values from its record, so tests fill in attvalue and revalue by hand instead of running
 * the damage calculation.
 */
namespace Dunhallow.Game.Tests.Rules;

[Collection(RulesCollection.Name)]
public sealed class SkillTextTests
{
    readonly RulesWorld w = new();

    public SkillTextTests()
    {
        w.Affix(1, 0, 0, 20, 5);
        w.Affix(3, 4, 1, 0, 10);
        w.Skill("火球", s =>
        {
            s.costs = 10;
            s.retime = 15;
            s.dal = [new AddValue { a = 1, v = 100, t = 0 }, new AddValue { a = 1, v = 50, t = 1 }];
            s.rel = [new AddValue { a = 7, v = 40, t = 0 }, new AddValue { a = 8, v = 20, t = 1 }];
            s.buff = [new SkillBuff { id = 1, a = 1, v = 5, tim = 3, type = 2, hit = 30 }];
        });
        w.Skill("坚韧", s =>
        {
            s.fl = 2;
            s.dal = [new AddValue { a = 1, v = 99 }];
        });
        w.M.RoleList.Add(new RoleData { skl = [0, 1] });
        w.Player([RulesWorld.NewRole(10, 4)]);
    }

    /// <summary>
    /// The value goes into the template as given, so "+5" in "护甲+{0}" yields a double plus. Type 5
    /// prints the bracketed text in place of a value, and fj 90, beyond the damage names, leaves an
    /// empty clause.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, "", "附加【坚甲】状态，护甲++5，持续3.00秒。")]
    [InlineData(1, 3f, "", "附加【灼烧】状态，每秒造成+5点火焰，持续3.00秒。")]
    [InlineData(2, 3f, "", "附加【荆棘】状态，反击造成+5点火焰，持续3.00秒。")]
    [InlineData(3, 3f, "", "附加【烈焰风暴】状态，每秒对全部敌方目标造成+5点火焰，持续3.00秒。")]
    [InlineData(4, 1.5f, "（X）", "附加【眩晕】状态，（X），持续1.50秒。")]
    [InlineData(5, 3f, "", "附加【反震】状态，，持续3.00秒。")]
    public void StatusEffectSentenceByType(int id, float tim, string jcz, string expected) =>
        Assert.Equal(expected, w.M.BuffList[id].GetMS("+5", tim, jcz));

    /// <summary>
    /// With a = 0 the value is a signed flat amount; otherwise it is a percentage of the named
    /// attribute. Target 7 names nobody.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 30, 5, "30%的概率，对敌方目标附加【灼烧】状态，每秒造成+5点火焰，持续3.00秒。")]
    [InlineData(0, 7, 30, -5, "30%的概率，附加【灼烧】状态，每秒造成-5点火焰，持续3.00秒。")]
    [InlineData(1, 0, 100, 150, "100%的概率，对自身附加【灼烧】状态，每秒造成攻击力x150%点火焰，持续3.00秒。")]
    public void ChanceText(int a, int tar, int hit, int v, string expected) =>
        Assert.Equal(expected, w.M.BuffList[1].GetMS(a, 3, tar, hit, v));

    [Fact]
    public void ActiveSkillDescriptionListsDamageHealingEffectsAndSpecials()
    {
        var s = new SoloSkill(0);
        s.attvalue = [new TwoVaue(0, 35), new TwoVaue(1, 13)];
        s.revalue = [new TwoVaue(0, 32)];
        // Differs from the record's 5 to show both sources: the sentence prints +6 from the
        // instance but x5% as the base value.
        s.buff[0].v = 6;
        s.fist.Add([0, 10, 5]);
        s.fist.Add([6, 1, 2]);
        Assert.Equal("火球\n<size=30>消耗：10\n</size><size=30>恢复时间：15\n</size>"
            + "对敌方单体目标造成35点物理和13点火焰（基础值:攻击力x50%点火焰)"
            + "，并回复我方单体目标32点生命（基础值:生命值x20%)。"
            + "30%概率对敌方单体目标施加附加【灼烧】状态，每秒造成+6点火焰（基础值:攻击力x5%），持续3.00秒。"
            + "该技能会消耗全部职业资源，每消耗10点职业资源，技能伤害提高5%。"
            + "收割目标【灼烧】状态2秒。", s.MiaoShu(w.Follower(0)));
    }

    /// <summary>
    /// A negative cost is shown as a gain of 5. Without healing the damage clause must close with a
    /// full stop, and a 100% hit chance is left out.
    /// </summary>
    [Fact]
    public void DamageOnlySkillEndsItsClauseAndShowsAGain()
    {
        w.Skill("旋风", s =>
        {
            s.costs = -5;
            s.retime = 8;
            s.all = 2;
            s.dal = [new AddValue { a = 1, v = 100 }];
            s.buff = [new SkillBuff { id = 0, v = 3, tim = 2, type = 1, hit = 100 }];
        });
        var s = new SoloSkill(2);
        s.attvalue = [new TwoVaue(0, 20)];
        Assert.Equal("旋风\n<size=30>回复：5\n</size><size=30>恢复时间：8\n</size>"
            + "对敌方全体目标总共造成20点物理（基础值:)。"
            + "对我方全体目标施加附加【坚甲】状态，护甲++3，持续2.00秒。", s.MiaoShu(w.Follower(0)));
    }

    /// <summary>
    /// The number comes from affix row 1, not from the entry's 99: 5 plus 20 per ten levels gives
    /// 25 at level 10.
    /// </summary>
    [Theory]
    [InlineData(2, "自身")]
    [InlineData(3, "出战队友")]
    public void PassiveSkillDescriptionShowsItsAffixesAtTheFollowersLevel(int fl, string who)
    {
        var s = new SoloSkill(1) { fl = (byte)fl };
        Assert.Equal("坚韧\n" + who + "攻击力+25", s.MiaoShu(w.Follower(0)));
    }

    /// <summary>
    /// For a = 0 or 1, t is the affix row and v replaces its computed value, hence +7 rather than
    /// +25. From 2 up, a - 2 is the skill slot, so 5 points past this follower's two skills and
    /// gives no text. Kind 0 says damage for the active skill but effect for the passive one, and
    /// unknown kinds or values give an empty string.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 7, "自身攻击力+7")]
    [InlineData(1, 3, 7, "队伍火焰+　7%")]
    [InlineData(2, 0, 50, "【火球】技能伤害提高50%")]
    [InlineData(3, 0, 50, "【坚韧】技能效果提高50%")]
    [InlineData(2, 1, 3, "【火球】对队伍其他追随者生效")]
    [InlineData(2, 1, 1, "【火球】开局自动释放一次")]
    [InlineData(2, 1, 2, "")]
    [InlineData(2, 2, 50, "【火球】持续时间增加50%")]
    [InlineData(2, 3, 2, "【火球】消耗降低2")]
    [InlineData(2, 4, 1, "【火球】施放次数 +1")]
    [InlineData(2, 5, 0, "【火球】造成的收割伤害可以暴击")]
    [InlineData(2, 5, 1, "【火球】溢出的治疗量可以转换为护盾")]
    [InlineData(2, 5, 2, "【火球】必定可以暴击")]
    [InlineData(2, 5, 3, "")]
    [InlineData(2, 6, 0, "【火球】变为群体技能")]
    [InlineData(2, 7, 1, "【火球】额外攻击力+26")]
    [InlineData(2, 8, 1, "")]
    [InlineData(2, -1, 1, "")]
    [InlineData(5, 0, 1, "")]
    public void StarUpSentence(int a, int t, int v, string expected) =>
        Assert.Equal(expected, w.M.Role_StarUp_Str(0, RulesWorld.AV(a, t, v)));
}
