using System.Net.Sockets;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Server;

/// <summary>
/// One client connection. Its receive loop (in <see cref="GameServer"/>) is the only reader; sends from
/// the loop, the clock ticker and test hooks are serialised one whole frame at a time.
/// </summary>
public sealed class PlayerSession
{
    private readonly TcpClient _client;
    private readonly NetworkStream _stream;
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly CancellationTokenSource _closed = new();

    internal PlayerSession(int connectionId, TcpClient client)
    {
        ConnectionId = connectionId;
        _client = client;
        _stream = client.GetStream();
    }

    /// <summary>Number of the connection, counted from 1 per server run.</summary>
    public int ConnectionId { get; }

    /// <summary>The account's storage key, set by the login.</summary>
    public string? AccountKey { get; internal set; }

    /// <summary>The player's record while logged in. Change it only under <see cref="Gate"/>.</summary>
    public PlayerData? Record { get; internal set; }

    /// <summary>The record between the login's acceptance and the sending of the login reply.</summary>
    internal PlayerData? PendingRecord { get; set; }

    /// <summary>The player number, or null before the login.</summary>
    public int? PlayerId => Record?.GD.PlayerID;

    public bool IsLoggedIn => Record is not null;

    /// <summary>Guards the record: handlers, pushes that change it and the save run under it.</summary>
    public Lock Gate { get; } = new();

    public bool IsClosed => _closed.IsCancellationRequested;

    internal NetworkStream Stream => _stream;

    internal CancellationToken ClosedToken => _closed.Token;

    /// <summary>
    /// Sends <paramref name="puts"/> in order with no other message between them; <paramref name="beforeLast"/>
    /// runs just before the last one is written (also when there is none). False when the link broke.
    /// </summary>
    internal async Task<bool> SendAllAsync(IReadOnlyList<Put> puts, Action beforeLast)
    {
        try
        {
            await _sendGate.WaitAsync(_closed.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        try
        {
            if (puts.Count == 0)
            {
                beforeLast();
            }
            for (int i = 0; i < puts.Count; i++)
            {
                if (i == puts.Count - 1)
                {
                    beforeLast();
                }
                await _stream.WriteAsync(Frame.Encode(puts[i]), _closed.Token).ConfigureAwait(false);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            Close();
            return false;
        }
        finally
        {
            _sendGate.Release();
        }
    }

    /// <summary>Sends one message as one frame. Returns false when the connection is gone.</summary>
    public async Task<bool> SendAsync(Put put)
    {
        byte[] frame = Frame.Encode(put);
        try
        {
            await _sendGate.WaitAsync(_closed.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        try
        {
            await _stream.WriteAsync(frame, _closed.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or OperationCanceledException or SocketException)
        {
            Close();
            return false;
        }
        finally
        {
            _sendGate.Release();
        }
    }

    /// <summary>Closes the connection; the receive loop then ends.</summary>
    public void Close()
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
    }

    internal string Describe() => PlayerId is int id ? $"#{ConnectionId} player {id}" : $"#{ConnectionId}";
}
