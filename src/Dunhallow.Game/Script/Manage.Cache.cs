using System.Globalization;
using System.Security.Cryptography;
using Dunhallow.Engine;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The eight server-owned tables and their cache files in the data folder. A file holds the table's
// message exactly as this client serialises it; its MD5 digest tells the server which copy we hold.
public partial class Manage
{
    public const string EquipsFile = "/Equips";
    public const string EquipAffixsFile = "/EquipAffixs";
    public const string SuitsFile = "/Suits";
    public const string AffixsFile = "/Affixs";
    public const string MealsFile = "/Meals";
    public const string GameEventsFile = "/GameEvents";
    public const string SJTasksFile = "/SJTasks";
    public const string EnchantFile = "/Enchant";

    /// <summary>
    /// Reads the eight cache files into their tables, in the order of <c>LoginToken.HashList</c>,
    /// and returns their digests: 16 bytes each, or empty for a file that is missing or unreadable.
    /// </summary>
    public List<ByteString> LoadDataCache() =>
    [
        LoadServerEquips(),
        LoadServerEquipAffixs(),
        LoadServerSuits(),
        LoadServerAffixs(),
        LoadServerMeals(),
        LoadServerGameEvents(),
        LoadServerSJTasks(),
        LoadServerEnchants(),
    ];

    /// <summary>
    /// A pushed table (type 12): parses the content as the table of <paramref name="id"/> and saves it.
    /// A content that does not parse throws before anything changes; an unknown id is ignored.
    /// </summary>
    public void SaveDataTable(int id, ByteString content)
    {
        switch (id)
        {
            case 0: SaveServerEquips(AllEquipDatas.Parser.ParseFrom(content)); break;
            case 1: SaveServerEquipAffixs(AllEquipAffixDatas.Parser.ParseFrom(content)); break;
            case 2: SaveServerSuits(AllSuitDatas.Parser.ParseFrom(content)); break;
            case 3: SaveServerAffixs(AllAffixDatas.Parser.ParseFrom(content)); break;
            case 4: SaveServerMeals(AllMealDatas.Parser.ParseFrom(content)); break;
            case 5: SaveServerGameEvents(Int32ArrayList.Parser.ParseFrom(content)); break;
            case 6: SaveServerSJTasks(AllSJDatas.Parser.ParseFrom(content)); break;
            case 7: SaveServerEnchants(AllEnchantDatas.Parser.ParseFrom(content)); break;
        }
    }

    public ByteString LoadServerEquips() =>
        LoadCache(EquipsFile, AllEquipDatas.Parser, SetEquips);

    public ByteString LoadServerEquipAffixs() =>
        LoadCache(EquipAffixsFile, AllEquipAffixDatas.Parser, SetEquipAffixs);

    public ByteString LoadServerSuits() =>
        LoadCache(SuitsFile, AllSuitDatas.Parser, SetSuits);

    public ByteString LoadServerAffixs() =>
        LoadCache(AffixsFile, AllAffixDatas.Parser, SetAffixs);

    public ByteString LoadServerMeals() =>
        LoadCache(MealsFile, AllMealDatas.Parser, SetMeals);

    public ByteString LoadServerGameEvents() =>
        LoadCache(GameEventsFile, Int32ArrayList.Parser, SetGameEvents);

    public ByteString LoadServerSJTasks() =>
        LoadCache(SJTasksFile, AllSJDatas.Parser, SetSJTasks);

    public ByteString LoadServerEnchants() =>
        LoadCache(EnchantFile, AllEnchantDatas.Parser, SetEnchants);

    public void SaveServerEquips(AllEquipDatas data)
    {
        SetEquips(data);
        WriteCache(EquipsFile, data);
    }

    public void SaveServerEquipAffixs(AllEquipAffixDatas data)
    {
        SetEquipAffixs(data);
        WriteCache(EquipAffixsFile, data);
    }

    public void SaveServerSuits(AllSuitDatas data)
    {
        SetSuits(data);
        WriteCache(SuitsFile, data);
    }

    public void SaveServerAffixs(AllAffixDatas data)
    {
        Log.Info(data.All.Count.ToString(CultureInfo.InvariantCulture));
        SetAffixs(data);
        WriteCache(AffixsFile, data);
    }

    public void SaveServerMeals(AllMealDatas amd)
    {
        SetMeals(amd);
        Log.Info("服务器数据");
        WriteCache(MealsFile, amd);
    }

    public void SaveServerGameEvents(Int32ArrayList amd)
    {
        SetGameEvents(amd);
        Log.Info("服务器数据");
        WriteCache(GameEventsFile, amd);
    }

    public void SaveServerSJTasks(AllSJDatas data)
    {
        SetSJTasks(data);
        WriteCache(SJTasksFile, data);
    }

    public void SaveServerEnchants(AllEnchantDatas data)
    {
        SetEnchants(data);
        WriteCache(EnchantFile, data);
    }

    private void SetEquips(AllEquipDatas data) => EquipList = data.All;

    private void SetEquipAffixs(AllEquipAffixDatas data) => EquipAffixList = data.All;

    private void SetSuits(AllSuitDatas data) => SuitList = data.All;

    private void SetAffixs(AllAffixDatas data)
    {
        var list = new List<AffixMS>(data.All.Count);
        foreach (var row in data.All)
            list.Add(new AffixMS(row));
        AffixList = list;
    }

    private void SetMeals(AllMealDatas data) => MealList = data.All;

    private void SetGameEvents(Int32ArrayList data) => GameEventList = data;

    private void SetSJTasks(AllSJDatas data)
    {
        SJTaskList = data.All;
        SJTJStr = data.Strl;
    }

    private void SetEnchants(AllEnchantDatas data) => EnchantList = data.All;

    /// <summary>
    /// One cache file into its table. A missing file gives the empty digest and leaves the table as
    /// it was. A file that cannot be read or parsed also gives the empty digest, so that the server
    /// sends the table again; its table is emptied and the file is moved aside as "name.bad".
    /// </summary>
    private ByteString LoadCache<T>(string name, MessageParser<T> parser, Action<T> set)
        where T : IMessage<T>, new()
    {
        var path = datapath + name;
        if (!File.Exists(path))
            return ByteString.Empty;
        byte[] bytes;
        T table;
        try
        {
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            table = parser.ParseFrom(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidProtocolBufferException)
        {
            Log.Error($"缓存文件无法读取 {name}: {e.Message}");
            set(new T());
            LocalFile.SetAside(path);
            return ByteString.Empty;
        }
        set(table);
        return ByteString.CopyFrom(MD5.HashData(bytes));
    }

    private void WriteCache(string name, IMessage data) =>
        LocalFile.WriteAtomic(datapath + name, data.ToByteArray());
}
