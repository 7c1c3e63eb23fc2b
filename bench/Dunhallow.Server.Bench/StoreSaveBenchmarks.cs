using BenchmarkDotNet.Attributes;
using Dunhallow.Proto.Bench;
using Dunhallow.Server.Storage;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Bench;

/// <summary>
/// The disk's share of a writing request: <see cref="PlayerStore.Save(string, PlayerData)"/> alone, with no sockets,
/// from 1 to 100 threads at once, each saving an account of its own <see cref="PerWriter"/> times (the record a new
/// player's or the late-game one). Each save is durable as the server's are (file flushed, renamed with the last
/// good copy kept, folder flushed). The folder flushes per save that a run needed are printed at the end: below 1
/// where saves shared them.
/// </summary>
[Config(typeof(ThroughputConfig))]
public class StoreSaveBenchmarks
{
    public const int PerWriter = 20;

    private string _dir = null!;
    private PlayerStore _store = null!;
    private string[] _keys = null!;
    private PlayerData[] _records = null!;
    private int _saves;
    private int _flushes;

    [Params(1, 10, 50, 100)]
    public int Writers { get; set; }

    [Params("new", "late")]
    public string Record { get; set; } = "new";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "dunhallow-store-bench", Guid.NewGuid().ToString("N"));
        var server = new GameServer(new ServerOptions { Port = 0, DataDir = _dir, TickInterval = TimeSpan.Zero });
        PlayerData template = Record == "late" ? LargeRecord.Build() : PlayerRecords.CreateFirstRun(1, server.Tables, server.Sizes);
        _store = new PlayerStore(Path.Combine(_dir, "saves"), flushFolder: folder =>
        {
            Interlocked.Increment(ref _flushes);
            AtomicFile.FlushFolder(folder);
        });
        _records = new PlayerData[Writers];
        _keys = new string[Writers];
        for (int i = 0; i < Writers; i++)
        {
            OpenResult opened = _store.Open(1, "w" + i, id =>
            {
                PlayerData record = template.Clone();
                record.GD.PlayerID = id;
                return record;
            });
            _keys[i] = opened.AccountKey;
            _records[i] = opened.Record!;
        }
        _saves = 0;
        _flushes = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Writers} writers, {Record} record: {(double)_flushes / Math.Max(1, _saves):F2} folder flushes per save");
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void Saves()
    {
        var writers = new Thread[Writers];
        for (int i = 0; i < Writers; i++)
        {
            int writer = i;
            writers[i] = new Thread(() =>
            {
                for (int n = 0; n < PerWriter; n++)
                {
                    _records[writer].GD.Nme = "n" + n;
                    _store.Save(_keys[writer], _records[writer]);
                }
            });
            writers[i].Start();
        }
        foreach (Thread writer in writers)
        {
            writer.Join();
        }
        Interlocked.Add(ref _saves, Writers * PerWriter);
    }
}
