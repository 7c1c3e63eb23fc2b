using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The mailbox kept in the record (<c>PlayerData.PEd</c>): 6/0 answers the stored mails, 6/1 grants one mail's
/// attachments and removes it. A stored mail holds at most eight attachments and the mailbox at most 256 mails,
/// so that every mail is addressable by its one-byte index and the client grants exactly what the server grants.
/// </summary>
public static class MailHandlers
{
    public const byte Claimed = 0;
    public const byte Missing = 1;
    public const byte Failed = 2;

    public const string WelcomeTitle = "欢迎来到Dunhallow";
    public const string WelcomeText = "领主大人，欢迎回到Dunhallow！这是一点心意，愿你重建家园。";

    public static void Register(HandlerTable table)
    {
        table.Register(Messages.MailOpen, List);
        table.Register(Messages.MailClaim, Claim);
    }

    /// <summary>
    /// The welcome mail of a new player, with an attachment of each kind: a piece of equipment, gold and the
    /// workshop's first materials, and a follower's first star.
    /// </summary>
    public static EmailData Welcome() => new()
    {
        Nme = WelcomeTitle,
        Cont = WelcomeText,
        Items =
        {
            new EmailItem { Type = Mail.KindEquipment, Id = 0, Lv = 5, Ids = { 0 }, Data = { 60, 30 } },
            new EmailItem { Type = Mail.KindCount, Id = 0, Lv = 2000 },
            new EmailItem { Type = Mail.KindCount, Id = 3, Lv = 20 },
            new EmailItem { Type = Mail.KindCount, Id = 21, Lv = 6 },
            new EmailItem { Type = Mail.KindCount, Id = 6, Lv = 8 },
            new EmailItem { Type = Mail.KindFollower, Id = 4, Lv = 1, Ids = { Recruit.StarIndex } },
        },
    };

    /// <summary>
    /// Adds <paramref name="mail"/> to the mailbox; false (nothing stored) when the mailbox is full or the mail
    /// has more attachments than a claim grants.
    /// </summary>
    public static bool Deliver(PlayerData record, EmailData mail)
    {
        if (record.PEd.Count >= Mail.MaxAddressableMails || mail.Items.Count > Mail.MaxAttachments)
        {
            return false;
        }
        record.PEd.Add(new PlayerEmailData { Email = mail });
        return true;
    }

    /// <summary>6/0: the stored mails, oldest first.</summary>
    private static void List(RequestContext ctx)
    {
        var all = new AllEmailData();
        all.Emails.AddRange(ctx.Record.PEd.Select(p => p.Email ?? new EmailData()));
        ctx.Reply(Messages.Mailbox.Put(all));
    }

    /// <summary>
    /// 6/1 [index]: grants the mail's attachments and removes it. A position beyond the mailbox is missing (1);
    /// a body other than one byte, or an attachment that names nothing the record or the tables hold, fails (2)
    /// and changes nothing.
    /// </summary>
    private static void Claim(RequestContext ctx)
    {
        Check(ctx.Request.Content.Length == 1, "a claim names its mail in one byte");
        int index = Bodies.ReadByte(ctx.Request.Content);
        PlayerData record = ctx.Record;
        if (index >= record.PEd.Count)
        {
            ctx.Reply(Reply(Missing));
            return;
        }
        EmailData mail = record.PEd[index].Email ?? new EmailData();
        foreach (EmailItem item in Mail.Granted(mail))
        {
            MailGrant grant;
            try
            {
                grant = Mail.Decode(item, mailbox: true);
            }
            catch (FormatException e)
            {
                throw new RequestRejectedException(e.Message);
            }
            if (grant is EquipmentGrant equipment)
            {
                Check(equipment.Item.Id >= 0 && equipment.Item.Id < ctx.Tables.Equips.All.Count, "no equipment row " + equipment.Item.Id);
            }
            try
            {
                // A rejection rolls back the grants applied so far.
                Mail.Apply(record, grant);
            }
            catch (InvalidOperationException e)
            {
                throw new RequestRejectedException(e.Message);
            }
        }
        record.PEd.RemoveAt(index);
        ctx.MarkChanged();
        ctx.Reply(Reply(Claimed));
    }

    private static Put Reply(byte status) => Messages.MailClaimStatus.Put(Bodies.OneByte(status));
}
