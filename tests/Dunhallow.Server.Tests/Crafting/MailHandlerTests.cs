/*
 * Lists and claims mails over the wire (6/0 and 6/1) and fills a mailbox directly through
 * MailHandlers.Deliver. A claim body is one byte, the position in the mailbox, and the answer is
 * one result byte. The claim tests start from the welcome mail of a new player and compare the
 * stored record before and after, so that a claim is shown to grant everything and remove the
 * mail, or to change nothing.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Handlers;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Crafting;

/// <summary>The stored mailbox of a new player, its listing and its claims.</summary>
public sealed class MailHandlerTests : LoggedInServerTest
{
    /// <summary>
    /// Left empty on purpose: the tests need the record and its welcome mail just as the first
    /// login made them.
    /// </summary>
    protected override void Prepare(PlayerData r)
    {
    }

    private PlayerData Stored => _server.Server.Store.Read(_session.AccountKey!)!;

    private async Task<AllEmailData> ListAsync()
    {
        await _client.SendAsync(new Put { Type = 6, ID = 0 });
        Put reply = await _client.ReceiveAsync();
        Assert.Equal((6, 0), (reply.Type, reply.ID));
        return AllEmailData.Parser.ParseFrom(reply.Content);
    }

    /// <summary>
    /// Checks the reply's type, id and length before reading the result. Accepted and refused
    /// claims both come back as 6/1, so only the byte tells them apart.
    /// </summary>
    private async Task<int> ClaimAsync(params byte[] body)
    {
        await _client.SendAsync(new Put { Type = 6, ID = 1, Content = ByteString.CopyFrom(body) });
        Put reply = await _client.ReceiveAsync();
        Assert.Equal((6, 1, 1), (reply.Type, reply.ID, reply.Content.Length));
        return Bodies.ReadByte(reply.Content);
    }

    [Fact]
    public async Task TheWelcomeMailHoldsEachKindAndItsClaimGrantsThemOnceAndRemovesIt()
    {
        var mails = await ListAsync();
        var welcome = Assert.Single(mails.Emails);
        Assert.Equal(MailHandlers.WelcomeTitle, welcome.Nme);
        // The attachment kinds are 0 for equipment, 1 for a counter and 2 for a follower. The
        // welcome mail must hold all three, so one claim exercises every way of granting.
        Assert.Equal([0, 1, 2], welcome.Items.Select(i => i.Type).Distinct().Order());

        PlayerData before = Stored;
        Assert.Equal(MailHandlers.Claimed, await ClaimAsync(0));
        PlayerData after = Stored;
        var piece = Assert.Single(after.EL.EL);
        Assert.Equal((0, 5, 60, 0), (piece.Id, piece.Lv, piece.Bl, piece.Seed));
        Assert.Equal([0], piece.Fids);
        Assert.Equal([30], piece.Flvs);
        Assert.Equal(before.GD.OtherData[0].Vl[0] + 2000, after.GD.OtherData[0].Vl[0]);
        Assert.Equal(before.GD.OtherData[0].Vl[3] + 20, after.GD.OtherData[0].Vl[3]);
        Assert.Equal(1, after.RL.Rl[4].Base[1]);
        Assert.Empty(after.PEd);

        // The claimed mail was the only one, so position 0 now points past the end and yields
        // Missing, not Failed.
        Assert.Equal(MailHandlers.Missing, await ClaimAsync(0));
        Assert.Empty((await ListAsync()).Emails);
    }

    /// <summary>
    /// Missing answers a well-formed position that holds no mail. Failed answers a body that is not
    /// exactly one byte, or a mail with an attachment that cannot be granted.
    /// </summary>
    public static TheoryData<string, byte[], EmailItem?, byte> Refused => new()
    {
        { "position beyond the mailbox", [1], null, MailHandlers.Missing },
        { "position 255", [255], null, MailHandlers.Missing },
        { "empty body", [], null, MailHandlers.Failed },
        { "two bytes", [0, 0], null, MailHandlers.Failed },
        { "no such follower", [0], new EmailItem { Type = 2, Id = 99, Lv = 1, Ids = { 1 } }, MailHandlers.Failed },
        { "no such counter", [0], new EmailItem { Type = 1, Id = 9999, Lv = 1 }, MailHandlers.Failed },
        { "no such equipment row", [0], new EmailItem { Type = 0, Id = 77, Lv = 1, Data = { 5 } }, MailHandlers.Failed },
        { "equipment without its rolls", [0], new EmailItem { Type = 0, Id = 0, Lv = 1, Ids = { 1 }, Data = { 5 } }, MailHandlers.Failed },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task ARefusedClaimAnswersOneByteAndChangesNothing(string what, byte[] body, EmailItem? bad, byte expected)
    {
        if (bad is not null)
        {
            // A good attachment first: the refusal must take it back.
            _server.Server.ChangeRecord(_session, r =>
                r.PEd[0].Email.Items.Insert(0, new EmailItem { Type = 1, Id = 0, Lv = 7 }));
            // Appended last, behind the good attachment and the welcome ones, so there is plenty
            // to leave ungranted.
            _server.Server.ChangeRecord(_session, r => r.PEd[0].Email.Items.Add(bad));
        }
        // The snapshot already contains the altered mail, so the comparison also proves that a
        // refused claim leaves the mail in the box.
        PlayerData before = Stored;
        Assert.True(expected == await ClaimAsync(body), what);
        Assert.Equal(before, Stored);
    }

    [Fact]
    public void DeliveryKeepsEveryMailAddressableAndFullyGranted()
    {
        var record = new PlayerData();
        // Nine attachments are refused even though the mailbox is still empty, so this refusal
        // comes from the mail itself and not from a lack of room.
        var nine = new EmailData();
        for (int i = 0; i < 9; i++)
        {
            nine.Items.Add(new EmailItem { Type = 1, Id = 0, Lv = 1 });
        }
        Assert.False(MailHandlers.Deliver(record, nine));
        for (int i = 0; i < Mail.MaxAddressableMails; i++)
        {
            Assert.True(MailHandlers.Deliver(record, MailHandlers.Welcome()));
        }
        // Claims address a mail by a single byte, so delivery stops at MaxAddressableMails; the
        // refused mail must not raise the count.
        Assert.False(MailHandlers.Deliver(record, MailHandlers.Welcome()));
        Assert.Equal(Mail.MaxAddressableMails, record.PEd.Count);
    }
}
