/*
 * Pins the protobuf schema and the wire behaviour that stored data and network messages depend on.
 * The first tests read the generated descriptor and compare message order, field numbers and
 * types; the later ones serialise small messages and compare exact bytes. A failure in the first
 * group means that the contract changed, so data written under the old schema may no longer be
 * read correctly.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class SchemaTests
{
    /// <summary>
    /// The comparison is by sequence, so a new message must be entered here at its declared
    /// position.
    /// </summary>
    private static readonly string[] MessageOrder =
    [
        "ServerData", "LoginToken", "BattleToServers", "OnlinChane", "OnlinChangeSolo", "AllEmailData",
        "AllServerEmailData", "ServerEmailData", "EmailData", "EmailItem", "PlayerAllInfo", "PlayerLoginData",
        "RepData", "PlayerEmailData", "PlayerData", "GameData", "PlayerPos", "RoleList", "EuipList",
        "Int32ArrayList", "Int32Array", "Euip", "Role", "Team", "Accept", "OLTeam", "Put", "WorldBossRank",
        "WorldBossDamage", "EquipData", "AllEquipDatas", "EquipPatrData", "EquipTypeData", "ListWeight",
        "AllEquipAffixDatas", "SuitData", "SuitAffix", "AllSuitDatas", "AffixData", "AllAffixDatas", "IdAnValue",
        "MealData", "AllMealDatas", "ShopItemData", "ShopData", "SaiJiItemData", "AllSJDatas", "Enchant",
        "AllEnchantDatas",
    ];

    private static FileDescriptor File => PersonReflection.Descriptor;

    [Fact]
    public void FileHoldsTheMessagesInOrderAndNothingElse()
    {
        Assert.Equal("TestGoogleProtoBuff", File.Package);
        Assert.Equal(MessageOrder, File.MessageTypes.Select(m => m.Name));
        Assert.Empty(File.EnumTypes);
        Assert.Empty(File.Services);
        Assert.Empty(File.Dependencies);
        Assert.All(File.MessageTypes, m => Assert.Empty(m.Oneofs));
        // The descriptor's byte length also catches changes the other checks miss, such as a
        // longer field name or an added field.
        Assert.Equal(5336, File.SerializedData.Length);
    }

    /// <summary>
    /// A protobuf map is a repeated nested entry message with key as field 1 and value as field 2,
    /// which is why the entry type is inspected. The total of three nested types shows that these
    /// maps are the only ones in the schema.
    /// </summary>
    [Theory]
    [InlineData("PlayerAllInfo", "PlayerIDList", FieldType.String, "ServerData")]
    [InlineData("PlayerLoginData", "Rl", FieldType.Int32, "Role")]
    [InlineData("GameData", "CjJds", FieldType.Int32, "Int32Array")]
    public void MapFields(string message, string field, FieldType keyType, string valueMessage)
    {
        var f = File.FindTypeByName<MessageDescriptor>(message).FindFieldByName(field);
        Assert.True(f.IsMap);
        var entry = f.MessageType;
        Assert.True(entry.GetOptions().MapEntry);
        Assert.Equal(1, entry.FindFieldByName("key").FieldNumber);
        Assert.Equal(keyType, entry.FindFieldByName("key").FieldType);
        Assert.Equal(2, entry.FindFieldByName("value").FieldNumber);
        Assert.Equal(valueMessage, entry.FindFieldByName("value").MessageType.Name);
        Assert.Equal(3, File.MessageTypes.Sum(m => m.NestedTypes.Count));
    }

    /// <summary>
    /// The columns are message, field, number, type and repeated. Field names are those in the
    /// schema, such as "lock" or "Player_x", not the C# property names.
    /// </summary>
    [Theory]
    [InlineData("Put", "Type", 1, FieldType.Int32, false)]
    [InlineData("Put", "ID", 2, FieldType.Int32, false)]
    [InlineData("Put", "TapID", 3, FieldType.String, false)]
    [InlineData("Put", "Content", 4, FieldType.Bytes, false)]
    [InlineData("Put", "MiMa", 5, FieldType.Int32, false)]
    [InlineData("LoginToken", "HashList", 4, FieldType.Bytes, true)]
    [InlineData("BattleToServers", "Tjs", 6, FieldType.Int32, true)]
    [InlineData("OnlinChangeSolo", "ep", 5, FieldType.Message, false)]
    [InlineData("WorldBossRank", "Alld", 2, FieldType.Int64, false)]
    [InlineData("PlayerPos", "Player_x", 2, FieldType.Float, false)]
    [InlineData("PlayerData", "RecEmial", 5, FieldType.String, true)]
    [InlineData("GameData", "Daily", 6, FieldType.Int32, true)]
    [InlineData("GameData", "Recips", 14, FieldType.Bool, true)]
    [InlineData("GameData", "MaxGlod", 17, FieldType.Int32, false)]
    [InlineData("GameData", "Player_y", 22, FieldType.Float, false)]
    [InlineData("GameData", "delxy", 30, FieldType.Bool, false)]
    [InlineData("GameData", "MakeRecs", 40, FieldType.Bool, true)]
    [InlineData("Role", "Lock", 2, FieldType.Bool, false)]
    [InlineData("Euip", "lock", 5, FieldType.Bool, false)]
    [InlineData("Euip", "sj", 9, FieldType.Int32, false)]
    [InlineData("Accept", "istrack", 3, FieldType.Bool, false)]
    [InlineData("EmailItem", "data", 5, FieldType.Int32, true)]
    [InlineData("ServerEmailData", "Ts", 3, FieldType.String, false)]
    [InlineData("EquipData", "Up", 12, FieldType.Message, true)]
    [InlineData("EquipPatrData", "Types", 2, FieldType.Message, true)]
    [InlineData("AffixData", "B", 2, FieldType.Int32, false)]
    [InlineData("AffixData", "K", 3, FieldType.Int32, false)]
    [InlineData("ShopItemData", "XdV", 10, FieldType.Int32, false)]
    [InlineData("AllSJDatas", "Strl", 2, FieldType.Message, true)]
    [InlineData("Enchant", "Items", 4, FieldType.Message, true)]
    public void KeyFields(string message, string field, int number, FieldType type, bool repeated)
    {
        var f = File.FindTypeByName<MessageDescriptor>(message).FindFieldByName(field);
        Assert.NotNull(f);
        Assert.Equal(number, f.FieldNumber);
        Assert.Equal(type, f.FieldType);
        Assert.Equal(repeated, f.IsRepeated);
        // A plain proto3 scalar cannot tell unset from its default. HasPresence on a single
        // non-message field would mean it had been declared optional.
        Assert.False(f.HasPresence && !f.IsRepeated && type != FieldType.Message, "no optional fields");
    }

    /// <summary>
    /// Number 5 is a gap, so there are 39 fields although MakeRecs has number 40.
    /// </summary>
    [Fact]
    public void GameDataHasNoFieldFive()
    {
        Assert.Null(GameData.Descriptor.FindFieldByNumber(5));
        Assert.Equal(39, GameData.Descriptor.Fields.InDeclarationOrder().Count);
    }

    /// <summary>
    /// A tag is the field number times 8 plus the wire type: 0x08 is field 1 and 0x28 is field 5,
    /// both varints. ID 0 and the empty Content equal their defaults and are not written.
    /// </summary>
    [Fact]
    public void MailboxRequestSerialisesToTypeAndClientCodeOnly()
    {
        var put = new Put { Type = 6, ID = 0, Content = ByteString.Empty, MiMa = 7 };
        Assert.Equal(new byte[] { 0x08, 0x06, 0x28, 0x07 }, put.ToByteArray());
    }

    /// <summary>
    /// A negative int32 is sign-extended to 64 bits before encoding. At 7 bits a byte that takes
    /// ten bytes, after the tag 0x10 for field 2.
    /// </summary>
    [Fact]
    public void NegativeIdIsATenByteVarintAndRoundTrips()
    {
        var bytes = new Put { ID = -1 }.ToByteArray();
        Assert.Equal([0x10, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01], bytes);
        Assert.Equal(-1, Put.Parser.ParseFrom(bytes).ID);
        Assert.Equal(int.MinValue, Put.Parser.ParseFrom(new Put { ID = int.MinValue }.ToByteArray()).ID);
    }

    /// <summary>
    /// Lets a program with an older schema pass newer data through without loss. Unknown fields are
    /// written after the known ones, so the bytes match only because the input has them last too.
    /// Tag 0x98 0x06 is 99 * 8 = 792 as a varint, and 0x3D is 7 * 8 + 5.
    /// </summary>
    [Fact]
    public void UnknownFieldsSurviveParseSerialiseAndCopyByteForByte()
    {
        // AllEquipDatas { All: [ EquipData { Id: 3, field 99 varint 5, field 100 bytes "ab" } ] }, then field 7 fixed32 at the root.
        byte[] inner = [0x08, 0x03, 0x98, 0x06, 0x05, 0xA2, 0x06, 0x02, 0x61, 0x62];
        byte[] bytes = [0x0A, (byte)inner.Length, .. inner, 0x3D, 0x01, 0x02, 0x03, 0x04];
        var table = AllEquipDatas.Parser.ParseFrom(bytes);
        Assert.Equal(3, table.All[0].Id);
        Assert.Equal(bytes, table.ToByteArray());
        Assert.Equal(bytes, table.Clone().ToByteArray());
        // Unknown fields also count in equality: this table has the same Id 3 but lacks them.
        Assert.NotEqual(table, AllEquipDatas.Parser.ParseFrom([0x0A, 0x02, 0x08, 0x03]));
    }

    /// <summary>
    /// Packed data has one tag 0x0A, a length and then the values, while the unpacked form repeats
    /// tag 0x08 before each. The value 300 is 2 * 128 + 44, hence 0xAC 0x02. Parsers must accept
    /// both forms, and the bools of field 14 (tag 0x70) are read unpacked as well.
    /// </summary>
    [Fact]
    public void RepeatedInt32IsWrittenPackedAndReadEitherWay()
    {
        var packed = new Int32Array { Vl = { 1, -1, 300 } }.ToByteArray();
        Assert.Equal(0x0A, packed[0]);
        byte[] unpacked =
        [
            0x08, 0x01,
            0x08, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01,
            0x08, 0xAC, 0x02,
        ];
        Assert.Equal(Int32Array.Parser.ParseFrom(packed), Int32Array.Parser.ParseFrom(unpacked));
        Assert.Equal([1, -1, 300], Int32Array.Parser.ParseFrom(unpacked).Vl);

        var recipes = GameData.Parser.ParseFrom([0x70, 0x01, 0x70, 0x00]);
        Assert.Equal([true, false], recipes.Recips);
    }

    [Fact]
    public void FloatsAreFourLittleEndianBytes()
    {
        // Tag 0x15 is field 2 with wire type 5, and 1.5f is 0x3FC00000 with its lowest byte first.
        Assert.Equal([0x15, 0x00, 0x00, 0xC0, 0x3F], new PlayerPos { PlayerX = 1.5f }.ToByteArray());
    }

    [Fact]
    public void MalformedBufferFailsToParse()
    {
        // Tag 0x22 announces field 4 with five bytes, but only one follows.
        Assert.Throws<InvalidProtocolBufferException>(() => Put.Parser.ParseFrom([0x22, 0x05, 0x01]));
    }

    /// <summary>
    /// Remove uses the generated value equality, so a freshly built message finds its match. Only
    /// the first equal entry goes, leaving [5, 4], and a different Vs is no match.
    /// </summary>
    [Fact]
    public void AcceptedTaskIsRemovedByValueFirstMatchOnly()
    {
        var gd = new GameData();
        gd.Actask.Add(new Accept { Id = 4, Vs = { 1, 2 } });
        gd.Actask.Add(new Accept { Id = 5 });
        gd.Actask.Add(new Accept { Id = 4, Vs = { 1, 2 } });

        Assert.True(gd.Actask.Remove(new Accept { Id = 4, Vs = { 1, 2 } }));
        Assert.Equal([5, 4], gd.Actask.Select(a => a.Id));
        Assert.False(gd.Actask.Remove(new Accept { Id = 4, Vs = { 1 } }));
    }

    /// <summary>
    /// Code that edits a clone relies on the repeated fields being copied and not shared.
    /// </summary>
    [Fact]
    public void EuipCloneIsDeep()
    {
        var item = new Euip { Id = 2, Fids = { 138 }, Flvs = { 0 } };
        var copy = item.Clone();
        copy.Flvs[0] = 5;
        Assert.Equal(0, item.Flvs[0]);
    }

    [Fact]
    public void ProtoBuffferRoundTripsAndPassesParseFailuresOn()
    {
        var data = ProtoBufffer.Serialize(new Int32Array { Vl = { 7, 8 } });
        Assert.Equal([7, 8], ProtoBufffer.DeSerialize<Int32Array>(data).Vl);
        // Assert.Throws needs the exact type, so the wrapper must not wrap the parser's exception.
        // The buffer promises nine bytes and holds none.
        Assert.Throws<InvalidProtocolBufferException>(() => ProtoBufffer.DeSerialize<Int32Array>([0x0A, 0x09]));
    }
}
