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
    private const int Any = int.MinValue;
    private const int AnyMax = int.MaxValue;

    private static readonly BodyShape Ints = BodyShape.Of(Int32Array.Descriptor);
    private static readonly BodyShape TeamBody = BodyShape.Of(Team.Descriptor);
    private static readonly BodyShape EuipBody = BodyShape.Of(Euip.Descriptor);

    public static IReadOnlyList<CatalogueEntry> ClientToServer { get; } =
    [
        Send(0, 0, BodyShape.Of(LoginToken.Descriptor), "login", waits: false, reply: BodyShape.Of(PlayerData.Descriptor)),
        Send(1, 0, Ints, "follower level-up"),
        Send(1, 2, Ints, "follower tactics"),
        Send(1, 3, Ints, "follower lock"),
        Send(1, 4, Ints, "banquet", reply: Ints),
        Send(1, 5, Ints, "recruit"),
        Send(2, 0, Ints, "dismantle"),
        Send(2, 1, Ints, "fusion", reply: EuipBody),
        Send(2, 2, Ints, "rune", reply: EuipBody),
        Send(2, 3, Ints, "item lock"),
        Send(2, 4, Ints, "equip"),
        Send(2, 4, Ints, "unequip"),
        Send(2, 5, Ints, "currency report", waits: false),
        Send(2, 5, Ints, "workshop level-up"),
        Send(2, 6, Ints, "loot upgrade"),
        Send(2, 7, Ints, "processing", reply: EuipBody),
        Send(2, 8, Ints, "free equipment"),
        Send(2, 9, Ints, "season challenge count", waits: false),
        Send(2, 10, Ints, "enchant", reply: EuipBody),
        Send(3, 0, BodyShape.Of(BattleToServers.Descriptor), "battle report", reply: BodyShape.Of(OnlinChane.Descriptor)),
        Send(3, 1, BodyShape.Of(OnlinChane.Descriptor), "change list", waits: false),
        Send(4, 0, BodyShape.Of(PlayerPos.Descriptor), "position", waits: false),
        Send(5, 0, Ints, "task event", waits: false),
        Send(5, 1, Ints, "task item progress", waits: false),
        Send(5, 1, Ints, "accept task"),
        Send(5, 2, Ints, "abandon task"),
        Send(6, 0, BodyShape.Empty, "mailbox", waits: false, reply: BodyShape.Of(AllEmailData.Descriptor)),
        Send(6, 1, BodyShape.OneByte, "claim mail"),
        Send(6, 2, BodyShape.OneByte, "reward", reply: BodyShape.Of(EmailData.Descriptor)),
        Send(6, 3, BodyShape.OneByte, "add gift"),
        Send(6, 4, BodyShape.OneByte, "claim gift"),
        Send(6, 5, BodyShape.OneByte, "open gift", reply: BodyShape.Of(EmailData.Descriptor)),
        Send(6, 6, BodyShape.Empty, "video count", reply: BodyShape.OneByte),
        Send(6, 666, BodyShape.Of(EmailData.Descriptor), "add video offer", waits: false),
        Send(6, 667, BodyShape.OneByte, "remove video offer", waits: false),
        Send(7, 0, BodyShape.Text, "rename player"),
        Send(7, 1, TeamBody, "rename team"),
        Send(7, 2, TeamBody, "save lineup"),
        Send(7, 3, TeamBody, "delete team"),
        Send(7, 4, TeamBody, "store team"),
        Send(7, 5, TeamBody, "overwrite team"),
        Send(7, 6, Ints, "rune dismantle"),
        Send(7, 7, Ints, "dismantle rule"),
        Send(7, 9, Ints, "dismantle keep list"),
        Send(9, 0, Ints, "daily count", waits: false),
        Send(9, 3, Ints, "world-boss damage", waits: false),
        Send(9, 4, BodyShape.Empty, "world-boss ranking", reply: BodyShape.Of(WorldBossRank.Descriptor)),
        Send(10, 0, BodyShape.Of(Int32ArrayList.Descriptor), "map event"),
        Send(11, 0, Ints, "shop page", reply: BodyShape.Of(ShopData.Descriptor)),
        Send(11, 1, Ints, "purchase"),
        Send(12, 0, Ints, "season claim"),
        Send(13, 0, BodyShape.Of(ShopItemData.Descriptor), "crafted item"),
        Send(13, 1, BodyShape.Of(ShopItemData.Descriptor), "artisan training"),
    ];

    public static IReadOnlyList<CatalogueEntry> ServerToClient { get; } =
    [
        Receive(0, 0, AnyMax, BodyShape.Of(PlayerData.Descriptor), "login reply"),
        Receive(0, Any, -1, BodyShape.NotRead, "login refused"),
        Receive(1, Any, AnyMax, BodyShape.RequestReply, "follower reply", ReplyEffect.ReplyCode),
        Receive(2, Any, AnyMax, BodyShape.RequestReply, "equipment reply", ReplyEffect.ReplyCode),
        Receive(3, Any, AnyMax, BodyShape.Of(OnlinChane.Descriptor), "settlement", ReplyEffect.SettlementStatus),
        Receive(4, Any, AnyMax, BodyShape.Of(OnlinChane.Descriptor), "season progress"),
        Receive(5, Any, AnyMax, BodyShape.Of(OnlinChane.Descriptor), "task change", ReplyEffect.ReplyCode),
        Receive(6, 0, 0, BodyShape.Of(AllEmailData.Descriptor), "mailbox", ReplyEffect.ReplyCode),
        Receive(6, 1, 1, BodyShape.OneByte, "claim status", ReplyEffect.ReplyCode),
        Receive(6, 2, 2, BodyShape.RequestReply, "mail reply", ReplyEffect.ReplyCode),
        Receive(6, 745, 745, BodyShape.OneByte, "administrator acknowledgement", ReplyEffect.ReplyCode),
        Receive(7, 0, 1, BodyShape.NotRead, "family-7 success", ReplyEffect.ReplyCode),
        Receive(7, Any, AnyMax, BodyShape.NotRead, "family-7 failure", ReplyEffect.ReplyCode),
        Receive(8, Any, AnyMax, BodyShape.NotRead, "disconnect"),
        Receive(9, 4, 4, BodyShape.Of(WorldBossRank.Descriptor), "world-boss ranking", ReplyEffect.ReplyCode),
        Receive(9, 5, 5, BodyShape.RequestReply, "boss reply", ReplyEffect.ReplyCode),
        Receive(10, Any, AnyMax, BodyShape.OneByte, "clock tick"),
        Receive(11, 0, 0, BodyShape.Of(ShopData.Descriptor), "shop page", ReplyEffect.ReplyCode),
        Receive(11, 1, 2, BodyShape.RequestReply, "shop reply", ReplyEffect.ReplyCode),
        Receive(12, 0, 0, BodyShape.Of(AllEquipDatas.Descriptor), "Equips"),
        Receive(12, 1, 1, BodyShape.Of(AllEquipAffixDatas.Descriptor), "EquipAffixs"),
        Receive(12, 2, 2, BodyShape.Of(AllSuitDatas.Descriptor), "Suits"),
        Receive(12, 3, 3, BodyShape.Of(AllAffixDatas.Descriptor), "Affixs"),
        Receive(12, 4, 4, BodyShape.Of(AllMealDatas.Descriptor), "Meals"),
        Receive(12, 5, 5, BodyShape.Of(Int32ArrayList.Descriptor), "GameEvents"),
        Receive(12, 6, 6, BodyShape.Of(AllSJDatas.Descriptor), "SJTasks"),
        Receive(12, 7, 7, BodyShape.Of(AllEnchantDatas.Descriptor), "Enchant"),
        Receive(13, 0, 0, Ints, "item grant"),
        Receive(13, 1, 1, Ints, "material grants"),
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

    /// <summary>The client request of this name.</summary>
    /// <exception cref="KeyNotFoundException">No request has this name.</exception>
    public static CatalogueEntry Request(string name) =>
        ClientToServer.FirstOrDefault(e => e.Name == name)
        ?? throw new KeyNotFoundException($"No request named '{name}'.");

    /// <summary>The data-table push 12/<paramref name="id"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="id"/> is not 0 to 7.</exception>
    public static CatalogueEntry DataTable(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(id, DataTableCount);
        return Find(Direction.ServerToClient, 12, id)!;
    }

    private static IReadOnlyList<CatalogueEntry> Entries(Direction direction) =>
        direction == Direction.ClientToServer ? ClientToServer : ServerToClient;

    private static CatalogueEntry Send(int type, int id, BodyShape body, string name, bool waits = true, BodyShape? reply = null) =>
        new(type, id, id, Direction.ClientToServer, body, name, waits, reply);

    private static CatalogueEntry Receive(int type, int idMin, int idMax, BodyShape body, string name, ReplyEffect effect = ReplyEffect.None) =>
        new(type, idMin, idMax, Direction.ServerToClient, body, name, Effect: effect);
}
