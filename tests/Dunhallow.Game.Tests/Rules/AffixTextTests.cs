/*
 * Checks the wording that AffixMS gives to equipment affixes, suits, runes, enchantments and skill
 * enhancements. The constructor fills the rule tables with affixes of many kinds, and the tests
 * compare whole strings, colour tags included. One GetAffixMS overload works out the value from
 * item level and affix level, the other takes a finished value and a colour, and SkillMore words a
 * change to a skill. Records refer to one another by list position or affix id, so the order in
 * which the tables are filled matters.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Rules;

[Collection(RulesCollection.Name)]
public sealed class AffixTextTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so a test may add affixes or replace records
    /// without touching the next one.
    /// </summary>
    readonly RulesWorld w = new();

    public AffixTextTests()
    {
        w.Skill("火球");
        w.M.RoleList.AddRange([new RoleData { CodeNme = "法师" }, new RoleData { CodeNme = "战士" }]);
        // Each suit row reads: from N pieces on, affix Fid applies with the ready value V. Two
        // pieces give affix 1 with 30, four give affix 3 with 10.
        w.M.SuitList.Add(new SuitData { Nme = "勇者套装", Afs = { new SuitAffix { N = 2, V = 30, Fid = 1 }, new SuitAffix { N = 4, V = 10, Fid = 3 } } });
        // The five values belong to equipment positions. The tests below pass position 3, which
        // picks the fourth value, 4.
        w.M.FWList.Add(new FWData { nme = "火之符文", af = 1, v = [1, 2, 3, 4, 5] });
        w.M.FWResList.Add(new FWResData { nme = "烈焰", afs = [1, 3], lvs = [99, 99] });
        w.M.EnchantList.Add(new Enchant { Fid = 1, Flv = 99 });
        // The arguments are id, kind, parameter, K, B and then the P2 list. Affix 1 has K 20 and B
        // 5, hence 25 in the item view.
        w.Affix(1, 0, 0, 20, 5);
        w.Affix(2, 7, 1, 0, 8);
        w.Affix(3, 4, 1, 0, 10);
        w.Affix(4, 5, 0, 0, -5);
        w.Affix(5, 5, 1, 0, -5);
        w.Affix(6, 5, 2, 0, 3);
        w.Affix(7, 6, 1, 0, 2, 0);
        w.Affix(8, 6, 0, 0, 20, 1);
        w.Affix(9, 8, 1, 0, 0, 2);
        w.Affix(10, 8, 5, 0, 15);
        w.Affix(11, 8, 0);
        // The same kind 10 covers suit pieces and the wildcard: a parameter of 0 or more is a
        // position in SuitList, -1 the wildcard.
        w.Affix(12, 9, 0, 0, 0, 1, 3);
        w.Affix(13, 10, -1);
        w.Affix(14, 10, 0);
        w.Affix(15, 1, 0, 0, 20, 0);
        w.Affix(16, 2, 0, 0, 1, 2);
        // Affix 17 enhances a skill: the first P2 number, 8, selects the cost wording, and a
        // positive value lowers the cost.
        w.Affix(17, 3, 0, 0, 5, 8);
        w.Affix(18, 12, 0, 0, 20);
        w.Affix(19, 12, 1, 0, 30, 2, 1, 0);
        w.Affix(20, 12, 2, 0, 2, 0, 3, 50);
        w.Affix(21, 12, 3, 0, 10, 1, 1, 100);
        w.Affix(22, 12, 4, 0, 50, 1, 0);
        w.Affix(23, 13, 4, 0, 10, 1, 0);
        w.Affix(24, 14, 0, 0, 5);
        w.Affix(25, 14, 1, 0, 50, 0, 30, 20);
        w.Affix(26, 14, 2);
        w.Affix(27, 14, 3, 0, 15);
        w.Affix(28, 14, 4, 0, 10);
        w.Affix(29, 15, 0, 0, 10, 4, 1);
        w.Affix(30, 16, 0, 0, 10, 1, 1);
        w.Affix(31, 17);
        // These three share kind 11 and are told apart by their id. Their text comes from the
        // rune, rune word and enchantment tables.
        w.Affix(AffixMS.RuneSocketId, 11);
        w.Affix(AffixMS.RuneWordId, 11);
        w.Affix(AffixMS.EnchantId, 11);
    }

    static string Red(string t) => "<color=red>" + t + "</color>";

    // Item view at item level 10 and affix level 99: value K + B, colour "red".
    public static TheoryData<int, string> ItemViews => new()
    {
        { 1, Red("攻击力+25") },
        { 2, Red("额外法术强度+8") },
        { 3, Red("火焰+ 10%") },
        { 4, Red("受到伤害-5") },
        { 5, Red("受到伤害-5%") },
        { 6, Red("受到物理伤害3") },
        { 7, Red("法力回复速度+ 2") },
        { 8, Red("怒气上限+ 20") },
        { 9, Red("只能造成冰霜") },
        { 10, Red("当智力为最低主属性时，造成的元素伤害增加15%") },
        { 11, Red("不能暴击") },
        { 12, Red(Red("攻击力+25") + "\n" + Red("火焰+ 10%")) },
        { 13, Red("2件以上套装激活所需要的数量-1") },
        { 15, Red("【火焰技能】伤害+20%") },
        { 16, Red("【火球】次数+1") },
        { 17, Red("消耗-5") },
        { 18, Red("武器的基础伤害增加20%") },
        { 19, Red("当智力为最低主属性时，" + Red("攻击力+30")) },
        { 20, Red("每拥有50点力量，" + Red("火焰+　2%")) },
        { 21, Red("当敏捷不低于100时，" + Red("攻击力+10")) },
        { 22, Red("额外获得物理加成50%的火焰加成") },
        { 23, Red("获得力量10%的攻击力和{0}") },
        { 24, Red("当角色死亡后可以复活1次，并对自身施加【涅槃】状态，每秒回复最大生命值的5%，持续30秒") },
        { 25, Red("当角色受到直接伤害时，获得【坚甲】状态，20%的概率，对自身附加【坚甲】状态，护甲++50，持续3.00秒。") },
        { 26, Red("受到伤害时，不会打断护盾回复") },
        { 27, Red("护盾开始恢复的时间缩短1.5秒") },
        { 28, Red("分摊队友10%的直接伤害") },
        { 29, Red("获得生命10%的护盾和护甲") },
        { 30, Red("若与【战士】同时出战,则" + Red("攻击力+10") + " ") },
        { 31, Red("") },
    };

    /// <summary>
    /// Level 99 makes the outer colour red. Affixes that contain others, such as 12 or 19, show a
    /// second tag inside the first because the inner affix is worded and coloured by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(ItemViews))]
    public void ItemViewTextOfEachKind(int id, string expected) =>
        Assert.Equal(expected, w.M.AffixList[id].GetAffixMS(10, 99, new Dictionary<int, int>(), 3, 0));

    /// <summary>
    /// For these ids the second argument chooses a record instead of giving a level. A socket
    /// counts from one, with 0 as empty, so 1 means the first rune; a rune word and an enchantment
    /// count from zero.
    /// </summary>
    [Theory]
    [InlineData(AffixMS.RuneSocketId, 0, "镶空(空)")]
    [InlineData(AffixMS.RuneSocketId, 1, "【火之符文】<color=orange>攻击力+4</color>")]
    [InlineData(AffixMS.RuneWordId, 0, "<color=orange>【烈焰】</color>\n　<color=red>攻击力+25</color>\n　<color=red>火焰+ 10%</color>")]
    [InlineData(AffixMS.EnchantId, 0, "【大师工艺】<color=green>攻击力+25</color>")]
    public void SpecialAffixesAreNotWrapped(int id, int flv, string expected) =>
        Assert.Equal(expected, w.M.AffixList[id].GetAffixMS(10, flv, new Dictionary<int, int>(), 3, 0));

    /// <summary>
    /// The rows sit on both sides of the steps at 10, 50 and 90. Negative levels do not mirror
    /// positive ones: -10 is white like 10, but -11 is red.
    /// </summary>
    [Theory]
    [InlineData(10, "white")]
    [InlineData(11, "#4CFF4C")]
    [InlineData(30, "#4C80FF")]
    [InlineData(50, "#4C80FF")]
    [InlineData(51, "#FFFF4C")]
    [InlineData(70, "#FF7300")]
    [InlineData(90, "#FF7300")]
    [InlineData(91, "red")]
    [InlineData(110, "red")]
    [InlineData(-10, "white")]
    [InlineData(-11, "red")]
    public void AffixLevelGivesGradeColour(int flv, string colour)
    {
        Assert.StartsWith("<color=" + colour + ">", w.M.AffixList[1].GetAffixMS(10, flv, new Dictionary<int, int>(), 0, 0));
        w.Affix(AffixMS.EnchantId, 11);
        // The enchantment carries its level in its own record, and the 0 passed below selects that
        // record. Its text must stay green whatever the level.
        w.M.EnchantList[0] = new Enchant { Fid = 1, Flv = flv };
        Assert.Contains("<color=green>", w.M.AffixList[AffixMS.EnchantId].GetAffixMS(10, 0, new Dictionary<int, int>(), 0, 0));
    }

    /// <summary>
    /// The value 7 is shown as given, with no level calculation, and affix 12 hands it to both
    /// affixes it contains. An empty colour means no tag at all, kinds without a wording here give
    /// empty text, and a socket ignores the colour.
    /// </summary>
    [Theory]
    [InlineData(1, "", "攻击力+7")]
    [InlineData(1, "red", "<color=red>攻击力+7</color>")]
    [InlineData(3, "", "火焰+　7%")]
    [InlineData(4, "", "受到伤害7")]
    [InlineData(5, "", "受到伤害7%")]
    [InlineData(7, "", "法力回复速度+　7")]
    [InlineData(10, "", "")]
    [InlineData(12, "", "攻击力+7\n火焰+　7%")]
    [InlineData(13, "", "激活套装所需要的数量-7")]
    [InlineData(14, "", "勇者套装")]
    [InlineData(AffixMS.RuneSocketId, "red", "符文插槽(空)")]
    [InlineData(AffixMS.EnchantId, "", "符文插槽(空)")]
    [InlineData(22, "", "")]
    [InlineData(28, "", "")]
    [InlineData(31, "", "")]
    [InlineData(31, "red", "<color=red></color>")]
    public void ReadyValueText(int id, string colour, string expected) =>
        Assert.Equal(expected, w.M.AffixList[id].GetAffixMS(7, colour));

    /// <summary>
    /// Extra pieces count from two worn pieces on: one worn plus two extra stays at 1, two worn
    /// plus two extra makes 4 and turns both rows green.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "white", "white", 0)]
    [InlineData(1, 2, "white", "white", 1)]
    [InlineData(2, 0, "green", "white", 2)]
    [InlineData(2, 2, "green", "green", 4)]
    public void SuitCountsExtraPiecesOnceTwoAreWorn(int worn, int addtz, string first, string second, int counted)
    {
        // The key is the suit's position in SuitList. A suit without an entry must read as zero
        // pieces.
        var tzn = worn == 0 ? new Dictionary<int, int>() : new Dictionary<int, int> { [0] = worn };
        string expected = Red("勇者套装"
            + $"\n<color={first}>攻击力+30</color>({counted}/2)"
            + $"\n<color={second}>火焰+　10%</color>({counted}/4)");
        Assert.Equal(expected, w.M.AffixList[14].GetAffixMS(10, 99, tzn, 0, addtz));
    }

    /// <summary>
    /// The first number of the list picks the wording. For cost the sign is turned round, so 5
    /// reads -5 and -3 reads +3, and zero carries no sign. Effect 9 has no name and ends in an
    /// empty part.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 0, 2 }, 10, "特效2/10/荆棘")]
    [InlineData(new[] { 5, 0, 9 }, 10, "特效9/10/")]
    [InlineData(new[] { 6, 12 }, 30, "将30%的火焰转换为冰霜")]
    [InlineData(new[] { 8 }, 5, "消耗-5")]
    [InlineData(new[] { 8 }, -3, "消耗+3")]
    [InlineData(new[] { 8 }, 0, "消耗0")]
    [InlineData(new[] { 3 }, 5, "状态效果+5%")]
    [InlineData(new[] { 3 }, 0, "状态效果0%")]
    [InlineData(new[] { 0, 1 }, 5, "额外伤害+5%")]
    [InlineData(new[] { 10, 1, 0, 3, 2, 30 }, 5, "30%的概率，对敌方目标附加【灼烧】状态，每秒造成+5点火焰，持续3.00秒。")]
    public void SkillEnhancementWords(int[] p2, int v, string expected)
    {
        w.Affix(40, 3, 0, 0, 0, p2);
        Assert.Equal(expected, w.M.AffixList[40].SkillMore(v));
    }

    [Fact]
    public void AffixIsBuiltFromTheRowByName()
    {
        var row = new AffixData { Id = 7, B = 5, K = 20, Type = 4, Param = 2, Max = 99, P2 = { 1, 2 } };
        var a = new AffixMS(row);
        // The row is changed after the affix was built; the affix must still hold 1 and 2, so it
        // may not share the row's list.
        row.P2[0] = 9;
        Assert.Equal((7, 20, 5, 4, 2, 99), (a.Id, a.K, a.B, a.Type, a.Param, a.Max));
        Assert.Equal([1, 2], a.P2);
    }

    [Fact]
    public void MissingRecordsLeaveTheirPartOutInsteadOfThrowing()
    {
        // Follower 77 and suit 5 do not exist. The first leaves an empty name inside an otherwise
        // complete sentence, the second an empty coloured text, and an unknown rune word gives an
        // empty string without a tag.
        w.Affix(41, 16, 0, 0, 10, 1, 77);
        w.Affix(42, 10, 5);
        Assert.Equal(Red("若与【】同时出战,则" + Red("攻击力+10") + " "), w.M.AffixList[41].GetAffixMS(10, 99, new Dictionary<int, int>(), 0, 0));
        Assert.Equal(Red(""), w.M.AffixList[42].GetAffixMS(10, 99, new Dictionary<int, int>(), 0, 0));
        Assert.Equal("", w.M.AffixList[AffixMS.RuneWordId].GetAffixMS(10, 5, new Dictionary<int, int>(), 0, 0));
    }
}
