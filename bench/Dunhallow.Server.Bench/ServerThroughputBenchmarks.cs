using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Dunhallow.Proto;
using Dunhallow.Proto.Bench;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Bench;

/// <summary>
/// The local server under 1 to 100 clients on loopback, each sending its requests one after another (the next once
/// the reply is in), all clients at once. <see cref="Echo"/> (the baseline) sends the same frames to a bare frame echo
/// on the same kind of sockets; <see cref="ReadOnlyRequests"/> asks for the mailbox (6/0, changes nothing),
/// <see cref="WritingRequests"/> renames the player (7/0, one save each) and <see cref="Logins"/> opens a new
/// connection per client and logs in with a cache that matches every table. Each invocation is
/// <see cref="PerClient"/> round trips (logins: <see cref="LoginsPerClient"/>) of every client; the records are a new
/// player's or a late-game one of about 157 KB.
/// </summary>
[Config(typeof(ThroughputConfig))]
public class ServerThroughputBenchmarks
{
    public const int PerClient = 20;
    public const int LoginsPerClient = 2;

    private readonly List<BenchLink> _game = [];
    private readonly List<BenchLink> _echo = [];
    private string _dir = null!;
    private GameServer _server = null!;
    private EchoServer _echoServer = null!;
    private ByteString[] _digests = null!;
    private byte[] _mailbox = null!;
    private int _names;

    [Params(1, 10, 50, 100)]
    public int Clients { get; set; }

    [Params("new", "late")]
    public string Record { get; set; } = "new";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "dunhallow-server-bench", Guid.NewGuid().ToString("N"));
        _server = new GameServer(new ServerOptions { Port = 0, DataDir = _dir, TickInterval = TimeSpan.Zero });
        if (Record == "late")
        {
            PlayerData template = LargeRecord.Build();
            foreach (string kid in Enumerable.Range(0, Clients).SelectMany(i => new[] { "c" + i, "l" + i }))
            {
                _server.Store.Open(1, kid, id =>
                {
                    PlayerData record = template.Clone();
                    record.GD.PlayerID = id;
                    return record;
                });
            }
        }
        _server.Start();
        _echoServer = new EchoServer();
        _digests = [.. _server.Tables.All.Select(t => ByteString.CopyFrom(t.Digest))];
        _mailbox = Frame.Encode(Messages.MailOpen.Put());
        Task.WaitAll([.. Enumerable.Range(0, Clients).Select(async i =>
        {
            BenchLink game = await BenchLink.ConnectAsync(_server.Port);
            await game.LoginAsync("c" + i, _digests);
            BenchLink echo = await BenchLink.ConnectAsync(_echoServer.Port);
            lock (_game)
            {
                _game.Add(game);
                _echo.Add(echo);
            }
        })]);
        // One login of each login account first, so that every later one opens a stored, repaired record.
        Logins();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.ForEach(l => l.Dispose());
        _echo.ForEach(l => l.Dispose());
        _server.StopAsync().GetAwaiter().GetResult();
        _echoServer.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Echo() => Task.WaitAll([.. _echo.Select(l => RoundTrips(l, () => _mailbox))]);

    [Benchmark]
    public void ReadOnlyRequests() => Task.WaitAll([.. _game.Select(l => RoundTrips(l, () => _mailbox))]);

    [Benchmark]
    public void WritingRequests() => Task.WaitAll([.. _game.Select(l => RoundTrips(l, () =>
        Frame.Encode(Messages.PlayerRename.Put(Bodies.Text("n" + (Interlocked.Increment(ref _names) % 100_000))))))]);

    [Benchmark]
    public void Logins() => Task.WaitAll([.. Enumerable.Range(0, Clients).Select(async i =>
    {
        for (int n = 0; n < LoginsPerClient; n++)
        {
            using BenchLink link = await BenchLink.ConnectAsync(_server.Port);
            await link.LoginAsync("l" + i, _digests);
        }
    })]);

    private static async Task RoundTrips(BenchLink link, Func<byte[]> frame)
    {
        for (int n = 0; n < PerClient; n++)
        {
            await link.SendAsync(frame());
            Put reply = await link.ReceiveAsync();
            if (reply.Type == Messages.PlayerRename.Type && reply.ID != 0)
            {
                throw new InvalidOperationException("A request failed.");
            }
        }
    }
}

/// <summary>In-process; each invocation is one batch of round trips, so a few measured invocations suffice.</summary>
public sealed class ThroughputConfig : ManualConfig
{
    public ThroughputConfig() => AddJob(Job.Default
        .WithStrategy(RunStrategy.Monitoring)
        .WithToolchain(InProcessEmitToolchain.Instance)
        .WithLaunchCount(1)
        .WithWarmupCount(2)
        .WithIterationCount(8)
        .WithInvocationCount(1)
        .WithUnrollFactor(1));
}
