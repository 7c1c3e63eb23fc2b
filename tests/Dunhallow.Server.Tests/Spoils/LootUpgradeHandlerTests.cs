/*
 * Sends request 2/6 with a list of bag indexes and checks both the reply and the record read back
 * from the store. Prepare shapes the record before the tests use it. An accepted request answers
 * 2/0, raises the named items and adds one to Spoils; a refused one answers 2/1 and must leave the
 * record as it was.
 */
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Spoils;

/// <summary>2/6 against a logged-in raw client at main-line stage 19 whose bag ends with the two items of a settlement.</summary>
public sealed class LootUpgradeHandlerTests : LoggedInServerTest
{
    protected override void Prepare(PlayerData r)
    {
        r.GD.Taskl[0] = 19;
        // The three Bl values differ, so a change to the wrong item shows up. Indexes 1 and 2 are
        // the end of the bag, and the last item has no Flvs, which covers raising an item with an
        // empty list.
        r.EL.EL.Add(new Euip { Id = 0, Lv = 5, Bl = 10, Fids = { 1 }, Flvs = { 3 } });
        r.EL.EL.Add(new Euip { Id = 1, Lv = 5, Bl = 20, Fids = { 2, 138, 148 }, Flvs = { 4, 0, 1 } });
        r.EL.EL.Add(new Euip { Id = 0, Lv = 5, Bl = 30 });
    }

    private PlayerData Stored => _server.Server.Store.Read(_session.AccountKey!)!;

    private async Task<Put> RequestAsync(ByteString body)
    {
        await _client.SendAsync(new Put { Type = 2, ID = 6, Content = body });
        return await _client.ReceiveAsync();
    }

    private static ByteString Ints(params int[] values) => new Int32Array { Vl = { values } }.ToByteString();

    [Fact]
    public async Task TheLastItemsOfTheBagAreRaisedTo99AndOneUseIsCounted()
    {
        Put reply = await RequestAsync(Ints(1, 2));

        Assert.Equal((2, 0), (reply.Type, reply.ID));
        PlayerData record = Stored;
        Assert.Equal(1, record.GD.Spoils);
        Assert.Equal((10, 3), (record.EL.EL[0].Bl, record.EL.EL[0].Flvs[0]));
        Assert.Equal(99, record.EL.EL[1].Bl);
        // Only the first Flvs entry goes to 99; the 0 and 1 belonging to 138 and 148 stay.
        Assert.Equal([99, 0, 1], record.EL.EL[1].Flvs);
        Assert.Equal(99, record.EL.EL[2].Bl);
    }

    /// <summary>
    /// Columns are the reason, the stage, the uses already counted and the body. Each row breaks
    /// one condition: Ints(0, 1) leaves out the last index 2, stage 18 is one short, and the two
    /// 0xFF bytes are an unfinished varint that cannot be parsed.
    /// </summary>
    public static TheoryData<string, int, int, byte[]> Refused => new()
    {
        { "no item", 19, 0, Ints().ToByteArray() },
        { "not the end of the bag", 19, 0, Ints(0, 1).ToByteArray() },
        { "an index twice", 19, 0, Ints(2, 2).ToByteArray() },
        { "outside the bag", 19, 0, Ints(2, 3).ToByteArray() },
        { "the whole bag and more", 19, 0, Ints(-1, 0, 1, 2).ToByteArray() },
        { "before stage 19", 18, 0, Ints(2).ToByteArray() },
        { "no use left today", 19, 3, Ints(2).ToByteArray() },
        { "not a list of integers", 19, 0, [0xFF, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ARefusedUpgradeFailsTheWaitAndChangesNothing(string why, int stage, int used, byte[] body)
    {
        _server.Server.ChangeRecord(_session, r =>
        {
            r.GD.Taskl[0] = stage;
            r.GD.Spoils = used;
        });

        Put reply = await RequestAsync(ByteString.CopyFrom(body));

        Assert.True((2, 1) == (reply.Type, reply.ID), why);
        PlayerData record = Stored;
        Assert.Equal(used, record.GD.Spoils);
        Assert.Equal([10, 20, 30], record.EL.EL.Select(e => e.Bl));
    }
}
