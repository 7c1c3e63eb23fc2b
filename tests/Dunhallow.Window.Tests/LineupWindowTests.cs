using Dunhallow.Server.Storage;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The lineup screen in the real app, opened from the head-up display's team button: a follower moved, a preset
/// stored, renamed (typed in Chinese) and applied, and the embedded server's stored record read back.
/// Canvas 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class LineupWindowTests() : ScreenTest("lineup")
{
    private const string TeamButton = "820 673";
    private const string EditButton = "1107 527";   // 编辑 / 保存 / 储存
    private const string ModeButton = "1107 600";   // 预设 / 返回

    [Fact]
    public void AMovedFollowerAndAStoredRenamedAppliedPresetReachTheServersRecord()
    {
        var run = RunApp("lineup", 1000, Script(1000,
            // The first tap closes the intro line.
            $"100 tap {TeamButton}", $"160 tap {TeamButton}",
            // Edit: follower 1 (the second grid card) into slot 1; presets mode sends the lineup; store it.
            $"250 tap {EditButton}", "280 tap 419 150", "310 tap 560 390", $"360 tap {ModeButton}", $"430 tap {EditButton}",
            // The preset card's rename: the dialog's field, the name, its confirm.
            "520 tap 400 505", "550 tap 640 333", "570 type 先锋队", "600 tap 507 427",
            // Back to view, edit: follower 2 into slot 2; presets mode again; the preset's apply empties slot 2.
            $"680 tap {ModeButton}", $"720 tap {EditButton}", "750 tap 566 150", "780 tap 703 390", $"820 tap {ModeButton}",
            "900 tap 573 505"), ["--log-level", "debug"]);

        Assert.DoesNotContain("数据错误", run.Log);
        var record = Assert.Single(Directory.GetFiles(Path.Combine(run.Data, "server"), "*.player"));
        var gd = new PlayerStore(Path.GetDirectoryName(record)!).Read(Path.GetFileNameWithoutExtension(record))!.GD;
        Assert.Equal([0, 1, -1, -1, -1, -1], gd.BRl.Vl);
        var preset = Assert.Single(gd.TRl);
        Assert.Equal("先锋队", preset.Nme);
        Assert.Equal([0, 1, -1, -1, -1, -1], preset.Oids);

        var p = run.Shot;
        // The preset card's title in gold; slot 2 empty again after the apply ("空" on its black frame).
        Assert.True(p.Count(new Rectangle(455, 308, 62, 24), c => c.R > 200 && c.G > 170 && c.B < 140) > 40, "no preset title");
        Assert.True(p.Count(new Rectangle(546, 175, 40, 25), c => c.R > 220 && c.G > 220 && c.B > 220) > 15, "slot 2 is not empty");
        Assert.True(p.Count(new Rectangle(380, 70, 80, 90), c => c.B > 120) > 1500, "slot 1 has no portrait");
    }
}
