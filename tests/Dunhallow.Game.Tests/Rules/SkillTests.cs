/*
 * Pins how a skill instance is built from its record and then changed by damage conversion, affix
 * modifiers and star-ups. The constructor registers one skill, which becomes id 0, and each test
 * builds SoloSkill(0) from it before applying static SoloRole methods or Manage.Role_StarUp. xUnit
 * creates the class anew for each case, so each starts from a fresh world, but Manage.Instance is
 * global and the collection keeps the cases from overlapping.
 */
namespace Dunhallow.Game.Tests.Rules;

[Collection(RulesCollection.Name)]
public sealed class SkillTests
{
    readonly RulesWorld w = new();

    public SkillTests()
    {
        w.Skill("火球", s =>
        {
            s.costs = 5;
            s.n = 1;
            s.sgc = 2;
            // Deliberately too large for 16 bits: the instance is expected to keep 70000 - 65536 =
            // 4464.
            s.dal = [new AddValue { a = 1, v = 70000, t = 0 }];
            s.rel = [new AddValue { a = 7, v = 40, t = 0 }];
            s.buff = [new SkillBuff { id = 1, a = 0, v = 5, tim = 3, type = 2, hit = 30 }, new SkillBuff { id = 0, v = 2, tim = 5 }];
        });
    }

    static string Types(SoloSkill s) => string.Join(" ", s.attvalue.Select(x => $"{x.t}:{x.v}"));

    [Fact]
    public void InstanceCopiesTheRecord()
    {
        var s = new SoloSkill(0);
        Assert.Equal((5, 1, 1), (s.costs, s.n, s.pingp));
        Assert.Equal([false, true, false], s.sgc);
        Assert.Equal(70000 - 65536, s.dal[0].v);
        Assert.Equal([3f, 5f], s.buff.Select(b => b.tim));
        Assert.Empty(s.attvalue);
    }

    /// <summary>
    /// Each pair is a conversion code and a percentage of a type 0 hit. Shares are capped at the
    /// whole, so 60 and 80 give 60 and 40, and a fully converted hit lists no type 0 entry. Code 12
    /// at 100 sends everything to type 2 despite type 1 also asking for 100. In the last case 33%
    /// of 10 is 3.3; the expected result fits a share rounded up to 4, raised to 6 by the 150%
    /// multiplier, with 6 left over.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 30, 2, 50 }, 100, 100, "1:30 2:50 0:20")]
    [InlineData(new[] { 1, 100, 12, 100 }, 100, 100, "2:100")]
    [InlineData(new[] { 1, 60, 2, 80 }, 100, 100, "1:60 2:40")]
    [InlineData(new[] { 1, 30, 10, 50 }, 100, 100, "1:30 0:70")]
    [InlineData(new int[0], 0, 100, "0:0")]
    [InlineData(new[] { 1, 50 }, 0, 100, "0:0")]
    [InlineData(new[] { 1, 33 }, 10, 150, "1:6 0:6")]
    public void DamageTypeConversion(int[] pairs, int value, int fireMul, string expected)
    {
        var s = new SoloSkill(0);
        var conv = Enumerable.Range(0, pairs.Length / 2).Select(i => new[] { pairs[2 * i], pairs[2 * i + 1] }).ToList();
        SoloRole.ZhuanHuan(0, conv, value, s, [100, fireMul, 100, 100, 100, 100, 100]);
        Assert.Equal(expected, Types(s));
    }

    [Fact]
    public void ModifiersLeavePassiveSkillsAlone()
    {
        var s = new SoloSkill(0) { fl = 2 };
        var conv = new List<int[]>();
        for (int kind = 0; kind <= 13; kind++)
            SoloRole.SkillUp([kind, 1, 2], s, 50, conv);
        Assert.Equal((5, 1, 1, 2), (s.costs, s.n, s.pingp, s.fl));
        Assert.Equal(1f, s.dal[0].ins);
        Assert.Empty(conv);
        Assert.Empty(s.fist);

        // Adding a status effect does work on a passive skill. The skill already has id 1, so that
        // entry is replaced and the new one goes last, turning the order 1, 0 into 0, 1.
        SoloRole.SkillAddBuff(s, new AffixMS { P2 = [10, 1, 0, 4, 2, 100] }, 9);
        Assert.Equal([0, 1], s.buff.Select(b => b.id));
        Assert.Equal((9, 4f), (s.buff[1].v, s.buff[1].tim));
    }

    /// <summary>
    /// With 3 alone both effects gain 50%; a second number limits the gain to the effect of that
    /// type, and the fixture holds type 1 first and type 0 second.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 1.5f, 1.5f)]
    [InlineData(new[] { 3, 1 }, 1.5f, 1f)]
    [InlineData(new[] { 3, 0 }, 1f, 1.5f)]
    public void StatusValueModifierSelectsByEffectType(int[] p2, float first, float second)
    {
        var s = new SoloSkill(0);
        SoloRole.SkillUp(p2, s, 50, []);
        Assert.Equal([first, second], s.buff.Select(b => b.ins));
    }

    /// <summary>
    /// The calls build up on one skill. Repeated conversions with the same code add up, 10 + 15 =
    /// 25 for code 12, while code 13 keeps its own entry. Kinds 5 and 7 store their remaining
    /// numbers with the value appended, as in [7, 8, 9].
    /// </summary>
    [Fact]
    public void ModifierKinds()
    {
        var s = new SoloSkill(0);
        var conv = new List<int[]>();
        SoloRole.SkillUp([0], s, 20, conv);
        SoloRole.SkillUp([1], s, -10, conv);
        SoloRole.SkillUp([2], s, 2, conv);
        SoloRole.SkillUp([4], s, 50, conv);
        SoloRole.SkillUp([5, 7, 8], s, 9, conv);
        SoloRole.SkillUp([6, 12], s, 10, conv);
        SoloRole.SkillUp([6, 12], s, 15, conv);
        SoloRole.SkillUp([6, 13], s, 5, conv);
        SoloRole.SkillUp([7, 3], s, 4, conv);
        SoloRole.SkillUp([8], s, 3, conv);
        SoloRole.SkillUp([9], s, 2, conv);
        SoloRole.SkillUp([11], s, 0, conv);
        SoloRole.SkillUp([12], s, 60, conv);
        SoloRole.SkillUp([13], s, 0, conv);
        Assert.Equal(1.2f, s.dal[0].ins);
        Assert.Equal(0.9f, s.rel[0].ins);
        Assert.Equal((3, 3, 5, 1), (s.n, s.pingp, s.costs, s.fl));
        Assert.Equal([1.5f, 1.5f], s.buff.Select(b => b.timm));
        Assert.Equal([7, 8, 9], s.fist[0]);
        Assert.Equal([3, 4], s.last[0]);
        Assert.Equal(["12:25", "13:5"], conv.Select(p => $"{p[0]}:{p[1]}"));
        Assert.True(s.sgc[0]);
    }

    /// <summary>
    /// The added time is rounded, not the total: 50% of 3 is 1.5, rounded to 2, giving 5, while 50%
    /// of 5 is 2.5, also rounded to 2, giving 7. Zero seconds stands for a skill without effects,
    /// which must be left alone.
    /// </summary>
    [Theory]
    [InlineData(2, 50, 3, 5f)]
    [InlineData(2, 50, 5, 7f)]
    [InlineData(2, 50, 0, 0f)]
    public void StarUpLengthensTheFirstEffectRoundingHalvesToEven(int kind, int v, int seconds, float expected)
    {
        var s = new SoloSkill(0);
        if (seconds == 0)
            s.buff.Clear();
        else
            s.buff[0].tim = seconds;
        w.M.Role_StarUp(RulesWorld.AV(2, kind, v), s);
        Assert.Equal(expected, s.buff.Count > 0 ? s.buff[0].tim : 0f);
    }

    /// <summary>
    /// A cost of zero or below stays as it is; a negative cost is a gain and must not be clamped to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 0)]
    [InlineData(5, 2, 3)]
    [InlineData(0, 2, 0)]
    [InlineData(-3, 2, -3)]
    public void StarUpLowersAPositiveCostToNoLessThanZero(int cost, int v, int expected)
    {
        var s = new SoloSkill(0) { costs = (short)cost };
        w.M.Role_StarUp(RulesWorld.AV(2, 3, v), s);
        Assert.Equal(expected, s.costs);
    }

    /// <summary>
    /// Kind 0 scales damage, 150 + 50% = 225. Kind 5 sets the flag at index v, and index 7 lies
    /// past the three flags and is ignored. Kind 7 appends a damage entry for affix 42 with v 100.
    /// </summary>
    [Fact]
    public void OtherStarUpKinds()
    {
        var s = new SoloSkill(0);
        s.dal[0].v = 150;
        w.M.Role_StarUp(RulesWorld.AV(2, 0, 50), s);
        w.M.Role_StarUp(RulesWorld.AV(2, 1, 3), s);
        w.M.Role_StarUp(RulesWorld.AV(2, 4, 2), s);
        w.M.Role_StarUp(RulesWorld.AV(2, 5, 0), s);
        w.M.Role_StarUp(RulesWorld.AV(2, 5, 7), s);
        w.M.Role_StarUp(RulesWorld.AV(2, 6, 0), s);
        w.M.Role_StarUp(RulesWorld.AV(2, 7, 42), s);
        Assert.Equal(225, s.dal[0].v);
        Assert.Equal((3, 3, 1), (s.fl, s.n, s.all));
        Assert.Equal([true, true, false], s.sgc);
        Assert.Equal((42, 100, 0), (s.dal[1].a, s.dal[1].v, s.dal[1].t));
    }
}
