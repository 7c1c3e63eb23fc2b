namespace Dunhallow.Engine.UI;

/// <summary>
/// Keeps the cells of a window of rows of a long grid: when the first visible row changes,
/// cells of rows outside the window are destroyed and missing cells created, so the grid
/// never holds more than <c>Columns * Rows</c> cells nor two cells for one entry.
/// </summary>
public sealed class GridWindow<TCell>(int columns, int rows, Func<int, TCell> create, Action<TCell> destroy)
    where TCell : class
{
    private readonly SortedDictionary<int, TCell> cells = [];

    public int Columns { get; } = columns > 0 ? columns : throw new ArgumentOutOfRangeException(nameof(columns));

    public int Rows { get; } = rows > 0 ? rows : throw new ArgumentOutOfRangeException(nameof(rows));

    /// <summary>Number of entries of the list.</summary>
    public int Count { get; set; }

    /// <summary>First row of the current window.</summary>
    public int FirstRow { get; private set; }

    public IReadOnlyDictionary<int, TCell> Cells => cells;

    /// <summary>First visible row from the content's scroll offset: floor((offset - origin) / pitch).</summary>
    public static int RowAt(float offset, float origin, float pitch) => (int)MathF.Floor((offset - origin) / pitch);

    /// <summary>Drops every cell and builds the window from row 0.</summary>
    public void Rebuild(int count) => Rebuild(count, 0);

    /// <summary>Drops every cell and builds the window from <paramref name="firstRow"/> (row 0 when negative).</summary>
    public void Rebuild(int count, int firstRow)
    {
        Clear();
        Count = count;
        FirstRow = Math.Max(0, firstRow);
        Fill();
    }

    /// <summary>
    /// Moves the window to <paramref name="firstRow"/>; nothing happens when it is the current row.
    /// Moving back up never goes above row 0.
    /// </summary>
    public bool MoveTo(int firstRow)
    {
        if (firstRow == FirstRow)
        {
            return false;
        }

        if (firstRow < FirstRow && firstRow < 0)
        {
            firstRow = 0;
        }

        FirstRow = firstRow;
        foreach (var index in cells.Keys.ToList())
        {
            int row = index / Columns;
            if (row < firstRow || row > firstRow + Rows - 1)
            {
                destroy(cells[index]);
                cells.Remove(index);
            }
        }

        Fill();
        return true;
    }

    public void Clear()
    {
        foreach (var cell in cells.Values)
        {
            destroy(cell);
        }

        cells.Clear();
    }

    private void Fill()
    {
        int from = Math.Max(0, FirstRow * Columns);
        int to = Math.Min((FirstRow * Columns) + (Columns * Rows), Count);
        for (int i = from; i < to; i++)
        {
            if (!cells.ContainsKey(i))
            {
                cells[i] = create(i);
            }
        }
    }
}
