using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>What one mail attachment grants.</summary>
public abstract record MailGrant;

/// <summary>A new item appended to the bag.</summary>
public sealed record EquipmentGrant(Euip Item) : MailGrant;

/// <summary>Entry <see cref="Index"/> of counter row <see cref="Row"/> grows by <see cref="Amount"/> (row 0: an item count).</summary>
public sealed record CountGrant(int Row, int Index, int Amount) : MailGrant;

/// <summary><c>Role.Base</c> entry <see cref="BaseIndex"/> of follower <see cref="FollowerId"/> grows by <see cref="Amount"/>.</summary>
public sealed record FollowerGrant(int FollowerId, int BaseIndex, int Amount) : MailGrant;

/// <summary>An attachment of an unknown kind: it takes a slot and grants nothing.</summary>
public sealed record NoGrant(int Kind) : MailGrant;

/// <summary>Mail attachments (<c>EmailItem</c>) and their grants.</summary>
public static class Mail
{
    public const int KindEquipment = 0;
    public const int KindCount = 1;
    public const int KindFollower = 2;

    /// <summary>Attachments shown and granted per mail; later ones are ignored.</summary>
    public const int MaxAttachments = 8;

    /// <summary>A mail is addressed by its position as one byte, so a mailbox can address this many mails.</summary>
    public const int MaxAddressableMails = 256;

    /// <summary>The attachments that a claim grants: the first eight.</summary>
    public static IEnumerable<EmailItem> Granted(EmailData mail) => mail.Items.Take(MaxAttachments);

    /// <summary>
    /// The bag item of an equipment attachment: row <c>id</c>, level <c>lv</c>, base roll
    /// <c>data</c>[0], affix i = <c>ids</c>[i] at level <c>data</c>[i + 1]; when <c>data</c>
    /// holds exactly two entries more than <c>ids</c>, its last entry is the special kind,
    /// otherwise the kind is 0. Seed 0, not locked.
    /// </summary>
    /// <exception cref="FormatException"><c>data</c> lacks the base roll or an affix level.</exception>
    public static Euip ToEuip(EmailItem attachment)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        var data = attachment.Data;
        if (data.Count < attachment.Ids.Count + 1)
        {
            throw new FormatException(
                $"Equipment attachment has {attachment.Ids.Count} affixes but only {data.Count} data entries.");
        }

        var item = new Euip
        {
            Id = attachment.Id,
            Lv = attachment.Lv,
            Bl = data[0],
            Seed = 0,
            Lock = false,
            Type = data.Count == attachment.Ids.Count + 2 ? data[^1] : Items.KindNone,
        };
        for (var i = 0; i < attachment.Ids.Count; i++)
        {
            item.Fids.Add(attachment.Ids[i]);
            item.Flvs.Add(data[i + 1]);
        }

        return item;
    }

    /// <summary>
    /// The grant of one attachment. Only the mailbox (<paramref name="mailbox"/> true) honours the
    /// row selector of a counted item (<c>ids</c>[0], row 0 when empty); gift packs and video
    /// offers always add to row 0.
    /// </summary>
    /// <exception cref="FormatException">The attachment lacks an entry that its kind reads.</exception>
    public static MailGrant Decode(EmailItem attachment, bool mailbox)
    {
        ArgumentNullException.ThrowIfNull(attachment);
        switch (attachment.Type)
        {
            case KindEquipment:
                return new EquipmentGrant(ToEuip(attachment));
            case KindCount:
                var row = mailbox && attachment.Ids.Count > 0 ? attachment.Ids[0] : Records.ItemRow;
                return new CountGrant(row, attachment.Id, attachment.Lv);
            case KindFollower:
                if (attachment.Ids.Count == 0)
                {
                    throw new FormatException("Follower attachment names no base entry.");
                }

                return new FollowerGrant(attachment.Id, attachment.Ids[0], attachment.Lv);
            default:
                return new NoGrant(attachment.Type);
        }
    }

    /// <summary>
    /// Applies a grant to the record without any of the client's hooks (the client grants row-0
    /// counts through its own currency path). Returns whether a follower grant took the follower's
    /// stars from 0 to 1 or more, which brings it into the roster (<see cref="Recruit.Joins"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">The grant names a row, entry or follower that the record does not hold; nothing changes.</exception>
    public static bool Apply(PlayerData record, MailGrant grant)
    {
        ArgumentNullException.ThrowIfNull(record);
        switch (grant)
        {
            case EquipmentGrant e:
                (record.EL ?? throw new InvalidOperationException("The record has no bag.")).EL.Add(e.Item);
                break;
            case CountGrant c:
                var rows = record.GD?.OtherData;
                if (rows is null || c.Row < 0 || c.Row >= rows.Count || c.Index < 0 || c.Index >= rows[c.Row].Vl.Count)
                {
                    throw new InvalidOperationException($"No counter {c.Row}/{c.Index} in the record.");
                }

                rows[c.Row].Vl[c.Index] += c.Amount;
                break;
            case FollowerGrant f:
                var roles = record.RL?.Rl;
                if (roles is null || f.FollowerId < 0 || f.FollowerId >= roles.Count
                    || f.BaseIndex < 0 || f.BaseIndex >= roles[f.FollowerId].Base.Count)
                {
                    throw new InvalidOperationException($"No base value {f.BaseIndex} of follower {f.FollowerId}.");
                }

                return Recruit.AddBase(roles[f.FollowerId], f.BaseIndex, f.Amount);
        }

        return false;
    }
}
