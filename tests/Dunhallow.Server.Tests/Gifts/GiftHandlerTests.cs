/*
 * Drives the gift requests over a raw connection: 3 opens a gift, 5 shows one, 4 claims one and 6
 * asks for the video count. Opening names a kind, while showing and claiming name a position in
 * the player's GiftList, so the two numbers must not be mixed up. Replies are checked together
 * with the stored record, including that refusals leave it unchanged.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Handlers;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Gifts;

/// <summary>Gift slots and the video count against a logged-in raw client whose main line stands at stage 20.</summary>
public sealed class GiftHandlerTests : LoggedInServerTest
{
    /// <summary>
    /// Far enough for kinds 0 and 2, which the first test opens, but short of the 32 that kind 3
    /// needs.
    /// </summary>
    protected override void Prepare(PlayerData r) => r.GD.Taskl[0] = 20;

    private PlayerData Stored => _server.Server.Store.Read(_session.AccountKey!)!;

    private async Task<Put> RequestAsync(int id, params byte[] body)
    {
        await _client.SendAsync(new Put { Type = 6, ID = id, Content = ByteString.CopyFrom(body) });
        return await _client.ReceiveAsync();
    }

    /// <summary>
    /// Status replies share type 6 and ID 1 and differ in their single byte: 0 for done, 2 for
    /// refused.
    /// </summary>
    private static void AssertStatus(int status, Put reply) =>
        Assert.Equal((6, 1, status), (reply.Type, reply.ID, Bodies.ReadByte(reply.Content)));

    [Fact]
    public async Task AGiftOpensOnceIsShownAndIsClaimedWithItsItemsAndOneVideo()
    {
        AssertStatus(0, await RequestAsync(3, 2));
        AssertStatus(0, await RequestAsync(3, 0));
        // Gifts stand in the order they were opened, so kind 0 sits in slot 1, the slot shown and
        // claimed below.
        Assert.Equal([2, 0], Stored.GD.GiftList);

        Put shown = await RequestAsync(5, 1);
        Assert.Equal((6, 2), (shown.Type, shown.ID));
        var gift = EmailData.Parser.ParseFrom(shown.Content);
        Assert.Equal("开拓礼包", gift.Nme);
        // Lv carries the amount here: the pair (0, 5000) becomes a count of 5000 for item 0 after
        // the claim.
        Assert.Equal([(0, 5000), (1, 200), (2, 200)], gift.Items.Select(i => (i.Id, i.Lv)));
        Assert.All(gift.Items, i => Assert.Equal(1, i.Type));

        AssertStatus(0, await RequestAsync(4, 1));
        PlayerData record = Stored;
        Assert.Equal([2], record.GD.GiftList);
        Assert.Equal((5000, 200, 200), (record.GD.OtherData[0].Vl[0], record.GD.OtherData[0].Vl[1], record.GD.OtherData[0].Vl[2]));
        Assert.Equal(1, record.GD.Rev);

        Put count = await RequestAsync(6);
        Assert.Equal((6, 2, 1), (count.Type, count.ID, Bodies.ReadByte(count.Content)));
    }

    [Fact]
    public async Task FromTenVideosAGiftIsNamedSucAndItsClaimCountsNoVideo()
    {
        _server.Server.ChangeRecord(_session, r =>
        {
            // More than one byte can hold. The claim leaves the stored 300 alone, and the count is
            // answered as 255.
            r.GD.Rev = 300;
            // Put straight into the list, because stage 20 would not let kind 3 be opened.
            r.GD.GiftList.Add(3);
        });
        Assert.Equal(GiftHandlers.FreeName, EmailData.Parser.ParseFrom((await RequestAsync(5, 0)).Content).Nme);
        AssertStatus(0, await RequestAsync(4, 0));
        Assert.Equal(300, Stored.GD.Rev);
        Assert.Equal(255, Bodies.ReadByte((await RequestAsync(6)).Content));
    }

    /// <summary>
    /// A row is the reason, the request id and the body. With a single gift in slot 0, slot 1 is
    /// the first that does not exist.
    /// </summary>
    public static TheoryData<string, int, byte[]> Refused => new()
    {
        { "kind beyond the packs", 3, [4] },
        { "stage not reached (kind 3 opens at 32)", 3, [3] },
        { "kind granted before", 3, [0] },
        { "empty body", 3, [] },
        { "two-byte body", 3, [0, 0] },
        { "show: no such slot", 5, [1] },
        { "claim: no such slot", 4, [1] },
        { "claim: slot 255", 4, [255] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task EveryBadKindIndexOrBodyGetsTheFailureReplyAndChangesNothing(string what, int id, byte[] body)
    {
        _server.Server.ChangeRecord(_session, r =>
        {
            r.GD.GiftList.Add(1);
            // Marks kind 0 as granted although it is not in the list, so the mark alone must be
            // enough to refuse it.
            r.RecEmial.Add(GiftHandlers.GrantMark(0));
        });
        PlayerData before = Stored;

        Put reply = await RequestAsync(id, body);

        Assert.True(reply is { Type: 6, ID: 1 } && Bodies.ReadByte(reply.Content) == 2, what);
        Assert.Equal(before, Stored);
    }

    [Fact]
    public async Task AClaimThatWouldOverflowAnItemCountIsRefusedWhole()
    {
        _server.Server.ChangeRecord(_session, r =>
        {
            r.GD.GiftList.Add(0);
            // The pack adds 200 of item 2, which would pass int.MaxValue by 100. Item 0 comes
            // earlier in the pack, so its count staying 0 shows that nothing was paid out before
            // the refusal.
            r.GD.OtherData[0].Vl[2] = int.MaxValue - 100;
        });
        AssertStatus(2, await RequestAsync(4, 0));
        Assert.Equal([0], Stored.GD.GiftList);
        Assert.Equal(0, Stored.GD.OtherData[0].Vl[0]);
    }
}
