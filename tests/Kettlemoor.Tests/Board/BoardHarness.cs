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
    /// <remarks>
    /// Without <paramref name="storm"/> the scene's storm controller is taken out in its first frame and the meter
    /// set to 0: the board plays as if the level had no storm (a test that wants a meter sets it afterwards).
    /// </remarks>
    public static BoardHarness<TBoard> OfLevel(int level, int lives = 5, ulong seed = 1, bool settle = true, bool laterPlay = false, bool storm = true)
    {
        BoardLevel row = HexBoard<TBoard>.ServedLevels.Single(l => l.Number == level);
        int reached = laterPlay ? level : level - 1;
        return Boot(Fresh(reached, reached, lives, seed), row.BuildIndex, settle, storm);
    }

    protected static T Prepare<T>(Func<Driver, T> make, int wlvlcomp, int wlvlfail, int lives, ulong seed)
    {
        var driver = KettlemoorGame.CreateDriver(new DriverOptions { Seed = seed, FrameTime = Frame });
        StoreProgress(wlvlcomp, wlvlfail, lives);
        return make(driver);
    }

    /// <summary>Stores the progress and the lives (with a fresh checkpoint) that a level reads when it starts.</summary>
    public static void StoreProgress(int wlvlcomp, int wlvlfail, int lives) => BoardBot.StoreProgress(wlvlcomp, wlvlfail, lives);

    protected static T Boot<T>(T h, int buildIndex, bool settle, bool storm = true)
        where T : BoardHarness<TBoard>
    {
        h.D.Boot(buildIndex);
        if (!storm)
        {
            WithoutStorm(h.D);
        }

        // The early boards' harness also boots the scenes of other seven-column boards.
        Layout = h.D.Get("GameGrid").GetComponent<TBoard>()?.Layout ?? HexLayout.SevenColumns;
        if (settle)
        {
            Settle(h.D);
        }

        return h;
    }

    /// <summary>
    /// Runs a level's input delay out, and on a storm level the storm stage it opens with (which holds the input
    /// 2.25 s from the first frame) until its last sand puffs are gone.
    /// </summary>
    public static void Settle(Driver d)
    {
        d.Advance(1.6);
        d.RunUntil(() => DesertStormManager2.desertPlay && !d.Scene!.Objects.Any(o => o.Name == StormPuffName), 2 * DesertStormManager2.StageSeconds);
    }

    /// <summary>
    /// On a desert level, takes the scene's storm controller out (its holds on the input go with it) and empties the
    /// meter; a fog level keeps its controller and meter, which hold no input.
    /// </summary>
    public static void WithoutStorm(Driver d)
    {
        if (StormScenes.Of(d.SceneName) is not { Desert: true })
        {
            return;
        }

        if (d.Scene!.Objects.FirstOrDefault(o => o.Name == nameof(DesertStormManager2)) is { } controller)
        {
            World.Destroy(controller);
        }

        DesertStormManager2.stormLevel = 0;
    }

    /// <summary>The name of a sand puff in a scene.</summary>
    public const string StormPuffName = "desertStorm(Clone)";

    /// <summary>The six ring pieces around a centre, in ring order.</summary>
    public static GridItem[] Ring(int x, int y) => Cells.Ring(HexBoard<TBoard>._items, Layout, x, y);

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
    public static void Paint(Func<int, int, int> kind) => Cells.Paint(HexBoard<TBoard>._items, Layout, kind);

    /// <summary>Paints every live cell of a layout (x + 2y) mod 4: no run stands and no single rotation makes one.</summary>
    public static void PaintStill(HexLayout layout) => Cells.PaintStill(HexBoard<TBoard>._items, layout);

    /// <summary>The kinds of a column from row 0 up.</summary>
    public static int[] Column(int x) => Cells.Column(HexBoard<TBoard>._items, Layout, x);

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

/// <summary>The cell helpers over a board array and its layout, shared by the harnesses.</summary>
internal static class Cells
{
    public static GridItem[] Ring(GridItem[,] items, HexLayout layout, int x, int y)
    {
        var ring = new GridItem[6];
        ReadOnlySpan<(int dx, int dy)> offsets = layout.Ring(x);
        for (int i = 0; i < 6; i++)
        {
            ring[i] = items[x + offsets[i].dx, y + offsets[i].dy];
        }

        return ring;
    }

    public static void Paint(GridItem[,] items, HexLayout layout, Func<int, int, int> kind)
    {
        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                if (items[x, y].id != PieceKind.DeadCell)
                {
                    items[x, y].id = kind(x, y);
                }
            }
        }
    }

    public static void PaintStill(GridItem[,] items, HexLayout layout)
    {
        for (int x = 0; x < layout.Columns; x++)
        {
            for (int y = 0; y < layout.Rows; y++)
            {
                if (!layout.IsDead(x, y))
                {
                    items[x, y].id = (x + 2 * y) % 4;
                }
            }
        }
    }

    public static int[] Column(GridItem[,] items, HexLayout layout, int x) =>
        Enumerable.Range(0, layout.Rows).Select(y => items[x, y].id).ToArray();
}

/// <summary>
/// A level opened by its number on the board class the catalogue names for it, seen through one face whatever that
/// class is: the driver, the board's cells (the helpers read this harness's own board) and its input and level-end
/// state. A test that needs the board's own members writes its body generic and calls it <see cref="OnBoardOf"/>.
/// </summary>
internal abstract class LevelHarness : IDisposable
{
    /// <summary>The board class the catalogue names for a level (one of the game's).</summary>
    public static Type BoardClassOf(int level) =>
        KettlemoorGame.Assembly.GetType("Kettlemoor." + LevelCatalogue.Level(level)!.BoardClass, throwOnError: true)!;

    /// <summary>
    /// Boots a level's scene with the stored progress (by default the level reached and never entered: its first
    /// play; with <paramref name="laterPlay"/> the level entered before) and runs its input delay out.
    /// </summary>
    public static LevelHarness Open(int level, bool laterPlay = false, int lives = 5, ulong seed = 1, bool settle = true, int? wlvlcomp = null, int? wlvlfail = null)
    {
        int reached = laterPlay ? level : level - 1;
        var open = typeof(LevelHarness).GetMethod(nameof(OpenOn), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        return (LevelHarness)open.MakeGenericMethod(BoardClassOf(level))
            .Invoke(null, [level, wlvlcomp ?? reached, wlvlfail ?? reached, lives, seed, settle])!;
    }

    private static LevelHarness OpenOn<TBoard>(int level, int wlvlcomp, int wlvlfail, int lives, ulong seed, bool settle)
        where TBoard : HexBoard<TBoard>
    {
        var h = new Of<TBoard>(BoardHarness<TBoard>.Fresh(wlvlcomp, wlvlfail, lives, seed), LevelCatalogue.Level(level)!);
        h.Inner.D.Boot(h.Entry.BuildIndex);
        if (settle)
        {
            BoardHarness<TBoard>.Settle(h.Inner.D);
        }

        return h;
    }

    /// <summary>The level's catalogue row.</summary>
    public abstract LevelEntry Entry { get; }

    public abstract Driver D { get; }

    /// <summary>The board class of the level.</summary>
    public abstract Type BoardClass { get; }

    /// <summary>The board script of the scene.</summary>
    public abstract Script Board { get; }

    public abstract HexLayout Layout { get; }

    /// <summary>The board array of the level's board class.</summary>
    public abstract GridItem[,] Items { get; }

    public abstract bool InputOpen { get; }

    public abstract bool CanPlay { get; set; }

    /// <summary>The level has ended, won or lost.</summary>
    public abstract bool Finished { get; }

    public abstract bool GoalReached { get; }

    /// <summary>The first centre (by column, then row) whose rotation makes a run (or none), by the board's own trial.</summary>
    public abstract (int x, int y)? CentreWithRun(bool wanted = true);

    /// <summary>A result-panel or scene button by its object's name.</summary>
    public Button Button(string name) => D.Get(name).GetComponent<Button>()!;

    public GridItem At(int x, int y) => Items[x, y];

    public GridItem[] Ring(int x, int y) => Cells.Ring(Items, Layout, x, y);

    public void Tap(int x, int y) => D.Press(At(x, y).GameObject);

    public void Paint(Func<int, int, int> kind) => Cells.Paint(Items, Layout, kind);

    public void PaintStill() => Cells.PaintStill(Items, Layout);

    public int[] Column(int x) => Cells.Column(Items, Layout, x);

    /// <summary>Runs frames until the condition holds; returns the seconds it took.</summary>
    public double SecondsUntil(Func<bool> condition, double max = 30)
    {
        double start = D.Time;
        Assert.True(D.RunUntil(condition, max), "condition not reached in time");
        return D.Time - start;
    }

    /// <summary>Plays until the level ends, always tapping the first centre that makes a run.</summary>
    public void PlayToEnd(Action? observe = null) => Assert.True(BoardBot.PlayToEnd(D, observe), "the level did not end");

    /// <summary>
    /// Calls a test body written as a generic method over the board class, closed over the class the catalogue
    /// names for the level; the type argument the body is named with stands for any board class.
    /// </summary>
    public static void OnBoardOf(int level, Delegate body, params object?[] args)
    {
        var method = body.Method.GetGenericMethodDefinition().MakeGenericMethod(BoardClassOf(level));
        try
        {
            method.Invoke(body.Target, args);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
        }
    }

    public abstract void Dispose();

    private sealed class Of<TBoard>(BoardHarness<TBoard> inner, LevelEntry entry) : LevelHarness
        where TBoard : HexBoard<TBoard>
    {
        public BoardHarness<TBoard> Inner { get; } = inner;
        public override LevelEntry Entry { get; } = entry;
        public override Driver D => Inner.D;
        public override Type BoardClass => typeof(TBoard);
        public override Script Board => Inner.Board;
        public override HexLayout Layout => Inner.Board.Layout;
        public override GridItem[,] Items => HexBoard<TBoard>._items;
        public override bool InputOpen => Inner.Board.InputOpen;
        public override bool CanPlay { get => HexBoard<TBoard>.canPlay; set => HexBoard<TBoard>.canPlay = value; }
        public override bool Finished => HexBoard<TBoard>.lvlfinished;
        public override bool GoalReached => Inner.Board.goalReached;
        public override (int x, int y)? CentreWithRun(bool wanted = true) => BoardHarness<TBoard>.CentreWithRun(Inner.Board, wanted);
        public override void Dispose() => Inner.Dispose();
    }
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
