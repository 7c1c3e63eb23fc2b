/*
 * Checks how mail attachments become changes to a player record. Mail.Decode turns an attachment
 * into a grant and Mail.Apply writes that grant, while Mail.ToEuip builds equipment directly from
 * the attachment's number lists. Malformed equipment and grants that point outside the record
 * throw.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class MailTests
{
    /// <summary>
    /// With five Ids, the values after the first fill the five Flvs. A further value is taken as
    /// the kind only when it is the last: seven values give kind 3, but six or eight give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 99, 99, 0, 0, 0, 0, 3 }, 3)]
    [InlineData(new[] { 99, 99, 0, 0, 0, 0 }, 0)]
    [InlineData(new[] { 99, 99, 0, 0, 0, 0, 3, 4 }, 0)]
    public void EquipmentAttachmentBuildsTheItem(int[] data, int kind)
    {
        var attachment = new EmailItem { Type = 0, Id = 6, Lv = 40, Ids = { 10, 138, 138, 138, 138 }, Data = { data } };
        var item = Mail.ToEuip(attachment);

        Assert.Equal(6, item.Id);
        Assert.Equal(40, item.Lv);
        Assert.Equal(99, item.Bl);
        Assert.Equal([10, 138, 138, 138, 138], item.Fids);
        Assert.Equal([99, 0, 0, 0, 0], item.Flvs);
        Assert.Equal(kind, item.Type);
        Assert.Equal(0, item.Seed);
        Assert.False(item.Lock);
        // Index 0 is affix 10, so the first 138 with level 0 is at index 1.
        Assert.Equal(1, Items.FirstEmptySocket(item));
    }

    [Fact]
    public void EquipmentAttachmentWithoutLevelsIsRefused()
    {
        // One value comes before the levels, so two Ids need at least three Data values and this
        // attachment is one short.
        Assert.Throws<FormatException>(() => Mail.ToEuip(new EmailItem { Ids = { 10, 11 }, Data = { 50, 1 } }));
    }

    /// <summary>
    /// A missing selector means row 0, and outside the mailbox the selector 1 is ignored.
    /// </summary>
    [Theory]
    [InlineData(true, new int[0], 0)]
    [InlineData(true, new[] { 1 }, 1)]
    [InlineData(false, new[] { 1 }, 0)]
    public void CountedItemRowSelectorIsHonouredInTheMailboxOnly(bool mailbox, int[] ids, int row)
    {
        var grant = Mail.Decode(new EmailItem { Type = 1, Id = 2, Lv = 5, Ids = { ids } }, mailbox);
        Assert.Equal(new CountGrant(row, 2, 5), grant);

        var record = Fixtures.Record();
        Mail.Apply(record, grant);
        Assert.Equal(5, record.GD.OtherData[row].Vl[2]);
    }

    [Fact]
    public void FollowerAndUnknownAttachments()
    {
        var record = Fixtures.Record();
        // Ids picks the entry of Base: 1 adds 3 to the second value and 0 adds 2 to the first,
        // taking [5, 2] to [7, 5].
        Mail.Apply(record, Mail.Decode(new EmailItem { Type = 2, Id = 0, Lv = 3, Ids = { 1 } }, mailbox: true));
        Mail.Apply(record, Mail.Decode(new EmailItem { Type = 2, Id = 0, Lv = 2, Ids = { 0 } }, mailbox: true));
        Assert.Equal([7, 5], record.RL.Rl[0].Base);

        var before = record.Clone();
        Mail.Apply(record, Mail.Decode(new EmailItem { Type = 9, Id = 0, Lv = 2 }, mailbox: true));
        Assert.Equal(before, record);
        Assert.Throws<InvalidOperationException>(() => Mail.Apply(record, new FollowerGrant(5, 0, 1)));
        Assert.Throws<InvalidOperationException>(() => Mail.Apply(record, new CountGrant(0, 3, 1)));
        // The failed grants must throw before writing, so the record still equals its earlier
        // clone.
        Assert.Equal(before, record);
    }

    [Fact]
    public void OnlyTheFirstEightAttachmentsAreGranted()
    {
        var mail = new EmailData();
        for (var i = 0; i < 9; i++)
        {
            mail.Items.Add(new EmailItem { Type = 1, Id = i });
        }

        Assert.Equal(Enumerable.Range(0, 8), Mail.Granted(mail).Select(a => a.Id));
        Assert.Empty(Mail.Granted(new EmailData()));
    }
}
