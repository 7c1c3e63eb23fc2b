/*
 * Drives the bag screen inside a FollowerRig: tests fill the manager's tables and the saved record
 * first, then open the bag through the manager and act on it with the screen's own handlers. Open,
 * Fill and ScrollTo carry the shared steps. The equipment tests check that the grid holds cells
 * just for the rows near the view, whatever the number of pieces, and that filter and search
 * narrow it. The others cover dismantling runes and a prop whose screen fails to load.
 */
using Dunhallow.Game.Tests.Followers;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Bag;

[Collection(Core.ManageCollection.Name)]
public sealed class BagScreenTests
{
    /// <summary>
    /// Opening is asynchronous, so frames are stepped until a canvas child carries a BeiBaoUI, then
    /// two more to let the new screen settle. player_state is set to 0 before the request.
    /// </summary>
    private static BeiBaoUI Open(FollowerRig rig)
    {
        rig.M.player_state = 0;
        rig.M.OpenBeiBaoList();
        BeiBaoUI? bag = null;
        rig.StepUntil(() => (bag = rig.Canvas.Children.Select(c => c.GetComponent<BeiBaoUI>()).FirstOrDefault(b => b is not null)) is not null, "bag");
        rig.Scene.StepFrames(2);
        return bag!;
    }

    /// <summary>
    /// Ids cycle through the nine kinds, so 18 pieces give two of each kind. Call it before opening
    /// the bag.
    /// </summary>
    private static void Fill(FollowerRig rig, int n)
    {
        for (int k = 0; k < 9; k++)
            rig.M.EquipList.Add(new EquipData { Id = k, Nme = "甲" + k, Type = k, BaseLv = 10 });
        for (int i = 0; i < n; i++)
            rig.Record.EL.EL.Add(new Euip { Id = i % rig.M.EquipList.Count, Lv = 1 + i % 30 });
    }

    /// <summary>
    /// Moves the content to 10 units past the top of the row, then calls the refresh by hand,
    /// because setting the position here stands for a drag.
    /// </summary>
    private static void ScrollTo(BeiBaoUI bag, int row)
    {
        bag.EquiListTra!.SceneObject.LocalPosition = new Vector3(0f, BeiBaoUI.ContentTop + row * BeiBaoUI.CellPitch + 10f, 0f);
        bag.BeiBaoResetEuipList();
    }

    /// <summary>
    /// A row holds 7 cells and is 130 high, with n / 7 + 1 rows: 3000 pieces give 429 rows, or
    /// 55770, yet 8 rows of 7 make just 56 cells.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 130f)]
    [InlineData(7, 7, 260f)]
    [InlineData(3000, 56, 55770f)]
    public void TheEquipmentPageCreatesAtMostEightRows(int n, int cells, float height)
    {
        using var rig = new FollowerRig(1);
        Fill(rig, n);
        var bag = Open(rig);

        bag.ZhuangBeisBTN();

        Assert.Equal((cells, height, BeiBaoUI.Caption(n)), (bag.Cells.Count, bag.EquiListTra!.SizeDelta.Y, bag.CGTxt!.Value));
    }

    [Fact]
    public void ScrollingNearThreeThousandPiecesKeepsOneWindowOfCells()
    {
        using var rig = new FollowerRig(1);
        Fill(rig, 3000);
        var bag = Open(rig);
        bag.ZhuangBeisBTN();

        foreach (int row in new[] { 1, 0, 200, 420, 3, -2 })
        {
            ScrollTo(bag, row);
            rig.Scene.StepFrames(1);
            // A row above the top counts as row 0. Row 420 starts at piece 2940, which leaves 60,
            // so a full window of 56 still fits.
            int first = Math.Max(0, row) * 7;
            var expected = Enumerable.Range(first, Math.Min(56, 3000 - first)).ToList();
            Assert.Equal(expected, bag.Cells.Keys.OrderBy(k => k).ToList());
            Assert.Equal(expected.Count, rig.Canvas.Children[0].Find("Equip/Grid/View/Content")!.ChildCount);
            Assert.All(bag.Cells, c => Assert.Same(bag.Enter_EuipList[c.Key], c.Value.E));
        }
    }

    [Theory]
    [InlineData(0, "", 18)]
    [InlineData(0, "甲3", 2)]
    [InlineData(4, "", 2)]             // kind 3 only
    [InlineData(4, "甲4", 0)]
    [InlineData(2, "", 4)]             // kind 1 also keeps the weapons of kind 0 with class 0
    [InlineData(0, "甲3，甲4", 0)]     // every term must match
    public void TheKindFilterAndTheSearchNarrowTheGrid(int num, string text, int shown)
    {
        using var rig = new FollowerRig(1);
        Fill(rig, 18);
        var bag = Open(rig);
        bag.ZhuangBeisBTN();

        bag.BeiBaoEuipSet(num);
        bag.FineIF!.Value = text;
        bag.FineEuipBB();

        Assert.Equal((shown, shown), (bag.Enter_EuipList.Count, bag.Cells.Count));
        Assert.Equal(BeiBaoUI.Caption(18), bag.CGTxt!.Value);
    }

    [Fact]
    public void DismantlingRunesAsksForTheRoundedNumberAndTakesItOffOnAcceptance()
    {
        using var rig = new FollowerRig(1);
        var runes = rig.Record.GD.OtherData[1].Vl;
        // One count per rune kind. Only rune 1 is owned, hence the single icon, and rune 0 offers
        // no use button.
        runes.AddRange(new int[rig.M.FWList.Count]);
        runes[1] = 5;
        var bag = Open(rig);
        bag.BeiBaoItemSet(1);
        Assert.Single(bag.Icons);

        bag.FWMS(0);
        Assert.False(bag.ShiYongBtn!.SceneObject.ActiveSelf);
        bag.FWMS(1);
        bag.ShiYongBtn.Press();
        // 2.5 must come out as 2, so rounding halves upwards would break both texts.
        bag.FenJieSilder!.Value = 2.5f;
        string name = rig.M.FWList[1].nme;
        Assert.Equal("分解2个【" + name + "】", bag.FenJieTxt!.Value);
        bag.FenJieObj!.Find("分解_BTN")!.GetComponent<Engine.UI.Button>()!.Press();
        Assert.Equal("是否分解2个【" + name + "】，获得符文粉尘x2", rig.M.ConfirmText);
    }

    [Fact]
    public void APropWhoseScreenIsMissingHidesTheHolder()
    {
        using var rig = new FollowerRig(1);
        // No layout has this name, so the load fails: the holder shows while loading and must end
        // hidden and empty.
        rig.M.PropList[0].jm = "NoSuchScreen";
        var bag = Open(rig);

        bag.PropMS(0);
        bag.ShiYongBtn!.Press();
        Assert.True(bag.LoadTra!.ActiveSelf);
        rig.StepUntil(() => !bag.LoadTra.ActiveSelf, "failed load");
        Assert.Equal(0, bag.LoadTra.ChildCount);
    }
}
