/*
 * Provides both ends of the loopback traffic that ServerThroughputBenchmarks measures. BenchLink
 * is the client: ConnectAsync opens it, LoginAsync signs in where a game server is at the other
 * end, and then sends and receives alternate. EchoServer accepts connections and returns each
 * frame it gets. Both sides rebuild frames from arbitrary socket reads with a FrameCutter per
 * connection.
 */
using System.Net;
using System.Net.Sockets;
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Bench;

/// <summary>One client connection of the benchmark: whole frames out, whole frames in.</summary>
internal sealed class BenchLink : IDisposable
{
    private readonly TcpClient _tcp = new() { NoDelay = true };
    private readonly FrameCutter _cutter = new();
    /// <summary>
    /// Bodies already cut but not yet asked for, oldest first; one read can complete several
    /// frames.
    /// </summary>
    private readonly Queue<byte[]> _bodies = new();
    private readonly byte[] _buffer = new byte[64 * 1024];
    private NetworkStream _stream = null!;

    /// <summary>
    /// The way to get a usable link: _stream stays null until the connection is made.
    /// </summary>
    public static async Task<BenchLink> ConnectAsync(int port)
    {
        var link = new BenchLink();
        await link._tcp.ConnectAsync(IPAddress.Loopback, port);
        link._stream = link._tcp.GetStream();
        return link;
    }

    public ValueTask SendAsync(byte[] frame) => _stream.WriteAsync(frame);

    /// <summary>
    /// Reads the socket only when no body is queued. If one read completes two frames, the first is
    /// returned and the next call returns the second without reading. A frame larger than the 64 KB
    /// buffer takes several turns of the loop. Cutter and queue are unsynchronised, so allow one
    /// receive at a time per link.
    /// </summary>
    public async Task<Put> ReceiveAsync()
    {
        while (_bodies.Count == 0)
        {
            int read = await _stream.ReadAsync(_buffer);
            if (read == 0)
            {
                throw new IOException("The server closed the connection.");
            }
            foreach (byte[] body in _cutter.Feed(_buffer.AsSpan(0, read)))
            {
                _bodies.Enqueue(body);
            }
        }
        return Envelope.Parse(_bodies.Dequeue());
    }

    /// <summary>Logs in as <paramref name="kid"/> with a cache that matches every table, up to the login reply.</summary>
    public async Task LoginAsync(string kid, IEnumerable<ByteString> digests)
    {
        var token = new LoginToken { Kid = kid, MacKey = "bench", ServerId = 1 };
        token.HashList.AddRange(digests);
        await SendAsync(Frame.Encode(Messages.Login.Put(token)));
        // The condition does the work: messages of other types that arrive before the reply are
        // dropped. A closed connection ends the wait with the IOException from ReceiveAsync.
        while ((await ReceiveAsync()).Type != Messages.LoginReply.Type)
        {
        }
    }

    public void Dispose() => _tcp.Dispose();
}

/// <summary>The baseline: a server that sends every frame straight back, on the same kind of sockets.</summary>
internal sealed class EchoServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accept;

    public EchoServer()
    {
        // Port 0 lets the system pick a free port, which can be read only after Start.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accept = AcceptAsync();
    }

    public int Port { get; }

    private async Task AcceptAsync()
    {
        // Cancelling or stopping the listener ends the loop quietly, so that DisposeAsync can
        // await _accept without an exception.
        try
        {
            while (true)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                client.NoDelay = true;
                // Runs apart from the accept loop, so one client's traffic does not hold up the
                // next connection.
                _ = Task.Run(() => EchoAsync(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task EchoAsync(TcpClient client)
    {
        using (client)
        {
            var cutter = new FrameCutter();
            var buffer = new byte[64 * 1024];
            var bodies = new List<byte[]>();
            NetworkStream stream = client.GetStream();
            try
            {
                while (true)
                {
                    int read = await stream.ReadAsync(buffer, _stop.Token);
                    if (read == 0)
                    {
                        return;
                    }
                    // The list is reused, and emptying it keeps bodies already echoed from being
                    // sent again. An incomplete frame waits in the cutter.
                    bodies.Clear();
                    cutter.Feed(buffer.AsSpan(0, read), bodies);
                    foreach (byte[] body in bodies)
                    {
                        await stream.WriteAsync(Frame.Encode(body), _stop.Token);
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The accept loop must be told to end before it is awaited, or the await would not return.
        _stop.Cancel();
        _listener.Stop();
        await _accept;
    }
}
