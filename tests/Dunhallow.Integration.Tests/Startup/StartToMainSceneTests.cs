using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;

namespace Dunhallow.Integration.Tests.Startup;

/// <summary>
/// The game as the app runs it, without a window: the start scene's template, consent and the platform login, the
/// main scene's template in its place, the 34 loading steps, the login against a local server, and the head-up display.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class StartToMainSceneTests : IDisposable
{
    private const string StartKey = "Assets/Scenes/Start.castwork";

    private readonly string _data = HeadlessClient.TempDir("startup-client");
    private readonly ConcurrentQueue<string> _serverLog = new();
    private readonly GameServer _server;

    public StartToMainSceneTests()
    {
        _server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = HeadlessClient.TempDir("startup-server"),
            ContentDir = ContentRoot(),
            TickInterval = TimeSpan.Zero,
            Log = _serverLog.Enqueue,
        });
        _server.Start();
    }

    public void Dispose()
    {
        _server.StopAsync().Wait(TimeSpan.FromSeconds(10));
        Manage.ToDoList.Clear();
        foreach (var dir in new[] { _data, _server.Store.Folder })
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    /// <summary>One run of the client: a headless host showing the start scene.</summary>
    private sealed class Run : IDisposable
    {
        public Run(string data, int port)
        {
            Host = new HeadlessHost(new ContentAssetStore(ContentRoot()));
            var load = Host.Scene.Assets.Load<LayoutTemplate>(StartKey);
            StepUntil(() => load.IsDone, "the start scene's template");
            Assert.True(load.Succeeded, load.Error);
            Start = Host.Scene.Instantiate(load.Result!);
            load.Release();
            Config = Start.GetComponent<StarConfig>()!;
            Config.DataFolder = data;
            Config.LinkSettings = new ClientSettings { ServerHost = "127.0.0.1", ServerPort = port };
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; }

        public SceneObject Start { get; }

        public StarConfig Config { get; }

        public Manage? M => Host.Scene.Find("Manage")?.GetComponent<Manage>();

        public void Press(string path) => Start.Find(path)!.GetComponent<Button>()!.Press();

        /// <summary>Steps frames until the condition holds, giving the link's and the server's threads time to run.</summary>
        public void StepUntil(Func<bool> condition, string what, int seconds = 30)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                if (DateTime.UtcNow > deadline)
                {
                    throw new TimeoutException("never happened: " + what);
                }
                Host.RunFrames(1);
                Thread.Sleep(1);
            }
        }

        public void Dispose() => M?.socket?.Dispose();
    }

    private static string Label(SceneObject? root, string path) => root?.Find(path)?.GetComponent<Text>()?.Value ?? "<missing>";

    [Fact]
    public async Task AFirstStartAsksForConsentThenLoadsLogsInAndShowsTheHud()
    {
        using var run = new Run(_data, _server.Port);
        Assert.False(run.Config.YSZC!.ActiveSelf);
        Assert.False(run.Config.IsOkObj!.ActiveSelf);

        run.Press("A/BeginBTN");
        Assert.True(run.Config.YSZC.ActiveSelf);
        run.Press("YSZC/IsOkBTN");
        Assert.Equal("True", File.ReadAllText(Path.Combine(_data, "yszc")));
        Assert.True(run.Config.IsOkObj.ActiveSelf);
        run.Press("A/BeginBTN");

        run.StepUntil(() => run.M is { begin: true }, "the main scene, the login and the opening move");
        var m = run.M!;

        // The start scene is gone; the main scene's root keeps its name, so templates reach it as "/Manage".
        Assert.Null(run.Host.Scene.Find("Start"));
        Assert.Same(m, Manage.Instance);
        Assert.True(m.online);
        Assert.NotNull(m.playerData);
        Assert.Equal(m.RoleList.Count, m.playerData.RL.Rl.Count);
        Assert.NotEmpty(m.CommonPreList);
        Assert.False(m.StarCanvasTra!.ActiveSelf);
        Assert.False(m.StarCanvasTra.Find("StarPanel/JDT")!.ActiveSelf);
        Assert.Equal(1f, m.StarCanvasTra.Find("StarPanel/JDT/JD")!.GetComponent<Image>()!.FillAmount);

        var hud = m.FieldCanvasTra;
        var gd = m.playerData.GD;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}#{1}", gd.Nme, gd.PlayerID), Label(hud, "HeadUI/PlayerName"));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(m.GetValueStr(gd.OtherData[0].Vl[i]), Label(hud, $"HeadUI/ZY/{i}/V"));
        }
        Assert.Equal(m.MapList[gd.MapID].name, Label(hud, "HeadUI/MapName"));
        Assert.Contains($"（{m.gameTime % 30}时刻）", Label(hud, "HeadUI/Time"));
        Assert.Equal(new Microsoft.Xna.Framework.Color(0, 255, 0), hud!.Find("HeadUI/OnLinePoint")!.GetComponent<Image>()!.Color);
        Assert.Equal("系统：" + Manage.IntroLine, m.LastSpeak);
        Assert.True(m.SpeakObj!.ActiveSelf);

        // The server's clock tick moves the head-bar clock.
        var before = m.gameTime;
        var tick = await _server.TickNowAsync();
        run.StepUntil(() => m.gameTime != before, "the clock tick");
        Assert.Equal(tick, m.gameTime);
        Assert.Contains($"（{tick % 30}时刻）", Label(hud, "HeadUI/Time"));
    }

    [Fact]
    public void ALaterStartSkipsThePrivacyPanelAndSendsTheCacheDigests()
    {
        using (var first = new Run(_data, _server.Port))
        {
            first.Press("A/BeginBTN");
            first.Press("YSZC/IsOkBTN");
            first.Press("A/BeginBTN");
            first.StepUntil(() => first.M is { begin: true }, "the first start");
        }
        Manage.ToDoList.Clear();
        Assert.Contains(_serverLog, l => l.Contains("推送数据表 8", StringComparison.Ordinal));

        using var later = new Run(_data, _server.Port);
        Assert.True(later.Config.isok);
        Assert.True(later.Config.IsOkObj!.ActiveSelf);
        later.Press("A/BeginBTN");
        Assert.False(later.Config.YSZC!.ActiveSelf);
        later.StepUntil(() => later.M is { begin: true }, "the later start");

        // Every cached table matched its digest, so the server pushed none of them again.
        Assert.Contains(_serverLog, l => l.Contains("推送数据表 0", StringComparison.Ordinal));
        Assert.True(later.M!.online);
        Assert.NotEmpty(later.M.EquipList);
    }
}
