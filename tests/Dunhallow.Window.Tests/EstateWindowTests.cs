namespace Dunhallow.Window.Tests;

/// <summary>
/// The settings screen, the handbook's enemy card and the task list of the real app, reached from the field's
/// buttons with its built-in server. Canvas 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3,
/// 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class EstateWindowTests() : ScreenTest("estate")
{
    // From the field: a tap closes the opening line (a second falls on open ground); "更多" at canvas (810, -470), its "设置" at (810, -334) and
    // "图鉴" at (810, -222), "任务" at (630, -470); the first list row of the handbook and the task list at (-590, 340).
    private static readonly string[] ToField = ["100 tap 640 200", "120 tap 640 200"];
    private const string FirstRow = "247 133";

    private static bool White(Color c) => Above(c, 200);

    private AppProcess.Picture Shot(string name, string taps, int frames) =>
        RunFromHud(name, frames, [.. ToField, .. taps.Split('\n', StringSplitOptions.RemoveEmptyEntries)]).Shot;

    [Fact]
    public void The_settings_screen_shows_its_volume_bars_name_field_and_doors()
    {
        var p = Shot("settings", "150 tap 1180 673\n180 tap 1180 583\n", 230);
        var fill = new Color(0x4C, 0xC3, 0x6B);
        Assert.True(p.Count(new Rectangle(540, 150, 400, 20), c => Near(c, fill, 12)) > 6000, "the sound bar is not full");
        Assert.True(p.Count(new Rectangle(540, 224, 400, 18), c => Near(c, fill, 12)) > 6000, "the music bar is not full");
        Assert.True(p.Count(new Rectangle(380, 300, 320, 40), c => Near(c, new Color(0xF2, 0xF2, 0xF2), 12)) > 8000, "no name field");
        for (int i = 0; i < 4; i++)
            Assert.True(p.Count(new Rectangle(200 + 240 * i, 415, 160, 36), White) > 60, $"door {i} has no caption");
    }

    [Fact]
    public void The_handbook_shows_an_enemy_card_with_its_bars_and_sentences()
    {
        var p = Shot("handbook", $"150 tap 1180 673\n180 tap 1180 508\n210 tap {FirstRow}\n230 tap {FirstRow}\n250 tap {FirstRow}\n", 290);
        var bar = new Color(0xC8, 0x50, 0x4B);
        Assert.True(p.Count(new Rectangle(900, 200, 240, 100), c => Near(c, bar, 12)) > 500, "no attribute bars");
        Assert.True(p.Count(new Rectangle(515, 362, 400, 80), White) > 300, "no description text");
        Assert.True(p.Count(new Rectangle(60, 110, 380, 46), White) > 60, "the enemy row has no label");
    }

    [Fact]
    public void The_task_list_shows_the_first_task_and_its_details()
    {
        var p = Shot("tasks", $"150 tap 1060 673\n180 tap {FirstRow}\n", 220);
        Assert.True(p.Count(new Rectangle(60, 110, 380, 46), White) > 60, "the task row has no label");
        Assert.True(p.Count(new Rectangle(510, 120, 300, 110), White) > 200, "no details");
        Assert.True(p.Count(new Rectangle(613, 590, 200, 60), White) > 6000, "the tracked task's button is not lit");
    }
}
