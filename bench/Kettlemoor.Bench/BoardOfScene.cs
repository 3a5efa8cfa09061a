using System.Reflection;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Bench;

/// <summary>
/// The board of the level scene a driver shows, whatever its class, through the accessors every board publishes
/// and the public members of the board engine: its input, the turn in progress, its pieces and its own run trial.
/// </summary>
internal sealed class BoardOfScene
{
    private readonly Board published;
    private readonly Func<bool> inputOpen;
    private readonly Func<bool> turnRuns;
    private readonly Func<GridItem, GridItem, GridItem, GridItem, GridItem, GridItem, bool> makesRun;

    public BoardOfScene(Driver driver)
    {
        published = LevelBoards.OfScene(driver.SceneName) ?? throw new InvalidOperationException("no board in " + driver.SceneName);
        Board board = published;
        Type type = board.GetType();
        inputOpen = type.GetProperty("InputOpen")!.GetGetMethod()!.CreateDelegate<Func<bool>>(board);
        object turn = type.GetProperty("Turn")!.GetValue(board)!;
        turnRuns = turn.GetType().GetProperty("Runs")!.GetGetMethod()!.CreateDelegate<Func<bool>>(turn);
        makesRun = type.GetMethod("GiveMeHint25", BindingFlags.Public | BindingFlags.Instance)!
            .CreateDelegate<Func<GridItem, GridItem, GridItem, GridItem, GridItem, GridItem, bool>>(board);
        Layout = Items.GetLength(0) == HexLayout.NineColumns.Columns ? HexLayout.NineColumns : HexLayout.SevenColumns;
        Modules = (IEnumerable<object>)type.GetProperty("Modules")!.GetValue(board)!;
    }

    public HexLayout Layout { get; }

    /// <summary>The modules the board has switched on.</summary>
    public IEnumerable<object> Modules { get; private set; } = [];
    public GridItem[,] Items => published.Grid;
    public bool CanPlay => published.InputFlagOpen;
    public bool Finished => published.Finished;
    public bool InputOpen => inputOpen();
    public bool TurnRuns => turnRuns();

    /// <summary>The first centre (by column, then row) whose rotation makes a run, found with the board's own trial.</summary>
    public (int x, int y)? CentreWithRun()
    {
        var items = Items;
        for (int x = 0; x < Layout.Columns; x++)
        {
            for (int y = 0; y < Layout.Rows; y++)
            {
                if (!Layout.IsCentre(x, y) || !Ring(items, x, y, out var r)) continue;
                if (makesRun(r[0], r[1], r[2], r[3], r[4], r[5])) return (x, y);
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
