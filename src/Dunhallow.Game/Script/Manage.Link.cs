using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using Dunhallow.Engine;
using Dunhallow.Proto;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The link to the game server: one TCP connection, frames of a 4-byte little-endian length and one
// serialised Put. Threads: the connect attempt and the receive loop run on workers; they only connect,
// read, cut frames, queue actions on this manager's ToDoList and run the drop handling. Everything else is
// main thread. The receive thread of a connection ends when its link drops; the manager's end drops the
// link and joins that thread.
public partial class Manage
{
    /// <summary>Reply code set by the drop handling for a request that was still waiting.</summary>
    public const int NetDropped = -1;

    public const string DropTip = "网络中断，断线重连中...\n<color=red>请检查客户端版本是否正确</color>";
    public const string DropDialog = "您已掉线，请重新登陆";
    public const string ConnectFailTip = "连接失败，断线重连中...";
    public const string ReplyFailTip = "数据错误，请及时更新版本";
    public const float RetrySeconds = 10f;

    /// <summary>The socket of the current connection; every attempt replaces it.</summary>
    public Socket? socket;

    private volatile bool _online;
    private volatile bool _finding;

    /// <summary>The login reply has arrived on the current connection.</summary>
    public bool online { get => _online; set => _online = value; }

    /// <summary>The receive loop runs while this is set.</summary>
    public bool finding { get => _finding; set => _finding = value; }

    /// <summary>Reply code of the request being waited for: 4 waiting, 0 success, other failure.</summary>
    public int netjg;

    public Put? ServerPut;
    public int jszt;
    public Put? ServerJSPut;

    /// <summary>Client code written into every sent message (<see cref="ClientSettings.ClientCode"/>).</summary>
    public int MM;
    public int ServerID;
    public string? TapID;
    public string? Kid;
    public string? MacKey;

    /// <summary>Where the game server is and the client code; the app sets it before the start-up.</summary>
    public ClientSettings? LinkSettings;

    /// <summary>Actions to run on this manager's main thread, in order; its receive loop and drop handling fill it.</summary>
    public readonly ConcurrentQueue<Action> ToDoList = new();

    /// <summary>How long the manager's end waits for the receive thread to finish.</summary>
    public static readonly TimeSpan ThreadStopWait = TimeSpan.FromSeconds(5);


    private readonly object _linkLock = new();
    private readonly object _sendLock = new();
    private LinkConnection? _link;

    /// <summary>The current connection (tests join its receive thread).</summary>
    internal LinkConnection? CurrentLink => Volatile.Read(ref _link);

    // Bumped on the main thread by each drop: a wait that sees it change ends without its success action.
    private int _dropEpoch;

    /// <summary>Most bytes of received messages waiting on <see cref="ToDoList"/>; the receive loop stops reading
    /// (the peer then waits) until the main thread has run them down to half.</summary>
    internal long ReceiveQueueLimit = 32L * 1024 * 1024;

    /// <summary>One connection and its receive loop; dropped at most once.</summary>
    internal sealed class LinkConnection(Socket socket)
    {
        private int _dropped;
        private long _queued;

        public Socket Socket { get; } = socket;

        /// <summary>Set while the bytes queued for the main thread are below the limit.</summary>
        public ManualResetEventSlim Room { get; } = new(true);

        /// <summary>Bytes of this connection's messages still waiting on the main thread.</summary>
        public long Queued => Interlocked.Read(ref _queued);

        public void Add(int bytes) => Interlocked.Add(ref _queued, bytes);

        /// <summary>A message ran; wakes the receive loop once the queue is down to <paramref name="resume"/>.</summary>
        public void Ran(int bytes, long resume)
        {
            if (Interlocked.Add(ref _queued, -bytes) <= resume)
                Room.Set();
        }

        /// <summary>The receive thread of this connection, once started.</summary>
        public Thread? Reader { get; set; }

        public bool Dropped => Volatile.Read(ref _dropped) != 0;

        /// <summary>True for the first caller only.</summary>
        public bool MarkDropped() => Interlocked.Exchange(ref _dropped, 1) == 0;
    }

    private ClientSettings Settings => LinkSettings ??= new ClientSettings();

    /// <summary>
    /// Sends one message: the client code goes into <c>MiMa</c>, the frame goes out whole under one
    /// lock, so frames of different threads never interleave. A failed send is logged and handled as
    /// a drop of the connection it was meant for.
    /// </summary>
    public void GetNet(Put put)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0},{1}", put.Type, put.ID));
        var link = Volatile.Read(ref _link);
        try
        {
            put.MiMa = MM;
            byte[] frame = Frame.Encode(put);
            if (link is null || link.Dropped)
                throw new SocketException((int)SocketError.NotConnected);
            lock (_sendLock)
                link.Socket.Send(frame);
        }
        catch (Exception e)
        {
            finding = false;
            Log.Error("发送失败：" + e.Message);
            if (link is null || !DownNet(link))
                ToDoList.Enqueue(EndWaits);
        }
    }

    /// <summary>
    /// The login step: connect on a worker, then start the receive loop and send the login token.
    /// A failed attempt is retried after <see cref="RetrySeconds"/> of game time, without limit.
    /// </summary>
    public void ServerStar(string? kid, string? mackey, IReadOnlyList<ByteString> Hashs)
    {
        StopStarted(ref _loginRoutine);
        _loginRoutine = StartRoutine(LoginAttempts(kid, mackey, Hashs));
    }

    private RoutineHandle? _loginRoutine;

    private IEnumerator LoginAttempts(string? kid, string? mackey, IReadOnlyList<ByteString> hashs)
    {
        for (int attempt = 0; ; attempt++)
        {
            if (string.IsNullOrEmpty(TapID))
            {
                NewTips("请先登录Tap获取实名认证");
                yield break;
            }
            if (attempt == 0)
                XianShi(PlanCG);
            if (Settings.ServerStarted is { } started)
            {
                if (!started.IsCompleted)
                    yield return started;
                // The app tells the player why and closes.
                if (!started.IsCompletedSuccessfully)
                {
                    _loginRoutine = null;
                    yield break;
                }
            }
            int number = Interlocked.Increment(ref _connectAttempts);
            var connect = Task.Run(() => ServerLink(number));
            yield return connect;
            if (connect.Result is { } link)
            {
                SetImageColor(FieldCanvasTra, "HeadUI/OnLinePoint", new Color(0f, 1f, 0f, 1f));
                var token = new LoginToken { Kid = kid ?? "", MacKey = mackey ?? "", ServerId = ServerID };
                token.HashList.AddRange(hashs);
                link.Reader = new Thread(() => ServerBegin(link)) { IsBackground = true, Name = "ServerBegin" };
                link.Reader.Start();
                GetNet(Messages.Login.Put(token));
                YinCang(PlanCG);
                _loginRoutine = null;
                yield break;
            }
            SetImageColor(FieldCanvasTra, "HeadUI/OnLinePoint", new Color(1f, 1f, 1f, 1f));
            NewTips(ConnectFailTip);
            yield return Routine.Seconds(RetrySeconds);
            YinCang(PlanCG);
        }
    }

    // Counts the login's connection attempts: an attempt that a newer one has replaced (a start again while it was
    // still connecting) must not become the connection, or the newer login would go out on a link nobody reads.
    private int _connectAttempts;

    /// <summary>
    /// One connection attempt, on a worker: a new socket connected to the configured server. On
    /// success it becomes the current connection; a failed socket is disposed at once.
    /// </summary>
    internal LinkConnection? ServerLink() => ServerLink(null);

    /// <param name="attempt">The login attempt's number: once a newer attempt has started, this one closes its
    /// socket and gives null.</param>
    private LinkConnection? ServerLink(int? attempt)
    {
        var settings = Settings;
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            s.Connect(settings.ServerHost, settings.ServerPort);
        }
        catch (Exception e)
        {
            Log.Info("连接失败：" + e.Message);
            s.Dispose();
            return null;
        }
        var link = new LinkConnection(s);
        LinkConnection? previous;
        lock (_linkLock)
        {
            if (attempt is int number && number != Volatile.Read(ref _connectAttempts))
            {
                s.Dispose();
                return null;
            }
            previous = _link;
            _link = link;
            socket = s;
        }
        // One connection at a time: a connection this one replaces (for example one whose start-up was
        // stopped by a re-login) is closed; its receive loop then ends quietly.
        if (previous is not null && previous.MarkDropped())
            CloseQuietly(previous.Socket);
        return link;
    }

    /// <summary>
    /// The receive loop of one connection, on its own thread: reads, cuts frames and queues one
    /// handler per message on <see cref="ToDoList"/>. The peer closing the link, a failed read or a
    /// broken frame ends it through the drop handling.
    /// </summary>
    internal void ServerBegin(LinkConnection link)
    {
        finding = true;
        var cutter = new FrameCutter();
        var buffer = new byte[1 << 20];
        try
        {
            while (finding && !link.Dropped)
            {
                int n = link.Socket.Receive(buffer);
                if (n <= 0)
                {
                    DownNet(link);
                    return;
                }
                foreach (var body in cutter.Feed(buffer.AsSpan(0, n)))
                {
                    // Known here already: the server closes a refused link at once, and the drop clears the queue.
                    if (!online)
                        NoteRefusal(body);
                    link.Add(body.Length);
                    ToDoList.Enqueue(() =>
                    {
                        link.Ran(body.Length, ReceiveQueueLimit / 2);
                        if (!link.Dropped)
                            HandleServerMessage(body);
                    });
                }
                WaitForRoom(link);
            }
        }
        catch (Exception e)
        {
            if (!link.Dropped)
            {
                Log.Error("【报错信息】: " + e.Message);
                Log.Error("【调用栈】: " + e.StackTrace);
            }
            DownNet(link);
        }
    }

    /// <summary>
    /// Leaving the game (the window closes): once the game has started, the position is reported, and the link's
    /// sending side is shut after it, so the server handles the report before it sees the end of the connection.
    /// The socket is closed once the server has closed its side (closing it with unread data could reset the link
    /// before the server has read the report).
    /// </summary>
    public void LeaveGame()
    {
        var link = Volatile.Read(ref _link);
        if (link is null || !link.MarkDropped())
            return;
        finding = false;
        try
        {
            if (online && begin && playerData?.GD is not null)
            {
                var put = PositionReport();
                put.MiMa = MM;
                lock (_sendLock)
                    link.Socket.Send(Frame.Encode(put));
            }
            link.Socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Log.Info("退出时无法报告位置：" + e.Message);
        }
        online = false;
    }

    /// <summary>Holds the receive loop while the main thread is behind by more than the limit (or the link drops).</summary>
    private void WaitForRoom(LinkConnection link)
    {
        if (link.Queued <= ReceiveQueueLimit)
            return;
        link.Room.Reset();
        // A message may have run between the test and the reset.
        while (link.Queued > ReceiveQueueLimit / 2 && !link.Dropped && finding)
            link.Room.Wait(100);
    }

    /// <summary>
    /// Ends the link's threads with this manager: the game is left (<see cref="LeaveGame"/>), the receive loop
    /// stops, the socket closes (which ends a blocked read) and the receive thread and the keep-alive thread are
    /// joined. A link that was left is closed only once its reader has ended, when the server has closed its side
    /// after handling the last reports.
    /// </summary>
    private void StopLinkThreads()
    {
        LeaveGame();
        finding = false;
        online = false;
        var link = Volatile.Read(ref _link);
        if (link is not null && link.MarkDropped())
            CloseQuietly(link.Socket);
        RevConfig?.Stop();
        var reader = link?.Reader;
        if (reader is not null && reader != Thread.CurrentThread && !reader.Join(ThreadStopWait))
            Log.Error("接收线程未能按时结束");
        if (link is not null)
            CloseQuietly(link.Socket);
    }

    /// <summary>The drop handling of the current connection.</summary>
    public void DownNet()
    {
        var link = Volatile.Read(ref _link);
        if (link is not null)
            DownNet(link);
    }

    /// <summary>
    /// The drop handling of one connection, on any thread, at most once per connection. The drop of
    /// a connection that is no longer the current one only closes its own socket. True when this
    /// call ran the drop handling.
    /// </summary>
    internal bool DownNet(LinkConnection link)
    {
        if (!link.MarkDropped())
            return false;
        lock (_linkLock)
        {
            if (!ReferenceEquals(_link, link))
            {
                CloseQuietly(link.Socket);
                return false;
            }
            Log.Info("掉线");
            try
            {
                link.Socket.Close();
            }
            catch (Exception e)
            {
                Log.Info("关闭Socket异常（已断开无需处理）：" + e.Message);
            }
            online = false;
            ToDoList.Clear();
            ToDoList.Enqueue(DropNotice);
        }
        return true;
    }

    private static void CloseQuietly(Socket s)
    {
        try
        {
            s.Close();
        }
        catch (Exception)
        {
            // an old connection: nothing to tell
        }
    }

    /// <summary>On the main thread after a drop: end the waits, tell the player, offer the re-login.</summary>
    private void DropNotice()
    {
        if (RefusedNotice())
            return;
        EndWaits();
        NewTips(DropTip);
        NewConfirm(DropDialog, () =>
        {
            SetActive(StarCanvasTra, true);
            BeginStart(TapID, Kid, MacKey, false);
        }, MoveTaskToBack);
    }

    /// <summary>Ends every wait in flight without its success action and hides the wait panel.</summary>
    private void EndWaits()
    {
        _dropEpoch++;
        if (netjg == 4)
            netjg = NetDropped;
        YinCang(PlanCG);
    }

    /// <summary>
    /// Sends <paramref name="put"/> and waits for the reply code; 0 runs <paramref name="ua"/>, any
    /// other code shows <see cref="ReplyFailTip"/>. A drop ends the wait silently.
    /// </summary>
    public IEnumerator ServerAction(Put put, Action ua)
    {
        XianShi(PlanCG);
        try
        {
            netjg = 4;
            int epoch = _dropEpoch;
            GetNet(put);
            while (netjg == 4 && epoch == _dropEpoch)
                yield return null;
            if (epoch != _dropEpoch)
                yield break;
            if (netjg == 0)
                ua();
            else
                NewTips(ReplyFailTip);
        }
        finally
        {
            YinCang(PlanCG);
        }
    }

    /// <summary>
    /// A screen's own wait: shows the wait panel, sends <paramref name="put"/> and polls the reply code;
    /// <paramref name="accepted"/> runs on 0, <paramref name="refused"/> on any other code. The panel is hidden
    /// whatever the reply. Run it from the screen, so that it ends with the screen.
    /// </summary>
    public IEnumerator OwnWait(Put put, Action accepted, Action? refused = null)
    {
        XianShi(PlanCG);
        try
        {
            netjg = 4;
            GetNet(put);
            yield return WhilePending();
            if (netjg == 0)
                accepted();
            else
                refused?.Invoke();
        }
        finally
        {
            YinCang(PlanCG);
        }
    }

    /// <summary>Waits frame by frame while a request is out (<c>netjg</c> 4); the poll of <see cref="OwnWait"/>.</summary>
    public IEnumerator WhilePending()
    {
        while (netjg == 4)
            yield return null;
    }

    /// <summary>Runs <see cref="ServerAction"/> on the manager, which lives for the whole run.</summary>
    public void ServerActionStar(Put put, Action ua) => StartRoutine(ServerAction(put, ua));

    /// <summary>The same with a new, empty-bodied <c>Put</c> of that type and ID.</summary>
    public void ServerActionStar(int type, int id, Action ua) =>
        ServerActionStar(new Put { Type = type, ID = id }, ua);

    /// <summary>The same with an empty-bodied envelope of <paramref name="message"/>.</summary>
    public void ServerActionStar(CatalogueEntry message, Action ua) => ServerActionStar(message.Put(), ua);

    /// <summary>
    /// Waits while the reply code is 4; true when a reply released it, false when a drop ended it.
    /// </summary>
    private IEnumerator WaitReply(Action<bool> done)
    {
        int epoch = _dropEpoch;
        while (netjg == 4 && epoch == _dropEpoch)
            yield return null;
        done(epoch == _dropEpoch);
    }

    /// <summary>Stops a routine this manager started, if it still runs.</summary>
    private static void StopStarted(ref RoutineHandle? handle)
    {
        handle?.Stop();
        handle = null;
    }

    /// <summary>False for a missing or unconnected socket, or one whose peer has closed it.</summary>
    public static bool IsSocketConnected(Socket? s)
    {
        if (s is null || !s.Connected)
            return false;
        try
        {
            return !(s.Poll(1000, SelectMode.SelectRead) && s.Available == 0);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Sends a change list (3/1). Nothing in the game calls it.</summary>
    public void ChangeServerData(OnlinChane oc) =>
        GetNet(Messages.ChangeList.Put(oc));
}
