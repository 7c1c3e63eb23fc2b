/*
 * Compares loading the data-table cache from disk with parsing the same tables from memory. Setup
 * builds eight synthetic tables, saves each through Manage under its position as the id, and keeps
 * the serialised bytes for the baseline. The two benchmarks then read only what Setup left, and
 * Cleanup removes the folder. The order of the array from Tables ties it all together: it decides
 * the id, the file and the parser.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Dunhallow.Game;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Startup.Bench;

/// <summary>
/// The data-table cache at start-up: the eight cache files of a full server (1,000 equipment types,
/// 2,000 affixes, 300 suits, 200 meals, 100 board rows, 500 season tasks, 400 enchantments) read into
/// the tables with their MD5 digests, on the main thread. Target: at most 50% over parsing the same
/// bytes from memory, and under 10 ms in all.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class CacheBenchmarks
{
    /// <summary>
    /// The process id keeps two runs at the same time out of each other's folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunhallow-cache-bench-" + Environment.ProcessId);
    private Manage manage = null!;
    private byte[][] files = [];

    private sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(folder);
        // SaveDataTable and LoadDataCache are called on this one instance, so both work with the
        // same datapath.
        manage = new Manage { datapath = folder };
        var tables = Tables();
        for (var id = 0; id < tables.Length; id++)
            manage.SaveDataTable(id, tables[id].ToByteString());
        files = tables.Select(t => t.ToByteArray()).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each index must match the table type at that position in Tables, since the bytes do not say
    /// which message they hold. The returned sum, 4,540 rows for the tables below, gives the
    /// benchmark a result that depends on every parse.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int ParseFromMemory()
    {
        var n = AllEquipDatas.Parser.ParseFrom(files[0]).All.Count;
        n += AllEquipAffixDatas.Parser.ParseFrom(files[1]).All.Count;
        n += AllSuitDatas.Parser.ParseFrom(files[2]).All.Count;
        // Select is lazy; Count walks it and so builds an AffixMS for each of the 2,000 rows. The
        // baseline thus includes that conversion as well as the parsing.
        n += AllAffixDatas.Parser.ParseFrom(files[3]).All.Select(a => new AffixMS(a)).Count();
        n += AllMealDatas.Parser.ParseFrom(files[4]).All.Count;
        n += Int32ArrayList.Parser.ParseFrom(files[5]).Vll.Count;
        n += AllSJDatas.Parser.ParseFrom(files[6]).All.Count;
        n += AllEnchantDatas.Parser.ParseFrom(files[7]).All.Count;
        return n;
    }

    /// <summary>
    /// The files are written once in Setup, outside the measured time, so repeated calls read the
    /// same content.
    /// </summary>
    [Benchmark]
    public List<ByteString> LoadDataCache() => manage.LoadDataCache();

    private static IMessage[] Tables()
    {
        var equips = new AllEquipDatas();
        for (var i = 0; i < 1000; i++)
            equips.All.Add(new EquipData { Id = i, Imgid = i, Nme = "装备" + i, Type = i % 12, Part = i % 10, BaseLv = i % 60 });
        var pools = new AllEquipAffixDatas();
        // Rows with no field set add almost no bytes, but still count as 40 parsed elements. The
        // suits below are empty in the same way.
        for (var i = 0; i < 40; i++)
            pools.All.Add(new EquipPatrData());
        var suits = new AllSuitDatas();
        for (var i = 0; i < 300; i++)
            suits.All.Add(new SuitData());
        var affixes = new AllAffixDatas();
        // The remainders vary the values from row to row: row 100 gets K 0, B 30, type 15, param 1
        // and P2 of 100, 101, 102.
        for (var i = 0; i < 2000; i++)
            affixes.All.Add(new AffixData { Id = i, K = i % 50, B = i % 70, Type = i % 17, Param = i % 9, P2 = { i, i + 1, i + 2 } });
        var meals = new AllMealDatas();
        for (var i = 0; i < 200; i++)
            meals.All.Add(new MealData { Id = i, Nme = "菜" + i, Cons = { new IdAnValue { Id = i, V = 3 } }, AddRole = { i, i + 1 } });
        var board = new Int32ArrayList();
        for (var i = 0; i < 100; i++)
            board.Vll.Add(new Int32Array { Vl = { i, 1, 2, 3, 4, 5 } });
        var season = new AllSJDatas();
        for (var i = 0; i < 500; i++)
            season.All.Add(new SaiJiItemData { Nme = "任务" + i, JL = 10, Parm = { i % 7, 1 }, V = 50 });
        var enchants = new AllEnchantDatas();
        for (var i = 0; i < 400; i++)
            enchants.All.Add(new Enchant { Id = i, Fid = i, Flv = 1, Items = { new IdAnValue { Id = 1, V = 2 } } });
        // A table's place here is its id, from 0 for equipment to 7 for enchantments. Moving one
        // means changing the indexes in ParseFromMemory too.
        return [equips, pools, suits, affixes, meals, board, season, enchants];
    }
}
