/*
 * Checks the static rules behind BeiBaoUI: filtering and batch-picking equipment, the captions and
 * sizes it shows, and the contents of the warehouse and achievement lists. The equipment tests
 * share Table and Pieces, and their expected strings name positions in Pieces. Warehouse and
 * achievement rows read a game record that Record prepares afresh for each call. The remaining
 * rules take plain values and need no setup.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Bag;

public sealed class BagRulesTests
{
    // Row 0 a weapon, row 1 a helm, row 2 an amulet (the last kind).
    private static readonly EquipData[] Table = [new() { Id = 0, Type = 0 }, new() { Id = 1, Type = 2 }, new() { Id = 2, Type = 8 }];

    /// <summary>
    /// Expected results refer to these entries by index, so append new pieces instead of inserting
    /// or reordering. Entry 1 differs from entry 0 only by its affixes, entry 3 is the special one
    /// and entry 4 is locked.
    /// </summary>
    private static readonly Euip[] Pieces =
    [
        new() { Id = 0, Lv = 5 },
        new() { Id = 0, Lv = 5, Fids = { 1, 2 }, Flvs = { 1, 1 } },
        new() { Id = 1, Lv = 20 },
        new() { Id = 0, Lv = 5, Type = 1 },
        new() { Id = 0, Lv = 5, Lock = true },
        new() { Id = 2, Lv = 5 },
    ];

    /// <summary>
    /// Builds nine toggles, where toggle k is on if k is listed: "0,2,8" switches on three of them
    /// and an empty string none.
    /// </summary>
    private static List<bool> Kinds(string on) =>
        Enumerable.Range(0, 9).Select(k => on.Split(',', StringSplitOptions.RemoveEmptyEntries).Contains(k.ToString())).ToList();

    [Theory]
    [InlineData(-1, "0,1,2,3,4,5")]
    [InlineData(0, "0,1,3,4")]
    [InlineData(2, "2")]
    [InlineData(8, "5")]
    [InlineData(5, "")]
    public void TheKindFilterKeepsBagOrder(int kind, string expected)
    {
        var list = BeiBaoUI.KindFilter(Pieces, Table, kind);

        // The results are turned back into indexes to check order as well as content. IndexOf
        // returns the first equal entry, so keep the pieces distinguishable.
        Assert.Equal(expected, string.Join(",", list.Select(e => Array.IndexOf(Pieces, e))));
    }

    [Theory]
    [InlineData(6, 0, false, "0,2,8", "")]             // level 0 takes nothing: an empty batch
    [InlineData(0, 30, true, "0,2,8", "")]             // quality 0 takes nothing
    [InlineData(1, 10, false, "0,2,8", "0,5")]         // only pieces without extra affixes
    [InlineData(3, 10, true, "0", "0,1,3")]            // special pieces when asked; never the locked one
    [InlineData(6, 30, false, "2", "2")]
    [InlineData(6, 30, false, "", "")]
    public void TheBatchTakesWhatTheRuleAndTheKindTogglesAllow(int quality, int level, bool special, string kinds, string expected)
    {
        // For quality 1 and level 10, entry 1 falls out for its affixes, entry 2 for its level of
        // 20, entry 3 as special and entry 4 as locked, leaving 0 and 5.
        var picked = BeiBaoUI.BatchPick(Pieces, Table, quality, level, special, Kinds(kinds));

        Assert.Equal(expected, string.Join(",", picked));
    }

    /// <summary>
    /// The switch happens at exactly 3000 and stays on above it; only the numbers are wrapped in
    /// the tag, not the leading label.
    /// </summary>
    [Theory]
    [InlineData(0, "装备　　0　/　3000")]
    [InlineData(2999, "装备　　2999　/　3000")]
    [InlineData(3000, "装备　　<color=red>3000　/　3000</color>")]
    [InlineData(3001, "装备　　<color=red>3001　/　3000</color>")]
    public void TheCaptionTurnsRedAtTheCapacity(int count, string expected) => Assert.Equal(expected, BeiBaoUI.Caption(count));

    /// <summary>
    /// Seven pieces fill a row of 130, and one more row is added: 56 / 7 + 1 = 9 rows, or 1170. A
    /// full last row therefore still gains an empty one.
    /// </summary>
    [Theory]
    [InlineData(0, 130f)]
    [InlineData(6, 130f)]
    [InlineData(7, 260f)]
    [InlineData(56, 1170f)]
    public void TheGridIsARowTallerThanItsFullRows(int n, float height) => Assert.Equal(height, BeiBaoUI.GridHeight(n));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(3.5f, 4)]
    public void TheRuneSliderRoundsHalvesToEven(float value, int n) => Assert.Equal(n, BeiBaoUI.SliderCount(value));

    private static GameData Record(Action<GameData> set)
    {
        var gd = Core.ManageRig.Record().GD;
        // These values are appended, so the positions the tests rely on hold only if the new
        // record's lists start out empty.
        gd.OtherData[1].Vl.AddRange([0, 3, 1]);
        gd.OtherData[2].Vl.AddRange([0, 20260307, 0, 20251231]);
        // Ten zeros make index 9 valid for the warehouse test, which sets the stage there. The
        // callback runs last and can override the defaults.
        gd.Taskl.AddRange(new int[10]);
        set(gd);
        return gd;
    }

    [Theory]
    [InlineData(0, 15, 1, "5,6")]          // items 0 to 4 never, whatever their counts
    [InlineData(1, 15, 1, "1,2")]          // runes held only
    [InlineData(2, 15, 1, "0,1,2")]        // the altar past stage 14 of task 9 with a crystal
    [InlineData(2, 14, 1, "0,1")]
    [InlineData(2, 15, 0, "0,1")]
    public void TheWarehouseListsWhatIsHeld(int it, int stage, int crystals, string expected)
    {
        var gd = Record(gd =>
        {
            gd.Taskl[9] = stage;
            gd.OtherData[0].Vl[Proto.Records.BlessingCrystal] = crystals;
            // Items 0 and 4 get the same count as 5 and 6, so their absence from the result comes
            // from the rule and not from being empty.
            gd.OtherData[0].Vl[0] = gd.OtherData[0].Vl[4] = gd.OtherData[0].Vl[5] = gd.OtherData[0].Vl[6] = 9;
        });

        Assert.Equal(expected, string.Join(",", BeiBaoUI.WarehouseIds(it, gd, 10, 3, 3)));
    }

    private static readonly CJData[] Achievements =
    [
        new() { nme = "甲", jj = "击败10只狼", ids = { 1 }, strs = { "狼" }, vals = 10 },
        new() { nme = "乙", jj = "乙事", ids = { 1 }, vals = 0 },
        new() { nme = "丙", jj = "隐藏", ids = { 1 }, yc = 1 },
        new() { nme = "丁", jj = "隐藏成", ids = { 1 }, yc = 1 },
    ];

    [Fact]
    public void HiddenAchievementsShowOnlyOnceCompletedAndDatesHaveNoLeadingZeros()
    {
        // Entry 2 is hidden with a date of 0 and must be left out, entry 3 is hidden but dated and
        // must appear, and 9 lies past the end of the table and is skipped.
        var rows = BeiBaoUI.Rows([0, 1, 2, 3, 9], Achievements, Record(_ => { }));

        Assert.Equal(
            ["0|甲|击败10只狼|False", "1|乙|乙事\n完成于2026年3月7日|True", "3|丁|隐藏成\n完成于2025年12月31日|True"],
            rows.Select(r => r.Id + "|" + r.Name + "|" + r.Text + "|" + r.Done));
    }

    [Theory]
    [InlineData(0, 0, 0, null, "乙事\n", 350f)]
    [InlineData(0, 0, 20260307, null, "乙事\n\n\n　　　　　　　　完成于2026年3月7日", 450f)]
    [InlineData(0, 1, 20260307, null, "乙事\n\n　奖励卡牌：【狼卡】\n\n\n　　　　　　　　完成于2026年3月7日", 530f)]
    [InlineData(0, 1, 0, null, "乙事\n\n　奖励卡牌：【狼卡】\n", 350f)]
    [InlineData(10, 0, 0, "4", "乙事\n\n\n狼　4/10\n王　0/10", 590f)]   // a short progress array counts 0
    [InlineData(10, 0, 0, null, "乙事\n\n\n狼　0/10\n王　0/10", 590f)]  // no entry in the progress map
    public void TheDetailGrowsWithItsProgressLines(int target, int reward, int date, string? progress, string text, float height)
    {
        var d = new CJData { nme = "乙", jj = "乙事", ids = { 1 }, strs = { "狼", "王" }, vals = target, jlt = (byte)reward };
        // A null string stays null, standing for no progress at all, while "4" gives a single
        // number for two lines, so the second line has to show 0/10.
        var p = progress?.Split(',').Select(int.Parse).ToList();

        // Text and height are compared as one pair. The reward raises the height from 450 to 530
        // only when a date is present; without one it stays at 350.
        Assert.Equal((text, height), BeiBaoUI.Detail(d, date, p, "狼卡"));
    }
}
