using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The ghost footprints of the fog's clouds: for each start column 0 to 7 five neighbouring cells of a fixed shape
/// about the anchor cell (column, start row), one of them the target the cloud flies to, and the highest start row
/// that keeps the shape on the twelve-row board. The search finds the first footprint of plain, opaque bandits; the
/// wave paints exactly the same five cells.
/// </summary>
public static class FogFootprints
{
    /// <summary>One start column's shape: the cells as offsets from the anchor, the target's index and the last start row.</summary>
    public sealed record Shape(IReadOnlyList<(int dx, int dy)> Cells, int Target, int LastRow);

    private static readonly Shape Flat = new([(0, 0), (1, 1), (1, 0), (2, 0), (2, 1)], 2, 10);
    private static readonly Shape Rising = new([(0, 0), (1, 1), (1, 2), (2, 2), (2, 1)], 1, 9);
    private static readonly Shape Split = new([(0, 0), (1, 1), (1, 2), (2, 0), (2, 1)], 1, 9);
    private static readonly Shape Falling = new([(0, 0), (1, 1), (1, 0), (2, 0), (2, -1)], 2, 10);
    private static readonly Shape Edge = new([(0, 0), (-1, 0), (0, 1), (1, 1), (1, 2)], 0, 9);

    /// <summary>The shapes by start column (column 8 is reached only from columns 6 and 7).</summary>
    public static readonly IReadOnlyList<Shape> ByColumn = [Flat, Rising, Rising, Split, Falling, Falling, Flat, Edge];

    /// <summary>The lowest start row tried: row 0 holds the dead cells.</summary>
    public const int FirstRow = 2;

    /// <summary>The five cells of the footprint anchored at a cell (none for an anchor outside the start columns).</summary>
    public static (int x, int y)[] CellsAt(int x, int y)
    {
        var cells = new List<(int x, int y)>(5);
        AddCellsAt(x, y, cells);
        return [.. cells];
    }

    /// <summary>Adds the cells of the footprint anchored at a cell to a list (none for an anchor outside the start columns).</summary>
    public static void AddCellsAt(int x, int y, List<(int x, int y)> cells)
    {
        if (x < 0 || x >= ByColumn.Count)
        {
            return;
        }

        IReadOnlyList<(int dx, int dy)> shape = ByColumn[x].Cells;
        for (int i = 0; i < shape.Count; i++)
        {
            cells.Add((x + shape[i].dx, y + shape[i].dy));
        }
    }

    /// <summary>
    /// Searches the board from <paramref name="startColumn"/>: each start column once, in cyclic order, each from
    /// row 2 up to its last start row; the lowest fitting row of the first column that has one wins. Null when no
    /// footprint fits anywhere.
    /// </summary>
    public static (int x, int y, GridItem target)? Search(GridItem?[,] items, int startColumn)
    {
        int columns = ByColumn.Count;
        for (int k = 0; k < columns; k++)
        {
            int c = ((startColumn + k) % columns + columns) % columns;
            Shape shape = ByColumn[c];
            for (int j = FirstRow; j <= shape.LastRow && j < items.GetLength(1); j++)
            {
                if (Fits(items, c, j, shape))
                {
                    (int dx, int dy) = shape.Cells[shape.Target];
                    return (c, j, items[c + dx, j + dy]!);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// A cell a footprint may take: a live bandit of one of the four colours, unmarked (no bomb, boss, crew or bite,
    /// no storm cell), exactly opaque (no ghost, boss tint or hidden cell).
    /// </summary>
    public static bool Plain(GridItem? piece) =>
        piece is not null && GameObject.Exists(piece.GameObject) && piece.id is >= 0 and <= 3 && piece.id2 == 0 && piece.id3 == 0 &&
        piece.Renderer is { } renderer && renderer.Color.a == 1f;

    private static bool Fits(GridItem?[,] items, int x, int y, Shape shape)
    {
        // Every cell is known to hold a live piece before anything of the pieces is read. By index: a search runs
        // in a cloud's frame, which allocates nothing.
        IReadOnlyList<(int dx, int dy)> cells = shape.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            int cx = x + cells[i].dx, cy = y + cells[i].dy;
            if (cx < 0 || cy < 0 || cx >= items.GetLength(0) || cy >= items.GetLength(1) ||
                items[cx, cy] is not { } piece || !GameObject.Exists(piece.GameObject))
            {
                return false;
            }
        }

        for (int i = 0; i < cells.Count; i++)
        {
            if (!Plain(items[x + cells[i].dx, y + cells[i].dy]))
            {
                return false;
            }
        }

        return true;
    }
}
