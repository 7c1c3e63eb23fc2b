/*
 * Checks the catalogue that ties each type and ID pair to a named message, and the helpers for
 * bodies that are not messages. One group of tests walks the whole catalogue for consistency,
 * including against the static fields of Messages. Others look up single pairs with Find and
 * FindAll, build requests with Put and At, and read bodies back through Bodies.
 */
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class CatalogueTests
{
    [Fact]
    public void EveryEntryIsSaneAndItsMessageBodiesParseFromAnEmptyBuffer()
    {
        // Faults are collected and asserted once at the end, so a single run reports every bad
        // entry.
        var problems = new List<string>();
        foreach (var e in MessageCatalogue.ClientToServer.Concat(MessageCatalogue.ServerToClient))
        {
            if (e.Type is < 0 or > 13 || e.IdMin > e.IdMax)
            {
                problems.Add($"{e}: bad pair");
            }

            // Body and Reply are both optional, and null means that there is nothing to check.
            foreach (var body in new[] { e.Body, e.Reply })
            {
                if (body is null)
                {
                    continue;
                }

                // A descriptor must be present exactly when the kind is Message; either one
                // without the other is reported.
                if ((body.Kind == BodyKind.Message) != (body.Message is not null))
                {
                    problems.Add($"{e}: {body.Kind} with message {body.Message?.Name}");
                }
                else if (body.Message is not null && body.Message.Parser.ParseFrom(ByteString.Empty).Descriptor != body.Message)
                {
                    problems.Add($"{e}: {body.Message.Name} parses as another type");
                }
            }
        }

        Assert.Empty(problems);
        // Pins the number of requests, so adding or removing one means changing this figure too.
        Assert.Equal(53, MessageCatalogue.ClientToServer.Count);
    }

    /// <summary>
    /// One entry may span a range of IDs: 0 and 123456 both find LoginReply, while -1 finds
    /// LoginRefused. For type 7, IDs 0 and 1 mean success, and 2 and -5 both find the failure
    /// entry. Pairs without an entry give null and no exception.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "LoginReply")]
    [InlineData(0, 123456, "LoginReply")]
    [InlineData(0, -1, "LoginRefused")]
    [InlineData(6, 1, "MailClaimStatus")]
    [InlineData(7, 0, "PlayerSuccess")]
    [InlineData(7, 1, "PlayerSuccess")]
    [InlineData(7, 2, "PlayerFailure")]
    [InlineData(7, -5, "PlayerFailure")]
    [InlineData(11, 2, "ShopReply")]
    [InlineData(12, 5, "GameEventTable")]
    [InlineData(12, 7, "EnchantTable")]
    [InlineData(13, 1, "MaterialGrants")]
    [InlineData(6, 3, null)]
    [InlineData(9, 0, null)]
    [InlineData(12, 8, null)]
    [InlineData(14, 0, null)]
    public void ReceivedPairsFindTheirEntry(int type, int id, string? name)
    {
        Assert.Equal(name, MessageCatalogue.Find(Direction.ServerToClient, type, id)?.Name);
    }

    [Fact]
    public void SharedRequestPairsAreListedOncePerRequest()
    {
        // A request pair alone may not identify a request: 5/1 stands for two of them. The
        // expected order is part of the check.
        Assert.Equal([Messages.TaskProgress, Messages.TaskAccept], MessageCatalogue.FindAll(Direction.ClientToServer, 5, 1));
        Assert.Equal([Messages.CurrencyReport, Messages.WorkshopLevelUp], MessageCatalogue.FindAll(Direction.ClientToServer, 2, 5));
        Assert.Equal([Messages.Equip, Messages.Unequip], MessageCatalogue.FindAll(Direction.ClientToServer, 2, 4));
        // Two requests on the same pair can still differ in Waits, so that flag has to be read
        // from the entry and not from the pair.
        Assert.False(Messages.CurrencyReport.Waits);
        Assert.True(Messages.WorkshopLevelUp.Waits);
    }

    [Fact]
    public void EveryNamedMessageIsInTheCatalogueUnderItsOwnName()
    {
        // Reflection picks up new fields by itself. Comparing the sorted names then fails if a
        // field is missing from the catalogue, if an entry has no field, or if a name is listed
        // twice.
        var named = typeof(Messages).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(CatalogueEntry))
            .Select(f => (f.Name, Entry: (CatalogueEntry)f.GetValue(null)!))
            .ToList();
        Assert.All(named, n => Assert.Equal(n.Name, n.Entry.Name));
        Assert.Equal(
            MessageCatalogue.ClientToServer.Concat(MessageCatalogue.ServerToClient).Select(e => e.Name).Order(),
            named.Select(n => n.Name).Order());
    }

    [Theory]
    [InlineData("WorldBossDamage", 9, 3)]
    [InlineData("BagDismantle", 2, 0)]
    [InlineData("MailClaim", 6, 1)]
    [InlineData("ShopPage", 11, 0)]
    [InlineData("ShopBuy", 11, 1)]
    [InlineData("TavernBanquet", 1, 4)]
    [InlineData("TavernRecruit", 1, 5)]
    [InlineData("TeamStore", 7, 4)]
    [InlineData("DismantleRule", 7, 7)]
    [InlineData("SeasonClaim", 12, 0)]
    [InlineData("CraftedItem", 13, 0)]
    [InlineData("ArtisanTraining", 13, 1)]
    [InlineData("VideoOfferRemove", 6, 667)]
    public void NamedRequestsBuildTheirPair(string name, int type, int id)
    {
        var entry = MessageCatalogue.ClientToServer.Single(e => e.Name == name);
        // The same Int32Array is used for each request, whatever its real body, since only the
        // pair and the unchanged content are checked.
        var put = entry.Put(new Int32Array { Vl = { 7 } });
        Assert.Equal((type, id), (put.Type, put.ID));
        Assert.Equal([7], Int32Array.Parser.ParseFrom(put.Content).Vl);
    }

    [Fact]
    public void ARangedEntryTakesOnlyIdsWithinItsRange()
    {
        // At supplies the ID for an entry that covers a range. Put without an ID cannot choose one
        // there and throws, and an ID outside the range is refused, even for ShopReply with its
        // fixed pair.
        Assert.Equal((7, -1), (Messages.PlayerFailure.At(-1).Type, Messages.PlayerFailure.At(-1).ID));
        Assert.Throws<InvalidOperationException>(() => Messages.LoginReply.Put());
        Assert.Throws<ArgumentOutOfRangeException>(() => Messages.LoginReply.At(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Messages.ShopReply.At(0));
    }

    /// <summary>
    /// Only the value modulo 256 survives: 300 - 256 = 44, and -1 has all bits set, so it reads as
    /// 255.
    /// </summary>
    [Theory]
    [InlineData(200, 200)]
    [InlineData(255, 255)]
    [InlineData(256, 0)]
    [InlineData(300, 44)]
    [InlineData(-1, 255)]
    public void OneByteBodyCarriesTheLowEightBitsReadUnsigned(int value, int read)
    {
        var body = Bodies.OneByte(value);
        Assert.Equal(1, body.Length);
        Assert.Equal(read, Bodies.ReadByte(body));
    }

    [Fact]
    public void OneByteReadIgnoresFurtherBytesAndRefusesAnEmptyBody()
    {
        // Only the first byte counts. An empty body is a failure and not a zero: TryReadByte
        // returns false, and ReadByte throws.
        Assert.Equal(200, Bodies.ReadByte(ByteString.CopyFrom(200, 7, 9)));
        Assert.False(Bodies.TryReadByte(ByteString.Empty, out _));
        Assert.Throws<FormatException>(() => Bodies.ReadByte(ByteString.Empty));

        // A zero status is still one byte on the wire.
        var put = Put.Parser.ParseFrom(new Put { Type = 6, ID = 1, Content = Bodies.OneByte(0) }.ToByteArray());
        // A bytes field holding a single zero byte is not empty, so serialising does not drop it
        // as it would an integer field of value 0.
        Assert.Equal(0, Bodies.ReadByte(put.Content));
    }

    [Fact]
    public void TextBodyIsBareUtf8()
    {
        // The body is the encoded characters alone, with no length in front and no terminator
        // behind.
        var body = Bodies.Text("冒险者　1");
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("冒险者　1"), body.ToByteArray());
        Assert.Equal("冒险者　1", Bodies.ReadText(body));
    }
}
