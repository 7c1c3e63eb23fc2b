/*
 * Tests the reward-video flow from the ad SDK's start to the reward, and the thread that keeps the
 * server link alive while a video plays. Start builds a RevManage, puts it on the manager and
 * calls Begin, which loads the first video; NewRev on the manager then shows it and takes the
 * callback that counts rewards. Most cases use a scripted SDK whose loads and failures the test
 * controls, while the last plays the local SDK in a scene of its own. The thread tests use a raw
 * socket as the server and read what the client sends.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Game.Platform;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Videos;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ManageCollection.Name)]
public sealed class RevManageTests : IDisposable
{
    private readonly ManageRig _rig = new();
    private readonly ScriptedAdSdk _sdk = new();
    private int _rewards;

    public RevManageTests()
    {
        // Map 2 and position (3, 4) are the values the first keep-alive message is expected to
        // carry.
        _rig.WithRecord().GD.MapID = 2;
        _rig.M.is_fb = -1;
        _rig.M.PlayerTra = _rig.Scene.CreateObject("Player");
        _rig.M.PlayerTra.Position = new Vector3(3f, 4f, -1f);
    }

    public void Dispose() => _rig.Dispose();

    private RevManage Start(IAdSdk sdk, AdSettings? settings = null)
    {
        var rev = new RevManage(_rig.M, sdk, settings ?? new AdSettings());
        _rig.M.RevConfig = rev;
        rev.Begin();
        return rev;
    }

    /// <summary>The keep-alive thread's sleep: each call blocks until the test moves time on by one step.</summary>
    private sealed class SteppedSleep
    {
        /// <summary>
        /// Starts with no permits, so the first Sleep blocks. A Step that arrives before its Sleep
        /// is kept as a permit, so no tick is lost whichever thread gets there first.
        /// </summary>
        private readonly SemaphoreSlim _gate = new(0);

        public ConcurrentQueue<TimeSpan> Asked { get; } = new();

        public void Sleep(TimeSpan span)
        {
            // Recorded on the keep-alive thread before it blocks and read by the test thread,
            // hence the concurrent queue.
            Asked.Enqueue(span);
            _gate.Wait();
        }

        public void Step() => _gate.Release();
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("link dropped")]
    public void TheKeepAliveThreadSendsTheStartPositionEveryTenSecondsUntilTheVideoEndsOrTheLinkDrops(string end)
    {
        using var peer = new RawPeer();
        using var side = _rig.Connect(peer);
        _rig.M.online = true;
        var rev = Start(_sdk);
        var sleep = new SteppedSleep();
        // Must be replaced before NewRev, which starts the thread that calls it.
        rev.Sleep = sleep.Sleep;

        _rig.M.NewRev(() => _rewards++);
        Assert.True(rev.gg);
        var first = PlayerPos.Parser.ParseFrom(RawPeer.Read(side).Content);
        Assert.Equal((2, 3f, 4f), (first.MapID, first.PlayerX, first.PlayerY));

        // The player moves after the first message, yet the repeats must equal that message: the
        // position is the one held when the video started.
        _rig.M.PlayerTra!.Position = new Vector3(50f, 60f, -1f);
        for (int step = 0; step < 2; step++)
        {
            sleep.Step();
            var again = RawPeer.Read(side);
            Assert.Equal((4, 0), (again.Type, again.ID));
            Assert.Equal(first, PlayerPos.Parser.ParseFrom(again.Content));
        }

        if (end == "closed")
            _sdk.Last!.Close();
        else
            _rig.M.online = false;
        // The thread sends, sleeps, sends, sleeps, sends and sleeps, which makes three waits for
        // two steps. This third step wakes it after the end, and it must leave without sending
        // again. Joining first means the queue and the socket are final when they are checked.
        sleep.Step();
        Assert.True(rev.GGThread!.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Repeat(TimeSpan.FromSeconds(10), 3), sleep.Asked);
        Assert.Equal(0, side.Available);
        Assert.Equal(0, _rewards);
    }

    [Fact]
    public void TheManagersEndClosesTheLinkAndJoinsTheReceiveAndKeepAliveThreads()
    {
        using var peer = new RawPeer();
        using var side = _rig.Connect(peer);
        _rig.M.online = true;
        var rev = Start(_sdk);
        _rig.M.NewRev(() => _rewards++);
        RawPeer.Read(side);
        Assert.True(rev.GGThread!.IsAlive);

        // The keep-alive thread is inside its ten-second wait and the receive thread inside a blocked read.
        _rig.Scene.Destroy(_rig.M.SceneObject);
        // The real sleep is in use here, so the thread can only be dead right after this step if
        // the teardown woke and joined it.
        _rig.Step();

        Assert.False(rev.GGThread.IsAlive);
        Assert.True(PeerSeesTheEnd(side));
        Assert.False(_rig.M.finding);
    }

    private static bool PeerSeesTheEnd(System.Net.Sockets.Socket side)
    {
        // Data already sent is drained first; a read of zero bytes or a connection reset then
        // counts as the end. A timeout carries another error code, passes the filter and fails the
        // test.
        side.ReceiveTimeout = 10_000;
        var buffer = new byte[4096];
        try
        {
            while (side.Receive(buffer) > 0)
            {
            }
            return true;
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionReset)
        {
            return true;
        }
    }

    [Fact]
    public void AVideoIsRequestedWithTheSettingsAndDeviceAndAShowBeforeOneIsReadyOnlyTells()
    {
        // Holds the load back, so the first NewRev finds no video and must give a tip without
        // sending a second request.
        _sdk.LoadAtOnce = false;
        var settings = new AdSettings { MediaId = "1234567", MediaName = "Velmoria", MediaKey = "k3y", RewardSpaceId = "7654321" };
        using var log = TestLogs.Attach();
        var rev = Start(_sdk, settings);
        Assert.Equal(("1234567", "Velmoria", "k3y", false, true),
            (_sdk.Config!.MediaId, _sdk.Config.MediaName, _sdk.Config.MediaKey, _sdk.Config.DebugLog, _sdk.Config.ShakeEnabled));
        var request = Assert.Single(_sdk.Requests);
        Assert.Equal(("7654321", "金币", 100, "level-5"), (request.SpaceId, request.RewardName, request.RewardAmount, request.Extra));
        Assert.Equal(new Engine.Hosting.DataFolder(_rig.Dir).DeviceId, request.UserId);

        _rig.M.NewRev(() => _rewards++);
        Assert.Equal(RevManage.NoVideoTip, _rig.M.LastTip);
        Assert.Single(_sdk.Requests);

        // The load now completes but the video is still not ready to play, which is a separate
        // case with its own tip. No show begins, so gg stays false.
        _sdk.VideosReady = false;
        _sdk.CompleteLoads();
        _rig.M.NewRev(() => _rewards++);
        Assert.Equal(RevManage.LoadingTip, _rig.M.LastTip);
        Assert.False(rev.gg);
        Assert.Equal(0, _rewards);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("k3y", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedStartOrLoadIsOnlyLoggedAndTheNextShowAsksAgain()
    {
        _sdk.InitFailure = (40001, "bad media");
        using var log = TestLogs.Attach();
        var rev = Start(_sdk);
        Assert.Contains("Sorvantix 初始化失败: 40001 bad media", log.Errors);
        Assert.Empty(_sdk.Requests);

        // The failed start sent no request, so this show makes the first one, which fails and
        // leaves rewardAd null. The show after it makes the second, giving the count of 2.
        _sdk.LoadFailure = (20001, "no fill");
        rev.ShowRewardAd();
        Assert.Contains("激励视频加载失败 20001:no fill", log.Errors);
        Assert.Null(rev.rewardAd);

        _sdk.LoadFailure = null;
        rev.ShowRewardAd();
        Assert.Equal(2, _sdk.Requests.Count);
        Assert.NotNull(rev.rewardAd);
    }

    /// <summary>The local SDK plays the overlay template from the content pack with a short countdown.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLocalVideoRewardsOnlyWhenWatchedToTheEnd(bool watched)
    {
        var store = new FakeAssetStore();
        var key = LocalAdSdk.VideoKey;
        // The resolver for nested templates throws, so the test also fails if the overlay starts
        // to refer to another one.
        store.Add(key, LayoutTemplate.Parse(key, File.ReadAllText(ContentFile(key)), (k, _) => throw new InvalidOperationException(k)));
        // At 0.1 seconds a frame the 2-second video needs about 20 frames: 25 run past its end,
        // while 10 stop at about half.
        var scene = new Scene(new FrameClock(0.1f), assets: store);
        var m = scene.CreateObject("Manage").AddComponent<Manage>();
        m.datapath = _rig.Dir;
        m.playerData = ManageRig.Record();
        m.is_fb = 0;
        m.LoadCanvasTra = scene.CreateObject("LoadCanvas");
        m.AdSdk = new LocalAdSdk(scene, () => m.LoadCanvasTra) { VideoSeconds = 2f };
        m.AdSettings = new AdSettings();
        var rev = new RevManage(m);
        m.RevConfig = rev;
        rev.Begin();
        scene.StepFrames(2);
        Assert.NotNull(rev.rewardAd);

        m.NewRev(() => _rewards++);
        var overlay = m.LoadCanvasTra.GetComponentInChildren<RevVideoUI>();
        Assert.NotNull(overlay);
        scene.StepFrames(watched ? 25 : 10);
        Assert.Equal(watched ? 1 : 0, _rewards);
        overlay.CloseBTN!.Press();
        scene.StepFrames(3);

        Assert.False(rev.gg);
        Assert.DoesNotContain(m.LoadCanvasTra.Children, c => !c.IsDestroyed);
        // Checked again after closing: the close must neither add a second reward nor grant one
        // for a video left early.
        Assert.Equal(watched ? 1 : 0, _rewards);
        Assert.NotNull(rev.rewardAd);
        Assert.Equal(0, store.InFlight);
        Assert.True(store.LoadCount(key) >= 2);
    }

    private static string ContentFile(string key, [CallerFilePath] string source = "")
    {
        // Looks from the default place first, then upwards from this source file's folder, whose
        // path the compiler fills in through CallerFilePath.
        var root = ContentAssetStore.FindContentRoot() ?? ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source))
            ?? throw new InvalidOperationException("no content folder");
        return Path.Combine(root, key);
    }
}
