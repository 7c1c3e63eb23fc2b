/*
 * Runs the manager's connection against RawPeer, a real socket peer, and checks login, request
 * waits, drops and reconnects. ManageRig.Connect logs in and returns the peer's side of the
 * socket; the test then reads requests from it, answers or closes it, and steps frames until the
 * manager has reacted. Received messages arrive on a receive thread but are handled in frames, so
 * nothing happens in the manager until the rig steps. Blocking peer calls therefore go through
 * rig.Await, which keeps frames running meanwhile.
 */
using System.Net.Sockets;
using Dunhallow.Engine;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Core;

[Collection(ManageCollection.Name)]
public sealed class LinkTests : IDisposable
{
    private readonly ManageRig rig = new();
    private readonly RawPeer peer = new();

    public void Dispose()
    {
        peer.Dispose();
        // ManageRig.Dispose only deletes its folder, so the socket has to be closed here.
        rig.M.socket?.Dispose();
        rig.Dispose();
    }

    private static Put Request => new() { Type = 1, ID = 3, Content = ManageRig.Ints(2) };

    private static int Count(TestLogs log, string line) => log.Infos.Count(l => l == line);

    [Fact]
    public void LoginCarriesTheTokenTheDigestsAndTheClientCodeButNeverLogsTheToken()
    {
        rig.M.ServerID = 1;
        rig.M.LinkSettings = peer.Settings(clientCode: 4321);
        rig.M.MM = 4321;
        rig.M.TapID = "tap";
        // One 16-byte digest followed by seven empty ones: the lengths checked below show that
        // order is kept and that empty entries are sent rather than skipped.
        var digests = Enumerable.Repeat(ByteString.Empty, 7).Prepend(ByteString.CopyFrom(new byte[16])).ToList();
        using var log = TestLogs.Attach();
        rig.M.ServerStar("kid-7f3a", "mac-91bc", digests);
        var side = rig.Await(peer.Accept, "connect");
        var login = rig.Await(() => RawPeer.Read(side), "login");

        Assert.Equal((0, 0, 4321), (login.Type, login.ID, login.MiMa));
        var token = LoginToken.Parser.ParseFrom(login.Content);
        Assert.Equal(("kid-7f3a", "mac-91bc", 1), (token.Kid, token.MacKey, token.ServerId));
        Assert.Equal([16, 0, 0, 0, 0, 0, 0, 0], token.HashList.Select(h => h.Length));

        RawPeer.Send(side, new Put { Type = 0, ID = 60, Content = ManageRig.Record().ToByteString() });
        rig.StepUntil(() => rig.M.online, "login reply");
        // Looks through lines of every level, and only after the login reply, so that the whole
        // exchange is covered.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("kid-7f3a") || l.Message.Contains("mac-91bc"));
    }

    [Fact]
    public void ReplyReleasesTheWaitAndRunsTheSuccessActionOnce()
    {
        var side = rig.Connect(peer);
        var panel = rig.WaitPanel();
        int ran = 0;
        rig.M.ServerActionStar(Request, () => ran++);
        Assert.Equal(1f, panel.Alpha);
        var sent = rig.Await(() => RawPeer.Read(side), "request");
        // Request sets no MiMa; the manager fills in the 77 when it sends.
        Assert.Equal((1, 3, 77), (sent.Type, sent.ID, sent.MiMa));

        RawPeer.Send(side, new Put { Type = 1, ID = 0 });
        rig.StepUntil(() => ran > 0, "success action");
        // Extra frames give a wrongly repeated success action the chance to show up.
        rig.Step(3);
        Assert.Equal(1, ran);
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void ADropEndsTheWaitsWithoutTheirSuccessActionsAndOffersTheReLogin()
    {
        // Attached before the connection, so the lines of its receive thread are seen too.
        using var log = TestLogs.Attach();
        var side = rig.Connect(peer);
        var panel = rig.WaitPanel();
        bool ran = false;
        rig.M.ServerActionStar(Request, () => ran = true);
        rig.Await(() => RawPeer.Read(side), "request");

        side.Close();
        rig.StepUntil(() => rig.M.ConfirmText is not null, "drop dialog");
        rig.Step(3);

        Assert.False(ran);
        Assert.False(rig.M.online);
        // The drop writes its own code into netjg, which ends the wait without counting as
        // success. The player gets the drop tip alone, not the failed-reply tip as well.
        Assert.Equal(Manage.NetDropped, rig.M.netjg);
        Assert.Equal(0f, panel.Alpha);
        Assert.Equal(Manage.DropDialog, rig.M.ConfirmText);
        Assert.Equal(Manage.DropTip, rig.M.LastTip);
        Assert.DoesNotContain("提示：" + Manage.ReplyFailTip, log.Infos);
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("【报错信息】", StringComparison.Ordinal));
    }

    [Fact]
    public void ADisconnectOrderIsHandledOnceForItsConnection()
    {
        // Attached before the connection, so the lines of its receive thread are seen too.
        using var log = TestLogs.Attach();
        var side = rig.Connect(peer);
        RawPeer.Send(side, new Put { Type = 8 });
        rig.StepUntil(() => rig.M.ConfirmText is not null, "drop dialog");
        // The peer's close ends the receive thread; whatever it queued is handled in the next frame.
        side.Close();
        Assert.True(rig.M.CurrentLink!.Reader!.Join(TimeSpan.FromSeconds(10)));
        rig.Step(5);
        // Two signals reach the manager, the order and then the peer's close; a count of one shows
        // that the second is ignored for the same connection.
        Assert.Equal(1, Count(log, "掉线"));
        Assert.Equal(1, Count(log, "对话框：" + Manage.DropDialog));
    }

    [Fact]
    public void ANewConnectionClosesTheOldOneWhoseLateDropLeavesTheNewOneAlone()
    {
        var old = rig.Connect(peer);
        // Kept now because the next Connect replaces CurrentLink, and the old receive thread must
        // be joined later.
        var oldLink = rig.M.CurrentLink!;
        var current = rig.Connect(peer);
        // Set by hand, since Connect reads the login but sends no reply. If the old link's late
        // drop were taken for the new one, this would turn false.
        rig.M.online = true;

        Assert.True(RawPeer.IsClosedByClient(old));
        old.Close();
        Assert.True(oldLink.Reader!.Join(TimeSpan.FromSeconds(10)));
        rig.Step(5);
        Assert.True(rig.M.online);
        Assert.Null(rig.M.ConfirmText);

        // The request arriving on the second socket shows that the new connection still works
        // after the old one's end.
        rig.M.GetNet(Request);
        Assert.Equal(1, RawPeer.Read(current).Type);
    }

    [Fact]
    public void AFailedSendIsLoggedAndHandledAsADrop()
    {
        // Attached before the connection, so the lines of its receive thread are seen too.
        using var log = TestLogs.Attach();
        rig.Connect(peer);
        var panel = rig.WaitPanel();
        // Closes only the sending half, so the drop has to come from the failed send while the
        // receiving half is still open.
        rig.M.socket!.Shutdown(SocketShutdown.Send);
        bool ran = false;
        rig.M.ServerActionStar(Request, () => ran = true);
        rig.StepUntil(() => rig.M.ConfirmText is not null, "drop dialog");
        rig.Step(2);
        Assert.False(ran);
        Assert.Equal(0f, panel.Alpha);
        Assert.Contains(log.Errors, e => e.StartsWith("发送失败", StringComparison.Ordinal));
        Assert.Equal(1, Count(log, "掉线"));
    }

    /// <summary>
    /// With no connection there is nothing to drop: the wait ends without its success action, and
    /// no re-login dialog appears.
    /// </summary>
    [Fact]
    public void ARequestWithoutAConnectionDoesNotLeaveTheWaitPanelUp()
    {
        var panel = rig.WaitPanel();
        bool ran = false;
        rig.M.ServerActionStar(Request, () => ran = true);
        rig.Step(3);
        Assert.False(ran);
        Assert.Equal(0f, panel.Alpha);
        Assert.Null(rig.M.ConfirmText);
    }

    [Fact]
    public void ALoginReplyThatCannotBeTakenInTellsThePlayerAndDrops()
    {
        // Attached before the connection, so the lines of its receive thread are seen too.
        using var log = TestLogs.Attach();
        var side = rig.Connect(peer);
        // Three 0xFF bytes do not parse as a record. The error must not merely be logged by the
        // drain, or the player would be left waiting at the login.
        RawPeer.Send(side, new Put { Type = 0, ID = 3, Content = ByteString.CopyFrom(0xFF, 0xFF, 0xFF) });
        rig.StepUntil(() => rig.M.ConfirmText is not null, "drop dialog");
        Assert.False(rig.M.online);
        Assert.Equal(Manage.DropDialog, rig.M.ConfirmText);
        Assert.Contains("提示：" + Manage.LoginBrokenTip, log.Infos);
    }

    // A server still starting in-process: the login waits for it instead of connecting early.
    private void StartLogin(Task started)
    {
        rig.M.LinkSettings = peer.Settings() with { ServerStarted = started };
        rig.M.TapID = "tap";
        rig.M.ServerStar("kid", "mac", Enumerable.Repeat(ByteString.Empty, 8).ToList());
    }

    /// <summary>Steps frames for a while, giving a connect attempt on a worker the time to land.</summary>
    private void StepAWhile()
    {
        // A fixed 300 ms, because the callers check that nothing happens and so have no condition
        // to step until.
        var until = DateTime.UtcNow.AddMilliseconds(300);
        while (DateTime.UtcNow < until)
        {
            rig.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void TheLoginConnectsOnlyOnceTheServerHasStarted()
    {
        var starting = new TaskCompletionSource();
        StartLogin(starting.Task);
        StepAWhile();
        // The peer is listening all along, so an early attempt would have connected and set the
        // socket.
        Assert.Null(rig.M.socket);

        starting.SetResult();
        var side = rig.Await(peer.Accept, "connect");
        var login = rig.Await(() => RawPeer.Read(side), "login");
        Assert.Equal((0, 0), (login.Type, login.ID));
    }

    [Fact]
    public void AServerThatFailedToStartIsNotConnectedTo()
    {
        // The peer listens, but the app ends the run with the server's failure instead.
        StartLogin(Task.FromException(new IOException("the server folder is a file")));
        StepAWhile();
        Assert.Null(rig.M.socket);
        Assert.Null(rig.M.LastTip);
    }

    /// <summary>The first of <paramref name="sides"/> with bytes to read.</summary>
    private static Socket Sending(Socket[] sides)
    {
        // Only one of the two accepted sockets receives the login, and which one varies. Polling
        // Available finds it without taking bytes, so the caller can still read the whole message.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            if (sides.FirstOrDefault(s => s.Available > 0) is { } sending)
                return sending;
            Thread.Sleep(1);
        }
        throw new TimeoutException("no login came");
    }

    [Fact]
    public void AStartAgainWhileTheFirstStillConnectsLogsInOnTheConnectionItReads()
    {
        // The two attempts' connects race on workers; either may land last.
        for (int run = 0; run < 30; run++)
        {
            using var fresh = new ManageRig();
            using var server = new RawPeer();
            fresh.M.LinkSettings = server.Settings();
            fresh.M.TapID = "tap";
            var digests = Enumerable.Repeat(ByteString.Empty, 8).ToList();
            fresh.M.ServerStar("kid", "mac", digests);
            fresh.M.ServerStar("kid", "mac", digests);
            var sides = new[] { fresh.Await(server.Accept, "first connect"), fresh.Await(server.Accept, "second connect") };
            var side = fresh.Await(() => Sending(sides), "login");
            var login = RawPeer.Read(side);
            Assert.Equal((0, 0), (login.Type, login.ID));
            RawPeer.Send(side, new Put { Type = 0, ID = 60, Content = ManageRig.Record().ToByteString() });
            // Goes online only if the manager reads from the same socket it sent the login on; a
            // mix-up of the two ends in a timeout here.
            fresh.StepUntil(() => fresh.M.online, $"the login reply of run {run}");
            fresh.M.socket?.Dispose();
        }
    }
}
