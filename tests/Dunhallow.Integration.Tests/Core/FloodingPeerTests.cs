using System.Net;
using System.Net.Sockets;
using Dunhallow.Game;
using Dunhallow.Proto;
using Google.Protobuf;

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

        byte[] frame = Frame.Encode(Messages.ClockTick.At(0, ByteString.CopyFrom(new byte[64 * 1024])));
        long written = await FloodAsync(peer.GetStream(), frame, 64L << 20, ct);

        Assert.True(written < 64L << 20, "the client read everything the peer sent");
        Assert.InRange(link.Queued, 0, Limit + (1 << 20) + frame.Length);

        Manage.ToDoList.Clear();
        link.Ran((int)link.Queued, 0);
        long more = await FloodAsync(peer.GetStream(), frame, 4L << 20, ct);
        Assert.True(more > 0, "the client did not read again once its queue ran down");
    }

    /// <summary>Writes frames until <paramref name="most"/> bytes or until a write stays stuck for half a second.</summary>
    private static async Task<long> FloodAsync(NetworkStream stream, byte[] frame, long most, CancellationToken ct)
    {
        long written = 0;
        while (written < most)
        {
            using var stuck = CancellationTokenSource.CreateLinkedTokenSource(ct);
            stuck.CancelAfter(TimeSpan.FromMilliseconds(500));
            try
            {
                await stream.WriteAsync(frame, stuck.Token);
            }
            catch (OperationCanceledException) when (!ct.IsCancellationRequested)
            {
                break;
            }
            written += frame.Length;
        }
        return written;
    }
}
