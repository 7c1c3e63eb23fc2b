using System.Net;
using System.Net.Sockets;
using Dunhallow.Proto;
using Dunhallow.Server.Handlers;
using Dunhallow.Server.Storage;
using Dunhallow.Server.Tables;
using Google.Protobuf;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using TestGoogleProtoBuff;

namespace Dunhallow.Server;

/// <summary>
/// The local game server: one TCP connection per client, a receive loop per connection that cuts frames
/// and runs the request handlers one at a time, the player records on disk, the clock ticker and the
/// data-table pushes at login. Tests drive it through the hooks at the end of the class.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>Bytes asked for per socket read.</summary>
    private const int ReadSize = 64 * 1024;

    private readonly ServerOptions _options;
    private readonly ILogger _log;
    private readonly Func<LoginToken, string?> _verify;
    private readonly Lock _sessionsGate = new();
    private readonly Dictionary<int, PlayerSession> _sessions = [];
    private readonly Dictionary<string, PlayerSession> _online = new(StringComparer.Ordinal);
    private readonly List<Task> _loops = [];
    private readonly Lock _hooksGate = new();
    // One drop check at a time (the watch loop's and a caller's): a connection is dropped and logged once.
    private readonly Lock _dropGate = new();
    private readonly List<(Func<PlayerSession, Put?, bool> Match, TaskCompletionSource<(PlayerSession, Put?)> Done)> _waiters = [];
    private readonly Dictionary<(int Type, int Id), Queue<Func<PlayerSession, Put, IReadOnlyList<Put>>>> _scripted = [];
    private readonly CancellationTokenSource _stopping = new();
    private TcpListener? _listener;
    private Task? _acceptLoop;
    private Task? _ticker;
    private Task? _watch;
    private int _nextConnection;
    private long _bufferedBytes;

    public GameServer(ServerOptions options)
    {
        _options = options;
        _log = options.Logger ?? NullLogger.Instance;
        _verify = options.Verifier ?? LoginVerifiers.FromKeyId;
        ContentRoot = options.ContentDir ?? ContentLocator.Find();
        Tables = options.Tables ?? ServerTables.Load(ContentRoot is null ? null : Path.Combine(ContentRoot, "Server"), Log);
        Sizes = options.Sizes ?? ContentSizes.Read(ContentRoot, Log);
        Store = new PlayerStore(options.DataDir, options.BeforeRecordRename);
        Time = options.Time ?? TimeProvider.System;
        Clock = options.ClockStart is int start ? new GameClock(start) : GameClock.FromWallClock(Time.GetLocalNow().DateTime);
        CoreHandlers.Register(Handlers, NameRules.Load(ContentRoot));
        GiftHandlers.Register(Handlers);
        TaskHandlers.Register(Handlers, new TaskEngine(new TaskBook(ContentRoot, Log)), new MapScriptBook(ContentRoot, Log));
        CurrencyHandlers.Register(Handlers);
        GatheringHandlers.Register(Handlers, new GatheringBook(ContentRoot, Log));
        LootUpgradeHandlers.Register(Handlers);
        MailHandlers.Register(Handlers);
        CraftHandlers.Register(Handlers, new CraftHandlers(CraftHandlers.Load(ContentRoot, Log)));
        FollowerHandlers.Register(Handlers);
        EquipHandlers.Register(Handlers);
        Workshop = new WorkshopHandlers([.. WorkshopHandlers.LoadOffers(ContentRoot, Log)]);
        WorkshopHandlers.Register(Handlers, Workshop);
        MapEventHandlers.Register(Handlers, new MapScriptBook(ContentRoot, Log));
        BattleHandlers.Register(Handlers, new BattleHandlers(new TaskEngine(new TaskBook(ContentRoot, Log)), BattleBook.Load(ContentRoot, Log)));
        TavernHandlers.Register(Handlers, new TavernHandlers());
        ShopHandlers.Register(Handlers, options.Shops ?? ShopBook.Load(ContentRoot, Log));
        EventHandlers.Register(Handlers, new EventHandlers(RankedSample.Defaults));
    }

    /// <summary>The content root in use, or null when none was found.</summary>
    public string? ContentRoot { get; }

    /// <summary>The workshop's handlers, with the artisans' enchantment offers.</summary>
    public WorkshopHandlers Workshop { get; }

    public ServerTables Tables { get; }

    public ContentSizes Sizes { get; }

    public PlayerStore Store { get; }

    public GameClock Clock { get; }

    /// <summary>The wall clock of the server's day.</summary>
    public TimeProvider Time { get; }

    /// <summary>The request handlers; later work registers its own before <see cref="Start"/> (the table is not
    /// guarded for changes while requests run).</summary>
    public HandlerTable Handlers { get; } = new();

    /// <summary>The port listened on (the real one when the options asked for 0).</summary>
    public int Port { get; private set; }

    /// <summary>Starts listening, accepting and ticking.</summary>
    public void Start()
    {
        if (_listener is not null)
        {
            throw new InvalidOperationException("Already started.");
        }
        _listener = _options.Listener ?? new TcpListener(_options.Address, _options.Port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Log($"服务器启动 {_options.Address}:{Port}, 数据 {Store.Folder}, 内容 {ContentRoot ?? "-"}");
        if (_options.Verifier is null && !IPAddress.IsLoopback(_options.Address))
        {
            Log("警告：没有登录校验，任何能连上的人都能以任一账号登录；只应在本机回环地址上这样运行");
        }
        if (Store.CountOldFormat() is int old and > 0)
        {
            Log($"有 {old} 个旧格式存档；按旧的会话密钥归档的存档已无法由账号找到，文件保留不动");
        }
        if (Store.LeftoversRemoved > 0)
        {
            Log($"删除了 {Store.LeftoversRemoved} 个中断写入留下的临时文件");
        }
        _acceptLoop = AcceptLoopAsync(_listener);
        if (_options.TickInterval > TimeSpan.Zero)
        {
            _ticker = TickLoopAsync(_options.TickInterval);
        }
        _watch = WatchLoopAsync();
    }

    /// <summary>
    /// Stops listening, then gives the connections up to <paramref name="drain"/> to end by themselves (a client that
    /// sends its last reports and closes has them handled), then stops as <see cref="StopAsync()"/>.
    /// </summary>
    public async Task StopAsync(TimeSpan drain)
    {
        _listener?.Stop();
        Task[] loops;
        lock (_sessionsGate)
        {
            loops = [.. _loops];
        }
        try
        {
            await Task.WhenAll(loops).WaitAsync(drain).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
        }
        await StopAsync().ConfigureAwait(false);
    }

    /// <summary>Stops listening, closes every connection and waits for the loops to end.</summary>
    public async Task StopAsync()
    {
        if (_stopping.IsCancellationRequested)
        {
            return;
        }
        _stopping.Cancel();
        _listener?.Stop();
        PlayerSession[] sessions;
        lock (_sessionsGate)
        {
            sessions = [.. _sessions.Values];
        }
        foreach (PlayerSession session in sessions)
        {
            session.Close();
        }
        var pending = new List<Task>();
        if (_acceptLoop is not null)
        {
            pending.Add(_acceptLoop);
        }
        if (_ticker is not null)
        {
            pending.Add(_ticker);
        }
        if (_watch is not null)
        {
            pending.Add(_watch);
        }
        lock (_sessionsGate)
        {
            pending.AddRange(_loops);
        }
        pending.AddRange(sessions.Select(s => s.Writer));
        await Task.WhenAll(pending).ConfigureAwait(false);
        lock (_hooksGate)
        {
            foreach (var waiter in _waiters)
            {
                waiter.Done.TrySetCanceled();
            }
            _waiters.Clear();
        }
        if (_acceptLoop is not null)
        {
            Log("服务器停止");
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    internal void Log(string line) => Write(LogLevel.Information, line);

    /// <summary>A line about one request: Debug, off unless asked for.</summary>
    internal void Debug(string line) => Write(LogLevel.Debug, line);

    internal void Error(string line) => Write(LogLevel.Error, line);

    private void Write(LogLevel level, string line)
    {
        if (_log.IsEnabled(level))
        {
            _log.Log(level, default, "[server] " + line, null, static (m, _) => m);
        }
    }

    private async Task AcceptLoopAsync(TcpListener listener)
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            client.NoDelay = true;
            EndPoint? remote = client.Client.RemoteEndPoint;
            if (_options.SocketSendBuffer > 0)
            {
                client.SendBufferSize = _options.SocketSendBuffer;
            }
            var session = new PlayerSession(Interlocked.Increment(ref _nextConnection), client, Time, Log, _options.SendQueueLimit);
            lock (_sessionsGate)
            {
                if (_sessions.Count >= _options.MaxConnections)
                {
                    Log($"{session.Describe()} 连接数已达上限 {_options.MaxConnections}，拒绝 {remote}");
                    session.Close();
                    continue;
                }
                _sessions[session.ConnectionId] = session;
                _loops.RemoveAll(t => t.IsCompleted);
                // A thread of its own: the handlers' saves block on the disk, and a pool thread per player
                // would hold the pool's other work back while it grows.
                _loops.Add(Task.Factory.StartNew(() => ReceiveLoop(session), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
            }
            Log($"{session.Describe()} 连接 {remote}");
        }
    }

    /// <summary>
    /// The only reader of a connection. A broken frame (negative or oversized length) or an envelope that
    /// does not parse ends this connection only; nothing escapes to the server.
    /// </summary>
    private void ReceiveLoop(PlayerSession session)
    {
        var cutter = new FrameCutter();
        var buffer = new byte[ReadSize];
        var bodies = new List<byte[]>();
        int reserved = 0;
        try
        {
            while (!session.IsClosed)
            {
                int read = Read(session.Stream, buffer);
                if (read <= 0)
                {
                    Log($"{session.Describe()} 断开");
                    return;
                }
                bodies.Clear();
                cutter.Feed(buffer.AsSpan(0, read), bodies);
                long total = Interlocked.Add(ref _bufferedBytes, cutter.ReservedBytes - reserved);
                reserved = cutter.ReservedBytes;
                if (total > _options.MaxBufferedBytes && reserved > 0)
                {
                    Log($"{session.Describe()} 未完成的帧共占 {total} 字节，超过上限，断开连接");
                    return;
                }
                foreach (byte[] body in bodies)
                {
                    Put put;
                    try
                    {
                        put = Envelope.Parse(body);
                    }
                    catch (InvalidProtocolBufferException ex)
                    {
                        Log($"{session.Describe()} 无法解析的消息，断开连接: {ex.Message}");
                        return;
                    }
                    Handle(session, put);
                    if (session.IsClosed)
                    {
                        return;
                    }
                }
            }
        }
        catch (FrameException ex)
        {
            Log($"{session.Describe()} 帧错误，断开连接: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            // The connection went away.
        }
        catch (Exception ex)
        {
            Error($"{session.Describe()} 接收循环错误，断开连接: {ex}");
        }
        finally
        {
            Interlocked.Add(ref _bufferedBytes, -reserved);
            session.Close();
            lock (_sessionsGate)
            {
                _sessions.Remove(session.ConnectionId);
                if (session.AccountKey is string key && _online.TryGetValue(key, out PlayerSession? current) && current == session)
                {
                    _online.Remove(key);
                }
            }
        }
    }

    /// <summary>
    /// One read, waited for on the receive loop's own thread through the stream's asynchronous path. The session's
    /// writer writes asynchronously, which puts the socket into non-blocking mode at its first write; a synchronous
    /// read racing that switch fails at once with a spurious time-out, and the connection was lost (typically right
    /// after a login, when the first write and the next read start together).
    /// </summary>
    private static int Read(NetworkStream stream, byte[] buffer)
    {
        ValueTask<int> read = stream.ReadAsync(buffer);
        return read.IsCompletedSuccessfully ? read.Result : read.AsTask().GetAwaiter().GetResult();
    }

    private void Handle(PlayerSession session, Put request)
    {
        Debug($"{session.Describe()} 收到 {request.Type},{request.ID}");
        IReadOnlyList<Put> replies;
        bool wasLoggedIn = session.IsLoggedIn;
        if (request.Type == Family.Login)
        {
            replies = Login(session, request);
        }
        else if (!session.IsLoggedIn)
        {
            Log($"{session.Describe()} 未登录的请求 {request.Type},{request.ID}，忽略");
            replies = [];
        }
        else if (session.IsSuperseded)
        {
            replies = [];
        }
        else if (TakeScripted(request) is { } script)
        {
            replies = script(session, request);
        }
        else
        {
            replies = Dispatch(session, request);
        }
        // An accepted login becomes visible just before its reply is written, while the session's sends are
        // held: a tick or push can then only follow the login reply, and whoever reads the reply finds the
        // player logged in.
        session.SendAll(replies, beforeLast: () =>
        {
            if (session.PendingRecord is PlayerData loggedIn)
            {
                session.Record = loggedIn;
                session.PendingRecord = null;
            }
        });
        if (!wasLoggedIn && session.IsLoggedIn)
        {
            Notify(session, null);
        }
        Notify(session, request);
    }

    /// <summary>Runs the pair's handler under the session's lock, with the reply policy of <see cref="HandlerTable"/>.</summary>
    private IReadOnlyList<Put> Dispatch(PlayerSession session, Put request)
    {
        bool expects = ReplyPolicy.ExpectsReply(request);
        IReadOnlyList<Put> failure = expects ? [ReplyPolicy.Failure(request.Type)] : [];
        if (!ReplyPolicy.IsKnown(request.Type, request.ID))
        {
            Log($"{session.Describe()} 未知请求 {request.Type},{request.ID}，不回复");
            return [];
        }
        if (!Handlers.TryGet(request, out RequestHandler handler))
        {
            Log($"{session.Describe()} 未处理的请求 {request.Type},{request.ID}，" + (expects ? "回复失败" : "不回复"));
            return failure;
        }
        lock (session.Gate)
        {
            if (!IsCurrent(session))
            {
                return [];
            }
            RollDay(session);
            var context = new RequestContext(this, session, request);
            try
            {
                handler(context);
                if (context.Changed)
                {
                    SaveCurrent(session);
                }
                IReadOnlyList<Put> replies = expects || context.Replies.Count == 0 ? context.Replies : Unasked(session, request);
                return context.Pushes.Count == 0 ? replies : [.. context.Pushes, .. replies];
            }
            catch (RequestRejectedException ex)
            {
                Log($"{session.Describe()} 拒绝 {request.Type},{request.ID}: {ex.Message}");
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Log($"{session.Describe()} {request.Type},{request.ID} 的存档写入失败: {ex.GetType().Name}: {ex.Message}");
            }
            catch (Exception ex)
            {
                Error($"{session.Describe()} 处理 {request.Type},{request.ID} 出错: {ex}");
            }
            RollBack(session);
            return failure;
        }
    }

    private static bool IsWriteFailure(Exception ex) => ex is IOException or UnauthorizedAccessException or StaleSessionException;

    /// <summary>Whether the session is still the one its account is logged in on.</summary>
    private bool IsCurrent(PlayerSession session)
    {
        if (session.IsSuperseded)
        {
            return false;
        }
        lock (_sessionsGate)
        {
            return session.AccountKey is string key && _online.TryGetValue(key, out PlayerSession? current) && current == session;
        }
    }

    /// <summary>Stores the session's record (under its lock), unless another session has taken the account over.</summary>
    private void SaveCurrent(PlayerSession session)
    {
        if (!IsCurrent(session))
        {
            throw new StaleSessionException();
        }
        session.SavedBody = Store.Save(session.AccountKey!, session.Record!);
    }

    /// <summary>Puts the record back as it was last stored: every change before the failed one was saved.</summary>
    private static void RollBack(PlayerSession session) =>
        session.Record = PlayerData.Parser.ParseFrom(session.SavedBody ?? throw new InvalidOperationException("No stored record to go back to."));

    private sealed class StaleSessionException() : IOException("the account has logged in on another connection");

    /// <summary>Starts the new day of a logged-in record when its day has ended, and stores it. Call under the session's lock.</summary>
    private void RollDay(PlayerSession session)
    {
        if (session.Record is PlayerData record && ServerDay.Roll(record.GD, Time.GetLocalNow()))
        {
            try
            {
                SaveCurrent(session);
            }
            catch (Exception ex) when (IsWriteFailure(ex))
            {
                Log($"{session.Describe()} 新的一天存档失败: {ex.Message}");
            }
        }
    }

    private IReadOnlyList<Put> Unasked(PlayerSession session, Put request)
    {
        Log($"{session.Describe()} {request.Type},{request.ID} 是无需回复的报告，丢弃处理器的回复");
        return [];
    }

    /// <summary>
    /// 0/0: checks the token with the verifier, opens or creates the record of the account it names, pushes
    /// every table whose digest differs and then sends the login reply (ID = the clock). A refused login gets
    /// ID -1 and the connection is closed.
    /// </summary>
    private IReadOnlyList<Put> Login(PlayerSession session, Put request)
    {
        if (session.IsLoggedIn)
        {
            Log($"{session.Describe()} 重复登录，忽略");
            return [];
        }
        LoginToken token;
        try
        {
            token = LoginToken.Parser.ParseFrom(request.Content);
        }
        catch (InvalidProtocolBufferException)
        {
            return Refuse(session, "令牌无法解析");
        }
        if (token.Kid.Length == 0 || token.MacKey.Length == 0)
        {
            return Refuse(session, "令牌为空");
        }
        string? account;
        try
        {
            account = _verify(token);
        }
        catch (Exception ex)
        {
            // Only the kind: a verifier's message might quote the token.
            Log($"{session.Describe()} 登录校验出错: {ex.GetType().Name}");
            account = null;
        }
        if (string.IsNullOrEmpty(account))
        {
            return Refuse(session, "令牌无效");
        }
        // The account moves to this connection before its record is opened: the old connection handles
        // nothing more, and its save in flight (under its lock) ends before the record is read.
        string accountKey = PlayerStore.AccountKeyOf(token.ServerId, account);
        PlayerSession? previous;
        lock (_sessionsGate)
        {
            _online.TryGetValue(accountKey, out previous);
            _online[accountKey] = session;
            session.AccountKey = accountKey;
        }
        if (previous is not null && previous != session)
        {
            previous.Supersede();
            lock (previous.Gate)
            {
            }
            Log($"{previous.Describe()} 同一账号在别处登录，断开");
            _ = previous.SendLastAsync(Messages.DisconnectOrder.At(0));
        }
        OpenResult opened;
        byte[] body;
        lock (session.Gate)
        {
            try
            {
                opened = Store.Open(token.ServerId, account, id => PlayerRecords.CreateFirstRun(id, Tables, Sizes, _options.StarterBag));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Refuse(session, $"存档无法写入: {ex.GetType().Name}: {ex.Message}");
            }
            if (opened.Record is not PlayerData opening)
            {
                return Refuse(session, $"存档无法读取或已损坏，文件保留不动（上一份完好的存档: {Path.GetFileName(Store.PathOf(accountKey))}{PlayerStore.BackupSuffix}）");
            }
            // An unchanged record is sent and kept as it was stored, without serialising it again.
            bool repaired = PlayerRecords.Repair(opening, Tables, Sizes);
            repaired |= ServerDay.Roll(opening.GD, Time.GetLocalNow());
            body = repaired || !opened.Current ? opening.ToByteArray() : opened.Body;
            if (repaired || !opened.Current)
            {
                try
                {
                    Store.Save(accountKey, body);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    return Refuse(session, $"存档无法写入: {ex.GetType().Name}: {ex.Message}");
                }
            }
            session.SavedBody = body;
        }
        PlayerData record = opened.Record;

        var replies = new List<Put>();
        foreach (ServerTable table in Tables.All)
        {
            ReadOnlySpan<byte> digest = table.Id < token.HashList.Count ? token.HashList[table.Id].Span : [];
            if (!table.Matches(digest))
            {
                replies.Add(MessageCatalogue.DataTable(table.Id).Put(ByteString.CopyFrom(table.Bytes)));
            }
        }
        replies.Add(Messages.LoginReply.At(Clock.Value, UnsafeByteOperations.UnsafeWrap(body)));
        // The session counts as logged in (ticks, pushes, requests) once the login reply is on its way.
        session.PendingRecord = record;
        Log($"{session.Describe()} 登录 ({(opened.Status == OpenStatus.Created ? "新玩家" : "已有存档")}), 推送数据表 {replies.Count - 1}");
        return replies;
    }

    private IReadOnlyList<Put> Refuse(PlayerSession session, string reason)
    {
        Log($"{session.Describe()} 拒绝登录: {reason}");
        _ = session.SendLastAsync(ReplyPolicy.Failure(0));
        return [];
    }

    private async Task TickLoopAsync(TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                await TickNowAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Once a second, drops the connections that stayed too long without a login or whose peer stopped reading.</summary>
    private async Task WatchLoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
            {
                DropIdleNow();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Drops every connection without a login for longer than the login patience and every one whose queued
    /// messages saw nothing written for longer than the send patience.</summary>
    /// <returns>How many were dropped.</returns>
    public int DropIdleNow()
    {
        PlayerSession[] sessions;
        lock (_sessionsGate)
        {
            sessions = [.. _sessions.Values];
        }
        DateTimeOffset now = Time.GetUtcNow();
        int dropped = 0;
        lock (_dropGate)
        {
            foreach (PlayerSession session in sessions.Where(s => !s.IsClosed))
            {
                if (session.AccountKey is null && now - session.ConnectedAt > _options.LoginPatience)
                {
                    Log($"{session.Describe()} {_options.LoginPatience.TotalSeconds:0} 秒内没有登录，断开");
                }
                else if (session.IsStalled(_options.SendPatience))
                {
                    Log($"{session.Describe()} 对端 {_options.SendPatience.TotalSeconds:0} 秒没有读取，断开");
                }
                else
                {
                    continue;
                }
                session.Close();
                dropped++;
            }
        }
        return dropped;
    }

    private PlayerSession[] LoggedIn()
    {
        lock (_sessionsGate)
        {
            return [.. _sessions.Values.Where(s => s.IsLoggedIn && !s.IsClosed)];
        }
    }

    // ---- Hooks for tests and tools -------------------------------------------------------------------------

    /// <summary>Bytes held for unfinished frames across all connections.</summary>
    public long BufferedBytes => Interlocked.Read(ref _bufferedBytes);

    /// <summary>The logged-in connections.</summary>
    public IReadOnlyList<PlayerSession> Sessions => LoggedIn();

    /// <summary>The connection of a logged-in player, or null.</summary>
    public PlayerSession? FindPlayer(int playerId) => LoggedIn().FirstOrDefault(s => s.PlayerId == playerId);

    /// <summary>
    /// Moves the clock one tick and queues it (type 10, one byte) for every logged-in player, replacing a tick still
    /// waiting for a slow reader; the records of a day that has ended start their new day (the clients see it at
    /// their next login).
    /// </summary>
    /// <returns>The new clock value.</returns>
    public Task<int> TickNowAsync()
    {
        foreach (PlayerSession session in LoggedIn())
        {
            lock (session.Gate)
            {
                RollDay(session);
            }
        }
        int value = Clock.Advance(Time.GetUtcNow());
        var tick = Messages.ClockTick.At(0, Bodies.OneByte(value));
        foreach (PlayerSession session in LoggedIn())
        {
            session.SendTick(tick);
        }
        return Task.FromResult(value);
    }

    /// <summary>Queues a message for a player, as it is. False when the connection is gone.</summary>
    public Task<bool> PushAsync(PlayerSession session, Put put) => session.SendAsync(put);

    /// <summary>Queues a message for every logged-in player.</summary>
    public Task PushToAllAsync(Put put) => Task.WhenAll(LoggedIn().Select(s => s.SendAsync(put)));

    /// <summary>Sends the disconnect order (type 8) and closes the connection once it is written; completes then.</summary>
    public Task DisconnectAsync(PlayerSession session) => session.SendLastAsync(Messages.DisconnectOrder.At(0));

    /// <summary>Grants one item (13/0 [item id, amount]) and adds it to the stored record.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such item, or an amount below 1 or one that overflows.</exception>
    public Task<bool> GrantItemAsync(PlayerSession session, int itemId, int amount)
    {
        ChangeRecord(session, record =>
        {
            var items = record.GD.OtherData[0].Vl;
            if (itemId < 0 || itemId >= items.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(itemId), itemId, "No such item.");
            }
            if (amount < 1 || items[itemId] > int.MaxValue - amount)
            {
                throw new ArgumentOutOfRangeException(nameof(amount), amount, "Amount below 1 or overflowing.");
            }
            items[itemId] += amount;
        });
        lock (session.Gate)
        {
            // The client counts the grant for its item goals and reports it: the server's goals may take it too.
            ItemGoals.Of(session).Granted(itemId, amount);
        }
        return session.SendAsync(Messages.ItemGrant.Put(new Int32Array { Vl = { itemId, amount } }));
    }

    /// <summary>Grants processing materials (13/1: entry i goes to item 23 + i) and adds them to the stored record.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An entry names no item, or an amount is negative or overflows.</exception>
    public Task<bool> GrantMaterialsAsync(PlayerSession session, IReadOnlyList<int> amounts)
    {
        ChangeRecord(session, record =>
        {
            var items = record.GD.OtherData[0].Vl;
            if (Records.FirstMaterial + amounts.Count > items.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(amounts), amounts.Count, "More materials than items.");
            }
            for (int i = 0; i < amounts.Count; i++)
            {
                if (amounts[i] < 0 || items[Records.FirstMaterial + i] > int.MaxValue - amounts[i])
                {
                    throw new ArgumentOutOfRangeException(nameof(amounts), amounts[i], "Amount negative or overflowing.");
                }
            }
            for (int i = 0; i < amounts.Count; i++)
            {
                items[Records.FirstMaterial + i] += amounts[i];
            }
        });
        return session.SendAsync(Messages.MaterialGrants.Put(new Int32Array { Vl = { amounts } }));
    }

    /// <summary>Changes a logged-in player's record under its lock and stores it; a throwing change leaves it as it was.</summary>
    public void ChangeRecord(PlayerSession session, Action<PlayerData> change)
    {
        lock (session.Gate)
        {
            PlayerData record = session.Record ?? throw new InvalidOperationException("Not logged in.");
            try
            {
                change(record);
                SaveCurrent(session);
            }
            catch
            {
                RollBack(session);
                throw;
            }
        }
    }

    /// <summary>Answers the next request of (type, id) with these replies instead of its handler.</summary>
    public void ScriptReply(int type, int id, params Put[] replies) => ScriptReply(type, id, (_, _) => replies);

    /// <summary>Answers the next request of (type, id) with the replies that <paramref name="reply"/> builds.</summary>
    public void ScriptReply(int type, int id, Func<PlayerSession, Put, IReadOnlyList<Put>> reply)
    {
        lock (_hooksGate)
        {
            if (!_scripted.TryGetValue((type, id), out var queue))
            {
                _scripted[(type, id)] = queue = new();
            }
            queue.Enqueue(reply);
        }
    }

    /// <summary>Completes when a client has logged in (after its login reply is sent), from now on.</summary>
    public async Task<PlayerSession> WaitForLoginAsync(CancellationToken cancellationToken = default) =>
        (await Wait((_, request) => request is null, cancellationToken).ConfigureAwait(false)).Session;

    /// <summary>Completes when a request of (type, id) has been handled and answered, from now on.</summary>
    public async Task<Put> WaitForRequestAsync(int type, int id, CancellationToken cancellationToken = default) =>
        (await Wait((_, request) => request is not null && request.Type == type && request.ID == id, cancellationToken).ConfigureAwait(false)).Request!;

    private async Task<(PlayerSession Session, Put? Request)> Wait(Func<PlayerSession, Put?, bool> match, CancellationToken cancellationToken)
    {
        var done = new TaskCompletionSource<(PlayerSession, Put?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_hooksGate)
        {
            _waiters.Add((match, done));
        }
        using (cancellationToken.Register(() => done.TrySetCanceled(cancellationToken)))
        {
            try
            {
                return await done.Task.ConfigureAwait(false);
            }
            finally
            {
                lock (_hooksGate)
                {
                    _waiters.RemoveAll(w => w.Done == done);
                }
            }
        }
    }

    private void Notify(PlayerSession session, Put? request)
    {
        lock (_hooksGate)
        {
            foreach (var waiter in _waiters.Where(w => w.Match(session, request)).ToList())
            {
                waiter.Done.TrySetResult((session, request));
                _waiters.Remove(waiter);
            }
        }
    }

    private Func<PlayerSession, Put, IReadOnlyList<Put>>? TakeScripted(Put request)
    {
        lock (_hooksGate)
        {
            return _scripted.TryGetValue((request.Type, request.ID), out var queue) && queue.TryDequeue(out var script) ? script : null;
        }
    }
}
