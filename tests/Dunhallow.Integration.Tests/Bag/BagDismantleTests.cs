/*
 * Dismantles bag pieces through the real bag screen and compares the client's list, the grid and
 * the server's stored record. The first test goes through the batch panel and its confirm
 * question, the second calls the dismantle routine directly with positions the panel would not
 * produce. Settle takes Shape to reduce a record to text, so that both sides can be compared.
 */
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Followers;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Bag;

[Collection(Core.ClientCollection.Name)]
public sealed class BagDismantleTests
{
    /// <summary>
    /// The list order is part of the text, since pieces are dismantled by position. A locked piece
    /// reads like 3/4/2L: id, level, number of Fids, lock.
    /// </summary>
    private static string Shape(PlayerData p) =>
        string.Join(";", p.EL.EL.Select(e => e.Id + "/" + e.Lv + "/" + e.Fids.Count + (e.Lock ? "L" : "")));

    private static void Batch(FollowerSession s, BeiBaoUI bag, int quality, string level)
    {
        var panel = bag.BatchDeleteTra!;
        bag.OpenBatchErlObj();
        panel.Find("Background/Image/PZChose")!.GetComponent<Dropdown>()!.Value = quality;
        panel.Find("Background/Image/LvLabel/LvChose")!.GetComponent<InputField>()!.Value = level;
        // Cleared first, so a question left from an earlier batch cannot end the wait below.
        s.M.ConfirmOk = null;
        bag.BatchDelete();
        s.Client.StepUntil(() => s.M.ConfirmOk is not null, "batch question");
        s.M.ConfirmOk!();
    }

    [Fact]
    public async Task ABatchOfLowPiecesLeavesTheBagTheGridAndTheServerAgreeing()
    {
        await using var s = FollowerSession.Start("bag-batch", starterBag: true);
        var bag = s.Open<BeiBaoUI>(s.M.OpenBeiBaoList, _ => true);
        bag.ZhuangBeisBTN();
        var pieces = s.M.playerData.EL.EL;
        Assert.True(pieces.Count > 8, "the first bag holds pieces");

        // Lock one low piece: the batch must leave it.
        var kept = pieces.First(e => e.Lv < 5 && e.Fids.Count < 6);
        bag.SetEnter_Euip(kept);
        bag.LockEquip();
        s.Settle("lock", Shape);
        Assert.True(kept.Lock);

        // An empty batch (level 0 takes nothing) is still sent and accepted.
        int before = pieces.Count;
        Batch(s, bag, 6, "0");
        s.Settle("empty batch", Shape);
        Assert.Equal(before, pieces.Count);

        // The leading zeros must be dropped: the field is expected to read 5 afterwards, and
        // pieces below level 5 go unless locked.
        Batch(s, bag, 6, "005");
        s.Settle("batch", Shape);
        Assert.Equal("5", bag.BatchDeleteTra!.Find("Background/Image/LvLabel/LvChose")!.GetComponent<InputField>()!.Value);
        Assert.DoesNotContain(pieces, e => e.Lv < 5 && !e.Lock);
        Assert.Contains(kept, pieces);
        Assert.Equal(pieces.Count, bag.Enter_EuipList.Count);
        // The grid builds at most 56 cells: 20 pieces give 20, while 60 give 56.
        Assert.Equal(Math.Min(pieces.Count, 56), bag.Cells.Count);
        Assert.Equal(BeiBaoUI.Caption(pieces.Count), bag.CGTxt!.Value);
        Assert.Null(bag.Enter_Euip);
    }

    [Fact]
    public async Task TheServerRefusesAWholeDismantleWithABadPosition()
    {
        await using var s = FollowerSession.Start("bag-refuse", starterBag: true);
        var bag = s.Open<BeiBaoUI>(s.M.OpenBeiBaoList, _ => true);
        bag.ZhuangBeisBTN();
        int n = s.M.playerData.EL.EL.Count;
        // Positions run from 0 to n - 1, so n is one past the end; the second list names one piece
        // twice. The valid position 0 must not be dismantled either, which the unchanged counts
        // show.
        foreach (var vl in new[] { new List<int> { 0, n }, new List<int> { 1, 1 } })
        {
            bag.StartRoutine(bag.DeleteEuips(vl));
            // A value of 4 means the reply is still out.
            s.Client.StepUntil(() => s.M.netjg != 4, "refusal");
            s.Client.Scene.StepFrames(2);
            Assert.NotEqual(0, s.M.netjg);
            Assert.Equal(n, s.M.playerData.EL.EL.Count);
            Assert.Equal(n, s.Stored().EL.EL.Count);
        }
    }
}
