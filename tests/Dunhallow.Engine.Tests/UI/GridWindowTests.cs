/*
 * Tests GridWindow, which keeps cells only for the rows in view and creates or releases them as
 * the first row moves. Make records the live indexes through the two callbacks, and the tests
 * compare that list with the expected range.
 */
using Dunhallow.Engine.UI;

namespace Dunhallow.Engine.Tests.UI;

public class GridWindowTests
{
    private sealed class Cell(int index)
    {
        public int Index { get; } = index;
    }

    private static (GridWindow<Cell> Grid, List<int> Alive) Make(int count)
    {
        var alive = new List<int>();
        // Four columns by six rows give at most 24 cells. The release callback fails if a cell is
        // released twice or was never created.
        var grid = new GridWindow<Cell>(4, 6, i => { alive.Add(i); return new Cell(i); }, c => Assert.True(alive.Remove(c.Index)));
        grid.Rebuild(count);
        return (grid, alive);
    }

    [Fact]
    public void ScrollingDownAndBackKeepsExactlyTheWindowRows()
    {
        var (grid, alive) = Make(100);
        Assert.Equal(Enumerable.Range(0, 24), alive.Order());

        Assert.True(grid.MoveTo(1));
        Assert.Equal(Enumerable.Range(4, 24), alive.Order());
        Assert.True(grid.MoveTo(0));
        Assert.Equal(Enumerable.Range(0, 24), alive.Order());
        Assert.False(grid.MoveTo(0));

        grid.MoveTo(30); // past the end: only the rows that exist
        Assert.Empty(alive);
        grid.MoveTo(22);
        // Row 22 starts at index 22 * 4 = 88, leaving 12 of the 100 items.
        Assert.Equal(Enumerable.Range(88, 12), alive.Order());
        Assert.Equal(alive.Count, grid.Cells.Count);
    }

    [Fact]
    public void MovingUpNeverGoesAboveTheFirstRow()
    {
        var (grid, alive) = Make(10);
        grid.MoveTo(2);
        grid.MoveTo(-3);
        Assert.Equal(0, grid.FirstRow);
        Assert.Equal(Enumerable.Range(0, 10), alive.Order());
    }

    /// <summary>
    /// With rows 290 high starting at 710, 1000 is exactly one row down. 709 must give -1, where
    /// integer truncation would give 0.
    /// </summary>
    [Theory]
    [InlineData(710, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(709, -1)]
    public void RowAtFloorsTheOffset(float y, int row)
    {
        Assert.Equal(row, GridWindow<Cell>.RowAt(y, 710, 290));
    }
}
