using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A level scene of any board class driven headlessly: progress and lives are stored first, then the scene boots.
/// The cell helpers read the board array and the layout of the board that booted last.
/// </summary>
internal class BoardHarness<TBoard> : IDisposable
    where TBoard : HexBoard<TBoard>
{
    public const double Frame = 1.0 / 60.0;

    protected BoardHarness(Driver driver) => D = driver;

    public Driver D { get; }

    public TBoard Board => D.Get("GameGrid").GetComponent<TBoard>()!;

    public FakeAdvertService Ads => (FakeAdvertService)D.Adverts;

    /// <summary>The geometry of the board that booted last.</summary>
    public static HexLayout Layout { get; private set; } = HexLayout.SevenColumns;

    /// <summary>A fresh game with stored progress and lives, not yet in any scene.</summary>
    public static BoardHarness<TBoard> Fresh(int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1) =>
        Prepare(d => new BoardHarness<TBoard>(d), wlvlcomp, wlvlfail, lives, seed);

    /// <summary>
    /// Boots the scene of a level of this board class (by level number) and runs its input delay out: its first
    /// entry, or with <paramref name="laterPlay"/> an entry after the level was reached (no first-play talk).
    /// </summary>
    public static BoardHarness<TBoard> OfLevel(int level, int lives = 5, ulong seed = 1, bool settle = true, bool laterPlay = false)
    {
        BoardLevel row = HexBoard<TBoard>.ServedLevels.Single(l => l.Number == level);
        int reached = laterPlay ? level : level - 1;
        return Boot(Fresh(reached, reached, lives, seed), row.BuildIndex, settle);
    }

    protected static T Prepare<T>(Func<Driver, T> make, int wlvlcomp, int wlvlfail, int lives, ulong seed)
    {
        var driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed, FrameTime = Frame });
        StoreProgress(wlvlcomp, wlvlfail, lives);
        return make(driver);
    }

    /// <summary>Stores the progress and the lives (with a fresh checkpoint) that a level reads when it starts.</summary>
    public static void StoreProgress(int wlvlcomp, int wlvlfail, int lives) => BoardBot.StoreProgress(wlvlcomp, wlvlfail, lives);

    protected static T Boot<T>(T h, int buildIndex, bool settle)
        where T : BoardHarness<TBoard>
    {
        h.D.Boot(buildIndex);
        // The early boards' harness also boots the scenes of other seven-column boards.
        Layout = h.D.Get("GameGrid").GetComponent<TBoard>()?.Layout ?? HexLayout.SevenColumns;
        if (settle)
        {
            h.D.Advance(1.6);
        }

        return h;
    }

    /// <summary>The six ring pieces around a centre, in ring order.</summary>
    public static GridItem[] Ring(int x, int y)
    {
        var ring = new GridItem[6];
        ReadOnlySpan<(int dx, int dy)> offsets = Layout.Ring(x);
        for (int i = 0; i < 6; i++)
        {
            ring[i] = At(x + offsets[i].dx, y + offsets[i].dy);
        }

        return ring;
    }

    /// <summary>The first centre (by column, then row) whose rotation makes a run, found with the board's own trial.</summary>
    public static (int x, int y)? CentreWithRun(TBoard board, bool wanted = true)
    {
        (int minX, int minY, int maxX, int maxY) = board.Layout.Centres;
        for (int x = minX; x <= maxX; x++)
        {
            for (int y = minY; y <= maxY; y++)
            {
                GridItem[] r = Ring(x, y);
                if (board.GiveMeHint25(r[0], r[1], r[2], r[3], r[4], r[5]) == wanted)
                {
                    return (x, y);
                }
            }
        }

        return null;
    }

    public static GridItem At(int x, int y) => HexBoard<TBoard>._items[x, y];

    /// <summary>Presses the piece standing in a cell.</summary>
    public void Tap(int x, int y) => D.Press(At(x, y).GameObject);

    /// <summary>Paints the live cells' kinds from a function of the cell; the pieces stay where they are.</summary>
    public static void Paint(Func<int, int, int> kind)
    {
        for (int x = 0; x < Layout.Columns; x++)
        {
            for (int y = 0; y < Layout.Rows; y++)
            {
                if (At(x, y).id != PieceKind.DeadCell)
                {
                    At(x, y).id = kind(x, y);
                }
            }
        }
    }

    /// <summary>Paints every live cell of a layout (x + 2y) mod 4: no run stands and no single rotation makes one.</summary>
    public static void PaintStill(HexLayout layout)
    {
        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                if (!layout.IsDead(x, y))
                {
                    At(x, y).id = (x + 2 * y) % 4;
                }
            }
        }
    }

    /// <summary>The kinds of a column from row 0 up.</summary>
    public static int[] Column(int x) => Enumerable.Range(0, Layout.Rows).Select(y => At(x, y).id).ToArray();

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

    /// <summary>Whether the level, reached through the next-level button with both counters at the progress, shows the interstitial.</summary>
    public static bool ArrivalInterstitialShown(int level, int progress)
    {
        using var h = Fresh(progress, progress);
        Version1animScript.clickedNextLevelBtn = true;
        h.D.Boot(LevelCatalogue.LevelBuildIndex(level)!.Value);
        return h.Ads.Shown.Contains(AdManager.InterstitialPlacement);
    }

    /// <summary>
    /// Plays until the level ends on a board with the extra-moves offer, declining it each time it opens and always
    /// tapping the first centre that makes a run (else <paramref name="fallback"/>). False when the level hangs.
    /// </summary>
    public bool PlayToEndDecliningOffer(ExtraMovesOffer<TBoard> offer, (int x, int y) fallback)
    {
        while (!HexBoard<TBoard>.lvlfinished)
        {
            if (!D.RunUntil(() => Board.InputOpen || HexBoard<TBoard>.lvlfinished || offer.IsOpen, 60))
            {
                return false;
            }

            if (offer.IsOpen)
            {
                offer.Xbtn();
                D.Frame();
                continue;
            }

            if (HexBoard<TBoard>.lvlfinished)
            {
                break;
            }

            (int x, int y) = CentreWithRun(Board) ?? fallback;
            Tap(x, y);
        }

        return true;
    }

    public void Dispose() => D.Dispose();
}

/// <summary>The harness of levels 1 and 2's board.</summary>
internal sealed class BoardHarness : BoardHarness<GameGrid>
{
    private BoardHarness(Driver driver)
        : base(driver)
    {
    }

    /// <summary>A fresh game with stored progress and lives, not yet in any scene.</summary>
    public static new BoardHarness Fresh(int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1) =>
        Prepare(d => new BoardHarness(d), wlvlcomp, wlvlfail, lives, seed);

    /// <summary>Boots a level scene (3 or 16) and runs its input delay out.</summary>
    public static BoardHarness Level(int buildIndex, int wlvlcomp = 1, int wlvlfail = 1, int lives = 5, ulong seed = 1, bool settle = true) =>
        Boot(Fresh(wlvlcomp, wlvlfail, lives, seed), buildIndex, settle);

    /// <summary>Level 1 never entered before: the first-play talk runs.</summary>
    public static BoardHarness FirstPlayOfLevel1() => Level(3, wlvlcomp: 0, wlvlfail: 0, settle: false);

    /// <summary>The highest level entered as the progress file holds it.</summary>
    public static int StoredWlvlfail()
    {
        GameGrid.wlvlfail = -1;
        GameGrid.Load();
        return GameGrid.wlvlfail;
    }
}

/// <summary>What the save files hold, read back as a later scene would.</summary>
internal static class Stored
{
    /// <summary>The lives in the lives file.</summary>
    public static int Lives()
    {
        TextSmooth.ammoW = -9;
        TextSmooth.LoadAmmo();
        return TextSmooth.ammoW;
    }

    /// <summary>The coins on file.</summary>
    public static int Coins()
    {
        ShopScript.coins = -9;
        ShopScript.LoadCoins();
        return ShopScript.coins;
    }
}
