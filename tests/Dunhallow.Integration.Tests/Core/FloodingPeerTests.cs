using System.Net;
using System.Net.Sockets;
using Dunhallow.Game;
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Core;

/// <summary>A server (named with --server) that sends faster than the main thread runs its messages.</summary>
[Collection(ClientCollection.Name)]
public sealed class FloodingPeerTests
{
    [Fact]
    public async Task TheClientStopsReadingAtItsQueueLimitUntilTheMainThreadCatchesUp()
    {
        CancellationToken ct = TestContext.Current.CancellationToken;
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var client = new HeadlessClient(((IPEndPoint)listener.LocalEndpoint).Port);
        const long Limit = 1 << 20;
        client.M.ReceiveQueueLimit = Limit;
        Task<TcpClient> accepted = listener.AcceptTcpClientAsync(ct).AsTask();
        Manage.LinkConnection link = client.M.ServerLink()!;
        using TcpClient peer = await accepted;
        new Thread(() => client.M.ServerBegin(link)) { IsBackground = true }.Start();

        // Frames of a family the client ignores, written without pause by a peer that never waits for anything.
        byte[] frame = Frame.Encode(new Put { Type = 99, Content = ByteString.CopyFrom(new byte[64 * 1024]) });
        long written = 0;
        NetworkStream stream = peer.GetStream();
        var flood = Task.Run(() =>
        {
            try
            {
                while (written < 256L << 20)
                {
                    stream.Write(frame);
                    Interlocked.Add(ref written, frame.Length);
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The test closed the peer.
            }
        }, ct);

        long stalledAt = await StalledAsync(() => Interlocked.Read(ref written), ct);
        Assert.True(stalledAt < 64L << 20, "the client read everything the peer sent");
        Assert.InRange(link.Queued, 0, Limit + (1 << 20) + frame.Length);

        // The main thread catches up: the client reads again.
        using var drained = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var drain = Task.Run(() =>
        {
            while (!drained.IsCancellationRequested)
            {
                while (client.M.ToDoList.TryDequeue(out var action))
                    action();
                Thread.Sleep(1);
            }
        }, ct);
        client.StepUntil(() => Interlocked.Read(ref written) > stalledAt + (4L << 20), "reading again", seconds: 10);
        await drained.CancelAsync();
        await drain;
        peer.Close();
        await flood;
    }

    /// <summary>Waits until the count stops growing for half a second; returns where it stopped.</summary>
    private static async Task<long> StalledAsync(Func<long> count, CancellationToken ct)
    {
        long last = -1;
        while (true)
        {
            long now = count();
            if (now == last)
                return now;
            last = now;
            await Task.Delay(500, ct);
        }
    }
}
