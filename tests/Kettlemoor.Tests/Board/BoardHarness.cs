using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>A level scene driven headlessly: progress and lives are stored first, then the scene boots.</summary>
internal sealed class BoardHarness : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private BoardHarness(Driver driver) => D = driver;

    public Driver D { get; }

    public GameGrid Board => D.Get("GameGrid").GetComponent<GameGrid>()!;

    public FakeAdvertService Ads => (FakeAdvertService)D.Adverts;

    /// <summary>A fresh game with stored progress and lives, not yet in any scene.</summary>
    public static BoardHarness Fresh(int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1)
    {
        var driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed, FrameTime = Frame });
        BoardBot.StoreProgress(wlvlcomp, wlvlfail, lives);
        return new BoardHarness(driver);
    }

    /// <summary>Boots a level scene (3 or 16) and runs its input delay out.</summary>
    public static BoardHarness Level(int buildIndex, int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1, bool settle = true)
    {
        BoardHarness h = Fresh(wlvlcomp, wlvlfail, lives, seed);
        h.D.Boot(buildIndex);
        if (settle)
        {
            h.D.Advance(1.6);
        }

        return h;
    }

    /// <summary>Level 1 never entered before: the first-play talk runs.</summary>
    public static BoardHarness FirstPlayOfLevel1() => Level(3, wlvlcomp: 0, wlvlfail: 0, settle: false);

    /// <summary>The highest level entered as the progress file holds it.</summary>
    public static int StoredWlvlfail()
    {
        GameGrid.wlvlfail = -1;
        GameGrid.Load();
        return GameGrid.wlvlfail;
    }

    /// <summary>The six ring pieces around a centre, in ring order.</summary>
    public static GridItem[] Ring(int x, int y) => BoardBot.Ring(x, y);

    /// <summary>The first centre (by column, then row) whose rotation makes a run, found with the board's own trial.</summary>
    public static (int x, int y)? CentreWithRun(GameGrid board, bool wanted = true) => BoardBot.CentreWithRun(board, wanted);

    public static GridItem At(int x, int y) => GameGrid._items[x, y];

    /// <summary>Presses the piece standing in a cell.</summary>
    public void Tap(int x, int y) => D.Press(At(x, y).GameObject);

    /// <summary>Paints the live cells' kinds from a function of the cell; the pieces stay where they are.</summary>
    public static void Paint(Func<int, int, int> kind)
    {
        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                if (At(x, y).id != HexBoard<GameGrid>.DeadCell)
                {
                    At(x, y).id = kind(x, y);
                }
            }
        }
    }

    /// <summary>The kinds of a column from row 0 up.</summary>
    public static int[] Column(int x) => Enumerable.Range(0, 10).Select(y => At(x, y).id).ToArray();

    /// <summary>Runs frames until the condition holds; returns the seconds it took.</summary>
    public double SecondsUntil(Func<bool> condition, double max = 30)
    {
        double start = D.Time;
        Assert.True(D.RunUntil(condition, max), "condition not reached in time");
        return D.Time - start;
    }

    /// <summary>
    /// Plays until the level ends, always tapping the first centre that makes a run; <paramref name="observe"/>
    /// sees the state after every frame.
    /// </summary>
    public void PlayToEnd(Action? observe = null) => Assert.True(BoardBot.PlayToEnd(D, observe), "the level did not end");

    public void Dispose() => D.Dispose();
}
