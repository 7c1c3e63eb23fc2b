/*
 * Exercises the local cache of eight protobuf tables that Manage keeps in its data folder.
 * SaveDataTable takes a table id and serialized bytes, replaces the table in memory and writes the
 * same bytes to that table's file. LoadDataCache on a later Manage reads the files back and
 * returns one digest per table, indexed by the same id. Each test plays a restart by building a
 * second Manage over the same temporary folder, so the files are the only state that passes
 * between the two.
 */
using System.Security.Cryptography;
using Dunhallow.Engine;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Startup;

public sealed class DataCacheTests : IDisposable
{
    /// <summary>
    /// The leading slash is needed because TempFolder.File joins folder and name without adding a
    /// separator.
    /// </summary>
    private static readonly string[] Files =
        ["/Equips", "/EquipAffixs", "/Suits", "/Affixs", "/Meals", "/GameEvents", "/SJTasks", "/Enchant"];

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private Manage NewManage() => new() { datapath = folder.Path };

    /// <summary>
    /// Values follow from the row index, so a test can name them without keeping the message: row 1
    /// has Id 1, K 11, B 21, Type 1 and P2 [1, 2].
    /// </summary>
    private static AllAffixDatas Affixes(int count)
    {
        var all = new AllAffixDatas();
        for (var i = 0; i < count; i++)
            all.All.Add(new AffixData { Id = i, K = 10 + i, B = 20 + i, Type = i % 3, P2 = { i, i + 1 } });
        return all;
    }

    private static AllMealDatas Meals(params string[] names)
    {
        var all = new AllMealDatas();
        foreach (var n in names)
            all.All.Add(new MealData { Nme = n });
        return all;
    }

    [Fact]
    public void FirstStartSendsEightEmptyDigestsAndLeavesTheTables()
    {
        var m = NewManage();
        // Held by reference so that the Same check below can tell an untouched list from a new
        // empty one.
        var meals = m.MealList;

        var digests = m.LoadDataCache();

        Assert.Equal(8, digests.Count);
        Assert.All(digests, d => Assert.True(d.IsEmpty));
        Assert.Same(meals, m.MealList);
    }

    [Fact]
    public void ZeroByteFilesAreEmptyTablesWithTheDigestOfNothing()
    {
        foreach (var f in Files)
            File.WriteAllBytes(folder.File(f), []);
        var m = NewManage();
        // Starts with one row, so the empty list asserted below can only come from the load
        // replacing or clearing it.
        m.AffixList = [new AffixMS(new AffixData { Id = 0 })];

        var digests = m.LoadDataCache();

        // MD5 of zero bytes is still a 16-byte value, which keeps an existing empty file distinct
        // from a missing one, whose digest has no bytes.
        var empty = MD5.HashData(Array.Empty<byte>());
        Assert.All(digests, d => Assert.Equal(empty, d.ToByteArray()));
        Assert.Empty(m.AffixList);
        Assert.Empty(m.GameEventList.Vll);
    }

    [Fact]
    public void PushReplacesTableAndFileAndTheNextStartReadsItBack()
    {
        var m = NewManage();
        var pushed = Meals("烤肉", "鱼汤");
        using (var log = TestLogs.Attach())
        {
            m.SaveDataTable(4, pushed.ToByteString());
            Assert.Contains("服务器数据", log.Infos);
        }

        Assert.Equal(["烤肉", "鱼汤"], m.MealList.Select(x => x.Nme));
        var bytes = File.ReadAllBytes(folder.File("/Meals"));
        Assert.Equal(pushed.ToByteArray(), bytes);
        // A leftover .tmp file would mean that the write had not been completed by moving it into
        // place.
        Assert.False(File.Exists(folder.File("/Meals.tmp")));

        var next = NewManage();
        var digests = next.LoadDataCache();
        Assert.Equal(MD5.HashData(bytes), digests[4].ToByteArray());
        Assert.Equal(["烤肉", "鱼汤"], next.MealList.Select(x => x.Nme));
        // Only table 4 was pushed, so table 0 has no file and reports the empty digest.
        Assert.True(digests[0].IsEmpty);
    }

    [Fact]
    public void AffixPushRebuildsTheWholeListAndLogsItsCount()
    {
        var m = NewManage();
        m.SaveDataTable(3, Affixes(5).ToByteString());
        // Attached after the five-row push, so that Single sees just the line logged by the second
        // one.
        using var log = TestLogs.Attach();

        m.SaveDataTable(3, Affixes(2).ToByteString());

        Assert.Equal("2", log.Infos.Single());
        Assert.Equal(2, m.AffixList.Count);
        // Row 1 is checked field by field because the rows are converted from AffixData to
        // AffixMS: K is 10 + 1 and B is 20 + 1.
        Assert.Equal((1, 11, 21), (m.AffixList[1].Id, m.AffixList[1].K, m.AffixList[1].B));
        Assert.Equal([1, 2], m.AffixList[1].P2);
        Assert.Equal(2, AllAffixDatas.Parser.ParseFrom(File.ReadAllBytes(folder.File("/Affixs"))).All.Count);
    }

    [Fact]
    public void EveryTableIdReachesItsOwnTableAndFile()
    {
        var m = NewManage();
        // All holds one item and Strl two, so the counts below would expose the two lists being
        // swapped or only one being stored.
        var season = new AllSJDatas { All = { new SaiJiItemData { V = 5 } }, Strl = { new SaiJiItemData { V = 7 }, new SaiJiItemData() } };
        var events = new Int32ArrayList { Vll = { new Int32Array { Vl = { 1, 2 } } } };
        // The position in this array is the table id used by both loops below, so entries must
        // stay in id order, from equipment at 0 to enchantments at 7.
        var pushes = new IMessage[]
        {
            new AllEquipDatas { All = { new EquipData { Id = 1 } } },
            new AllEquipAffixDatas { All = { new EquipPatrData() } },
            new AllSuitDatas { All = { new SuitData(), new SuitData() } },
            Affixes(3),
            Meals("汤"),
            events,
            season,
            new AllEnchantDatas { All = { new Enchant() } },
        };

        for (var id = 0; id < pushes.Length; id++)
            m.SaveDataTable(id, pushes[id].ToByteString());

        Assert.Equal([1, 1, 2, 3, 1, 1, 1, 1],
            new[] { m.EquipList.Count, m.EquipAffixList.Count, m.SuitList.Count, m.AffixList.Count, m.MealList.Count, m.GameEventList.Vll.Count, m.SJTaskList.Count, m.EnchantList.Count });
        Assert.Equal(2, m.SJTJStr.Count);
        var next = NewManage();
        var digests = next.LoadDataCache();
        for (var id = 0; id < pushes.Length; id++)
            Assert.Equal(MD5.HashData(pushes[id].ToByteArray()), digests[id].ToByteArray());
        // Generated protobuf messages compare by content, so this checks the nested values and not
        // just the count.
        Assert.Equal(events, next.GameEventList);
        Assert.Equal(season.Strl, next.SJTJStr);
    }

    [Fact]
    public void CorruptFileGivesTheEmptyDigestAnEmptyTableAndIsSetAside()
    {
        var m = NewManage();
        m.SaveDataTable(4, Meals("汤").ToByteString());
        m.SaveDataTable(3, Affixes(2).ToByteString());
        // Dropping the last three bytes leaves the final row shorter than its length prefix
        // declares, so parsing fails partway through otherwise valid data.
        var torn = Affixes(4).ToByteArray()[..^3];
        File.WriteAllBytes(folder.File("/Affixs"), torn);
        var next = NewManage();
        // The stale row shows that a failed read clears the table instead of leaving the earlier
        // contents.
        next.AffixList = [new AffixMS(new AffixData())];
        using var log = TestLogs.Attach();

        var digests = next.LoadDataCache();

        Assert.True(digests[3].IsEmpty);
        Assert.Empty(next.AffixList);
        Assert.False(File.Exists(folder.File("/Affixs")));
        Assert.Equal(torn, File.ReadAllBytes(folder.File("/Affixs.bad")));
        Assert.Single(log.Errors);
        // One bad file must not stop the others: the meals still load and table 4 keeps its
        // 16-byte MD5 digest.
        Assert.Single(next.MealList);
        Assert.Equal(16, digests[4].Length);
    }

    [Fact]
    public void PushThatDoesNotParseChangesNothing()
    {
        var m = NewManage();
        m.SaveDataTable(4, Meals("汤").ToByteString());
        var before = File.ReadAllBytes(folder.File("/Meals"));

        // 0x0A opens field 1 as length-delimited and 0x05 promises five bytes, but only one
        // follows, so the parser throws before table or file is touched.
        Assert.Throws<InvalidProtocolBufferException>(() => m.SaveDataTable(4, ByteString.CopyFrom(0x0A, 0x05, 0x01)));
        // Valid ids run from 0 to 7, so 8 is the first one past the end; it is ignored without an
        // exception.
        m.SaveDataTable(8, Meals("x").ToByteString());

        Assert.Equal("汤", m.MealList.Single().Nme);
        Assert.Equal(before, File.ReadAllBytes(folder.File("/Meals")));
        // Listing the whole folder also proves that neither push left a temporary, set-aside or
        // extra table file. GetFileName strips the folder, so the slash is put back for the
        // comparison.
        Assert.Equal(["/Meals"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Select(n => "/" + n));
    }
}
