using Dunhallow.Server.Hosting;
using System.Collections.Concurrent;
using System.Net.Sockets;
using Dunhallow.Proto;
using Dunhallow.Server.Handlers;
using Dunhallow.Server.Tables;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

/// <summary>A server on a free loopback port with a temporary data folder, small tables and no ticker.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public const int ClockStart = 42;

    public static readonly ContentSizes Sizes = new(Items: 50, Runes: 4, Achievements: 3, Cards: 2, Followers: 5, Artisans: 2, Maps: 4);

    public readonly ConcurrentQueue<string> LogLines = new();

    private readonly Func<LoginToken, string?>? _verifier;

    private TestServer(
        string dataDir, ServerTables tables, TimeSpan tick, Action<string>? beforeRename, Func<LoginToken, string?>? verifier,
        Action<ServerOptions>? configure = null)
    {
        DataDir = dataDir;
        Tables = tables;
        _verifier = verifier;
        var options = new ServerOptions
        {
            Port = 0,
            DataDir = dataDir,
            ContentDir = Path.Combine(dataDir, "no-content"),
            TickInterval = tick,
            ClockStart = ClockStart,
            Tables = tables,
            Sizes = Sizes,
            Logger = new LineLogger(LogLines.Enqueue),
            BeforeRecordRename = beforeRename,
            Verifier = verifier,
            Time = Time,
            Shops = new ShopBook(SampleShops()),
        };
        configure?.Invoke(options);
        Server = new GameServer(options);
        Server.Start();
    }

    /// <summary>The clock of the server's patience checks, stepped by the test.</summary>
    public SteppedTime Time { get; } = new();

    public GameServer Server { get; }

    public string DataDir { get; }

    public ServerTables Tables { get; }

    /// <param name="verifier">The login check; null keeps the server's default.</param>
    /// <param name="configure">Changes the options before the server is made.</param>
    public static TestServer Start(
        string? dataDir = null, TimeSpan? tick = null, Action<string>? beforeRename = null, Func<LoginToken, string?>? verifier = null,
        Action<ServerOptions>? configure = null) =>
        new(dataDir ?? NewTempDir(), SampleTables(), tick ?? TimeSpan.Zero, beforeRename, verifier, configure);

    /// <summary>
    /// A started server over the content pack in <paramref name="dir"/>/content, with its records in
    /// <paramref name="dir"/>/data, the sample tables, no ticker and no log.
    /// </summary>
    /// <param name="beforeRename">Runs before each record file is renamed into place; throwing fails the save.</param>
    public static GameServer StartWithContent(string dir, Action<string>? beforeRename = null)
    {
        var server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(dir, "data"),
            ContentDir = Path.Combine(dir, "content"),
            TickInterval = TimeSpan.Zero,
            ClockStart = ClockStart,
            Tables = SampleTables(),
            Sizes = Sizes,
            BeforeRecordRename = beforeRename,
        });
        server.Start();
        return server;
    }

    /// <summary>Starts another server on the same data folder (a restart) with the same login check.</summary>
    public TestServer Restart() => new(DataDir, Tables, TimeSpan.Zero, null, _verifier);

    public static string NewTempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dunhallow-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Eight small tables; each non-empty, so each has a distinct digest.</summary>
    public static ServerTables SampleTables() => ServerTables.From(
    [
        new AllEquipDatas { All = { new EquipData { Id = 0, Nme = "铁剑" }, new EquipData { Id = 1, Nme = "皮甲", Type = 2 } } },
        new AllEquipAffixDatas { All = { new EquipPatrData { Afx = { 1, 2 } } } },
        new AllSuitDatas { All = { new SuitData { Id = 0, Nme = "套装" } } },
        new AllAffixDatas { All = { new AffixData { Id = 0, K = 1 } } },
        new AllMealDatas
        {
            All =
            {
                new MealData { Nme = "汤", Cons = { new IdAnValue { Id = 5, V = 2 } } },
                new MealData { Nme = "面", Type = 1, Cons = { new IdAnValue { Id = 5, V = 1 }, new IdAnValue { Id = 6, V = 1 } }, AddRole = { 4 } },
                new MealData { Nme = "酒", Type = 2, Cons = { new IdAnValue { Id = 7, V = 1 } }, AddRole = { 2, 4, 9 } },
            },
        },
        new Int32ArrayList { Vll = { new Int32Array { Vl = { 2 } } } },
        new AllSJDatas { All = { new SaiJiItemData { Nme = "任务", V = 3 } } },
        new AllEnchantDatas { All = { new Enchant { Fid = 5, Flv = 2 } } },
    ]);

    /// <summary>
    /// Shop page 3: normal [item 5 x10 for 100 gold, equipment 1, follower 1 star for 50 gold and 2 of item 3,
    /// recipe 1, blueprint 2, kind 9]; daily [video item 0 x500 within daily counter 5 up to 2, item 6 x1 for 10
    /// gold within daily counter 6 up to 1]; weekly [item 7 x1 for 10 gold within weekly counter 1 up to 1].
    /// </summary>
    public static IEnumerable<ShopData> SampleShops() =>
    [
        new ShopData
        {
            Id = 3,
            Nomal =
            {
                new ShopItemData { Type = 0, Id = 5, V = 10, Cons = { new IdAnValue { Id = 0, V = 100 } } },
                new ShopItemData { Type = 1, Cont = new Euip { Id = 1, Lv = 10, Bl = 60, Fids = { 29 }, Flvs = { 40 } } },
                new ShopItemData { Type = 2, Id = 1, V = 1, Cons = { new IdAnValue { Id = 0, V = 50 }, new IdAnValue { Id = 3, V = 2 } } },
                new ShopItemData { Type = 4, Id = 1 },
                new ShopItemData { Type = 5, Id = 2 },
                new ShopItemData { Type = 9, Id = 2 },
            },
            Daily =
            {
                new ShopItemData { Type = 3, Id = 0, V = 500, XdT = 1, XdId = 5, XdV = 2 },
                new ShopItemData { Type = 0, Id = 6, V = 1, Cons = { new IdAnValue { Id = 0, V = 10 } }, XdT = 1, XdId = 6, XdV = 1 },
            },
            Weekly = { new ShopItemData { Type = 0, Id = 7, V = 1, Cons = { new IdAnValue { Id = 0, V = 10 } }, XdT = 2, XdId = 1, XdV = 1 } },
        },
    ];

    /// <summary>The eight digests of a client whose cache matches every table except <paramref name="stale"/>.</summary>
    public IEnumerable<ByteString> Digests(params int[] stale) =>
        Tables.All.Select(t => stale.Contains(t.Id) ? ByteString.Empty : ByteString.CopyFrom(t.Digest));

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A clock that stands still until the test moves it.</summary>
public sealed class SteppedTime : TimeProvider
{
    private long _ticks = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}

/// <summary>A raw TCP client of the game link.</summary>
public sealed class RawClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly TcpClient _tcp = new();
    private readonly FrameCutter _cutter = new();
    private readonly Queue<byte[]> _bodies = new();
    private NetworkStream _stream = null!;

    /// <param name="receiveBuffer">The socket's receive buffer in bytes; 0 keeps the system's.</param>
    public static async Task<RawClient> ConnectAsync(GameServer server, int receiveBuffer = 0)
    {
        var client = new RawClient();
        if (receiveBuffer > 0)
        {
            client._tcp.ReceiveBufferSize = receiveBuffer;
        }
        await client._tcp.ConnectAsync("127.0.0.1", server.Port);
        client._stream = client._tcp.GetStream();
        return client;
    }

    /// <summary>Connects, logs in and reads up to the login reply; returns the record and the table pushes before it.</summary>
    public static Task<(RawClient Client, PlayerData Record, List<Put> Pushes)> LoginAsync(
        TestServer server, string kid = "kid-1", string macKey = "mac-1", IEnumerable<ByteString>? digests = null, int receiveBuffer = 0) =>
        LoginAsync(server.Server, kid, macKey, digests, receiveBuffer);

    /// <inheritdoc cref="LoginAsync(TestServer, string, string, IEnumerable{ByteString}?, int)"/>
    public static async Task<(RawClient Client, PlayerData Record, List<Put> Pushes)> LoginAsync(
        GameServer server, string kid = "kid-1", string macKey = "mac-1", IEnumerable<ByteString>? digests = null, int receiveBuffer = 0)
    {
        RawClient client = await ConnectAsync(server, receiveBuffer);
        await client.SendLoginAsync(kid, macKey, digests ?? Enumerable.Repeat(ByteString.Empty, ServerTables.Count));
        var pushes = new List<Put>();
        while (true)
        {
            Put put = await client.ReceiveAsync();
            if (put.Type == 0)
            {
                Assert.True(put.ID >= 0, "login refused");
                return (client, PlayerData.Parser.ParseFrom(put.Content), pushes);
            }
            pushes.Add(put);
        }
    }

    public Task SendLoginAsync(string kid, string macKey, IEnumerable<ByteString> digests)
    {
        var token = new LoginToken { Kid = kid, MacKey = macKey, ServerId = 1 };
        token.HashList.AddRange(digests);
        return SendAsync(new Put { Type = 0, ID = 0, Content = token.ToByteString() });
    }

    public Task SendAsync(Put put)
    {
        put.MiMa = 7;
        return SendRawAsync(Frame.Encode(put));
    }

    public Task SendAsync(int type, int id, IMessage? body = null) =>
        SendAsync(new Put { Type = type, ID = id, Content = body?.ToByteString() ?? ByteString.Empty });

    public async Task SendRawAsync(byte[] bytes) => await _stream.WriteAsync(bytes);

    /// <summary>The next message from the server; fails when the connection ends first.</summary>
    public async Task<Put> ReceiveAsync() =>
        await TryReceiveAsync() ?? throw new Xunit.Sdk.XunitException("The server closed the connection.");

    /// <summary>The next message, or null when the server closed the connection.</summary>
    public async Task<Put?> TryReceiveAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var buffer = new byte[4096];
        while (_bodies.Count == 0)
        {
            int read;
            try
            {
                read = await _stream.ReadAsync(buffer, timeout.Token);
            }
            catch (IOException)
            {
                return null;
            }
            if (read == 0)
            {
                return null;
            }
            foreach (byte[] body in _cutter.Feed(buffer.AsSpan(0, read)))
            {
                _bodies.Enqueue(body);
            }
        }
        return Put.Parser.ParseFrom(_bodies.Dequeue());
    }

    /// <summary>
    /// Sends the mailbox request as a probe and returns every message that came before its reply: what the
    /// server answered to the requests sent earlier.
    /// </summary>
    public async Task<List<Put>> DrainWithProbeAsync()
    {
        await SendAsync(6, 0);
        var before = new List<Put>();
        while (true)
        {
            Put put = await ReceiveAsync();
            if (put.Type == 6 && put.ID == 0)
            {
                return before;
            }
            before.Add(put);
        }
    }

    public void Dispose() => _tcp.Dispose();
}

/// <summary>
/// A test class with a server and one raw client logged in to it; <see cref="Prepare"/> shapes the player's record
/// before each test.
/// </summary>
public abstract class LoggedInServerTest : IAsyncLifetime
{
    protected TestServer _server = null!;
    protected RawClient _client = null!;
    protected PlayerSession _session = null!;

    public async ValueTask InitializeAsync()
    {
        _server = TestServer.Start();
        (_client, _, _) = await RawClient.LoginAsync(_server);
        _session = _server.Server.Sessions.Single();
        _server.Server.ChangeRecord(_session, Prepare);
    }

    /// <summary>Changes the logged-in player's record before each test.</summary>
    protected abstract void Prepare(PlayerData r);

    /// <summary>The player's record as stored on disk.</summary>
    protected PlayerData StoredRecord => _server.Server.Store.Read(_session.AccountKey!)!;

    /// <summary>Sends a request with an <see cref="Int32Array"/> body and returns the next message.</summary>
    protected async Task<Put> RequestAsync(int type, int id, params int[] body) =>
        await RequestAsync(type, id, new Int32Array { Vl = { body } }.ToByteString());

    /// <summary>Sends a request and returns the next message.</summary>
    protected async Task<Put> RequestAsync(int type, int id, ByteString body)
    {
        await _client.SendAsync(new Put { Type = type, ID = id, Content = body });
        return await _client.ReceiveAsync();
    }

    public async ValueTask DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }
}
