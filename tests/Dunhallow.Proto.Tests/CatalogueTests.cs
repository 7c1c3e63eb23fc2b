using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class CatalogueTests
{
    [Fact]
    public void EveryEntryIsSaneAndItsMessageBodiesParseFromAnEmptyBuffer()
    {
        var problems = new List<string>();
        foreach (var e in MessageCatalogue.ClientToServer.Concat(MessageCatalogue.ServerToClient))
        {
            if (e.Type is < 0 or > 13 || e.IdMin > e.IdMax)
            {
                problems.Add($"{e}: bad pair");
            }

            foreach (var body in new[] { e.Body, e.Reply })
            {
                if (body is null)
                {
                    continue;
                }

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
        Assert.Equal(53, MessageCatalogue.ClientToServer.Count);
    }

    [Theory]
    [InlineData(0, 0, "login reply")]
    [InlineData(0, 123456, "login reply")]
    [InlineData(0, -1, "login refused")]
    [InlineData(6, 1, "claim status")]
    [InlineData(7, 0, "family-7 success")]
    [InlineData(7, 1, "family-7 success")]
    [InlineData(7, 2, "family-7 failure")]
    [InlineData(7, -5, "family-7 failure")]
    [InlineData(11, 2, "shop reply")]
    [InlineData(12, 5, "GameEvents")]
    [InlineData(12, 7, "Enchant")]
    [InlineData(13, 1, "material grants")]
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
        Assert.Equal(["task item progress", "accept task"], MessageCatalogue.FindAll(Direction.ClientToServer, 5, 1).Select(e => e.Name));
        Assert.Equal(["currency report", "workshop level-up"], MessageCatalogue.FindAll(Direction.ClientToServer, 2, 5).Select(e => e.Name));
        Assert.False(MessageCatalogue.Request("currency report").Waits);
        Assert.True(MessageCatalogue.Request("workshop level-up").Waits);
    }

    [Fact]
    public void DataTablesFollowTheDigestOrder()
    {
        Assert.Equal(
            ["Equips", "EquipAffixs", "Suits", "Affixs", "Meals", "GameEvents", "SJTasks", "Enchant"],
            Enumerable.Range(0, MessageCatalogue.DataTableCount).Select(i => MessageCatalogue.DataTable(i).Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => MessageCatalogue.DataTable(8));
    }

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
        Assert.Equal(200, Bodies.ReadByte(ByteString.CopyFrom(200, 7, 9)));
        Assert.False(Bodies.TryReadByte(ByteString.Empty, out _));
        Assert.Throws<FormatException>(() => Bodies.ReadByte(ByteString.Empty));

        // A zero status is still one byte on the wire.
        var put = Put.Parser.ParseFrom(new Put { Type = 6, ID = 1, Content = Bodies.OneByte(0) }.ToByteArray());
        Assert.Equal(0, Bodies.ReadByte(put.Content));
    }

    [Fact]
    public void TextBodyIsBareUtf8()
    {
        var body = Bodies.Text("冒险者　1");
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("冒险者　1"), body.ToByteArray());
        Assert.Equal("冒险者　1", Bodies.ReadText(body));
    }
}
