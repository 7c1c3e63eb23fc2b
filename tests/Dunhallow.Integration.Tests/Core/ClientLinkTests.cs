/*
 * Runs the headless client against loopback peers to check how its link logs in, drops, retries
 * and copes with malformed frames. Most tests start a real GameServer, script its reply, call
 * BeginStart and step frames until the client's state shows the outcome. The hostile-peer test
 * plays the server itself through a raw listener, ReadFrame and Frame.Encode. HoldPort gives the
 * retry test an address that refuses connections until that test's own server takes it over, and
 * the last test checks that the operating system really treats a held port this way. Scene time
 * moves only when a test steps frames, so waits go through the client's stepping helpers.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Proto;
using Dunhallow.Server;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Core;

[Collection(ClientCollection.Name)]
public sealed class ClientLinkTests
{
    private const string ConnectFailTip = "提示：" + Manage.ConnectFailTip;

    /// <summary>
    /// Builds a new message on each access, so no two tests share one. It is scripted as the answer
    /// to request type 5, ID 1, yet carries ID 0 itself.
    /// </summary>
    private static Put TaskAccepted => new() { Type = 5, ID = 0, Content = new OnlinChane { Zt = 0 }.ToByteString() };

    [Fact]
    public async Task AFirstRunLogsInOverLoopbackAndAsksForTheFirstTask()
    {
        await using var server = HeadlessClient.StartServer();
        using var client = new HeadlessClient(server.Port);
        // The reply and the waiter are both in place before BeginStart, because start-up itself
        // sends this request and needs the answer to reach begin.
        server.ScriptReply(5, 1, TaskAccepted);
        var accept = server.WaitForRequestAsync(5, 1, TestContext.Current.CancellationToken);

        client.M.BeginStart("tap-1", "kid-1", "mac-1", true);
        client.StepUntil(() => client.M.begin, "start-up");

        Assert.True(client.M.online);
        Assert.Single(server.Sessions);
        // A plain await steps no frames, so it relies on the request having gone out during the
        // stepping above.
        var request = await accept;
        Assert.Equal([0], Int32Array.Parser.ParseFrom(request.Content).Vl);
        Assert.Equal("系统：" + Manage.IntroLine, client.M.LastSpeak);
        Assert.Equal(0, client.M.player_state);
    }

    [Fact]
    public async Task ADropBringsTheReLoginDialogAndOkLogsInAgainWithoutTheContentSteps()
    {
        await using var server = HeadlessClient.StartServer();
        using var client = new HeadlessClient(server.Port);
        server.ScriptReply(5, 1, TaskAccepted);
        using var log = TestLogs.Attach();
        client.M.BeginStart("tap-2", "kid-2", "mac-2", true);
        client.StepUntil(() => client.M.begin, "start-up");
        // Kept so that the later NotSame check can show that the second login brought a new record
        // object.
        var firstRecord = client.M.playerData;

        // Registered after the first login, so only a second one can complete it. The check below
        // that it is still pending shows that the client waits for the OK instead of logging in by
        // itself.
        var relogin = server.WaitForLoginAsync(TestContext.Current.CancellationToken);
        await server.DisconnectAsync(server.Sessions.Single());
        client.StepUntil(() => client.M.ConfirmText == Manage.DropDialog, "drop dialog");
        Assert.False(client.M.online);
        Assert.False(relogin.IsCompleted);

        client.M.ConfirmOk!();
        client.Await(relogin, "second login");
        client.StepUntil(() => client.M.online && client.M.begin, "second start-up");

        Assert.NotSame(firstRecord, client.M.playerData);
        // The log was attached before the first start, so exactly one such entry over two logins
        // means the step that logs it ran only once.
        Assert.Single(log.Errors, "castwork加载失败");
    }

    [Fact]
    public async Task ConnectRetriesEveryTenSecondsOfGameTimeAndAStartAgainReplacesTheFirst()
    {
        using var held = HoldPort(out int port);
        using var client = new HeadlessClient(port);
        using var log = TestLogs.Attach();
        client.M.BeginStart("tap-3", "kid-3", "mac-3", false);
        client.Scene.StepFrames(1);
        // If the first start kept retrying beside this one, the loop below would collect more than
        // three tips.
        client.M.BeginStart("tap-3", "kid-3", "mac-3", false);

        var tipTimes = new List<double>();
        // At 1/60 s a frame this is 25 s of game time, so attempts near 0, 10 and 20 s give three
        // tips.
        for (int frame = 0; frame < 25 * 60; frame++)
        {
            int before = log.Infos.Count(l => l == ConnectFailTip);
            client.Scene.StepFrames(1);
            // Frames run faster than real time; the pause lets the real connection attempt finish
            // on its own thread.
            Thread.Sleep(1);
            if (log.Infos.Count(l => l == ConnectFailTip) > before)
                tipTimes.Add(client.Scene.Clock.Time);
        }
        Assert.Equal(3, tipTimes.Count);
        Assert.InRange(tipTimes[1] - tipTimes[0], 10.0, 10.5);
        Assert.InRange(tipTimes[2] - tipTimes[1], 10.0, 10.5);
        Assert.Null(client.M.socket);

        // The client is not started again: its running retry has to find this server, which
        // listens on the port while the held socket is still bound to it.
        await using var server = new GameServer(new ServerOptions
        {
            Port = port,
            DataDir = HeadlessClient.TempDir("server"),
            TickInterval = TimeSpan.Zero,
        });
        server.Start();
        client.StepUntil(() => client.M.online, "login once the server is up");
        // One session also shows that the two BeginStart calls ended in a single login.
        Assert.Single(server.Sessions);
    }

    /// <summary>
    /// The names steer the test twice: the switch picks the bytes to send, and the ending "length"
    /// picks the expected outcome. A name without a switch case would send nothing.
    /// </summary>
    public static TheoryData<string> HostileFrames => ["negative length", "oversized length", "garbage envelope", "unknown type"];

    [Theory]
    [MemberData(nameof(HostileFrames))]
    public void AHostilePeerCausesACleanDropOrALoggedSkip(string kind)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var client = new HeadlessClient(((IPEndPoint)listener.LocalEndpoint).Port);
        using var log = TestLogs.Attach();
        client.M.BeginStart("tap-4", "kid-4", "mac-4", false);
        using var side = client.Await(listener.AcceptSocketAsync(TestContext.Current.CancellationToken).AsTask(), "connect");
        // Receive blocks, so the read runs on a pool thread while Await keeps stepping the client,
        // which has yet to send its login.
        client.Await(Task.Run(() => ReadFrame(side)), "login");

        var length = new byte[4];
        switch (kind)
        {
            case "negative length":
                // Only the four prefix bytes are sent, here and in the next case, so the client
                // has to reject the frame from its length alone.
                BinaryPrimitives.WriteInt32LittleEndian(length, -5);
                side.Send(length);
                break;
            case "oversized length":
                // One above the limit is the smallest length that counts as too large.
                BinaryPrimitives.WriteInt32LittleEndian(length, Frame.MaxBodyLength + 1);
                side.Send(length);
                break;
            case "garbage envelope":
                // The length prefix is right and only the body fails to parse, so the stream stays
                // aligned for the next frame.
                side.Send(Frame.Encode([0xFF, 0xFF, 0xFF, 0xFF]));
                break;
            case "unknown type":
                side.Send(Frame.Encode(new Put { Type = 99, ID = 1 }));
                break;
        }

        if (kind.EndsWith("length", StringComparison.Ordinal))
        {
            client.StepUntil(() => client.M.ConfirmText == Manage.DropDialog, "drop dialog");
            Assert.Contains(log.Errors, e => e.StartsWith("【报错信息】: ", StringComparison.Ordinal));
            Assert.False(client.M.online);
            return;
        }

        // The link survives: a proper login reply still gets through.
        var record = new PlayerData { GD = new GameData { BRl = new Int32Array(), PubRl = new Int32Array() } };
        // Gives the record lists 0 to 8, the first with 40 zeros, so that login code indexing into
        // them finds entries.
        for (int r = 0; r < 9; r++)
            record.GD.OtherData.Add(new Int32Array());
        record.GD.OtherData[0].Vl.AddRange(new int[40]);
        side.Send(Frame.Encode(new Put { Type = 0, ID = 1, Content = record.ToByteString() }));
        client.StepUntil(() => client.M.online, "login reply after the bad frame");
        Assert.Null(client.M.ConfirmText);
        // Both skips are logged as information, not as errors: an unknown type with its type and
        // ID, an unreadable body with the main loop's message.
        if (kind == "unknown type")
            Assert.Contains("接收信息99,1", log.Infos);
        else
            Assert.Contains(Manage.MainLoopError, log.Infos);
    }

    /// <summary>
    /// Reads a four-byte little-endian length, then that many bytes, and parses them as a Put. It
    /// blocks until the whole frame is there and throws IOException if the peer closes first.
    /// </summary>
    private static Put ReadFrame(Socket s)
    {
        byte[] Exactly(int n)
        {
            var b = new byte[n];
            // Receive may return less than asked: a 4-byte prefix arriving as 3 and 1 takes two
            // rounds. For n = 0 the loop is skipped and the array is empty.
            for (int got = 0; got < n;)
            {
                int r = s.Receive(b, got, n - got, SocketFlags.None);
                if (r <= 0)
                    throw new IOException("closed");
                got += r;
            }
            return b;
        }
        return Put.Parser.ParseFrom(Exactly(BinaryPrimitives.ReadInt32LittleEndian(Exactly(4))));
    }

    /// <summary>
    /// A loopback port held bound but not listening: connecting to it is refused, and no other socket on the machine
    /// is given it meanwhile (a port probed and let go can go to a server that another test starts on port 0, and a
    /// client retrying it would log in there), while a server of the test's own can still listen on it.
    /// </summary>
    internal static Socket HoldPort(out int port)
    {
        var held = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        held.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        port = ((IPEndPoint)held.LocalEndPoint!).Port;
        return held;
    }

    [Fact]
    public void AHeldPortIsRefusedNeverHandedOutAndStillTakesTheTestsOwnServer()
    {
        using var held = HoldPort(out int port);
        using (var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp))
        {
            var refused = Assert.Throws<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
            Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
        }
        // A probed port let go comes back to a later bind of port 0 about once in 6,000 binds on this kernel.
        for (int i = 0; i < 20_000; i++)
        {
            // Disposed in each round, so the loop makes 20,000 separate binds without using up the
            // ports. At one hit in 6,000, a released port would be expected to turn up about three
            // times.
            using var other = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            other.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            Assert.NotEqual(port, ((IPEndPoint)other.LocalEndPoint!).Port);
        }
        using var own = new TcpListener(IPAddress.Loopback, port);
        own.Start();
        Assert.Equal(port, ((IPEndPoint)own.LocalEndpoint).Port);
    }
}
