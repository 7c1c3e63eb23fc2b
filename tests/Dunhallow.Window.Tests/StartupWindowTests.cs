using System.Net;
using System.Net.Sockets;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The real app from its start scene to the main scene's head-up display, with its built-in server. Canvas
/// 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class StartupWindowTests() : ScreenTest("startup")
{
    private static bool White(Color c) => Above(c, 220);

    [Fact]
    public void PressingStartAgreeingAndStartingAgainReachesTheHudDrawnByTheServersRecord()
    {
        var run = RunApp("hud", 80, Script(80));
        var data = run.Data;

        Assert.Equal("True", File.ReadAllText(Path.Combine(data, "yszc")));
        var log = run.Log;
        Assert.Contains("[server] 服务器启动 127.0.0.1:", log);
        Assert.Contains("接收信息0,", log);
        Assert.Contains("[server] 服务器停止", log);
        Assert.True(Directory.EnumerateFiles(Path.Combine(data, "server"), "*.player").Any(), "the built-in server stored no record");

        var p = run.Shot;
        // The loading bar (gold, on a dark frame across y 561..585) and the start canvas are gone.
        var gold = new Color(0xE0, 0xB0, 0x50);
        Assert.Equal(0, p.Count(new Rectangle(240, 562, 800, 22), c => Near(c, gold, 6)));
        var starPanel = new Color(0x16, 0x20, 0x33);
        Assert.True(p.Count(new Rectangle(0, 100, 1280, 300), c => Near(c, starPanel, 2)) < 20000, "the start canvas still covers the field");
        // Head bar texts: the player's name "{name}#{id}" at the left, the five currency counts, the clock at the right.
        Assert.True(p.Count(new Rectangle(40, 8, 200, 34), White) > 40, "the player's name is not drawn");
        for (var i = 0; i < 5; i++)
        {
            var right = 640 + (int)((-380 + i * 212 + 90) * 2f / 3f);
            Assert.True(p.Count(new Rectangle(right - 40, 10, 40, 28), White) > 15, $"currency {i} has no count");
        }
        var clock = new Color(0xC8, 0xD2, 0xE6);
        Assert.True(p.Count(new Rectangle(1000, 44, 275, 26), c => Near(c, clock, 40)) > 60, "the clock is not drawn");
    }

    [Fact]
    public void ATakenServerPortStopsTheRunWithAMessageNamingIt()
    {
        Display.Require();
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var data = DataFolder(Folder, port);

        var run = AppProcess.Run(["--frames", "1", "--data-dir", data]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"cannot listen on 127.0.0.1:{port}", run.Errors);
    }
}
