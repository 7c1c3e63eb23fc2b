/*
 * Runs settlements through BeginSet and compares the record, the text, the slots and the two
 * buttons with the result expected of each entry. Settle opens the screen in its waiting state,
 * hands it the entries and collects calls of the completion in Closed, which stays empty until the
 * confirm button is pressed. Entries are applied one after another, so one that fails keeps the
 * changes before it and blocks those after it. Starting amounts come from the rig's record and
 * explain the gains in the expected lines.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using static Dunhallow.Game.Tests.Spoils.SpoilsRig;

namespace Dunhallow.Game.Tests.Spoils;

/// <summary>The battle form of the summary: the change list applied to the record in order, its lines, slots and warnings.</summary>
[Collection(ManageCollection.Name)]
public sealed class SpoilsSummaryTests : IDisposable
{
    private readonly SpoilsRig rig = new();

    public void Dispose() => rig.Dispose();

    private (SpoilsUI Ui, List<string> Closed) Settle(params OnlinChangeSolo[] entries)
    {
        var ui = rig.Open();
        ui.Open();
        var closed = new List<string>();
        ui.BeginSet(() => closed.Add("ua"), List(entries), 0, 0);
        return (ui, closed);
    }

    /// <summary>
    /// Some rows pack two facts into one number: 41 places x 100 + 2 = 4102 for the padded rune
    /// row, 1 item x 100 + affix 3 = 103 for equipment, 7 x 10 + 0 = 70 for the season slots. For
    /// cards, reputation and season experience the entry carries the new total and the line shows
    /// the difference: 3 - 1 = 2, 150 - 100 = 50, 250 - 200 = 50.
    /// </summary>
    public static TheoryData<string, OnlinChangeSolo, string, int, Func<PlayerData, int>, int> Kinds => new()
    {
        { "currency: line, no slot", Entry(0, 0, 3, 50), "物品3x　50\n", 0, p => p.GD.OtherData[0].Vl[3], 50 },
        { "item: line and slot", Entry(0, 0, 7, 5), "物品7x　5\n", 1, p => p.GD.OtherData[0].Vl[7], 5 },
        { "rune past the row's end: padded, gain = v", Entry(0, 1, 40, 2), "符文40x　2\n", 1, p => p.GD.OtherData[1].Vl.Count * 100 + p.GD.OtherData[1].Vl[40], 4102 },
        { "achievement: tip only", Entry(0, 2, 1, 20261227), "", 0, p => p.GD.OtherData[2].Vl[1], 20261227 },
        { "card: gain over the level held", Entry(0, 3, 1, 3), "卡牌1x　2\n", 1, p => p.GD.OtherData[3].Vl[1], 3 },
        { "building row: silent", Entry(0, 4, 1, 2), "", 0, p => p.GD.OtherData[4].Vl[1], 2 },
        { "equipment: appended", Entry(1, ep: Item(0, (3, 10))), "铁剑x　1\n", 1, p => p.EL.EL.Count * 100 + p.EL.EL[0].Fids[0], 103 },
        { "follower stars", Entry(2, 1, 1, 3), "【布兰】的星级提升了\n", 0, p => p.RL.Rl[1].Base[1], 3 },
        { "follower level", Entry(2, 0, 0, 12), "【艾拉】的等级提升了\n", 0, p => p.RL.Rl[0].Base[0], 12 },
        { "task of no accepted task", Entry(3, 4, 2, 0), "", 0, p => p.GD.Taskl[0], 19 },
        { "season progress: first matching slot", Entry(4, 6, 0, 7), "", 0, p => p.GD.SjJds[1].Vl[1] * 10 + p.GD.SjJds[0].Vl[1], 70 },
        { "reputation: gain", Entry(5, 0, 1, 150), "【北境】声望增加了50\n", 0, p => p.GD.RepList[1], 150 },
        { "recipe", Entry(5, 1, 1), "你解锁了【面】的食谱\n", 0, p => p.GD.Recips[1] ? 1 : 0, 1 },
        { "season experience: gain", Entry(5, 2, 0, 250), "赛季经验增加了50\n", 0, p => p.GD.SjExp, 250 },
        { "unknown kind: ignored", Entry(7, 0, 0, 9), "", 0, p => p.GD.OtherData[0].Vl[0], 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindChangesTheRecordAndListsItsGain(string kind, OnlinChangeSolo entry, string line, int slots, Func<PlayerData, int> read, int expected)
    {
        var (ui, _) = Settle(entry);

        // True with a message instead of Equal, so that a failure names the row.
        Assert.True(expected == read(rig.Record), kind);
        Assert.Equal("获得：\n" + line, ui.MS!.Value);
        Assert.Equal(slots, Shown(ui));
        // An achievement adds no line, so its tip is the visible result.
        if (entry is { R: 0, A: 2 })
            Assert.Equal("达成成就【成就1】", rig.M.LastTip);
    }

    [Fact]
    public void SlotsGoInListOrderToTheEntriesThatTakeOneEachWithItsOwnDescription()
    {
        // Card 2's picture comes from the asset store, so frames must pass before the slot is
        // checked for it.
        var card = Sprite.FromTexture("card", SpriteTexture.Solid(2, 2, Color.Blue));
        ((FakeAssetStore)rig.Core.Scene.Assets).Add("Assets/Sprite/Card/2.png", card);

        // The level entry and the currency entry take no slot, so the others close up: item 7,
        // card 0, card 2, rune 40 and the equipment fill slots 0 to 4.
        var (ui, _) = Settle(
            Entry(2, 0, 0, 2), Entry(0, 0, 7, 1), Entry(0, 3, 0, 1), Entry(0, 0, 3, 9),
            Entry(0, 3, 2, 1), Entry(0, 1, 40, 1), Entry(1, ep: Item(0, (3, 10), (4, 20))));
        rig.Core.Step(2);

        Assert.Equal(5, Shown(ui));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(Cells(ui).ElementAt(i).ActiveSelf));
        Assert.Same(rig.ItemPicture, Picture(ui, 0).Sprite);
        Assert.Same(card, Picture(ui, 2).Sprite);
        Assert.Same(rig.RunePicture, Picture(ui, 3).Sprite);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(new Color(0f, 0f, 0f, 1f), Frame(ui, i).Color));
        Assert.Equal(rig.M.Talent_Color(2), Frame(ui, 4).Color);

        Assert.Equal("物品7\n一瓶药水", Click(ui, 0));
        Assert.Equal("卡牌0\n一张神奇的卡牌", Click(ui, 1));
        Assert.Equal("卡牌2\n一张神奇的卡牌", Click(ui, 2));
        Assert.Equal("符文40\n一块充满神奇力量的符文", Click(ui, 3));
        // Base affixes at ceil(35 x 10 / 100) = 4, extra affixes at their own levels.
        var affix = rig.M.AffixList[1];
        // Guards the next check: if levels 3 and 4 gave the same text, rounding 3.5 down would go
        // unnoticed.
        Assert.NotEqual(affix.GetAffixMS(12, 3, [], 0, 0), affix.GetAffixMS(12, 4, [], 0, 0));
        Assert.Equal("<size=30>铁剑</size>\n等级:12\n" + affix.GetAffixMS(12, 4, [], 0, 0) + "\n" + SpoilsUI.Divider
            + rig.M.AffixList[3].GetAffixMS(12, 10, [], 0, 0) + "\n" + rig.M.AffixList[4].GetAffixMS(12, 20, [], 0, 0) + "\n", Click(ui, 4));
    }

    [Fact]
    public void TenItemsFillTheEightSlotsAndAllGoToTheBagAndTheUpgradeOffer()
    {
        var entries = Enumerable.Range(0, 10).Select(i => Entry(1, ep: Item(i % 2))).ToArray();
        var (ui, _) = Settle(entries);

        // The slots cap the pictures, not the loot: ten bag entries and ten lines, but eight
        // slots. Stage 19 with no use spent gives the offer 3 of 3.
        Assert.Equal(10, rig.Record.EL.EL.Count);
        Assert.Equal(8, Shown(ui));
        Assert.Equal(10, ui.MS!.Value.Split('\n').Count(l => l.EndsWith("x　1", StringComparison.Ordinal)));
        Assert.True(ui.BTN2!.SceneObject.ActiveSelf);
        Assert.Equal("看广告奖励升级\n<size=20>剩余次数3/3</size>", ui.BTN2.SceneObject.GetChild(0).GetComponent<Engine.UI.Text>()!.Value);
    }

    [Theory]
    [InlineData(2899, 59999, "")]
    [InlineData(2900, 0, SpoilsUI.BagNearlyFullLine)]
    [InlineData(2999, 0, SpoilsUI.BagNearlyFullLine)]
    [InlineData(3000, 0, SpoilsUI.BagFullLine)]
    [InlineData(0, 60000, SpoilsUI.GoldCapLine)]
    [InlineData(3000, 60000, SpoilsUI.BagFullLine + SpoilsUI.GoldCapLine)]
    public void TheBagAndGoldWarningsFollowTheListHeader(int bag, int gold, string warnings)
    {
        // The single entry is currency, so the bag keeps the size set here. From 2900 the
        // nearly-full line appears, at 3000 the full line replaces it, and the gold line for 60000
        // follows the bag line when both apply.
        for (int i = 0; i < bag; i++)
            rig.Record.EL.EL.Add(new Euip { Id = 0 });
        rig.Record.GD.MaxGlod = gold;

        var (ui, _) = Settle(Entry(0, 0, 3, 1));

        Assert.Equal("获得：\n" + warnings + "物品3x　1\n", ui.MS!.Value);
    }

    [Theory]
    [InlineData(19, 2, true, "剩余次数1/3")]
    [InlineData(18, 0, true, null)]
    [InlineData(19, 3, true, null)]
    [InlineData(40, 0, false, null)]
    public void TheUpgradeIsOfferedFromStage19WhileUsesAreLeftAndEquipmentDropped(int stage, int used, bool equipment, string? left)
    {
        // Each refusing row breaks one condition: stage 18 is below 19, 3 uses leave none of 3,
        // and the last row drops no equipment. The accepted row has 3 - 2 = 1 use left.
        rig.Record.GD.Taskl[0] = stage;
        rig.Record.GD.Spoils = used;

        var (ui, _) = Settle(equipment ? Entry(1, ep: Item(1)) : Entry(0, 0, 7, 1));

        Assert.Equal(left is not null, ui.BTN2!.SceneObject.ActiveSelf);
        if (left is not null)
            Assert.EndsWith(left + "</size>", ui.BTN2.SceneObject.GetChild(0).GetComponent<Engine.UI.Text>()!.Value);
    }

    /// <summary>
    /// The code shows the entry's four numbers in order. Item 8 has a place in the record, which
    /// the test reads, yet its entry fails, and that place must stay 0.
    /// </summary>
    public static TheoryData<string, OnlinChangeSolo> Failing => new()
    {
        { "错误代码：2，9，1，3", Entry(2, 9, 1, 3) },
        { "错误代码：0，0，99，1", Entry(0, 0, 99, 1) },
        { "错误代码：0，20，0，1", Entry(0, 20, 0, 1) },
        { "错误代码：1，0，0，0", Entry(1, ep: Item(9)) },
        { "错误代码：5，0，5，10", Entry(5, 0, 5, 10) },
        { "错误代码：0，0，8，1", Entry(0, 0, 8, 1) },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void AFailingEntryStopsTheListShowsItsCodeAndTheSummaryStillCloses(string code, OnlinChangeSolo failing)
    {
        var (ui, closed) = Settle(Entry(0, 0, 7, 5), failing, Entry(0, 0, 3, 9), Entry(1, ep: Item(0)));

        // The code replaces the whole text, including the line of the item granted before it,
        // while that item and its slot stay.
        Assert.Equal(code, ui.MS!.Value);
        Assert.Equal(5, rig.Record.GD.OtherData[0].Vl[7]);
        Assert.Equal(0, rig.Record.GD.OtherData[0].Vl[3]);
        Assert.Equal(0, rig.Record.GD.OtherData[0].Vl[8]);
        Assert.Empty(rig.Record.EL.EL);
        Assert.Equal(1, Shown(ui));
        Assert.False(ui.BTN2!.SceneObject.ActiveSelf);

        ui.BTN!.Press();
        rig.Core.Step();
        Assert.Equal(["ua"], closed);
        Assert.True(ui.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ConfirmingRunsTheCompletionOnceAndCloses()
    {
        var (ui, closed) = Settle(Entry(0, 0, 3, 1));
        Assert.Empty(closed);

        ui.BTN!.Press();
        // Destruction completes as the frame runs, so the step has to come before the check.
        rig.Core.Step();

        Assert.Equal(["ua"], closed);
        Assert.True(ui.SceneObject.IsDestroyed);
    }

    [Fact]
    public void WhileWaitingNothingIsListedAndAFailedSettlementStillClosesAndEndsTheBattle()
    {
        var ui = rig.Open();
        ui.Open();
        Assert.Equal("结算中.", ui.MS!.Value);
        var closed = 0;

        // The failure text takes the place of the list, so the slots and the upgrade offer are
        // hidden, but the completion passed here still runs from the confirm button.
        ui.FailSet(() => closed++);
        Assert.Equal(SpoilsUI.SettleFailed, ui.MS!.Value);
        Assert.False(ui.SpoilsItemListTra!.ActiveSelf);
        Assert.False(ui.BTN2!.SceneObject.ActiveSelf);

        ui.BTN!.Press();
        rig.Core.Step();
        Assert.Equal(1, closed);
        Assert.True(ui.SceneObject.IsDestroyed);
    }
}
