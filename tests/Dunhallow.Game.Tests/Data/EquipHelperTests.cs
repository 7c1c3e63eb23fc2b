/*
 * Checks the helper methods of Manage that deal with items, the bag, reputation, pictures, colours
 * and enemy presets. The constructor fills a fresh RulesWorld with four item records, the
 * special-kind words and two affixes, and Bag adds items to the player's bag in call order. Tests
 * then call a helper and compare plain values, with bag positions standing for items in the search
 * test. Many cases sit just outside a table, to fix what the helpers return there.
 */
using Dunhallow.Game.Tests.Rules;
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Data;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the rules work
/// through the shared Manage.Instance.
/// </summary>
[Collection(RulesCollection.Name)]
public class EquipHelperTests
{
    private readonly RulesWorld _w = new();
    private Manage M => _w.M;

    public EquipHelperTests()
    {
        M.playerData = new PlayerData { GD = new GameData(), EL = new EuipList() };
        // Each Id equals its place in the list. For weapons (Type 0), Fl 0 is the one-handed kind
        // that the off-hand search accepts, and Fl 1 is not accepted there.
        M.EquipList.Add([
            new EquipData { Id = 0, Nme = "铁剑", Type = 0, Fl = 0 },
            new EquipData { Id = 1, Nme = "巨斧", Type = 0, Fl = 1, Imgid = 7 },
            new EquipData { Id = 2, Nme = "木盾", Type = 1, Fl = 2 },
            new EquipData { Id = 3, Nme = "皮帽", Type = 2, Fl = 3 },
        ]);
        // Indexed by an item's Type. Entry 0 is empty because ordinary items have no special word,
        // and both the titles and the search read this table.
        M.BaseStr["特殊"] = ["", "吞噬", "晋升", "共鸣", "谐振"];
        _w.Affix(4, 0, 0);      // "{1}攻击力+{0}"
        _w.Affix(5, 0, 1);      // "{1}法术强度+{0}"
    }

    /// <summary>
    /// Appends an item to the bag and gives each affix level 50, keeping Fids and Flvs the same
    /// length.
    /// </summary>
    private Euip Bag(int id, int type = 0, params int[] fids)
    {
        var e = new Euip { Id = id, Lv = 10, Type = type };
        e.Fids.Add(fids);
        e.Flvs.Add(fids.Select(_ => 50));
        M.playerData.EL.EL.Add(e);
        return e;
    }

    /// <summary>
    /// Levels start at 3000, 9000, 21000 and 42000 points, and the second number is the progress
    /// inside the level: 8999 - 3000 = 5999. At the top level the progress stays 0, however many
    /// points there are.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2999, 0, 2999)]
    [InlineData(3000, 1, 0)]
    [InlineData(8999, 1, 5999)]
    [InlineData(9000, 2, 0)]
    [InlineData(21000, 3, 0)]
    [InlineData(41999, 3, 20999)]
    [InlineData(42000, 4, 0)]
    [InlineData(99999, 4, 0)]
    public void Reputation_levels(int points, int level, int into)
    {
        // The points go to index 1. Index 2 is past the end of the list, and GetSW answers (0, 0)
        // for it.
        M.playerData.GD.RepList.Add([5, points]);

        Assert.Equal((level, into), M.GetSW(1));
        Assert.Equal((0, 0), M.GetSW(2));
    }

    /// <summary>
    /// The result is an index into the weights. An empty list or one with only zero weights gives
    /// 0, so callers cannot tell that apart from a real pick of the first entry.
    /// </summary>
    [Fact]
    public void Weighted_pick_never_takes_a_zero_weight()
    {
        var rnd = new SeededRandom(3);
        var picks = Enumerable.Range(0, 200).Select(_ => M.CountTal([0, 5, 5], rnd)).ToHashSet();

        Assert.Equal([1, 2], picks.Order());
        Assert.Equal(0, M.CountTal([0, 0, 0], rnd));
        Assert.Equal(0, M.CountTal([], rnd));
        Assert.Equal(2, M.CountTal([0, 0, 1], rnd));
    }

    /// <summary>
    /// The level array holds bl first, then one level for each affix, then optionally the type. For
    /// two affixes, [50, 10, 20, 3] means bl 50, levels 10 and 20, type 3; without the last number
    /// the type is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7, 9 }, new[] { 50, 10, 20, 3 }, 50, new[] { 7, 9 }, new[] { 10, 20 }, 3)]
    [InlineData(new[] { 7, 9 }, new[] { 50, 10, 20 }, 50, new[] { 7, 9 }, new[] { 10, 20 }, 0)]
    [InlineData(new[] { 10, 138, 138, 138, 138 }, new[] { 99, 99, 0, 0, 0, 0, 3 }, 99, new[] { 10, 138, 138, 138, 138 }, new[] { 99, 0, 0, 0, 0 }, 3)]
    [InlineData(new[] { 10, 138, 138, 138, 138 }, new[] { 99, 99, 0, 0, 0, 0 }, 99, new[] { 10, 138, 138, 138, 138 }, new[] { 99, 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 7, 9 }, new[] { 50, 10 }, 50, new[] { 7 }, new[] { 10 }, 0)]           // levels missing: affix skipped
    [InlineData(new int[0], new int[0], 0, new int[0], new int[0], 0)]
    public void Attachment_items(int[] ids, int[] lvs, int bl, int[] fids, int[] flvs, int type)
    {
        var e = M.NewEmailEuip(3, 25, ids, lvs);

        Assert.Equal((3, 25, 0, false, bl, type), (e.Id, e.Lv, e.Seed, e.Lock, e.Bl, e.Type));
        Assert.Equal(fids, e.Fids);
        Assert.Equal(flvs, e.Flvs);
        Assert.Same(e, M.playerData.EL.EL[^1]);
    }

    /// <summary>
    /// Expected values are bag positions in the order of the Bag calls below. A kind of -1 means
    /// all items. Terms are split at the ASCII or the full-width comma, and an item must match
    /// every term, by its name, its affix text or its exact special word.
    /// </summary>
    [Theory]
    [InlineData(-1, "", "0 1 2 3 4 5")]
    [InlineData(0, "", "0 1 5")]
    [InlineData(1, "", "0 2 5")]           // the off-hand slot also takes one-handed weapons
    [InlineData(2, "", "3")]
    [InlineData(7, "", "")]
    [InlineData(0, ",", "0 1 5")]          // two empty terms match every item of the kind
    [InlineData(-1, "铁，剑", "0 5")]
    [InlineData(-1, "铁,斧", "")]
    [InlineData(-1, "共鸣", "3")]          // special-kind word, exact
    [InlineData(-1, "共", "")]             // a word is not a substring match
    [InlineData(-1, "法术强度", "1")]       // affix text
    [InlineData(-1, "攻击力+0", "4 5")]
    [InlineData(-1, "red", "1 4 5")]       // colour tags belong to the affix text
    [InlineData(-1, "剑,攻击力", "5")]
    public void Bag_search(int et, string find, string expected)
    {
        Bag(0);
        Bag(1, 0, 5);
        Bag(2);
        Bag(3, 3);
        Bag(9, 0, 4);        // a record the table lacks: only "all" keeps it
        Bag(0, 1, 4);

        // IndexOf compares items by content, so every item put in the bag above must differ from
        // the others. Two equal items would both report the first one's position.
        var found = M.FineEuip(et, find).Select(e => M.playerData.EL.EL.IndexOf(e));

        Assert.Equal(expected, string.Join(" ", found));
    }

    /// <summary>
    /// Callers may sort or trim the returned list without disturbing the bag, but a change to an
    /// item in it changes the player's own item.
    /// </summary>
    [Fact]
    public void Bag_search_returns_the_bag_items_themselves_in_a_new_list()
    {
        var a = Bag(0);

        var list = M.FineEuip(-1, "");

        Assert.NotSame(M.playerData.EL.EL, list);
        Assert.Same(a, list[0]);
    }

    /// <summary>
    /// Types 5 and -1 lie outside the word table and give no word instead of an error. The prefix s
    /// goes inside the size tag, before the level.
    /// </summary>
    [Theory]
    [InlineData(0, "+", "铁剑\n<size=25>+Lv:10 </size>")]
    [InlineData(3, "", "铁剑\n<size=25>Lv:10 共鸣</size>")]
    [InlineData(4, "装备", "铁剑\n<size=25>装备Lv:10 谐振</size>")]
    [InlineData(5, "", "铁剑\n<size=25>Lv:10 </size>")]
    [InlineData(-1, "", "铁剑\n<size=25>Lv:10 </size>")]
    public void Item_titles(int type, string s, string expected)
    {
        Assert.Equal(expected, M.GetEuipNme(new Euip { Id = 0, Lv = 10, Type = type }, s));
    }

    /// <summary>
    /// Qualities run from 0 to 5. Outside them the name is empty, while the grade falls back to the
    /// number itself.
    /// </summary>
    [Theory]
    [InlineData(0, "普通", "<color=white>D</color>")]
    [InlineData(3, "<color=#FFFF4C>稀有</color>", "<color=#FFFF4C>A</color>")]
    [InlineData(5, "<color=red>不朽</color>", "<color=red>SS</color>")]
    [InlineData(6, "", "6")]
    [InlineData(-1, "", "-1")]
    public void Quality_names_and_grade_letters(int i, string quality, string grade)
    {
        Assert.Equal(quality, M.GetPZStr(i));
        Assert.Equal(grade, M.Talent_Str((short)i));
    }

    /// <summary>
    /// Presets exist for 1 to 3, in the order hp, att, tj. The cases 0 and 4 show that a value
    /// outside them adds nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 20, 0)]
    [InlineData(2, 40, 20, 10)]
    [InlineData(3, 1000, 20, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(4, 0, 0, 0)]
    public void Enemy_strength_presets(int et, int hp, int att, int tj)
    {
        Assert.Equal([hp, att, tj], M.GetEnemyMore(et));
    }

    /// <summary>
    /// The id itself is returned both when the record's picture id is 0 (item 0) and when there is
    /// no such record (enemy 5, item 40).
    /// </summary>
    [Fact]
    public void Picture_ids_fall_back_to_the_record_id()
    {
        M.EnemyList.AddRange([new EnemyData { id = 0, imgid = 0 }, new EnemyData { id = 1, imgid = 12 }]);

        Assert.Equal(0, M.GetEnemyImgId(0));
        Assert.Equal(12, M.GetEnemyImgId(1));
        Assert.Equal(5, M.GetEnemyImgId(5));
        Assert.Equal(0, M.GetEquipImgId(0));
        Assert.Equal(7, M.GetEquipImgId(1));
        Assert.Equal(40, M.GetEquipImgId(40));
    }

    [Fact]
    public void Colour_helpers_fall_back_for_other_inputs()
    {
        Assert.Equal(new Microsoft.Xna.Framework.Color(0f, 0f, 0f, 1f), M.Talent_Color(6));
        Assert.Equal(new Microsoft.Xna.Framework.Color(0f, 0f, 0f, 1f), M.Mana_Color(-1));
        Assert.Equal(0, M.GetStarColor(0).A);
        Assert.Equal(Microsoft.Xna.Framework.Color.White, M.EnemyColor(2));
    }

    /// <summary>
    /// Bonus k needs 2 × (k + 1) stars. Five stars cover bonuses 0 and 1 (2 and 4 stars) but not
    /// bonus 2, which needs 6, and that is the value StarUpNeed(2) returns.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 2)]
    [InlineData(10, 5)]
    public void Star_up_bonuses_need_two_stars_each(int stars, int active)
    {
        Assert.Equal(active, Enumerable.Range(0, 5).Count(k => RoleData.StarUpActive(k, stars)));
        Assert.Equal(2 * (active + 1), RoleData.StarUpNeed(active));
    }
}
