/*
 * Requests shop pages with 11/0 and buys with 11/1, whose values are shop, offer index and tab,
 * then compares the stored record. Prepare sets known balances so that sums can be written out. A
 * refused purchase must still be answered, with the failure message, and must leave the record
 * untouched.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Handlers;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Tavern;

/// <summary>Shop pages and purchases of the sample page 3 against a logged-in raw client holding 1000 gold and 5 of item 3.</summary>
public sealed class ShopHandlerTests : LoggedInServerTest
{
    protected override void Prepare(PlayerData r)
    {
        r.GD.OtherData[0].Vl[0] = 1000;
        r.GD.OtherData[0].Vl[3] = 5;
        // An offer grants blueprint 2 to a player who knows none.
        r.GD.MakeRecs.Clear();
    }

    [Theory]
    [InlineData(3, 6)]
    [InlineData(77, 0)]
    public async Task EveryPageIdIsAnsweredWithItsPageOrAnEmptyOne(int id, int offers)
    {
        Put reply = await RequestAsync(11, 0, id);
        Assert.Equal((11, 0), (reply.Type, reply.ID));
        var page = ShopData.Parser.ParseFrom(reply.Content);
        Assert.Equal((id, offers), (page.Id, page.Nomal.Count));

        // Even a body that cannot be parsed gets an 11/0 reply, so the waiting client is released.
        Put garbled = await RequestAsync(11, 0, ByteString.CopyFrom(0xFF));
        Assert.Equal((11, 0), (garbled.Type, garbled.ID));
    }

    [Fact]
    public async Task EachOfferKindIsPaidCountedAndGrantedAsTheClientDoes()
    {
        int starsBefore = StoredRecord.RL.Rl[1].Base[1];
        foreach (int index in new[] { 0, 1, 2, 3, 4, 5 })
        {
            Put reply = await RequestAsync(11, 1, 3, index, Shop.TabNormal);
            Assert.Equal((11, 1), (reply.Type, reply.ID));
        }
        PlayerData r = StoredRecord;
        var items = r.GD.OtherData[0].Vl;
        // The six purchases cost 150 gold and two of item 3, and leave ten of item 5.
        Assert.Equal((850, 3, 10), (items[0], items[3], items[5]));
        Assert.Equal(new Euip { Id = 1, Lv = 10, Bl = 60, Fids = { 29 }, Flvs = { 40 } }, r.EL.EL.Last());
        Assert.Equal(starsBefore + 1, r.RL.Rl[1].Base[1]);
        Assert.True(r.GD.Recips[1]);
        // The list was empty, so granting blueprint 2 has to grow it to three entries, with the
        // skipped ones false.
        Assert.Equal([false, false, true], r.GD.MakeRecs);
    }

    [Fact]
    public async Task TheTabChoosesTheListAndABodyWithoutOneBuysFromTheNormalTab()
    {
        Assert.Equal((11, 1), ((await RequestAsync(11, 1, 3, 0, Shop.TabDaily)).Type, 1));
        Assert.Equal((11, 1), ((await RequestAsync(11, 1, 3, 0, Shop.TabWeekly)).Type, 1));
        Assert.Equal((11, 1), ((await RequestAsync(11, 1, 3, 0)).Type, 1));

        PlayerData r = StoredRecord;
        var items = r.GD.OtherData[0].Vl;
        // Balance after all three purchases: 1000 + 500 - 10 - 100 = 1390 gold.
        Assert.Equal((1000 + 500 - 10 - 100, 10, 1), (items[0], items[5], items[7]));
        Assert.Equal(1, r.GD.Daily[5]);
        Assert.Equal(1, r.GD.Weekly[1]);
    }

    /// <summary>
    /// Each row fails for its own reason. The normal tab has six offers, so index 6 is the first
    /// one outside it. A body of two values is valid and means the normal tab, so only a single
    /// value is too short.
    /// </summary>
    public static TheoryData<string, int[]> Refused => new()
    {
        { "price short: the second entry (item 3)", [3, 2, 0] },
        { "daily limit reached", [3, 1, 1] },
        { "weekly limit reached", [3, 0, 2] },
        { "video offer at its daily limit", [3, 0, 1] },
        { "unknown shop", [4, 0, 0] },
        { "offer beyond the tab", [3, 6, 0] },
        { "negative offer", [3, -1, 0] },
        { "tab beyond the three", [3, 0, 3] },
        { "one value", [3] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ARefusedPurchaseGetsAFailureThatReleasesTheWaitAndChangesNothing(string what, int[] body)
    {
        // One setup serves all rows: too little of item 3, and the two daily and one weekly
        // counters at their limits.
        _server.Server.ChangeRecord(_session, r =>
        {
            r.GD.OtherData[0].Vl[3] = 1;
            r.GD.Daily[5] = 2;
            r.GD.Daily[6] = 1;
            r.GD.Weekly[1] = 1;
        });
        PlayerData before = StoredRecord;
        Put reply = await RequestAsync(11, 1, body);
        Assert.True((reply.Type, reply.ID) == (ReplyPolicy.Failure(11).Type, ReplyPolicy.Failure(11).ID), what);
        // Generated messages compare by value, so this covers the whole record and would catch the
        // first part of a price being taken before the second proves short.
        Assert.Equal(before, StoredRecord);
    }
}
