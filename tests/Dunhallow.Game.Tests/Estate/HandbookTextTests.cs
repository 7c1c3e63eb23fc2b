/*
 * Checks the handbook's texts against complete expected strings: enemy skill sentences, enemy
 * cards and equipment cards. The TuJianUI methods are static and take only the data to describe,
 * so names and templates come from the tables that the constructor places in the RulesWorld; it
 * must therefore run first, and the shared collection keeps these tests from running in parallel
 * with others in it. Small builders with defaults make the data, so each row states only what
 * matters to it.
 */
using System.Text;
using Dunhallow.Game.Tests.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Estate;

/// <summary>The handbook's card texts: every enemy skill shape as a sentence, the enemy card, the equipment card.</summary>
[Collection(RulesCollection.Name)]
public sealed class HandbookTextTests
{
    /// <summary>
    /// The text of the effect that B builds by default: state 0, attack, value 20, 3 seconds. The
    /// sentence adds the duration again after it, which is why expected texts show it twice.
    /// </summary>
    private const string Guard = "附加【坚甲】状态，护甲+攻击x20%，持续3.00秒。";

    private readonly RulesWorld w = new();

    /// <summary>
    /// The position in each list is the number used in the data. T(1, 150, 1) as damage reads entry
    /// 1 of the basic attributes and entry 1 of the damage kinds: attack*150, fire.
    /// </summary>
    public HandbookTextTests()
    {
        w.M.BaseStr["E基本属性"] = ["固定", "攻击", "最大生命"];
        w.M.BaseStr["E最终属性"] = ["攻击+{0}%", "生命+{0}%"];
        w.M.BaseStr["伤害属性"] = ["物理伤害", "火焰伤害", "冰霜伤害"];
        w.M.BaseStr["治疗类型"] = ["生命", "护盾"];
        w.M.ItemList = [new ItemData { nme = "金币" }, new ItemData { nme = "木材" }];
        w.M.EquipList = [new EquipData { Id = 0, Nme = "铁剑" }];
        w.M.FWList = [new FWData { nme = "火符文" }];
    }

    /// <summary>
    /// The meaning of t depends on the list that holds the term: a damage kind in dal, a healing
    /// kind in rel, a state in add.
    /// </summary>
    private static AddValue T(short a, int v, short t) => new() { a = a, v = v, t = t };

    private static SkillBuff B(byte type, byte hit = 100, short id = 0, int v = 20, byte tim = 3) =>
        new() { id = id, a = 1, v = v, tim = tim, type = type, hit = hit };

    /// <summary>
    /// Arguments left out become empty lists, never null. The default is a single target, the first
    /// target word and a size of 3.
    /// </summary>
    private static ESkillData K(byte shape = 0, byte tra = 0, byte size = 3, byte lck = 0, byte cate = 0,
        AddValue[]? dal = null, AddValue[]? rel = null, SkillBuff[]? buff = null, AddValue[]? add = null) => new()
    {
        nme = "技", shape = shape, tra = tra, size = size, lck = lck, cate = cate,
        dal = [.. dal ?? []], rel = [.. rel ?? []], buff = [.. buff ?? []], add = [.. add ?? []],
    };

    /// <summary>
    /// For shape 4, tra is a count and no longer a target word: tra 2, lck 1, size 2 reads as 2
    /// random places within 2 yards, and lck 0 gives targets instead. In the modifier row, a 0 is
    /// written, with the sign of v choosing increase or decrease, and a 1 is skipped. Healing
    /// starts with its joining word even when there is no damage before it.
    /// </summary>
    public static TheoryData<string, ESkillData, string> Skills => new()
    {
        { "single target, one damage term", K(dal: [T(1, 150, 1)]), "对仇恨目标造成攻击*150点火焰伤害。" },
        { "all targets, two damage terms", K(shape: 1, dal: [T(1, 100, 0), T(0, 50, 2)]), "对全体目标造成攻击*100点物理伤害固定*50点冰霜伤害。" },
        { "area, one damage and three heals", K(shape: 2, tra: 1, dal: [T(1, 80, 0)], rel: [T(1, 10, 0), T(0, 5, 1), T(2, 2, 0)]),
            "对随机目标附近3码范围造成攻击*80点物理伤害，并攻击*10点生命固定*5点护盾最大生命*2点生命。" },
        { "scattered places, heals only", K(shape: 4, tra: 2, size: 2, lck: 1, rel: [T(2, 10, 0)]), "对随机2个位置附近2码范围，并最大生命*10点生命。" },
        { "scattered targets", K(shape: 4, tra: 3, size: 1), "对随机3个目标附近1码范围" },
        { "far target word", K(tra: 2), "对距离最远的非坦克目标" },
        { "target beyond the words", K(tra: 7), "对" },
        { "effect on self with a chance", K(buff: [B(0, hit: 30)]), "对仇恨目标30%概率对自身施加" + Guard + "，持续3.00秒。" },
        { "effect at 100 writes no chance", K(buff: [B(3)]), "对仇恨目标对命中目标施加" + Guard + "，持续3.00秒。" },
        { "enemy effect, area shape", K(shape: 2, buff: [B(1)]), "对仇恨目标附近3码范围对目标和周围3码的敌人施加" + Guard + "，持续3.00秒。" },
        { "enemy effect, all", K(shape: 1, buff: [B(1)]), "对全体目标对敌方全体目标施加" + Guard + "，持续3.00秒。" },
        { "enemy effect, single", K(buff: [B(1)]), "对仇恨目标对敌方单体目标施加" + Guard + "，持续3.00秒。" },
        { "enemy effect, other shape", K(shape: 3, buff: [B(1)]), "对仇恨目标，持续3.00秒。" },
        { "ally effect, single", K(buff: [B(2)]), "对仇恨目标对我方单体目标施加" + Guard + "，持续3.00秒。" },
        { "ally effect, all", K(shape: 1, buff: [B(2)]), "对全体目标对我方全体目标施加" + Guard + "，持续3.00秒。" },
        { "ground area", K(buff: [B(4, id: 1, tim: 5)]), "对仇恨目标在目标位置释放一个3码的【灼烧】区域，持续5.00秒。" },
        { "trap on trigger", K(buff: [B(5, id: 1, v: 300)]), "对仇恨目标在目标位置释放一个3码的【灼烧】，对触发陷阱的目标造成300点火焰伤害，持续3.00秒。" },
        { "trap on all", K(buff: [B(6, id: 1, v: 300)]), "对仇恨目标在目标位置释放一个3码的【灼烧】，若该陷阱被触发，则对敌方全体造成300点火焰伤害，持续3.00秒。" },
        { "trap at the end", K(buff: [B(7, id: 1, v: 300)]), "对仇恨目标在目标位置释放一个3码的【灼烧】，持续时间结束后，对敌方全体造成300点火焰伤害，持续3.00秒。" },
        { "unknown effect type", K(buff: [B(9)]), "对仇恨目标，持续3.00秒。" },
        { "modifiers up, down and skipped", K(add: [T(0, 50, 1), T(0, -30, 0), T(1, 99, 1)]),
            "对仇恨目标当目标存在【灼烧】状态时，受到该技能的伤害增加50%当目标存在【坚甲】状态时，受到该技能的伤害降低30%" },
        { "blocked", K(cate: 1), "对仇恨目标（该技能会被命中的第一个目标阻挡）" },
        { "piercing", K(cate: 2), "对仇恨目标（该技能会命中路线上的所有目标）" },
        { "shared", K(cate: 3), "对仇恨目标（该技能的伤害会被所有命中目标分摊）" },
        { "no note", K(cate: 4), "对仇恨目标" },
    };

    /// <summary>
    /// The row name is passed only for the failure message, which also prints the whole sentence
    /// produced. The leading line break and skill name are added here, so the rows hold the
    /// sentence alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skills))]
    public void Every_skill_shape_reads_as_its_sentence(string why, ESkillData skill, string expected)
    {
        var sb = new StringBuilder();
        TuJianUI.SkillSentence(sb, skill);
        Assert.True("\n技:" + expected == sb.ToString(), why + ": " + sb);
    }

    /// <summary>
    /// Drop chances are in tenths of a percent: 25 reads 2.5% and 1000 reads 100.0%. Kinds 0, 1 and
    /// 3 name an item, a piece of equipment and a rune; the kind 2 drop writes no line. The skill
    /// heading stays even without skills, while the other headings appear only when there is
    /// something to report.
    /// </summary>
    public static TheoryData<string, EnemyData, string> Enemies => new()
    {
        { "no skill still has the heading", new EnemyData { hp = 125, att = 50, spd = 250 }, "基础属性：\n生命125% 攻击50% 速度250%\n技能：" },
        { "death effect 1", new EnemyData { hp = 100, att = 100, spd = 100, wy = 1 }, "基础属性：\n生命100% 攻击100% 速度100%\n亡语：死亡后队友伤害增加\n技能：" },
        { "death effect 2", new EnemyData { hp = 100, att = 100, spd = 100, wy = 2 }, "基础属性：\n生命100% 攻击100% 速度100%\n亡语：死亡会队友恢复最大生命\n技能：" },
        { "death effect 3 writes the heading only", new EnemyData { hp = 100, att = 100, spd = 100, wy = 3 }, "基础属性：\n生命100% 攻击100% 速度100%\n亡语：\n技能：" },
        { "extra attributes, one space between", new EnemyData { hp = 100, att = 100, spd = 100, add = [new ThreeVaue(1, 0, 20), new ThreeVaue(0, 1, 15)] },
            "基础属性：\n生命100% 攻击100% 速度100%\n额外属性：\n开始战斗后，触发附加【坚甲】状态，护甲+攻击x20%，持续999.00秒。 生命+15%\n技能：" },
        { "drops by kind, chance in tenths", new EnemyData
            {
                hp = 100, att = 100, spd = 100,
                more = [new MoreValue { type = 0, id = 1, t = 25 }, new MoreValue { type = 1, id = 0, t = 1000 }, new MoreValue { type = 2, id = 0, t = 5 }, new MoreValue { type = 3, id = 0, t = 3 }],
            },
            "基础属性：\n生命100% 攻击100% 速度100%\n技能：\n额外掉落：\n木材 2.5%\n铁剑 100.0%\n火符文 0.3%" },
    };

    [Theory]
    [MemberData(nameof(Enemies))]
    public void The_enemy_card_writes_its_parts_in_order(string why, EnemyData enemy, string expected)
    {
        Assert.True(expected == TuJianUI.EnemyText(enemy), why + ": " + TuJianUI.EnemyText(enemy));
    }

    [Fact]
    public void The_enemy_card_lists_each_skill_after_the_heading()
    {
        w.M.EnemySkillList = [K(dal: [T(1, 150, 1)]), K(shape: 1)];
        // The ids are reversed against the table, so the text must follow the order of the enemy's
        // own list.
        var text = TuJianUI.EnemyText(new EnemyData { hp = 1, att = 1, spd = 1, sk = [1, 0] });
        Assert.EndsWith("\n技能：\n技:对全体目标\n技:对仇恨目标造成攻击*150点火焰伤害。", text);
    }

    /// <summary>
    /// Builds the expected line with the same GetAffixMS call, so the card test checks which
    /// affixes appear, in which order and at which level, but not the wording of an affix.
    /// </summary>
    private string Line(int affix, int flv) => "\n" + w.M.AffixList[affix].GetAffixMS(30, flv, new Dictionary<int, int>(), 2, 0);

    /// <summary>
    /// Only the base affix uses the level of the piece, capped at 99, so 100 reads as 99. The other
    /// sections are written at 99 whatever the piece.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(7, 7)]
    [InlineData(100, 99)]
    public void The_equipment_card_lists_base_fixed_pool_group_and_extra_affixes(int baseLv, int baseLevel)
    {
        w.Affix(1, 1, 1, 20, 5);
        w.Affix(2, 1, 2, 20, 5);
        w.Affix(3, 1, 3, 10, 3);
        w.Affix(4, 1, 4, 10, 3);
        w.Affix(5, 1, 5, 10, 3);
        w.Affix(6, 1, 6, 10, 3);
        // Each source gets its own affix so that a mix-up shows: 3 comes from the common pool, 4
        // from the entry for Part 1, 5 and 6 from a group whose weight 30 reads as 30%. Affix 6 is
        // also an extra of the piece and must appear in both sections.
        w.M.EquipAffixList = [new EquipPatrData
        {
            Afx = { 3 },
            Types_ = { new EquipTypeData(), new EquipTypeData { Afx = { 4 } } },
            Tsl = { new ListWeight { Weight = 30, List = { 5, 6 } } },
        }];
        var e = new EquipData { Id = 0, Nme = "铁剑", Type = 0, Part = 1, BaseLv = baseLv, Mtm = 12, Fl = 2, Baseid = { 1 }, Mustid = { 2 }, AddAfx = { 6 } };

        Assert.Equal(
            "恢复时间：12\n基底词缀：" + Line(1, baseLevel) + "\n必定出现词缀：" + Line(2, 99) + "\n可能出现的词缀：" + Line(3, 99) + Line(4, 99)
            + "\n可能出现的特殊词缀组：30%" + Line(5, 99) + Line(6, 99) + "\n额外可能出现的词缀：" + Line(6, 99),
            TuJianUI.EquipText(e));
    }

    [Fact]
    public void An_equipment_type_without_recovery_time_or_base_affixes_starts_with_none()
    {
        w.M.EquipAffixList = [new EquipPatrData { Types_ = { new EquipTypeData() } }];
        // With no recovery time its text is dropped but the line break stays. Missing base affixes
        // read as none, the section of certain affixes vanishes, and the pool heading remains with
        // nothing below it.
        Assert.Equal("\n基底词缀：无\n可能出现的词缀：", TuJianUI.EquipText(new EquipData { Nme = "布衣" }));
    }
}
