using Google.Protobuf;
using Google.Protobuf.Reflection;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

public enum Direction
{
    ClientToServer,
    ServerToClient,
}

public enum BodyKind
{
    /// <summary>A serialised message of the schema (<see cref="BodyShape.Message"/>).</summary>
    Message,

    /// <summary>One raw byte, read as 0 to 255 (<see cref="Bodies.ReadByte"/>).</summary>
    OneByte,

    /// <summary>UTF-8 text (<see cref="Bodies.ReadText"/>).</summary>
    Text,

    /// <summary>Empty content.</summary>
    Empty,

    /// <summary>Content the receiver does not read.</summary>
    NotRead,

    /// <summary>A stored reply: the body that the waiting request reads (its <see cref="CatalogueEntry.Reply"/>).</summary>
    RequestReply,
}

/// <summary>What the client's handler does with the reply code when it receives a pair.</summary>
public enum ReplyEffect
{
    /// <summary>Leaves the reply code alone.</summary>
    None,

    /// <summary>Sets the shared reply code and so ends every pending wait.</summary>
    ReplyCode,

    /// <summary>Sets the battle-settlement status only.</summary>
    SettlementStatus,
}

/// <summary>The encoding of one body, and its message type when it is a message.</summary>
public sealed record BodyShape(BodyKind Kind, MessageDescriptor? Message = null)
{
    public static readonly BodyShape Empty = new(BodyKind.Empty);
    public static readonly BodyShape OneByte = new(BodyKind.OneByte);
    public static readonly BodyShape Text = new(BodyKind.Text);
    public static readonly BodyShape NotRead = new(BodyKind.NotRead);
    public static readonly BodyShape RequestReply = new(BodyKind.RequestReply);

    public static BodyShape Of(MessageDescriptor message) => new(BodyKind.Message, message);

    public override string ToString() => Message is null ? Kind.ToString() : Message.Name;
}

/// <summary>
/// One pair of family (<c>Put.Type</c>) and operation (<c>Put.ID</c>, inclusive range
/// <see cref="IdMin"/>..<see cref="IdMax"/>) in one direction.
/// </summary>
/// <param name="Waits">A client request whose sender waits for the reply code.</param>
/// <param name="Reply">For a client request: the body its sender reads from the stored reply; null when it reads only the reply code.</param>
/// <param name="Effect">For a server message: its effect on the reply code.</param>
public sealed record CatalogueEntry(
    int Type,
    int IdMin,
    int IdMax,
    Direction Direction,
    BodyShape Body,
    string Name,
    bool Waits = false,
    BodyShape? Reply = null,
    ReplyEffect Effect = ReplyEffect.None)
{
    public bool Matches(int type, int id) => Type == type && id >= IdMin && id <= IdMax;

    /// <summary>Whether <paramref name="put"/> carries this pair (a pair shared by two messages matches both).</summary>
    public bool Matches(Put put) => Matches(put.Type, put.ID);

    /// <summary>The operation of a single-id pair.</summary>
    /// <exception cref="InvalidOperationException">The entry spans a range of ids; name the id.</exception>
    public int Id => IdMin == IdMax ? IdMin : throw new InvalidOperationException($"{this} spans several ids; name one.");

    /// <summary>An envelope of this pair with <paramref name="content"/> (empty when omitted).</summary>
    public Put Put(ByteString? content = null) => At(Id, content);

    /// <summary>An envelope of this pair carrying <paramref name="body"/> serialised.</summary>
    public Put Put(IMessage body) => At(Id, body.ToByteString());

    /// <summary>An envelope of this family with the id <paramref name="id"/> (a status or the clock) within the entry's range.</summary>
    public Put At(int id, ByteString? content = null)
    {
        if (id < IdMin || id > IdMax)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, $"{this} does not carry id {id}.");
        }

        return new Put { Type = Type, ID = id, Content = content ?? ByteString.Empty };
    }

    /// <summary>The same with <paramref name="body"/> serialised.</summary>
    public Put At(int id, IMessage body) => At(id, body.ToByteString());

    public override string ToString() =>
        IdMin == IdMax ? $"{Type}/{IdMin} {Name}" : $"{Type}/{IdMin}..{IdMax} {Name}";
}

/// <summary>
/// Every pair of family and operation on the game link, both directions, with its body. A pair may
/// be listed more than once when two requests share it (they differ only in their bodies); the
/// server-to-client list is ordered so that the first match of a pair is its entry.
/// </summary>
public static class MessageCatalogue
{
    public static IReadOnlyList<CatalogueEntry> ClientToServer = [
        Messages.Login,
        Messages.FollowerLevelUp,
        Messages.FollowerTactics,
        Messages.FollowerLock,
        Messages.TavernBanquet,
        Messages.TavernRecruit,
        Messages.BagDismantle,
        Messages.EquipFusion,
        Messages.EquipRune,
        Messages.EquipLock,
        Messages.Equip,
        Messages.Unequip,
        Messages.CurrencyReport,
        Messages.WorkshopLevelUp,
        Messages.LootUpgrade,
        Messages.EquipProcess,
        Messages.FreeEquip,
        Messages.SeasonChallengeCount,
        Messages.EquipEnchant,
        Messages.BattleReport,
        Messages.ChangeList,
        Messages.Position,
        Messages.TaskEvent,
        Messages.TaskProgress,
        Messages.TaskAccept,
        Messages.TaskAbandon,
        Messages.MailOpen,
        Messages.MailClaim,
        Messages.Reward,
        Messages.GiftAdd,
        Messages.GiftClaim,
        Messages.GiftOpen,
        Messages.VideoCount,
        Messages.VideoOfferAdd,
        Messages.VideoOfferRemove,
        Messages.PlayerRename,
        Messages.TeamRename,
        Messages.LineupSave,
        Messages.TeamDelete,
        Messages.TeamStore,
        Messages.TeamOverwrite,
        Messages.RuneDismantle,
        Messages.DismantleRule,
        Messages.DismantleKeepList,
        Messages.DailyCount,
        Messages.WorldBossDamage,
        Messages.WorldBossRanking,
        Messages.MapEvent,
        Messages.ShopPage,
        Messages.ShopBuy,
        Messages.SeasonClaim,
        Messages.CraftedItem,
        Messages.ArtisanTraining,
    ];

    public static IReadOnlyList<CatalogueEntry> ServerToClient = [
        Messages.LoginReply,
        Messages.LoginRefused,
        Messages.FollowerReply,
        Messages.EquipmentReply,
        Messages.Settlement,
        Messages.SeasonProgress,
        Messages.TaskChange,
        Messages.Mailbox,
        Messages.MailClaimStatus,
        Messages.MailReply,
        Messages.AdminAck,
        Messages.PlayerSuccess,
        Messages.PlayerFailure,
        Messages.DisconnectOrder,
        Messages.WorldBossRankReply,
        Messages.BossReply,
        Messages.ClockTick,
        Messages.ShopPageReply,
        Messages.ShopReply,
        Messages.EquipTable,
        Messages.EquipAffixTable,
        Messages.SuitTable,
        Messages.AffixTable,
        Messages.MealTable,
        Messages.GameEventTable,
        Messages.SeasonTaskTable,
        Messages.EnchantTable,
        Messages.ItemGrant,
        Messages.MaterialGrants,
    ];

    /// <summary>Number of data tables pushed as 12/0 to 12/7; also the number of cache digests at login.</summary>
    public const int DataTableCount = 8;

    /// <summary>The entries of a pair in one direction, in table order (two requests may share a pair).</summary>
    public static IEnumerable<CatalogueEntry> FindAll(Direction direction, int type, int id) =>
        Entries(direction).Where(e => e.Matches(type, id));

    /// <summary>The first entry of a pair in one direction, or null for a pair that is not in the catalogue (ignored on receipt).</summary>
    public static CatalogueEntry? Find(Direction direction, int type, int id)
    {
        foreach (var entry in Entries(direction))
        {
            if (entry.Matches(type, id))
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The data-table push 12/<paramref name="id"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="id"/> is not 0 to 7.</exception>
    public static CatalogueEntry DataTable(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(id, DataTableCount);
        return Find(Direction.ServerToClient, Family.DataTable, id)!;
    }

    private static IReadOnlyList<CatalogueEntry> Entries(Direction direction) =>
        direction == Direction.ClientToServer ? ClientToServer : ServerToClient;
}
