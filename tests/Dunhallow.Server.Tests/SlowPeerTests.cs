/*
 * Runs a real server per test and connects raw clients that misbehave at the socket level, then
 * checks whom the server drops and what that costs it. Time-based rules are driven by hand: a test
 * advances server.Time and calls DropIdleNow, though the server's own watch loop may act first.
 * StalledPeerAsync builds the peer that stops reading, and Header builds a frame that never
 * completes. Where a well-behaved client is also connected, it is read or drained afterwards to
 * show that it was left alone.
 */
using System.Buffers.Binary;
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests;

/// <summary>Peers that stop reading, never log in, hold frames open or come in too many.</summary>
public class SlowPeerTests
{
    /// <summary>
    /// Limit in real time, not on the server's adjustable clock, so a server that hangs fails the
    /// test after ten seconds instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(10);

    /// <summary>
    /// With a 4 KiB send buffer here and a 4 KiB receive buffer at the stalled client, the sockets
    /// cannot absorb one 512 KiB Bulk, so its write stays pending and later messages queue. The
    /// default limit of 8 MiB is well above the three pushes (1.5 MiB), so queue size alone drops
    /// nobody.
    /// </summary>
    private static Action<ServerOptions> SmallBuffers(long queueLimit = 8L * 1024 * 1024) => o =>
    {
        o.SocketSendBuffer = 4096;
        o.SendQueueLimit = queueLimit;
    };

    /// <summary>A message large enough to fill a small socket buffer on its own.</summary>
    private static Put Bulk() => Messages.EquipTable.Put(ByteString.CopyFrom(new byte[512 * 1024]));

    /// <summary>
    /// Logs in a client that is not read from and leaves three Bulk messages on their way to it.
    /// The session is found by the key made of server number 1 and the kid, so a kid may be used
    /// once per server. The caller owns the client and must dispose it.
    /// </summary>
    private static async Task<(RawClient Stalled, PlayerSession Session)> StalledPeerAsync(TestServer server, string kid = "stalled")
    {
        var (stalled, _, _) = await RawClient.LoginAsync(server, kid: kid, receiveBuffer: 4096);
        PlayerSession session = server.Server.Sessions.Single(s => s.AccountKey == Storage.PlayerStore.AccountKeyOf(1, kid));
        for (int i = 0; i < 3; i++)
        {
            // The push is not awaited, because its completion may depend on a peer that does not
            // read.
            _ = server.Server.PushAsync(session, Bulk());
        }
        return (stalled, session);
    }

    [Fact]
    public async Task APeerThatStopsReadingDoesNotStopTheClockOfOthers()
    {
        await using TestServer server = TestServer.Start(configure: SmallBuffers());
        var (stalled, _) = await StalledPeerAsync(server);
        var (reader, _, _) = await RawClient.LoginAsync(server, kid: "reader");
        using (stalled)
        using (reader)
        {
            for (int i = 1; i <= 5; i++)
            {
                // WaitAsync turns a tick held up by the stalled peer into a timeout. The reader
                // must then get this very tick, number included, before the next one is made.
                int value = await server.Server.TickNowAsync().WaitAsync(Quick, TestContext.Current.CancellationToken);
                Put tick = await reader.ReceiveAsync();
                Assert.Equal((10, value), (tick.Type, Bodies.ReadByte(tick.Content)));
            }
        }
    }

    [Fact]
    public async Task TicksWaitingForASlowReaderCollapseIntoTheLatest()
    {
        await using TestServer server = TestServer.Start(configure: SmallBuffers());
        var (stalled, _) = await StalledPeerAsync(server);
        using (stalled)
        {
            int last = 0;
            for (int i = 0; i < 50; i++)
            {
                last = await server.Server.TickNowAsync();
            }
            List<Put> got = await stalled.DrainWithProbeAsync();
            // The three Bulk messages survive in full, while fifty ticks shrink to one that
            // carries the last value. Only ticks may replace each other; dropping other messages
            // would lose content.
            Assert.Equal(3, got.Count(p => p.Type == 12));
            Put tick = Assert.Single(got, p => p.Type == 10);
            Assert.Equal(last, Bodies.ReadByte(tick.Content));
        }
    }

    /// <summary>
    /// Each row trips one rule only. The first has room for 1.5 MiB but steps 31 s, just past the
    /// 30 s patience. The second leaves the clock alone: one 512 KiB message fits under 600 KiB,
    /// but two waiting make 1 MiB and exceed it.
    /// </summary>
    public static TheoryData<string, long, int, string> DroppedPeers => new()
    {
        // what, queue limit, seconds stepped, the log line's mark
        { "nothing written for 30 s", 8L * 1024 * 1024, 31, "没有读取" },
        { "queue over its limit", 600 * 1024, 0, "发送队列已满" },
    };

    [Theory]
    [MemberData(nameof(DroppedPeers))]
    public async Task APeerThatStopsReadingIsDroppedAndOthersStay(string what, long queueLimit, int seconds, string mark)
    {
        await using TestServer server = TestServer.Start(configure: SmallBuffers(queueLimit));
        var (stalled, session) = await StalledPeerAsync(server);
        var (reader, _, _) = await RawClient.LoginAsync(server, kid: "reader");
        using (stalled)
        using (reader)
        {
            server.Time.Advance(TimeSpan.FromSeconds(seconds));
            server.Server.DropIdleNow();
            Assert.True(session.IsClosed, what);
            // The mark tells the two reasons apart, so a peer dropped under the wrong rule fails
            // here even though its session is closed.
            Assert.Single(server.LogLines, l => l.Contains(mark, StringComparison.Ordinal));
            Assert.Empty(await reader.DrainWithProbeAsync());
        }
    }

    /// <summary>Checks at once from several threads, beside the server's own watch loop: the peer goes once.</summary>
    [Fact]
    public async Task AStalledPeerIsDroppedAndLoggedOnceByChecksAtTheSameTime()
    {
        await using TestServer server = TestServer.Start(configure: SmallBuffers());
        var (stalled, session) = await StalledPeerAsync(server);
        using (stalled)
        {
            server.Time.Advance(TimeSpan.FromSeconds(31));
            // Holds the eight tasks until all have arrived, so that their checks overlap as
            // closely as possible.
            using var start = new Barrier(8);
            int[] dropped = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
            {
                start.SignalAndWait();
                return server.Server.DropIdleNow();
            })));
            Assert.True(session.IsClosed);
            // Zero is valid, since the server's own loop may have dropped the peer before these
            // checks ran. A sum of two would mean that two checks both claimed the same drop.
            Assert.InRange(dropped.Sum(), 0, 1);
            Assert.Single(server.LogLines, l => l.Contains("没有读取", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task AQuietPeerIsNotDroppedForIdling()
    {
        await using TestServer server = TestServer.Start();
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            // Ten minutes is far past the 30 s patience, but that applies to output the peer fails
            // to take. Nothing is pending here, so silence after a login is no reason to drop.
            server.Time.Advance(TimeSpan.FromMinutes(10));
            Assert.Equal(0, server.Server.DropIdleNow());
            Assert.Empty(await client.DrainWithProbeAsync());
        }
    }

    [Fact]
    public async Task AConnectionWithoutALoginIsDroppedAfterTenSeconds()
    {
        await using TestServer server = TestServer.Start();
        using RawClient silent = await RawClient.ConnectAsync(server.Server);
        var (client, _, _) = await RawClient.LoginAsync(server);
        using (client)
        {
            // Nine seconds is still inside the limit and eleven in total is past it. The logged-in
            // client lives through the same clock and must stay.
            server.Time.Advance(TimeSpan.FromSeconds(9));
            Assert.Equal(0, server.Server.DropIdleNow());
            server.Time.Advance(TimeSpan.FromSeconds(2));
            // The server's own once-a-second check may get there first.
            server.Server.DropIdleNow();
            Assert.Null(await silent.TryReceiveAsync());
            Assert.Empty(await client.DrainWithProbeAsync());
        }
    }

    [Fact]
    public async Task ConnectionsBeyondTheCapAreClosed()
    {
        // The login and the second, silent connection fill both places, so a connection counts
        // towards the cap before it logs in, and the third is closed.
        await using TestServer server = TestServer.Start(configure: o => o.MaxConnections = 2);
        var (first, _, _) = await RawClient.LoginAsync(server, kid: "a");
        using RawClient second = await RawClient.ConnectAsync(server.Server);
        using RawClient third = await RawClient.ConnectAsync(server.Server);
        using (first)
        {
            Assert.Null(await third.TryReceiveAsync());
            Assert.Empty(await first.DrainWithProbeAsync());
        }
    }

    /// <summary>
    /// Writes the declared length into the first four bytes and leaves the rest zero. Only 16 bytes
    /// follow the header, so a frame declared at MaxBodyLength stays open.
    /// </summary>
    private static byte[] Header(int length)
    {
        var bytes = new byte[Frame.HeaderSize + 16];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, length);
        return bytes;
    }

    [Fact]
    public async Task UnfinishedLargeFramesCostWhatArrivedNotWhatTheyDeclare()
    {
        await using TestServer server = TestServer.Start();
        const int Peers = 40;
        var peers = new List<RawClient>();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        try
        {
            for (int i = 0; i < Peers; i++)
            {
                RawClient peer = await RawClient.ConnectAsync(server.Server);
                peers.Add(peer);
                await peer.SendRawAsync(Header(Frame.MaxBodyLength));
            }
            // Measuring has to wait until the server has taken in all forty headers, or the
            // allocation figure would be low merely because nothing had arrived. Together with the
            // upper bound below, this pins the count at FirstReserve per connection.
            await WaitUntil(() => server.Server.BufferedBytes >= Peers * (long)FrameCutter.FirstReserve);
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            // Declared: 40 x 16 MiB = 640 MiB. The allocation count is the whole process's, other tests' included.
            Assert.InRange(allocated, 0, 128L * 1024 * 1024);
            Assert.InRange(server.Server.BufferedBytes, 0, Peers * (long)FrameCutter.FirstReserve);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public async Task PastTheBufferedBytesCapTheHoldingConnectionIsDropped()
    {
        await using TestServer server = TestServer.Start(configure: o => o.MaxBufferedBytes = 256 * 1024);
        var (bystander, _, _) = await RawClient.LoginAsync(server);
        var peers = new List<RawClient>();
        using (bystander)
        {
            try
            {
                for (int i = 0; i < 8; i++)
                {
                    RawClient peer = await RawClient.ConnectAsync(server.Server);
                    peers.Add(peer);
                    await peer.SendRawAsync(Header(Frame.MaxBodyLength));
                }
                // The log line is awaited first because the byte count is also under the cap
                // before the frames arrive. Checking the count alone could pass without any drop.
                await WaitUntil(() => server.LogLines.Any(l => l.Contains("超过上限", StringComparison.Ordinal)));
                // A dropped connection gives its bytes back as its loop ends.
                await WaitUntil(() => server.Server.BufferedBytes <= 256 * 1024);
                Assert.Empty(await bystander.DrainWithProbeAsync());
            }
            finally
            {
                peers.ForEach(p => p.Dispose());
            }
        }
    }

    /// <summary>
    /// Polls every 10 ms, testing the condition before the first delay. When Quick runs out,
    /// Task.Delay throws and the test fails.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        using var timeout = new CancellationTokenSource(Quick);
        while (!condition())
        {
            await Task.Delay(10, timeout.Token);
        }
    }
}
