using System.Net;
using System.Net.Sockets;
using Microsoft.Xna.Framework;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The real app from its start scene to the main scene's head-up display, with its built-in server. Canvas
/// 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class StartupWindowTests : IDisposable
{
    // Start button at canvas (0, -120), the privacy panel's agree button at (220, -290).
    public const string StartButtonTap = "640 440";
    public const string AgreeTap = "787 553";

    private readonly string _folder = Directory.CreateTempSubdirectory("dunhallow-startup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A fresh data folder; with <paramref name="port"/> its settings pin the built-in server there, else the server
    /// takes a free port itself (a port probed here and let go could go to another test's server meanwhile).
    /// </summary>
    public static string DataFolder(string parent, int? port = null)
    {
        var data = Path.Combine(parent, "data");
        Directory.CreateDirectory(data);
        if (port != null)
        {
            File.WriteAllText(Path.Combine(data, "client.json"), $"{{ \"serverPort\": {port} }}");
        }
        return data;
    }

    /// <summary>The frame at which a script from <see cref="Script"/> waits for the field to be up and free.</summary>
    public const int HudFrame = 71;

    /// <summary>
    /// An input script for a run of <paramref name="frames"/>: start, agree, start, a wait for the field, then
    /// <paramref name="events"/> ("FRAME verb ...", frames after <see cref="HudFrame"/>), each fed once nothing loads
    /// and no request awaits the server; the last frame waits the same way, so the picture shows what has arrived.
    /// </summary>
    public static string Script(int frames, params string[] events)
    {
        var lines = new List<string> { "29 wait idle", $"30 tap {StartButtonTap}", $"50 tap {AgreeTap}", $"70 tap {StartButtonTap}", $"{HudFrame} wait hud" };
        foreach (var e in events)
        {
            var frame = long.Parse(e[..e.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
            lines.Add($"{frame - 1} wait idle");
            lines.Add(e);
        }
        lines.Add($"{frames - 1} wait idle");
        return string.Join('\n', lines) + "\n";
    }

    private static int Count(AppProcess.Picture p, Rectangle area, Func<Color, bool> match)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                n += match(p[x, y]) ? 1 : 0;
            }
        }
        return n;
    }

    private static bool Near(Color a, Color b, int tolerance = 6) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static bool White(Color c) => c.R > 220 && c.G > 220 && c.B > 220;

    [Fact]
    public void PressingStartAgreeingAndStartingAgainReachesTheHudDrawnByTheServersRecord()
    {
        Display.Require();
        var data = DataFolder(_folder);
        var script = Path.Combine(_folder, "start.txt");
        File.WriteAllText(script, Script(80));
        var shot = Path.Combine(_folder, "hud.png");

        var run = AppProcess.Run(["--frames", "80", "--screenshot", shot, "--input", script, "--data-dir", data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal("True", File.ReadAllText(Path.Combine(data, "yszc")));
        var log = File.ReadAllText(Path.Combine(data, "dunhallow.log"));
        Assert.Contains("[server] 服务器启动 127.0.0.1:", log);
        Assert.Contains("接收信息0,", log);
        Assert.Contains("[server] 服务器停止", log);
        Assert.True(Directory.EnumerateFiles(Path.Combine(data, "server"), "*.player").Any(), "the built-in server stored no record");

        var p = AppProcess.Picture.Load(shot);
        // The loading bar (gold, on a dark frame across y 561..585) and the start canvas are gone.
        var gold = new Color(0xE0, 0xB0, 0x50);
        Assert.Equal(0, Count(p, new Rectangle(240, 562, 800, 22), c => Near(c, gold)));
        var starPanel = new Color(0x16, 0x20, 0x33);
        Assert.True(Count(p, new Rectangle(0, 100, 1280, 300), c => Near(c, starPanel, 2)) < 20000, "the start canvas still covers the field");
        // Head bar texts: the player's name "{name}#{id}" at the left, the five currency counts, the clock at the right.
        Assert.True(Count(p, new Rectangle(40, 8, 200, 34), White) > 40, "the player's name is not drawn");
        for (var i = 0; i < 5; i++)
        {
            var right = 640 + (int)((-380 + i * 212 + 90) * 2f / 3f);
            Assert.True(Count(p, new Rectangle(right - 40, 10, 40, 28), White) > 15, $"currency {i} has no count");
        }
        var clock = new Color(0xC8, 0xD2, 0xE6);
        Assert.True(Count(p, new Rectangle(1000, 44, 275, 26), c => Near(c, clock, 40)) > 60, "the clock is not drawn");
    }

    [Fact]
    public void ATakenServerPortStopsTheRunWithAMessageNamingIt()
    {
        Display.Require();
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var data = DataFolder(_folder, port);

        var run = AppProcess.Run(["--frames", "1", "--data-dir", data]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"cannot listen on 127.0.0.1:{port}", run.Errors);
    }
}
