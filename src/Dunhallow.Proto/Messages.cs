/*
 * Defines, as static data, the messages that client and server exchange on the game link. Each
 * message is a CatalogueEntry that ties a family and an id or id range to a direction, a body
 * shape and the reply behaviour. Family supplies the numbers, the shared BodyShape fields supply
 * the repeated bodies, and Send and Receive build the entries while the class initialises. Static
 * fields initialise in textual order, so the shapes must stay above the entries that use them. An
 * entry is found by family and id only once it is also listed in MessageCatalogue.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>
/// The families (<c>Put.Type</c>) of the game link. Family 10 carries the map-event report to the server and
/// the clock tick to the client.
/// </summary>
public static class Family
{
    /// <summary>
    /// Matches compares these numbers with Put.Type. Both directions use the same numbering, so a
    /// family alone does not tell what a message is: 0/0 is a LoginToken from the client but
    /// PlayerData from the server.
    /// </summary>
    public const int Login = 0;
    public const int Follower = 1;
    public const int Equipment = 2;
    public const int Settlement = 3;
    public const int Season = 4;
    public const int Task = 5;
    public const int Mail = 6;
    public const int Player = 7;
    public const int Disconnect = 8;
    public const int Boss = 9;
    public const int Clock = 10;
    public const int Shop = 11;
    /// <summary>
    /// The direction decides the meaning here: the server pushes the data tables as 12/0 to 12/7,
    /// while 12/0 from the client is SeasonClaim.
    /// </summary>
    public const int DataTable = 12;
    /// <summary>
    /// The highest family number; Count must stay one above it, so a new family changes both.
    /// </summary>
    public const int Grant = 13;

    /// <summary>Number of families: 0 to 13.</summary>
    public const int Count = 14;
}

/// <summary>
/// Every message of the game link by name, from the client's point of view. A pair that carries two messages
/// told apart by the body (2/4, 2/5, 5/1) has a name for each. <see cref="MessageCatalogue"/> lists these.
/// </summary>
public static class Messages
{
    /// <summary>
    /// Lower bound of an open id range. Matches includes both ends, so Any to AnyMax accepts each
    /// int, negative ids too.
    /// </summary>
    private const int Any = int.MinValue;
    private const int AnyMax = int.MaxValue;

    /// <summary>
    /// These shapes are built once and shared by the entries below. Moved beneath an entry that
    /// uses it, a shape would still be null when that entry is built, and the entry would keep a
    /// null Body or Reply without any error at that point.
    /// </summary>
    private static readonly BodyShape Ints = BodyShape.Of(Int32Array.Descriptor);
    private static readonly BodyShape TeamBody = BodyShape.Of(Team.Descriptor);
    private static readonly BodyShape EuipBody = BodyShape.Of(Euip.Descriptor);
    private static readonly BodyShape Changes = BodyShape.Of(OnlinChane.Descriptor);
    /// <summary>
    /// EmailData serves in both roles: it is the body of VideoOfferAdd and the reply that Reward
    /// and GiftOpen read.
    /// </summary>
    private static readonly BodyShape Gift = BodyShape.Of(EmailData.Descriptor);
    private static readonly BodyShape Crafting = BodyShape.Of(ShopItemData.Descriptor);

    // Client to server.
    public static readonly CatalogueEntry Login = Send(Family.Login, 0, BodyShape.Of(LoginToken.Descriptor), nameof(Login), waits: false, reply: BodyShape.Of(PlayerData.Descriptor));
    /// <summary>
    /// With waits left at its default of true and no reply shape, the sender waits but reads just
    /// the reply code. Most requests below follow this pattern, so an entry spells out waits or
    /// reply where it departs from it.
    /// </summary>
    public static readonly CatalogueEntry FollowerLevelUp = Send(Family.Follower, 0, Ints, nameof(FollowerLevelUp));
    public static readonly CatalogueEntry FollowerTactics = Send(Family.Follower, 2, Ints, nameof(FollowerTactics));
    public static readonly CatalogueEntry FollowerLock = Send(Family.Follower, 3, Ints, nameof(FollowerLock));
    /// <summary>
    /// Unlike its neighbours in this family, this request also reads a body from the stored reply,
    /// an Int32Array.
    /// </summary>
    public static readonly CatalogueEntry TavernBanquet = Send(Family.Follower, 4, Ints, nameof(TavernBanquet), reply: Ints);
    public static readonly CatalogueEntry TavernRecruit = Send(Family.Follower, 5, Ints, nameof(TavernRecruit));
    public static readonly CatalogueEntry BagDismantle = Send(Family.Equipment, 0, Ints, nameof(BagDismantle));
    /// <summary>
    /// The reply is a single Euip, as it is for EquipRune, EquipProcess and EquipEnchant; the other
    /// equipment requests name no reply body.
    /// </summary>
    public static readonly CatalogueEntry EquipFusion = Send(Family.Equipment, 1, Ints, nameof(EquipFusion), reply: EuipBody);
    public static readonly CatalogueEntry EquipRune = Send(Family.Equipment, 2, Ints, nameof(EquipRune), reply: EuipBody);
    public static readonly CatalogueEntry EquipLock = Send(Family.Equipment, 3, Ints, nameof(EquipLock));
    /// <summary>
    /// Equip and Unequip agree in family, id and body shape, so Find returns whichever is listed
    /// first, here Equip. FindAll yields both, and the receiver has to look at the integers in the
    /// body to tell them apart.
    /// </summary>
    public static readonly CatalogueEntry Equip = Send(Family.Equipment, 4, Ints, nameof(Equip));
    public static readonly CatalogueEntry Unequip = Send(Family.Equipment, 4, Ints, nameof(Unequip));
    /// <summary>
    /// Shares 2/5 with WorkshopLevelUp but differs in waiting: no sender waits for this one, while
    /// WorkshopLevelUp does wait. Code that takes the first match of 2/5 gets this entry and its
    /// Waits of false.
    /// </summary>
    public static readonly CatalogueEntry CurrencyReport = Send(Family.Equipment, 5, Ints, nameof(CurrencyReport), waits: false);
    public static readonly CatalogueEntry WorkshopLevelUp = Send(Family.Equipment, 5, Ints, nameof(WorkshopLevelUp));
    public static readonly CatalogueEntry LootUpgrade = Send(Family.Equipment, 6, Ints, nameof(LootUpgrade));
    public static readonly CatalogueEntry EquipProcess = Send(Family.Equipment, 7, Ints, nameof(EquipProcess), reply: EuipBody);
    public static readonly CatalogueEntry FreeEquip = Send(Family.Equipment, 8, Ints, nameof(FreeEquip));
    public static readonly CatalogueEntry SeasonChallengeCount = Send(Family.Equipment, 9, Ints, nameof(SeasonChallengeCount), waits: false);
    public static readonly CatalogueEntry EquipEnchant = Send(Family.Equipment, 10, Ints, nameof(EquipEnchant), reply: EuipBody);
    /// <summary>
    /// The sender waits and then reads an OnlinChane, the same shape that the server's Settlement
    /// entry carries.
    /// </summary>
    public static readonly CatalogueEntry BattleReport = Send(Family.Settlement, 0, BodyShape.Of(BattleToServers.Descriptor), nameof(BattleReport), reply: Changes);
    public static readonly CatalogueEntry ChangeList = Send(Family.Settlement, 1, Changes, nameof(ChangeList), waits: false);
    public static readonly CatalogueEntry Position = Send(Family.Season, 0, BodyShape.Of(PlayerPos.Descriptor), nameof(Position), waits: false);
    public static readonly CatalogueEntry TaskEvent = Send(Family.Task, 0, Ints, nameof(TaskEvent), waits: false);
    /// <summary>
    /// Shares 5/1 with TaskAccept, and again the first listed entry does not wait while the second
    /// does.
    /// </summary>
    public static readonly CatalogueEntry TaskProgress = Send(Family.Task, 1, Ints, nameof(TaskProgress), waits: false);
    public static readonly CatalogueEntry TaskAccept = Send(Family.Task, 1, Ints, nameof(TaskAccept));
    public static readonly CatalogueEntry TaskAbandon = Send(Family.Task, 2, Ints, nameof(TaskAbandon));
    /// <summary>
    /// Has a reply shape although waits is false: the two are independent, and Reply still records
    /// that an AllEmailData answers the request.
    /// </summary>
    public static readonly CatalogueEntry MailOpen = Send(Family.Mail, 0, BodyShape.Empty, nameof(MailOpen), waits: false, reply: BodyShape.Of(AllEmailData.Descriptor));
    /// <summary>
    /// The body is one raw byte, so a position from 0 to 255 fits, which is the limit that
    /// Mail.MaxAddressableMails states.
    /// </summary>
    public static readonly CatalogueEntry MailClaim = Send(Family.Mail, 1, BodyShape.OneByte, nameof(MailClaim));
    public static readonly CatalogueEntry Reward = Send(Family.Mail, 2, BodyShape.OneByte, nameof(Reward), reply: Gift);
    public static readonly CatalogueEntry GiftAdd = Send(Family.Mail, 3, BodyShape.OneByte, nameof(GiftAdd));
    public static readonly CatalogueEntry GiftClaim = Send(Family.Mail, 4, BodyShape.OneByte, nameof(GiftClaim));
    public static readonly CatalogueEntry GiftOpen = Send(Family.Mail, 5, BodyShape.OneByte, nameof(GiftOpen), reply: Gift);
    public static readonly CatalogueEntry VideoCount = Send(Family.Mail, 6, BodyShape.Empty, nameof(VideoCount), reply: BodyShape.OneByte);
    public static readonly CatalogueEntry VideoOfferAdd = Send(Family.Mail, 666, Gift, nameof(VideoOfferAdd), waits: false);
    public static readonly CatalogueEntry VideoOfferRemove = Send(Family.Mail, 667, BodyShape.OneByte, nameof(VideoOfferRemove), waits: false);
    public static readonly CatalogueEntry PlayerRename = Send(Family.Player, 0, BodyShape.Text, nameof(PlayerRename));
    public static readonly CatalogueEntry TeamRename = Send(Family.Player, 1, TeamBody, nameof(TeamRename));
    public static readonly CatalogueEntry LineupSave = Send(Family.Player, 2, TeamBody, nameof(LineupSave));
    public static readonly CatalogueEntry TeamDelete = Send(Family.Player, 3, TeamBody, nameof(TeamDelete));
    public static readonly CatalogueEntry TeamStore = Send(Family.Player, 4, TeamBody, nameof(TeamStore));
    public static readonly CatalogueEntry TeamOverwrite = Send(Family.Player, 5, TeamBody, nameof(TeamOverwrite));
    public static readonly CatalogueEntry RuneDismantle = Send(Family.Player, 6, Ints, nameof(RuneDismantle));
    public static readonly CatalogueEntry DismantleRule = Send(Family.Player, 7, Ints, nameof(DismantleRule));
    /// <summary>
    /// The ids of this family jump from 7 to 9; the catalogue has no client entry for 7/8, so Find
    /// returns null for it.
    /// </summary>
    public static readonly CatalogueEntry DismantleKeepList = Send(Family.Player, 9, Ints, nameof(DismantleKeepList));
    public static readonly CatalogueEntry DailyCount = Send(Family.Boss, 0, Ints, nameof(DailyCount), waits: false);
    public static readonly CatalogueEntry WorldBossDamage = Send(Family.Boss, 3, Ints, nameof(WorldBossDamage), waits: false);
    public static readonly CatalogueEntry WorldBossRanking = Send(Family.Boss, 4, BodyShape.Empty, nameof(WorldBossRanking), reply: BodyShape.Of(WorldBossRank.Descriptor));
    public static readonly CatalogueEntry MapEvent = Send(Family.Clock, 0, BodyShape.Of(Int32ArrayList.Descriptor), nameof(MapEvent));
    public static readonly CatalogueEntry ShopPage = Send(Family.Shop, 0, Ints, nameof(ShopPage), reply: BodyShape.Of(ShopData.Descriptor));
    /// <summary>[shop id, offer position in its tab's full list, tab (0 normal, 1 daily, 2 weekly)]; without the tab, the normal tab.</summary>
    public static readonly CatalogueEntry ShopBuy = Send(Family.Shop, 1, Ints, nameof(ShopBuy));
    public static readonly CatalogueEntry SeasonClaim = Send(Family.DataTable, 0, Ints, nameof(SeasonClaim));
    public static readonly CatalogueEntry CraftedItem = Send(Family.Grant, 0, Crafting, nameof(CraftedItem));
    public static readonly CatalogueEntry ArtisanTraining = Send(Family.Grant, 1, Crafting, nameof(ArtisanTraining));

    // Server to client. A range of ids carries a status (or the clock) in the id.
    public static readonly CatalogueEntry LoginReply = Receive(Family.Login, 0, AnyMax, BodyShape.Of(PlayerData.Descriptor), nameof(LoginReply));
    public static readonly CatalogueEntry LoginRefused = Receive(Family.Login, Any, -1, BodyShape.NotRead, nameof(LoginRefused));
    /// <summary>
    /// The id is the status, so the range is open and Id throws for this entry; build an envelope
    /// with At and a concrete id. The body depends on the pending request: after TavernBanquet it
    /// is an Int32Array, while FollowerLevelUp reads none.
    /// </summary>
    public static readonly CatalogueEntry FollowerReply = Receive(Family.Follower, Any, AnyMax, BodyShape.RequestReply, nameof(FollowerReply), ReplyEffect.ReplyCode);
    public static readonly CatalogueEntry EquipmentReply = Receive(Family.Equipment, Any, AnyMax, BodyShape.RequestReply, nameof(EquipmentReply), ReplyEffect.ReplyCode);
    /// <summary>
    /// Sets the settlement status and leaves the shared reply code alone, unlike the follower and
    /// equipment replies, so it does not end other pending waits.
    /// </summary>
    public static readonly CatalogueEntry Settlement = Receive(Family.Settlement, Any, AnyMax, Changes, nameof(Settlement), ReplyEffect.SettlementStatus);
    public static readonly CatalogueEntry SeasonProgress = Receive(Family.Season, Any, AnyMax, Changes, nameof(SeasonProgress));
    public static readonly CatalogueEntry TaskChange = Receive(Family.Task, Any, AnyMax, Changes, nameof(TaskChange), ReplyEffect.ReplyCode);
    public static readonly CatalogueEntry Mailbox = Receive(Family.Mail, 0, 0, BodyShape.Of(AllEmailData.Descriptor), nameof(Mailbox), ReplyEffect.ReplyCode);
    public static readonly CatalogueEntry MailClaimStatus = Receive(Family.Mail, 1, 1, BodyShape.OneByte, nameof(MailClaimStatus), ReplyEffect.ReplyCode);
    /// <summary>
    /// Requests of this family read different bodies, EmailData for Reward and one byte for
    /// VideoCount, so no single shape could be named here.
    /// </summary>
    public static readonly CatalogueEntry MailReply = Receive(Family.Mail, 2, 2, BodyShape.RequestReply, nameof(MailReply), ReplyEffect.ReplyCode);
    public static readonly CatalogueEntry AdminAck = Receive(Family.Mail, 745, 745, BodyShape.OneByte, nameof(AdminAck), ReplyEffect.ReplyCode);
    /// <summary>
    /// Overlaps PlayerFailure, whose range also holds 0 and 1. Find takes the first match, so this
    /// entry must stay ahead of PlayerFailure in MessageCatalogue.ServerToClient: 7/1 then resolves
    /// to success and 7/2 to failure. In the reverse order each id would resolve to failure.
    /// </summary>
    public static readonly CatalogueEntry PlayerSuccess = Receive(Family.Player, 0, 1, BodyShape.NotRead, nameof(PlayerSuccess), ReplyEffect.ReplyCode);
    public static readonly CatalogueEntry PlayerFailure = Receive(Family.Player, Any, AnyMax, BodyShape.NotRead, nameof(PlayerFailure), ReplyEffect.ReplyCode);
    public static readonly CatalogueEntry DisconnectOrder = Receive(Family.Disconnect, Any, AnyMax, BodyShape.NotRead, nameof(DisconnectOrder));
    public static readonly CatalogueEntry WorldBossRankReply = Receive(Family.Boss, 4, 4, BodyShape.Of(WorldBossRank.Descriptor), nameof(WorldBossRankReply), ReplyEffect.ReplyCode);
    public static readonly CatalogueEntry BossReply = Receive(Family.Boss, 5, 5, BodyShape.RequestReply, nameof(BossReply), ReplyEffect.ReplyCode);
    /// <summary>
    /// The clock value travels in the id, so the range is open; the body is a separate single byte.
    /// </summary>
    public static readonly CatalogueEntry ClockTick = Receive(Family.Clock, Any, AnyMax, BodyShape.OneByte, nameof(ClockTick));
    public static readonly CatalogueEntry ShopPageReply = Receive(Family.Shop, 0, 0, BodyShape.Of(ShopData.Descriptor), nameof(ShopPageReply), ReplyEffect.ReplyCode);
    /// <summary>
    /// Spans ids 1 and 2, so Put and Id throw here and the sender must name the id through At;
    /// At(3) is out of range and throws.
    /// </summary>
    public static readonly CatalogueEntry ShopReply = Receive(Family.Shop, 1, 2, BodyShape.RequestReply, nameof(ShopReply), ReplyEffect.ReplyCode);
    /// <summary>
    /// The eight table entries must cover ids 0 to 7 without a gap. MessageCatalogue.DataTable
    /// checks its argument against DataTableCount and then treats the result of Find as non-null,
    /// so a missing id would hand its caller a null.
    /// </summary>
    public static readonly CatalogueEntry EquipTable = Receive(Family.DataTable, 0, 0, BodyShape.Of(AllEquipDatas.Descriptor), nameof(EquipTable));
    public static readonly CatalogueEntry EquipAffixTable = Receive(Family.DataTable, 1, 1, BodyShape.Of(AllEquipAffixDatas.Descriptor), nameof(EquipAffixTable));
    public static readonly CatalogueEntry SuitTable = Receive(Family.DataTable, 2, 2, BodyShape.Of(AllSuitDatas.Descriptor), nameof(SuitTable));
    public static readonly CatalogueEntry AffixTable = Receive(Family.DataTable, 3, 3, BodyShape.Of(AllAffixDatas.Descriptor), nameof(AffixTable));
    public static readonly CatalogueEntry MealTable = Receive(Family.DataTable, 4, 4, BodyShape.Of(AllMealDatas.Descriptor), nameof(MealTable));
    public static readonly CatalogueEntry GameEventTable = Receive(Family.DataTable, 5, 5, BodyShape.Of(Int32ArrayList.Descriptor), nameof(GameEventTable));
    public static readonly CatalogueEntry SeasonTaskTable = Receive(Family.DataTable, 6, 6, BodyShape.Of(AllSJDatas.Descriptor), nameof(SeasonTaskTable));
    public static readonly CatalogueEntry EnchantTable = Receive(Family.DataTable, 7, 7, BodyShape.Of(AllEnchantDatas.Descriptor), nameof(EnchantTable));
    public static readonly CatalogueEntry ItemGrant = Receive(Family.Grant, 0, 0, Ints, nameof(ItemGrant));
    public static readonly CatalogueEntry MaterialGrants = Receive(Family.Grant, 1, 1, Ints, nameof(MaterialGrants));

    /// <summary>
    /// Builds a request with one exact id by passing it as both ends of the range, which keeps Id
    /// and Put usable. Effect stays None, since it describes server messages.
    /// </summary>
    private static CatalogueEntry Send(int type, int id, BodyShape body, string name, bool waits = true, BodyShape? reply = null) =>
        new(type, id, id, Direction.ClientToServer, body, name, waits, reply);

    /// <summary>
    /// Builds a server message over an inclusive id range; equal bounds make a single-id entry.
    /// Effect is passed by name to skip Waits and Reply, which keep false and null because they
    /// describe requests.
    /// </summary>
    private static CatalogueEntry Receive(int type, int idMin, int idMax, BodyShape body, string name, ReplyEffect effect = ReplyEffect.None) =>
        new(type, idMin, idMax, Direction.ServerToClient, body, name, Effect: effect);
}
