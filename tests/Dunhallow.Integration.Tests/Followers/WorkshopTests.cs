using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Proto.Rules;
using Dunhallow.TestData;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>
/// The equipment workshop and the free-equipment builder against the local server, from the late-game sample
/// record: after every accepted request the record, the bag, the worn slots and the server agree; every refusal
/// sends nothing or changes nothing on either side.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class WorkshopTests
{
    private static string Shape(PlayerData r) =>
        r.EL + " | " + r.GD.OtherData[0] + " | " + r.GD.OtherData[1] + " | " + string.Join(",", r.RL.Rl[1].Euips.Take(9));

    private static int Gold(Manage m) => m.playerData.GD.OtherData[0].Vl[0];

    [Fact]
    public async Task EveryOperationLeavesTheSameRecordOnBothSides()
    {
        await using var run = FollowerSession.Start("workshop");
        var (server, client, m, session) = (run.Server, run.Client, run.M, run.Session);
        server.ChangeRecord(session, LateGameRecord.Apply);
        LateGameRecord.Apply(m.playerData);
        Assert.Equal(Shape(run.Stored()), Shape(m.playerData));
        void Settle(string what) => run.Settle(what, Shape);
        void Quiet(string what)
        {
            client.Scene.StepFrames(3);
            Assert.True(m.netjg != 4, what + " was sent");
            Assert.Equal(Shape(run.Stored()), Shape(m.playerData));
        }

        var roster = run.OpenRoster();
        var sheet = roster.RD!;
        sheet.Role_BTN_Detais(m.BaseRoleList[1]);
        sheet.EuipSet(0);
        if (sheet.ShowEquip!.SceneObject.ActiveSelf)
            sheet.OpenChangeEuip();
        var bag = m.playerData.EL.EL;
        sheet.SetEnter_Euip(bag[LateGameRecord.Socketed]);
        sheet.GaiZao_BTN(false);
        EuipMakeUI? w = null;
        client.StepUntil(() => (w = m.LoadCanvasTra!.Children.Select(c => c.GetComponent<EuipMakeUI>()).FirstOrDefault(x => x is not null)) is not null, "workshop");

        // Fusion: the plain sword (two affixes) and the devouring one are the candidates; 100 + 20 gold.
        Assert.Equal([LateGameRecord.Plain, LateGameRecord.Devouring], w!.Enter_EuipList.Select(e => bag.IndexOf(e)));
        w.RongHe_BTN();
        Quiet("fusion without a material");
        w.SetEnter_Euip(bag[LateGameRecord.Plain]);
        Assert.Equal(120, w.hb);
        w.RongHe_BTN();
        Settle("fusion");
        Assert.Equal((LateGameRecord.Gold - 120, 4), (Gold(m), bag.Count));
        Assert.Same(bag[0], w.ThisE);
        Assert.Null(w.EnterE);

        // Sockets: the preview fills the empty socket; a full piece has no preview.
        w.FuWenJM_BTN();
        w.EnterFW(2);
        w.RongHe_BTN();
        Settle("socket");
        Assert.Equal(3, bag[0].Flvs[1]);
        w.EnterFW(1);
        Assert.Equal(-1, w.FwId);

        // Processing: item 23 on a socketed piece is refused here; item 24 raises the base roll.
        w.JiaGongJM_BTN();
        w.EnterItem(23);
        w.RongHe_BTN();
        Quiet("item 23 on a socketed piece");
        int roll = bag[0].Bl;
        w.EnterItem(24);
        w.RongHe_BTN();
        Settle("processing");
        Assert.True(bag[0].Bl > roll);
        Assert.Equal(LateGameRecord.Materials - 1, m.playerData.GD.OtherData[0].Vl[24]);

        // Enchanting: artisan 0's first offer (class 0, level 1) costs two of item 23 and 500 gold.
        w.FuMoJM_BTN();
        w.EnterFM();
        Quiet("enchanting without a choice");
        var rows = w.FMTra!.SceneObject.Children.ToList();
        rows[1].GetComponent<Button>()!.Press();
        Assert.Equal(-1, w.FMid);
        rows[0].GetComponent<Button>()!.Press();
        Assert.Equal(0, w.FMid);
        int gold = Gold(m);
        w.EnterFM();
        Settle("enchanting");
        Assert.Equal((gold - 500, LateGameRecord.Materials - 2), (Gold(m), m.playerData.GD.OtherData[0].Vl[23]));
        Assert.Equal(0, bag[0].Flvs[bag[0].Fids.IndexOf(192)]);

        // A refusal by the server (a rune its record lacks) changes nothing on the client.
        server.ChangeRecord(session, r => r.GD.OtherData[1].Vl[4] = 0);
        var ring = bag.First(e => e.Type == 3);
        w.ThisE = ring;
        w.FuWenJM_BTN();
        w.EnterFW(4);
        string before = Shape(m.playerData);
        w.RongHe_BTN();
        client.StepUntil(() => m.netjg != 4, "refused socket");
        Assert.NotEqual(0, m.netjg);
        Assert.Equal(before, Shape(m.playerData));
        m.playerData.GD.OtherData[1].Vl[4] = 0;
        Assert.Equal(Shape(run.Stored()), Shape(m.playerData));

        // Closing: the sheet shows the reworked piece.
        w.ThisE = bag[0];
        w.Back_BTN();
        Assert.Same(bag[0], sheet.Enter_Euip);
        client.Scene.StepFrames(2);

        // A worn piece: slot 0 of follower 1 is processed in place.
        var worn = new Euip { Id = 0, Seed = 3, Lv = 30, Bl = 40, Fids = { 28 }, Flvs = { 30 } };
        server.ChangeRecord(session, r => r.RL.Rl[1].Euips[0] = worn.Clone());
        m.playerData.RL.Rl[1].Euips[0] = worn.Clone();
        sheet.EuipSet(0);
        sheet.GaiZao_BTN(true);
        client.StepUntil(() => (w = m.LoadCanvasTra!.Children.Select(c => c.GetComponent<EuipMakeUI>()).FirstOrDefault(x => x is not null)) is { epos: 0 }, "workshop on a worn piece");
        w!.JiaGongJM_BTN();
        w.EnterItem(23);
        w.RongHe_BTN();
        Settle("a socket on the worn piece");
        Assert.Equal([28, 138], m.playerData.RL.Rl[1].Euips[0].Fids);
        w.Back_BTN();

        // The builder, opened by its prop in the bag: a weapon row with a chosen affix and a socket; the piece
        // appended is the same on both sides.
        client.Scene.StepFrames(2);
        roster.Back_BTN();
        client.Scene.StepFrames(2);
        var bagScreen = run.Open<BeiBaoUI>(m.OpenBeiBaoList, _ => true);
        client.Scene.StepFrames(3);
        bagScreen.OpenProp(m.PropList.Single(p => p.jm == nameof(FreeEquipUI)).jm);
        FreeEquipUI? builder = null;
        client.StepUntil(() => (builder = bagScreen.LoadTra!.Children.Select(c => c.GetComponent<FreeEquipUI>()).FirstOrDefault(b => b is not null)) is not null, "the builder");
        client.Scene.StepFrames(2);
        builder!.EnterAffix_BTN();
        Quiet("a design with no row");
        builder.SetEquip(m.EquipList[0]);
        var candidates = Workshop.FreeCandidates(m.EquipList[0], m.EquipAffixList, builder.EnterAfxIds);
        builder.EnterAfx(0);
        Assert.Equal(candidates.Count, builder.AfxListTra!.SceneObject.ChildCount);
        builder.SetAfx(0, candidates[1]);
        builder.SetAfx(2, 138);
        int count = bag.Count;
        builder.EnterAffix_BTN();
        Settle("free piece");
        Assert.Equal(count + 1, bag.Count);
        Assert.Equal(new Euip { Id = 0, Lock = true, Lv = Workshop.WorldLevel, Bl = 99, Fids = { candidates[1], 138 }, Flvs = { 99, 0 } }, bag[^1]);
        Assert.Equal(LateGameRecord.Crystals - 1, m.playerData.GD.OtherData[0].Vl[31]);
        client.Scene.StepFrames(2);
        Assert.False(bagScreen.LoadTra!.ActiveSelf);
    }
}
