/*
 * Sends tavern requests to a running server: type 1 with ID 4 holds a banquet from three meal ids,
 * and ID 5 recruits the guest on a card. Prepare stocks the record first; the tests then compare
 * the reply and the record read back from disk. Reply ID 0 means success and 1 refusal, which must
 * leave the stored record unchanged.
 */
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Tavern;

/// <summary>Banquets and recruits against a logged-in raw client holding the ingredients of meals 0 to 2 of the sample tables.</summary>
public sealed class TavernHandlerTests : LoggedInServerTest
{
    protected override void Prepare(PlayerData r)
    {
        // Exactly the cost of meals 0, 1 and 2 together: 2 + 1 = 3 of item 5 and one each of items
        // 6 and 7.
        var items = r.GD.OtherData[0].Vl;
        (items[5], items[6], items[7]) = (3, 1, 1);
    }

    [Fact]
    public async Task ABanquetTakesTheSummedIngredientsAndBringsTheInvitedGuestsFirst()
    {
        Put reply = await RequestAsync(1, 4, 0, 1, 2);

        Assert.Equal((1, 0), (reply.Type, reply.ID));
        var guests = Int32Array.Parser.ParseFrom(reply.Content).Vl;
        Assert.Equal(3, guests.Count);
        // Meal 1 invites 4 and meal 2 invites 2, 4 and 9; the repeated 4 counts once and 9 lies
        // beyond the five followers, so one seat is left for 0, 1 or 3.
        Assert.Equal([4, 2], guests.Take(2));
        Assert.Contains(guests[2], new[] { 0, 1, 3 });
        PlayerData record = StoredRecord;
        Assert.Equal(guests, record.GD.PubRl.Vl);
        Assert.Equal([0, 0, 0], record.GD.OtherData[0].Vl.Skip(5).Take(3));
    }

    private static ByteString Ints(params int[] v) => new Int32Array { Vl = { v } }.ToByteString();

    /// <summary>
    /// The first body needs 2 + 2 = 4 of item 5, where Prepare gave 3.
    /// </summary>
    public static TheoryData<string, ByteString> RefusedBanquets => new()
    {
        { "one ingredient short (item 5 is needed twice over)", Ints(0, 0, 2) },
        { "two meals", Ints(0, 1) },
        { "a meal outside the table", Ints(0, 1, 3) },
        { "a negative meal", Ints(-1, 1, 2) },
        { "a body that is no Int32Array", ByteString.CopyFrom(0xFF, 0xFF) },
    };

    [Theory]
    [MemberData(nameof(RefusedBanquets))]
    public async Task ARefusedBanquetFailsTheWaitAndChangesNothing(string what, ByteString body)
    {
        PlayerData before = StoredRecord;
        Put reply = await RequestAsync(1, 4, body);
        Assert.True((reply.Type, reply.ID) == (1, 1), what);
        Assert.Equal(before, StoredRecord);
    }

    [Fact]
    public async Task ARecruitRaisesStarsOrGivesEssenceAtTenAndSendsTheGuestsAway()
    {
        _server.Server.ChangeRecord(_session, r =>
        {
            r.GD.PubRl = new Int32Array { Vl = { 4, 2, 0 } };
            // Card 1 holds follower 2, so filling its stars leads to the essence branch.
            r.RL.Rl[2].Base[1] = Recruit.MaxStars;
        });
        Assert.Equal((1, 0), ((await RequestAsync(1, 5, 1)).Type, 0));
        PlayerData record = StoredRecord;
        Assert.Equal(Recruit.MaxStars, record.RL.Rl[2].Base[1]);
        Assert.Equal(1, record.GD.OtherData[0].Vl[Records.AwakeningEssence]);
        Assert.Empty(record.GD.PubRl.Vl);

        // The recruit above emptied the guest list, so card 0 needs a new guest.
        _server.Server.ChangeRecord(_session, r => r.GD.PubRl.Vl.Add(4));
        Put reply = await RequestAsync(1, 5, 0);
        Assert.Equal((1, 0), (reply.Type, reply.ID));
        Assert.Equal(1, StoredRecord.RL.Rl[4].Base[1]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public async Task ARecruitFromACardWithoutAGuestIsRefused(int card)
    {
        _server.Server.ChangeRecord(_session, r => r.GD.PubRl = new Int32Array { Vl = { 4, 2, 0 } });
        PlayerData before = StoredRecord;
        Put reply = await RequestAsync(1, 5, card);
        Assert.Equal((1, 1), (reply.Type, reply.ID));
        Assert.Equal(before, StoredRecord);
    }
}
