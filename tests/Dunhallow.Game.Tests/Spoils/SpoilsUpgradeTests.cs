/*
 * Plays the peer's side of the loot upgrade and checks what changes in the bag. Pressing the offer
 * first asks for the video count; after the answer the upgrade request follows, and the ID of its
 * reply decides between raising the drops (0) and showing an error tip (1). The exchange runs in
 * that order, so each request is awaited before its answer is sent.
 */
using Dunhallow.Game.Tests.Core;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Game.Tests.Spoils.SpoilsRig;

namespace Dunhallow.Game.Tests.Spoils;

/// <summary>The loot upgrade by video against a bare peer that answers the video count and the upgrade.</summary>
[Collection(ManageCollection.Name)]
public sealed class SpoilsUpgradeTests : IDisposable
{
    private readonly SpoilsRig rig = new();
    private readonly RawPeer peer = new();

    public void Dispose()
    {
        peer.Dispose();
        rig.Dispose();
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheOfferSendsTheDroppedItemsAndASuccessRaisesThem(int status, bool upgraded)
    {
        var side = rig.Core.Connect(peer);
        rig.Record.GD.Spoils = 1;
        // An older item takes bag place 0, so the drops sit at 1 and 2, and the request must name
        // those places.
        rig.Record.EL.EL.Add(Item(1, (3, 7)));
        var ui = rig.Open();
        ui.BeginSet(() => { }, List(
            Entry(1, ep: Item(0, (3, 10), (138, 0))), Entry(0, 0, 3, 1), Entry(1, ep: Item(1, (148, 2), (4, 20)))), 0, 0);
        Assert.EndsWith("剩余次数2/3</size>", ui.BTN2!.SceneObject.GetChild(0).GetComponent<Engine.UI.Text>()!.Value);

        rig.M.netjg = 4;
        ui.BTN2.Press();
        Assert.Equal("太快了，再等等吧", rig.M.LastTip);
        Assert.True(ui.BTN2.SceneObject.ActiveSelf);
        rig.M.netjg = 0;

        ui.BTN2.Press();
        Assert.False(ui.BTN2.SceneObject.ActiveSelf);
        var count = rig.Core.Await(() => RawPeer.Read(side), "video count");
        Assert.Equal((6, 6), (count.Type, count.ID));
        RawPeer.Send(side, new Put { Type = 6, ID = 2, Content = ByteString.CopyFrom(12) });
        var request = rig.Core.Await(() => RawPeer.Read(side), "upgrade");
        Assert.Equal((2, 6), (request.Type, request.ID));
        Assert.Equal([1, 2], Int32Array.Parser.ParseFrom(request.Content).Vl);

        RawPeer.Send(side, new Put { Type = 2, ID = status });
        // The tip still holds the text of the refused press, so its change marks that the reply
        // has been handled.
        rig.Core.StepUntil(() => rig.M.LastTip != "太快了，再等等吧", "the reply's tip");

        var bag = rig.Record.EL.EL;
        Assert.Equal(7, bag[0].Flvs[0]);
        if (upgraded)
        {
            Assert.Equal("掉落装备发生了特殊的变化", rig.M.LastTip);
            Assert.Equal(2, rig.Record.GD.Spoils);
            // Both base rolls and the affix levels 10 and 20 rise to 99, while affixes 138 and 148
            // keep 0 and 2. The older item, checked above, keeps its 7.
            Assert.Equal((99, 99, 0), (bag[1].Bl, bag[1].Flvs[0], bag[1].Flvs[1]));
            Assert.Equal((99, 2, 99), (bag[2].Bl, bag[2].Flvs[0], bag[2].Flvs[1]));
        }
        else
        {
            Assert.Equal("数据错误，请及时更新版本", rig.M.LastTip);
            Assert.Equal(1, rig.Record.GD.Spoils);
            Assert.Equal([35, 35], bag.Skip(1).Select(e => e.Bl));
        }
        Assert.False(ui.BTN2.SceneObject.ActiveSelf);
    }
}
