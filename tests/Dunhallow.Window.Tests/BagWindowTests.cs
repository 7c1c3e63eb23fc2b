namespace Dunhallow.Window.Tests;

/// <summary>
/// The bag in the real app, reached from the head-up display's bag button, one run per page.
/// Canvas 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class BagWindowTests() : ScreenTest("bag")
{
    // The first run's intro line takes the first tap; the second opens the bag (button at canvas (450, -470)).
    private const string BagButtonTap = "940 673";

    private static readonly Color Gold = new(0xFF, 0xD9, 0x66);

    private static bool White(Color c) => Above(c, 220);

    private static bool Coloured(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 60;

    public static TheoryData<string, string[]> Pages => new()
    {
        { "warehouse", [] },
        { "equipment", ["200 tap 67 160", "240 tap 233 223"] },
        { "runes", ["200 tap 347 80", "240 tap 233 223", "280 tap 1053 627"] },
        { "achievements", ["200 tap 67 333", "240 tap 240 150", "280 tap 240 150", "320 tap 640 203"] },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void EachPageOfTheBagShowsItsContentInChinese(string page, string[] taps)
    {
        var run = RunFromHud(page, 400, [$"100 tap {BagButtonTap}", $"160 tap {BagButtonTap}", .. taps]);

        var p = run.Shot;
        Assert.DoesNotContain("场景未找到", run.Log);
        Assert.True(p.Count(new Rectangle(480, 12, 320, 44), c => Near(c, Gold, 40)) > 150, "no caption");
        switch (page)
        {
            case "warehouse":
                // The two props a new player can use, each with its picture and name.
                Assert.True(p.Count(new Rectangle(193, 183, 167, 60), Coloured) > 800, "no prop pictures");
                Assert.True(p.Count(new Rectangle(193, 240, 167, 24), White) > 20, "no prop names");
                break;
            case "equipment":
                // Sixteen cells in three rows, and the first piece's title and affix line in the detail panel.
                Assert.True(p.Count(new Rectangle(190, 185, 610, 255), Coloured) > 12000, "no equipment cells");
                Assert.True(p.Count(new Rectangle(900, 150, 300, 40), c => Near(c, Gold, 40)) > 80, "no detail title");
                break;
            case "runes":
                // The detail lines in orange and the dismantle panel with its line "分解0个【...】".
                Assert.True(p.Count(new Rectangle(900, 225, 300, 100), c => c.R > 200 && c.G > 120 && c.B < 80) > 200, "no rune lines");
                Assert.True(p.Count(new Rectangle(350, 295, 560, 40), White) > 150, "no dismantle line");
                break;
            case "achievements":
                // Three grey rows of the first sub-category and the detail with its progress line.
                Assert.True(p.Count(new Rectangle(460, 133, 360, 430), c => Near(c, new Color(0xA8, 0xA8, 0xA8), 20)) > 60000, "no rows");
                Assert.True(p.Count(new Rectangle(840, 195, 300, 80), White) > 150, "no detail text");
                break;
        }
    }
}
