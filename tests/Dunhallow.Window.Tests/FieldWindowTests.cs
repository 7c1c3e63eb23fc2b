namespace Dunhallow.Window.Tests;

/// <summary>
/// The field in the real app after the first start: the map blocks drawn around the player, with the player's
/// figure in the middle of the window and no block missing.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class FieldWindowTests() : ScreenTest("field")
{
    private static int Colours(AppProcess.Picture p, Rectangle area, int step)
    {
        var colours = new HashSet<int>();
        for (int y = area.Top; y < area.Bottom; y += step)
        {
            for (int x = area.Left; x < area.Right; x += step)
            {
                var c = p[x, y];
                colours.Add((c.R / 24) << 16 | (c.G / 24) << 8 | c.B / 24);
            }
        }
        return colours.Count;
    }

    [Fact]
    public void TheFieldShowsDrawnTerrainAroundThePlayersFigure()
    {
        // The first run's intro line takes one tap; the picture is taken once the field is idle again.
        var run = RunFromHud("field", 200, "100 tap 640 600");

        Assert.DoesNotContain("区块未找到", run.Log);
        var p = run.Shot;
        // Below the head-up display and right of the task panel, above the bottom buttons: terrain, not a flat grid
        // (the time of day tints it, so only its variety is checked).
        int field = Colours(p, new Rectangle(300, 100, 700, 500), 2);
        Assert.True(field > 40, $"the field is nearly flat: {field} colours");
        // The player's figure stands in the middle of the window, drawn in several colours over the ground.
        int figure = Colours(p, new Rectangle(615, 325, 50, 70), 1);
        Assert.True(figure > 8, $"no player figure in the middle: {figure} colours");
    }
}
