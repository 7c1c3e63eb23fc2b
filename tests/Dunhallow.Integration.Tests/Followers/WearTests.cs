/*
 * Takes one follower through wearing, exchanging, taking off and dismantling equipment on the
 * detail sheet. The steps share one bag and build on each other, so each expected text depends on
 * the order of all earlier steps. After each accepted request the session waits until client and
 * server hold the same worn slots and bag, and the test then checks the client's against the
 * expected ids.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>Wearing, exchanging, the two-handed weapon, taking off and dismantling from the detail sheet against the local server.</summary>
[Collection(ClientCollection.Name)]
public sealed class WearTests
{
    // Content equipment rows: 0 sword, 11 dagger (one-handed), 1 axe (two-handed), 3 shield, 9 ring (kind 7).
    private const int Sword = 0, Axe = 1, Shield = 3, Ring = 9, Dagger = 11;

    /// <summary>
    /// Nine worn slots, -1 for an empty one, then the bag in order; bag order counts in the
    /// comparison.
    /// </summary>
    private static string Shape(PlayerData r) =>
        string.Join(",", r.RL.Rl[1].Euips.Take(9).Select(e => e.Id)) + " | " + string.Join(",", r.EL.EL.Select(e => e.Id));

    [Fact]
    public async Task EveryChangeOfTheSheetLeavesTheSameRecordOnBothSides()
    {
        await using var run = FollowerSession.Start("wear");
        var (server, client, m, session) = (run.Server, run.Client, run.M, run.Session);
        client.StepUntil(() => m.EquipList.Count > Dagger, "equipment table");
        int[] loot = [Sword, Dagger, Axe, Shield, Ring];
        // The same pieces are added to both records by hand, as separate objects, so that the two
        // sides start out equal.
        server.ChangeRecord(session, r => r.EL.EL.AddRange(loot.Select(id => new Euip { Id = id, Lv = 3, Bl = 40 })));
        m.playerData.EL.EL.AddRange(loot.Select(id => new Euip { Id = id, Lv = 3, Bl = 40 }));

        var roster = run.OpenRoster();
        var sheet = roster.RD!;
        sheet.Role_BTN_Detais(m.BaseRoleList[1]);

        void Settle(string what) => run.Settle(what, Shape);

        void Wear(int slot, int pick, int[] listed, string expected)
        {
            sheet.EuipSet(slot);
            // When the slot's current piece is on show, the chooser has to be opened from there
            // first.
            if (sheet.ShowEquip!.SceneObject.ActiveSelf)
                sheet.OpenChangeEuip();
            Assert.Equal(listed, sheet.Enter_EuipList.Select(e => e.Id));
            Assert.Equal(listed.Length, sheet.ChooserCells.Count);
            sheet.ChooserCells.Values.Single(c => c.E!.Id == pick).BTN();
            sheet.ChangeEuip_BTN();
            Settle("wear " + pick + " in " + slot);
            Assert.Equal(expected, Shape(m.playerData));
        }

        // The sword leaves the front of the bag, so 0,11,1,3,9 becomes 11,1,3,9.
        Wear(0, Sword, [Sword, Dagger, Axe], "0,-1,-1,-1,-1,-1,-1,-1,-1 | 11,1,3,9");
        // The axe is not offered for slot 1, as it needs both hands.
        Wear(1, Shield, [Dagger, Shield], "0,3,-1,-1,-1,-1,-1,-1,-1 | 11,1,9");
        Wear(0, Dagger, [Dagger, Axe], "11,3,-1,-1,-1,-1,-1,-1,-1 | 0,1,9");            // exchange in place
        Wear(0, Axe, [Sword, Axe], "1,-1,-1,-1,-1,-1,-1,-1,-1 | 0,11,9,3");           // the off-hand goes to the end
        Assert.False(sheet.EquiUIList[1].EuipBTN!.Interactable);
        Wear(8, Ring, [Ring], "1,-1,-1,-1,-1,-1,-1,-1,9 | 0,11,3");

        sheet.EuipSet(0);
        // The axe taken off goes to the end of the bag.
        sheet.DeowEquip_BTN();
        Settle("take off");
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1,9 | 0,11,3,1", Shape(m.playerData));

        // A picked piece that has left the bag is not sent.
        sheet.EuipSet(0);
        // The first cell is the sword, at bag index 0. It is removed from the client's bag only,
        // and later put back at 0 to match the server's order again.
        sheet.ChooserCells[0].BTN();
        var picked = sheet.Enter_Euip!;
        m.playerData.EL.EL.Remove(picked);
        sheet.ChangeEuip_BTN();
        Assert.NotEqual(4, m.netjg);
        m.playerData.EL.EL.Insert(0, picked);

        // The numbers are bag positions: in 0,11,3,1 positions 2 and 0 hold the shield and the
        // sword, which leaves 11,1.
        sheet.StartRoutine(sheet.DeleteEuips([2, 0]));
        Settle("dismantle");
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1,9 | 11,1", Shape(m.playerData));

        // The batch of the weapon slot's kind below level 4: both weapons; "分解完成" only once accepted.
        using var log = TestLogs.Attach();
        sheet.EuipSet(0);
        sheet.OpenPLDelete();
        // The pieces are level 3, so a limit of 4 takes in both the dagger and the axe and empties
        // the bag.
        sheet.BatchDeleteTra!.Find("Background/Image/LvLabel/LvChose")!.GetComponent<InputField>()!.Value = "4";
        sheet.BatchDeleteTra.Find("Background/Image/PZChose")!.GetComponent<Dropdown>()!.Value = 1;
        sheet.BatchDelete();
        m.ConfirmOk!();
        // The request has been confirmed but not answered yet, so the completion message must
        // still be absent.
        Assert.DoesNotContain(log.Infos, l => l.Contains("分解完成", StringComparison.Ordinal));
        Settle("batch");
        Assert.Contains(log.Infos, l => l.Contains("分解完成", StringComparison.Ordinal));
        Assert.Equal("-1,-1,-1,-1,-1,-1,-1,-1,9 | ", Shape(m.playerData));
    }
}
