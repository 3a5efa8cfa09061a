using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

/// <summary>
/// The board of the level scene a driver shows, whatever its class, through its <see cref="Board"/>: its input, the
/// turn in progress, its pieces and its own run trial.
/// </summary>
internal sealed class BoardOfScene
{
    private readonly Board published;

    public BoardOfScene(Driver driver)
    {
        published = LevelBoards.OfScene(driver.SceneName) ?? throw new InvalidOperationException("no board in " + driver.SceneName);
        Layout = Items.GetLength(0) == HexLayout.NineColumns.Columns ? HexLayout.NineColumns : HexLayout.SevenColumns;
        Modules = published.SwitchedOn;
    }

    public HexLayout Layout { get; }

    /// <summary>The modules the board has switched on.</summary>
    public IEnumerable<object> Modules { get; private set; } = [];
    public GridItem[,] Items => published.Grid;
    public bool CanPlay => published.InputFlagOpen;
    public bool Finished => published.Finished;
    public bool InputOpen => published.InputOpen;
    public bool TurnRuns => published.Turn.Runs;

    /// <summary>The first centre (by column, then row) whose rotation makes a run, found with the board's own trial.</summary>
    public (int x, int y)? CentreWithRun()
    {
        var items = Items;
        for (int x = 0; x < Layout.Columns; x++)
        {
            for (int y = 0; y < Layout.Rows; y++)
            {
                if (!Layout.IsCentre(x, y) || !Ring(items, x, y, out var r)) continue;
                if (published.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5])) return (x, y);
            }
        }
        return null;
    }

    private bool Ring(GridItem[,] items, int x, int y, out GridItem[] ring)
    {
        ring = new GridItem[6];
        ReadOnlySpan<(int dx, int dy)> offsets = Layout.Ring(x);
        for (int i = 0; i < 6; i++)
        {
            int cx = x + offsets[i].dx, cy = y + offsets[i].dy;
            if (cx < 0 || cy < 0 || cx >= items.GetLength(0) || cy >= items.GetLength(1) || !GameObject.Exists(items[cx, cy]?.GameObject)) return false;
            ring[i] = items[cx, cy];
        }
        return true;
    }
}
