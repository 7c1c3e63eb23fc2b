namespace Dunhallow.Window.Tests;

/// <summary>
/// The follower roster and detail sheet in the real app, reached from the head-up display's follower button.
/// Canvas 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class FollowerWindowTests() : ScreenTest("followers")
{
    // The first run's intro line takes the first tap; the second opens the roster (a tap on the open roster's
    // background does nothing). Follower button at canvas (90, -470); card 0 of the roster at (-345, 172); the sheet's level-up at (-560, -120).
    private const string RosterButtonTap = "700 673";
    private const string TeamButtonTap = "820 673";
    private const string FirstCardTap = "410 197";
    private const string LevelUpTap = "267 439";

    private static bool White(Color c) => Above(c, 220);

    private (AppProcess.Picture Shot, string Log) Run(string name, int frames, params string[] taps)
    {
        var run = RunApp(name, frames, Script(frames, taps), ["--log-level", "debug"]);
        return (run.Shot, run.Log);
    }

    [Fact]
    public void TheRosterShowsTheNewPlayersFollowersAsCards()
    {
        var (p, log) = Run("roster", 300, $"100 tap {RosterButtonTap}", $"160 tap {RosterButtonTap}");

        Assert.DoesNotContain("场景未找到", log);
        Assert.True(p.Count(new Rectangle(580, 20, 120, 50), White) > 150, "the title 追随者 is not drawn");
        // Four cards in the first row: each with its frame, its portrait and two name lines.
        for (int i = 0; i < 4; i++)
        {
            int left = 640 + (int)((i * 220 - 345 - 100) * 2f / 3f);
            Assert.True(p.Count(new Rectangle(left + 8, 215, 117, 40), White) > 30, $"card {i} has no name");
            Assert.True(p.Count(new Rectangle(left + 30, 120, 75, 80), c => c.B > 120) > 300, $"card {i} has no portrait");
        }
        // The lineup's follower carries the badge 出战中 on its red strip.
        Assert.True(p.Count(new Rectangle(360, 112, 100, 28), c => Near(c, new Color(0x98, 0x30, 0x30), 30)) > 400, "no lineup badge");
        Assert.True(p.Count(new Rectangle(900, 300, 380, 300), c => Near(c, new Color(0x66, 0x66, 0x20), 30)) < 50,
            "the field still shows through the roster");
    }

    [Fact]
    public void TheSheetOpensFromACardAndALevelUpRaisesTheLevel()
    {
        var (p, log) = Run("sheet", 400, $"100 tap {RosterButtonTap}", $"160 tap {RosterButtonTap}", $"260 tap {FirstCardTap}", $"300 tap {LevelUpTap}");

        // The server's line for each request is a Debug line.
        Assert.Contains(" 收到 1,0", log);
        Assert.Contains("接收信息1,0", log);
        // Title "战士　Lv:2" in gold at the top, the attribute lines in white on the right.
        Assert.True(p.Count(new Rectangle(520, 25, 240, 45), c => Near(c, new Color(0xFF, 0xD9, 0x66), 40)) > 200, "no title");
        Assert.True(p.Count(new Rectangle(780, 90, 300, 390), White) > 1500, "no attribute text");
        // The portrait, nine slot cells and the cost line "灵 12".
        Assert.True(p.Count(new Rectangle(180, 140, 170, 180), c => c.B > 150) > 2000, "no portrait");
        Assert.True(p.Count(new Rectangle(425, 190, 260, 260), c => Near(c, new Color(0x28, 0x28, 0x30), 12)) > 3000, "no slot cells");
        Assert.True(p.Count(new Rectangle(230, 475, 60, 25), White) > 20, "no cost");
    }

    [Fact]
    public void TheLineupScreenShowsTheSlotsAndTheFollowerGrid()
    {
        var (p, log) = Run("lineup", 300, $"100 tap {TeamButtonTap}", $"160 tap {TeamButtonTap}");

        Assert.DoesNotContain("场景未找到", log);
        Assert.True(p.Count(new Rectangle(55, 25, 80, 45), White) > 150, "the title 队伍 is not drawn");
        // Slot 0 holds the lineup's follower (portrait and names); slots 1 to 5 are empty cards ("空" on black frames).
        // A portrait fills its cell with colour, whatever the follower's class colour is; an empty card is dark.
        Assert.True(p.Count(new Rectangle(230, 70, 90, 90), c => Math.Max(c.R, Math.Max(c.G, c.B)) > 120) > 1500, "slot 0 has no portrait");
        for (int i = 1; i < 6; i++)
        {
            int centre = 640 + (int)((i - 2.5f) * 220 * 2f / 3f);
            Assert.True(p.Count(new Rectangle(centre - 20, 175, 40, 25), White) > 15, $"slot {i} has no 空");
        }
        // The grid lists the four followers of a new player, the lineup's one with its badge.
        Assert.True(p.Count(new Rectangle(350, 300, 570, 180), White) > 400, "the follower grid is empty");
        Assert.True(p.Count(new Rectangle(365, 306, 100, 28), c => Near(c, new Color(0x98, 0x30, 0x30), 30)) > 400, "no lineup badge");
    }
}
