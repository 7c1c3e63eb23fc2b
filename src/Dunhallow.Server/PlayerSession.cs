using System.Net.Sockets;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Server;

/// <summary>
/// One client connection. Its receive loop (in <see cref="GameServer"/>) is the only reader; everything sent
/// goes through a bounded outgoing queue that one writer of its own empties, whole frames in order, so no
/// sender ever waits on this peer. A clock tick still waiting in the queue is replaced by a newer one.
/// </summary>
public sealed class PlayerSession
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly CancellationTokenSource _closed = new();
    private readonly TimeProvider _time;
    private readonly Action<string> _log;
    private readonly long _queueLimit;
    private readonly Lock _queueGate = new();
    private readonly Queue<Outgoing> _queue = new();
    private Outgoing? _pendingTick;
    private long _queuedBytes;
    private bool _writing;
    // The frame being written, once its write had to wait for the peer; null while it is handed to the socket.
    private Task? _waitingWrite;
    private DateTimeOffset _progressAt;
    private TaskCompletionSource? _wake;
    private volatile bool _superseded;

    internal PlayerSession(int connectionId, TcpClient client, TimeProvider time, Action<string> log, long queueLimit)
    {
        ConnectionId = connectionId;
        _client = client;
        _stream = client.GetStream();
        _time = time;
        _log = log;
        _queueLimit = queueLimit;
        ConnectedAt = time.GetUtcNow();
        _progressAt = ConnectedAt;
        Writer = Task.Run(WriteLoopAsync);
    }

    /// <summary>Number of the connection, counted from 1 per server run.</summary>
    public int ConnectionId { get; }

    /// <summary>The account's storage key, set by the login.</summary>
    public string? AccountKey { get; internal set; }

    /// <summary>The player's record while logged in. Change it only under <see cref="Gate"/>.</summary>
    public PlayerData? Record { get; internal set; }

    /// <summary>The record between the login's acceptance and the sending of the login reply.</summary>
    internal PlayerData? PendingRecord { get; set; }

    /// <summary>The stored bytes of <see cref="Record"/> as it was after its last save (or as it was opened).</summary>
    internal byte[]? SavedBody { get; set; }

    /// <summary>The player number, or null before the login.</summary>
    public int? PlayerId => Record?.GD.PlayerID;

    public bool IsLoggedIn => Record is not null;

    /// <summary>What this session's record gained for its item goals; see <see cref="Handlers.ItemGoals.Of"/>.</summary>
    internal Handlers.ItemGoals? ItemGoals { get; set; }

    /// <summary>The gathering spots of the map this session stands on; see <see cref="Handlers.SpotTimers.Of"/>.</summary>
    internal Handlers.SpotTimers? SpotTimers { get; set; }

    /// <summary>Guards the record: handlers, pushes that change it and the save run under it.</summary>
    public Lock Gate { get; } = new();

    public bool IsClosed => _closed.IsCancellationRequested;

    /// <summary>True once the account logged in on another connection: this one handles and saves nothing more.</summary>
    public bool IsSuperseded => _superseded;

    internal DateTimeOffset ConnectedAt { get; }

    internal NetworkStream Stream => _stream;

    /// <summary>The writer's loop; ends when the connection closes.</summary>
    internal Task Writer { get; }

    internal void Supersede() => _superseded = true;

    /// <summary>
    /// Queues <paramref name="puts"/> in order with no other message between them; <paramref name="beforeLast"/>
    /// runs just before the last one is queued (also when there is none). False when the connection is gone.
    /// </summary>
    internal bool SendAll(IReadOnlyList<Put> puts, Action beforeLast)
    {
        var frames = new byte[puts.Count][];
        for (int i = 0; i < puts.Count; i++)
        {
            frames[i] = Frame.Encode(puts[i]);
        }
        lock (_queueGate)
        {
            if (IsClosed)
            {
                return false;
            }
            beforeLast();
            foreach (byte[] frame in frames)
            {
                if (!EnqueueLocked(new Outgoing(frame, CloseAfter: false)))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Queues one message as one frame. False when the connection is gone.</summary>
    public Task<bool> SendAsync(Put put)
    {
        var entry = new Outgoing(Frame.Encode(put), CloseAfter: false);
        lock (_queueGate)
        {
            return Task.FromResult(!IsClosed && EnqueueLocked(entry));
        }
    }

    /// <summary>Queues a clock tick, replacing one that is still waiting to be written.</summary>
    internal bool SendTick(Put tick)
    {
        byte[] frame = Frame.Encode(tick);
        lock (_queueGate)
        {
            if (IsClosed)
            {
                return false;
            }
            if (_pendingTick is not null)
            {
                _queuedBytes += frame.Length - _pendingTick.Frame.Length;
                _pendingTick.Frame = frame;
                return true;
            }
            var entry = new Outgoing(frame, CloseAfter: false);
            if (!EnqueueLocked(entry))
            {
                return false;
            }
            _pendingTick = entry;
            return true;
        }
    }

    /// <summary>Queues a last message; the connection closes once it is written. Completes when it is written or the
    /// connection is gone.</summary>
    internal Task SendLastAsync(Put put)
    {
        var entry = new Outgoing(Frame.Encode(put), CloseAfter: true);
        lock (_queueGate)
        {
            if (IsClosed || !EnqueueLocked(entry))
            {
                return Task.CompletedTask;
            }
        }
        return entry.Written!.Task;
    }

    /// <summary>
    /// Whether queued bytes have waited longer than <paramref name="patience"/> without any being written. A frame
    /// counts as written once its write has completed, even before the writer has noted it: the peer may already
    /// have read it.
    /// </summary>
    internal bool IsStalled(TimeSpan patience)
    {
        lock (_queueGate)
        {
            bool waiting = _writing ? _waitingWrite is { IsCompleted: false } : _queue.Count > 0;
            return waiting && _time.GetUtcNow() - _progressAt > patience;
        }
    }

    private bool EnqueueLocked(Outgoing entry)
    {
        if (_queue.Count > 0 && _queuedBytes + entry.Frame.Length > _queueLimit)
        {
            _log($"{Describe()} 发送队列已满 ({_queuedBytes} 字节未写出)，断开");
            CloseLocked();
            return false;
        }
        if (_queue.Count == 0 && !_writing)
        {
            _progressAt = _time.GetUtcNow();
        }
        _queue.Enqueue(entry);
        _queuedBytes += entry.Frame.Length;
        _wake?.TrySetResult();
        _wake = null;
        return true;
    }

    private async Task WriteLoopAsync()
    {
        Outgoing? next = null;
        try
        {
            while (true)
            {
                next = null;
                Task? wait = null;
                lock (_queueGate)
                {
                    if (IsClosed)
                    {
                        return;
                    }
                    if (_queue.Count == 0)
                    {
                        _wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                        wait = _wake.Task;
                    }
                    else
                    {
                        next = _queue.Dequeue();
                        if (next == _pendingTick)
                        {
                            _pendingTick = null;
                        }
                        _writing = true;
                    }
                }
                if (next is null)
                {
                    await wait!.ConfigureAwait(false);
                    continue;
                }
                ValueTask write = _stream.WriteAsync(next.Frame, _closed.Token);
                if (write.IsCompleted)
                {
                    write.GetAwaiter().GetResult();
                }
                else
                {
                    Task waiting = write.AsTask();
                    lock (_queueGate)
                    {
                        _waitingWrite = waiting;
                    }
                    await waiting.ConfigureAwait(false);
                }
                lock (_queueGate)
                {
                    _waitingWrite = null;
                    _writing = false;
                    _queuedBytes -= next.Frame.Length;
                    _progressAt = _time.GetUtcNow();
                }
                if (next.CloseAfter)
                {
                    next.Written?.TrySetResult();
                    Close();
                    return;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            Close();
            next?.Written?.TrySetResult();
        }
    }

    /// <summary>Closes the connection; the receive loop and the writer then end, and what is still queued is dropped.</summary>
    public void Close()
    {
        lock (_queueGate)
        {
            CloseLocked();
        }
    }

    private void CloseLocked()
    {
        if (_closed.IsCancellationRequested)
        {
            return;
        }
        try
        {
            _closed.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
        _client.Close();
        foreach (Outgoing entry in _queue)
        {
            entry.Written?.TrySetResult();
        }
        _queue.Clear();
        _queuedBytes = 0;
        _pendingTick = null;
        _wake?.TrySetResult();
        _wake = null;
    }

    internal string Describe() => PlayerId is int id ? $"#{ConnectionId} player {id}" : $"#{ConnectionId}";

    private sealed class Outgoing(byte[] frame, bool CloseAfter)
    {
        public byte[] Frame { get; set; } = frame;

        public bool CloseAfter { get; } = CloseAfter;

        /// <summary>Completes once a last message is written or dropped.</summary>
        public TaskCompletionSource? Written { get; } = CloseAfter ? new(TaskCreationOptions.RunContinuationsAsynchronously) : null;
    }
}
