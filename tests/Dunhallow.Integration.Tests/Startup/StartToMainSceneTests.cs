/*
 * Takes the game from the start button to the running main scene against a local server. The first
 * test goes through consent step by step, compares the head-up display with the player data and
 * then moves the clock by one server tick. The second starts twice on one data folder and checks
 * that consent and the cached tables are reused.
 */
using Dunhallow.Server.Hosting;
using System.Collections.Concurrent;
using System.Globalization;
using Dunhallow.Engine;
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
    private readonly string _data = HeadlessClient.TempDir("startup-client");
    private readonly ConcurrentQueue<string> _serverLog = new();
    private readonly GameServer _server;

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own server and an empty data
    /// folder.
    /// </summary>
    public StartToMainSceneTests()
    {
        _server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = HeadlessClient.TempDir("startup-server"),
            ContentDir = GameRun.ContentRoot(),
            TickInterval = TimeSpan.Zero,
            Logger = new LineLogger(_serverLog.Enqueue),
        });
        _server.Start();
    }

    public void Dispose()
    {
        HeadlessClient.StopAndClean(_server, _data);
    }

    /// <summary>
    /// A missing object or Text yields "&lt;missing&gt;", so a wrong path shows up as a readable
    /// mismatch and not as a null reference.
    /// </summary>
    private static string Label(SceneObject? root, string path) => root?.Find(path)?.GetComponent<Text>()?.Value ?? "<missing>";

    [Fact]
    public async Task AFirstStartAsksForConsentThenLoadsLogsInAndShowsTheHud()
    {
        using var run = new GameRun(_data, _server.Port);
        Assert.False(run.Config.YSZC.ActiveSelf);
        Assert.False(run.Config.IsOkObj.ActiveSelf);

        // Without consent on disk the first press only opens the privacy panel. Agreeing writes
        // the yszc file, and a second press is needed to start.
        run.Press("A/BeginBTN");
        Assert.True(run.Config.YSZC.ActiveSelf);
        run.Press("YSZC/IsOkBTN");
        Assert.Equal("True", File.ReadAllText(Path.Combine(_data, "yszc")));
        Assert.True(run.Config.IsOkObj.ActiveSelf);
        run.Press("A/BeginBTN");

        // The same wait as in StartGame, which is not used because the presses are checked one by
        // one above.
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
        // The name and the number are joined by "#", so a player Ann with number 12 would show as
        // Ann#12.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}#{1}", gd.Nme, gd.PlayerID), Label(hud, "HeadUI/PlayerName"));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(m.GetValueStr(gd.OtherData[0].Vl[i]), Label(hud, $"HeadUI/ZY/{i}/V"));
        }
        Assert.Equal(m.MapList[gd.MapID].name, Label(hud, "HeadUI/MapName"));
        // The display shows the remainder of the clock by 30, so a gameTime of 64 reads as 4.
        Assert.Contains($"（{m.gameTime % 30}时刻）", Label(hud, "HeadUI/Time"));
        Assert.Equal(new Microsoft.Xna.Framework.Color(0, 255, 0), hud!.Find("HeadUI/OnLinePoint")!.GetComponent<Image>()!.Color);
        Assert.Equal("系统：" + Manage.IntroLine, m.LastSpeak);
        Assert.True(m.SpeakObj!.ActiveSelf);

        // The server's clock tick moves the head-bar clock.
        var before = m.gameTime;
        var tick = await _server.TickNowAsync();
        // Waits for any change and not for the expected value, so a wrong clock fails the
        // comparison below and not the wait.
        run.StepUntil(() => m.gameTime != before, "the clock tick");
        Assert.Equal(tick, m.gameTime);
        Assert.Contains($"（{tick % 30}时刻）", Label(hud, "HeadUI/Time"));
    }

    [Fact]
    public void ALaterStartSkipsThePrivacyPanelAndSendsTheCacheDigests()
    {
        // The first run is disposed before the later one starts, and it leaves the consent file
        // and the cached tables in the folder.
        using (var first = new GameRun(_data, _server.Port))
        {
            first.StartGame();
        }
        // The folder held no tables at first, so the server had to push 8 of them.
        Assert.Contains(_serverLog, l => l.Contains("推送数据表 8", StringComparison.Ordinal));

        using var later = new GameRun(_data, _server.Port);
        // Consent comes from the file before any press, so StartGame gets by with one press and
        // the panel stays closed.
        Assert.True(later.Config.isok);
        Assert.True(later.Config.IsOkObj.ActiveSelf);
        var m = later.StartGame();
        Assert.False(later.Config.YSZC.ActiveSelf);

        // Every cached table matched its digest, so the server pushed none of them again.
        Assert.Contains(_serverLog, l => l.Contains("推送数据表 0", StringComparison.Ordinal));
        Assert.True(m.online);
        // Nothing was pushed this time, so a filled list must have come from the local cache.
        Assert.NotEmpty(m.EquipList);
    }
}
