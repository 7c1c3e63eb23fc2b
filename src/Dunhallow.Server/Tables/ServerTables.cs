using System.Security.Cryptography;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tables;

/// <summary>One of the eight data tables that the server pushes (type 12) and the client caches.</summary>
public sealed class ServerTable
{
    internal ServerTable(int id, string name, IMessage message)
    {
        Id = id;
        Name = name;
        Message = message;
        Bytes = message.ToByteArray();
        Digest = MD5.HashData(Bytes);
    }

    /// <summary>The push's <c>Put.ID</c>, 0 to 7; also the position of the digest in the login token.</summary>
    public int Id { get; }

    /// <summary>The table's name: its JSON file in content/Server and the client's cache file.</summary>
    public string Name { get; }

    public IMessage Message { get; }

    /// <summary>The serialised table, exactly as the client writes it to its cache file.</summary>
    public byte[] Bytes { get; }

    /// <summary>MD5 of <see cref="Bytes"/>: what the client sends when its cache holds this table.</summary>
    public byte[] Digest { get; }

    /// <summary>Whether a digest from the login token names this very table.</summary>
    public bool Matches(ReadOnlySpan<byte> digest) => digest.SequenceEqual(Digest);
}

/// <summary>
/// The server's eight data tables, read from content/Server/*.json in protobuf canonical JSON. A missing
/// file gives an empty table; a file that does not parse is an error naming the file.
/// </summary>
public sealed class ServerTables
{
    private static readonly (string Name, MessageParser Parser)[] Layout =
    [
        ("Equips", AllEquipDatas.Parser),
        ("EquipAffixs", AllEquipAffixDatas.Parser),
        ("Suits", AllSuitDatas.Parser),
        ("Affixs", AllAffixDatas.Parser),
        ("Meals", AllMealDatas.Parser),
        ("GameEvents", Int32ArrayList.Parser),
        ("SJTasks", AllSJDatas.Parser),
        ("Enchant", AllEnchantDatas.Parser),
    ];

    /// <summary>The number of tables.</summary>
    public const int Count = 8;

    private ServerTables(ServerTable[] tables) => All = tables;

    /// <summary>The tables in push order (<c>Put.ID</c> 0 to 7).</summary>
    public IReadOnlyList<ServerTable> All { get; }

    public AllEquipDatas Equips => (AllEquipDatas)All[0].Message;
    public AllEquipAffixDatas EquipAffixs => (AllEquipAffixDatas)All[1].Message;
    public AllSuitDatas Suits => (AllSuitDatas)All[2].Message;
    public AllAffixDatas Affixs => (AllAffixDatas)All[3].Message;
    public AllMealDatas Meals => (AllMealDatas)All[4].Message;
    public Int32ArrayList GameEvents => (Int32ArrayList)All[5].Message;
    public AllSJDatas SJTasks => (AllSJDatas)All[6].Message;
    public AllEnchantDatas Enchant => (AllEnchantDatas)All[7].Message;

    /// <summary>Eight empty tables.</summary>
    public static ServerTables Empty() => new(Layout.Select((t, i) => new ServerTable(i, t.Name, t.Parser.ParseFrom([]))).ToArray());

    /// <summary>Builds the tables from messages given in push order (tests and tools).</summary>
    public static ServerTables From(IReadOnlyList<IMessage> messages)
    {
        if (messages.Count != Count)
        {
            throw new ArgumentException("Eight tables are needed.", nameof(messages));
        }
        return new(messages.Select((m, i) =>
        {
            if (m.Descriptor != Layout[i].Parser.ParseFrom([]).Descriptor)
            {
                throw new ArgumentException("Table " + i + " must be " + Layout[i].Name + ".", nameof(messages));
            }
            return new ServerTable(i, Layout[i].Name, m);
        }).ToArray());
    }

    /// <summary>Reads the tables from <paramref name="folder"/> (content/Server); null gives empty tables.</summary>
    /// <exception cref="InvalidDataException">A file exists but is not the table in canonical JSON.</exception>
    public static ServerTables Load(string? folder, Action<string>? log = null)
    {
        var parser = new JsonParser(JsonParser.Settings.Default);
        var tables = new ServerTable[Count];
        for (int i = 0; i < Count; i++)
        {
            (string name, MessageParser messageParser) = Layout[i];
            IMessage empty = messageParser.ParseFrom([]);
            string? path = folder is null ? null : Path.Combine(folder, name + ".json");
            IMessage message = empty;
            if (path is not null && File.Exists(path))
            {
                try
                {
                    message = parser.Parse(File.ReadAllText(path), empty.Descriptor);
                }
                catch (Exception ex) when (ex is InvalidProtocolBufferException or InvalidJsonException or FormatException)
                {
                    throw new InvalidDataException("Server table " + path + " is not a valid " + empty.Descriptor.Name + ": " + ex.Message, ex);
                }
            }
            else
            {
                log?.Invoke("服务器数据表缺失，使用空表: " + name);
            }
            tables[i] = new ServerTable(i, name, message);
        }
        return new ServerTables(tables);
    }
}
